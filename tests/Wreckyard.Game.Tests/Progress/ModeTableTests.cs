/*
 * Holds the mode table to the scene names, stored keys and analytics words written out here, and
 * checks the objective texts that the level files supply. The texts live in shared state: loading
 * a mode's file through LevelTextFields also changes what the Constant objective fields return.
 * One test uses this to load an edited arena file from a temporary folder, so Dispose loads the
 * usual files again before it deletes that folder. The last test starts real levels and reads the
 * dialogs' titles and labels through the two helpers at the end.
 */
using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Progress;

/// <summary>The mode table against the store's keys and event words, and the texts the level files give each mode.</summary>
public sealed class ModeTableTests : IDisposable
{
    /// <summary>
    /// The new Guid gives each test instance a path of its own, so runs side by side can't delete
    /// each other's files. The path is only a name until a test creates the folder, which is why
    /// Dispose asks whether it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wreckyard-texts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The loaded texts outlive this test instance. Without this reload, a later test would
        // still read "Wreck them all" as the first arena objective.
        LevelTextFields.LoadAll();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    // The stored keys and the level events' words as the game has always written them: a row that drifts
    // from these loses players' progress or splits the analytics.
    [Fact]
    public void The_six_modes_keep_their_scenes_stored_keys_and_event_words()
    {
        // A row's position is its mode id, so the order matters: the fifth row must be the mode
        // with id 4. A null word marks a mode that sends no level events.
        var expected = new (string scene, string progress, string stars, string? word)[]
        {
            ("GamePlay", "Level", "STARS_1_", "ArenaMode"),
            ("GamePlay_whirlpool", "deadlyUnlockedLevels", "STARS_2_", "WhirlPoolMode"),
            ("GamePlay_DeathRace", "deathraceUnlockedLevels", "STARS_3_", "DeathRaceMode"),
            ("GamePlay_StuntMode", "stuntraceUnlockedLevels", "STARS_4_", "StuntRaceMode"),
            ("GamePlay_MudRacing", "mudraceUnlockedLevels", "STARS_5_", null),
            ("GamePlay_FreeStyle", "FreeStyleUnlockedLevels", "STARS_6_", "FreeStyleMode"),
        };
        Assert.Equal(expected.Length, GameModes.All.Count);
        for (int id = 0; id < expected.Length; id++)
        {
            var mode = GameModes.Get(id)!;
            Assert.Equal(id, mode.Id);
            // The stars key is built from the row's digit, which here is the id plus one: id 0 has
            // digit 1 and gives "STARS_1_". The tuples compare field by field, so a single drifted
            // value fails the row.
            Assert.Equal(expected[id], (mode.Scene, mode.ProgressKey, "STARS_" + mode.StarsDigit + "_", mode.AnalyticsWord));
            // The mud race sends no level events and so stores no stars.
            Assert.Equal(expected[id].word is not null, mode.RecordsLevels);
        }
    }

    [Fact]
    public void The_named_objective_fields_are_the_arena_and_free_style_files_texts_and_follow_a_changed_file()
    {
        using (var game = GameHarness.Start()) game.Step(1);
        var arena = LevelTextFields.Load(GameModes.Arena);
        var free = LevelTextFields.Load(GameModes.All.Single(m => m.FreeStyle));
        Assert.Equal(arena[0].Objective, Constant.ObjectiveLvl1);
        Assert.Equal(arena[9].Objective, Constant.ObjectiveLvl10);
        // The number in a field's name isn't a plain index into the file. ObjectiveLvl10 is entry
        // 9, yet ObjectiveLvl11 is entry 12, so entries 10 and 11 are passed over.
        Assert.Equal(arena[12].Objective, Constant.ObjectiveLvl11);
        Assert.Equal("Begin your Demolition Derby Survival Challenge. Destroy opponent Cars.", Constant.ObjectiveLvl11);
        Assert.Equal("Earn 3700 points and Do a 360 flip", Constant.ObjectiveFreeLvl7);
        Assert.Equal(free[9].Objective, Constant.ObjectiveFreeLvl10);

        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        var text = File.ReadAllText(Path.Combine(ContentFiles.Folder, "levels", "arena.json"));
        // The replacement works on the raw JSON, so the objective must stand there exactly as it
        // was loaded. If it weren't found, the copy would be unchanged and the last assertion
        // would fail.
        File.WriteAllText(Path.Combine(folder, "levels", "arena.json"), text.Replace(arena[0].Objective, "Wreck them all"));
        // The temporary folder holds arena.json and no other level file, so this loads the arena
        // alone and not the whole set.
        LevelTextFields.Load(GameModes.Arena, folder);
        Assert.Equal("Wreck them all", Constant.ObjectiveLvl1);
    }

