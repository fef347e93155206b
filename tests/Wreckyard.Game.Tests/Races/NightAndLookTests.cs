/*
 * Checks a level's look against its text: the sky during the countdown, the opponents' paint
 * against the player's, and the lamp over the player's car at night. The theories take their rows
 * from the level files, so an added level is tested without a change here. Each test starts the
 * real level and reads the scene's objects directly.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Races;

/// <summary>How a level looks from its first frame: its sky, and cars that cannot be taken for one another.</summary>
public sealed class NightAndLookTests
{
    public static IEnumerable<object[]> CountdownLevels()
    {
        // Free style leaves the sky as the park has it.
        foreach (var mode in GameModes.All.Where(m => m.Start == LevelStart.Countdown && !m.FreeStyle))
        {
            // The count is null when it can't be had, and Value then throws, so the theory fails
            // loudly instead of running with no rows.
            int count = Wreckyard.Content.Data.LevelFile.CountLevels(mode.LevelFile)!.Value;
            for (int level = 1; level <= count; level++) yield return new object[] { mode.Id, level };
        }
    }

    [Theory]
    [MemberData(nameof(CountdownLevels))]
    public void The_countdown_runs_under_the_levels_own_sky(int mode, int level)
    {
        using var game = GameHarness.Start();
        game.StartLevel(mode, level);
        var hud = Hud();
        // Value needs a night setting to be present, which is why free style, whose texts have
        // none, is left out of the rows.
        bool night = GamePlayHud.LevelText(mode, level).night!.Value;
        game.Advance(2.5);
        // Without this check the sky might be compared after the countdown had ended, and the test
        // would prove nothing about the countdown itself.
        Assert.True(Shown(hud.readyRaceImage!.gameObject), "the countdown is not running");
        Assert.Same(night ? hud.NightSkyBox : hud.DaySkyBox, RenderSettings.skybox);
    }

    public static IEnumerable<object[]> DeathRaceLevels()
    {
        int count = Wreckyard.Content.Data.LevelFile.CountLevels(GameModes.Get(2)!.LevelFile)!.Value;
        for (int level = 1; level <= count; level++) yield return new object[] { level };
    }

    [Theory]
    [MemberData(nameof(DeathRaceLevels))]
    public void No_death_race_opponent_wears_the_players_colour(int level)
    {
        using var game = GameHarness.Start();
        game.StartLevel(2, level);
        var mine = PlayerCar().GetComponent<Wreckyard.Game.Vehicle>()!.vehicleMaterial!.color;
        foreach (var opponent in GameObject.FindGameObjectsWithTag("Enemy"))
        {
            var theirs = opponent.GetComponent<Wreckyard.Game.Vehicle>()!.vehicleMaterial!.color;
            // LooksAlike is asked instead of plain equality, so that the game's own measure of
            // likeness decides and not an exact match of colour values.
            Assert.False(LevelLoader.LooksAlike(mine, theirs), $"{opponent.name} is painted {theirs}, like the player's {mine}");
        }
    }

    public static IEnumerable<object[]> ArenaLevels()
    {
        int count = Wreckyard.Content.Data.LevelFile.CountLevels(GameModes.Get(0)!.LevelFile)!.Value;
        for (int level = 1; level <= count; level++) yield return new object[] { level };
    }

    [Theory]
    [MemberData(nameof(ArenaLevels))]
    public void At_night_a_lamp_over_the_players_car_keeps_it_in_sight_on_the_dark_ground(int level)
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, level);
        // Comparing with true makes a missing night setting count as day.
        bool night = GamePlayHud.LevelText(0, level).night == true;
        var lamp = PlayerCar().transform.Find(LevelLoader.NightLampName);
        // By day the lamp may be missing or switched off; at night it must exist and be active
        // along with its parents. The next line adds the Light itself, which can be disabled on an
        // active object.
        Assert.Equal(night, lamp is not null && lamp.gameObject.activeInHierarchy);
        if (night) Assert.True(lamp!.GetComponent<Light>()!.isActiveAndEnabled);
    }
}
