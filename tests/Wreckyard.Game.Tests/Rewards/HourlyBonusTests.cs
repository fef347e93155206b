/*
 * Tests the hourly card game behind the menu button: opening the dialog, turning one card, being
 * paid, and waiting an hour for the next. Two clocks are at work. Advance runs frames for the
 * shake, the turn and the dialog's own closing, while game.Now is the wall clock that the hour is
 * measured on and moves only when a test sets it. The daily panel is closed first in each test,
 * since it comes up over the same menu.
 */
using Wreckyard.Content.Scenes.Rewards;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Rewards;

public sealed class HourlyBonusTests
{
    /// <summary>How long a tapped card takes to pay: its shake, then the turn over and back.</summary>
    private const double FlipSeconds = 1.0 + 0.2 + 0.05;
    /// <summary>
    /// The added 0.05 carries the wait just past the closing moment, so the check does not land on
    /// the boundary.
    /// </summary>
    private const double CloseSeconds = FlipCard.CloseAfterSeconds + FlipCard.CloseExtraSeconds + 0.05;

    private static int Coins => PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins);
    private static string HourlyText(GameHarness game) => game.Find(RewardsMenu.HourlyTimer)!.GetComponent<Text>()!.text;
    /// <summary>
    /// Including inactive objects lets a card's face and amounts be read after the dialog has
    /// closed.
    /// </summary>
    private static FlipCard Card(GameHarness game, int index) => game.Find(HourlyBonusDialog.CardName(index), includeInactive: true)!.GetComponent<FlipCard>()!;

    /// <summary>
    /// The hour must be over, or the dialog does not open and the card click fails. The result is
    /// the change in stored coins, and the dialog is still open on return.
    /// </summary>
    private static int Flip(GameHarness game, int card)
    {
        game.Click(RewardsMenu.HourlyButton);
        int before = Coins;
        game.Click(HourlyBonusDialog.CardName(card));
        game.Advance(FlipSeconds);
        return Coins - before;
    }

    [Fact]
    public void One_card_an_hour_with_the_countdown_on_the_menu_button()
    {
        using var install = new Install();
        using var game = install.Run(Install.FirstDay);
        // Read before any countdown refresh, to compare with the text a second later.
        string asBuilt = HourlyText(game);
        RewardsMenu.CloseDaily(game);
        game.Advance(1);
        Assert.Equal(asBuilt, HourlyText(game)); // a fresh install leaves the button as the scene made it
        Assert.Equal(0, HourlyBonus.instance!.RemainingTime());

        game.Click(RewardsMenu.HourlyButton);
        game.Click(HourlyBonusDialog.CardName(1));
        // The first tap picks the card: no other card takes a click while it shakes.
        Assert.Throws<UIInteractionException>(() => game.Click(HourlyBonusDialog.CardName(0)));
        game.Advance(FlipSeconds);

        var card = Card(game, 1);
        // Which face comes up is drawn by the game, so the expected pay is looked up from the face
        // that was shown.
        int paid = card.rewardAmounts[(int)card.flipCardReward];
        Assert.Equal(4500 + paid, Coins);
        Assert.Equal(paid.ToString(), card.rewardText!.text);
        Assert.Equal("HourlyBonusCollected", Assert.Single(game.Analytics.Events, e => e == "HourlyBonusCollected"));
        // The face stays up to be read: three seconds, unless the player closes the dialog first.
        game.Advance(2.9);
        Assert.NotNull(game.Find(HourlyBonusDialog.DialogName));
        game.Advance(CloseSeconds - 2.9);
        Assert.Null(game.Find(HourlyBonusDialog.DialogName));

        var menu = MainMenuScript.instance!;
        // The wall clock has not moved since the start, so this is also the moment the card paid.
        var paidAt = game.Now;
        // Each text is one hour less the time passed: 60:00 minus 42:07 leaves 17:53. At exactly
        // one hour the button offers the card again.
        foreach (var (later, text, available) in new[]
        {
            (TimeSpan.FromSeconds(1), "00:59:59", false),
            (TimeSpan.FromMinutes(42) + TimeSpan.FromSeconds(7), "00:17:53", false),
            (TimeSpan.FromMinutes(59) + TimeSpan.FromSeconds(59), "00:00:01", false),
            (TimeSpan.FromHours(1), HourlyBonus.CollectText, true),
        })
        {
            // Set from the payment each time, so the offsets do not add up from pass to pass.
            game.Now = paidAt + later;
            // Just over a second of frames, so the button has refreshed from the moved clock
            // before it is read.
            game.Advance(1.05);
            Assert.Equal(text, HourlyText(game));
            Assert.Same(available ? menu.hourlyBonusAvailable : menu.hourlyBonusUnAvailable, menu.hourlyBonusImageComponent!.sprite);
            if (!available)
            {
                game.Click(RewardsMenu.HourlyButton); // too early: the dialog stays shut
                Assert.Null(game.Find(HourlyBonusDialog.DialogName));
            }
        }

        // An hour on, the dialog opens again: every card takes a click, the last face still shows, its amount does not.
        game.Click(RewardsMenu.HourlyButton);
        Assert.True(card.button.interactable && Card(game, 0).button.interactable);
        Assert.Equal("", card.rewardText!.text);
        Assert.Same(card.flippedSprite[(int)card.flipCardReward], card.targetImage!.sprite);
    }

    [Fact]
    public void Each_face_pays_its_own_amount()
    {
        using var install = new Install();
        using var game = install.Run(Install.FirstDay);
        RewardsMenu.CloseDaily(game);
        // Turns one card an hour, taking the three cards in rotation, until each face has been
        // seen. The limit of 30 turns makes a face that never comes up fail the count below
        // instead of looping forever.
        var seen = new HashSet<FlipCardReward>();
        for (int hour = 0; hour < 30 && seen.Count < 3; hour++)
        {
            int card = hour % 3;
            int paid = Flip(game, card);
            var flipped = Card(game, card);
            Assert.Equal(flipped.rewardAmounts[(int)flipped.flipCardReward], paid);
            Assert.Same(flipped.flippedSprite[(int)flipped.flipCardReward], flipped.targetImage!.sprite);
            seen.Add(flipped.flipCardReward);
            game.Advance(CloseSeconds);
            // A full hour after the payment, the earliest moment at which the next card can be
            // taken.
            game.Now += TimeSpan.FromHours(1);
            game.Advance(1.05);
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(new[] { 100, 250, 500 }, Card(game, 0).rewardAmounts);
    }

    [Fact]
    public void The_hour_runs_from_the_reward_through_an_early_close_a_restart_and_a_clock_set_back()
    {
        using var install = new Install();
        using (var game = install.Run(Install.FirstDay))
        {
            RewardsMenu.CloseDaily(game);
            Flip(game, 0);
            // Closed by hand before it closes itself: the hour has started all the same.
            game.Click(HourlyBonusDialog.CloseName);
            game.Click(RewardsMenu.HourlyButton);
            Assert.Null(game.Find(HourlyBonusDialog.DialogName));
        }

        // A new process 20 minutes after the payment: the remaining 40 minutes come from the
        // stored time.
        using var later = install.Run(Install.FirstDay.AddMinutes(20));
        RewardsMenu.CloseDaily(later);
        Assert.Equal("00:40:00", HourlyText(later));

        // The clock now stands two hours before the payment, so the wait is those two hours plus
        // the full one, 03:00:00. It is not cut to an hour, and the card is not released.
        later.Now = Install.FirstDay.AddHours(-2);
        later.Advance(1.05);
        Assert.Equal("03:00:00", HourlyText(later));
        later.Click(RewardsMenu.HourlyButton);
        Assert.Null(later.Find(HourlyBonusDialog.DialogName));
    }
}
