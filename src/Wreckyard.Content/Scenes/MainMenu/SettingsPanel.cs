/*
 * Builds the settings dialog from code: a title, a row of tabs, five pages on the same area, one
 * shared hint line and DONE. Each page method makes its widgets and a component for them, binds
 * the buttons to that component (or to the menu script, for the switches and links) and hands it
 * the texts and sliders it has to update. Page then wraps the content in the common frame with its
 * explanation, and AddTab ties it to a tab button and to the hint line. Stepped, Caption, Choice,
 * Column and Binding are the shared pieces that keep the pages lined up.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// Settings, a page per tab. Sound: the sound and music switches (each shows its on or its off look) and a
/// lower part with the rating and the links that folds away. Controls: the bindings of every action.
/// Each page says in one line what it holds.
/// </summary>
internal static class SettingsPanel
{
    public const float Width = 1560, Height = 900;
    // Down a little, clear of the ad strip along the top.
    private const float Drop = 45;
    // The pages' area, between the tabs and the hint line over DONE.
    private const float PageTop = 195, PageBottom = 150, PageWidth = 1480;
    private const int Small = 28;
    private const float TabWidth = 280;

    /// <summary>A page at a time (each a pause of the menu's build); the dialog goes into <see cref="MenuContext.Made"/>.</summary>
    public static IEnumerable<float> Build(MenuContext context)
    {
        // As an iterator this does nothing until it is enumerated, and it sets menu.Setting and
        // context.Made after the last pause, so a caller that stops early gets neither. The switch
        // and fold-away fields on the menu are set before the first pause, while the sound page is
        // built.
        var menu = context.Menu;
        var dialog = MenuUi.Dialog("Setting", Width, Height, out var panel);
        ((RectTransform)panel.transform).anchoredPosition = new Vector2(0f, -Drop);
        var title = MenuUi.Label("SettingTitle", "SETTINGS", UiStyle.TitleSize, Anchor.Top, 0, -14, 860, 90);
        var pages = panel.AddComponent<SettingsPages>();

        // One line serves all five pages: it starts empty, and AddTab gives it to each page's
        // PageHint, which holds that page's own text.
        var hint = MenuUi.Label("SettingHint", "", Small, Anchor.Bottom, 0, 106, PageWidth, 40, UiStyle.TextDim);
        var sound = Page("SoundPage", "Sound and music on or off, their volumes (the master sets them all), and the ways to reach us.", SoundPage(menu));
        yield return 0f;
        var controls = Page("ControlsPage", "Press a binding, then the key or gamepad input for it. Escape keeps it as it was.", ControlsPage());
        yield return 0f;
        var display = Page("DisplayPage", "How the game fills the screen. Each choice applies at once.", DisplayPage());
        var access = Page("AccessPage", "Easier to see and calmer to watch; everything applies at once.", AccessPage());
        yield return 0f;
        var progress = Page("ProgressPage", "Backups made as you play. To import progress, drop an exported file on the window.", ProgressPage());
        // Five tabs of 280 and four gaps of 20 make 1480, the width of the pages below. A further
        // tab needs the two counts here changed and a smaller TabWidth to stay within that width.
        var tabs = Ui.Group("SettingTabs").Anchored(Anchor.Top, 0, -110, 5 * TabWidth + 4 * 20, 70);
        AddTab(pages, tabs, "SettingTabSound", "SOUND", sound, hint);
        AddTab(pages, tabs, "SettingTabControls", "CONTROLS", controls, hint);
        AddTab(pages, tabs, "SettingTabDisplay", "DISPLAY", display, hint);
        AddTab(pages, tabs, "SettingTabAccess", "ACCESSIBILITY", access, hint);
        AddTab(pages, tabs, "SettingTabProgress", "PROGRESS", progress, hint);
        tabs.Row(20, 0);

        var close = MenuUi.Button("SettingClose", "DONE", menu.OnSettingBackPressed, UiStyle.Accent, 300, 80).Anchored(Anchor.Bottom, 0, 20, 300, 80);
        panel.With(title, tabs, sound, controls, display, access, progress, hint, close);
        menu.Setting = dialog;
        context.Made = dialog.Hidden();
    }

    /// <summary>
    /// The frame is anchored to the panel's full height and then shrunk by 195 + 150 = 345, which
    /// leaves 555 of 900. Its centre moves by (150 - 195) / 2 = -22.5, so the space left is 195
    /// above and 150 below rather than equal. The page comes back hidden.
    /// </summary>
    private static GameObject Page(string name, string explanation, GameObject content)
    {
        var page = Ui.Group(name);
        var rt = (RectTransform)page.transform;
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(PageWidth, -(PageTop + PageBottom));
        rt.anchoredPosition = new Vector2(0f, (PageBottom - PageTop) * 0.5f);
        content.name = name + "Content";
        page.With(content.Stretch());
        page.AddComponent<PageHint>().text = explanation;
        return page.Hidden();
    }

    /// <summary>
    /// A page and its tab share one index across the two lists of SettingsPages, so both must be
    /// added together and in the same order. The page must come from Page, which adds the PageHint
    /// that the last step reads without a check.
    /// </summary>
    private static void AddTab(SettingsPages pages, GameObject row, string name, string label, GameObject page, GameObject hint)
    {
        // Taken before the page is added, the count is the page's own index: 0 for the first tab,
        // 4 for the fifth. It is local to this call, so the callback keeps its value as the list
        // grows.
        int index = pages.pages.Count;
        var tab = MenuUi.Button(name, label, () => pages.Open(index), MenuUi.Quiet, TabWidth, 70, Small);
        row.With(tab);
        pages.pages.Add(page);
        pages.tabs.Add(MenuUi.ImageOf(tab));
        page.GetComponent<PageHint>()!.line = hint.GetComponent<TextComponent>();
    }

    // ---- sound ----

    private static GameObject SoundPage(MainMenuScript menu)
    {
        var left = Ui.Group("SoundColumn").Anchored(Anchor.Left, 0, 0, 720, PageHeight);
        // The menu script gets both looks of each switch, since it handles the press. Switch
        // builds them with ON showing and OFF hidden, whatever the saved setting is.
        var sound = Switch("SoundSwitch", "SOUND", menu.OnSoundPressed, -60, out var soundOn, out var soundOff);
        menu.SoundON = soundOn;
        menu.SoundOff = soundOff;
        var music = Switch("MusicSwitch", "MUSIC", menu.OnMusicPressed, -180, out var musicOn, out var musicOff);
        menu.MusicON = musicOn;
        menu.MusicOFF = musicOff;

        // MORE lies from 90 to 160 above the column's bottom, within the 210 that the lower part
        // takes up when it is shown. LESS is therefore inside the lower part itself, to fold it
        // away again.
        var more = MenuUi.Button("SettingMore", "MORE", menu.OnSettingUpPressed, MenuUi.Quiet, 240, 70, Small).Anchored(Anchor.Bottom, 0, 90, 240, 70);
        var lower = Ui.Panel("SettingBG", UiStyle.PanelLight).Anchored(Anchor.Bottom, 0, 0, 720, 210);
        lower.With(
            MenuUi.Button("SettingRate", "RATE US", menu.RateUsPressed, MenuUi.Quiet, 210, 80, Small).Anchored(Anchor.Top, -230, -20, 210, 80),
            MenuUi.Button("SettingMoreGames", "MORE GAMES", menu.MoregamesPressed, MenuUi.Quiet, 210, 80, Small).Anchored(Anchor.Top, 0, -20, 210, 80),
            MenuUi.Button("SettingSocial", "FOLLOW US", menu.FBPressed, MenuUi.Quiet, 210, 80, Small).Anchored(Anchor.Top, 230, -20, 210, 80),
            MenuUi.Button("SettingLess", "LESS", menu.OnSettingDownPressed, MenuUi.Quiet, 240, 70, Small).Anchored(Anchor.Bottom, 0, 14, 240, 70));
        menu.SettingBG = lower.Hidden();
        left.With(sound, music, more, lower);

        var right = Ui.Group("VolumeColumn").Anchored(Anchor.Right, 0, 0, 720, PageHeight);
        // The component has to exist before the rows, because each Volume call takes one of its
        // methods as the slider's callback and writes the slider and its figure straight into its
        // fields.
        var volumes = right.AddComponent<SettingsSound>();
        right.With(
            Volume("MasterVolume", "MASTER", -40, volumes.OnMaster, out volumes.master, out volumes.masterValue),
            Volume("MusicVolume", "MUSIC VOLUME", -170, volumes.OnMusic, out volumes.music, out volumes.musicValue),
            Volume("EffectsVolume", "EFFECTS VOLUME", -300, volumes.OnEffects, out volumes.effects, out volumes.effectsValue));
        return Ui.Group("Sound").With(left, right);
    }

    /// <summary>
    /// Builds one volume row and hands back the two things that change later: the slider, from 0 to
    /// 1 and starting at 1, and the figure beside it. The figure is left empty here for the owner
    /// of the callback to fill.
    /// </summary>
    private static GameObject Volume(string name, string label, float y, Action<float> changed, out Slider? slider, out TextComponent? value)
    {
        var caption = MenuUi.Label(name + "Label", label, Small, Anchor.TopLeft, 0, 0, 420, 44);
        caption.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
        var track = Ui.Slider(name, 0f, 1f, 1f, changed);
        slider = track.GetComponent<Slider>();
        // Stepped puts the track inside a new group, so the row must take the returned bar; adding
        // the track itself would pull it out from between its buttons. A step of 0.1 crosses the
        // range in ten presses.
        var bar = Stepped(track, 0.1f, Anchor.BottomLeft, 0, 10, 560);
        var figure = MenuUi.Label(name + "Value", "", Small, Anchor.BottomRight, 0, 4, 130, 60);
        value = figure.GetComponent<TextComponent>();
        return Ui.Group(name + "Row").Anchored(Anchor.Top, 0, y, 720, 110).With(caption, bar, figure);
    }

    /// <summary>
    /// A slider between a − and a + button that step it, so the keyboard and the gamepad reach it like any
    /// other button; the pointer can still drag it.
    /// </summary>
    private static GameObject Stepped(GameObject slider, float step, Anchor anchor, float x, float y, float width)
    {
        var bar = slider.GetComponent<Slider>()!;
        // The handle is optional on a slider. Where there is one, it is cut to 40 by 40 to fit the
        // bar's height of 44.
        if (bar.handleRect is { } handle) handle.sizeDelta = new Vector2(40f, 40f);
        // The slider fills the group except for a button of 56 and a gap of 14 at either end, 140
        // in all. A bar 560 wide thus leaves a track of 420, and the dead zone's bar of 300 leaves
        // 160.
        const float side = 56;
        var rt = (RectTransform)slider.transform;
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(side + 14, 0f);
        rt.offsetMax = new Vector2(-(side + 14), 0f);
        // Clamping lets a press near the end stop at the limit instead of passing it: with a step
        // of 0.1, 0.05 goes down to 0, not to -0.05. The slider's own limits are read at each
        // press, so the same code serves volumes, scale and dead zone.
        var down = MenuUi.Button(slider.name + "Down", "-", () => bar.value = Mathf.Clamp(bar.value - step, bar.minValue, bar.maxValue), MenuUi.Quiet, side, 44, Small)
            .Anchored(Anchor.Left, 0, 0, side, 44);
        var up = MenuUi.Button(slider.name + "Up", "+", () => bar.value = Mathf.Clamp(bar.value + step, bar.minValue, bar.maxValue), MenuUi.Quiet, side, 44, Small)
            .Anchored(Anchor.Right, 0, 0, side, 44);
        return Ui.Group(slider.name + "Steps").Anchored(anchor, x, y, width, 44).With(down, slider, up);
    }

    /// <summary>
    /// 900 - 195 - 150 = 555, the same height that Page reaches through its anchors. The sound
    /// columns need it as a number because they are given a fixed size.
    /// </summary>
    private const float PageHeight = Height - PageTop - PageBottom;

    /// <summary>
    /// Both looks are children of one button, laid over it with a margin of 6, and the caller gets
    /// them to show one or the other. The button's own text stays empty, since each look carries
    /// its word.
    /// </summary>
    private static GameObject Switch(string name, string label, Action pressed, float y, out GameObject on, out GameObject off)
    {
        var caption = MenuUi.Label(name + "Label", label, UiStyle.HeadingSize, Anchor.Left, 0, 0, 300, 80);
        caption.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
        var button = MenuUi.Button(name, "", pressed, MenuUi.Quiet, 220, 90).Anchored(Anchor.Right, 0, 0, 220, 90);
        on = Ui.Panel(name + "On", MenuUi.Good).Stretch(6).With(MenuUi.Label("Text", "ON", UiStyle.HeadingSize, Anchor.Center, 0, 0, 200, 80));
        off = Ui.Panel(name + "Off", new Color(0.45f, 0.45f, 0.5f, 1f)).Stretch(6).With(MenuUi.Label("Text", "OFF", UiStyle.HeadingSize, Anchor.Center, 0, 0, 200, 80)).Hidden();
        // The looks cover nearly the whole button. With their images out of the pointer's way, a
        // click lands on the button beneath and runs its callback.
        MenuUi.ImageOf(on).raycastTarget = false;
        MenuUi.ImageOf(off).raycastTarget = false;
        button.With(on, off);
        return Ui.Group(name + "Row").Anchored(Anchor.Top, 0, y, 640, 100).With(caption, button);
    }

    // ---- display ----

    private static GameObject DisplayPage()
    {
        var page = Ui.Group("Display");
        // The component is made first so that the rows can bind to its methods and fill its value
        // fields. The number in each Choice call is the row's place from the top, so a new row
        // needs an unused number.
        var display = page.AddComponent<SettingsDisplay>();
        page.With(
            Choice("WindowMode", "WINDOW", "Windowed, or borderless full screen (F11 switches too).", 0, display.CycleWindow, out display.windowValue),
            Choice("WindowSize", "WINDOW SIZE", "The window's size; never larger than the screen.", 1, display.CycleSize, out display.sizeValue),
            Choice("VSync", "VSYNC", "Waits for the screen's refresh: no tearing, a little more delay.", 2, display.ToggleVSync, out display.vsyncValue),
            Choice("FrameCap", "FRAME CAP", "The most frames a second the game draws.", 3, display.CycleCap, out display.capValue),
            Choice("Quality", "QUALITY", "Shadows and view distance; AUTO picks by the machine's memory.", 4, display.CycleQuality, out display.qualityValue));

        // UI SCALE needs a slider where the other rows have a button, so it uses Caption directly
        // and repeats Choice's placing by hand for row 5: the bar goes to -(5 * 90 + 4) = -454.
        // The 80 to 150 % is plain text, while the slider's limits come from DisplaySettings, so a
        // change of limits has to be made in the text too.
        var (label, explanation) = Caption("UiScale", "UI SCALE", "The size of the menus and dialogs, 80 to 150 %.", 5);
        var slider = Ui.Slider("UiScale", DisplaySettings.MinUiScale, DisplaySettings.MaxUiScale, 1f, display.OnUiScale);
        var steps = Stepped(slider, 0.05f, Anchor.TopLeft, ChoiceX, -(5 * ChoiceStep + 4), ChoiceWidth);
        var value = MenuUi.Label("UiScaleValue", "", Small, Anchor.TopLeft, ChoiceX + ChoiceWidth + 20, -(5 * ChoiceStep + 2), 150, 48);
        display.scaleSlider = slider.GetComponent<Slider>();
        display.scaleValue = value.GetComponent<TextComponent>();
        page.With(label, explanation, steps, value);
        // The ghosts row has a component of its own on the same page object, so its value and its
        // toggle are not part of SettingsDisplay.
        var ghosts = page.AddComponent<GhostSetting>();
        page.With(Choice("Ghosts", "RACE GHOSTS", "Your best run of a race drives beside you as a see-through car.", 6, ghosts.Toggle, out ghosts.value));
        return page;
    }

    // ---- progress ----

    private const int BackupRows = Wreckyard.Engine.Storage.StoreBackups.KeepNewest;
    /// <summary>
    /// A row is 38 high in a step of 42, which leaves 4 between rows. The number of rows follows
    /// the number of backups the store keeps, so raising that number makes this list longer and
    /// brings it nearer the export button.
    /// </summary>
    private const float BackupStep = 42, BackupHeight = 38;

    private static GameObject ProgressPage()
    {
        var page = Ui.Group("Progress");
        var progress = page.AddComponent<SettingsProgress>();
        page.With(Column("BackupsHead", "BACKUPS: WHEN MADE, AND WHAT EACH HOLDS", LabelX, 1100));
        // Both arrays are filled by the loop below with the same index, so entry i of each belongs
        // to the same backup line. RestorePressed is given that index too.
        progress.rows = new TextComponent[BackupRows];
        progress.restoreButtons = new GameObject[BackupRows];
        for (int i = 0; i < BackupRows; i++)
        {
            // The callback needs its own copy of the index. Holding i itself, each RESTORE button
            // would pass BackupRows, one past the last row.
            int row = i;
            float y = -(HeaderHeight + 6 + i * BackupStep);
            var line = MenuUi.Label("Backup" + i, "", Small, Anchor.TopLeft, LabelX, y, 1160, BackupHeight);
            line.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
            progress.rows[i] = line.GetComponent<TextComponent>()!;
            var restore = MenuUi.Button("BackupRestore" + i, "RESTORE", () => progress.RestorePressed(row), MenuUi.Quiet, 240, BackupHeight, Small)
                .Anchored(Anchor.TopRight, -20, y, 240, BackupHeight);
            progress.restoreButtons[i] = restore;
            page.With(line, restore);
        }
        var export = MenuUi.Button("ProgressExport", "EXPORT", progress.ExportPressed, MenuUi.Quiet, 260, 60, Small).Anchored(Anchor.BottomLeft, LabelX, 8, 260, 60);
        // The text starts after the export button, which ends at 280, with a gap of 30. Its width
        // is 1480 - 20 - 310 = 1150, so it ends at 1460, 20 short of the page's right edge. It
        // opens with a hint, and SettingsProgress holds the label to put messages in its place.
        var status = MenuUi.Label("ProgressStatus", "Export writes your progress to a file you can keep or take to another computer.", 24, Anchor.BottomLeft, LabelX + 290, 8, PageWidth - LabelX - 310, 60, UiStyle.TextDim);
        status.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
        progress.status = status.GetComponent<TextComponent>();
        page.With(export, status);
        return page;
    }

    // ---- accessibility ----

    private static GameObject AccessPage()
    {
        var page = Ui.Group("Access");
        var access = page.AddComponent<SettingsAccess>();
        page.With(
            Choice("ColourSafe", "COLOUR-BLIND PALETTE", "Radar and health bars in colours that stay apart; opponents are diamonds.", 0, access.ToggleColourSafe, out access.colourValue),
            Choice("Flashes", "FLASHES AND PULSES", "The boost and hit flashes, the blasts' white-out, the pulsing buttons.", 1, access.ToggleFlashes, out access.flashesValue),
            Choice("LargeText", "LARGER HUD TEXT", "The driving screen's figures and labels a quarter larger.", 2, access.ToggleLargeText, out access.textValue));
        return page;
    }

    /// <summary>
    /// Caption and Choice share these, as does the hand-placed UI SCALE row. Captions run from 20
    /// to 820, which keeps them clear of the value buttons at 860.
    /// </summary>
    private const float ChoiceStep = 90, ChoiceX = 860, ChoiceWidth = 460;

    /// <summary>
    /// Returns the two labels without a parent, so the caller must add both. Offsets count down
    /// from the page's top: row 2 has y = -180, its caption at -182 and its explanation at -228.
    /// The explanation ends at -266, 4 above row 3.
    /// </summary>
    private static (GameObject label, GameObject explanation) Caption(string name, string label, string explanation, int row)
    {
        float y = -row * ChoiceStep;
        var caption = MenuUi.Label(name + "Label", label, UiStyle.BodySize, Anchor.TopLeft, 20, y - 2, 800, 48);
        caption.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
        var line = MenuUi.Label(name + "Explanation", explanation, 26, Anchor.TopLeft, 20, y - 48, PageWidth - 40, 38, UiStyle.TextDim);
        line.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
        return (caption, line);
    }

    /// <summary>
    /// The value handed back is the button's own text, empty until the owning component writes the
    /// current choice. The labels and the button already carry the row's offset, so the group
    /// around them gets none; placing the group by row as well would shift them twice.
    /// </summary>
    private static GameObject Choice(string name, string label, string explanation, int row, Action pressed, out TextComponent? value)
    {
        var (caption, line) = Caption(name, label, explanation, row);
        var button = MenuUi.Button(name, "", pressed, MenuUi.Quiet, ChoiceWidth, 46, Small).Anchored(Anchor.TopLeft, ChoiceX, -row * ChoiceStep - 4, ChoiceWidth, 46);
        value = MenuUi.TextOf(button);
        return Ui.Group(name + "Row").With(caption, line, button);
    }

    // ---- controls ----

    private const float RowStep = 41, RowHeight = 37, HeaderHeight = 34;
    // The single player's three bindings, then the two keyboard halves that two players on one keyboard use.
    private const float LabelX = 20, LabelWidth = 320, KeyX = 350, AltX = 560, PadX = 770, LeftX = 1040, RightX = 1250, KeyWidth = 200, PadWidth = 260, HalfHeadWidth = 230;

    /// <summary>
    /// The page holds two views in one place, the driving keys and the theatre's keys, and
    /// SettingsControls gets both to switch between. The dead zone, the view button and the
    /// defaults button are children of the page, outside either view, so hiding a view leaves them
    /// alone.
    /// </summary>
    private static GameObject ControlsPage()
    {
        var page = Ui.Group("Controls");
        var controls = page.AddComponent<SettingsControls>();
        // The left half's head is 210 wide, so it ends at 1250, just where the right half's head
        // starts. That one is 230 wide and ends at 1480, the page's edge.
        var driving = Ui.Group("DrivingKeys").Stretch().With(
            Column("ControlsHeadAction", "ACTION", LabelX, LabelWidth),
            Column("ControlsHeadKey", "KEY", KeyX, KeyWidth),
            Column("ControlsHeadAlt", "OTHER KEY", AltX, KeyWidth),
            Column("ControlsHeadPad", "GAMEPAD", PadX, PadWidth),
            Column("ControlsHeadLeft", "2P LEFT KEYS", LeftX, HalfHeadWidth - 20),
            Column("ControlsHeadRight", "2P RIGHT KEYS", RightX, HalfHeadWidth));

        // Rows follow the order of this array, while labels are stored by the action's enum value,
        // so the rows can be reordered without touching how a label is found.
        var actions = ControlBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            float y = -(HeaderHeight + 6 + i * RowStep);
            var name = MenuUi.Label("Action_" + action, ControlBindings.Title(action), Small, Anchor.TopLeft, LabelX, y, LabelWidth, RowHeight);
            name.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
            driving.With(name,
                Binding(controls, action, 0, "Bind_" + action + "_Key", KeyX, KeyWidth, y),
                Binding(controls, action, 1, "Bind_" + action + "_Alt", AltX, KeyWidth, y),
                Binding(controls, action, SettingsControls.PadSlot, "Bind_" + action + "_Pad", PadX, PadWidth, y));
            // An action that the keyboard halves do not use gets no buttons in the two-player
            // columns, so this page leaves its label entries for those two slots unset.
            if (Array.IndexOf(KeyboardHalves.Actions, action) < 0) continue;
            driving.With(
                Binding(controls, action, SettingsControls.LeftHalfSlot, "BindLeft_" + action + "_Key", LeftX, KeyWidth, y),
                Binding(controls, action, SettingsControls.RightHalfSlot, "BindRight_" + action + "_Key", RightX, KeyWidth, y));
        }

        var deadZoneLabel = MenuUi.Label("DeadZoneLabel", "STICK DEAD ZONE", Small, Anchor.BottomLeft, LabelX, 14, 300, 60);
        deadZoneLabel.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
        var slider = Ui.Slider("DeadZone", ControlBindings.MinDeadZone, ControlBindings.MaxDeadZone, ControlBindings.DefaultDeadZone, controls.OnDeadZoneChanged);
        // The bottom row is laid out by hand: the bar spans 330 to 630, its figure 650 to 770 and
        // the view button 790 to 1070. The defaults button, 380 wide and 20 from the right edge,
        // starts at 1080, so widening one of them means moving its neighbours.
        var steps = Stepped(slider, 0.05f, Anchor.BottomLeft, 330, 20, 300);
        var value = MenuUi.Label("DeadZoneValue", "", Small, Anchor.BottomLeft, 650, 12, 120, 60);
        controls.deadZoneSlider = slider.GetComponent<Slider>();
        controls.deadZoneValue = value.GetComponent<TextComponent>();
        var defaults = MenuUi.Button("ControlsDefaults", "RESTORE DEFAULTS", controls.RestoreDefaults, MenuUi.Quiet, 380, 70, Small).Anchored(Anchor.BottomRight, -20, 10, 380, 70);
        var switchView = MenuUi.Button("ControlsView", SettingsControls.TheatreViewLabel, controls.ToggleTheatreKeys, MenuUi.Quiet, 280, 70, Small).Anchored(Anchor.BottomLeft, 790, 10, 280, 70);
        controls.viewLabel = MenuUi.TextOf(switchView);
        controls.drivingKeys = driving;
        // The theatre's table starts hidden while the driving keys show. This matches the view
        // button's first label, TheatreViewLabel, which offers the other view.
        controls.theatreKeys = TheatreKeysTable().Hidden();
        controls.restoreDefaults = defaults;
        page.With(driving, controls.theatreKeys, deadZoneLabel, steps, value, switchView, defaults);

        // Room for three lines: a stick's name and an action's title can both be long ("L-STICK LEFT", "BRAKE / REVERSE").
        var conflict = MenuUi.Dialog("ControlsConflict", 1000, 380, out var ask);
        var question = MenuUi.Label("ControlsConflictText", "", UiStyle.BodySize, Anchor.Top, 0, -30, 940, 3 * 44);
        ask.With(question,
            MenuUi.Button("ControlsSwap", "SWAP", controls.ConfirmSwap, UiStyle.Accent, 300, 90).Anchored(Anchor.Bottom, -180, 36, 300, 90),
            MenuUi.Button("ControlsKeep", "KEEP", controls.CancelSwap, MenuUi.Quiet, 300, 90).Anchored(Anchor.Bottom, 180, 36, 300, 90));
        // The question is asked in a dialog that starts hidden. SettingsControls gets the dialog
        // and its empty text, to fill in and show when a binding clashes; SWAP and KEEP call back
        // into the same component.
        controls.conflictDialog = conflict.Hidden();
        controls.conflictText = question.GetComponent<TextComponent>();
        page.With(conflict);
        return page;
    }

    // The replay theatre's keys, fixed, in two blocks side by side over the bottom row's height.
    private const float TheatreRowStep = 31, TheatreRowHeight = 29, TheatreBlockWidth = 730;
    private const int TheatreText = 22;
    /// <summary>
    /// Each column ends 2 short of the next, and the last ends at 546 + 184 = 730, the block's
    /// width. The order must match that of the cells array below, which looks its columns up by
    /// index.
    /// </summary>
    private static readonly (string head, float x, float width)[] TheatreColumns =
        { ("IN THE REPLAY", 10, 250), ("KEY", 262, 140), ("OTHER KEY", 404, 140), ("GAMEPAD", 546, 184) };

    private static GameObject TheatreKeysTable()
    {
        var table = Ui.Group("TheatreKeys").Stretch();
        var rows = TheatreControls.All;
        // Rounds up, so an odd count puts the extra row in the left block: 13 rows give 7 and 6.
        // With no rows it is 0, and just the heads are drawn.
        int perBlock = (rows.Length + 1) / 2;
        for (int block = 0; block < 2; block++)
        {
            // The second block starts at 750, and 750 + 730 fills the page's 1480.
            float left = block * (TheatreBlockWidth + 20);
            foreach (var (head, x, width) in TheatreColumns)
            {
                var column = Column("TheatreHead" + head.Replace(" ", "") + block, head, left + x, width);
                var text = column.GetComponent<TextComponent>()!;
                text.fontSize = TheatreText;
                // The first column, at x = 10, keeps the left alignment that Column gave it. The
                // others are centred, as their cells are below, so moving the first column would
                // change which heads this picks.
                if (x > 10) text.alignment = TextAnchor.MiddleCenter;
                table.With(column);
            }
            for (int i = block * perBlock; i < Math.Min(rows.Length, (block + 1) * perBlock); i++)
            {
                var c = rows[i];
                float y = -(HeaderHeight + 6 + (i - block * perBlock) * TheatreRowStep);
                string[] cells = { c.Title, c.KeyLabel, c.OtherKeyLabel, c.PadLabel };
                for (int k = 0; k < cells.Length; k++)
                {
                    var (_, x, width) = TheatreColumns[k];
                    var cell = MenuUi.Label("Theatre_" + c.Action + "_" + k, cells[k], TheatreText, Anchor.TopLeft, left + x, y, width, TheatreRowHeight,
                        k == 0 ? null : UiStyle.Accent);
                    var text = cell.GetComponent<TextComponent>()!;
                    text.alignment = k == 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
                    // Long key names shrink from 22 down to 14 to stay in their cell. The floor is
                    // lower than on the driving page, because the narrowest cells here are 140
                    // wide against 200 there.
                    text.resizeTextMaxSize = TheatreText;
                    text.resizeTextMinSize = 14;
                    text.resizeTextForBestFit = true;
                    table.With(cell);
                }
            }
        }
        return table;
    }

    /// <summary>
    /// Makes a column head at the page's top, shrinking from 28 to 18 when its text is too long for
    /// the width. The driving keys, the backups and the theatre's table use it, and the last of
    /// these then sets its own font size and alignment.
    /// </summary>
    private static GameObject Column(string name, string text, float x, float width)
    {
        var go = MenuUi.Label(name, text, Small, Anchor.TopLeft, x, 0, width, HeaderHeight, UiStyle.TextDim);
        var label = go.GetComponent<TextComponent>()!;
        label.alignment = TextAnchor.MiddleLeft;
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = Small;
        label.resizeTextMinSize = 18;
        return go;
    }

    /// <summary>
    /// Ties one button to one action and slot: a press starts a capture for that pair, and the
    /// label is filed under the same pair so that SettingsControls can write the binding's name.
    /// The action and slot are parameters, so the callback keeps this call's values even when the
    /// caller loops.
    /// </summary>
    private static GameObject Binding(SettingsControls controls, ControlAction action, int slot, string name, float x, float width, float y)
    {
        var button = MenuUi.Button(name, "", () => controls.BeginCapture(action, slot), MenuUi.Quiet, width, RowHeight, Small)
            .Anchored(Anchor.TopLeft, x, y, width, RowHeight);
        var label = MenuUi.TextOf(button);
        // A long name ("RIGHT CONTROL", "L-STICK RIGHT") shrinks to its button rather than wrapping out of it.
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = Small;
        label.resizeTextMinSize = 18;
        // The label starts empty. Building the same action and slot twice would replace the first
        // label here and leave the first button without updates.
        controls.labels[(int)action, slot] = label;
        return button;
    }
}
