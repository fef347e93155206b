using Wreckyard.Engine;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>The blob shadow under a car, shown only while the car's front-left wheel is on the ground (checked every fourth frame).</summary>
public class ShadowControler : MonoBehaviour
{
    public CarController? playerCarRcc;
    public GameObject? shadowPlaner;

    protected override void Awake() => playerCarRcc = GetComponent<CarController>();

    protected override void Update()
    {
        if (Time.frameCount % 4 != 0 || !shadowPlaner || !playerCarRcc) return;
        var wheel = playerCarRcc!.FrontLeftWheel;
        bool down = wheel is not null && wheel && wheel.isGrounded;
        if (shadowPlaner!.activeSelf != down) shadowPlaner.SetActive(down);
    }
}
