/*
 * Checks which sounds the arena starts, and how loud and from which side an opponent's engine is
 * heard. Arena starts a level and then empties the audio record, so tests see only what their own
 * actions set off. Sounds are matched by clip and by the name of the object that plays them.
 */
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Audio;

/// <summary>The sounds of things that happen in the real arena.</summary>
public sealed class EventSoundTests
{
    /// <summary>
    /// The memory size decides whether the game treats the device as low-end, so it has to be given
    /// at the start.
    /// </summary>
    private static GameHarness Arena(int memoryMb)
    {
        var game = GameHarness.Start(new HarnessOptions { DeviceMemoryMb = memoryMb });
        game.StartLevel(0, 1);
        game.Click("CloseObjective");
        game.Step(2);
        game.Audio.Clear();
        return game;
    }

    /// <summary>
    /// Gives the living, active opponents as a list of its own, so the second one can still be
    /// reached after the first is wrecked.
    /// </summary>
    private static List<GameObject> Opponents()
    {
        var task = LevelLoader.instance!.levelObject!.GetComponent<LevelBaseTask>()!;
        return task.EnemyObject.Where(e => e.Exists() && e.activeInHierarchy).Select(e => e!).ToList();
    }

    private static int Explosions(GameHarness game, string source) => game.Audio.Starts.Count(s => s.Clip == SoundBank.Explosion && s.Source == source);

    [Theory]
    [InlineData(4096, 1)]
    [InlineData(1024, 0)] // a low-end device skips the blast, and with it the boom
    public void A_wrecked_opponent_and_an_exploding_drum_are_heard(int memoryMb, int booms)
    {
        using var game = Arena(memoryMb);
        var opponents = Opponents();
        Assert.True(opponents.Count >= 2, "the first wave has two opponents");

        opponents[0].GetComponent<HealthScript>()!.Damage(10000f, false);
        game.Advance(1.0);
        // The wreck's blast and the drum's play the same clip from differently named sources, so
        // each is counted without the other. On the low-end device both counts must be 0, though
        // the cheer is still heard.
        Assert.Equal(booms, Explosions(game, "BoomExplosion"));
        Assert.Contains(game.Audio.Starts, s => s.Clip == SoundBank.CrowdCheer && s.Source == "CrodSound"); // the stands cheer a wreck

        // A drum dropped on the other opponent goes up.
        var drum = GameObject.FindGameObjectsWithTag("Drum").First(d => d.activeInHierarchy);
        var target = opponents[1].transform.position;
        // Dropped from 2.2 m above the car at 6 m/s, so it hits hard and soon; the wait below
        // allows 3 seconds.
        drum.transform.position = target + Vector3.up * 2.2f;
        drum.GetComponent<Rigidbody>()!.velocity = Vector3.down * 6f;
        Assert.True(game.AdvanceUntil(() => drum.GetComponent<ProbesDamage>()!.isCollision, 3), "the drum never met the car");
        game.Advance(0.5);
        Assert.Equal(booms, Explosions(game, "Explosion"));
    }

    [Fact]
    public void The_boost_running_out_is_heard_from_the_players_car()
    {
        using var game = Arena(4096);
        var car = LevelLoader.instance!.PlayerCar!;
        car.GetComponent<BoostEffect>()!.Boost(new GameObject("Pad"));
        // Runs a tenth of a second past the push and the flash together, so the stop sound has had
        // its moment.
        game.Advance(BoostEffect.PushSeconds + BoostEffect.FlashSeconds + 0.1);
        Assert.Contains(game.Audio.Starts, s => s.Clip == SoundBank.BoostStop && s.Source == car.name && s.OneShot);
        Assert.Contains(game.Audio.Starts, s => s.Clip == SoundBank.Boost && s.Source == "Effects");
    }

    [Fact]
    public void An_opponent_is_heard_from_the_follow_camera_panned_to_its_side_and_quieter_far_off()
    {
        using var game = Arena(4096);
        var view = Camera.main!.transform;
        var opponent = Opponents()[0];
        var engine = opponent.GetComponent<Wreckyard.Vehicles.CarController>()!.engineSound!;

        (float volume, float pan) HeardAt(Vector3 offset)
        {
            // The mix is read straight after the move with no step between, so neither driving nor
            // physics can shift the car from the offset.
            opponent.transform.position = view.position + offset;
            AudioSystem.Mix(engine, out float volume, out _, out float pan);
            return (volume, pan);
        }

        var right = HeardAt(view.right * 20f);
        var left = HeardAt(view.right * -20f);
        // Straight ahead the pan should be near the middle, which leaves distance to explain the
        // drop: at 150 m less than a fifth of the volume at 20 m.
        var far = HeardAt(view.forward * 150f);
        Assert.True(right.pan > 0.8f && left.pan < -0.8f, $"panned {right.pan} on the right, {left.pan} on the left");
        Assert.InRange(far.pan, -0.1f, 0.1f);
        Assert.True(far.volume < right.volume * 0.2f, $"{far.volume} at 150 m against {right.volume} at 20 m");
    }
}
