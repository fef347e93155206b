using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Storage;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// Makes the level and the player's car of a gameplay scene, tunes the car for the mode, hands it to the
/// camera and the driving buttons, and holds it still on its spawn point until the player's first input.
/// </summary>
public class LevelLoader : MonoBehaviour
{
    public static LevelLoader? instance;

    /// <summary>Level n's template at index n − 1.</summary>
    public List<Prefab?> levelsArray = new();
    /// <summary>Level n's fallback spawn position at index n − 1.</summary>
    public List<Vector3> PlayerPOs = new();
    /// <summary>Car k's template at index k (the garage's numbering).</summary>
    public List<Prefab?> PlayerCars = new();
    public CarCamera? Rcccamera;
    /// <summary>The mode of this gameplay scene.</summary>
    public int modeID;

    public GameObject? levelObject;
    public GameObject? PlayerCar;
    /// <summary>Player two's car in a two-player session (null otherwise).</summary>
    public GameObject? PlayerCarTwo;
    /// <summary>Player two's follow camera in a two-player session.</summary>
    public CarCamera? CameraTwo;
    /// <summary>Car number in use.</summary>
    public int vehicle;
    /// <summary>The car was placed at the level's own spawn point.</summary>
    public bool isSpawningPosition;

    /// <summary>Real seconds a car spawned on its point may fall and settle before it is held still.</summary>
    public const float HoldDelay = 2.5f;
    /// <summary>Real seconds between the first input and the release of the held car.</summary>
    public const float ReleaseDelay = 0.25f;

    private static readonly WaitForSecondsRealtime holdWait = new(HoldDelay);
    private static readonly WaitForSecondsRealtime releaseWait = new(ReleaseDelay);

    [StaticReset]
    public static void ResetStatics() => instance = null;

    // The loading sequence runs on every enabling: at scene start, and again when the HUD switches the
    // loader off and on to swap in a try-out car.
    protected override void OnEnable()
    {
        instance = this;

        int level = Constant.Selected_Level;
        if (level < 1 || level > levelsArray.Count || levelsArray[level - 1] is null)
        {
            MenuNotice.LevelMissing(level);
            return;
        }

        vehicle = LevelEntry.carForThisRun >= 0 ? LevelEntry.carForThisRun : PlayerPrefs.GetInt(Constant.SelectedCarNoKey, 0);
        if (TwoPlayerSession.Active)
        {
            // The seats name the cars; a loan from the garage waits for the next single-player level.
        }
        else if (PlayerPrefs.GetInt(Constant.TryFreeTruckKey, 0) <= 0)
        {
            PlayerPrefs.SetInt(Constant.TrialLevelKey, 0);
        }
        else
        {
            // A car on loan is used for exactly one level start.
            vehicle = PlayerPrefs.GetInt(Constant.TryFreeTruckKey, 0);
            PlayerPrefs.SetInt(Constant.TryFreeTruckKey, 0);
            PlayerPrefs.SetInt(Constant.TrialLevelKey, 1);
            EndTrialAfterThisLevel(vehicle);
        }

        if (vehicle < 0 || vehicle >= PlayerCars.Count || PlayerCars[vehicle] is null)
        {
            MenuNotice.CarMissing(vehicle);
            return;
        }

        SetLevel();
        SetCar();
        if (TwoPlayerSession.Active) SetCarTwo();
    }

    /// <summary>The car the player had chosen before the garage's TRY IT stored the locked car as the choice; -1 for none.</summary>
    public const string CarBeforeTrialKey = "CarBeforeTrial";

