namespace Wreckyard.Engine.Audio;

public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>
/// Plays one clip at a time (starting another replaces it), plus one-shots over it. Sound runs in real
/// time, faster or slower with <see cref="pitch"/>, and waits while <see cref="AudioListener.pause"/> is set.
/// Marked <see cref="playOnAwake"/>, it starts whenever its object is shown and it is enabled; hiding or
/// disabling it stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clipRef;
    private float vol = 1f;
    private bool playing, paused;
    private double position;
    internal readonly List<OneShot> oneShots = new(4);
    internal bool active;
    /// <summary>Held by <see cref="AudioListener.pause"/>.</summary>
    internal bool heldByListener;
    /// <summary>The mix the mixer plays the source at, worked out once a frame.</summary>
    internal float sentVolume = float.NaN, sentPitch = float.NaN, sentPan = float.NaN, sentCutoff = float.NaN;

    internal struct OneShot
    {
        public AudioClip clip;
        public double elapsed;
        public float scale;
    }

    /// <summary>
    /// Asked before any clip starts on any source; false keeps it from starting (the game's sound and
    /// music switches). A refused start still ends what the source was playing, as a start would.
    /// </summary>
    public static Func<AudioSource, AudioClip, bool>? startFilter { get; set; }

    [StaticReset(Order = -90)]
    internal static void ResetStatics() => startFilter = null;

    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;
    public float pitch { get; set; } = 1f;
    /// <summary>0 is flat 2D sound; 1 is fully placed in the world (panned and quieter with distance).</summary>
    public float spatialBlend { get; set; }
    public float panStereo { get; set; }
    public int priority { get; set; } = 128;
    public float minDistance { get; set; } = 1f;
    public float maxDistance { get; set; } = 500f;
    public float dopplerLevel { get; set; } = 1f;
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    public bool ignoreListenerPause { get; set; }
    public bool ignoreListenerVolume { get; set; }
    public bool bypassEffects { get; set; }
    /// <summary>The family the source is mixed in; when null, its clip's family.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }
    /// <summary>Made live in place of the clip's samples (the clip still names the sound and sets its loop).</summary>
    public IAudioGenerator? generator { get; set; }

    public float volume
    {
        get => vol;
        set => vol = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Setting another clip stops what was playing.</summary>
    public AudioClip? clip
    {
        get => clipRef is null || clipRef.isDestroyed ? null : clipRef;
        set
        {
            if (ReferenceEquals(value, clipRef)) return;
            if (playing) StopMain();
            clipRef = value;
        }
    }

    /// <summary>True while the clip or a one-shot plays; false while paused and once a non-looping clip has run out.</summary>
    internal bool isPaused => paused;

    public bool isPlaying => !paused && (playing || oneShots.Count > 0) && !isDestroyed;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => (float)position;
        set
        {
            var c = clip;
            position = c is null ? 0 : Math.Clamp(value, 0f, c.length);
            if (playing && c is not null) AudioMixer.Seek(this, position);
        }
    }

    public int timeSamples
    {
        get => clip is { } c ? (int)(position * c.frequency) : 0;
        set { if (clip is { } c) time = (float)value / c.frequency; }
    }

    internal override void InvokeOnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    internal override void InvokeOnDisable() => Stop();

    /// <summary>Starts the clip from the beginning, replacing whatever this source played.</summary>
    public void Play()
    {
        var c = clip;
        if (c is null) return;
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"Can not play a disabled audio source ('{name}').");
            return;
        }
        if (startFilter is { } filter && !filter(this, c))
        {
            Stop();
            return;
        }
        playing = true;
        paused = false;
        heldByListener = false; // a fresh voice plays; the next mix pass holds it again if the listener is paused
        position = 0;
        AudioSystem.Track(this);
        AudioSystem.SendMix(this);
        AudioMixer.Start(this, c, oneShot: false, 1f);
        AudioOutput.Tell(this, c, oneShot: false, volume);
    }

    /// <summary>Starts after a delay of real time.</summary>
    public void PlayDelayed(float delay)
    {
        if (delay <= 0f) { Play(); return; }
        AudioSystem.Delay(this, delay);
    }

    /// <summary>Plays a clip once over whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || oneShotClip.isDestroyed) return;
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"Can not play a disabled audio source ('{name}').");
            return;
        }
        if (startFilter is { } filter && !filter(this, oneShotClip)) return;
        oneShots.Add(new OneShot { clip = oneShotClip, scale = volumeScale });
        AudioSystem.Track(this);
        AudioSystem.SendMix(this);
        AudioMixer.Start(this, oneShotClip, oneShot: true, volumeScale);
        AudioOutput.Tell(this, oneShotClip, oneShot: true, volume * volumeScale);
    }

    public void Stop()
    {
        AudioSystem.CancelDelay(this);
        if (!playing && oneShots.Count == 0 && !paused) return;
        playing = false;
        paused = false;
        position = 0;
        oneShots.Clear();
        AudioMixer.StopAll(this);
    }

    private void StopMain()
    {
        playing = false;
        position = 0;
        if (oneShots.Count == 0) paused = false;
        AudioMixer.StopMain(this);
    }

    public void Pause()
    {
        if (paused || (!playing && oneShots.Count == 0)) return;
        paused = true;
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
    }

    /// <summary>Plays a clip at a point of the world on a temporary object that goes when the clip has played.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.spatialBlend = 1f;
        source.volume = volume;
        source.Play();
        Destroy(go, clip.length * Math.Max(Time.timeScale, 0.01f));
    }

    /// <summary>Moves the clip and one-shots on by real seconds; false once nothing plays any more.</summary>
    internal bool Advance(double seconds)
    {
        if (paused) return true;
        if (AudioListener.pause && !ignoreListenerPause) return true;
        double step = seconds * Math.Abs(pitch);
        if (playing)
        {
            var c = clip;
            double length = c?.length ?? 0;
            position += step;
            if (c is null) playing = false;
            else if (position >= length)
            {
                if (loop && length > 0) position %= length;
                else { playing = false; position = 0; }
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            s.elapsed += step;
            if (s.elapsed >= s.clip.length) oneShots.RemoveAt(i);
            else oneShots[i] = s;
        }
        // A clip that ran out is left to the mixer, which plays its last moments a little behind.
        return playing || oneShots.Count > 0;
    }

    internal override void OnObjectDestroyed()
    {
        AudioSystem.CancelDelay(this);
        playing = paused = false;
        oneShots.Clear();
        AudioMixer.StopAll(this);
    }
}
