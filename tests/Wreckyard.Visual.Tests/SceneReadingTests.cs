/*
 * Builds engine objects in memory, hands them to the backend's static readers and compares the
 * plain values that come back. Materials go through GpuResources.Describe, skies through
 * EngineScene.SkyFrom with the fog settings as fallback, and keys and pad buttons through
 * InputBridge's lookups. The window-size test is the one that touches the disk, in a temporary
 * folder it deletes again. The tests share no fields, so they need no particular order.
 */
using Wreckyard.Backend.Raylib.Input;
using Wreckyard.Backend.Raylib.Rendering;
using Wreckyard.Backend.Raylib.Window;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Wreckyard.Visual.Tests;

/// <summary>How the backend reads the engine's data, checked without a window: materials, skies, keys, the window file.</summary>
public sealed class SceneReadingTests
{
    [Fact]
    public void A_material_shades_with_only_what_it_was_given()
    {
        // The standard shader declares an emission colour; one nobody set must not light the surface up.
        var plain = GpuResources.Describe(new Material(Shader.Find("Standard")!) { color = new Color(0.2f, 0.4f, 0.6f, 1f) });
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), plain.Color);
        Assert.Equal(Color.black, plain.Emission);
        Assert.Equal(0f, plain.Hsv.w);
        Assert.Equal((BlendKind.Opaque, false), (plain.Blend, plain.Unlit));
        // TexST holds the scale in x and y and the offset in z and w, so (1, 1, 0, 0) leaves the
        // texture coordinates unchanged.
        Assert.Equal(new Vector4(1, 1, 0, 0), plain.TexST);

        var glowing = new Material(Shader.Find("Standard")!);
        glowing.SetColor("_EmissionColor", new Color(1f, 0.5f, 0f, 1f));
        glowing.mainTextureOffset = new Vector2(0.25f, 0.5f);
        glowing.mainTextureScale = new Vector2(3f, 1f);
        glowing.SetVector("_HSV", new Vector4(0.5f, 1f, 1f, 0f));
        var g = GpuResources.Describe(glowing);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), g.Emission);
        Assert.Equal(new Vector4(3f, 1f, 0.25f, 0.5f), g.TexST);
        // The vector went in with w = 0 and comes out with w = 1, while the plain material above
        // gave w = 0. So w tells whether _HSV was set, and the w a caller passes does not survive.
        Assert.Equal(new Vector4(0.5f, 1f, 1f, 1f), g.Hsv);
    }

    /// <summary>
    /// The blend is compared by its enum name, so renaming a BlendKind member breaks these rows
    /// when they run, not when they compile.
    /// </summary>
    [Theory]
    [InlineData("Standard", false, "Opaque")]
    [InlineData("Unlit/Color", true, "Opaque")]
    [InlineData("Unlit/Transparent", true, "Alpha")]
    [InlineData("Particles/Additive", true, "Additive")]
    [InlineData("Particles/Alpha", true, "Alpha")]
    public void Shader_names_choose_lighting_and_blending(string shader, bool unlit, string blend)
    {
        var s = GpuResources.Describe(new Material(Shader.Find(shader)!));
        Assert.Equal((unlit, blend), (s.Unlit, s.Blend.ToString()));
    }

    [Fact]
    public void A_standard_material_moved_to_the_transparent_queue_blends()
    {
        // The same shader is Opaque in the rows above; here the render queue alone turns the blend
        // to Alpha.
        var m = new Material(Shader.Find("Standard")!) { renderQueue = Shader.TransparentQueue };
        Assert.Equal(BlendKind.Alpha, GpuResources.Describe(m).Blend);
    }

    [Fact]
    public void A_sky_material_gives_its_colours_rotation_and_night()
    {
        // These settings serve every case below, so a colour equal to FogColor shows that the sky
        // fell back to the fog.
        var env = new EnvironmentSettings { Fog = FogKind.Linear, FogColor = new Color(0.6f, 0.6f, 0.7f) };

        var none = EngineScene.SkyFrom(null, env);
        Assert.True(none.Procedural);
        Assert.Equal(env.FogColor, none.Horizon); // with fog and no sky, the horizon is the fog

        var day = new Material(Shader.Find("Skybox/Procedural")!);
        day.SetColor("_SkyColor", new Color(0.2f, 0.4f, 0.9f));
        day.SetFloat("_Rotation", 45f);
        var d = EngineScene.SkyFrom(day, env);
        Assert.Equal(new Color(0.2f, 0.4f, 0.9f), d.Zenith);
        Assert.Equal(env.FogColor, d.Horizon); // not given: the fog's
        Assert.Equal(45f, d.Rotation);
        Assert.False(d.Night);

        var dark = new Material(Shader.Find("Skybox/Procedural")!);
        // _Night is not set here, so the dark _SkyColor alone makes it night, while the brighter
        // (0.2, 0.4, 0.9) above stays day.
        dark.SetColor("_SkyColor", new Color(0.01f, 0.02f, 0.06f));
        Assert.True(EngineScene.SkyFrom(dark, env).Night);

        // The reverse case: no sky colour is given, and _Night = 1 decides by itself. The zenith
        // must then be dark too, not a daytime default.
        var told = new Material(Shader.Find("Sky")!);
        told.SetFloat("_Night", 1f);
        var n = EngineScene.SkyFrom(told, env);
        Assert.True(n.Night);
        Assert.True(n.Zenith.grayscale < 0.1f, $"a night sky without colours of its own is dark, not {n.Zenith}");
    }

    /// <summary>
    /// Both ends of the letters, digits and function keys are listed, so a mapping shifted by one
    /// shows up. Null and CapsLock must give KeyCode.None, not an exception or a neighbouring key.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.F1, KeyCode.F1)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Space, KeyCode.Space)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.LeftShift)]
    [InlineData(KeyboardKey.RightControl, KeyCode.RightControl)]
    [InlineData(KeyboardKey.Backspace, KeyCode.Backspace)]
    [InlineData(KeyboardKey.Null, KeyCode.None)]
    [InlineData(KeyboardKey.CapsLock, KeyCode.None)]
    public void Raylib_keys_arrive_as_our_key_codes(KeyboardKey key, KeyCode expected) => Assert.Equal(expected, InputBridge.Map(key));

    [Fact]
    public void The_gamepad_reads_a_on_button_zero_and_b_on_button_one()
    {
        // Submit and Cancel are buttons 0 and 1: the bottom and right face buttons of a pad.
        Assert.Equal(0, InputBridge.PadButtonFromRaylib[(int)Raylib_cs.GamepadButton.RightFaceDown]);
        Assert.Equal(1, InputBridge.PadButtonFromRaylib[(int)Raylib_cs.GamepadButton.RightFaceRight]);
        // The table is indexed by raylib's button value, and a negative entry means no engine
        // button. Two raylib buttons sharing a number would make the counts differ: entries 0, 1,
        // 1 give 3 used but 2 distinct.
        var used = InputBridge.PadButtonFromRaylib.Where(b => b >= 0).ToList();
        Assert.Equal(used.Count, used.Distinct().Count());
    }

    [Fact]
    public void The_window_size_survives_a_restart_and_a_damaged_file_falls_back()
    {
        var dir = Child.TempFolder("wreckyard-window");
        try
        {
            // Nothing has been saved in the new folder yet, so Load returns the width and height
            // passed to it, windowed.
            Assert.Equal((1280, 720, false), Read(WindowPlacement.Load(dir, 1280, 720)));

            // From here on the file exists, and its values must win over the 1280 by 720 passed to
            // Load.
            new WindowPlacement { Width = 1600, Height = 900, Fullscreen = true }.Save(dir);
            Assert.Equal((1600, 900, true), Read(WindowPlacement.Load(dir, 1280, 720)));

            // Smaller than the game can lay out: the smallest size it allows.
            new WindowPlacement { Width = 640, Height = 480 }.Save(dir);
            // The round trip raises 640 by 480 to the minimum. Fullscreen is false again because
            // this save replaced the earlier one.
            Assert.Equal((WindowPlacement.MinWidth, WindowPlacement.MinHeight, false), Read(WindowPlacement.Load(dir, 1280, 720)));

            // Unreadable JSON must give the defaults passed to Load, neither an exception nor the
            // size saved before.
            File.WriteAllText(WindowPlacement.PathIn(dir), "{ not json");
            Assert.Equal((1280, 720, false), Read(WindowPlacement.Load(dir, 1280, 720)));
        }
        finally
        {
            // An IOException while cleaning up is swallowed, so it cannot fail the test or hide a
            // failed assertion.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Packs the three values into a tuple, so one assertion compares them together and a failure
    /// prints them all.
    /// </summary>
    private static (int, int, bool) Read(WindowPlacement p) => (p.Width, p.Height, p.Fullscreen);
}