    // Every level of every mode has its text; the fighting modes' texts and skies go by level number, each race
    // mode says what its race asks.
    [Fact]
    public void Every_level_of_every_mode_has_a_text_and_the_race_modes_their_own()
    {
        foreach (var mode in GameModes.All)
        {
            var texts = LevelTextFields.Load(mode);
            Assert.Equal(Content.ShippedLevels.Count(mode), texts.Count);
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t.Objective)));
            // The equality cuts both ways. In free style no text may have a Night value; in any
            // other mode at least one text must have one, though this line doesn't ask it of all
            // of them.
            Assert.Equal(mode.FreeStyle, texts.All(t => t.Night is null));
            if (mode.Race) Assert.DoesNotContain(texts, t => t.Objective.Contains("opponent Cars", StringComparison.Ordinal) || t.Objective.Contains("Eliminate", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_lost_race_says_it_was_lost_and_the_mud_races_results_show_its_time_and_no_stars()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2 });
        var mud = GameModes.All.Single(m => m.Stars == StarRule.None);
        game.StartLevel(mud.Id, 1);
        var hud = Hud();
        // Nothing has been lost yet: the title is read from the dialog straight after the level
        // starts, so the wording has to be set up with the level and not at the moment of failure.
        Assert.Equal("RACE LOST", TitleOf(hud.LevelFail!));
        Assert.Equal("TIME", LabelOf(hud.LevelEmimies!));
        CloseObjective(game);
        game.Advance(3);
        hud.ShowLevelCompleteAfterPickup();
        // The value is filled in some time after the call, so the wait watches for a text eight
        // characters long. The exact time is compared afterwards.
        Assert.True(game.AdvanceUntil(() => hud.LevelEmimies!.text.Length == 8, 10), "the results never showed the time");
        Assert.Equal(LevelResults.RaceTimeText(hud.timeDuration), hud.LevelEmimies!.text);
        Assert.False(hud.resultStars[0]!.transform.parent!.gameObject.activeInHierarchy, "a stars row where none are counted");

        game.StartLevel(GameModes.Arena.Id, 1);
        // Starting another level brings another hud, and the one fetched for the mud race no
        // longer describes what is on screen.
        hud = Hud();
        Assert.Equal("WRECKED!", TitleOf(hud.LevelFail!));
        Assert.Equal("DESTROYED", LabelOf(hud.LevelEmimies!));
        // The arena's results haven't been opened, so the row's own flag is read.
        // activeInHierarchy would also depend on the parents above it.
        Assert.True(hud.resultStars[0]!.transform.parent!.gameObject.activeSelf);
    }

    /// <summary>
    /// Find looks at direct children, so the title has to sit at Panel/Title under the dialog.
    /// Renaming either object breaks the lookup with a null reference.
    /// </summary>
    private static string TitleOf(GameObject dialog) => dialog.transform.Find("Panel")!.Find("Title")!.GetComponent<Wreckyard.Engine.UI.Text>()!.text;

    /// <summary>
    /// The label is a sibling of the value: the search goes up to the shared parent and down again
    /// to the child named "Label".
    /// </summary>
    private static string LabelOf(Wreckyard.Engine.UI.Text value) => value.transform.parent!.Find("Label")!.GetComponent<Wreckyard.Engine.UI.Text>()!.text;
}
