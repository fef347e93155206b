/*
 * Loads a shader, wraps it in a raylib material and feeds both. A uniform name becomes a number
 * through Location, and the setters skip negative numbers, so a uniform the shader lacks is
 * ignored rather than an error. Textures go another way: they sit in the material's maps until
 * DrawMesh binds them. Shader and Material.Shader are struct copies that share one Locs array, so
 * a sampler named through the first also takes effect in the second.
 */
using System.Runtime.CompilerServices;
using NMat = System.Numerics.Matrix4x4;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Wreckyard.Backend.Raylib.Rendering;

/// <summary>
/// One compiled shader with a raylib material around it: DrawMesh takes the material, so its diffuse map
/// (texture and colour) is swapped per draw and the other uniforms are set by location.
/// </summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    public readonly string Name;
    public RShader Shader;
    public RMaterial Material;
    public readonly bool Valid;

    public GpuProgram(string name, string vertex, string fragment)
    {
        Name = name;
        Shader = RL.LoadShaderFromMemory(vertex, fragment);
        Valid = RL.IsShaderValid(Shader);
        if (!Valid)
        {
            Debug.LogError($"The {name} shader did not compile; its draws fall back to raylib's default shader.");
            // Id and Locs are swapped together because locations only mean something for their own
            // shader. Both belong to raylib here, not to this object.
            Shader = new RShader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        // Runs after the fallback is settled, since the material keeps a copy of Shader as it
        // stands now.
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public int Location(string uniform) => RL.GetShaderLocation(Shader, uniform);

    /// <summary>Names the sampler that material map <paramref name="slot"/> feeds; DrawMesh then binds that map on every draw.</summary>
    public void NameMapSampler(Raylib_cs.ShaderLocationIndex slot, string uniform)
    {
        int loc = Location(uniform);
        // With the fallback in place, Locs is raylib's shared default array, and writing to it
        // would alter other draws that use the default shader.
        if (loc >= 0 && Valid) Shader.Locs[(int)slot] = loc;
    }

    /// <summary>
    /// The texture is only referenced, so its owner must keep it loaded while draws use it.
    /// </summary>
    public void SetMap(Raylib_cs.MaterialMapIndex map, RTexture texture) => Material.Maps[(int)map].Texture = texture;

    public void SetDiffuse(RTexture texture, Raylib_cs.Color color)
    {
        Material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = texture;
        Material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Color = color;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int loc, float v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, UniformType.Float); }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int loc, float x, float y)
    {
        if (loc < 0) return;
        var v = new System.Numerics.Vector2(x, y);
        RL.SetShaderValue(Shader, loc, &v, UniformType.Vec2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int loc, float x, float y, float z)
    {
        if (loc < 0) return;
        var v = new System.Numerics.Vector3(x, y, z);
        RL.SetShaderValue(Shader, loc, &v, UniformType.Vec3);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int loc, float x, float y, float z, float w)
    {
        if (loc < 0) return;
        var v = new System.Numerics.Vector4(x, y, z, w);
        RL.SetShaderValue(Shader, loc, &v, UniformType.Vec4);
    }

    public void Set(int loc, int v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, UniformType.Int); }

    /// <summary>An array of vec4 uniforms from its first element's location.</summary>
    public void SetArray(int loc, ReadOnlySpan<System.Numerics.Vector4> values)
    {
        if (loc < 0 || values.IsEmpty) return;
        // The count is in vec4s, not floats: 8 values send 32 floats.
        fixed (System.Numerics.Vector4* p = values) RL.SetShaderValueV(Shader, loc, p, UniformType.Vec4, values.Length);
    }

    public void Set(int loc, Vector3 v) => Set(loc, v.x, v.y, v.z);
    public void Set(int loc, Vector4 v) => Set(loc, v.x, v.y, v.z, v.w);
    public void SetRgb(int loc, Color c) => Set(loc, c.r, c.g, c.b);
    public void SetRgba(int loc, Color c) => Set(loc, c.r, c.g, c.b, c.a);

    public void Set(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) RL.SetShaderValueMatrix(Shader, loc, Gfx.ToRl(m));
    }

    /// <summary>
    /// Sends the matrix unconverted, so it must already be in raylib's layout.
    /// </summary>
    public void Set(int loc, NMat m)
    {
        if (loc >= 0) RL.SetShaderValueMatrix(Shader, loc, m);
    }

    public void Dispose()
    {
        // The material's maps belong to us, its textures to their owners: unload the maps array only.
        if (Material.Maps != null) { RL.MemFree(Material.Maps); Material.Maps = null; }
        // The default shader is shared, so it is left loaded. Clearing Shader and Maps makes a
        // second Dispose harmless.
        if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(Shader);
        Shader = default;
    }
}
