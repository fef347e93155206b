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
        if (tenths < ClockTenths) return (clocks ??= MakeClocks())[tenths];
        return Clock(tenths);
    }

    private static string Clock(int tenths)
    {
        int minutes = tenths / 600, secs = tenths / 10 % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture) + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"+1.4 s" behind the car ahead, "-2.0 s" ahead of the car behind, "" when nothing can be told.</summary>
    public static string GapText(float seconds)
    {
        if (float.IsNaN(seconds)) return "";
        float size = MathF.Abs(seconds);
        if (size < GapTenths / 10f)
        {
            // the tenths the "0.0" format shows (it rounds the shortest digits of the float, halves away from zero)
            int tenths = (int)Math.Round((decimal)size * 10m, MidpointRounding.AwayFromZero);
            if (tenths < GapTenths) return (gaps ??= MakeGaps())[seconds >= 0f ? 0 : 1, tenths];
        }
        return Gap(seconds >= 0f, size);
    }

    private static string Gap(bool behind, float size) => (behind ? "+" : "-") + size.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    // The lines change five times a second for the length of a race: each made anew would be garbage in
    // play, so the texts up to ten minutes, ±99.9 s, 400 km/h and sixteen cars are made once, at the first
    // race's start, and looked up (past them they are made as before).
    private const int ClockTenths = 6000, GapTenths = 1000, Speeds = 400, Places = 16;
    private static string[]? clocks, speeds;
    private static string[,]? gaps, places;

    private static string[] MakeClocks()
    {
        var table = new string[ClockTenths];
        for (int i = 0; i < table.Length; i++) table[i] = Clock(i);
        return table;
    }

    private static string[,] MakeGaps()
    {
        var table = new string[2, GapTenths];
        for (int i = 0; i < GapTenths; i++)
        {
            table[0, i] = Gap(true, i / 10f);
            table[1, i] = Gap(false, i / 10f);
        }
        return table;
    }

    private static string SpeedText(int kmh)
    {
        if (kmh < 0 || kmh >= Speeds) return kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
        speeds ??= MakeSpeeds();
        return speeds[kmh];
    }

    private static string[] MakeSpeeds()
    {
        var table = new string[Speeds];
        for (int i = 0; i < table.Length; i++) table[i] = i.ToString(CultureInfo.InvariantCulture) + " km/h";
        return table;
    }

    private static string PlaceText(int place, int field)
    {
        if (place < 1 || field < 1 || place > Places || field > Places) return Place(place, field);
        places ??= MakePlaces();
        return places[place - 1, field - 1];
    }

    private static string Place(int place, int field) => "POS " + place.ToString(CultureInfo.InvariantCulture) + "/" + field.ToString(CultureInfo.InvariantCulture);

    private static string[,] MakePlaces()
    {
        var table = new string[Places, Places];
        for (int p = 1; p <= Places; p++)
            for (int f = 1; f <= Places; f++) table[p - 1, f - 1] = Place(p, f);
        return table;
    }

    protected override void Start()
    {
        clocks ??= MakeClocks();
        gaps ??= MakeGaps();
        speeds ??= MakeSpeeds();
        places ??= MakePlaces();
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
        SetText(speedText, controller.Exists() ? SpeedText((int)controller.speed) : "");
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
        return PlaceText(standings!.PlaceOf(0), field);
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
