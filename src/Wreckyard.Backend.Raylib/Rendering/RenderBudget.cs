using System.Runtime.InteropServices;

namespace Wreckyard.Backend.Raylib.Rendering;

/// <summary>
/// What drawing may cost on this machine. With no GPU found (a software rasteriser such as Mesa's llvmpipe
/// draws the window), the costly parts of drawing are lowered: one sample a pixel instead of four, a smaller shadow map and a
/// cap on the particles drawn. Only the cost of drawing changes: the quality level, the far clip and the
/// low-end flag (the memory rule) stay as they are.
/// </summary>
internal sealed class RenderBudget
{
    public const int SoftwareShadowMap = 1024, SoftwareParticles = 1500;

    public static readonly RenderBudget Full = new("", software: false);

    public string Renderer { get; }
    public bool Software { get; }
    public int ShadowMapCap => Software ? SoftwareShadowMap : 8192;
    public int ParticleCap => Software ? SoftwareParticles : int.MaxValue;

    private RenderBudget(string renderer, bool software)
    {
        Renderer = renderer;
        Software = software;
    }

    public static RenderBudget For(string renderer) => new(renderer, IsSoftware(renderer));

    /// <summary>The renderers that draw on the CPU: Mesa's, Google's, and Windows' fallbacks.</summary>
    internal static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "SwiftShader", "GDI Generic", "Microsoft Basic Render" };

    /// <summary>The current GL context's renderer name (empty when it cannot be read).</summary>
    public static unsafe string CurrentRenderer()
    {
        const uint GlRenderer = 0x1F01;
        if (GlFunction("glGetString") is not { } export) return "";
        var text = ((delegate* unmanaged<uint, byte*>)export)(GlRenderer);
        return text is null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    /// <summary>Rasterises one sample a pixel from now on, in a window opened with several.</summary>
    public static unsafe void DisableMultisampling()
    {
        const uint GlMultisample = 0x809D;
        if (GlFunction("glDisable") is { } export) ((delegate* unmanaged<uint, void>)export)(GlMultisample);
    }

    /// <summary>A GL 1.x entry point of the system's GL library (the ones every driver exports by name).</summary>
    private static IntPtr? GlFunction(string name)
    {
        foreach (var library in GlLibraries())
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var export)) return export;
        return null;
    }

    private static IEnumerable<string> GlLibraries()
    {
        if (OperatingSystem.IsWindows()) yield return "opengl32.dll";
        else if (OperatingSystem.IsMacOS()) yield return "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        else
        {
            yield return "libGL.so.1";
            yield return "libGL.so";
        }
    }
}
