namespace Wreckyard.Engine.Audio;

/// <summary>
/// Runs the sources that play: at the start of each frame it moves them on by the frame's real time
/// (ending clips that ran out and firing delayed starts), and before drawing it works out each one's mix
/// (volume, pitch, pan and dulling from the listener) for the mixer.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private static readonly AudioSystem instance = new();

    public FramePhase Phase => FramePhase.Audio;
    private static bool installed;
    private static readonly List<AudioSource> activeSources = new(64);
    private static readonly List<(AudioSource source, double due)> delayed = new(8);
    private static double clock;

    /// <summary>Sources playing (or paused) now, in the order they started.</summary>
    public static IReadOnlyList<AudioSource> ActiveSources => activeSources;

    /// <summary>Joins the frame; called by the engine's install and, for bare test worlds, by the first sound.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        PlayerLoop.AddSystem(instance);
    }

    [StaticReset(Order = -90)]
    internal static void ResetStatics()
    {
        installed = false;
        foreach (var s in activeSources) s.active = false;
        activeSources.Clear();
        delayed.Clear();
        clock = 0;
    }

    void IFrameSystem.OnReset() => installed = false;

    internal static void Track(AudioSource source)
    {
        Install();
        if (source.active) return;
        source.active = true;
        activeSources.Add(source);
    }

    internal static void Delay(AudioSource source, float seconds)
    {
        Install();
        CancelDelay(source);
        delayed.Add((source, clock + seconds));
    }

    internal static void CancelDelay(AudioSource source)
    {
        for (int i = delayed.Count - 1; i >= 0; i--)
            if (ReferenceEquals(delayed[i].source, source)) delayed.RemoveAt(i);
    }

    void IFrameSystem.OnInput()
    {
        double dt = Time.unscaledDeltaTime;
        clock += dt;
        for (int i = 0; i < activeSources.Count; i++)
        {
            var s = activeSources[i];
            if (!s.isDestroyed && s.Advance(dt)) continue;
            s.active = false;
            s.heldByListener = false;
            activeSources.RemoveAt(i--);
        }
        for (int i = 0; i < delayed.Count; i++)
        {
            var (source, due) = delayed[i];
            if (clock + 1e-9 < due) continue;
            delayed.RemoveAt(i--);
            if (!source.isDestroyed) source.Play();
        }
    }

    void IFrameSystem.OnPreRender()
    {
        for (int i = 0; i < activeSources.Count; i++)
        {
            var s = activeSources[i];
            s.heldByListener = AudioListener.pause && !s.ignoreListenerPause;
            SendMix(s);
        }
    }

    /// <summary>Works out what the mixer plays the source at this frame: volume, pitch, pan and the distance's dulling.</summary>
    internal static void SendMix(AudioSource s)
    {
        Mix(s, out float volume, out float pitch, out float pan);
        s.sentVolume = volume; s.sentPitch = pitch; s.sentPan = pan;
        s.sentCutoff = Cutoff(s);
    }

    /// <summary>What the player hears of a source: its volume after mute, master volume, listener and distance.</summary>
    public static void Mix(AudioSource s, out float volume, out float pitch, out float pan)
    {
        pitch = s.pitch;
        pan = Math.Clamp(s.panStereo, -1f, 1f);
        var listener = AudioListener.current;
        if (s.mute || listener is null) { volume = 0f; return; }
        volume = s.volume * (s.ignoreListenerVolume ? 1f : AudioListener.volume);
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        if (blend <= 0f) return;

        var lt = listener.transform;
        var offset = s.transform.position - lt.position;
        float distance = offset.magnitude;
        float gain = Attenuation(s, distance);
        volume *= 1f - blend + blend * gain;
        if (distance > 1e-4f)
        {
            float side = Vector3.Dot(offset / distance, lt.right);
            pan = Math.Clamp(pan * (1f - blend) + side * blend, -1f, 1f);
        }
    }

    /// <summary>
    /// The top a placed source keeps at its distance, in Hz: air dulls a far sound, from everything at the
    /// near distance to a few kHz at a hundred metres beyond it.
    /// </summary>
    public static float Cutoff(AudioSource s)
    {
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        var listener = AudioListener.current;
        if (blend <= 0f || listener is null) return 20000f;
        float beyond = Math.Max(0f, (s.transform.position - listener.transform.position).magnitude - Math.Max(s.minDistance, 0f));
        float cutoff = 20000f / (1f + beyond / 25f);
        return 20000f + (cutoff - 20000f) * blend;
    }

    private static float Attenuation(AudioSource s, float distance)
    {
        float min = Math.Max(s.minDistance, 1e-3f), max = Math.Max(s.maxDistance, min);
        if (s.rolloffMode == AudioRolloffMode.Linear)
            return Math.Clamp(1f - (distance - min) / Math.Max(max - min, 1e-3f), 0f, 1f);
        // Inverse distance, held at the value it reaches at the far distance.
        return min / Math.Clamp(distance, min, max);
    }
}
