using System.Globalization;
using System.IO.Compression;
using System.Text;
using Wreckyard.Content.Data;
using Wreckyard.Game;

namespace Wreckyard.Bench.Balance;

/// <summary>The balance bench's table, its CSV files, its heat map and its check of the targets.</summary>
public static class BalanceReport
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private sealed record Row(int Mode, int Level, string Skill, int Difficulty, int Runs, double Completion, double MedianSeconds,
        double MedianHealth, int OpponentWins, int Stuck, int Parked, int DistinctTimes);

    public static void Write(List<RunResult> results, string folder, string tag, int seeds)
    {
        Directory.CreateDirectory(folder);
        // Sweeps made before free style had its stunt player hold its levels as "not driven": they say nothing.
        var ordered = results.Where(r => r.Ending != "not driven").OrderBy(r => r.Case.Mode).ThenBy(r => r.Case.Level).ThenBy(r => r.Case.Difficulty)
            .ThenBy(r => Array.FindIndex(ScriptedSkill.All.ToArray(), s => s.Name == r.Case.Skill)).ThenBy(r => r.Case.Seed).ToList();
        File.WriteAllLines(Path.Combine(folder, $"balance-{tag}-runs.csv"), [RunResult.CsvHeader, .. ordered.Select(r => r.ToCsv())]);

        var rows = ordered.GroupBy(r => (r.Case.Mode, r.Case.Level, r.Case.Skill, r.Case.Difficulty)).Select(g =>
        {
            var list = g.ToList();
            var done = list.Where(r => r.Completed).ToList();
            return new Row(g.Key.Mode, g.Key.Level, g.Key.Skill, g.Key.Difficulty, list.Count,
                list.Count(r => r.Completed) / (double)list.Count,
                done.Count > 0 ? Median(done.Select(r => (double)r.Seconds)) : double.NaN,
                Median(list.Select(r => (double)r.HealthLeft)),
                list.Count(r => r.Ending == "opponent won"),
                list.Sum(r => r.StuckEvents), list.Sum(r => r.ParkedEvents),
                list.Select(r => r.Seconds.ToString("0.0", Inv)).Distinct().Count());
        }).ToList();

        var csv = new List<string> { "mode,level,player,difficulty,runs,completion_rate,median_seconds,median_health_left,opponent_wins,stuck_events,parked_events,distinct_times" };
        csv.AddRange(rows.Select(r => string.Create(Inv, $"{r.Mode},{r.Level},{r.Skill},{Difficulties.Names[r.Difficulty]},{r.Runs},{r.Completion:0.00},{Num(r.MedianSeconds)},{r.MedianHealth:0.00},{r.OpponentWins},{r.Stuck},{r.Parked},{r.DistinctTimes}")));
        File.WriteAllLines(Path.Combine(folder, $"balance-{tag}.csv"), csv);

        var md = new StringBuilder();
        md.AppendLine(CultureInfo.InvariantCulture, $"### Balance table ({tag}): {results.Count} runs, {seeds} seeds each").AppendLine();
        md.AppendLine("| mode | level | player | difficulty | completed | median time (s) | health left | opponent wins | stuck | parked |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
            md.AppendLine(CultureInfo.InvariantCulture, $"| {GameModes.Get(r.Mode)?.DisplayName ?? r.Mode.ToString(Inv)} | {r.Level} | {r.Skill} | {Difficulties.Names[r.Difficulty]} | {r.Completion * 100:0} % | {Num(r.MedianSeconds)} | {r.MedianHealth:0.00} | {r.OpponentWins} | {r.Stuck} | {r.Parked} |");
        md.AppendLine();
        md.Append(Coins(ordered));
        md.AppendLine();
        md.Append(Targets(rows, ordered));
        File.WriteAllText(Path.Combine(folder, $"balance-{tag}.md"), md.ToString());
        Console.WriteLine(md.ToString());

        HeatMap(rows, Path.Combine(folder, $"balance-{tag}.png"));
        Console.WriteLine($"balance: wrote {folder}/balance-{tag}.md, balance-{tag}.csv, balance-{tag}-runs.csv and balance-{tag}.png");
    }

    private static string Num(double v) => double.IsNaN(v) ? "" : v.ToString("0.0", Inv);

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    // The median player's coins on NORMAL over every level it played (the median over the seeds of each level),
    // against what the garage's cars cost together.
    private static string Coins(List<RunResult> runs)
    {
        var normal = runs.Where(r => r.Case.Skill == "median" && r.Case.Difficulty == Difficulties.NormalIndex).ToList();
        if (normal.Count == 0) return "";
        double total = normal.GroupBy(r => (r.Case.Mode, r.Case.Level)).Sum(g => Median(g.Select(r => (double)r.Coins)));
        int levels = normal.Select(r => (r.Case.Mode, r.Case.Level)).Distinct().Count();
        long prices = 0;
        try { prices = CarCatalogue.Load().Cars.Sum(c => (long)c.Price); } catch (ContentError) { }
        return string.Create(Inv, $"Median player, NORMAL: {total:0} coins over {levels} levels (a level's median over the seeds); the garage's cars cost {prices} together.\n");
    }

    private static string Targets(List<Row> rows, List<RunResult> runs)
    {
        var sb = new StringBuilder("### Targets\n\n");
        void Line(string what, bool? met, string detail) => sb.AppendLine(CultureInfo.InvariantCulture, $"- {(met is null ? "not measured" : met.Value ? "met" : "NOT met")}: {what} — {detail}");
        const int Normal = Difficulties.NormalIndex;

        var expert = rows.Where(r => r.Skill == "expert" && r.Difficulty == Normal).ToList();
        var expertMisses = expert.Where(r => r.Completion < 0.8).Select(r => $"{r.Mode}/{r.Level}").ToList();
        Line("the expert completes every level in at least 4 of 5 seeds (NORMAL)", expert.Count == 0 ? null : expertMisses.Count == 0,
            expert.Count == 0 ? "no expert runs" : expertMisses.Count == 0 ? $"all {expert.Count} levels" : $"short on {expertMisses.Count} of {expert.Count}: {string.Join(" ", expertMisses.Take(20))}");

        var median = rows.Where(r => r.Skill == "median" && r.Difficulty == Normal).ToList();
        double medianAll = median.Count > 0 ? median.Average(r => r.Completion) : double.NaN;
        Line("the median player completes at least 80 % of all levels (NORMAL)", median.Count == 0 ? null : medianAll >= 0.8, $"{medianAll * 100:0} % over {median.Count} levels");

        foreach (var mode in median.Select(r => r.Mode).Distinct().Order())
        {
            var m = median.Where(r => r.Mode == mode).OrderBy(r => r.Level).ToList();
            if (m.Count < 3) continue;
            double rho = Spearman(m.Select(r => (double)r.Level).ToList(), m.Select(r => 1 - r.Completion).ToList());
            var jumps = m.Zip(m.Skip(1)).Where(p => p.Second.Completion - p.First.Completion > 0.15).Select(p => p.Second.Level).ToList();
            Line($"{GameModes.Get(mode)?.DisplayName}: rank correlation of level and the median player's failure rate at least 0.8", double.IsNaN(rho) ? null : rho >= 0.8, $"ρ = {Num(rho)}");
            Line($"{GameModes.Get(mode)?.DisplayName}: no level's completion more than 15 points above the level before", jumps.Count == 0, jumps.Count == 0 ? "none" : "levels " + string.Join(", ", jumps));
        }

        var novice = rows.Where(r => r.Skill == "novice" && r.Difficulty == 0).ToList();
        Line("on EASY the novice completes at least 90 %", novice.Count == 0 ? null : novice.Average(r => r.Completion) >= 0.9, novice.Count == 0 ? "no runs" : $"{novice.Average(r => r.Completion) * 100:0} %");
        var wrecker = rows.Where(r => r.Skill == "median" && r.Difficulty == 3).ToList();
        Line("on WRECKER the median player completes less than half", wrecker.Count == 0 ? null : wrecker.Average(r => r.Completion) < 0.5, wrecker.Count == 0 ? "no runs" : $"{wrecker.Average(r => r.Completion) * 100:0} %");

        foreach (var mode in rows.Where(r => GameModes.Get(r.Mode) is { Fighting: false, FreeStyle: false }).Select(r => r.Mode).Distinct())
        {
            var nov = rows.Where(r => r.Mode == mode && r.Skill == "novice" && r.Difficulty == Normal).ToList();
            if (nov.Count == 0) continue;
            int beaten = nov.Count(r => r.OpponentWins * 2 >= r.Runs);
            Line($"{GameModes.Get(mode)?.DisplayName}: the opponent beats the novice in at least half the seeds on at least 5 of 10 levels", beaten >= Math.Min(5, nov.Count), $"{beaten} of {nov.Count} levels");
        }

        int stuck = rows.Sum(r => r.Stuck), parked = rows.Sum(r => r.Parked);
        Line("no opponent left stuck or parked (each event is one put back on its route or broken out)", null, $"{stuck} stuck events put right, {parked} parkings broken out");
        var varied = runs.GroupBy(r => (r.Case.Mode, r.Case.Level, r.Case.Skill, r.Case.Difficulty)).Where(g => g.Count() >= 5).ToList();
        int varying = varied.Count(g => g.Select(r => r.Seconds.ToString("0.0", Inv)).Distinct().Count() >= 4);
        Line("seeds vary the runs: different times in at least 4 of 5 seeds", varied.Count == 0 ? null : varying == varied.Count, $"{varying} of {varied.Count} groups");
        return sb.ToString();
    }

    private static double Spearman(List<double> x, List<double> y)
    {
        var rx = Ranks(x);
        var ry = Ranks(y);
        double mx = rx.Average(), my = ry.Average();
        double num = 0, dx = 0, dy = 0;
        for (int i = 0; i < rx.Count; i++)
        {
            num += (rx[i] - mx) * (ry[i] - my);
            dx += (rx[i] - mx) * (rx[i] - mx);
            dy += (ry[i] - my) * (ry[i] - my);
        }
        return dx == 0 || dy == 0 ? double.NaN : num / Math.Sqrt(dx * dy);
    }

    private static List<double> Ranks(List<double> v)
    {
        var order = v.Select((x, i) => (x, i)).OrderBy(p => p.x).ToList();
        var ranks = new double[v.Count];
        for (int k = 0; k < order.Count;)
        {
            int j = k;
            while (j + 1 < order.Count && order[j + 1].x == order[k].x) j++;
            for (int m = k; m <= j; m++) ranks[order[m].i] = (k + j) / 2.0 + 1;
            k = j + 1;
        }
        return [.. ranks];
    }

    // One row of cells per level (the modes one after another, a dark line between them), one column per
    // player and difficulty (EASY…WRECKER for the novice, then the median player, then the expert); red is
    // never completed, green always, grey not played.
    private static void HeatMap(List<Row> rows, string path)
    {
        const int Cell = 18, Gap = 3;
        var levels = rows.Select(r => (r.Mode, r.Level)).Distinct().OrderBy(p => p.Mode).ThenBy(p => p.Level).ToList();
        var columns = new List<(string skill, int difficulty)>();
        foreach (var s in ScriptedSkill.All)
            for (int d = 0; d < Difficulties.Names.Length; d++) columns.Add((s.Name, d));
        int modeBreaks = levels.Select(l => l.Mode).Distinct().Count() - 1;
        int width = columns.Count * Cell + (ScriptedSkill.All.Count - 1) * Gap;
        int height = levels.Count * Cell + modeBreaks * Gap;
        var pixels = new byte[width * height * 3];
        Array.Fill(pixels, (byte)24);
        var lookup = rows.ToDictionary(r => (r.Mode, r.Level, r.Skill, r.Difficulty));
        int y = 0, lastMode = levels.Count > 0 ? levels[0].Mode : 0;
        foreach (var (mode, level) in levels)
        {
            if (mode != lastMode) { y += Gap; lastMode = mode; }
            for (int c = 0; c < columns.Count; c++)
            {
                int x = c * Cell + c / Difficulties.Names.Length * Gap;
                (byte r, byte g, byte b) colour = lookup.TryGetValue((mode, level, columns[c].skill, columns[c].difficulty), out var row)
                    ? ((byte)(220 * (1 - row.Completion) + 30), (byte)(190 * row.Completion + 40), (byte)50)
                    : ((byte)90, (byte)90, (byte)90);
                for (int py = y + 1; py < y + Cell - 1; py++)
                    for (int px = x + 1; px < x + Cell - 1; px++)
                    {
                        int i = (py * width + px) * 3;
                        pixels[i] = colour.r;
                        pixels[i + 1] = colour.g;
                        pixels[i + 2] = colour.b;
                    }
            }
            y += Cell;
        }
        File.WriteAllBytes(path, Png(width, height, pixels));
    }

    private static byte[] Png(int width, int height, byte[] rgb)
    {
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        Chunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
                for (int row = 0; row < height; row++)
                {
                    z.WriteByte(0);
                    z.Write(rgb, row * width * 3, width * 3);
                }
            Chunk(output, "IDAT", raw.ToArray());
        }
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        BigEndian(length, 0, data.Length);
        s.Write(length);
        var body = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, 0, 4, body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte x in data)
        {
            crc ^= x;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
