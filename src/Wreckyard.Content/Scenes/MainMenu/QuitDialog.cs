/*
 * Builds the quit dialog hidden and stores it in the menu's Exit_dialoge as well as returning it.
 * QUIT calls the menu's application_quit, while STAY just hides the dialog.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>The quit question; quitting closes the window.</summary>
internal static class QuitDialog
{
    public static GameObject Build(MenuContext context)
    {
        var menu = context.Menu;
        var dialog = MenuUi.Dialog("Exit_dialoge", 900, 440, out var panel);
        // STAY's lambda captures the dialog variable, so the dialog has to exist before its
        // buttons are made.
        panel.With(
            MenuUi.Label("QuitTitle", "LEAVE THE YARD?", UiStyle.TitleSize, Anchor.Top, 0, -40, 860, 100),
            MenuUi.Label("QuitText", "Your progress is saved.", UiStyle.BodySize, Anchor.Center, 0, 20, 860, 60, UiStyle.TextDim),
            MenuUi.Button("QuitConfirm", "QUIT", menu.application_quit, new Color(0.8f, 0.2f, 0.2f, 1f), 300, 100).Anchored(Anchor.Bottom, -180, 40, 300, 100),
            MenuUi.Button("QuitCancel", "STAY", () => dialog.SetActive(false), UiStyle.Accent, 300, 100).Anchored(Anchor.Bottom, 180, 40, 300, 100));
        menu.Exit_dialoge = dialog;
        return dialog.Hidden();
    }
}
