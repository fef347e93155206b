/*
 * Builds the replays dialog once, hidden, with a fixed set of row widgets that a ReplaysList
 * component drives. Build adds that component before the widgets, because the buttons' callbacks
 * and the row records hang on it. It then registers the list's Back as the dialog's back step and
 * puts the button that calls Show on the front panel.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>The REPLAYS list over the front panel: the saved replays newest first, each to open, rename or delete.</summary>
internal static class ReplaysPanel
{
    public const int Rows = 6;

    public static GameObject Build(MenuContext context, GameObject frontPanel)
    {
        var dialog = MenuUi.Dialog("ReplaysPanel", 1640, 940, out var panel);
        var list = dialog.AddComponent<ReplaysList>();
        list.panel = dialog;
        var message = MenuUi.Label("ReplaysMessage", "", 30, Anchor.Bottom, -150, 56, 1200, 60, UiStyle.TextDim);
        list.message = MenuUi.TextOf(message);
        panel.With(MenuUi.Label("ReplaysTitle", "REPLAYS", UiStyle.TitleSize, Anchor.Top, 0, -30, 1500, 100), message,
            MenuUi.Button("ReplaysBack", "BACK", list.Back, UiStyle.Accent, 260, 90).Anchored(Anchor.BottomRight, -40, 40, 260, 90));
        for (int i = 0; i < Rows; i++)
        {
            // A for loop has one i for all its passes, so a callback holding i would see 6 once
            // the loop ends. The copy gives each row's three buttons their own index.
            int n = i;
            var label = MenuUi.Label("ReplayLabel" + n, "", 28, Anchor.Left, 20, 0, 1040, 90);
            MenuUi.TextOf(label).alignment = TextAnchor.MiddleLeft;
            var open = MenuUi.Button("ReplayOpen" + n, "OPEN", () => list.Open(n), MenuUi.Good, 150, 76, 28).Anchored(Anchor.Right, -350, 0, 150, 76);
            var rename = MenuUi.Button("ReplayRename" + n, "RENAME", () => list.StartRename(n), MenuUi.Quiet, 170, 76, 28).Anchored(Anchor.Right, -170, 0, 170, 76);
            var delete = MenuUi.Button("ReplayDelete" + n, "DELETE", () => list.Delete(n), new Color(0.75f, 0.22f, 0.2f, 1f), 150, 76, 28).Anchored(Anchor.Right, -10, 0, 150, 76);
            // Rows step 104 units down and are 92 high, which leaves 12 between them: row 0 is at
            // -150 and row 5 at -670.
            var row = Ui.Panel("ReplayRow" + n, MenuUi.Quiet).Anchored(Anchor.Top, 0, -150 - i * 104, 1560, 92).With(label, open, rename, delete).Hidden();
            panel.With(row);
            list.rows.Add(new ReplaysList.Row { root = row, label = MenuUi.TextOf(label), open = open, rename = rename, delete = delete });
        }
        context.Menu.AddBackStep(dialog, list.Back);
        frontPanel.With(MenuUi.Button("Replays", "REPLAYS", list.Show, MenuUi.Quiet, 520, 96).Anchored(Anchor.Left, 110, -272, 520, 96));
        return dialog.Hidden();
    }
}
