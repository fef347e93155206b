using Wreckyard.Engine;
using Wreckyard.Engine.Audio;

namespace Wreckyard.Game;

/// <summary>
/// The player's two switches decide what may be heard, everywhere: "MenuMusic" off keeps every tune
/// from starting, "Sound" off every other sound — the manager's channels, engines, crashes, crowds.
/// A silenced sound never starts, and one that plays when its switch goes off stops.
/// </summary>
public static class SoundSwitches
{
    /// <summary>Tunes are the clips whose names start with this; everything else is an effect.</summary>
    public const string MusicPrefix = "music_";

    private static readonly WatchSystem watch = new();

    public static bool IsMusic(AudioClip clip) => clip.name.StartsWith(MusicPrefix, StringComparison.Ordinal);

    public static bool MusicOn => !Constant.GetMusicStatus();
    public static bool SoundOn => !Constant.GetSoundStatus();

    /// <summary>True when the switches let this clip be heard.</summary>
    public static bool Allows(AudioClip clip) => IsMusic(clip) ? MusicOn : SoundOn;

    /// <summary>Puts the switches in charge of every audio source; the content does this at boot.</summary>
    public static void Install()
    {
        AudioSource.startFilter = static (_, clip) => Allows(clip);
        watch.Reset();
        PlayerLoop.AddSystem(watch);
    }

    /// <summary>Stops whatever plays that the switches now silence.</summary>
    public static void Apply()
    {
        var sources = AudioSystem.ActiveSources;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            if (!s || !s.isPlaying) continue;
            var clip = s.clip;
            if (clip is not null && !Allows(clip)) s.Stop();
        }
    }

    /// <summary>Once a frame, after the frame's updates: a switch that changed is applied at once.</summary>
    private sealed class WatchSystem : IFrameSystem
    {
        private bool music = true, sound = true;

        public FramePhase Phase => FramePhase.Services;

        public void Reset()
        {
            music = MusicOn;
            sound = SoundOn;
        }

        public void OnTweens()
        {
            bool m = MusicOn, s = SoundOn;
            if (m == music && s == sound) return;
            bool silenced = (music && !m) || (sound && !s);
            music = m;
            sound = s;
            if (silenced) Apply();
        }
    }
}
