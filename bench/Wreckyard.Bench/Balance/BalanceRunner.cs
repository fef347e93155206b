using System.Diagnostics;
using System.Globalization;
using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Game;
using Wreckyard.Testing;

namespace Wreckyard.Bench.Balance;

/// <summary>
/// The balance bench: every level of every mode played by the three scripted players (<see cref="ScriptedSkill"/>)
/// at each difficulty over several seeds, in parallel worker processes (one harness each, a case at a time).
/// It prints one table — level × player × difficulty → completion rate, median time, health left, opponent
/// wins, stuck events — and the median player's coins over all levels against the price of the garage, and
/// writes the runs and the table as CSV, the table as Markdown and the completion rates as a heat-map PNG.
/// <code>dotnet run -c Release --project bench/Wreckyard.Bench -- balance [--modes 0,1,2,3,4,5] [--levels 1-13]
///     [--skills novice,median,expert] [--difficulties EASY,NORMAL,HARD,WRECKER] [--seeds 5] [--workers 6]
///     [--level-seconds 240] [--out docs/balance] [--tag run]</code>
/// <c>-- balance --from a-runs.csv,b-runs.csv --tag all</c> makes the report again from runs already made.
/// </summary>
public static class BalanceRunner
{
    private sealed class Options
    {
        public List<int> Modes = [0, 1, 2, 3, 4, 5];
        public (int from, int to) Levels = (1, 999);
        public List<ScriptedSkill> Skills = [.. ScriptedSkill.All];
        public List<int> Difficulties = [0, 1, 2, 3];
        public int Seeds = 5, Workers = Math.Max(1, Environment.ProcessorCount / 2);
        public double LevelSeconds = 240;
        public string Out = Path.Combine("docs", "balance");
        public string Tag = "run";
        public int Worker = -1, WorkerCount = 1;
        public List<string> From = [];
        public bool Trace;
    }

    public static int Run(string[] args)
    {
        Options o;
        try { o = Parse(args); }
        catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine($"balance: {e.Message}");
            return 2;
        }
        if (o.From.Count > 0)
        {
            // The table again from runs already made (several sweeps into one report).
            var earlier = new List<RunResult>();
            foreach (var file in o.From)
                foreach (var line in File.ReadLines(file).Skip(1))
                    if (line.Length > 0) earlier.Add(RunResult.FromCsv(line));
            BalanceReport.Write(earlier, o.Out, o.Tag, o.Seeds);
            return 0;
        }
        var cases = Cases(o);
        if (o.Trace)
        {
            // One process, every case in turn, with a line every two seconds of game time: why a run fails.
            foreach (var c in cases) Console.WriteLine(Play(c, o.LevelSeconds, trace: true).ToCsv());
            return 0;
        }
        if (o.Worker >= 0)
        {
            for (int i = o.Worker; i < cases.Count; i += o.WorkerCount) Console.WriteLine("RESULT," + Play(cases[i], o.LevelSeconds).ToCsv());
            return 0;
        }

