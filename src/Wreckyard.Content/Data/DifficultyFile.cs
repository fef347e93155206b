/*
 * Turns the difficulty table into Difficulty records, matching entries to Difficulties.Names by
 * position. Load only reads, checks and returns the list; LoadAndUse also hands it to
 * Difficulties.Use. The first wrong entry throws a ContentError, so a partly read table is never
 * returned.
 */
using Wreckyard.Game;

namespace Wreckyard.Content.Data;

/// <summary>The difficulty ladder's table, content/difficulty.json: one entry per rung, EASY to WRECKER in order.</summary>
public static class DifficultyFile
{
    public const string FileName = "difficulty.json";

    public static IReadOnlyList<Difficulty> Load(string? contentFolder = null)
    {
        // With no folder given, this follows ContentFiles.Override when set, such as a reloaded
        // snapshot.
        var folder = contentFolder ?? ContentFiles.Folder;
        return JsonFields.Read(Path.Combine(folder, FileName), FileName, root =>
        {
            var entries = root.Array("levels", minLength: 1);
            // Checked before the loop, which uses the same index for the entries and
            // Difficulties.Names.
            if (entries.Count != Difficulties.Names.Length)
                throw new ContentError(FileName, "levels", $"must list the {Difficulties.Names.Length} rungs {string.Join(", ", Difficulties.Names)}, not {entries.Count}");
            var rungs = new List<Difficulty>(entries.Count);
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                var name = e.String("name");
                // The match is exact, case included: the third rung's name in second place fails
                // as levels[1].name.
                if (name != Difficulties.Names[i]) throw new ContentError(FileName, e.Path + ".name", $"must be {Difficulties.Names[i]} (the rungs go {string.Join(", ", Difficulties.Names)}), not \"{name}\"");
                // All these fields are required and their bounds inclusive; nothing is clamped, so
                // a coinFactor of 1 passes and 0.9 throws.
                rungs.Add(new Difficulty(name,
                    EnginePower: e.Float("enginePower", 0.3f, 3f),
                    TopSpeed: e.Float("topSpeed", 0.3f, 3f),
                    Braking: e.Float("braking", 0.3f, 3f),
                    SteeringReaction: e.Float("steeringReaction", 0.2f, 5f),
                    ChaseRange: e.Float("chaseRange", 0f, 100f),
                    RammingShare: e.Float("rammingShare", 0f, 1f),
                    DamageToPlayer: e.Float("damageToPlayer", 0.1f, 5f),
                    DamageToOpponents: e.Float("damageToOpponents", 0.1f, 5f),
                    WaveSize: e.Float("waveSize", 0.1f, 1f),
                    WaveHealth: e.Float("waveHealth", 0.1f, 5f),
                    RepairCooldownSeconds: e.Float("repairCooldownSeconds", 0f, 600f),
                    RepairPrice: e.Int("repairPrice", 0, 100000),
                    CoinFactor: e.Float("coinFactor", 1f, 5f)));
            }
            return rungs;
        });
    }

    /// <summary>At start: the table in force, or every rung as NORMAL with the reason in the log.</summary>
    public static void LoadAndUse()
    {
        // Load finishes before Use is called, so a ContentError from reading leaves Use uncalled.
        try { Difficulties.Use(Load()); }
        catch (ContentError e) { Engine.Debug.LogError($"The difficulty table cannot be used, so every difficulty plays as NORMAL: {e.Message}"); }
    }
}
