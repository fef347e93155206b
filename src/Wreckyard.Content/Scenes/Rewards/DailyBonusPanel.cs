using Wreckyard.Content.Scenes.Hud;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using ButtonComponent = Wreckyard.Engine.UI.Button;
using ImageComponent = Wreckyard.Engine.UI.Image;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.Rewards;

/// <summary>
/// The daily ladder's panel: seven day cards in a row, the offered one pulsing, how many days are still to
/// come, a close button, and the reward message after a collection.
/// </summary>
public static class DailyBonusPanel
{
    public const string RootName = "DailyReward";
    public const string PanelName = "DailyBonusPanel";
    public const string CloseName = "DailyBonusClose";
    public const string ReopenName = "DailyBonusReopen";

    // Narrow enough for a 5:4 screen (about 1600 canvas units wide) with its CLOSE in view.
    private const float FrameWidth = 1540, DayWidth = 190, DaySpacing = 208;
    public const string RewardDialogName = "DailyRewardDialog";
    public const string RewardOkName = "DailyRewardOk";
    public const string NewTruckName = "DailyNewTruck";

    /// <summary>The name of rung <paramref name="index"/>'s button.</summary>
    public static string RungName(int index) => "DailyBonus" + index;

    /// <summary>
    /// Adds the panel to a menu canvas and returns its root, hidden: showing the root (as the consent step
    /// does once consent is settled) starts the ladder's decision.
    /// </summary>
    public static GameObject AddTo(Transform canvas)
    {
        var root = Ui.Group(RootName);
        root.transform.SetParent(canvas, false);
        root.SetActive(false);
        var daily = root.AddComponent<DailyBonus>();
        var cars = Data.CarCatalogue.Load().Cars;
        daily.carPrices = new int[cars.Count];
        foreach (var car in cars) daily.carPrices[car.Number] = car.Price;

        var ladder = RewardTables.DailyLadder;
        daily.dailyBonuses = new DailyBonus.Bonus[ladder.Length];
        var cards = Ui.Group("DailyDays").Anchored(Anchor.Center, 0, -5, FrameWidth - 100, 330);
        for (int i = 0; i < ladder.Length; i++)
        {
            var card = DayCard(i, ladder[i], out var button).At(DaySpacing * (i - (ladder.Length - 1) / 2f), 0);
            cards.With(card);
            int rung = i;
            button.onClick.AddListener(() => daily.GiveBonus(rung));
            daily.dailyBonuses[i] = new DailyBonus.Bonus { bonusType = ladder[i].Type, integer = ladder[i].Value, bonusButton = button };
        }

        var remaining = Ui.Text("DaysToCome", "", UiStyle.HeadingSize).Anchored(Anchor.Bottom, -120, 60, 120, 70);
        remaining.GetComponent<TextComponent>()!.color = UiStyle.Accent;
        var remainingCaption = Ui.Text("DaysToComeCaption", "DAYS TO COME", UiStyle.BodySize, TextAnchor.MiddleLeft).Anchored(Anchor.Bottom, 90, 60, 300, 70);
        daily.remainingDaysText = new[] { remaining.GetComponent<TextComponent>()! };

        var close = Ui.Button("CLOSE", () => daily.DailyBonusToggle(false), UiStyle.PanelLight, CloseName)
            .Anchored(Anchor.TopRight, -30, -30, 220, 84).Hidden();
        daily.crossButton = close;

        // Short enough to leave the coin badge above it in view: the collected coins fly there.
        var panel = Ui.Panel("DailyBonusFrame").Centered(FrameWidth, 650).With(
            Ui.Title("DAILY BONUS"),
            Ui.Text("DailyHint", "Come back every day: the ladder grows. Miss two days and it starts again.", UiStyle.BodySize)
                .Anchored(Anchor.Top, 0, -120, FrameWidth - 100, 60).Tinted(UiStyle.TextDim),
            cards, remaining, remainingCaption, close);
        panel.AddComponent<DialogPopIn>();
        var shade = Ui.Block(PanelName, UiStyle.Shade).Stretch().Clickable().With(panel).Hidden();
        daily.dailyBonusUIObject = shade;

        daily.RewardDialog = RewardDialog(daily);
        root.With(shade, daily.RewardDialog);
        return root;
    }

    /// <summary>A day's card: its day number, the rung's picture (the button that pays it) and its amount or car.</summary>
    private static GameObject DayCard(int index, RewardTables.Rung rung, out ButtonComponent button)
    {
        bool car = rung.Type == DailyBonus.BonusType.Truck;
        var picture = Ui.Image(car ? ProceduralSprites.CarSilhouette : ProceduralSprites.Coin, RungName(index)).Anchored(Anchor.Center, 0, 10, 150, 150);
        var image = picture.GetComponent<ImageComponent>()!;
        image.preserveAspect = true;
        image.raycastTarget = true;
        if (car) image.color = UiStyle.Accent;
        button = picture.AddComponent<ButtonComponent>();
        button.targetGraphic = image;
        button.colors = UiStyle.ButtonColors;
        button.interactable = false;

        return Ui.Panel("DailyDay" + index, UiStyle.PanelLight).Centered(DayWidth, 300).With(
            Ui.Text("Day", "DAY " + (index + 1), UiStyle.BodySize).Anchored(Anchor.Top, 0, -14, DayWidth - 10, 50),
            picture,
            Ui.Text("Amount", rung.Caption, car ? 26 : UiStyle.BodySize).Anchored(Anchor.Bottom, 0, 14, DayWidth - 10, 50));
    }

    /// <summary>The message after a collection: the rung's picture, what it paid, a banner for a new car, and OK.</summary>
    private static GameObject RewardDialog(DailyBonus daily)
    {
        var picture = Ui.Image(ProceduralSprites.Coin, "DailyRewardImage").Anchored(Anchor.Top, 0, -125, 150, 150);
        picture.GetComponent<ImageComponent>()!.preserveAspect = true;
        daily.RewardImage = picture.GetComponent<ImageComponent>()!;

        var message = Ui.Text("DailyRewardText", "", UiStyle.BodySize).Anchored(Anchor.Center, 0, -50, 860, 110);
        daily.rewardText = message.GetComponent<TextComponent>()!;

        var truck = Ui.Panel(NewTruckName, UiStyle.Accent).Anchored(Anchor.Top, 0, 40, 520, 80)
            .With(Ui.Text("Label", "NEW CAR IN THE GARAGE", UiStyle.BodySize).Stretch()).Hidden();
        daily.unlockedDialog = new[] { truck };

        var ok = Ui.Button("OK", () => CloseRewardDialog(daily), UiStyle.Accent, RewardOkName).Anchored(Anchor.Bottom, 0, 40, 300, 100);
        var panel = Ui.Panel("DailyRewardFrame").Centered(960, 560).With(Ui.Title("REWARD"), picture, message, truck, ok);
        panel.AddComponent<DialogPopIn>();
        return Ui.Block(RewardDialogName, UiStyle.Shade).Stretch().Clickable().With(panel).Hidden();
    }

    /// <summary>What the reward message's OK does: the message and its new-car banner go.</summary>
    public static void CloseRewardDialog(DailyBonus daily)
    {
        foreach (var banner in daily.unlockedDialog)
            if (banner) banner.SetActive(false);
        if (daily.RewardDialog) daily.RewardDialog.SetActive(false);
    }
}
