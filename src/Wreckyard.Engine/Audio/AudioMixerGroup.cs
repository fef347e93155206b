namespace Wreckyard.Engine.Audio;

/// <summary>
/// A family of sounds (music, engines, crashes…) summed together before the output. Its
/// <see cref="level"/> is where the family sits in the mix, <see cref="volume"/> is the player's own
/// setting for it, and the two ducking settings let one family make room for another: while a family that
/// <see cref="ducksOthers"/> sounds, every family with a <see cref="duckDepth"/> dips under it.
/// </summary>
public sealed class AudioMixerGroup
{
    private float levelValue = 1f, volumeValue = 1f, depth;

    public AudioMixerGroup(string name, float level = 1f)
    {
        this.name = name;
        this.level = level;
    }

    public string name { get; }

    /// <summary>The family's loudness in the mix, as a linear gain (0..4).</summary>
    public float level
    {
        get => levelValue;
        set => levelValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 1f;
    }

    /// <summary>The player's volume for the family, 0..1.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>How far the family dips under a ducking family at full strength: 0 never, 0.75 down to a quarter.</summary>
    public float duckDepth
    {
        get => depth;
        set => depth = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>While this family sounds, the families with a duck depth make room for it.</summary>
    public bool ducksOthers { get; set; }

    /// <summary>The gain the family was mixed at last, ducking included (for meters and tests).</summary>
    public float currentGain => gainNow;

    // Mixing state, owned by the mixer.
    internal readonly float[] bus = new float[AudioMixer.BlockFrames * 2];
    internal bool busUsed;
    internal float gainNow = float.NaN;
    internal int listed = -1;

    public override string ToString() => name;
}
