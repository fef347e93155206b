namespace Wreckyard.Engine.Rendering;

/// <summary>
/// A shader is a name the backend knows how to draw, with the properties it reads. The built-in ones are
/// always there; content registers its own (the UI's custom pictures) with <see cref="Register"/>.
/// </summary>
public sealed class Shader : Object
{
    public const int GeometryQueue = 2000;
    public const int AlphaTestQueue = 2450;
    public const int TransparentQueue = 3000;
    public const int OverlayQueue = 4000;

    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> propertyNames = new();
    private readonly HashSet<int> properties = new();

    /// <summary>The queue a material of this shader draws in unless it sets its own.</summary>
    public int renderQueue { get; }

    public bool isSupported => true;

    static Shader()
    {
        Register("Standard", GeometryQueue, "_Color", "_MainTex", "_Glossiness", "_Metallic", "_EmissionColor");
        Register("Unlit", GeometryQueue, "_Color", "_MainTex");
        Register("Unlit/Color", GeometryQueue, "_Color");
        Register("Unlit/Texture", GeometryQueue, "_MainTex");
        Register("Unlit/Transparent", TransparentQueue, "_Color", "_MainTex");
        Register("Sky", 1000, "_Tint", "_MainTex", "_Rotation", "_Exposure", "_SkyColor", "_HorizonColor", "_GroundColor");
        Register("Skybox/Procedural", 1000, "_Tint", "_Rotation", "_Exposure", "_SkyColor", "_HorizonColor", "_GroundColor");
        Register("Particles/Additive", TransparentQueue, "_Color", "_MainTex", "_TintColor");
        Register("Particles/Alpha", TransparentQueue, "_Color", "_MainTex", "_TintColor");
        Register("UI/Default", TransparentQueue, "_Color", "_MainTex");
        Register("Sprites/Default", TransparentQueue, "_Color", "_MainTex");
        // Custom UI shaders the window backend draws. Their own properties are not declared here, so that
        // HasProperty tells whether a material was given one.
        Register("UI/ColorPicker", TransparentQueue, "_Color", "_MainTex");
        Register("UI/HSV", TransparentQueue, "_Color", "_MainTex");
        Register("UI/RadialFill", TransparentQueue, "_Color", "_MainTex");
        Register("UI/RadialGradient", TransparentQueue, "_Color", "_MainTex");
    }

    private Shader(string name, int queue)
    {
        this.name = name;
        renderQueue = queue;
    }

    /// <summary>Makes a shader name known (or adds properties to a known one) and returns it.</summary>
    public static Shader Register(string name, int renderQueue, params string[] propertyNamesOfShader)
    {
        lock (byName)
        {
            if (!byName.TryGetValue(name, out var shader)) byName[name] = shader = new Shader(name, renderQueue);
            foreach (var p in propertyNamesOfShader) shader.properties.Add(PropertyToID(p));
            return shader;
        }
    }

    /// <summary>A known shader by name; an unknown name logs a warning and gives null.</summary>
    public static Shader? Find(string name)
    {
        lock (byName)
        {
            if (byName.TryGetValue(name, out var s)) return s;
        }
        Debug.LogWarning($"Shader '{name}' not found.");
        return null;
    }

    /// <summary>The number that stands for a property name; the same for the whole process.</summary>
    public static int PropertyToID(string name)
    {
        lock (propertyIds)
        {
            if (propertyIds.TryGetValue(name, out int id)) return id;
            id = propertyNames.Count;
            propertyNames.Add(name);
            propertyIds[name] = id;
            return id;
        }
    }

    /// <summary>The name behind a property id (for logs and the backend's uniform lookup).</summary>
    public static string PropertyName(int id)
    {
        lock (propertyIds) return (uint)id < (uint)propertyNames.Count ? propertyNames[id] : "";
    }

    /// <summary>Whether this shader declares the property.</summary>
    public bool HasProperty(int id) => properties.Contains(id);

    public int FindPropertyIndex(string propertyName) => properties.Contains(PropertyToID(propertyName)) ? PropertyToID(propertyName) : -1;
}
