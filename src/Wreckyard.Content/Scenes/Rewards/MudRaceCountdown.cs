using Wreckyard.Content.Scenes.Hud;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.Rewards;

/// <summary>The mud race's wait for its day: the "UNLOCKS IN" countdown on the locked card and the dialog that announces it.</summary>
public static class MudRaceCountdown
{
    public const string TimerName = "MudRaceTimer";
    public const string DialogName = "MudUnlockDialog";
    public const string DialogOkName = "MudUnlockOk";

    /// <summary>
    /// Puts the countdown on <paramref name="host"/>, an object directly under the mud-race card's button
    /// (the host hides itself when the mode opens), writing into <paramref name="timer"/> or a label of its
    /// own, and the announcement on <paramref name="canvas"/>.
    /// </summary>
    public static DayUnlock AddTo(GameObject host, Transform canvas, TextComponent? timer = null)
    {
        var text = timer;
        if (text is null)
        {
            var label = Ui.Text(TimerName, "", UiStyle.BodySize).Anchored(Anchor.Bottom, 0, 16, 380, 96);
            text = label.GetComponent<TextComponent>()!;
            text.color = UiStyle.Accent;
            host.With(label);
        }

        var unlock = host.AddComponent<DayUnlock>();
        unlock.timerText = text;
        unlock.MudUnlockDialog = Dialog(canvas);
        return unlock;
    }

    private static GameObject Dialog(Transform canvas)
    {
        GameObject? dialog = null;
        var ok = Ui.Button("OK", () => dialog!.SetActive(false), UiStyle.Accent, DialogOkName).Anchored(Anchor.Bottom, 0, 40, 300, 100);
        var panel = Ui.Panel("MudUnlockFrame").Centered(900, 440).With(
            Ui.Title("MUD RACE IS OPEN"),
            Ui.Text("MudUnlockText", "A day has passed: the mud tracks are yours to race.", UiStyle.BodySize).Anchored(Anchor.Center, 0, 0, 800, 100),
            ok);
        panel.AddComponent<DialogPopIn>();
        dialog = Ui.Block(DialogName, UiStyle.Shade).Stretch().Clickable().With(panel);
        dialog.transform.SetParent(canvas, false);
        dialog.SetActive(false);
        return dialog;
    }
}
