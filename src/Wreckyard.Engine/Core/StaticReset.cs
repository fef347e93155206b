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

    private static List<MethodInfo> Discover()
    {
        var found = new List<(int order, string key, MethodInfo method)>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = assembly.GetName().Name ?? "";
            if (!name.StartsWith("Wreckyard", StringComparison.Ordinal)) continue;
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

    private static Type[] SafeTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null).ToArray()!; }
    }

    /// <summary>Forces the assemblies that carry resettable statics to load before the first reset.</summary>
    public static void Include(params Assembly[] assemblies) { _ = assemblies; methods = null; }
}
