using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// Each player's hands in a two-player level: player one's driving buttons read player one's source and drive
/// player one's car, player two's their own (found again after every respawn); player two's reset, repair,
/// rear view and pause go to the HUD for player two; and a player's gamepad that goes away pauses the level
/// and asks for it back until it returns.
/// </summary>
public sealed class TwoPlayerControls : MonoBehaviour
{
    public GameDrivingButtons? buttonsOne, buttonsTwo;
    /// <summary>Each player's key hints, naming that player's own keys.</summary>
    public HudKeyHints? hintsOne, hintsTwo;
    /// <summary>The pause dialog's title: it says whose pad to reconnect.</summary>
    public Text? pauseTitle;

    public const string PausedTitle = "PAUSED";

    /// <summary>What the pause dialog asks while a player's pad is away.</summary>
    public static string ReconnectTitle(int player) => GamePlayHud.PlayerName(player) + ": RECONNECT THE GAMEPAD";

    /// <summary>The player whose pad is missing now (0: none).</summary>
    public int padMissing { get; private set; }

    protected override void Update()
    {
        if (TwoPlayerSession.Current is not { } session) return;
        var hud = GamePlayHud.gph;
        var loader = LevelLoader.instance;
        if (!hud.Exists() || !loader.Exists()) return;
        hud.playerInput = session.PlayerOne.Input;
        Drive(buttonsOne, session.PlayerOne.Input, loader.PlayerCar);
        Drive(buttonsTwo, session.PlayerTwo.Input, loader.PlayerCarTwo);
        if (hintsOne.Exists())
        {
            hintsOne.source = session.PlayerOne.Input;
            hintsOne.hiddenBy = hud.PauseDialog;
        }
        if (hintsTwo.Exists())
        {
            hintsTwo.source = session.PlayerTwo.Input;
            hintsTwo.hiddenBy = hud.PauseDialog;
        }

        var two = session.PlayerTwo.Input;
        if (two.ResetPressed) hud.PlayerAction(2, ControlAction.Reset);
        if (two.RepairPressed) hud.PlayerAction(2, ControlAction.Repair);
        if (two.RearViewPressed) hud.PlayerAction(2, ControlAction.RearView);
        if (two.PausePressed) hud.PlayerAction(2, ControlAction.Pause);

        padMissing = session.PlayerOne.Input.PadMissing ? 1 : session.PlayerTwo.Input.PadMissing ? 2 : 0;
        if (padMissing != 0 && hud.isCloseObjective && !hud.Ended && hud.PauseDialog.Exists() && !hud.PauseDialog.activeInHierarchy) hud.OnPausePressed();
        string title = padMissing != 0 ? ReconnectTitle(padMissing) : PausedTitle;
        if (pauseTitle.Exists() && pauseTitle.text != title) pauseTitle.text = title;
    }

    private static void Drive(GameDrivingButtons? buttons, PlayerInputSource input, GameObject? car)
    {
        if (!buttons.Exists()) return;
        if (!ReferenceEquals(buttons.input, input)) buttons.input = input;
        var controller = car.Exists() ? car.GetComponent<CarController>() : null;
        if (ReferenceEquals(buttons.playerCar, controller)) return;
        buttons.playerCar = controller;
        buttons.DriveCar(controller);
    }
}
