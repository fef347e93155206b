using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// The race readout of a level that ends at a finish line: the time since the start, the followed car's place
/// and its gap in seconds along the route to the car ahead (or its lead over the car behind), its speed and
/// the level's best time. It reads one car — the player's unless <see cref="followed"/> names another — and
/// the route's other racers, so a second view (a split screen, a replay's ghost) can put up one of its own.
/// The lines change a few times a second, not every frame.
/// </summary>
public class RaceHud : MonoBehaviour
{
    public Text? timeText, placeText, gapText, speedText, bestText;
    /// <summary>The car read; null follows the level's player car (and the new one after a swap or a respawn).</summary>
    public GameObject? followed;
    /// <summary>Follows player two's car (and the new one after a respawn) rather than player one's.</summary>
    public bool followsPlayerTwo;
    /// <summary>Seconds between updates of the lines.</summary>
    public float refreshSeconds = 0.2f;

    /// <summary>The standings behind the readout (null until the level's route is there).</summary>
    public RaceStandings? standings { get; private set; }

    private GameObject? reading;
    private float nextRefresh, finishedAt = -1f;
    private bool bestStored;
    private string bestKey = "";
    private readonly List<GameObject> rivals = new(8);

    /// <summary>The stored best time of a level that ends at a finish line (a key of its own, per mode and level).</summary>
    public static string BestTimeKey(int mode, int level) => "RaceBest_" + mode.ToString(CultureInfo.InvariantCulture) + "_" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level's best time in seconds; 0 when it has never been finished.</summary>
    public static float BestTime(int mode, int level) => PlayerPrefs.GetFloat(BestTimeKey(mode, level), 0f);

    /// <summary>m:ss.t, minutes counted on past the hour.</summary>
    public static string ClockText(float seconds)
    {
        if (seconds < 0f || float.IsNaN(seconds)) seconds = 0f;
        int tenths = (int)(seconds * 10f);
        int minutes = tenths / 600, secs = tenths / 10 % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture) + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"+1.4 s" behind the car ahead, "-2.0 s" ahead of the car behind, "" when nothing can be told.</summary>
    public static string GapText(float seconds)
    {
        if (float.IsNaN(seconds)) return "";
        return (seconds >= 0f ? "+" : "-") + MathF.Abs(seconds).ToString("0.0", CultureInfo.InvariantCulture) + " s";
    }

    protected override void Start()
    {
        bestKey = BestTimeKey(Constant.modeID, Constant.Selected_Level);
        SetText(bestText, BestLine());
    }

    protected override void Update()
    {
        var hud = GamePlayHud.gph;
        var loader = LevelLoader.instance;
        var car = followed.Exists() ? followed : !loader.Exists() ? null : followsPlayerTwo ? loader.PlayerCarTwo : loader.PlayerCar;
        if (!car.Exists()) return;
        if (standings is null && !TryStart(car!)) return;
        if (!ReferenceEquals(reading, car))
        {
            reading = car;
            standings!.Restart(0, car!, Time.time);
        }
        standings!.Step(Time.time);

        bool playing = hud.Exists() && hud.isCloseObjective;
        if (playing && hud!.Ended && finishedAt < 0f) Finish(hud);
        if (Time.unscaledTime < nextRefresh) return;
        nextRefresh = Time.unscaledTime + refreshSeconds;

        float elapsed = !playing ? 0f : finishedAt >= 0f ? finishedAt : Time.time - hud!.gameStartTime;
        SetText(timeText, ClockText(elapsed));
        SetText(placeText, PlaceLine());
        SetText(gapText, playing ? GapText(standings.GapOf(0, Time.time)) : "");
        var controller = car!.GetComponent<CarController>();
        SetText(speedText, controller.Exists() ? ((int)controller.speed).ToString(CultureInfo.InvariantCulture) + " km/h" : "");
    }

    // The readout leaves with the ending dialogs, which can be the very frame the race ended: the time is kept first.
    protected override void OnDisable()
    {
        var hud = GamePlayHud.gph;
        if (finishedAt < 0f && standings is not null && hud.Exists() && hud!.isCloseObjective && hud.Ended) Finish(hud);
    }

    private bool TryStart(GameObject car)
    {
        var route = Object.FindObjectOfType<AIWaypointsContainer>();
        if (!route.Exists() || route.waypoints.Count < 2) return false;
        standings = new RaceStandings(route.waypoints);
        standings.Add(car, Time.time);
        reading = car;
        var loader = LevelLoader.instance;
        var task = loader.Exists() && loader!.levelObject.Exists() ? loader.levelObject!.GetComponent<LevelBaseTask>() : null;
        // Head to head the other player is the one rival.
        var other = !loader.Exists() ? null : ReferenceEquals(car, loader.PlayerCar) ? loader.PlayerCarTwo : loader.PlayerCar;
        if (TwoPlayerSession.Active && other.Exists() && !ReferenceEquals(other, car))
        {
            rivals.Add(other);
            standings.Add(other, Time.time);
        }
        if (task.Exists())
            foreach (var o in task!.EnemyObject)
                if (o.Exists() && !ReferenceEquals(o, car))
                {
                    rivals.Add(o!);
                    standings.Add(o!, Time.time);
                }
        return true;
    }

    // The clock stops at the line; a finish the player won is a best time when it beats the stored one.
    private void Finish(GamePlayHud hud)
    {
        finishedAt = Time.time - hud.gameStartTime;
        if (bestStored || !Constant.islevelComplete || TwoPlayerSession.Active) return;
        bestStored = true;
        float best = PlayerPrefs.GetFloat(bestKey, 0f);
        if (best <= 0f || finishedAt < best) PlayerPrefs.SetFloat(bestKey, finishedAt);
    }

    private string PlaceLine()
    {
        int field = 1;
        for (int i = 0; i < rivals.Count; i++)
            if (rivals[i].Exists() && rivals[i].activeInHierarchy) field++;
        return "POS " + standings!.PlaceOf(0).ToString(CultureInfo.InvariantCulture) + "/" + field.ToString(CultureInfo.InvariantCulture);
    }

    private string BestLine()
    {
        float best = PlayerPrefs.GetFloat(bestKey, 0f);
        return "BEST " + (best > 0f ? ClockText(best) : "-:--.-");
    }

    private static void SetText(Text? label, string value)
    {
        if (label.Exists() && label!.text != value) label.text = value;
    }
}
