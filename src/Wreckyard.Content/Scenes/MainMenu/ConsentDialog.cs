/*
 * Builds the hidden consent dialog and the holder object that carries its ConsentScript. The
 * script is created and given its links and daily reward first, because the dialog's four buttons
 * take its methods as click handlers. The caller gets the holder, while the menu's back handling
 * is given the dialog inside it.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>The first-run question about ads, with the privacy policy and the terms a click away.</summary>
internal static class ConsentDialog
{
    public static GameObject Build(MenuContext context)
    {
        var holder = Ui.Group("Consent");
        var consent = holder.AddComponent<ConsentScript>();
        consent.PrivacyPolicyLink = Constant.Privacy_Policy_URL;
        consent.TempPrivacyPolicyLink = Constant.Privacy_Policy_URL;
        consent.TermConditionsLink = Constant.Terms_URL;
        consent.DailyReward = context.DailyReward;

        // The contents go into panel, the inner object, while dialog is the outer one that is
        // hidden and registered with the menu.
        var dialog = MenuUi.Dialog("ConsentDialog", 1200, 640, out var panel);
        var text = MenuUi.Label("ConsentText",
            "Wreckyard shows its own ads between levels and offers videos for rewards. "
            + "May we pick the ads that suit you? You play the same either way.",
            UiStyle.BodySize, Anchor.Center, 0, 50, 1080, 200, UiStyle.TextDim);
        panel.With(
            MenuUi.Label("ConsentTitle", "BEFORE YOU PLAY", UiStyle.TitleSize, Anchor.Top, 0, -36, 1160, 100),
            text,
            MenuUi.Button("PrivacyPolicy", "PRIVACY POLICY", consent.openPrivacyPolicy, MenuUi.Quiet, 340, 70, 28).Anchored(Anchor.Center, -190, -90, 340, 70),
            MenuUi.Button("Terms", "TERMS", consent.openTermPolicy, MenuUi.Quiet, 340, 70, 28).Anchored(Anchor.Center, 190, -90, 340, 70),
            MenuUi.Button("ConsentNo", "NO, THANKS", consent.No, MenuUi.Quiet, 380, 100).Anchored(Anchor.Bottom, -220, 36, 380, 100),
            MenuUi.Button("ConsentYes", "YES", consent.Yes, UiStyle.Accent, 380, 100).Anchored(Anchor.Bottom, 220, 36, 380, 100));
        // The dialog is the holder's first child; the consent shows it or not before the first frame.
        holder.With(dialog.Hidden());
        // The action is empty, so this back step by itself neither closes the dialog nor records
        // an answer.
        context.Menu.AddBackStep(dialog, static () => { });
        return holder;
    }
}
