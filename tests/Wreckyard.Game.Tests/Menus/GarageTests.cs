/*
 * Works the car garage through the real menu: a test opens the menu, OpenGarage clicks on to a
 * level card, and clicks, keys, pad or pointer do the rest. Results are read from what is on
 * screen, from the fields of CarSelectionScript and from PlayerPrefs, which carries coins, owned
 * cars, the selected car and paint between menu and level. LockedControls reduces the garage's
 * controls to a row of flags for comparison with Locked or Unlocked. Much of the behaviour is
 * timed, so game time has to be advanced before a result is checked.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.Menus.MenuSteps;


namespace Wreckyard.Game.Tests.Menus;

/// <summary>The garage of the real menu: browsing, buying, trying, painting, and the level it starts.</summary>
public sealed class GarageTests
{
    /// <summary>
    /// The menu must already be open. Throwing here when there is no garage puts the failure at the
    /// level card and not at a later null.
    /// </summary>
    private static CarSelectionScript OpenGarage(GameHarness game, int level = 1)
    {
        OpenArenaLevels(game);
        game.Click("Level_0_" + level);
        return CarSelectionScript.instance ?? throw new InvalidOperationException("the level card opened no garage");
    }

    /// <summary>
    /// The order of these names is the order of the flags in Locked and Unlocked, so a change here
    /// must be made in both of them too.
    /// </summary>
    private static bool[] LockedControls() =>
        new[] { "unlockdialog", "UnlockThisCarButton", "lockObject", "tryThisTruckButton", "Prices", "goButton", "CustomizeButton" }
            .Select(Shown).ToArray();

    /// <summary>
    /// A car not owned shows its price, the lock and the buy and try buttons, and hides GO and
    /// painting. An owned car shows exactly the opposite.
    /// </summary>
    private static readonly bool[] Locked = { true, true, true, true, true, false, false };
    private static readonly bool[] Unlocked = { false, false, false, false, false, true, true };

    [Fact]
    public void Browsing_shows_one_car_at_a_time_with_its_price_and_stats_and_stops_at_both_ends()
    {
        using var game = GameHarness.Start();
        Open(game);
        var garage = OpenGarage(game);

        Assert.Equal(15, garage.CarCount);
        // With nothing stored the garage opens on car 0, which counts as owned without a purchase,
        // and there is no car to its left.
        Assert.Equal(0, garage.Body_no);
        Assert.Equal(Unlocked, LockedControls());
        Assert.False(Shown("left_button"));
        Assert.Equal("4500", TextOf("CoinBalance"));
        // Car 0's acceleration fill is 0.4 of a bar worth 120; the figure, a whole number, types itself in.
        Assert.Equal(48f, garage.acvalue, 3);
        Assert.True(game.AdvanceUntil(() => TextOf("ACCELERATIONFigure") == "48", maxSeconds: 3));

        // The arrow key and the button move by the same single step, so one press and two clicks
        // lead from car 0 to car 3.
        game.KeyDown(KeyCode.RightArrow); game.KeyUp(KeyCode.RightArrow);
        game.Click("rightbutton");
        game.Click("rightbutton");
        Assert.Equal(3, garage.Body_no);
        Assert.Equal(Locked, LockedControls());
        Assert.Equal("7500", TextOf("PriceText"));
        Assert.Single(garage.CarContainer!.GetComponentsInChildren<Wreckyard.Game.Vehicle>()); // only the shown car is active

        // Eleven of these moves reach car 14, the last of 15. The other three must change nothing.
        for (int i = 0; i < 14; i++) garage.moveRight();
        Assert.Equal(14, garage.Body_no);
        Assert.False(Shown("rightbutton"));
        Assert.True(Shown("left_button"));

        // Back to the levels and in again: the garage opens on the stored car (the one GO last started in), whatever was shown.
        PlayerPrefs.SetInt("CarLock5", 1);
        // Both entries are needed: a selected car is reopened only if its CarLock entry marks it
        // as owned, as the case of car 7 below shows.
        PlayerPrefs.SetInt("SelectedCarNo", 5);
        game.KeyDown(KeyCode.Escape); game.KeyUp(KeyCode.Escape);
        Assert.False(garage.CarSelectionCanvas!.activeInHierarchy);
        game.Advance(2.5);
        game.Click("Level_0_1");
        Assert.Equal(5, garage.Body_no);
        Assert.Equal(Unlocked, LockedControls()); // GO starts in it at once

        // A stored car that is not owned (a try-out's) is not offered as the player's own: car 0 is.
        PlayerPrefs.SetInt("SelectedCarNo", 7);
        game.KeyDown(KeyCode.Escape); game.KeyUp(KeyCode.Escape);
        game.Advance(2.5);
        game.Click("Level_0_1");
        Assert.Equal(0, garage.Body_no);
    }

    [Theory]
    [InlineData(7500, true, 0)]
    [InlineData(7499, false, 7499)]
    public void Buying_a_car_takes_its_price_only_when_the_balance_covers_it(int balance, bool bought, int left)
    {
        // Car 3 costs 7500. A balance of 7500 buys it and leaves 0, while 7499 is one coin short
        // and stays untouched.
        using var game = GameHarness.Start();
        // Stored before the menu opens, so that the menu and the garage start from this balance.
        PlayerPrefs.SetInt("Coins", balance);
        Open(game);
        var garage = OpenGarage(game);
        for (int i = 0; i < 3; i++) game.Click("rightbutton");

        game.Click("UnlockThisCarButton");
        Assert.Equal(bought ? 1 : 0, PlayerPrefs.GetInt("CarLock3", 0));
        // The default of -1 tells a missing entry from a balance that is really 0.
        Assert.Equal(left, PlayerPrefs.GetInt("Coins", -1));
        Assert.Equal(bought ? Unlocked : Locked, LockedControls());
        Assert.Equal(bought, Shown("partyPoppers"));
        Assert.Equal(!bought, Shown("enough_coinsDialoge"));
        Assert.Equal(left.ToString(), TextOf("CoinBalance"));
        // Whichever of the two notices came up must be gone by itself after 3.1 s, and the garage
        // must still be on the same car.
        game.Advance(3.1);
        Assert.False(Shown("partyPoppers") || Shown("enough_coinsDialoge"));
        Assert.Equal(3, garage.currentCar);
    }

    [Fact]
    public void Trying_a_car_pays_only_for_a_whole_video_and_drives_it_for_one_level_without_buying_it()
    {
        using var game = GameHarness.Start();
        Open(game);
        OpenGarage(game);
        for (int i = 0; i < 5; i++) game.Click("rightbutton");

        game.Click("tryThisTruckButton");
        // A video closed early must leave no try-out behind and must not leave the menu.
        game.Ads.CloseRewardedEarly();
        game.Step(2);
        Assert.Equal(0, PlayerPrefs.GetInt("TryFreeTruck", 0));
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);

        game.Click("tryThisTruckButton");
        game.Ads.CompleteRewarded();
        // The try-out is recorded by making car 5 both the try-out and the selected car, while its
        // CarLock entry stays 0, so it is not owned.
        Assert.Equal((5, 5, 0), (PlayerPrefs.GetInt("TryFreeTruck", 0), PlayerPrefs.GetInt("SelectedCarNo", 0), PlayerPrefs.GetInt("CarLock5", 0)));
        // No click on GO comes before this: the finished video starts the level by itself.
        Assert.True(game.AdvanceUntil(() => LevelLoader.instance?.PlayerCar is not null, maxSeconds: 30));
        Assert.Equal(5, LevelLoader.instance!.vehicle);
        // The default of -1 shows that the entry was set back to 0 and not merely removed.
        Assert.Equal(0, PlayerPrefs.GetInt("TryFreeTruck", -1)); // used up by this level
        Assert.Equal(0, PlayerPrefs.GetInt("CarLock5", 0));
    }

    [Fact]
    public void The_coins_video_pays_the_garage_and_the_menu_together()
    {
        using var game = GameHarness.Start();
        Open(game);
        OpenGarage(game);
        game.Click("GarageCoinsVideo");
        game.Ads.CompleteRewarded();
        game.Step();
        // One finished video adds two sums to the starting 4500, the garage's and the menu's.
        // Neither may overwrite the other, and the label must show the same total as the store.
        Assert.Equal(4500 + CarSelectionScript.VideoCoins + MainMenuScript.VideoCoins, PlayerPrefs.GetInt("Coins", 0));
        Assert.Equal((4500 + CarSelectionScript.VideoCoins + MainMenuScript.VideoCoins).ToString(), TextOf("CoinBalance"));
    }

    // Touch points as offsets across the picker's square, which is 520 screen pixels at 1920 × 1080.
    [Theory]
    [InlineData(0.45f, 0f, 0f)]
    [InlineData(0f, 0.45f, 0.25f)]
    [InlineData(-0.45f, 0f, 0.5f)]
    [InlineData(0f, -0.45f, 0.75f)]
    public void A_touch_on_the_ring_sets_the_hue_by_its_angle(float px, float py, float hue)
    {
        using var game = GameHarness.Start();
        Open(game);
        OpenGarage(game);
        game.Click("CustomizeButton");
        var picker = GameObject.Find("ColorPicker")!.GetComponent<ColorPicker>()!;
        var centre = game.ScreenPointOf("ColorPicker");
        // An offset of 0.45 is 234 pixels from the centre, which lies on the ring. Hue is the
        // angle from the right, counter-clockwise, as part of a full turn: straight up is 90 of
        // 360 degrees, or 0.25.
        game.PointerMove(centre + new Vector2(px, py) * 520f);
        Press(game, true);
        Assert.Equal(ColorPicker.PointerDownLocation.HueCircle, picker.pointerDownLocation);
        Assert.Equal(hue, picker.h, 2);
        Press(game, false);
        // Letting go must clear the grabbed part, or the next pointer movement would still count
        // as a drag.
        Assert.Equal(ColorPicker.PointerDownLocation.Outside, picker.pointerDownLocation);
    }

    [Fact]
    public void The_square_pins_saturation_and_value_at_its_edges_and_a_drag_from_the_ring_keeps_turning_the_hue()
    {
        using var game = GameHarness.Start();
        Open(game);
        OpenGarage(game);
        game.Click("CustomizeButton");
        var picker = GameObject.Find("ColorPicker")!.GetComponent<ColorPicker>()!;
        var centre = game.ScreenPointOf("ColorPicker");

        // 130 pixels right and down is the lower right corner of the inner square, where
        // saturation is full and value is 0.
        game.PointerMove(centre + new Vector2(0.25f, -0.25f) * 520f);
        Press(game, true);
        Assert.Equal((ColorPicker.PointerDownLocation.SVSquare, 1f, 0f), (picker.pointerDownLocation, picker.s, picker.v));
        // Now the pointer is well past that corner. The drag began in the square, so it still sets
        // saturation and value, held at 1 and 0.
        game.PointerMove(centre + new Vector2(0.4f, -0.4f) * 520f);
        Assert.Equal((1f, 0f), (picker.s, picker.v));
        Press(game, false);

        game.PointerMove(centre + new Vector2(0.45f, 0f) * 520f);
        Press(game, true);
        game.PointerMove(centre + new Vector2(0f, 0.1f) * 520f); // into the square, still turning the hue
        // Only the direction from the centre counts: 52 pixels straight up is a quarter turn,
        // although the point lies inside the square.
        Assert.Equal(0.25f, picker.h, 2);
        Press(game, false);
    }

    /// <summary>
    /// Steps one frame after changing the button so that the game reacts before the next check. The
    /// press lands where the pointer already is, so move the pointer first.
    /// </summary>
    private static void Press(GameHarness game, bool down)
    {
        InputFeed.PointerButton(0, down);
        game.Step();
    }

    [Fact]
    public void A_long_drag_fades_the_controls_and_orbits_no_faster_than_its_cap_but_not_while_painting()
    {
        using var game = GameHarness.Start();
        Open(game);
        var garage = OpenGarage(game);
        var scroller = garage.CarSelectionStuff!.GetComponent<GarageScroller>()!;
        var group = garage.CarSelectionCanvas!.GetComponent<CanvasGroup>()!;
        var pivot = scroller.targetCamera!.transform.parent!;

        // Left alone it drifts slowly.
        game.Advance(2);
        Assert.Equal(scroller.cameraRotateSpeed * 0.01f, scroller.x, 3);

        var centre = new Vector2(960, 540);
        game.PointerMove(centre);
        Press(game, true);
        // Moves 400 pixels at a time, 24000 in all, far more than a hand would, so that the orbit
        // step runs into its cap.
        for (int i = 0; i < 60; i++) game.PointerMove(centre += new Vector2(400f, 0f));
        Assert.True(scroller.x <= 2f * scroller.cameraRotateSpeed + 1e-3f);
        // The cap alone would also hold for a camera that stands still, so a lower bound is
        // checked as well.
        Assert.True(scroller.x > 1f, $"a fast drag should orbit (step {scroller.x})");
        // While the button stays down the controls fade out and the view narrows. After release
        // they have 0.8 s to come back.
        game.Advance(0.7);
        Assert.True(group.alpha < 0.05f, $"controls still at alpha {group.alpha}");
        Assert.True(scroller.targetCamera.fieldOfView < 59f);
        Press(game, false);
        game.Advance(0.8);
        Assert.True(group.alpha > 0.95f);

        // A finger on the colour picker holds the camera still.
        game.Click("CustomizeButton");
        game.PointerMove(game.ScreenPointOf("ColorPicker"));
        Press(game, true);
        // Read after the press, so that any drift up to then does not count. The ten moves below
        // stay within 45 pixels of the picker's centre.
        float heading = pivot.eulerAngles.y;
        for (int i = 0; i < 10; i++) game.PointerMove(game.ScreenPointOf("ColorPicker") + new Vector2(i * 5f, 0f));
        Assert.Equal(heading, pivot.eulerAngles.y, 3);
        Press(game, false);
    }

    [Fact]
    public void Every_label_of_the_menu_and_the_garage_has_room_for_a_line_of_its_text()
    {
        // A box shorter than one line of its font shows nothing at all: the garage's stat names once vanished so.
        using var game = GameHarness.Start();
        Open(game);
        OpenGarage(game);
        // Inactive labels are included, since many panels start hidden. Empty texts, texts that
        // may overflow and texts that shrink to fit are left out, because a low box does not make
        // those vanish. The rest need font line height times line spacing, with 0.01 allowed for
        // rounding.
        var cramped = Object.FindObjectsOfType<Text>(includeInactive: true)
            .Where(t => t.text.Length > 0 && t.verticalOverflow == VerticalWrapMode.Truncate && !t.resizeTextForBestFit)
            .Where(t => TextMetrics.Measurer.LineHeight(t.fontSize) * t.lineSpacing > t.rectTransform.rect.height + 0.01f)
            .Select(t => $"{t.name} '{t.text}'");
        Assert.Empty(cramped);
    }

    [Fact]
    public void Each_car_shown_drops_onto_the_turntable()
    {
        using var game = GameHarness.Start();
        Open(game);
        var garage = OpenGarage(game);
        for (int i = 0; i < 2; i++)
        {
            garage.moveRight();
            // The container holds the cars in the order of their numbers, so Body_no is also the
            // child index.
            var car = garage.CarContainer!.transform.GetChild(garage.Body_no);
            var drop = car.GetComponent<TweenManager3D>()!;
            Assert.True(drop.startY > drop.endY);
            // One frame in, the car must still be clearly above its resting height. A car placed
            // there at once would pass the final check but fail this one.
            game.Step();
            Assert.True(car.localPosition.y > drop.endY + 0.1f, "the car starts above the turntable");
            game.Advance(drop.duration + 0.1);
            Assert.Equal(drop.endY, car.localPosition.y, 3);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void Figures_are_whole_numbers_that_fit_and_the_price_bar_and_the_hints_keep_clear(int width, int height)
    {
        // Two of the sizes are 16:9 and the third is 5:4, where the layout has much less width for
        // its height.
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = width, ScreenHeight = height });
        Open(game);
        var garage = OpenGarage(game);
        var figures = new[] { garage.accText!, garage.healthText!, garage.speedText! };
        // Goes through the whole range of cars, since a figure that fits for one car may be too
        // wide for another.
        for (int car = 0; car < garage.CarCount; car++)
        {
            while (garage.Body_no < car) garage.moveRight();
            var values = new[] { garage.acvalue, garage.healthvalue, garage.speedvalue };
            for (int i = 0; i < 3; i++)
            {
                string figure = CarSelectionScript.Figure(values[i]);
                // Halves round away from zero, so 48.5 gives 49, where the default rounding of
                // Math.Round would give 48. The invariant culture keeps the digits independent of
                // the machine's settings.
                Assert.Equal(((int)Math.Round(values[i], MidpointRounding.AwayFromZero)).ToString(System.Globalization.CultureInfo.InvariantCulture), figure);
                figures[i].text = figure; // the whole figure, as it stands once typed
                Assert.True(figures[i].preferredWidth <= figures[i].rectTransform.rect.width, $"car {car}: '{figure}' is cut at {width}x{height}");
            }
        }

        while (garage.Body_no > 3) garage.moveLeft();
        // The loop over the cars ended on the last one. Car 3 is not owned here, so the price bar
        // is up and can be measured.
        Assert.True(Shown("unlockdialog"));
        Assert.False(WorldRect("unlockdialog").Overlaps(WorldRect("StatsPanel")), $"the price bar runs over the stats at {width}x{height}");
        Assert.True(WorldRect("unlockdialog").xMax <= width && WorldRect("unlockdialog").yMin >= 0);
        string[] bar = { "Prices", "UnlockThisCarButton", "tryThisTruckButton" };
        // Starting j after i compares each pair once and never an element with itself.
        for (int i = 0; i < bar.Length; i++)
            for (int j = i + 1; j < bar.Length; j++)
                Assert.False(WorldRect(bar[i]).Overlaps(WorldRect(bar[j])), $"{bar[i]} overlaps {bar[j]} at {width}x{height}");
        var price = GameObject.Find("PriceText")!.GetComponent<Text>()!;
        Assert.True(price.preferredWidth <= price.rectTransform.rect.width, $"the price '{price.text}' is cut");

        // Through two turns of the hints: never two over each other, never one over a button or the title.
        string[] others = { "GarageBack", "GarageHome", "GarageTitle", "EarnedCoins", "GarageCoinsVideo", "lockObject", "left_button", "rightbutton" };
        var tips = GameObject.Find("GarageTips")!.GetComponent<CarouselTweener>()!.carouselObjects;
        for (int frame = 0; frame < 5 * 60; frame++)
        {
            game.Step();
            // The hints move, so their places are measured again after every frame. Hidden ones
            // are left out because they cannot cover anything.
            var up = tips.Where(t => t.gameObject.activeInHierarchy).Select(t => WorldRect(t.gameObject)).ToList();
            for (int i = 0; i < up.Count; i++)
            {
                for (int j = i + 1; j < up.Count; j++) Assert.False(up[i].Overlaps(up[j]), $"two hints overlap at {width}x{height}");
                foreach (var other in others) Assert.False(up[i].Overlaps(WorldRect(other)), $"a hint runs over {other} at {width}x{height}");
            }
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void The_loading_word_after_GO_stands_whole_beside_the_large_banner(int width, int height)
    {
        // Ads are switched on for this test because the banner is what the loading word has to
        // avoid.
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = width, ScreenHeight = height, ShowAds = true });
        Open(game);
        OpenGarage(game);
        game.Click("goButton");
        game.Step(2);

        // The large banner is told from others of the same name by its AdTitle child.
        // Assert.Single then fails if there is none or more than one.
        var banners = Object.FindObjectsOfType<RectTransform>().Where(t => t.name == "AdBanner" && t.Find("AdTitle") is not null && t.gameObject.activeInHierarchy).ToList();
        var large = WorldRect(Assert.Single(banners).gameObject);
        var word = GameObject.Find("LoadingText")!.GetComponent<Text>()!;
        Assert.True(word.isActiveAndEnabled);
        var box = WorldRect(word.gameObject);
        Assert.False(box.Overlaps(large), $"LOADING... {box} lies under the large banner {large} at {width}x{height}");
        Assert.True(box.xMin >= 0 && box.xMax <= width, $"LOADING... runs off the screen at {width}x{height}");
        // A box can be on the screen and still be too narrow for its text, so the drawn width is
        // measured separately and held against the box.
        float drawn = TextMetrics.Measurer.MeasureWidth(word.text, word.cachedFontSize, word.fontStyle);
        Assert.True(drawn <= word.rectTransform.rect.width, $"LOADING... is cut at {width}x{height}");
    }

    /// <summary>
    /// Finds hidden objects too, so an element can be measured whether or not it is showing.
    /// </summary>
    private static Rect WorldRect(string name) => WorldRect(GameObject.Find(name, includeInactive: true)!);

    private static Rect WorldRect(GameObject go)
    {
        // GetWorldCorners starts at the bottom left and goes clockwise, so entries 0 and 2 are
        // opposite corners. They describe the whole box only while it is not rotated.
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
    }

    [Fact]
    public void The_hints_take_turns_sliding_in_from_the_left_to_the_middle_and_out_to_the_right()
    {
        using var game = GameHarness.Start();
        Open(game);
        OpenGarage(game);
        var carousel = GameObject.Find("GarageTips")!.GetComponent<CarouselTweener>()!;
        var panels = carousel.carouselObjects;
        float Left() => carousel.leftMostTransform!.anchoredPosition.x;
        float Middle() => carousel.middleTransform!.anchoredPosition.x;
        float Right() => carousel.rightMostTransform!.anchoredPosition.x;
        Assert.True(Left() < Middle() && Middle() < Right());

        // Inside this test the name hides the Shown check used elsewhere: this one lists the
        // indexes of the active hints.
        int[] Shown() => Enumerable.Range(0, panels.Count).Where(i => panels[i].gameObject.activeInHierarchy).ToArray();
        game.Advance(1);
        Assert.Equal(new[] { 0 }, Shown());
        Assert.Equal(Middle(), panels[0].anchoredPosition.x, 1);
        // Each turn takes 2 s, checked once during the slide and once at rest. Ending with 0 shows
        // that the row starts again after the last hint.
        foreach (int next in new[] { 1, 2, 0 })
        {
            game.Advance(1.25); // half-way through the slide: the old one going right, the new one coming in
            Assert.Contains(next, Shown());
            Assert.True(panels[next].anchoredPosition.x < Middle());
            game.Advance(0.75);
            Assert.Equal(new[] { next }, Shown());
            Assert.Equal(Middle(), panels[next].anchoredPosition.x, 1);
        }
    }

    [Fact]
    public void A_gamepad_browses_orbits_zooms_goes_back_and_starts_the_level()
    {
        using var game = GameHarness.Start();
        Open(game);
        var garage = OpenGarage(game);
        var scroller = garage.CarSelectionStuff!.GetComponent<GarageScroller>()!;
        var cam = scroller.targetCamera!.transform;

        game.PadPress(11); // d-pad right
        game.PadPress(11);
        game.PadPress(13); // d-pad left
        // Two steps right and one left from car 0 end on car 1.
        Assert.Equal(1, garage.Body_no);

        float heading = cam.parent!.eulerAngles.y, distance = cam.localPosition.magnitude;
        // Holds the right stick fully to the right and the right trigger down for one second. The
        // neutral state afterwards is needed because the pad would otherwise stay held during the
        // later steps.
        game.Pad(new GamepadState(true, default, new Vector2(1f, 0f), 0f, 1f, 0u));
        game.Advance(1);
        game.Pad(new GamepadState(true, default, default, 0f, 0f, 0u));
        // DeltaAngle takes the shortest way round, so a heading that passes from 355 to 5 degrees
        // counts as 10 and not 350.
        Assert.True(Mathf.Abs(Mathf.DeltaAngle(heading, cam.parent.eulerAngles.y)) > 10f, "the right stick should orbit");
        // The camera hangs from a pivot, so the length of its local position is its distance from
        // that pivot.
        Assert.True(cam.localPosition.magnitude < distance - 1f, "the right trigger should bring the camera nearer");

        game.PadPress(1); // B: back to the level cards
        Assert.False(garage.CarSelectionCanvas!.activeInHierarchy);
        game.Advance(2.5);
        game.Click("Level_0_1");
        game.PadPress(0); // A: car 0 is owned, so it starts
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == "GamePlay", maxSeconds: 30));
    }

    [Fact]
    public void A_paint_that_is_stored_survives_a_restart_and_a_garbage_one_falls_back_with_a_log_line()
    {
        // Both games below use this directory, which makes the second one a restart of the first.
        // The random part of the name keeps parallel or earlier runs out of it.
        string dir = Path.Combine(Path.GetTempPath(), "wy-paint-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = dir }))
            {
                Open(game);
                var garage = OpenGarage(game);
                var before = garage.currentVehicleMaterial!.color;
                game.Click("CustomizeButton");
                game.Step(2);
                // Opening the panel wakes the picker on pure red: the car keeps its paint and nothing is kept.
                Assert.Equal(before, garage.currentVehicleMaterial.color);
                Assert.Equal("", PlayerPrefs.GetString("CarPaint0", ""));
                var picker = GameObject.Find("ColorPicker")!.GetComponent<ColorPicker>()!;
                // Setting the colour has the same effect as choosing it by hand: it is stored as a
                // hex text under the car's number and put on the car shown.
                picker.color = new Color(0f, 0f, 1f, 1f);
                Assert.Equal("#0000FF", PlayerPrefs.GetString("CarPaint0", ""));
                Assert.Equal(new Color(0f, 0f, 1f, 1f), garage.currentVehicleMaterial!.color);
                // A text that is no colour, left for car 1 so that the second game has to cope
                // with it.
                PlayerPrefs.SetString("CarPaint1", "blue-ish");
            }
            using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = dir }))
            {
                // The turntable shows the stored paint, as the level will.
                Open(game);
                var garage = OpenGarage(game);
                Assert.Equal(new Color(0f, 0f, 1f, 1f), garage.currentVehicleMaterial!.color);
                // The level is started directly, so the paint on its car must come from the store
                // and not from a choice made in this garage.
                game.StartLevel(mode: 0, level: 1);
                Assert.True(game.AdvanceUntil(() => LevelLoader.instance?.PlayerCar is not null));
                Assert.Equal(new Color(0f, 0f, 1f, 1f), PaintOf(LevelLoader.instance!.PlayerCar!));
                Assert.False(CarPaint.TryRead(1, out _));
                // The log line must name the rejected text as well as say what is used in its
                // place.
                Assert.Contains(game.Log, l => l.Contains("blue-ish") && l.Contains("own paint"));
            }
        }
        finally
        {
            // A file still held open must not fail the test or hide an earlier failure, so the
            // directory may be left behind.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Needs a car that carries a Vehicle with its material set. Without either, the test stops
    /// here with an exception.
    /// </summary>
    private static Color PaintOf(GameObject car) => car.GetComponent<Wreckyard.Game.Vehicle>()!.vehicleMaterial!.color;

    [Fact]
    public void A_fresh_install_buys_car_3_paints_it_blue_and_drives_it_blue_in_arena_level_1()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("Coins", 10000);
        Open(game);
        OpenGarage(game);
        for (int i = 0; i < 3; i++) game.Click("rightbutton");
        game.Click("UnlockThisCarButton");
        game.Click("CustomizeButton");
        GameObject.Find("ColorPicker")!.GetComponent<ColorPicker>()!.color = new Color(0.1f, 0.2f, 0.9f, 1f);
        game.Click("DoneCustomize");
        game.Click("goButton");

        // LevelLoader.instance can still be null while the level loads, hence the null check
        // inside the wait.
        Assert.True(game.AdvanceUntil(() => LevelLoader.instance?.PlayerCar is not null, maxSeconds: 30));
        Assert.Equal(3, LevelLoader.instance!.vehicle);
        var paint = PaintOf(LevelLoader.instance.PlayerCar!);
        // Hex paint keeps 8 bits a channel, so 0.1 comes back as 25 or 26 of 255, about 0.098 or
        // 0.102. Rounding to two places makes both 0.1 again.
        Assert.Equal((0.1f, 0.2f, 0.9f), (MathF.Round(paint.r, 2), MathF.Round(paint.g, 2), MathF.Round(paint.b, 2)));
        Assert.Equal(10000 - 7500, PlayerPrefs.GetInt("Coins", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("CarLock3", 0));
    }
}
