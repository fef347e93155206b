using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The two-player setup behind MULTIPLAYER: the game, the level (any the player has opened in that game's
/// mode), and for each player a car from the owned ones, its paint and its hands (a keyboard half, or a
/// gamepad that joins by pressing A). Every choice is stored as it is made, so the panel opens the next time
/// as it was left; START hands the choices to the session.
/// </summary>
public class TwoPlayerSetup : MonoBehaviour
{
    public const string GameKey = "TwoPlayerGame";
    /// <summary>+ the game's number: the level last chosen for that game.</summary>
    public const string LevelKeyPrefix = "TwoPlayerLevel";
    /// <summary>+ the player (1 or 2): the car, the paint ("#RRGGBB", empty for the car's own) and the input.</summary>
    public const string CarKeyPrefix = "TwoPlayerCar", PaintKeyPrefix = "TwoPlayerPaint", InputKeyPrefix = "TwoPlayerInput";

    /// <summary>The paints a player may pick besides the car's own.</summary>
    public static readonly (string name, Color color)[] Palette =
    {
        ("RED", new Color(0.86f, 0.12f, 0.1f, 1f)),
        ("ORANGE", new Color(1f, 0.5f, 0.05f, 1f)),
        ("YELLOW", new Color(1f, 0.85f, 0.1f, 1f)),
        ("GREEN", new Color(0.2f, 0.75f, 0.25f, 1f)),
        ("CYAN", new Color(0.1f, 0.8f, 0.9f, 1f)),
        ("BLUE", new Color(0.15f, 0.35f, 0.95f, 1f)),
        ("PURPLE", new Color(0.6f, 0.25f, 0.85f, 1f)),
        ("WHITE", new Color(0.95f, 0.95f, 0.95f, 1f)),
        ("BLACK", new Color(0.1f, 0.1f, 0.12f, 1f)),
    };

    /// <summary>Player two's paint until one is chosen: the palette's blue.</summary>
    public const int PlayerTwoPaint = 5;

    public static readonly TwoPlayerGame[] Games = Enum.GetValues<TwoPlayerGame>();

    /// <summary>The car list's names and paints, in car-number order (the builder fills them from the catalogue).</summary>
    public string[] carNames = Array.Empty<string>();
    public Color[] carPaints = Array.Empty<Color>();

    public Text? gameValue, levelValue, warning;
    /// <summary>The warning's backing, shown only while there is something to say.</summary>
    public GameObject? warningBox;
    public Button? startButton;
    /// <summary>Per player (0 and 1): the car's name, the paint's name and swatch, the input and what its keys are.</summary>
    public Text?[] carValue = new Text?[2], paintValue = new Text?[2], inputValue = new Text?[2], keysValue = new Text?[2];
    public Image?[] paintSwatch = new Image?[2];

    /// <summary>Whether a seat's input is a gamepad still waiting for its A (it reads A as the join, not as a menu press).</summary>
    public static bool WaitingForPad => shown is not null && shown && shown.isActiveAndEnabled
        && (shown.seats[0].waitingForPad || shown.seats[1].waitingForPad || shown.joinedFrame == Time.frameCount);
    private static TwoPlayerSetup? shown;
    // The frame a pad joined: its A is spent, whichever of this and the menu's focus reads it first.
    private int joinedFrame = -1;

    private sealed class Seat
    {
        public int car;
        /// <summary>-1 the car's own paint, else a row of <see cref="Palette"/>.</summary>
        public int paint = -1;
        public PlayerInputSource input = PlayerInputSource.KeyboardLeft();
        public bool waitingForPad;
    }

    private readonly Seat[] seats = { new(), new() };
    private TwoPlayerGame game;
    private int level = 1;

    public TwoPlayerGame Game => game;
    public int Level => level;
    public int CarOf(int player) => seats[player].car;
    public PlayerInputSource InputOf(int player) => seats[player].input;
    public bool IsWaitingForPad(int player) => seats[player].waitingForPad;

    protected override void OnEnable()
    {
        shown = this;
        Restore();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(shown, this)) shown = null;
    }

    protected override void Update()
    {
        for (int p = 0; p < 2; p++)
        {
            var seat = seats[p];
            if (seat.waitingForPad)
            {
                var other = seats[1 - p];
                int taken = other.input.Kind == PlayerInputKind.Gamepad && !other.waitingForPad ? other.input.PadIndex : -1;
                int pad = PlayerInputSource.PadJoiningNow(taken);
                if (pad < 0) continue;
                seat.input = PlayerInputSource.Gamepad(pad);
                seat.waitingForPad = false;
                joinedFrame = Time.frameCount;
                PlayerPrefs.SetString(InputKeyPrefix + (p + 1), seat.input.ToString());
                Refresh();
                // One A joins one player.
                return;
            }
            if (seat.input.Kind == PlayerInputKind.Gamepad && seat.input.PadMissing)
            {
                // The pad went away here in the setup: its player is asked for an A again.
                seat.waitingForPad = true;
                Refresh();
            }
        }
    }

    // ---- what may be chosen ----

    /// <summary>The games whose mode the player has opened, as the mode's card shows it.</summary>
    public static bool GameOpen(TwoPlayerGame g)
    {
        var row = MenuModes.Get(TwoPlayerSessionSetup.ModeOf(g));
        if (row is null || !row.IsBuilt) return false;
        var mode = row.Mode;
        return row.Lock switch
        {
            ModeLock.Open => true,
            // The stored unlocked flag of a level-sum mode is not what opens its card: the rule and its shown animation are.
            ModeLock.LevelSum => (mode.UnlockShownKey is { } visible && PlayerPrefs.GetInt(visible, 0) != 0) || row.LevelSum() >= row.OpeningSum,
            _ => mode.UnlockKey is { } unlocked && PlayerPrefs.GetInt(unlocked, 0) == 1,
        };
    }

    /// <summary>The newest level the player has opened in the game's mode (levels 1 to it may be played).</summary>
    public static int OpenedLevels(TwoPlayerGame g)
    {
        var mode = GameModes.Get(TwoPlayerSessionSetup.ModeOf(g))!;
        int open = Math.Max(1, PlayerPrefs.GetInt(mode.ProgressKey, 1));
        if (ProgressTransfer.LevelCountOf?.Invoke(mode.Id) is int count && count > 0) open = Math.Min(open, count);
        return open;
    }

    /// <summary>Car 0 is everyone's; another is owned once bought (or won).</summary>
    public static bool Owned(int car) => car == 0 || PlayerPrefs.GetInt(Constant.CarLockPrefix + car, 0) == 1;

    // ---- the buttons ----

    public void NextGame() => StepGame(1);
    public void PreviousGame() => StepGame(-1);
    public void NextLevel() => StepLevel(1);
    public void PreviousLevel() => StepLevel(-1);
    public void NextCar(int player) => StepCar(player, 1);
    public void PreviousCar(int player) => StepCar(player, -1);
    public void NextPaint(int player) => StepPaint(player, 1);
    public void PreviousPaint(int player) => StepPaint(player, -1);
    public void NextInput(int player) => StepInput(player, 1);
    public void PreviousInput(int player) => StepInput(player, -1);

    private void StepGame(int by)
    {
        MainMenuScript.Click();
        for (int i = 1; i <= Games.Length; i++)
        {
            var g = Games[Mod((int)game + by * i, Games.Length)];
            if (!GameOpen(g)) continue;
            game = g;
            break;
        }
        PlayerPrefs.SetInt(GameKey, (int)game);
        level = StoredLevel(game);
        Refresh();
    }

    private void StepLevel(int by)
    {
        MainMenuScript.Click();
        level = Mod(level - 1 + by, OpenedLevels(game)) + 1;
        PlayerPrefs.SetInt(LevelKeyPrefix + (int)game, level);
        Refresh();
    }

    private void StepCar(int player, int by)
    {
        MainMenuScript.Click();
        var seat = seats[player];
        int count = Math.Max(1, carNames.Length);
        for (int i = 1; i <= count; i++)
        {
            int car = Mod(seat.car + by * i, count);
            if (!Owned(car)) continue;
            seat.car = car;
            break;
        }
        PlayerPrefs.SetInt(CarKeyPrefix + (player + 1), seat.car);
        Refresh();
    }

    private void StepPaint(int player, int by)
    {
        MainMenuScript.Click();
        var seat = seats[player];
        // -1 (the car's own) and the palette's rows, round and round.
        seat.paint = Mod(seat.paint + 1 + by, Palette.Length + 1) - 1;
        PlayerPrefs.SetString(PaintKeyPrefix + (player + 1), seat.paint < 0 ? "" : CarPaint.ToHex(Palette[seat.paint].color));
        Refresh();
    }

    // The inputs a seat goes through: the two halves, then a gamepad (which waits for its A).
    private void StepInput(int player, int by)
    {
        MainMenuScript.Click();
        var seat = seats[player];
        int now = seat.waitingForPad ? 2 : seat.input.Kind switch { PlayerInputKind.KeyboardLeft => 0, PlayerInputKind.KeyboardRight => 1, _ => 2 };
        int next = Mod(now + by, 3);
        seat.waitingForPad = next == 2;
        seat.input = next switch { 0 => PlayerInputSource.KeyboardLeft(), 1 => PlayerInputSource.KeyboardRight(), _ => seat.input };
        if (next < 2) PlayerPrefs.SetString(InputKeyPrefix + (player + 1), seat.input.ToString());
        Refresh();
    }

    /// <summary>Why START cannot go yet; null when it can.</summary>
    public string? Problem()
    {
        if (!GameOpen(game)) return "OPEN THIS MODE IN ONE-PLAYER PLAY FIRST";
        for (int p = 0; p < 2; p++)
            if (seats[p].waitingForPad) return $"PLAYER {p + 1}: PRESS A ON A GAMEPAD TO JOIN";
        if (ReferenceEquals(seats[0].input, seats[1].input))
            return seats[0].input.IsKeyboardHalf ? $"BOTH PLAYERS ARE ON THE {seats[0].input.Label}" : "BOTH PLAYERS ARE ON ONE GAMEPAD";
        return null;
    }

    /// <summary>START: the choices, as the session takes them.</summary>
    public void StartSession()
    {
        if (Problem() is not null) return;
        MainMenuScript.Click();
        TwoPlayerLaunch.Start(Describe());
    }

    /// <summary>What START would hand over now.</summary>
    public TwoPlayerSessionSetup Describe() => new(game, level, SeatOf(0), SeatOf(1));

    private TwoPlayerSeat SeatOf(int player)
    {
        var seat = seats[player];
        return new TwoPlayerSeat(seat.car, PaintOf(seat), seat.input);
    }

    private Color PaintOf(Seat seat)
    {
        if (seat.paint >= 0) return Palette[seat.paint].color;
        if (CarPaint.TryRead(seat.car, out var stored)) return stored;
        return seat.car < carPaints.Length ? carPaints[seat.car] : Color.white;
    }

    // ---- the store ----

    private void Restore()
    {
        int g = StoredSettings.ReadInt(GameKey, 0, 0, Games.Length - 1, "the two-player game");
        game = (TwoPlayerGame)g;
        if (!GameOpen(game)) game = TwoPlayerGame.ArenaCoop;
        level = StoredLevel(game);
        int singleCar = PlayerPrefs.GetInt(Constant.SelectedCarNoKey, 0);
        for (int p = 0; p < 2; p++)
        {
            var seat = seats[p];
            string n = (p + 1).ToString(CultureInfo.InvariantCulture);
            int car = StoredSettings.ReadInt(CarKeyPrefix + n, p == 0 ? singleCar : 0, 0, Math.Max(0, carNames.Length - 1), "a two-player car");
            seat.car = Owned(car) ? car : 0;
            string paint = PlayerPrefs.GetString(PaintKeyPrefix + n, "");
            // Until chosen, player two wears blue, so two players in one car can tell theirs from the other.
            seat.paint = p == 1 && !PlayerPrefs.HasKey(PaintKeyPrefix + n) ? PlayerTwoPaint : -1;
            if (paint.Length > 0 && CarPaint.TryParseHex(paint, out var color))
                for (int i = 0; i < Palette.Length; i++)
                    if (CarPaint.ToHex(Palette[i].color) == CarPaint.ToHex(color)) seat.paint = i;
            var fallback = p == 0 ? PlayerInputSource.KeyboardLeft() : PlayerInputSource.KeyboardRight();
            string stored = PlayerPrefs.GetString(InputKeyPrefix + n, "");
            seat.input = PlayerInputSource.TryParse(stored, out var input) && input.Kind != PlayerInputKind.SinglePlayer ? input : fallback;
            if (stored.Length > 0 && !ReferenceEquals(seat.input, input))
                Debug.LogWarning($"Two players: the stored input of player {n} ('{stored}') cannot be read; it is back to the {fallback.Label}.");
            // A stored pad that is not here now joins again by its A.
            seat.waitingForPad = seat.input.PadMissing;
        }
    }

    private static int StoredLevel(TwoPlayerGame g)
    {
        int open = OpenedLevels(g);
        int stored = PlayerPrefs.GetInt(LevelKeyPrefix + (int)g, open);
        return stored >= 1 && stored <= open ? stored : open;
    }

    // ---- the labels ----

    public void Refresh()
    {
        Set(gameValue, TwoPlayerSessionSetup.Title(game));
        Set(levelValue, "LEVEL " + level.ToString(CultureInfo.InvariantCulture) + " OF " + OpenedLevels(game).ToString(CultureInfo.InvariantCulture));
        for (int p = 0; p < 2; p++)
        {
            var seat = seats[p];
            Set(carValue[p], seat.car < carNames.Length ? carNames[seat.car].ToUpperInvariant() : "CAR " + seat.car.ToString(CultureInfo.InvariantCulture));
            Set(paintValue[p], seat.paint < 0 ? "ITS OWN" : Palette[seat.paint].name);
            if (paintSwatch[p] is { } swatch && swatch) swatch.color = PaintOf(seat);
            Set(inputValue[p], seat.waitingForPad ? "GAMEPAD: PRESS A" : seat.input.Label);
            Set(keysValue[p], seat.waitingForPad ? "Press A on the gamepad this player drives with." : KeysLine(seat.input));
        }
        var problem = Problem();
        Set(warning, problem ?? "");
        MainMenuScript.SetShown(warningBox, problem is not null);
        if (startButton.Exists()) startButton.interactable = problem is null;
    }

    /// <summary>What a player's hands do, in a line or two: "WASD drive, SPACE handbrake, R reset, E repair, Q rear view, TAB pause".</summary>
    public static string KeysLine(PlayerInputSource input)
    {
        if (!input.IsKeyboardHalf)
            return input.PadOf(ControlAction.Throttle).Label + " " + input.PadOf(ControlAction.Brake).Label + " and the left stick drive, "
                + input.PadOf(ControlAction.Handbrake).Label + " handbrake, " + input.PadOf(ControlAction.Reset).Label + " reset, "
                + input.PadOf(ControlAction.Repair).Label + " repair, " + input.PadOf(ControlAction.RearView).Label + " rear view, "
                + input.PadOf(ControlAction.Pause).Label + " pause";
        KeyCode Of(ControlAction a) => input.KeysOf(a) is { Length: > 0 } k ? k[0] : KeyCode.None;
        var moves = (Of(ControlAction.Throttle), Of(ControlAction.Brake), Of(ControlAction.SteerLeft), Of(ControlAction.SteerRight));
        string drive = moves == (KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D) ? "WASD"
            : moves == (KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow) ? "ARROWS"
            : KeyboardHalves.Label(moves.Item1) + " " + KeyboardHalves.Label(moves.Item2) + " " + KeyboardHalves.Label(moves.Item3) + " " + KeyboardHalves.Label(moves.Item4);
        return drive + " drive, " + KeyboardHalves.Label(Of(ControlAction.Handbrake)) + " handbrake, " + KeyboardHalves.Label(Of(ControlAction.Reset)) + " reset, "
            + KeyboardHalves.Label(Of(ControlAction.Repair)) + " repair, " + KeyboardHalves.Label(Of(ControlAction.RearView)) + " rear view, "
            + KeyboardHalves.Label(Of(ControlAction.Pause)) + " pause";
    }

    private static void Set(Text? text, string value)
    {
        if (text.Exists() && text!.text != value) text.text = value;
    }

    private static int Mod(int value, int count) => ((value % count) + count) % count;

    [StaticReset]
    private static void ResetStatics() => shown = null;
}
