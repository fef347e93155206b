/*
 * Builds the intro dialog hidden, with a looping video player on its panel and a
 * VideoPlayerHandler on the dialog that is given the player and the raw image. CLOSE clicks and
 * hides the dialog; the menu's back step hides it without the click.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>The intro clip on a panel of its own: it starts each time the panel is shown.</summary>
internal static class VideoPanel
{
    public static GameObject Build(MenuContext context)
    {
        var dialog = MenuUi.Dialog("IntroVideoPanel", 1240, 880, out var panel);
        // 1152 by 648 is 16:9. It ends 758 down the 880 high panel, 38 above the close button.
        var screen = Ui.Raw("IntroVideoScreen", null).Anchored(Anchor.Top, 0, -110, 1152, 648);
        var player = panel.AddComponent<VideoPlayer>();
        player.clip = MenuArt.Intro();
        player.isLooping = true;
        var handler = dialog.AddComponent<VideoPlayerHandler>();
        handler.vp = player;
        handler.rawimage = screen.GetComponent<RawImage>();
        panel.With(
            MenuUi.Label("IntroTitle", "WELCOME TO THE YARD", UiStyle.HeadingSize, Anchor.Top, 0, -24, 1200, 80, UiStyle.Accent),
            screen,
            MenuUi.Button("IntroVideoClose", "CLOSE", () => { MainMenuScript.Click(); dialog.SetActive(false); }, MenuUi.Quiet, 300, 70, 28).Anchored(Anchor.Bottom, 0, 14, 300, 70));
        context.Menu.AddBackStep(dialog, () => dialog.SetActive(false));
        return dialog.Hidden();
    }
}
