namespace Wreckyard.Engine;

/// <summary>
/// Where a frame system stands in the frame. Within every hook, systems run in this order, whatever order
/// they joined the frame in (a scene that tweens before it plays a sound must not reorder the frame).
/// </summary>
public enum FramePhase
{
    /// <summary>Reading the window's keyboard, mouse and pads (the backend).</summary>
    Devices,
    /// <summary>Applying what the devices reported to the engine's input state.</summary>
    Input,
    /// <summary>Pointer events and canvas layout (the UI toolkit).</summary>
    Pointer,
    /// <summary>The fixed steps' simulation and contact messages.</summary>
    Physics,
    /// <summary>The tween phase, after Update and the routines.</summary>
    Tweens,
    /// <summary>Audio sources: timing in the input hook, the mix before drawing.</summary>
    Audio,
    /// <summary>Particle simulation, after LateUpdate.</summary>
    Particles,
    /// <summary>Stand-ins for outside services and the game's own watches, after the engine's work.</summary>
    Services,
    /// <summary>Drawing the frame (the backend).</summary>
    Render,
}

/// <summary>
/// An engine subsystem that takes part in the frame (input, physics, tweens, UI, drawing). Each hook runs
/// at its fixed point of the frame; within a hook, systems run in the order of their <see cref="Phase"/>.
/// </summary>
public interface IFrameSystem
{
    /// <summary>The system's place in the frame.</summary>
    FramePhase Phase { get; }
    /// <summary>First in the frame: read devices, route pointer events.</summary>
    void OnInput() { }
    /// <summary>Inside each fixed step, after FixedUpdate: simulate and send contact messages.</summary>
    void OnFixedStep(float dt) { }
    /// <summary>After Update and the routines' resumptions.</summary>
    void OnTweens() { }
    /// <summary>After LateUpdate, before OnGUI painting: lay out what will be drawn.</summary>
    void OnPreRender() { }
    /// <summary>Draw the frame (cameras, then UI, then the painted overlay).</summary>
    void OnRender() { }
    /// <summary>A fresh run: drop everything the system held.</summary>
    void OnReset() { }
}

/// <summary>The frame, in its fixed order.</summary>
public static class PlayerLoop
{
    private static readonly List<IFrameSystem> systems = new();

    /// <summary>The systems in the order they run.</summary>
    internal static IReadOnlyList<IFrameSystem> Systems => systems;

    /// <summary>Joins the frame at the system's declared phase; systems of one phase run in the order of their type names.</summary>
    public static void AddSystem(IFrameSystem system)
    {
        if (systems.Contains(system)) return;
        int at = 0;
        while (at < systems.Count && RunsBefore(systems[at], system)) at++;
        systems.Insert(at, system);
    }

    private static bool RunsBefore(IFrameSystem a, IFrameSystem b) =>
        a.Phase != b.Phase
            ? a.Phase < b.Phase
            : string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName) <= 0;

    public static void RemoveSystem(IFrameSystem system) => systems.Remove(system);

    public static T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    [StaticReset(Order = -80)]
    internal static void ResetStatics()
    {
        foreach (var s in systems) s.OnReset();
        systems.Clear();
    }

    private enum Hook { Input, FixedStep, Tweens, PreRender, Render }
    private static readonly string[] HookNames = { "OnInput", "OnFixedStep", "OnTweens", "OnPreRender", "OnRender" };

    private static void RunSystems(Hook hook, float dt = 0f)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            long mark = AllocationTrace.Enabled ? AllocationTrace.Mark() : 0;
            switch (hook)
            {
                case Hook.Input: s.OnInput(); break;
                case Hook.FixedStep: s.OnFixedStep(dt); break;
                case Hook.Tweens: s.OnTweens(); break;
                case Hook.PreRender: s.OnPreRender(); break;
                default: s.OnRender(); break;
            }
            if (AllocationTrace.Enabled) AllocationTrace.Add(s.GetType(), HookNames[(int)hook], mark);
        }
    }

    /// <summary>
    /// input → scene activation → fixed steps (FixedUpdate, simulation and contacts, WaitForFixedUpdate) →
    /// Update → routines → tweens → LateUpdate → drawing (with OnGUI) → WaitForEndOfFrame → destruction.
    /// </summary>
    public static void RunFrame(double realSeconds)
    {
        Time.BeginFrame(realSeconds);
        RunSystems(Hook.Input);
        SceneManager.ProcessActivation();
        Lifecycle.RunPendingStarts();
        while (Time.BeginFixedStep())
        {
            FrameStats.Current.BeginFixedStep();
            Lifecycle.RunFixedUpdate();
            float dt = Time.fixedDeltaTime;
            RunSystems(Hook.FixedStep, dt);
            Coroutines.ResumeFixed();
            FrameStats.Current.EndFixedStep();
            Time.EndFixedStep();
            Lifecycle.RunPendingStarts();
        }
        Lifecycle.RunUpdate();
        Coroutines.ResumeFrame();
        SceneManager.ProcessBackgroundLoad();
        RunSystems(Hook.Tweens);
        Lifecycle.RunLateUpdate();
        RunSystems(Hook.PreRender);
        Lifecycle.RunOnGUI();
        RunSystems(Hook.Render);
        Coroutines.ResumeEndOfFrame();
        Lifecycle.ProcessDestroyQueue();
    }
}
