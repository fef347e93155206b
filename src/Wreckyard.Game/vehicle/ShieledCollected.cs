using Wreckyard.Engine;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Game;

/// <summary>A shield pick-up: the player's car that drives through it holds a shield, which kills the next opponent hurt.</summary>
public class ShieledCollected : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other) => Collect(other.attachedRigidbody.Exists() ? other.attachedRigidbody.gameObject : other.gameObject);

    /// <summary>The pick-up's reaction to a car driving into it.</summary>
    public void Collect(GameObject car)
    {
        if (!TwoPlayerSession.IsPlayerCar(car)) return;
        var sound = SoundManager_Script._instance;
        if (sound.Exists()) sound.PowerUpSound();
        // The shield effect is the car's first child.
        if (car.transform.childCount > 0) car.transform.GetChild(0).gameObject.SetActive(true);
        Constant.isShieled = true;
        gameObject.SetActive(false);
    }
}
