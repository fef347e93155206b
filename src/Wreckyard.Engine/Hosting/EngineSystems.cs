using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.Hosting;

/// <summary>The engine's own frame systems; each runs at the phase it declares, whatever order they are added in.</summary>
public static class EngineSystems
{
    /// <summary>Adds every engine system to a freshly reset frame; the backend adds its own when it starts.</summary>
    public static void Install()
    {
        PlayerLoop.AddSystem(new InputFrameSystem()); PlayerLoop.AddSystem(new UI.UISystem());
        PlayerLoop.AddSystem(Physics.PhysicsSystem.Instance);
        PlayerLoop.AddSystem(Tweening.TweenSystem.Instance);
        AudioSystem.Install();
        ParticleSimulation.Install();
    }
}
