/*
 * Builds the front panel's two rating dialogs and wires their buttons. The star dialog is built
 * first because the prompt's GIVE STARS HERE button captures it. The prompt's other two buttons
 * call the menu controller, while the star dialog's buttons call a handleRateUs component placed
 * on that dialog. The prompt is returned hidden, the star dialog still active.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// The front panel's RATE US: a prompt that offers the store page (yes) or later, and a way on to the
/// five-star rating dialog for a player who would rather rate here.
/// </summary>
internal static class RateDialog
{
    /// <summary>The prompt behind RATE US and, hidden behind it, the star dialog it leads to.</summary>
    public static GameObject[] BuildBoth(MenuContext context, Button rateButton)
    {
        var stars = Build(context, rateButton);
        var prompt = Prompt(context, stars);
        // The star dialog comes first, so panels added in this order draw the prompt on top of it.
        return new[] { stars, prompt };
    }

    private static GameObject Prompt(MenuContext context, GameObject stars)
    {
        var menu = context.Menu;
        var prompt = MenuUi.Dialog("RatePrompt", 1000, 520, out var panel);
        var yes = MenuUi.Button("RatePromptYes", "YES, RATE IT", menu.RateUs, UiStyle.Accent, 340, 96).Anchored(Anchor.Bottom, 190, 36, 340, 96);
        var later = MenuUi.Button("RatePromptLater", "LATER", menu.RateUsLater, MenuUi.Quiet, 340, 96).Anchored(Anchor.Bottom, -190, 36, 340, 96);
        // Swaps one dialog for the other: the prompt has its own full-screen shade, so it must go
        // for the stars to be seen and tapped.
        var here = MenuUi.Button("RatePromptStars", "GIVE STARS HERE", () =>
        {
            MainMenuScript.SetShown(prompt, false);
            MainMenuScript.Click();
            stars.SetActive(true);
        }, MenuUi.Quiet, 420, 84).Anchored(Anchor.Bottom, 0, 156, 420, 84);
        panel.With(
            MenuUi.Label("RatePromptTitle", "ENJOYING WRECKYARD?", UiStyle.HeadingSize, Anchor.Top, 0, -40, 960, 80),
            MenuUi.Label("RatePromptText", "A rating on the store helps us build more. Rate it now?", UiStyle.BodySize, Anchor.Top, 0, -130, 900, 100),
            here, yes, later);
        menu.rateUs = prompt;
        return prompt.Hidden();
    }

    private static GameObject Build(MenuContext context, Button rateButton)
    {
        var menu = context.Menu;
        var dialog = MenuUi.Dialog("RateUsDialog", 1000, 560, out var panel);
        // Added before the buttons because their handlers bind to this instance; its fields are
        // filled further down, once the objects they refer to exist.
        var rating = dialog.AddComponent<handleRateUs>();

        var question = Ui.Group("RateUsBox");
        var stars = Ui.Group("RateStars").Anchored(Anchor.Center, 0, 10, 760, 140);
        for (int i = 1; i <= handleRateUs.StarCount; i++)
        {
            // A copy per pass: the handlers would otherwise share the loop's i and all report its
            // final value, StarCount + 1.
            int index = i;
            // Subtracting 3 centres a row of five: star 1 lies at -300, star 3 at 0, star 5 at
            // 300, leaving 30 between stars 120 wide. Another StarCount needs another middle, and
            // a wider group than 760 if larger.
            var star = Ui.Image(ProceduralSprites.StarOutline, "Star" + i).Tinted(MenuUi.Gold).Anchored(Anchor.Center, (i - 3) * 150, 0, 120, 120).Clickable();
            var press = star.AddComponent<Button>();
            press.targetGraphic = MenuUi.ImageOf(star);
            press.colors = UiStyle.ButtonColors;
            press.onClick.AddListener(() => rating.starCliked(index));
            stars.With(star);
        }
        var submit = MenuUi.Button("RateSubmit", "SUBMIT", rating.RateUsSubmit, UiStyle.Accent, 300, 96).Anchored(Anchor.Bottom, 170, 36, 300, 96).Hidden();
        var later = MenuUi.Button("RateNotNow", "NOT NOW", rating.NotNowClicked, MenuUi.Quiet, 300, 96).Anchored(Anchor.Bottom, -170, 36, 300, 96);
        question.With(MenuUi.Label("RateTitle", "ENJOYING WRECKYARD?", UiStyle.HeadingSize, Anchor.Top, 0, -40, 960, 80),
            stars, submit, later);

        // Shares the panel with the question box, so it starts hidden; its CLOSE runs the same
        // handler as NOT NOW.
        var thanks = Ui.Group("ThanksBox").With(
            MenuUi.Label("ThanksTitle", "THANK YOU!", UiStyle.TitleSize, Anchor.Center, 0, 60, 960, 110, UiStyle.Accent),
            MenuUi.Button("RateClose", "CLOSE", rating.NotNowClicked, MenuUi.Quiet, 300, 96).Anchored(Anchor.Bottom, 0, 36, 300, 96)).Hidden();
        panel.With(question, thanks);

        rating.Stars = stars;
        rating.ClickedStar = ProceduralSprites.Star;
        rating.UnclickedStar = ProceduralSprites.StarOutline;
        rating.RateUsBox = question;
        rating.ThanksBox = thanks;
        rating.SubmitButton = submit;
        rating.RateUsButton = rateButton;
        rating.RateUsDialog = dialog;
        // Escape leaves through the same handler as NOT NOW and CLOSE, so a change to
        // NotNowClicked affects all three.
        menu.AddBackStep(dialog, rating.NotNowClicked);
        // Built shown: the rating's start runs with the scene's and hides the dialog.
        return dialog;
    }
}
