using Wreckyard.Backend.Raylib.Rendering;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Backend.Raylib.UI;

/// <summary>A UI shader and the material properties it reads, each fed to the uniform of the same name.</summary>
internal sealed class UiProgram : IDisposable
{
    public readonly GpuProgram Program;
    private readonly (int property, int location, bool vector, Vector4 fallback)[] inputs;

    public UiProgram(string name, string fragment, params (string property, bool vector, Vector4 fallback)[] properties)
    {
        Program = new GpuProgram(name, ShaderSources.UiVertex, fragment);
        inputs = new (int, int, bool, Vector4)[properties.Length];
        for (int i = 0; i < properties.Length; i++)
        {
            var p = properties[i];
            inputs[i] = (Shader.PropertyToID(p.property), Program.Location(p.property), p.vector, p.fallback);
        }
    }

    /// <summary>Sets the uniforms from the material, with each property's default where the material has none.</summary>
    public void Apply(Material m)
    {
        foreach (var (property, location, vector, fallback) in inputs)
        {
            if (location < 0) continue;
            bool has = m.HasProperty(property);
            if (vector) Program.Set(location, has ? m.GetVector(property) : fallback);
            else
            {
                // A float may have been set with SetFloat (floats) or SetVector (vectors): take whichever exists.
                float v = has ? m.GetFloat(property) : fallback.x;
                if (has && v == 0f && m.GetVector(property) is var vec && vec.x != 0f) v = vec.x;
                Program.Set(location, v);
            }
        }
    }

    public void Dispose() => Program.Dispose();
}

/// <summary>The named UI shaders an Image's custom material can ask for.</summary>
internal sealed class UiPrograms : IDisposable
{
    private readonly Dictionary<string, UiProgram> byName = new(StringComparer.Ordinal);

    public UiPrograms()
    {
        var picker = new UiProgram("UI/ColorPicker", UiShaderSources.ColorPicker,
            ("_HSV", true, new Vector4(1, 1, 1, 0)),
            ("_AspectRatio", false, new Vector4(1, 0, 0, 0)),
            ("_HueCircleInner", false, new Vector4(0.4f, 0, 0, 0)),
            ("_SVSquareSize", false, new Vector4(0.25f, 0, 0, 0)));
        byName["UI/ColorPicker"] = picker;
        byName["UI/HSV"] = new UiProgram("UI/HSV", UiShaderSources.HsvShift, ("_HSV", true, new Vector4(0, 1, 1, 0)));
        byName["UI/RadialFill"] = new UiProgram("UI/RadialFill", UiShaderSources.RadialFill,
            ("_FillAmount", false, new Vector4(1, 0, 0, 0)),
            ("_EdgeColor", true, new Vector4(1, 1, 1, 0)));
        byName["UI/RadialGradient"] = new UiProgram("UI/RadialGradient", UiShaderSources.RadialGradient,
            ("_EdgeColor", true, new Vector4(0, 0, 0, 0)));
    }

    public static readonly string[] Names = { "UI/ColorPicker", "UI/HSV", "UI/RadialFill", "UI/RadialGradient" };

    /// <summary>The program for a shader name; null draws with the plain UI shader.</summary>
    public UiProgram? For(string shaderName) => byName.TryGetValue(shaderName, out var p) ? p : null;

    public void Dispose()
    {
        foreach (var p in byName.Values) p.Dispose();
        byName.Clear();
    }
}
