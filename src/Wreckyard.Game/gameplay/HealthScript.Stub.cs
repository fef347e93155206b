using Wreckyard.Engine;

namespace Wreckyard.Game;

// Stand-ins for the car-side components until they land on main (they belong with the vehicle code):
// only what the level tasks touch. Delete this file when the real ones arrive.

public class HealthScript : MonoBehaviour
{
    public float startingHealth = 100f;
    public float currentHealth;
    /// <summary>The player car's rear-view camera.</summary>
    public GameObject? BackCameraObject;

    protected override void Awake() => currentHealth = startingHealth;
}

public class EnemyDamage : MonoBehaviour
{
}
