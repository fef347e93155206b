using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>
/// The volume sliders. Music and effects are gains of the mix's families, after the channels: a level start
/// sets the music channel back to full, and a gain after it is not undone. The master is the listener's volume.
/// </summary>
public static class SoundSettings
{
    public const string MasterKey = "Volume_Master", MusicKey = "Volume_Music", EffectsKey = "Volume_Effects";

    /// <summary>Every family but the music counts as an effect.</summary>
    private static readonly SoundFamily[] Effects = Enum.GetValues<SoundFamily>().Where(f => f != SoundFamily.Music).ToArray();

    public static float Master => StoredSettings.ReadFloat(MasterKey, 1f, 0f, 1f, "the master volume");
    public static float Music => StoredSettings.ReadFloat(MusicKey, 1f, 0f, 1f, "the music volume");
    public static float EffectsVolume => StoredSettings.ReadFloat(EffectsKey, 1f, 0f, 1f, "the effects volume");

    /// <summary>Applies the stored volumes (at the start of a run).</summary>
    public static void Apply()
    {
        ApplyMaster(Master);
        SoundMix.SetVolume(SoundFamily.Music, Music);
        ApplyEffects(EffectsVolume);
    }

    public static void SetMaster(float volume)
    {
        volume = Clamp(volume);
        PlayerPrefs.SetFloat(MasterKey, volume);
        ApplyMaster(volume);
    }

    public static void SetMusic(float volume)
    {
        volume = Clamp(volume);
        PlayerPrefs.SetFloat(MusicKey, volume);
        SoundMix.SetVolume(SoundFamily.Music, volume);
    }

    public static void SetEffects(float volume)
    {
        volume = Clamp(volume);
        PlayerPrefs.SetFloat(EffectsKey, volume);
        ApplyEffects(volume);
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static void ApplyMaster(float volume)
    {
        var sounds = SoundManager_Script._instance;
        if (sounds.Exists()) sounds.set_AudioListinerVolume(volume);
        else AudioListener.volume = volume;
    }

    private static void ApplyEffects(float volume)
    {
        foreach (var family in Effects) SoundMix.SetVolume(family, volume);
    }
}