    /// <summary>
    /// The garage stores the car on loan as the player's choice too, so restart and next would go on driving
    /// it: the stored choice goes back to the car chosen before the trial, which then covers this one level.
    /// A save from before that car was kept falls back to the last owned car the garage showed.
    /// </summary>
    private static void EndTrialAfterThisLevel(int trialCar)
    {
        int before = PlayerPrefs.GetInt(CarBeforeTrialKey, -1);
        if (before >= 0)
        {
            PlayerPrefs.SetIntsTogether(("SelectedCarNo", before), (CarBeforeTrialKey, -1));
        }
        else if (PlayerPrefs.GetInt(Constant.SelectedCarNoKey, 0) == trialCar)
        {
            PlayerPrefs.SetInt(Constant.SelectedCarNoKey, PlayerPrefs.GetInt(Constant.SelectedCar, 0));
        }
    }

    /// <summary>Creates the level if it is not there yet; enabling the loader again keeps the one it has.</summary>
    public void SetLevel()
    {
        foreach (var _ in SetLevelInSteps()) { }
    }

    /// <summary>
    /// <see cref="SetLevel"/> a part at each yield: a scene built in the background makes its level a part a
    /// frame (the level wakes with the scene, whole).
    /// </summary>
    public IEnumerable<float> SetLevelInSteps()
    {
        if (levelObject) yield break;
        int index = Constant.Selected_Level - 1;
        if (index < 0 || index >= levelsArray.Count || levelsArray[index] is not { } template) yield break;
        GameObject? made = null;
        foreach (var s in template.InstantiateInSteps(Vector3.zero, Quaternion.identity, go => made = go)) yield return s;
        if (made is null) yield break;
        levelObject = made;
        DifficultyRules.Apply(levelObject, Difficulties.TakeForLevel());
        DifficultyRules.NewLevel();
        if (TwoPlayerSession.IsHeadToHead) RemoveOpponents();
    }

    // Head to head the two players race each other alone.
    private void RemoveOpponents()
    {
        var task = levelObject.Exists() ? levelObject.GetComponentInChildren<LevelBaseTask>(includeInactive: true) : null;
        if (!task.Exists()) return;
        foreach (var opponent in task.EnemyObject)
        {
            if (!opponent.Exists()) continue;
            opponent.SetActive(false);
            Object.Destroy(opponent);
        }
        task.EnemyObject.Clear();
    }

    /// <summary>(Re)creates the player's car at its spawn place: the try-out swap and the deadly mode's respawn.</summary>
    public void SetCar()
    {
        if (vehicle < 0 || vehicle >= PlayerCars.Count || PlayerCars[vehicle] is not { } template) return;

        if (PlayerCar)
        {
            // Hidden at once so nothing that looks for the player this frame finds the old car.
            PlayerCar!.SetActive(false);
            Object.Destroy(PlayerCar);
        }

        var spawn = SpawnPoint();
        GameObject car;
        if (spawn)
        {
            isSpawningPosition = true;
            car = Object.Instantiate(template, spawn!.position, spawn.rotation);
        }
        else
        {
            isSpawningPosition = false;
            car = Object.Instantiate(template, GetPlayerPosition(), Quaternion.identity);
        }
        PlayerCar = car;
        PaintCar(car, vehicle, TwoPlayerSession.Seat(1));
        KeepOpponentsApart(car);
        if (GamePlayHud.LevelText(Constant.modeID, Constant.Selected_Level).night == true) LightAtNight(car);

        TuneForMode(car);
        if (Rcccamera.Exists()) Rcccamera.SetTarget(car);
        var buttons = Object.FindObjectOfType<DrivingButtons>();
        if (buttons.Exists()) buttons.GetVehicles();
        var hud = Object.FindObjectOfType<GamePlayHud>();
        if (hud.Exists()) hud.UpdateHeealth(1f);

        if (isSpawningPosition) StartCoroutine(HoldOnSpawn(car));
    }

