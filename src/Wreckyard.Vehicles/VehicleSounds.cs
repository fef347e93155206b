using Wreckyard.Engine;
using Wreckyard.Engine.Audio;

namespace Wreckyard.Vehicles;

/// <summary>
/// Where the package gets its sounds: the content's sound bank, looked up by clip name. Until the content
/// sets <see cref="clipProvider"/> every car is silent.
/// </summary>
public static class VehicleSounds
{
    /// <summary>A car's sounds are heard whole within this distance of the listener and fade out to the far one.</summary>
    public const float NearDistance = 12f, FarDistance = 300f;

    public const string CrashLight = "crash_light";
    public const string CrashMedium = "crash_medium";
    public const string CrashHeavy = "crash_heavy";
    public const string MetalHitLight = "metal_hit_light";
    public const string MetalHitMedium = "metal_hit_medium";
    public const string MetalHitHeavy = "metal_hit_heavy";
    public const string BoostStop = "boost_stop";
    public const string Engine = "engine_loop";

    /// <summary>Returns the sound bank's clip of this name, or null when it has none.</summary>
    public static Func<string, AudioClip?>? clipProvider;

    public static AudioClip? Clip(string name) => clipProvider?.Invoke(name);

    [StaticReset(Order = 10)]
    internal static void ResetStatics() => clipProvider = null;
}

/// <summary>How hard a contact was, for picking its crash sound.</summary>
public enum CrashGrade
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
