using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// The "MainMenu" scene: the boot managers, the menu's controller, the 3D yard behind the panels, the
/// menu canvas with every panel and dialog, the keyboard's focus, and the reminder notification.
/// Each panel is one builder taking the shared <see cref="MenuContext"/>; a new panel is a new builder
/// and one line here.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    public const string CanvasName = "MainMenuCanvas";

    /// <summary>
    /// Builds the scene a panel at a time: each yield lets a background load end its frame there, so the
    /// loading screen keeps drawing while the menu is made (the fractions are the build's progress).
    /// </summary>
    public static IEnumerable<float> Build()
    {
        Boot.Add();

        var controller = new GameObject("MainMenu");
        var menu = controller.AddComponent<MainMenuScript>();

        foreach (var _ in MenuYard.Build(menu)) yield return 0.05f;
        yield return 0.1f;

        var canvas = Ui.Canvas(CanvasName, sortingOrder: 1).Scaled(1920, 1080);
        canvas.tag = "Menu";
        var context = new MenuContext(menu, canvas);

        foreach (var _ in FrontPanel.Build(context)) yield return 0.15f;
        var front = context.Made!;
        menu.menuCanvas = front;
        yield return 0.2f;
        var modes = ModeSelectionPanel.Build(context);
        yield return 0.25f;
        foreach (var _ in LevelPanels.Build(context)) yield return 0.3f;
        var levels = context.Made!;
        yield return 0.35f;
        context.Add(front, modes, levels, TwoPlayerSetupPanel.Build(context), StorePanel.Build(context));
        yield return 0.45f;
        var video = VideoPanel.Build(context);
        FrontPanel.WireIntro(front, video);
        yield return 0.5f;
        foreach (var _ in SettingsPanel.Build(context)) yield return 0.55f;
        context.Add(video, context.Made!);
        yield return 0.6f;
        context.Add(RateDialog.BuildBoth(context, front.transform.Find("Links")!.Find("RateUs")!.GetComponent<Button>()!));
        context.Add(ReplaysPanel.Build(context, front));
        context.Add(QuitDialog.Build(context), Notice(menu));
        yield return 0.65f;
        foreach (var _ in Garage.Build(context, GameObject.Find(MenuYard.CameraName)!)) yield return 0.7f;
        yield return 0.8f;
        // Further panels (the garage, the bonus panels) go here, each one builder line, under the consent
        // question, which stays on top of everything.
        foreach (var _ in MenuRewards.Build(context)) yield return 0.85f;
        context.Add(ProgressDialog(menu, canvas));
        yield return 0.9f;
        context.Add(ConsentDialog.Build(context));

        FocusCanvas();

        var reminder = new GameObject("DailyNotification").AddComponent<DailyNotification>();
        reminder.Hours = 24;
        reminder.MessageText = "Your cars are waiting in the yard. Come back and smash some more!";
    }

    // The questions and word about the player's progress: a restore, an import, a recovered file.
    private static GameObject ProgressDialog(MainMenuScript menu, GameObject canvas)
    {
        var dialog = MenuUi.Dialog("ProgressQuestion", 1200, 460, out var panel);
        var dialogs = canvas.AddComponent<ProgressDialogs>();
        var words = MenuUi.Label("ProgressQuestionText", "", UiStyle.BodySize, Anchor.Top, 0, -40, 1120, 260);
        var yes = MenuUi.Button("ProgressYes", "YES", dialogs.Yes, UiStyle.Accent, 300, 90).Anchored(Anchor.Bottom, -180, 36, 300, 90);
        var no = MenuUi.Button("ProgressNo", "NO", dialogs.Close, MenuUi.Quiet, 300, 90).Anchored(Anchor.Bottom, 180, 36, 300, 90);
        panel.With(words, yes, no);
        dialogs.dialog = dialog;
        dialogs.message = words.GetComponent<Text>();
        dialogs.yesButton = yes;
        dialogs.noLabel = MenuUi.TextOf(no);
        // Escape answers no, over whichever panel the question came up on.
        menu.AddBackStep(dialog, dialogs.Close);
        return dialog.Hidden();
    }

    // A message a level handed back, over whichever panel the menu opens on.
    private static GameObject Notice(MainMenuScript menu)
    {
        var text = MenuUi.Label("Notice", "", UiStyle.BodySize, Anchor.Center, 0, 0, 1500, 90, MenuUi.Gold);
        menu.notice = text.GetComponent<Text>();
        return Ui.Panel("NoticeBox", new Color(0.08f, 0.09f, 0.12f, 0.95f)).Anchored(Anchor.Bottom, 0, 150, 1560, 110).With(text).Hidden();
    }

    // Above every panel, below the ads: the frame that shows which button Return would press.
    private static void FocusCanvas()
    {
        var canvas = Ui.Canvas("MenuFocusCanvas", sortingOrder: 20).Scaled(1920, 1080);
        var frame = Ui.Image(ProceduralSprites.RoundedFrame(26, 6), "FocusFrame").Tinted(UiStyle.Accent).Centered(100, 100);
        frame.GetComponent<Image>()!.type = Image.Type.Sliced;
        canvas.With(frame);
        var navigator = canvas.AddComponent<KeyboardNavigator>();
        navigator.focusFrame = (RectTransform)frame.transform;
        frame.SetActive(false);
    }
}
