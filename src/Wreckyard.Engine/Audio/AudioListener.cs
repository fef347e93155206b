namespace Wreckyard.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera. With no enabled listener nothing is heard, though
/// sources still play. <see cref="volume"/> is the master volume; <see cref="pause"/> holds every source
/// that does not ignore it.
/// </summary>
public sealed class AudioListener : Behaviour
{
    internal static readonly List<AudioListener> listeners = new(2);
    private static float masterVolume = 1f;

    public static float volume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0f, 1f);
    }

    public static bool pause { get; set; }

    /// <summary>The listener sound is heard through: the first enabled one, in creation order.</summary>
    public static AudioListener? current => listeners.Count > 0 ? listeners[0] : null;

    internal override void InvokeOnEnable()
    {
        if (listeners.Contains(this)) return;
        int i = listeners.Count;
        while (i > 0 && listeners[i - 1].creationOrder > creationOrder) i--;
        listeners.Insert(i, this);
    }

    internal override void InvokeOnDisable() => listeners.Remove(this);

    [StaticReset(Order = -90)]
    internal static void ResetStatics()
    {
        listeners.Clear();
        masterVolume = 1f;
        pause = false;
    }
}
