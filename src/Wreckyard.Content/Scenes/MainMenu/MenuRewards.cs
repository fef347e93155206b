using Wreckyard.Content.Scenes.Rewards;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// The bonus panels in the menu: the daily ladder (revealed by the consent question once it is answered),
/// the hourly cards behind the front panel's hourly button, the mud race's countdown on its card, and the
/// coins that fly onto the coin badge. Escape closes each of them the way its own button does.
/// </summary>
internal static class MenuRewards
{
    /// <summary>A dialog at a time, each a pause of the menu's build.</summary>
    public static IEnumerable<float> Build(MenuContext context)
    {
        var menu = context.Menu;
        var canvas = context.Canvas.transform;

        menu.hourlyBonusAvailable = ProceduralSprites.Coin;
        menu.hourlyBonusUnAvailable = RewardArt.Clock;
        var hourly = HourlyBonusDialog.AddTo(canvas);
        menu.hourlyBonusDialog = hourly;
        menu.AddBackStep(hourly, () => MainMenuScript.SetShown(hourly, false));
        yield return 0f;

        if (menu.mudRaceLocked)
        {
            var unlock = MudRaceCountdown.AddTo(menu.mudRaceLocked!, canvas, context.MudRaceCountdown);
            var announcement = unlock.MudUnlockDialog!;
            menu.AddBackStep(announcement, () => MainMenuScript.SetShown(announcement, false));
        }

        yield return 0f;
        var daily = DailyBonusPanel.AddTo(canvas);
        context.DailyReward = daily;
        var bonus = daily.GetComponent<DailyBonus>()!;
        // The ladder's offer waits for a rung to be taken; once it waits for tomorrow, Escape closes it.
        menu.AddBackStep(bonus.dailyBonusUIObject, () =>
        {
            if (MainMenuScript.Shown(bonus.crossButton)) bonus.DailyBonusToggle(false);
        });
        menu.AddBackStep(bonus.RewardDialog, () => DailyBonusPanel.CloseRewardDialog(bonus));
        yield return 0f;

        // Under the hourly button: the way back to a rung that was offered and closed before it was taken.
        if (menu.menuCanvas)
        {
            var reopen = MenuUi.Button(DailyBonusPanel.ReopenName, "DAILY BONUS", () => { MainMenuScript.Click(); bonus.DailyBonusToggle(true); }, MenuUi.Good, 420, 84, 30)
                .Anchored(Anchor.TopLeft, 40, -226, 420, 84).Hidden();
            MenuUi.Pulse(reopen, 1.04f);
            menu.menuCanvas!.With(reopen);
            bonus.reopenButton = reopen;
        }

        if (menu.PlayerCoinsMainmenu.Exists() && menu.PlayerCoinsMainmenu.transform.parent is RectTransform badge)
            CoinFlight.Add(badge, menu.PlayerCoinsMainmenu);
    }
}
