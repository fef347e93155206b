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
}