    /// <summary>(Re)creates player two's car beside player one's spawn place: the start and a co-op respawn.</summary>
    public void SetCarTwo()
    {
        var seat = TwoPlayerSession.Seat(2);
        if (seat is null) return;
        int number = seat.Car;
        if (number < 0 || number >= PlayerCars.Count || PlayerCars[number] is not { } template)
        {
            MenuNotice.CarMissing(number);
            return;
        }
        if (PlayerCarTwo)
        {
            PlayerCarTwo!.SetActive(false);
            Object.Destroy(PlayerCarTwo);
        }

        var spawn = SpawnPoint();
        var rotation = spawn ? spawn!.rotation : Quaternion.identity;
        var at = (spawn ? spawn!.position : GetPlayerPosition()) + rotation * Vector3.right * TwoPlayerSession.SpawnSpacing;
        var car = Object.Instantiate(template, at, rotation);
        car.tag = TwoPlayerSession.PlayerTwoTag;
        car.name = car.name + " (player two)";
        PlayerCarTwo = car;
        PaintCar(car, number, seat);
        if (GamePlayHud.LevelText(Constant.modeID, Constant.Selected_Level).night == true) LightAtNight(car);
        TuneForMode(car);
        if (CameraTwo.Exists()) CameraTwo.SetTarget(car);
        var hud = GamePlayHud.gph;
        if (hud.Exists()) hud.UpdateHealthOf(2, 1f);
        if (spawn) StartCoroutine(HoldOnSpawn(car));
    }

    // A seat's own paint wins over the one stored for the car.
    private static void PaintCar(GameObject car, int number, TwoPlayerSeat? seat)
    {
        var paint = car.GetComponent<Vehicle>()?.vehicleMaterial;
        if (seat is not null && paint is not null) paint.color = seat.Paint;
        else CarPaint.Apply(car, number);
    }

    /// <summary>
    /// A night level's dark ground and a dark paint (the first car's red) lose the player's car in the
    /// picture: a lamp over it lights its roof and the ground round it.
    /// </summary>
    private static void LightAtNight(GameObject car)
    {
        var lamp = new GameObject(NightLampName);
        lamp.transform.SetParent(car.transform, false);
        lamp.transform.localPosition = new Vector3(0f, 3.2f, -1.2f);
        var light = lamp.AddComponent<Wreckyard.Engine.Rendering.Light>();
        light.type = Wreckyard.Engine.Rendering.LightType.Point;
        light.color = new Color(1f, 0.94f, 0.82f, 1f);
        light.intensity = 2.2f;
        light.range = 9f;
    }

    public const string NightLampName = "NightLamp";

    /// <summary>Below this distance between two paints (red, green and blue, 0-1 each) the cars read as one colour.</summary>
    public const float LookAlikeDistance = 0.35f;

    /// <summary>
    /// No opponent wears the player's colour: the death race's first opponent is the player's own first
    /// car, and a player who chases a car that looks like theirs loses sight of which one they drive. An
    /// opponent painted near the player's colour is repainted in the opposite hue, bright enough for night.
    /// </summary>
    private void KeepOpponentsApart(GameObject car)
    {
        var own = car.GetComponent<Vehicle>()?.vehicleMaterial;
        var task = levelObject.Exists() ? levelObject.GetComponentInChildren<LevelBaseTask>(includeInactive: true) : null;
        if (own is null || !task.Exists()) return;
        var mine = own.color;
        foreach (var opponent in task.EnemyObject)
        {
            var paint = opponent.Exists() ? opponent.GetComponent<Vehicle>()?.vehicleMaterial : null;
            if (paint is null || !LooksAlike(paint.color, mine)) continue;
            paint.color = Contrasting(mine);
        }
    }

    public static bool LooksAlike(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b;
        return dr * dr + dg * dg + db * db < LookAlikeDistance * LookAlikeDistance;
    }

    /// <summary>The opposite hue, saturated and bright whatever the player's paint (a black car gets a bright one).</summary>
    public static Color Contrasting(Color c)
    {
        Color.RGBToHSV(c, out float h, out float s, out float v);
        return Color.HSVToRGB((h + 0.5f) % 1f, Mathf.Max(s, 0.7f), Mathf.Max(v, 0.85f));
    }

