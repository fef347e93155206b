using System.Reflection;

namespace Wreckyard.Engine;

/// <summary>
/// Marks a <c>static void ResetStatics()</c> method that puts a class's statics back to their process-start values.
/// The harness calls every marked method before each run, so one game in a test never leaks into the next.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StaticResetAttribute : Attribute
{
    /// <summary>Lower runs first; the engine's own state resets before the game's.</summary>
    public int Order { get; init; }
}

public static class StaticResetRegistry
{
    private static List<MethodInfo>? methods;

    /// <summary>Runs every marked reset method in every loaded Wreckyard assembly.</summary>
    public static void ResetAll()
    {
        methods ??= Discover();
        foreach (var m in methods) m.Invoke(null, null);
    }

    /// <summary>
    /// Runs the marked reset methods of the game's own assemblies only, leaving the engine's and the
    /// window's state (screen, input, audio device, store, clock) as they are: a restart within a run.
    /// </summary>
    public static void ResetGameState()
    {
        methods ??= Discover();
        foreach (var m in methods)
        {
            string assembly = m.DeclaringType!.Assembly.GetName().Name ?? "";
            if (assembly is "Wreckyard.Engine" || assembly.StartsWith("Wreckyard.Backend", StringComparison.Ordinal)) continue;
            m.Invoke(null, null);
        }
    }

    private static List<MethodInfo> Discover()
    {
        var found = new List<(int order, string key, MethodInfo method)>();
        foreach (var assembly in OurAssemblies())
        {
            foreach (var type in SafeTypes(assembly))
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attribute = m.GetCustomAttribute<StaticResetAttribute>();
                    if (attribute is null) continue;
                    if (m.GetParameters().Length != 0) throw new InvalidOperationException($"{type.FullName}.{m.Name}: a static reset takes no arguments");
                    found.Add((attribute.Order, type.FullName + "." + m.Name, m));
                }
        }
        found.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : string.CompareOrdinal(a.key, b.key));
        return found.ConvertAll(f => f.method);
    }

    /// <summary>
    /// Every Wreckyard assembly loaded now and every one they reference, loaded here: an assembly that would
    /// only load later in the run (the vehicle package, when the first car is made) must not miss its resets.
    /// </summary>
    private static List<Assembly> OurAssemblies()
    {
        var seen = new HashSet<string>();
        var result = new List<Assembly>();
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => IsOurs(a.GetName())));
        while (queue.Count > 0)
        {
            var assembly = queue.Dequeue();
            if (!seen.Add(assembly.GetName().Name!)) continue;
            result.Add(assembly);
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (!IsOurs(reference) || seen.Contains(reference.Name!)) continue;
                try { queue.Enqueue(Assembly.Load(reference)); }
                catch (IOException) { } // not shipped beside this program (a tool that uses part of the game)
                catch (BadImageFormatException) { }
            }
        }
        return result;
    }

    private static bool IsOurs(AssemblyName name) => (name.Name ?? "").StartsWith("Wreckyard", StringComparison.Ordinal);

    private static Type[] SafeTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null).ToArray()!; }
    }

    /// <summary>Forces the assemblies that carry resettable statics to load before the first reset.</summary>
    public static void Include(params Assembly[] assemblies) { _ = assemblies; methods = null; }
}
