/*
 * Builds the two-player setup screen, hidden, around one TwoPlayerSetup component that owns the
 * choices. Build adds the component first and gives it the car names and paints, then makes the
 * game and level rows, a seat for each player, the warning and START. The rows come from Chooser,
 * which binds its two arrows to the component and hands back the text that shows the value. At the
 * end the panel goes to the menu script, with BACK and the menu's back step running the same
 * method.
 */
using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// The two-player setup that MULTIPLAYER opens: the game and its level across the top, a column per player
/// (car, paint, input, and what that input's keys are), the reason START waits (if any) and START.
/// Every choice is a value between a previous and a next button, so the keys and a pad reach them all.
/// </summary>
internal static class TwoPlayerSetupPanel
{
    /// <summary>
    /// The seats' centres lie 395 either side of the middle and each is 760 wide, so their inner
    /// edges are at -15 and 15, a gap of 30.
    /// </summary>
    private const float Step = 84, ValueWidth = 560, SeatWidth = 760, SeatHeight = 440, SeatX = 395, SeatValueWidth = 380;
    private const int Small = 26;

    public static GameObject Build(MenuContext context)
    {
        var menu = context.Menu;
        var panel = Ui.Group("TwoPlayerSetup");
        var setup = panel.AddComponent<TwoPlayerSetup>();
        // An unreadable car list must not stop the menu from being built. If Load throws a
        // ContentError, neither array is set here and the screen is still made; other exceptions
        // pass through. Both arrays follow the order of catalogue.Cars, so one index finds a car's
        // name and its paint.
        try
        {
            var catalogue = CarCatalogue.Load();
            setup.carNames = catalogue.Cars.Select(c => c.Name).ToArray();
            setup.carPaints = catalogue.Cars.Select(c => c.Paint).ToArray();
        }
        catch (ContentError error)
        {
            // The garage says what is wrong with the car list; here the cars go by their numbers.
            Debug.LogWarning($"Two players: the car list cannot be read ({error.Message}); the cars go by number.");
        }

        var title = MenuUi.Label("TwoPlayerTitle", "TWO PLAYERS", UiStyle.TitleSize, Anchor.Top, 0, -MenuUi.TopInset - 20, 1200, 110);
        var back = MenuUi.Button("TwoPlayerBack", "BACK", menu.BackFromTwoPlayerSetup, MenuUi.Quiet, 220, 90).Anchored(Anchor.TopLeft, 40, -MenuUi.TopInset - 30, 220, 90);
        panel.With(title, back);

        // The game and its level on a panel of their own, readable over the yard.
        var match = Ui.Panel("TwoPlayerMatch").Anchored(Anchor.Top, 0, -222, ChooserWidth + 60, 2 * Step + 40);
        match.With(
            Chooser("TwoPlayerGame", "GAME", setup.PreviousGame, setup.NextGame, out setup.gameValue).Anchored(Anchor.Top, 0, -12, ChooserWidth, Step),
            Chooser("TwoPlayerLevel", "LEVEL", setup.PreviousLevel, setup.NextLevel, out setup.levelValue).Anchored(Anchor.Top, 0, -28 - Step, ChooserWidth, Step));
        panel.With(match);

        for (int p = 0; p < 2; p++)
        {
            // The arrow callbacks run long after the loop, when p is already 2, so they need this
            // copy. The out arguments can use p because they are written during the call; the
            // component's arrays must already have two places by then.
            int player = p;
            string n = "P" + (p + 1);
            var seat = Ui.Panel(n + "Seat").Anchored(Anchor.Center, p == 0 ? -SeatX : SeatX, -126, SeatWidth, SeatHeight);
            var heading = MenuUi.Label(n + "Heading", "PLAYER " + (p + 1), UiStyle.HeadingSize, Anchor.Top, 0, -10, SeatWidth - 40, 60,
                p == 0 ? UiStyle.Accent : new Color(0.35f, 0.75f, 1f, 1f));
            var car = Chooser(n + "Car", "CAR", () => setup.PreviousCar(player), () => setup.NextCar(player), out setup.carValue[p], SeatValueWidth);
            var paint = Chooser(n + "Paint", "PAINT", () => setup.PreviousPaint(player), () => setup.NextPaint(player), out setup.paintValue[p], SeatValueWidth);
            var swatch = Ui.Block(n + "PaintSwatch", Color.white).Anchored(Anchor.Left, 14, 0, 48, 48);
            // Chooser names its value box after the row with "Value" added, so player 1's is
            // "P1PaintValue". If that naming changes, Find gives null and the build fails here.
            // The swatch goes inside the box, at its left end.
            paint.transform.Find(n + "PaintValue")!.gameObject.With(swatch);
            setup.paintSwatch[p] = swatch.GetComponent<Image>();
            var input = Chooser(n + "Input", "HANDS", () => setup.PreviousInput(player), () => setup.NextInput(player), out setup.inputValue[p], SeatValueWidth);
            var keys = MenuUi.Label(n + "Keys", "", Small, Anchor.Bottom, 0, 4, SeatWidth - 40, 104, UiStyle.TextDim);
            setup.keysValue[p] = keys.GetComponent<TextComponent>();
            seat.With(heading,
                car.Anchored(Anchor.Top, 0, -76, SeatChooserWidth, Step),
                paint.Anchored(Anchor.Top, 0, -158, SeatChooserWidth, Step),
                input.Anchored(Anchor.Top, 0, -240, SeatChooserWidth, Step),
                keys);
            panel.With(seat);
        }

        var warning = MenuUi.Label("TwoPlayerWarning", "", 30, Anchor.Center, 0, 0, 1160, 50, MenuUi.Gold);
        setup.warning = warning.GetComponent<TextComponent>();
        var warningBox = Ui.Panel("TwoPlayerWarningBox", new Color(0.08f, 0.09f, 0.12f, 0.95f)).Anchored(Anchor.Bottom, 0, 138, 1200, 50).With(warning);
        // The component gets the box as well as the text, so it can hide the whole strip when
        // there is nothing to say. The strip starts 138 above the bottom, 8 clear of START, which
        // ends at 130.
        setup.warningBox = warningBox;
        var start = MenuUi.Button("TwoPlayerStart", "START", setup.StartSession, UiStyle.Accent, 420, 100, UiStyle.HeadingSize).Anchored(Anchor.Bottom, 0, 30, 420, 100);
        setup.startButton = start.GetComponent<Button>();
        panel.With(warningBox, start);

        menu.twoPlayerSetup = panel;
        menu.AddBackStep(panel, menu.BackFromTwoPlayerSetup);
        return panel.Hidden();
    }

