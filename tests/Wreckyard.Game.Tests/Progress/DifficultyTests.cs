/*
 * Checks the difficulty ladder from its data file to its effects in play. Tests that need a level
 * store a rung through Difficulties.Store or a click on the level panel before starting it,
 * because the level takes its rung from there, and then measure distance, coins or health. Others
 * load DifficultyFile directly, either as shipped or from a damaged copy. The temporary folder
 * serves as data directory in one test and as content copy in another, and Dispose removes it.
 */
using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Storage;
using Wreckyard.Game.Tests.Menus;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Progress;

/// <summary>The difficulty ladder: chosen on a level panel, kept per mode, and acting on the level's opponents, damage, repair and coins.</summary>
public sealed class DifficultyTests : IDisposable
{
    /// <summary>
    /// Only a name at first: the tests that need the folder create it, which is why Dispose checks
    /// that it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wreckyard-difficulty-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The override is cleared only when it points at this instance's folder, so a value set
        // elsewhere is left alone.
        if (ContentFiles.Override == folder) ContentFiles.Override = null;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// An unknown name gives -1, as IndexOf does, so the names used in the tests must match the
    /// ladder's spelling.
    /// </summary>
    private static int Rung(string name) => Array.IndexOf(Difficulties.Names, name);

    // How far the death race's opponent gets in 30 s with the player's car out of its way.
    private static float OpponentRun(string rung)
    {
        // The fixed seed gives both runs the same random sequence, which leaves the rung as the
        // intended difference between them.
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2 });
        Difficulties.Store(2, Rung(rung));
        game.StartLevel(2, 1);
        Assert.True(game.AdvanceUntil(() => Shown(Hud().Objectivedialog), 12));
        CloseObjective(game);
        FirstPress(game);
        var car = PlayerCar();
        // A kinematic body is not moved by gravity or collisions, so the car stays 40 units up,
        // where the opponent can't run into it.
        car.GetComponent<Rigidbody>()!.isKinematic = true;
        car.transform.position += Vector3.up * 40f;
        var opponent = LevelLoader.instance!.levelObject!.GetComponent<LevelBaseTask>()!.EnemyObject[0]!;
        float run = 0f;
        var last = opponent.transform.position;
        // 60 steps a second for 30 seconds makes 1800 steps.
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            game.Step();
            // Summing the movement of each step measures the path driven, so laps and turns count
            // even if the opponent ends near its start.
            run += Vector3.Distance(last, opponent.transform.position);
            last = opponent.transform.position;
        }
        return run;
    }

    [Fact]
    public void The_same_levels_opponent_goes_further_on_HARD_than_on_EASY()
    {
        float easy = OpponentRun("EASY"), hard = OpponentRun("HARD");
        // HARD has to win by more than 5 %: after 200 m on EASY it needs over 210 m, so a tiny
        // difference is not enough.
        Assert.True(hard > easy * 1.05f, $"in 30 s the opponent drove {easy:0} m on EASY and {hard:0} m on HARD");
    }

    [Fact]
    public void The_choice_on_a_level_panel_is_kept_per_mode_over_a_restart_and_the_HUD_says_it()
    {
        Directory.CreateDirectory(folder);
        using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = folder }))
        {
            MenuSteps.Open(game);
            MenuSteps.OpenArenaLevels(game);
            game.Click("Difficulty_0_WRECKER");
            // The fallback of -1 is no valid rung, so a click that stored nothing would fail here.
            Assert.Equal(Rung("WRECKER"), PlayerPrefs.GetInt(Difficulties.Key(0), -1));
        }
        using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = folder }))
        {
            Assert.Equal(Rung("WRECKER"), Difficulties.StoredIndex(0));
            Assert.Equal(Difficulties.NormalIndex, Difficulties.StoredIndex(1)); // another mode keeps its own
            game.StartLevel(0, 1);
            game.Step(2);
            Assert.Equal("WRECKER", Hud().DifficultyLabel!.text);
            Assert.Equal("WRECKER", Difficulties.InPlay.Name);
        }
    }

    [Theory]
    [InlineData("NORMAL")]
    [InlineData("HARD")]
    public void A_won_level_pays_the_rungs_extra_coins_on_a_line_of_its_own_with_a_coin_only_when_it_adds_some(string rung)
    {
        using var game = GameHarness.Start();
        Difficulties.Store(0, Rung(rung));
        // The balance is read before the level starts, with the game's default when no coins are
        // stored yet, so the payout can be checked as a difference.
        int coins = PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins);
        game.StartLevel(0, 1);
        CloseObjective(game);
        FirstPress(game);
        var hud = Hud();
        // The condition does the fighting too: each time it is evaluated it deals 10000 damage to
        // the tagged enemies with an enabled HealthScript, so opponents that turn up later are
        // also hit.
        Assert.True(game.AdvanceUntil(() =>
        {
            foreach (var o in GameObject.FindGameObjectsWithTag("Enemy"))
                if (o.GetComponent<HealthScript>() is { enabled: true } h) h.Damage(10000f, true);
            return Shown(hud.LevelComplete);
        }, 60), "the level was never completed");
        game.Advance(6);
        // The factor includes the normal payout, so 1 is subtracted to get the extra. At 1.25, a
        // payout of 1000 would add 250, and a factor of 1 adds 0, which leaves the line empty and
        // its coin hidden.
        int bonus = (int)MathF.Round(LevelResults.CompletionCoins * (Difficulties.InPlay.CoinFactor - 1f));
        Assert.Equal(coins + LevelResults.CompletionCoins + bonus, PlayerPrefs.GetInt("Coins", 0));
        Assert.Equal(rung == "HARD" ? "HARD x1.25" : rung, hud.DifficultyName!.text);
        Assert.Equal(bonus > 0 ? "+" + bonus : "", hud.DifficultyBonus!.text);
        Assert.Equal(bonus > 0, hud.DifficultyCoin!.activeInHierarchy);
    }

    [Fact]
    public void Repair_restores_health_no_more_often_than_the_table_allows()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 1);
        CloseObjective(game);
        FirstPress(game);
        var health = PlayerCar().GetComponent<HealthScript>()!;
        var repair = Hud().RepairButton!;
        float half = health.startingHealth * 0.5f;
        // Each press from half health: +30 % of it when the repair is ready, nothing while it cools down.
        float Press()
        {
            // Health is put back to half before each press, so the result depends only on whether
            // the repair was ready. With a starting health of 100, a press gives 65 when ready and
            // 50 when not.
            health.currentHealth = half;
            repair.ondownRepair();
            return health.currentHealth;
        }
        Assert.Equal(half * 1.3f, Press(), 3);
        Assert.Equal(half, Press(), 3);
        // One second before the cooldown ends the press is still refused. The next 1.1 seconds
        // pass the end by 0.1, which also shows that refused presses don't restart the cooldown.
        game.Advance(Difficulties.InPlay.RepairCooldownSeconds - 1.0);
        Assert.Equal(half, Press(), 3);
        game.Advance(1.1);
        Assert.Equal(half * 1.3f, Press(), 3);
    }

    /// <summary>
    /// Each row damages one spot of the table: a wrong type, a missing field, a value out of range
    /// and an unexpected name. The error must give the rung's index along with the field.
    /// </summary>
    [Theory]
    [InlineData("\"topSpeed\": 1.3,", "\"topSpeed\": \"fast\",", "levels[2].topSpeed")]
    [InlineData("\"rammingShare\": 0.3,", "", "levels[0].rammingShare: is missing")]
    [InlineData("\"rammingShare\": 0.3,", "\"rammingShare\": 1.5,", "levels[0].rammingShare")]
    [InlineData("{\"name\": \"HARD\"", "{\"name\": \"TOUGH\"", "levels[2].name")]
    public void A_damaged_table_is_an_error_naming_the_file_and_the_field(string find, string replace, string field)
    {
        CopyContent();
        var path = Path.Combine(folder, DifficultyFile.FileName);
        var text = File.ReadAllText(path);
        // If the text to replace were absent, Replace would change nothing and the table would
        // load normally, so its presence is checked first.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
        var e = Assert.Throws<ContentError>(() => DifficultyFile.Load(folder));
        Assert.Contains(DifficultyFile.FileName, e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_shipped_table_has_every_rung_in_order_and_normal_leaves_the_game_as_built_but_for_the_damage_a_ram_does_to_the_player()
    {
        var rungs = DifficultyFile.Load();
        Assert.Equal(Difficulties.Names, rungs.Select(r => r.Name));
        // The one balance change on NORMAL: the player's car takes half what the contact rule says.
        Assert.Equal(0.5f, rungs[Difficulties.NormalIndex].DamageToPlayer);
        // Difficulty compares by value, so setting DamageToPlayer back to 1 in a copy checks all
        // its other fields against the built-in normal in one go.
        Assert.Equal(Difficulty.Normal, rungs[Difficulties.NormalIndex] with { DamageToPlayer = 1f });
        Assert.Equal(1.25f, rungs[Rung("HARD")].CoinFactor);
        Assert.Equal(1.5f, rungs[Rung("WRECKER")].CoinFactor);
    }

    /// <summary>
    /// Paths relative to the content folder keep the subfolders in place. File.Copy refuses to
    /// overwrite, so this can run once per test folder.
    /// </summary>
    private void CopyContent()
    {
        foreach (var file in Directory.GetFiles(ContentFiles.Folder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(folder, Path.GetRelativePath(ContentFiles.Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }
}
