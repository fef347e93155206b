using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// Settings: the sound and music switches (each shows its on or its off look), and a lower part with the
/// rating and the links that folds away.
/// </summary>
internal static class SettingsPanel
{
    public static GameObject Build(MenuContext context)
    {
        var menu = context.Menu;
        var dialog = MenuUi.Dialog("Setting", 900, 760, out var panel);
        var title = MenuUi.Label("SettingTitle", "SETTINGS", UiStyle.TitleSize, Anchor.Top, 0, -30, 860, 100);

        var sound = Switch("SoundSwitch", "SOUND", menu.OnSoundPressed, 170, out var soundOn, out var soundOff);
        menu.SoundON = soundOn;
        menu.SoundOff = soundOff;
        var music = Switch("MusicSwitch", "MUSIC", menu.OnMusicPressed, 50, out var musicOn, out var musicOff);
        menu.MusicON = musicOn;
        menu.MusicOFF = musicOff;

        var more = MenuUi.Button("SettingMore", "MORE", menu.OnSettingUpPressed, MenuUi.Quiet, 240, 70, 28).Anchored(Anchor.Center, 0, -100, 240, 70);
        var lower = Ui.Panel("SettingBG", UiStyle.PanelLight).Anchored(Anchor.Bottom, 0, 140, 860, 210);
        lower.With(
            MenuUi.Button("SettingRate", "RATE US", menu.RateUsPressed, MenuUi.Quiet, 260, 80).Anchored(Anchor.Top, -280, -20, 260, 80),
            MenuUi.Button("SettingMoreGames", "MORE GAMES", menu.MoregamesPressed, MenuUi.Quiet, 260, 80).Anchored(Anchor.Top, 0, -20, 260, 80),
            MenuUi.Button("SettingSocial", "FOLLOW US", menu.FBPressed, MenuUi.Quiet, 260, 80).Anchored(Anchor.Top, 280, -20, 260, 80),
            MenuUi.Button("SettingLess", "LESS", menu.OnSettingDownPressed, MenuUi.Quiet, 240, 70, 28).Anchored(Anchor.Bottom, 0, 14, 240, 70));
        menu.SettingBG = lower.Hidden();

        var close = MenuUi.Button("SettingClose", "DONE", menu.OnSettingBackPressed, UiStyle.Accent, 300, 90).Anchored(Anchor.Bottom, 0, 30, 300, 90);
        panel.With(title, sound, music, more, lower, close);
        menu.Setting = dialog;
        return dialog.Hidden();
    }

    private static GameObject Switch(string name, string label, Action pressed, float y, out GameObject on, out GameObject off)
    {
        var caption = MenuUi.Label(name + "Label", label, UiStyle.HeadingSize, Anchor.Left, 0, 0, 300, 80);
        caption.GetComponent<Text>()!.alignment = TextAnchor.MiddleLeft;
        var button = MenuUi.Button(name, "", pressed, MenuUi.Quiet, 220, 90).Anchored(Anchor.Right, 0, 0, 220, 90);
        on = Ui.Panel(name + "On", MenuUi.Good).Stretch(6).With(MenuUi.Label("Text", "ON", UiStyle.HeadingSize, Anchor.Center, 0, 0, 200, 80));
        off = Ui.Panel(name + "Off", new Color(0.45f, 0.45f, 0.5f, 1f)).Stretch(6).With(MenuUi.Label("Text", "OFF", UiStyle.HeadingSize, Anchor.Center, 0, 0, 200, 80)).Hidden();
        MenuUi.ImageOf(on).raycastTarget = false;
        MenuUi.ImageOf(off).raycastTarget = false;
        button.With(on, off);
        return Ui.Group(name + "Row").Anchored(Anchor.Center, 0, y, 640, 100).With(caption, button);
    }
}
