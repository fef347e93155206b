/*
 * Checks that the order of a frame's systems comes from their phases, whatever order they were
 * added in. SystemsAfter builds a world in which chosen subsystems are used first, through the
 * actions in FirstUses, and reports the types of the systems then in the player loop. The other
 * test adds Recorder systems out of order and reads back the calls they got from the frame's
 * hooks.
 */
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.Core;

/// <summary>The frame's systems run in their declared phase order, never in the order a scene first touched them.</summary>
public class FrameOrderTests : EngineTestBase
{
    /// <summary>What a scene does that brings a subsystem into a bare frame.</summary>
    private static readonly Dictionary<string, Action> FirstUses = new()
    {
        ["physics"] = () => new GameObject("Crate").AddComponent<BoxCollider>(),
        ["tween"] = () => new GameObject("Sign").transform.DOMoveX(1f, 1f),
        ["sound"] = () => new GameObject("Horn").AddComponent<AudioSource>().PlayOneShot(AudioClip.Create("horn", 100, 1, 1000, false)),
        ["particles"] = () => new GameObject("Sparks").AddComponent<ParticleSystem>().Emit(3),
    };

    private static List<Type> SystemsAfter(params string[] uses)
    {
        // One test calls this several times, so each call has to start from an empty world and not
        // from the systems of the call before.
        StaticResetRegistry.ResetAll();
        foreach (var use in uses) FirstUses[use]();
        // The engine's own install comes after the scene here, as it would for a system added late.
        EngineSystems.Install();
        Frame();
        return PlayerLoop.Systems.Select(s => s.GetType()).ToList();
    }

    [Fact]
    public void Systems_keep_the_frame_order_whichever_subsystem_a_scene_uses_first()
    {
        // Whole lists are compared, so a system that both a scene use and the install bring in
        // must still appear just once.
        var expected = new List<Type>
        {
            typeof(InputFrameSystem), typeof(UISystem), typeof(PhysicsSystem), typeof(TweenSystem),
            typeof(AudioSystem), typeof(ParticleSimulation),
        };
        Assert.Equal(expected, SystemsAfter());
        Assert.Equal(expected, SystemsAfter("physics", "tween", "sound", "particles"));
        Assert.Equal(expected, SystemsAfter("particles", "sound", "tween", "physics"));
        Assert.Equal(expected, SystemsAfter("sound", "physics", "particles", "tween"));
    }

    /// <summary>
    /// The phase does not choose which hooks a system gets: a Render recorder receives OnInput too.
    /// It sets the system's place among those called by the same hook.
    /// </summary>
    private sealed class Recorder(FramePhase phase, List<string> calls) : IFrameSystem
    {
        public FramePhase Phase => phase;
        public void OnInput() => calls.Add($"input:{phase}");
        public void OnTweens() => calls.Add($"tweens:{phase}");
        public void OnRender() => calls.Add($"render:{phase}");
    }

    [Fact]
    public void Each_hook_calls_its_systems_by_phase_not_by_arrival()
    {
        // The recorders arrive as Render, Services, Devices, Tweens, while the expected order is
        // Devices, Tweens, Services, Render, so calling them by arrival would fail.
        var calls = new List<string>();
        foreach (var phase in new[] { FramePhase.Render, FramePhase.Services, FramePhase.Devices, FramePhase.Tweens })
            PlayerLoop.AddSystem(new Recorder(phase, calls));
        Frame();
        Assert.Equal(new[]
        {
            "input:Devices", "input:Tweens", "input:Services", "input:Render",
            "tweens:Devices", "tweens:Tweens", "tweens:Services", "tweens:Render",
            "render:Devices", "render:Tweens", "render:Services", "render:Render",
        }, calls);
    }
}