        Console.WriteLine($"balance: {cases.Count} runs ({o.Modes.Count} modes, {o.Skills.Count} players, {o.Difficulties.Count} difficulties, {o.Seeds} seeds) in {o.Workers} worker processes");
        Console.WriteLine(ScriptedSkill.MarkdownTable());
        var clock = Stopwatch.StartNew();
        var results = RunWorkers(args, o, cases.Count);
        Console.WriteLine($"balance: {results.Count} runs in {clock.Elapsed.TotalMinutes:0.0} min");
        BalanceReport.Write(results, o.Out, o.Tag, o.Seeds);
        return 0;
    }

    private static List<RunResult> RunWorkers(string[] args, Options o, int total)
    {
        var results = new List<RunResult>();
        var gate = new object();
        var workers = new List<Process>();
        string self = typeof(BalanceRunner).Assembly.Location;
        string host = Environment.ProcessPath ?? "dotnet";
        for (int k = 0; k < o.Workers; k++)
        {
            var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(self);
            start.ArgumentList.Add("balance");
            foreach (var a in args) start.ArgumentList.Add(a);
            start.ArgumentList.Add("--worker");
            start.ArgumentList.Add(k.ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add(o.Workers.ToString(CultureInfo.InvariantCulture));
            var p = new Process { StartInfo = start };
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line || !line.StartsWith("RESULT,", StringComparison.Ordinal)) return;
                var r = RunResult.FromCsv(line["RESULT,".Length..]);
                lock (gate)
                {
                    results.Add(r);
                    if (results.Count % 10 == 0 || results.Count == total) Console.WriteLine($"balance: {results.Count}/{total}");
                }
            };
            p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line && !line.Contains("sound device", StringComparison.Ordinal)) Console.Error.WriteLine($"worker {p.Id}: {line}"); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            workers.Add(p);
        }
        foreach (var p in workers) p.WaitForExit();
        return results;
    }

    private static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--modes": o.Modes = [.. args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))]; break;
                case "--levels":
                    var parts = args[++i].Split('-');
                    int a = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    o.Levels = (a, parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : a);
                    break;
                case "--skills": o.Skills = [.. args[++i].Split(',').Select(s => ScriptedSkill.Named(s) ?? throw new ArgumentException($"no player '{s}' (novice, median, expert)"))]; break;
                case "--difficulties":
                    o.Difficulties = [.. args[++i].Split(',').Select(s => Array.IndexOf(Wreckyard.Game.Difficulties.Names, s.ToUpperInvariant()) is var d and >= 0 ? d : throw new ArgumentException($"no difficulty '{s}'"))];
                    break;
                case "--seeds": o.Seeds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--workers": o.Workers = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--level-seconds": o.LevelSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out": o.Out = args[++i]; break;
                case "--tag": o.Tag = args[++i]; break;
                case "--from": o.From = [.. args[++i].Split(',')]; break;
                case "--trace": o.Trace = true; break;
                case "--worker":
                    o.Worker = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    o.WorkerCount = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default: throw new ArgumentException($"unknown argument '{args[i]}'");
            }
        }
        return o;
    }

    private static List<RunCase> Cases(Options o)
    {
        var list = new List<RunCase>();
        foreach (int mode in o.Modes)
        {
            if (GameModes.Get(mode) is not { } m || LevelFile.CountLevels(m.LevelFile) is not { } count) continue;
            for (int level = Math.Max(1, o.Levels.from); level <= Math.Min(count, o.Levels.to); level++)
                foreach (int d in o.Difficulties)
                    foreach (var skill in o.Skills)
                        for (int seed = 1; seed <= o.Seeds; seed++)
                            list.Add(new RunCase(mode, level, skill.Name, d, seed));
        }
        return list;
    }

    /// <summary>One run on the real scene: the menu's way in at the case's difficulty, the player's kind of driver on the car.</summary>
    public static RunResult Play(RunCase c, double levelSeconds, bool trace = false)
    {
        var skill = ScriptedSkill.Named(c.Skill)!;
        using var game = GameHarness.Start(new HarnessOptions { Seed = c.Seed * 1009 + c.Level * 31 + c.Mode });
        Difficulties.Store(c.Mode, c.Difficulty);
        int coinsBefore = PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins);
        var mode = GameModes.Get(c.Mode)!;
        try { game.StartLevel(c.Mode, c.Level); }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            return new RunResult(c, "error", 0f, 0f, 0, 0, 0);
        }
        var hud = GamePlayHud.gph;
        if (hud is null || !game.AdvanceUntil(() => hud.Objectivedialog is { } d && d && d.activeInHierarchy, 20))
            return new RunResult(c, "error", 0f, 0f, 0, 0, 0);
        hud.CloseObjectiveDialog();

        GameObject? driven = null;
        float nextTraceAt = 0f;
        float limit = (float)levelSeconds;
        game.AdvanceUntil(() =>
        {
            var car = LevelLoader.instance is { } loader ? loader.PlayerCar : null;
            if (car is not null && car && car.activeInHierarchy && !ReferenceEquals(car, driven))
            {
                driven = car;
                if (mode.FreeStyle)
                {
                    var stunts = car.AddComponent<ScriptedStuntPlayer>();
                    stunts.Reseed(c.Seed);
                    stunts.skill = skill;
                }
                else if (mode.Fighting)
                {
                    var seeker = car.AddComponent<ScriptedOpponentSeeker>();
                    seeker.Reseed(c.Seed);
                    seeker.skill = skill;
                }
                else
                {
                    var driver = car.AddComponent<ScriptedTrackDriver>();
                    driver.Reseed(c.Seed);
                    driver.skill = skill;
                }
            }
            if (trace && Time.time >= nextTraceAt)
            {
                nextTraceAt = Time.time + TraceEvery;
                Console.WriteLine(TraceLine(driven, hud));
            }
            return hud.Ended || (hud.isCloseObjective && Time.time - hud.gameStartTime > limit);
        }, levelSeconds + 60);

        float time = Time.time - hud.gameStartTime;
        bool complete = hud.Won;
        var playerCar = LevelLoader.instance?.PlayerCar;
        var health = playerCar is not null && playerCar ? playerCar.GetComponent<HealthScript>() : null;
        float left = health is not null && health ? Math.Clamp(health.currentHealth / health.startingHealth, 0f, 1f) : 0f;
        bool wrecked = health is not null && health && health.currentHealth < 0f;
        string ending = complete ? "complete" : !hud.Ended ? "timeout" : wrecked ? "wrecked" : mode.Fighting ? "fail" : "opponent won";
        int stuck = 0;
        foreach (var r in Object.FindObjectsOfType<RouteRecovery>()) stuck += r.recovered;
        int parked = 0;
        foreach (var a in Object.FindObjectsOfType<AICarController>()) parked += a.parkedEscapes;
        if (complete) game.Advance(6); // the results pay their coins
        int coins = PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins) - coinsBefore;
        return new RunResult(c, ending, time, left, stuck, parked, coins);
    }

    private static readonly float TraceEvery = float.TryParse(Environment.GetEnvironmentVariable("BALANCE_TRACE_EVERY"), CultureInfo.InvariantCulture, out var every) ? every : 2f;

    private static string TraceLine(GameObject? car, GamePlayHud hud)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(string.Create(CultureInfo.InvariantCulture, $"t={Time.time - hud.gameStartTime,6:0.0}"));
        if (car is not null && car)
        {
            var h = car.GetComponent<HealthScript>();
            var cc = car.GetComponent<Wreckyard.Vehicles.CarController>();
            var p = car.transform.position;
            sb.Append(string.Create(CultureInfo.InvariantCulture, $" hp={(h is not null && h ? h.currentHealth : 0f),6:0.0} v={(cc is not null && cc ? cc.speed : 0f),5:0} in={(cc is not null && cc ? cc.gasInput : 0f):0.0}/{(cc is not null && cc ? cc.brakeInput : 0f):0.0}/{(cc is not null && cc ? cc.steerInput : 0f):0.0} at=({p.x:0},{p.z:0}) shield={Constant.isShieled}"));
            if (car.GetComponent<ScriptedOpponentSeeker>() is { } s && s)
                sb.Append(string.Create(CultureInfo.InvariantCulture, $" target={(s.target is { } t && t ? t.name : "-")} backoffs={s.backOffs} rev={s.reversing} R={s.resetsPressed} fix={s.repairsPressed} up={car.transform.up.y:0.00} y={p.y:0.0}"));
            if (car.GetComponent<ScriptedTrackDriver>() is { } d && d)
                sb.Append(string.Create(CultureInfo.InvariantCulture, $" wp={d.progress} backoffs={d.backOffs}"));
            if (car.GetComponent<Wreckyard.Vehicles.CarController>() is { } slow && slow && slow.speed < 4f)
            {
                sb.Append(" near=");
                foreach (var col in Wreckyard.Engine.Physics.Physics.OverlapSphere(p, 3.5f, queryTriggerInteraction: Wreckyard.Engine.Physics.QueryTriggerInteraction.Ignore))
                    if (!col.transform.IsChildOf(car.transform)) sb.Append(col.gameObject.name).Append(';');
            }
        }
        sb.Append(string.Create(CultureInfo.InvariantCulture, $" left={Constant.EnemyTaskLevelBase} |"));
        foreach (var a in Object.FindObjectsOfType<AICarController>())
        {
            if (!a.gameObject.activeInHierarchy) continue;
            var h = a.GetComponent<HealthScript>();
            var ac = a.GetComponent<Wreckyard.Vehicles.CarController>();
            var p = a.transform.position;
            sb.Append(string.Create(CultureInfo.InvariantCulture, $" {a.name}:{(h is not null && h ? h.currentHealth : 0f):0}hp,{(ac is not null && ac ? ac.speed : 0f):0}kmh,({p.x:0},{p.z:0}),wp{a.currentWaypoint}{(a.chasing ? ",chase" : "")}"));
        }
        return sb.ToString();
    }
}

