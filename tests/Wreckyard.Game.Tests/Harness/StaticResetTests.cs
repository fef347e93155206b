using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Wreckyard.Engine;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Harness;

/// <summary>
/// Every static that a game changes while it plays is put back by the registry of resets, so one run never
/// leaks into the next. A static nobody resets shows up here by name, whoever added it.
/// </summary>
public sealed class StaticResetTests
{
    /// <summary>Statics kept across runs on purpose, with the reason.</summary>
    private static readonly Dictionary<string, string> KeptOnPurpose = new()
    {
        ["Wreckyard.Engine.Object.nextInstanceId"] = "instance ids stay unique over the whole process",
        ["Wreckyard.Engine.Lifecycle.nextCreationOrder"] = "creation order only ever grows, so later objects sort after earlier ones",
        ["Wreckyard.Engine.MonoBehaviour.callbackCache"] = "which callbacks a type declares never changes",
        ["Wreckyard.Engine.Physics.PhysicsWorld.listenByType"] = "which contact messages a type listens to never changes",
        ["Wreckyard.Engine.UI.TextLayout.Lines"] = "a scratch list, cleared before each use",
        ["Wreckyard.Content.SoundBank.samples"] = "synthesised sound, the same for every run",
        ["Wreckyard.Game.ReplayRecorder.shared"] = "one recording for the process, cleared by each level that starts recording into it",
        ["Wreckyard.Content.SoundBank.made"] = "the clips made once per process, whose samples the bank no longer keeps",
        ["Wreckyard.Content.Scenes.LoadingScene.tips"] = "the shipped tips file, read once",
        ["Wreckyard.Content.Models.ArenaModels.bowl"] = "a built arena model, the same for every run",
        ["Wreckyard.Content.Models.ArenaModels.whirlpool"] = "a built arena model, the same for every run",
        ["Wreckyard.Content.Models.CarModels.made"] = "built car models, the same for every run",
        ["Wreckyard.Game.RaceHud.clocks"] = "the race readout's texts, the same for every run",
        ["Wreckyard.Game.RaceHud.gaps"] = "the race readout's texts, the same for every run",
        ["Wreckyard.Game.RaceHud.speeds"] = "the race readout's texts, the same for every run",
        ["Wreckyard.Game.RaceHud.places"] = "the race readout's texts, the same for every run",
    };

    /// <summary>A mesh, material, texture, shader, sprite or clip made in code, or a table of them: the same for every run.</summary>
    private static bool IsAssetCache(Type t)
    {
        if (t.IsArray) return IsAssetCache(t.GetElementType()!);
        if (t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t))
        {
            var args = t.GetGenericArguments();
            return args.Any(IsAssetCache) && args.All(a => IsAssetCache(a) || a.IsPrimitive || a.IsEnum || a == typeof(string) || a.IsValueType);
        }
        return typeof(Object).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t) && !typeof(GameObject).IsAssignableFrom(t);
    }

    private static List<FieldInfo> MutableStatics()
    {
        var fields = new List<FieldInfo>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = assembly.GetName().Name ?? "";
            if (!name.StartsWith("Wreckyard", StringComparison.Ordinal) || name.EndsWith(".Tests", StringComparison.Ordinal)) continue;
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    // A read-only field can still hold a list or a table that fills up in play.
                    if (f.IsInitOnly && !IsContainer(f.FieldType)) continue;
                    if (IsAssetCache(f.FieldType)) continue;
                    fields.Add(f);
                }
            }
        }
        return fields;
    }

    private static bool IsContainer(Type t) => t.IsArray || typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string);

    private static string NameOf(FieldInfo f)
    {
        string field = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        return $"{f.DeclaringType!.FullName}.{field}";
    }

    /// <summary>What a reset must restore: the value itself for values and text, the size of a container, the type of anything else.</summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        Array a => $"{a.GetType().Name} of {a.Length}",
        ICollection c => $"{c.GetType().Name} of {c.Count}",
        _ when value.GetType().GetProperty("Count", typeof(int)) is { } count => $"{value.GetType().Name} of {count.GetValue(value)}",
        _ when value.GetType().IsValueType => value.ToString() ?? "",
        _ => value.GetType().FullName ?? "",
    };

    private static Dictionary<string, string> Snapshot(List<FieldInfo> fields)
    {
        var values = new Dictionary<string, string>();
        foreach (var f in fields) values[NameOf(f)] = Describe(f.GetValue(null));
        return values;
    }

    private static void Play()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 5 });
        game.Step(5);
        // The menu, then a level of every mode: arena fights, races and free style set different statics.
        game.LoadScene(Constant.HomeScreen);
        game.Advance(seconds: 2);
        foreach (var mode in GameModes.All)
        {
            game.StartLevel(mode: mode.Id, level: 1);
            game.Advance(seconds: 4);
            game.KeyDown(KeyCode.Escape);
            game.Step(2);
            game.KeyUp(KeyCode.Escape);
            game.Advance(seconds: 1);
        }
    }

    [Fact]
    public void Every_static_a_game_changes_is_put_back_by_the_reset()
    {
        // A first start does what a process does once (registering its scenes); a reset after it is the baseline.
        using (var first = GameHarness.Start(new HarnessOptions())) first.Step(1);
        StaticResetRegistry.ResetAll();
        var fields = MutableStatics();
        var before = Snapshot(fields);

        Play();
        StaticResetRegistry.ResetAll();

        var after = Snapshot(fields);
        var leaks = before
            .Where(b => !KeptOnPurpose.ContainsKey(b.Key) && after[b.Key] != b.Value)
            .Select(b => $"{b.Key}: {b.Value} after a reset before play, {after[b.Key]} after one after play")
            .ToList();
        Assert.True(leaks.Count == 0,
            "Statics a run leaves behind (reset them in a [StaticReset] method, or list them as kept on purpose with the reason):"
            + Environment.NewLine + string.Join(Environment.NewLine, leaks));
    }
}
