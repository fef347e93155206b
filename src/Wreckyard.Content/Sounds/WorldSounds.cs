using Wreckyard.Engine;
using Wreckyard.Engine.Audio;

namespace Wreckyard.Content.Sounds;

/// <summary>
/// Sounds that happen somewhere in the arena: panned to their side of the listener and quieter the further
/// they are, with full loudness up to about the follow camera's distance from the player's car.
/// </summary>
public static class WorldSounds
{
    public const float NearDistance = 12f, FarDistance = 300f;

    /// <summary>A placed source of a bank clip on <paramref name="go"/>; marked to play when shown unless told otherwise.</summary>
    public static AudioSource Add(GameObject go, string clip, bool playOnAwake = true, float volume = 1f)
    {
        var source = go.AddComponent<AudioSource>();
        source.clip = SoundBank.Get(clip);
        source.playOnAwake = playOnAwake;
        source.volume = volume;
        source.spatialBlend = 1f;
        source.minDistance = NearDistance;
        source.maxDistance = FarDistance;
        return source;
    }
}
