namespace Wreckyard.Vehicles;

public partial class CarController
{
    /// <summary>
    /// Decides, every frame, whether a wheel's slip particles emit. The default switches them on while the
    /// wheel slides on a surface the ground-material table lists (<see cref="GroundMaterial.IsSlipping"/>)
    /// and off otherwise. A game with its own rules overrides this and calls <see cref="Wheel.SetSlipEmission"/>.
    /// </summary>
    protected virtual void UpdateWheelSlipEmission(Wheel wheel)
    {
        bool on = false;
        if (wheel.isGrounded && wheel.groundMaterialIndex >= 0)
        {
            var ground = GroundMaterials.frictions[wheel.groundMaterialIndex];
            on = ground.particleKind != SlipParticleKind.None && ground.IsSlipping(wheel.forwardSlip, wheel.sidewaysSlip);
        }
        wheel.SetSlipEmission(on);
    }
}