    public Vector3 GetPlayerPosition()
    {
        int index = Constant.Selected_Level - 1;
        return index >= 0 && index < PlayerPOs.Count ? PlayerPOs[index] : Vector3.zero;
    }

    /// <summary>The first input releases the held car a moment later.</summary>
    public void ReleasePlayerCar() => StartCoroutine(ReleaseLater());

    /// <summary>
    /// Puts the player's car upright at the last checkpoint it passed, or at the level's fallback spawn
    /// position. It faces the way the checkpoint faces: on a track, the way the road runs, so a car put back
    /// on a narrow bridge does not drive straight off its side. A checkpoint without a turn of its own, and
    /// the fallback position, face the world's forward axis (tracks start along it).
    /// </summary>
    public void ResetPlayerCar()
    {
        if (!PlayerCar.Exists()) return;
        SetKinematic(PlayerCar!, true);
        var checkpoint = ResetManager.instance;
        var target = checkpoint.Exists() ? checkpoint.transform.position : GetPlayerPosition();
        var facing = checkpoint.Exists() ? checkpoint.transform.rotation : Quaternion.identity;
        PlayerCar.transform.SetPositionAndRotation(target, facing);
        SetKinematic(PlayerCar, false);
    }

    /// <summary>Puts player two's car upright at the last checkpoint it passed, or beside the start.</summary>
    public void ResetPlayerTwoCar()
    {
        if (!PlayerCarTwo.Exists()) return;
        SetKinematic(PlayerCarTwo!, true);
        var checkpoint = ResetManager.playerTwo;
        var spawn = SpawnPoint();
        var start = (spawn ? spawn!.position : GetPlayerPosition()) + (spawn ? spawn!.rotation : Quaternion.identity) * Vector3.right * TwoPlayerSession.SpawnSpacing;
        var target = checkpoint.Exists() ? checkpoint.transform.position : start;
        var facing = checkpoint.Exists() ? checkpoint.transform.rotation : spawn ? spawn!.rotation : Quaternion.identity;
        PlayerCarTwo.transform.SetPositionAndRotation(target, facing);
        SetKinematic(PlayerCarTwo, false);
    }

    private Transform? SpawnPoint()
    {
        if (!levelObject.Exists()) return null;
        var task = levelObject.GetComponentInChildren<LevelBaseTask>(includeInactive: true);
        return task.Exists() && task.spawnPosition ? task.spawnPosition : null;
    }

    private void TuneForMode(GameObject car)
    {
        var controller = car.GetComponent<CarController>();
        if (!controller || GameModes.Get(modeID)?.Tuning is not { } tuning) return;
        if (tuning.EngineTorque is { } torque) controller!.engineTorque = torque;
        if (tuning.MaxSpeed is { } speed) controller!.maxspeed = speed;
        if (tuning.BrakeTorque is { } brake) controller!.brakeTorque = brake;
        if (tuning.MinEngineRpm is { } rpm) controller!.minEngineRPM = rpm;
    }

    private static bool FirstInputHappened => GamePlayHud.gph && !GamePlayHud.gph!.isFirstInput;

    private IEnumerator HoldOnSpawn(GameObject car)
    {
        yield return holdWait;
        // A car replaced in the meantime is not this routine's to hold.
        if (car && (car == PlayerCar || car == PlayerCarTwo) && !FirstInputHappened) SetKinematic(car, true);
    }

    private IEnumerator ReleaseLater()
    {
        yield return releaseWait;
        if (PlayerCar) SetKinematic(PlayerCar!, false);
        if (PlayerCarTwo) SetKinematic(PlayerCarTwo!, false);
    }

    internal static void SetKinematic(GameObject car, bool kinematic)
    {
        var body = car.GetComponent<Rigidbody>();
        if (!body.Exists()) return;
        if (kinematic)
        {
            // A held or reset car must not carry its motion on when it is let go.
            body.velocity = Vector3.zero;
            body.angularVelocity = Vector3.zero;
        }
        body.isKinematic = kinematic;
    }
}
