/*
 * Exercises the dialogs, switches and links around the main menu by clicking the real scene's
 * buttons in a harness. The harness records ads, opened addresses, analytics events, sounds and
 * notifications, and the tests compare those records with the panels on screen and with
 * PlayerPrefs. Tests about remembered answers run two harnesses one after the other on the same
 * data folder, which acts as closing and restarting the game. Several event checks compare whole
 * ordered lists, so an added, missing or renamed event fails them.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.Menus;

/// <summary>The menu's dialogs and switches on the real scene: consent, rating, settings, store, back key, banner, music.</summary>
public sealed class MenuDialogTests
{
    /// <summary>
    /// Before an answer the ads must stay uninitialised; either answer starts them, and "no" turns
    /// the requests non-personalised. The second harness then has to reach the same state from the
    /// stored answer.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_answer_starts_the_ads_and_every_later_start_uses_the_stored_answer_without_asking(bool yes)
    {
        // A fresh name for each run keeps one case from finding the answer stored by another.
        var folder = Path.Combine(Path.GetTempPath(), "wreckyard-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = folder }))
            {
                Open(game, answered: false);
                Assert.True(Shown("ConsentDialog"));
                Assert.False(GoogleAdMobController.IsInitialized);
                game.Click(yes ? "ConsentYes" : "ConsentNo");
                Assert.False(Shown("ConsentDialog"));
                game.Step(2);
                Assert.True(GoogleAdMobController.IsInitialized);
                Assert.Equal(yes, GoogleAdMobController.AdUtility!.consentStatus);
                Assert.Equal(!yes, game.Ads.Requests[^1].Request.IsNonPersonalized);
                Assert.True(Shown(Wreckyard.Content.Scenes.Rewards.DailyBonusPanel.RootName)); // either answer reveals the daily ladder
            }
            using (var again = GameHarness.Start(new HarnessOptions { DataDirectory = folder }))
            {
                // Loads the scene directly instead of through Open, whose answered argument has a
                // say in consent, so the stored answer alone decides here.
                again.LoadScene("MainMenu");
                again.Step(2);
                Assert.False(Shown("ConsentDialog"));
                Assert.True(GoogleAdMobController.IsInitialized);
                Assert.Equal(yes, GoogleAdMobController.AdUtility!.consentStatus);
            }
        }
        finally
        {
            // Runs after both harnesses are disposed. A folder that cannot be deleted is left
            // behind, so that a clean-up error does not hide the test's own result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_consent_links_open_the_privacy_policy_and_the_terms_from_the_settings()
    {
        using var game = GameHarness.Start();
        Open(game, answered: false);
        game.Click("PrivacyPolicy");
        game.Click("Terms");
        // The harness notes the addresses in the order they were asked for, so this also catches
        // two links that were swapped.
        Assert.Equal(new[] { Constant.Privacy_Policy_URL, Constant.Terms_URL }, game.Opened);
        Assert.All(game.Opened, a => Assert.StartsWith("https://", a));
    }

    /// <summary>
    /// Goes through the prompt's answers in turn: later, store page, Escape, and the star dialog
    /// closed with Escape. Later must open nothing, and Escape has to count as later in the
    /// analytics.
    /// </summary>
    [Fact]
    public void The_rate_prompt_offers_the_store_page_or_later_and_reports_each()
    {
        using var game = GameHarness.Start();
        Open(game);
        game.Click("RateUs");
        Assert.True(Shown("RatePrompt"));
        game.Click("RatePromptLater");
        Assert.False(Shown("RatePrompt"));
        Assert.Empty(game.Opened);

        game.Click("RateUs");
        game.Click("RatePromptYes");
        Assert.False(Shown("RatePrompt"));
        Assert.Equal(new[] { Constant.Store_Page_URL + "?id=" + Constant.Package_Name }, game.Opened);
        Assert.Equal(0, PlayerPrefs.GetInt("RateUs", 0)); // only the stars store a rating
        // Covers all rating events since the start: two rounds of opening the prompt and answering
        // it.
        Assert.Equal(new[] { "RateUS_Button", "RateUS_MENU_NO", "RateUS_Button", "RateUS_MENU_YES" },
            game.Analytics.Events.Where(e => e.StartsWith("RateUS", StringComparison.Ordinal)));

        // Escape answers the prompt with later, and closes the star dialog.
        game.Click("RateUs");
        game.KeyDown(KeyCode.Escape); game.Step(); game.KeyUp(KeyCode.Escape); game.Step();
        Assert.False(Shown("RatePrompt"));
        Assert.Equal("RateUS_MENU_NO", game.Analytics.Events.Last(e => e.StartsWith("RateUS", StringComparison.Ordinal)));
        game.Click("RateUs");
        game.Click("RatePromptStars");
        game.KeyDown(KeyCode.Escape); game.Step(); game.KeyUp(KeyCode.Escape); game.Step();
        Assert.False(Shown("RateUsDialog"));
    }

    /// <summary>
    /// Three and four stars lie on either side of the limit. Three thanks the player and opens
    /// nothing; four opens the store page and stores RateUs as 1.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_rating_of_four_or_more_opens_the_store_page_once_and_is_remembered(int stars, bool opens)
    {
        var folder = Path.Combine(Path.GetTempPath(), "wreckyard-rate-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = folder }))
            {
                Open(game);
                game.Click("RateUs");
                Assert.True(Shown("RatePrompt"));
                game.Click("RatePromptStars");
                Assert.False(Shown("RatePrompt"));
                Assert.True(Shown("RateUsDialog"));
                // There is nothing to submit until a star has been chosen.
                Assert.False(Shown("RateSubmit"));
                game.Click("Star" + stars);
                game.Click("RateSubmit");
                Assert.True(Shown("ThanksBox"));
                Assert.Equal(opens ? 1 : 0, game.Opened.Count);
                if (opens) Assert.Equal(Constant.Store_Page_URL + "?id=" + Constant.Package_Name, game.Opened[0]);
                Assert.Equal(opens ? 1 : 0, PlayerPrefs.GetInt("RateUs", 0));
                // After either rating the button is dead for the rest of this run.
                Assert.False(Pressable("RateUs"));
                Assert.Equal(new[] { "RateUS_Button" }, game.Analytics.Events.Where(e => e.StartsWith("RateUS", StringComparison.Ordinal)));
            }
            using (var again = GameHarness.Start(new HarnessOptions { DataDirectory = folder }))
            {
                again.LoadScene("MainMenu");
                again.Step(2);
                // Depends on the stored value alone: four stars left a 1 and keep the button off,
                // while three stored nothing, so the player can rate again after a restart.
                Assert.Equal(!opens, Pressable("RateUs"));
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The stored values read backwards: 0 means on and 1 means off, for Sound and MenuMusic alike.
    /// A profile with nothing stored therefore starts with both on.
    /// </summary>
    [Fact]
    public void The_settings_switches_show_the_stored_state_flip_it_and_report_each_press()
    {
        using var game = GameHarness.Start();
        var menu = Open(game);
        game.Click("Settings");
        Assert.True(Shown(menu.SoundON) && !Shown(menu.SoundOff) && Shown(menu.MusicON) && !Shown(menu.MusicOFF));
        Assert.True(Shown(menu.SettingBG));

        game.Click("SoundSwitch");
        // The fallback is the opposite of the expected value, here and in the next check, so a
        // switch that stored nothing at all would fail.
        Assert.Equal(1, PlayerPrefs.GetInt("Sound", 0));
        Assert.True(Shown(menu.SoundOff));
        game.Click("SoundSwitch");
        Assert.Equal(0, PlayerPrefs.GetInt("Sound", 1));

        // The channel itself is checked as well as the setting, so the switch has to stop and
        // restart the music at once, not at the next start.
        var music = SoundManager_Script._instance!.Channel(SoundManager_Script.MusicChannel);
        Assert.True(music.isPlaying);
        game.Click("MusicSwitch");
        Assert.Equal(1, PlayerPrefs.GetInt("MenuMusic", 0));
        Assert.False(music.isPlaying);
        game.Click("MusicSwitch");
        Assert.True(music.isPlaying);

        game.Click("SettingClose");
        Assert.False(Shown(menu.Setting));
        // The spellings are uneven, with colons in one music event and underscores in the other,
        // and must match exactly; reports keyed on these names would break if they were tidied.
        Assert.Equal(new[] { "Setting_Sounds_Music", "Setting_Sounds_OFF", "Setting_Sounds_ON", "Setting:Music:OFF", "Setting_Music_ON", "Setting_Closed" },
            game.Analytics.Events.Where(e => e.StartsWith("Setting", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Plays a computer without a link opener: it throws the exception .NET raises when a program
    /// to be started is not found, with error code 2.
    /// </summary>
    private sealed class NoOpener : Wreckyard.Platform.ICommandRunner
    {
        public Wreckyard.Platform.CommandResult Run(string fileName, IReadOnlyList<string> arguments, TimeSpan timeout) =>
            throw new System.ComponentModel.Win32Exception(2, "No such file or directory");

        public void Start(string fileName, IReadOnlyList<string> arguments) =>
            throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    }

    [Fact]
    public void A_link_with_no_system_opener_says_so_on_screen_and_in_the_log()
    {
        using var game = GameHarness.Start();
        var menu = Open(game);
        // Puts the real SystemOpener, on top of the failing runner, in place of the harness's
        // recorder, so the whole path from the failed start to the notice and the log line is run.
        Application.urlOpener = new Wreckyard.Platform.SystemOpener(new NoOpener()).Open;
        game.Click("MoreGames");
        game.Step();
        Assert.True(Shown(menu.notice!.gameObject) && menu.notice.text.Contains("No program on this computer opens web links"), menu.notice.text);
        // The address is part of the notice, so the player can still type it in by hand.
        Assert.Contains(Constant.More_App_URL, menu.notice.text);
        Assert.Contains(game.Log, l => l.Contains("could not open") && l.Contains(Constant.More_App_URL));
        // Half a second past the notice's time, to stay clear of the exact moment it goes.
        game.Advance(MainMenuScript.NoticeSeconds + 0.5);
        Assert.False(Shown(menu.notice.gameObject));
    }

    /// <summary>
    /// The store is entered while the button is partly grown. If the pulse took the scale of that
    /// moment as its new resting size, the range would shift, and a second visit would shift it
    /// further.
    /// </summary>
    [Fact]
    public void The_plus_button_breathes_the_same_after_a_visit_to_the_store()
    {
        using var game = GameHarness.Start();
        Open(game);
        var add = GameObject.Find("AddCoins")!.transform;
        (float min, float max) Breathing()
        {
            float lo = float.MaxValue, hi = float.MinValue;
            // 150 frames are two and a half seconds, and the smallest and largest scale seen stand
            // for the range of the breath.
            for (int i = 0; i < 150; i++)
            {
                game.Step();
                lo = Math.Min(lo, add.localScale.x);
                hi = Math.Max(hi, add.localScale.x);
            }
            return (lo, hi);
        }
        var before = Breathing();
        for (int visit = 0; visit < 2; visit++)
        {
            game.Advance(0.3); // left mid-breath
            game.Click("AddCoins");
            game.KeyDown(KeyCode.Escape); game.Step(); game.KeyUp(KeyCode.Escape); game.Step();
            var after = Breathing();
            Assert.Equal(before.min, after.min, 2);
            Assert.Equal(before.max, after.max, 2);
        }
    }

    /// <summary>
    /// Expected addresses come from the same Constant fields the menu uses, so a changed setting
    /// needs no change here.
    /// </summary>
    [Fact]
    public void The_links_open_the_addresses_of_the_settings_file()
    {
        using var game = GameHarness.Start();
        Open(game);
        game.Click("MoreGames");
        game.Click("Social");
        Assert.Equal(new[] { Constant.More_App_URL, Constant.Fb_App_URL }, game.Opened);
        Assert.Contains("MoreGames", game.Analytics.Events);
        Assert.Contains("FaceBookLink_Page", game.Analytics.Events);
    }

    /// <summary>
    /// The coins are stored as soon as the ad completes, 4500 + 1000 = 5500, but the store's label
    /// keeps the old sum until the cash animation is over.
    /// </summary>
    [Fact]
    public void The_store_video_pays_exactly_1000_onto_a_missing_balance_and_counts_it_in()
    {
        using var game = GameHarness.Start();
        var menu = Open(game);
        Assert.Equal("4500", TextOf("PlayerCoinsMainmenu"));
        game.Click("Store");
        Assert.Equal("4500", TextOf("StoreCash"));
        game.Click("StoreVideo");
        game.Ads.CompleteRewarded();
        Assert.Equal(5500, PlayerPrefs.GetInt("Coins", 0));
        Assert.True(Shown(menu.cashAnimation));
        Assert.Equal("4500", TextOf("StoreCash"));
        game.Advance(1.6);
        Assert.False(Shown(menu.cashAnimation));
        Assert.Equal("5500", TextOf("StoreCash"));

        game.Click("StoreBack");
        Assert.Equal("5500", TextOf("PlayerCoinsMainmenu"));
    }

    /// <summary>
    /// Follows the coins through their life: made in full number on the reward, nearer to the
    /// target after 1.2 s, gone after another 1.5 s. The second video shows that the burst can be
    /// played again.
    /// </summary>
    [Fact]
    public void A_store_video_sends_a_burst_of_coins_into_the_store_coin_and_none_are_left_lying_about()
    {
        using var game = GameHarness.Start();
        Open(game);
        game.Click("Store");
        var burst = GameObject.Find("CoinBurst")!.transform;
        var coin = (RectTransform)GameObject.Find("StoreCoin")!.transform;
        var corners = new Vector3[4];
        coin.GetWorldCorners(corners);
        // The middle of two opposite corners is the centre of the store's coin, wherever its pivot
        // lies.
        var target = (corners[0] + corners[2]) * 0.5f;
        // Leaves z out, since distance on the screen is what counts.
        float Distance(Transform icon) => (new Vector2(icon.position.x, icon.position.y) - new Vector2(target.x, target.y)).magnitude;

        for (int video = 0; video < 2; video++)
        {
            game.Click("StoreVideo");
            game.Ads.CompleteRewarded();
            game.Step();
            Assert.Equal(burst.GetComponent<CurrencyTweener>()!.currencyAmount, burst.childCount);
            float start = Distance(burst.GetChild(0));
            game.Advance(1.2);
            Assert.True(burst.childCount > 0, "the coins landed before the player could see them fly");
            float closest = Enumerable.Range(0, burst.childCount).Min(i => Distance(burst.GetChild(i)));
            // At least one coin must have come more than 50 px nearer: from a start of 300 px the
            // closest has to be under 250.
            Assert.True(closest < start - 50f, $"no coin flew towards the store's coin ({closest:0} px from it, from {start:0})");
            game.Advance(1.5);
            Assert.Equal(0, burst.childCount);
        }

        // Closed mid-flight, the store keeps no coins for its next showing.
        game.Click("StoreVideo");
        game.Ads.CompleteRewarded();
        // Still in flight at this point, as the 1.2 s check above shows, so the coins have to be
        // removed by closing the store and not by landing.
        game.Advance(1.1);
        game.Click("StoreBack");
        game.Click("Store");
        game.Step();
        Assert.Equal(0, burst.childCount);
    }

    /// <summary>
    /// Walks back from settings, the store and the level list. From the level list it takes one
    /// press to the modes and another to the front, and just the press after that may raise the
    /// quit dialog.
    /// </summary>
    [Fact]
    public void Escape_goes_one_panel_back_and_offers_to_quit_only_on_the_front_panel()
    {
        using var game = GameHarness.Start();
        var menu = Open(game);
        // No frame is stepped here, so the checks that follow rely on the panels having changed by
        // the time the key calls return.
        void Back() { game.KeyDown(KeyCode.Escape); game.KeyUp(KeyCode.Escape); }

        game.Click("Settings");
        Back();
        Assert.False(Shown(menu.Setting));
        game.Click("Store");
        Back();
        Assert.True(Shown(menu.menuCanvas) && !Shown(menu.store));

        OpenArenaLevels(game);
        Back();
        Assert.True(Shown(menu.ModeSelection) && !Shown(menu.levelSelection));
        Back();
        Assert.True(Shown(menu.menuCanvas) && !Shown(menu.ModeSelection));
        Assert.False(Shown(menu.Exit_dialoge));

        // Counted just before the quit dialog opens, so that the one interstitial added can be
        // laid to it.
        int interstitials = game.Ads.Count(Platform.AdFormat.Interstitial);
        Back();
        Assert.True(Shown(menu.Exit_dialoge));
        Assert.Equal(interstitials + 1, game.Ads.Count(Platform.AdFormat.Interstitial));
        Back();
        Assert.False(Shown(menu.Exit_dialoge));
    }

    [Fact]
    public void The_quit_dialog_pops_in_and_the_play_button_pulses()
    {
        using var game = GameHarness.Start();
        var menu = Open(game);
        var play = game.Find("Play")!.transform;
        // Starts from the far ends so that the first sample replaces both.
        float least = float.MaxValue, most = 0f;
        for (int i = 0; i < 120; i++)
        {
            game.Step();
            least = Math.Min(least, play.localScale.x);
            most = Math.Max(most, play.localScale.x);
        }
        Assert.True(most > 1.04f && least < 1.01f, $"Play breathes ({least:0.000}..{most:0.000})");

        game.KeyDown(KeyCode.Escape);
        game.KeyUp(KeyCode.Escape);
        var panel = menu.Exit_dialoge!.transform.Find("Exit_dialogePanel")!;
        // Checked with no frame stepped after the key press, because the panel grows to full size
        // within the 0.3 s that follow.
        Assert.True(panel.localScale.x < 0.9f, "the dialog starts a little smaller");
        game.Advance(0.3);
        Assert.Equal(1f, panel.localScale.x, 3);
    }

    /// <summary>
    /// Escape may neither count as an answer to the consent question nor put the quit dialog over
    /// it.
    /// </summary>
    [Fact]
    public void Escape_leaves_the_consent_question_up()
    {
        using var game = GameHarness.Start();
        Open(game, answered: false);
        game.KeyDown(KeyCode.Escape);
        Assert.True(Shown("ConsentDialog"));
        Assert.False(Shown("Exit_dialoge"));
    }

    [Fact]
    public void The_cross_promotion_banner_changes_every_seven_seconds_and_opens_the_game_shown()
    {
        using var game = GameHarness.Start();
        Open(game);
        var banner = GameObject.Find("CrossPromotion")!.GetComponent<CrossPromotion>()!;
        var image = banner.GetComponent<Image>()!;
        Assert.True(banner.crossGames.Count >= 2);
        var picks = new List<int>();
        game.Advance(1); // off the beat of the picks
        for (int i = 0; i < 10; i++)
        {
            // Cleared between two picks, the picture comes back with the next pick, even a repeat.
            image.sprite = null;
            game.Advance(CrossPromotion.RotationSeconds);
            Assert.Same(banner.crossGames[banner.currentGame].sprite, image.sprite);
            picks.Add(banner.currentGame);
        }
        // Picks may repeat, so ten of them are asked for no more than two different games.
        Assert.True(picks.Distinct().Count() > 1, "the banner never changed: " + string.Join(", ", picks));

        game.Click("CrossPromotion");
        var shown = banner.crossGames[banner.currentGame];
        Assert.Equal(new[] { shown.gameLink }, game.Opened);
        // The click's event must be the latest one reported, and must belong to the game whose
        // link was opened.
        Assert.Equal(shown.analytics, game.Analytics.Events[^1]);
    }

    /// <summary>
    /// The listener on the sound manager is off during a level and has to come back on for the
    /// menu; with it still off, the music would play with nothing hearing it.
    /// </summary>
    [Fact]
    public void The_menu_music_plays_again_after_a_level_left_for_home()
    {
        using var game = GameHarness.Start();
        // Marks consent as answered in advance, so that the menu reached from the level does not
        // stop at its question.
        PlayerPrefs.SetInt(ConsentScript.AnsweredKey, 1);
        game.StartLevel(0, 1);
        var listener = SoundManager_Script._instance!.GetComponent<AudioListener>()!;
        Assert.False(listener.enabled); // the level's camera listens in play
        // Forgets the sounds played so far, so that music_menu in the list can come from the
        // return to the menu alone.
        game.Audio.Clear();

        GamePlayHud.gph!.OnHomePressed();
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == "MainMenu", maxSeconds: 30));
        game.Step();
        Assert.True(listener.enabled);
        Assert.Contains("music_menu", game.Audio.Played);
        Assert.True(SoundManager_Script._instance!.Channel(SoundManager_Script.MusicChannel).isPlaying);
    }

    /// <summary>
    /// The menu is opened twice on purpose: the second start must replace the pending reminder with
    /// the same id, not add another beside it.
    /// </summary>
    [Fact]
    public void The_menu_schedules_one_reminder_a_day_ahead_at_each_start()
    {
        using var game = GameHarness.Start();
        Open(game);
        Open(game);
        var pending = game.Notifications.Pending;
        Assert.Single(pending, n => n.Id == DailyNotification.ReminderId);
    }
}