    private const float CaptionWidth = 130, ArrowSize = 80, Gap = 12;
    /// <summary>
    /// Adds up what Chooser lays out: 130 + 2 * 80 + 560 + 3 * 12 = 886, or 706 with a seat's
    /// narrower value. A new piece in Chooser has to be counted in both sums.
    /// </summary>
    private static float ChooserWidth => CaptionWidth + 2 * ArrowSize + ValueWidth + 3 * Gap;
    private static float SeatChooserWidth => CaptionWidth + 2 * ArrowSize + SeatValueWidth + 3 * Gap;

    // A caption, the previous button, the value and the next button, left to right.
    private static GameObject Chooser(string name, string caption, Action previous, Action next, out TextComponent? value, float valueWidth = ValueWidth)
    {
        // x walks from left to right: the caption takes 0 to 130, the previous button 142 to 222,
        // the value 234 to 794 and the next button 806 to 886. The row has no size yet, so the
        // caller anchors it with the width that fits its valueWidth.
        var row = Ui.Group(name);
        float x = 0;
        var label = MenuUi.Label(name + "Caption", caption, UiStyle.BodySize, Anchor.Left, x, 0, CaptionWidth, Step, UiStyle.TextDim);
        x += CaptionWidth + Gap;
        var prev = MenuUi.Button(name + "Prev", "<", previous, MenuUi.Quiet, ArrowSize, ArrowSize, UiStyle.HeadingSize).Anchored(Anchor.Left, x, 0, ArrowSize, ArrowSize);
        x += ArrowSize + Gap;
        var box = Ui.Panel(name + "Value", UiStyle.PanelLight).Anchored(Anchor.Left, x, 0, valueWidth, ArrowSize);
        var text = MenuUi.Label(name + "Text", "", UiStyle.BodySize, Anchor.Center, 0, 0, valueWidth - 20, ArrowSize);
        box.With(text);
        value = text.GetComponent<TextComponent>();
        x += valueWidth + Gap;
        var nextButton = MenuUi.Button(name + "Next", ">", next, MenuUi.Quiet, ArrowSize, ArrowSize, UiStyle.HeadingSize).Anchored(Anchor.Left, x, 0, ArrowSize, ArrowSize);
        return row.With(label, prev, box, nextButton);
    }
}
