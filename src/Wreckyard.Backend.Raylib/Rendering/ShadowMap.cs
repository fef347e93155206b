using RRenderTexture = Raylib_cs.RenderTexture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Wreckyard.Backend.Raylib.Rendering;

/// <summary>
/// The sun's depth map: a depth-only framebuffer whose depth attachment is a real texture the lit shader can
/// sample (LoadRenderTexture's depth is a renderbuffer, which cannot be sampled).
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public RRenderTexture Target;
    public int Size { get; private set; }
    public RTexture DepthTexture => Target.Depth;

    /// <summary>The light's view-projection for the last pass, and the size of one map texel in metres.</summary>
    public Matrix4x4 LightViewProjection = Matrix4x4.identity;
    public float TexelWorld;
    public Matrix4x4 View = Matrix4x4.identity;
    public Matrix4x4 Projection = Matrix4x4.identity;
    // The light box, for culling what casts into it.
    public Vector3 BoxCenter;
    public float BoxRadius;

    public void EnsureSize(int size)
    {
        if (size == Size && Target.Id != 0) return;
        Release();
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        if (!complete) Debug.LogWarning("The shadow framebuffer is incomplete on this GPU; shadows may be missing.");
        Target = new RRenderTexture
        {
            Id = fbo,
            // BeginTextureMode sizes its viewport from the colour texture's size, even with no colour texture.
            Texture = new RTexture { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new RTexture { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (Raylib_cs.PixelFormat)19 },
        };
    }

    /// <summary>
    /// Fits the light's box around a sphere of the view; the box moves in whole texels so that shadow edges
    /// do not crawl as the camera moves.
    /// </summary>
    public void Fit(Vector3 center, float radius, Vector3 lightDirection)
    {
        var dir = lightDirection.sqrMagnitude > 1e-8f ? lightDirection.normalized : Vector3.down;
        var up = MathF.Abs(dir.y) > 0.99f ? Vector3.forward : Vector3.up;
        var rotation = Quaternion.LookRotation(dir, up);
        TexelWorld = 2f * radius / Size;
        // Snap the centre in the light's own plane.
        var inv = Quaternion.Inverse(rotation);
        var local = inv * center;
        local.x = MathF.Floor(local.x / TexelWorld) * TexelWorld;
        local.y = MathF.Floor(local.y / TexelWorld) * TexelWorld;
        var snapped = rotation * local;
        float depthRange = radius * 4f;
        var eye = snapped - dir * (depthRange * 0.5f);
        View = Gfx.ViewMatrix(eye, rotation);
        Projection = Matrix4x4.Ortho(-radius, radius, -radius, radius, 0.05f, depthRange);
        LightViewProjection = Projection * View;
        BoxCenter = snapped;
        BoxRadius = radius * 1.75f;
    }

    private void Release()
    {
        // Unloading the framebuffer deletes its depth texture too.
        if (Target.Id != 0) Rlgl.UnloadFramebuffer(Target.Id);
        Target = default;
        Size = 0;
    }

    public void Dispose() => Release();
}