public sealed record RunCase(int Mode, int Level, string Skill, int Difficulty, int Seed);

public sealed record RunResult(RunCase Case, string Ending, float Seconds, float HealthLeft, int StuckEvents, int ParkedEvents, int Coins)
{
    public bool Completed => Ending == "complete";

    public const string CsvHeader = "mode,level,player,difficulty,seed,ending,seconds,health_left,stuck_events,parked_events,coins";

    public string ToCsv() => string.Create(CultureInfo.InvariantCulture,
        $"{Case.Mode},{Case.Level},{Case.Skill},{Difficulties.Names[Case.Difficulty]},{Case.Seed},{Ending},{Seconds:0.0},{HealthLeft:0.00},{StuckEvents},{ParkedEvents},{Coins}");

    public static RunResult FromCsv(string line)
    {
        var f = line.Split(',');
        var c = new RunCase(int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture), f[2],
            Array.IndexOf(Difficulties.Names, f[3]), int.Parse(f[4], CultureInfo.InvariantCulture));
        return new RunResult(c, f[5], float.Parse(f[6], CultureInfo.InvariantCulture), float.Parse(f[7], CultureInfo.InvariantCulture),
            int.Parse(f[8], CultureInfo.InvariantCulture), int.Parse(f[9], CultureInfo.InvariantCulture), int.Parse(f[10], CultureInfo.InvariantCulture));
    }
}
