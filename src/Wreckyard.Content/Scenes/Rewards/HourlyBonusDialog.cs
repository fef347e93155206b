/*
 * Builds the hourly card picker under a given canvas and returns its root, hidden, for the caller
 * to show. AddTo makes one card for each entry in the delay table and sets them in a panel over a
 * full-screen shade. Card dresses a button as a face-down card and gives its FlipCard component
 * the delay, amounts, faces and sounds; the pick itself is left to that component.
 */
using Wreckyard.Content.Scenes.Hud;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.Rewards;

/// <summary>The hourly dialog: three face-down cards, one to pick, and a close button.</summary>
public static class HourlyBonusDialog
{
    public const string DialogName = "HourlyBonusDialog";
    public const string CloseName = "HourlyBonusClose";

    public static string CardName(int index) => "FlipCard" + index;

    /// <summary>Adds the dialog to a menu canvas, hidden, and returns it (the menu's hourly dialog).</summary>
    public static GameObject AddTo(Transform canvas)
    {
        var cards = Ui.Group("FlipCards").Anchored(Anchor.Center, 0, -20, 900, 320);
        var amounts = RewardTables.FlipCardAmounts;
        // The delay table sets the number of cards, but the spacing suits three: offsets -280, 0
        // and 280, with 80 between cards 200 wide. A fourth would sit off centre.
        for (int i = 0; i < RewardTables.FlipCardDelays.Length; i++)
            cards.With(Card(i, amounts).At(-280 + 280 * i, 0));

        // Declared early because the close button's lambda needs it before the dialog exists. The
        // lambda captures the variable, so a click sees the value assigned further down.
        GameObject? dialog = null;
        var close = Ui.Button("CLOSE", () => dialog!.SetActive(false), UiStyle.PanelLight, CloseName)
            .Anchored(Anchor.TopRight, -30, -30, 220, 84);
        var panel = Ui.Panel("HourlyBonusFrame").Centered(1100, 640).With(
            Ui.Title("HOURLY BONUS"),
            Ui.Text("HourlyHint", "Pick a card!", UiStyle.BodySize).Anchored(Anchor.Top, 0, -130, 900, 56).Tinted(UiStyle.TextDim),
            cards, close);
        panel.AddComponent<DialogPopIn>();
        dialog = Ui.Block(DialogName, UiStyle.Shade).Stretch().Clickable().With(panel);
        dialog.transform.SetParent(canvas, false);
        dialog.SetActive(false);
        return dialog;
    }

    private static GameObject Card(int index, int[] amounts)
    {
        var go = Ui.Image(RewardArt.CardBack, CardName(index)).Centered(200, 280);
        go.GetComponent<Image>()!.raycastTarget = true;
        var button = go.AddComponent<Button>();
        button.targetGraphic = go.GetComponent<Image>();
        // A card that takes no more clicks keeps its colours, so the face it turned up shows bright.
        var colors = UiStyle.ButtonColors;
        colors.disabledColor = Color.white;
        button.colors = colors;

        var amount = Ui.Text("Amount", "", UiStyle.HeadingSize).Anchored(Anchor.Bottom, 0, 30, 190, 70);
        var label = amount.GetComponent<TextComponent>()!;
        label.color = new Color(0.55f, 0.33f, 0.02f, 1f);
        go.With(amount);

        var card = go.AddComponent<FlipCard>();
        card.Delay = RewardTables.FlipCardDelays[index];
        // Each card gets its own copy, so changing one card's amounts leaves the shared table and
        // the other cards alone.
        card.rewardAmounts = (int[])amounts.Clone();
        card.flippedSprite = new Sprite[amounts.Length];
        // Faces are numbered from 1 while the array starts at 0, so sprite i is face i + 1 and
        // lines up with amount i.
        for (int face = 0; face < amounts.Length; face++) card.flippedSprite[face] = RewardArt.CardFace(face + 1);
        card.rewardText = label;
        card.shakeClip = SoundBank.Get(SoundBank.TypingTick);
        card.flipClip = SoundBank.Get(SoundBank.Whoosh);
        return go;
    }
}
