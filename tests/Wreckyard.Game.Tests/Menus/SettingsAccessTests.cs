/*
 * Switches the accessibility options in the real settings page, then starts a level and checks
 * what the HUD, radar, health bars and effects do with them. Both tests follow the same path: open
 * the menu, click the access tab, then IntoLevel, so the choices are made before the level's
 * objects exist. The first test also changes settings inside the running level.
 */
using Wreckyard.Content.Props;
using Wreckyard.Content.Scenes.Gameplay;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.Menus;

/// <summary>The accessibility page of the real menu's settings, and what it changes in a level.</summary>
public sealed class SettingsAccessTests
{
    private static string Label(string button) => GameObject.Find(button)!.GetComponentInChildren<Text>()!.text;

    /// <summary>
    /// Compares by reference in the current GUI draw list, so it answers only for what that list
    /// holds at the moment of the call.
    /// </summary>
    private static bool Painted(Texture texture)
    {
        var list = GUIDrawList.Current;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].texture, texture)) return true;
        return false;
    }

    /// <summary>
    /// Waits until the HUD is enabled and the player's car exists, since the tests use both at
    /// once, and fails if that takes over 30 seconds.
    /// </summary>
    private static void IntoLevel(GameHarness game)
    {
        game.StartLevel(mode: 0, level: 1);
        Assert.True(game.AdvanceUntil(() => GamePlayHud.gph is { } h && h.isActiveAndEnabled && LevelLoader.instance?.PlayerCar is not null, maxSeconds: 30));
        game.Advance(0.5);
        CloseObjective(game);
        game.Advance(3);
    }

    [Fact]
    public void The_colour_blind_palette_repaints_the_radar_and_the_health_bars_and_large_text_grows_the_HUD()
    {
        using var game = GameHarness.Start();
        Open(game);
        game.Click("Settings");
        game.Click("SettingTabAccess");
        Assert.Equal("OFF", Label("ColourSafe"));
        game.Click("ColourSafe");
        game.Click("LargeText");
        Assert.Equal("ON", Label("ColourSafe"));
        Assert.Equal("ON", Label("LargeText"));

        IntoLevel(game);
        var hud = Hud();
        Assert.True(Painted(RadarArt.BackgroundSafe));
        Assert.False(Painted(RadarArt.Background));
        Assert.Equal(AccessibilitySettings.SafePlayer, hud.HealthBar!.GetComponent<Image>()!.color);
        // The tag is not enough, so the name picks out the fills. Assert.All passes on an empty
        // list, which is why NotEmpty comes first.
        var opponentBars = GameObject.FindGameObjectsWithTag(HealthBar3D.Tag).Where(g => g.name == "Fill").ToList();
        Assert.NotEmpty(opponentBars);
        Assert.All(opponentBars, bar => Assert.Same(HealthBar3D.FillMeshSafe, bar.GetComponent<MeshFilter>()!.sharedMesh));
        // An opponent in range shows as the palette's diamond.
        var enemy = GameObject.FindGameObjectsWithTag("Enemy").First();
        // 8 units on x and 8 on z put the opponent about 11.3 units from the car; the two steps
        // let the radar paint it there.
        enemy.transform.position = PlayerCar().transform.position + new Vector3(8f, 0f, 8f);
        game.Step(2);
        Assert.True(Painted(RadarArt.EnemyBlipSafe));
        Assert.False(Painted(RadarArt.EnemyBlip));

        // A damaged switch is reported once, not on every frame the radar paints.
        Wreckyard.Engine.Storage.PlayerPrefs.SetString(AccessibilitySettings.NoFlashesKey, "dim");
        // The palette is on already, so this leaves the choice as it was. Ten frames then give a
        // repeated report time to appear, and Single fails on a second line.
        AccessibilitySettings.Set(AccessibilitySettings.ColourSafeKey, true);
        game.Step(10);
        Assert.Single(game.Log, l => l.Contains(AccessibilitySettings.NoFlashesKey));
        Assert.False(AccessibilitySettings.NoFlashes);

        var score = hud.CurrentScore!.GetComponentsInChildren<Text>(true).First();
        int large = score.fontSize;
        AccessibilitySettings.Set(AccessibilitySettings.LargeTextKey, false);
        // The large size was read first; the same Text must shrink while the level runs, and its
        // smaller size times the factor must round back to the large one.
        Assert.Equal(large, Mathf.RoundToInt(score.fontSize * AccessibilitySettings.LargeTextFactor));
    }

    [Fact]
    public void With_flashes_off_no_button_pulses_no_boost_or_hit_flash_shows_and_a_blast_has_no_white_out()
    {
        using var game = GameHarness.Start();
        Open(game);
        game.Click("Settings");
        game.Click("SettingTabAccess");
        Assert.Equal("ON", Label("Flashes"));
        game.Click("Flashes");
        Assert.Equal("OFF", Label("Flashes"));
        game.Click("SettingClose");
        var play = GameObject.Find("Play")!.transform;
        // Looks at the scale on 60 frames in a row, because a pulsing button could pass through 1
        // on a single one.
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            Assert.Equal(1f, play.localScale.x, 4);
        }

        IntoLevel(game);
        var hud = Hud();
        PlayerCar().GetComponent<BoostEffect>()!.Boost(new GameObject("Pad"));
        Assert.False(hud.boostEffectImage!.activeSelf);
        hud.Extra_Points();
        game.Step();
        Assert.False(hud.extraPoints!.activeSelf);
        // The search includes inactive objects, and only a gate that has a flash can show that
        // activating it leaves the flash off.
        var blast = Object.FindObjectsOfType<FlashGate>(true).First(g => g.flash is not null);
        blast.gameObject.SetActive(true);
        Assert.False(blast.flash!.activeSelf);
    }
}
