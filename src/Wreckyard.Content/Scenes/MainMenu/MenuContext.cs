using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// What the menu's panel builders share: the controller they wire, the canvas they go on, and the few
/// objects one panel hands to another (the coin label the store counts into, the mud-race card's countdown).
/// A new panel is one builder file that takes this and adds its panel to <see cref="Canvas"/>.
/// </summary>
public sealed class MenuContext
{
    public MenuContext(MainMenuScript menu, GameObject canvas)
    {
        Menu = menu;
        Canvas = canvas;
    }

    public MainMenuScript Menu { get; }
    /// <summary>The menu's canvas (tagged "Menu"); panels go on it in drawing order.</summary>
    public GameObject Canvas { get; }

    /// <summary>The mud-race card's countdown line, for the timed unlock to write.</summary>
    public TextComponent? MudRaceCountdown { get; set; }

    /// <summary>The daily-reward panel, which the consent question reveals once it is answered.</summary>
    public GameObject? DailyReward { get; set; }

    /// <summary>Where the front panel's hourly-bonus button sits, for the hourly bonus to fill.</summary>
    public GameObject? HourlyBonusButton { get; set; }

    /// <summary>What the last builder that pauses between its parts made, once it has run through.</summary>
    public GameObject? Made { get; set; }

    /// <summary>Adds panels to the canvas, in order (later ones draw on top).</summary>
    public void Add(params GameObject[] panels) => Canvas.With(panels);
}
