/*
 * Checks the loading screen: how it builds the next scene over many frames, fills its bar, turns
 * its wheel, shows its tips and hands over. A test puts the wanted scene in Constant.CurrentScene,
 * loads "Loading" and steps the harness until another scene is active. Load length is set through
 * a fixture scene whose builder takes a chosen number of steps, four to a frame unless
 * backgroundStepsPerFrame is changed. Two tests build the same content at once and in slices, then
 * compare ordered lists of the objects made.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Menus;

public sealed class LoadingTests
{
    private const string Target = "Fixture.LoadTarget";

    /// <summary>A scene that takes <paramref name="steps"/> builder steps (four a frame in the harness).</summary>
    private static void RegisterTarget(int steps)
    {
        // A test may register the name again with another length; its next load then has to use
        // the later builder.
        SceneCatalog.Register(Target, () => Build(steps));
    }

    /// <summary>
    /// Being an iterator, it does nothing until the loader asks for the first step, which is when
    /// "Arrived" is made. Progress starts at 0 and stays below 1: 40 steps give 0, 0.025 and so on
    /// up to 0.975. With 0 steps the loop yields nothing and the division is not reached.
    /// </summary>
    private static IEnumerable<float> Build(int steps)
    {
        _ = new GameObject("Arrived");
        for (int i = 0; i < steps; i++) yield return i / (float)steps;
    }

    private static string Active => SceneManager.GetActiveScene().name;

    /// <summary>Runs the loading screen until it hands over; answers the bar's last fill and whether it was hidden.</summary>
    private static (float fill, bool hidden) LoadThrough(GameHarness game, string scene)
    {
        Constant.CurrentScene = scene;
        game.LoadScene("Loading");
        var bar = game.Find("LoadingBar")!;
        var image = bar.GetComponent<Image>()!;
        float fill = 0f;
        bool hidden = false;
        while (Active == "Loading")
        {
            // Read before the step, since that step may switch scenes; the values returned are
            // therefore those of the last frame the loading screen was up.
            fill = image.fillAmount;
            hidden = !bar.activeSelf;
            game.Step();
        }
        return (fill, hidden);
    }

    /// <summary>Every object of the scene in play with its components, in the order they were made.</summary>
    private static List<string> Made()
    {
        var made = new List<string>();
        foreach (var t in Object.FindObjectsOfType<Transform>(includeInactive: true))
        {
            // The search reaches objects outside the active scene as well, and those would upset
            // the comparison.
            if (t.gameObject.scene.name != Active) continue;
            var path = t.name;
            // Puts each parent's name in front, up to the root, so that equal names under
            // different parents stay apart: Panel/Row/Icon against Panel/Icon.
            for (var p = t.parent; p is not null; p = p.parent) path = p.name + "/" + path;
            var parts = t.gameObject.GetComponents<Component>().Select(c => c.GetType().Name);
            made.Add($"{path} [{string.Join(",", parts)}]{(t.gameObject.activeSelf ? "" : " off")}");
        }
        return made;
    }

    /// <summary>
    /// Order of creation is part of the comparison, so slicing the build may neither lose, double
    /// nor reorder an object. Both lists are taken two frames after the menu is up, to compare them
    /// at the same age.
    /// </summary>
    [Fact]
    public void The_menu_built_a_step_a_frame_behind_the_loading_screen_is_the_menu_built_at_once()
    {
        using var game = GameHarness.Start();
        game.LoadScene(Constant.HomeScreen);
        game.Step(2);
        var atOnce = Made();
        // Keeps the final comparison from passing on two nearly empty lists.
        Assert.True(atOnce.Count > 500, $"the menu has {atOnce.Count} objects");

        SceneManager.backgroundStepsPerFrame = 1;
        int frames = 0;
        Constant.CurrentScene = Constant.HomeScreen;
        game.LoadScene("Loading");
        while (Active == "Loading" && frames < 600) { game.Step(); frames++; }
        game.Step(2);
        Assert.Equal(Constant.HomeScreen, Active);
        // Proves that the build really was spread over frames; finished in a few, it would compare
        // one quick build with another.
        Assert.True(frames > 40, $"built in {frames} frames");
        Assert.Equal(atOnce, Made());
    }

    /// <summary>The level's objects with their components, in the order they were made.</summary>
    private static List<string> LevelMade()
    {
        var made = new List<string>();
        // Limited to the tree under the level object, with world positions added, so a part made
        // in the right order but put in the wrong place is caught as well.
        var level = LevelLoader.instance!.levelObject!;
        foreach (var t in level.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            var parts = t.gameObject.GetComponents<Component>().Select(c => c.GetType().Name);
            made.Add($"{t.name} [{string.Join(",", parts)}]{(t.gameObject.activeSelf ? "" : " off")} {t.position}");
        }
        return made;
    }

    /// <summary>
    /// The first build loads the gameplay scene directly, the second goes through StartLevel with
    /// one background step a frame. Mode and level are set before loadGameplayScene, whose outcome
    /// is read from Constant.CurrentScene.
    /// </summary>
    [Fact]
    public void An_arena_level_made_a_part_a_frame_with_its_scene_is_the_level_made_at_once()
    {
        const int level = 13;
        using var game = GameHarness.Start();
        LevelEntry.LoadStoredProgress();
        Constant.modeID = GameModes.Arena.Id;
        Constant.Selected_Level = level;
        LevelEntry.loadGameplayScene();
        game.LoadScene(Constant.CurrentScene);
        var atOnce = LevelMade();
        Assert.True(atOnce.Count > 100, $"the level has {atOnce.Count} objects");

        SceneManager.backgroundStepsPerFrame = 1;
        game.StartLevel(GameModes.Arena.Id, level);
        Assert.Equal(atOnce, LevelMade());
    }

    [Fact]
    public void A_fast_load_switches_with_the_bar_part_filled_and_a_slow_one_hides_the_full_bar()
    {
        using var game = GameHarness.Start();
        RegisterTarget(steps: 40); // ten frames
        var (fill, hidden) = LoadThrough(game, Target);
        Assert.Equal(Target, Active);
        Assert.NotNull(game.Find("Arrived"));
        // By the last of the ten frames most of the 40 steps are done, yet the bar is at most a
        // tenth full: its fill does not follow the build's own progress.
        Assert.InRange(fill, 0.01f, 0.1f);
        Assert.False(hidden);

        // 4 steps a frame * 60 frames * 6 s = 1440 steps.
        RegisterTarget(steps: 4 * 60 * 6); // six seconds of frames
        (fill, hidden) = LoadThrough(game, Target);
        Assert.Equal(Target, Active);
        Assert.True(hidden);
        Assert.Equal(1f, fill);
    }

    [Fact]
    public void The_loading_wheel_turns_a_frame_a_frame_even_while_the_time_scale_is_0()
    {
        using var game = GameHarness.Start();
        RegisterTarget(steps: 4 * 60 * 6);
        Constant.CurrentScene = Target;
        game.LoadScene("Loading");
        game.Step();
        var wheel = game.Find("LoadingWheel")!;
        var cycle = wheel.GetComponent<SpriteAnimationManager>()!;
        var image = wheel.GetComponent<Image>()!;
        // With a single picture, neighbouring frames could not differ and the checks below would
        // mean nothing.
        Assert.True(cycle.sprites.Count > 1);

        Time.timeScale = 0f; // a level left from its pause, the clock still stopped
        var seen = new List<string>();
        // Two full rounds are recorded: neighbours must differ, one round must hold every picture,
        // and the second must repeat the first. Three pictures could give B C A B C A.
        for (int i = 0; i < 2 * cycle.sprites.Count; i++)
        {
            game.Step();
            seen.Add(image.sprite!.name);
        }
        for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
        Assert.Equal(cycle.sprites.Count, seen.Distinct().Count()); // round and round, every picture
        Assert.Equal(seen.Take(cycle.sprites.Count), seen.Skip(cycle.sprites.Count));
        // The time scale is static, so it is put back to its normal value.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Tips_go_on_across_loading_screens_and_start_over_after_the_last()
    {
        using var game = GameHarness.Start();
        RegisterTarget(steps: 4 * 60 * 5); // about five seconds on the loading screen
        Constant.CurrentScene = Target;

        var shown = new List<string>();
        void Record()
        {
            var line = game.Find("LoadingTip")?.GetComponent<Text>()?.text;
            // Adds a tip when it differs from the last one recorded, so a tip that stays up for
            // many frames, or is carried over to the next screen, is listed once.
            if (line is { Length: > 0 } && (shown.Count == 0 || shown[^1] != line)) shown.Add(line);
        }
        void Load()
        {
            game.LoadScene("Loading");
            while (Active == "Loading") { Record(); game.Step(); }
        }

        Load();
        Load();
        string[] list = LoadingTips();
        // Each screen shows about two and a half tips; the tip that was up when one closed opens the next.
        Assert.Equal(new[] { list[0], list[1], list[2], list[3], list[4] }, shown.ToArray());
        // The index is static, which is how it outlives the loading scene. The first load shows
        // tips 0, 1 and 2, the second 2, 3 and 4, leaving it at 4.
        Assert.Equal(4, loadingHandler.i);

        // One past the last tip, the value that has to wrap round to the first.
        loadingHandler.i = list.Length;
        shown.Clear();
        Load();
        Assert.Equal(list[0], shown[0]);
    }

    /// <summary>
    /// Ties the wording of the tip to the constants of the rule: should their sum leave the range
    /// 1.5 to 1.6, the test fails and the text has to be looked at again.
    /// </summary>
    [Fact]
    public void The_long_jump_tip_gives_the_time_the_stunt_rule_counts()
    {
        // Off the ground for the grace, then for the long jump's own second.
        float needed = GameCarController.AirGrace + GameCarController.LongJumpSeconds;
        Assert.InRange(needed, 1.5f, 1.6f);
        var tip = Assert.Single(LoadingTips(), t => t.Contains("long jump", StringComparison.Ordinal));
        Assert.Contains("over one and a half seconds", tip);
    }

    /// <summary>
    /// Reads the tips file from the test's output folder, in file order, so the expected tips
    /// follow the content instead of being repeated here.
    /// </summary>
    private static string[] LoadingTips()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "tips.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var tips = new List<string>();
        foreach (var t in doc.RootElement.GetProperty("tips").EnumerateArray()) tips.Add(t.GetString()!);
        return tips.ToArray();
    }

    /// <summary>
    /// An empty name stands for a scene that cannot be found; the loading screen must still hand
    /// over, to the menu.
    /// </summary>
    [Fact]
    public void A_loading_screen_asked_for_a_scene_that_does_not_exist_opens_the_menu()
    {
        using var game = GameHarness.Start();
        LoadThrough(game, "");
        Assert.Equal("MainMenu", Active);
    }
}
