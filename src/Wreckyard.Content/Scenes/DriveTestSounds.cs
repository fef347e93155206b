using Wreckyard.Engine.Audio;

namespace Wreckyard.Content.Scenes;

/// <summary>
/// The few sounds the drive test needs, synthesised once: an engine drone that loops and three crashes
/// (a knock, a crunch, a heavy smash), handed to the vehicle package by clip name.
/// </summary>
internal static class DriveTestSounds
{
    private const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public static AudioClip? Get(string name)
    {
        lock (clips)
        {
            if (clips.TryGetValue(name, out var clip)) return clip;
            clip = name switch
            {
                "engine" => Engine(),
                "crash_light" => Crash(name, 0.18f, 0.45f, 900f),
                "crash_medium" => Crash(name, 0.35f, 0.7f, 500f),
                "crash_heavy" => Crash(name, 0.7f, 1f, 260f),
                _ => null,
            };
            if (clip is not null) clips[name] = clip;
            return clip;
        }
    }

    /// <summary>A one-second loop of a low, rough four-cylinder drone.</summary>
    private static AudioClip Engine()
    {
        var data = new float[Rate];
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)Rate;
            // Whole numbers of cycles in one second, so the loop joins without a click.
            float s = 0.5f * MathF.Sin(2f * MathF.PI * 60f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 120f * t)
                + 0.15f * MathF.Sign(MathF.Sin(2f * MathF.PI * 30f * t));
            data[i] = s * 0.5f;
        }
        var clip = AudioClip.Create("engine", data.Length, 1, Rate);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>Noise through a falling low-pass, with a thump under it; heavier crashes last longer and ring lower.</summary>
    private static AudioClip Crash(string name, float seconds, float loudness, float cutoff)
    {
        int n = (int)(seconds * Rate);
        var data = new float[n];
        uint seed = 0x9E3779B9u ^ (uint)name.Length;
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float noise = (seed & 0xFFFF) / 32768f - 1f;
            float t = i / (float)n;
            float k = MathF.Min(1f, 2f * MathF.PI * cutoff * (1f - 0.7f * t) / Rate);
            low += (noise - low) * k;
            float thump = MathF.Sin(2f * MathF.PI * 55f * i / Rate) * MathF.Exp(-t * 6f);
            float envelope = MathF.Exp(-t * 5f) * (1f - MathF.Exp(-i / 40f));
            data[i] = (low * 1.6f + thump * 0.6f) * envelope * loudness;
        }
        var clip = AudioClip.Create(name, n, 1, Rate);
        clip.SetData(data, 0);
        return clip;
    }
}
