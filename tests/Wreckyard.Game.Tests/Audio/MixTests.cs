using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Testing;
using Wreckyard.Vehicles;

namespace Wreckyard.Game.Tests.Audio;

/// <summary>What the player hears of the game's sounds together, through the engine's mix.</summary>
public sealed class MixTests
{
    [Fact]
    public void A_heavy_crash_over_the_music_never_reaches_full_scale_and_pushes_the_music_down()
    {
        using var game = GameHarness.Start();
        game.Audio.Listen();
        game.StartLevel(0, 1);
        game.Click("CloseObjective");
        game.Advance(1.0);
        Assert.Contains(SoundBank.GameplayMusic, game.Audio.Played);
        var music = SoundMix.Group(SoundFamily.Music);
        float musicAlone = music.currentGain;
        game.Audio.ClearMix();

        // The worst moment: the player's car smashes into an opponent while a wreck next to it blows up.
        var car = LevelLoader.instance!.PlayerCar!.GetComponent<CarController>()!;
        car.PlayCrashSound(100f);
        car.PlayMetalHitSound(100f);
        Object.Instantiate(GamePlayHud.gph!.boomExplosionEffect!, car.transform);
        game.Advance(0.3);
        Assert.True(music.currentGain < musicAlone * 0.6f, $"the music stays at {music.currentGain} under the crash (alone {musicAlone})");
        game.Advance(1.5);

        Assert.True(game.Audio.Peak > 0.5f, $"the crash is heard (peak {game.Audio.Peak})");
        Assert.Equal(0, game.Audio.SamplesOverFullScale);
        Assert.True(game.Audio.Peak < 1f);
        Assert.True(game.AdvanceUntil(() => music.currentGain > musicAlone * 0.95f, 5), "the music comes back after the crash");
    }

    [Fact]
    public void A_familys_volume_turns_the_game_music_down_and_up_again()
    {
        using var game = GameHarness.Start(new HarnessOptions { StartScene = "MainMenu" });
        game.Audio.Listen();
        game.Step();
        Constant.SetSoundStatus(true); // the yard's engines and crowd off: the music alone is heard
        var sounds = SoundManager_Script._instance!;
        sounds.playMusic_Sound(sounds.mmSound, 1f);
        game.Advance(0.5);
        double Heard() // once the family's gain has glided to its new value
        {
            game.Advance(0.3);
            game.Audio.ClearMix();
            game.Advance(0.6);
            return Loudness(game);
        }

        double full = Heard();
        SoundMix.SetVolume(SoundFamily.Music, 0f);
        double off = Heard();
        SoundMix.SetVolume(SoundFamily.Music, 0.5f);
        double half = Heard();
        Assert.True(full > -40 && off < full - 40, $"music {full:F1} dB, turned off {off:F1} dB");
        Assert.InRange(half, full - 7.5, full - 4.5); // half the gain is 6 dB down
    }

    /// <summary>The loudest 300 ms of the mix since it was last cleared, in dB of full scale.</summary>
    private static double Loudness(GameHarness game)
    {
        var mix = game.Audio.Mixed();
        int window = AudioMixer.SampleRate * 3 / 10 * 2;
        double best = 0;
        for (int at = 0; at + window <= mix.Length; at += window / 6)
        {
            double sum = 0;
            for (int i = at; i < at + window; i++) sum += mix[i] * mix[i];
            best = Math.Max(best, sum / window);
        }
        return 10 * Math.Log10(best + 1e-12);
    }

    [Fact]
    public void Crashes_and_jingles_sit_over_the_engine_the_engine_over_the_music_and_the_countdown_under_a_crash()
    {
        using var game = GameHarness.Start();
        game.Audio.Listen();
        game.Step();
        var speaker = new GameObject("Speaker").AddComponent<AudioSource>();
        speaker.gameObject.AddComponent<AudioListener>();
        speaker.playOnAwake = false;

        double Measure(string clip, float volume, bool loop = false, bool oneShot = false, IAudioGenerator? generator = null)
        {
            speaker.Stop();
            game.Advance(3); // everything before has died away, the ducking too
            game.Audio.ClearMix();
            speaker.generator = generator;
            speaker.loop = loop;
            speaker.clip = SoundBank.Get(clip);
            if (oneShot) { speaker.volume = 1f; speaker.PlayOneShot(speaker.clip, volume); }
            else { speaker.volume = volume; speaker.Play(); }
            game.Advance(1.5);
            return Loudness(game);
        }

        // At the volumes the game plays them: music at 1, an engine flat out, the crowd at the HUD's level,
        // crashes at the least their grade plays at.
        double music = Measure(SoundBank.GameplayMusic, 1f, loop: true);
        double engine = Measure(SoundBank.EngineLoop, 0.6f, loop: true, generator: new EngineSynth(5) { pitch = 1.5f, load = 1f });
        double crowd = Measure(SoundBank.CrowdLoop, 0.55f, loop: true);
        double countdown = Measure(SoundBank.CountdownBeep, 1f);
        double lightCrash = Measure(SoundBank.CrashLight, 0.5f, oneShot: true);
        double mediumCrash = Measure(SoundBank.CrashMedium, 0.75f, oneShot: true);
        double jingle = Measure(SoundBank.LevelComplete, 1f);
        string all = $"music {music:F1}, engine {engine:F1}, crowd {crowd:F1}, countdown {countdown:F1}, light crash {lightCrash:F1}, medium crash {mediumCrash:F1}, jingle {jingle:F1} dB";

        Assert.True(engine > music + 2, all);
        Assert.True(crowd < engine, all);
        Assert.True(lightCrash > music + 3, all);
        Assert.True(mediumCrash > engine + 3 && mediumCrash > crowd + 3, all);
        Assert.True(jingle > engine + 3 && jingle > crowd + 3, all);
        Assert.True(countdown <= mediumCrash, all);
    }
}
