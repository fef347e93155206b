using RTexture = Raylib_cs.Texture2D;

namespace Wreckyard.Backend.Raylib.Rendering;

internal enum BlendKind { Opaque, Alpha, Additive }

internal enum ClearKind { Skybox, SolidColor, Depth, Nothing }

/// <summary>How a surface is shaded: what a material says, resolved to what the shaders take.</summary>
internal struct SurfaceParams
{
    public Color Color;
    /// <summary>Id 0 draws with the white texture.</summary>
    public RTexture Texture;
    /// <summary>Main texture scale (xy) and offset (zw).</summary>
    public Vector4 TexST;
    public Color Emission;
    public bool Unlit;
    public BlendKind Blend;
    /// <summary>Hue turn, saturation and value factors; w = 1 when a shift applies.</summary>
    public Vector4 Hsv;

    public static SurfaceParams Plain(Color color) => new()
    {
        Color = color,
        TexST = new Vector4(1, 1, 0, 0),
        Emission = Color.black,
    };
}

/// <summary>One mesh to draw with one surface.</summary>
internal struct DrawItem
{
    public GpuMesh Mesh;
    public Matrix4x4 Model;
    public SurfaceParams Surface;
    public bool CastShadows;
    public bool ReceiveShadows;
    /// <summary>Layer bit tested against a camera's culling mask.</summary>
    public int Layer;
    // Filled by the renderer: the bounding sphere in world space.
    internal Vector3 WorldCenter;
    internal float WorldRadius;
}

/// <summary>An off-screen colour target a camera can draw into (the rear-view mirror).</summary>
internal sealed class RenderTarget : IDisposable
{
    public Raylib_cs.RenderTexture2D Texture;
    public int Width => Texture.Texture.Width;
    public int Height => Texture.Texture.Height;

    public RenderTarget(int width, int height)
    {
        Texture = RL.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        RL.SetTextureFilter(Texture.Texture, Raylib_cs.TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (Texture.Id != 0) RL.UnloadRenderTexture(Texture);
        Texture = default;
    }
}

internal sealed class CameraView
{
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.identity;
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    /// <summary>Normalised viewport, origin bottom-left.</summary>
    public Rect Viewport = new(0, 0, 1, 1);
    public float Depth;
    public ClearKind Clear = ClearKind.Skybox;
    public Color Background = new(0.19f, 0.3f, 0.47f, 1f);
    public RenderTarget? Target;
    public bool Rain;
    public float RainIntensity = 1f;
    public int CullingMask = -1;
    /// <summary>The engine camera this view was read from, if any.</summary>
    public object? Source;
    /// <summary>Kept for a stable sort of cameras with equal depth.</summary>
    internal int Order;
    /// <summary>
    /// With the screen split into views: the view (0 or 1) whose shadows and local lights this camera draws
    /// with (its own, or the one it is an inset of); −1 with one view, which uses the frame's.
    /// </summary>
    public int ViewGroup = -1;
}

internal struct SunLight
{
    public bool Enabled;
    /// <summary>The way the light travels (the sun's forward).</summary>
    public Vector3 Direction;
    public Color Color;
    public float Intensity;
    public bool Shadows;
    public float ShadowStrength;
}

/// <summary>A point or spot light near the camera: floodlights, lamps, fires.</summary>
internal struct LocalLight
{
    public Vector3 Position;
    public float Range;
    /// <summary>Colour times intensity.</summary>
    public Color Color;
    /// <summary>Spots only: where it points, and the cosine of half its angle; a point light has −2.</summary>
    public Vector3 Direction;
    public float CosHalfAngle;
}

internal enum FogKind { Off, Linear, Exponential, ExponentialSquared }

internal struct SkySettings
{
    public bool Procedural;
    public Color Zenith;
    public Color Horizon;
    public Color Ground;
    /// <summary>Degrees about the vertical axis.</summary>
    public float Rotation;
    public bool Night;
    public float Clouds;

    public static SkySettings Day => new()
    {
        Procedural = true,
        Zenith = new Color(0.23f, 0.47f, 0.85f),
        Horizon = new Color(0.74f, 0.84f, 0.93f),
        Ground = new Color(0.42f, 0.40f, 0.37f),
        Clouds = 0.45f,
    };

    public static SkySettings NightSky => new()
    {
        Procedural = true,
        Zenith = new Color(0.01f, 0.02f, 0.07f),
        Horizon = new Color(0.07f, 0.11f, 0.24f),
        Ground = new Color(0.03f, 0.03f, 0.05f),
        Night = true,
        Clouds = 0.2f,
    };
}

internal struct EnvironmentSettings
{
    public Color AmbientSky;
    public Color AmbientGround;
    public FogKind Fog;
    public Color FogColor;
    public float FogDensity;
    public float FogStart;
    public float FogEnd;
    public SkySettings Sky;
}

/// <summary>A camera-facing quad of a particle system.</summary>
internal struct ParticleQuad
{
    public Vector3 Position;
    public float Size;
    /// <summary>Radians, in the screen plane.</summary>
    public float Rotation;
    public Color32 Color;
    /// <summary>Non-zero stretches the quad along this world-space velocity (sparks).</summary>
    public Vector3 Stretch;
    /// <summary>The sprite drawn: the engine's particle kind (smoke, fire, sparks, dust, flash, confetti, generic).</summary>
    public byte Shape;
}

/// <summary>Everything one frame draws, gathered from the scene; the lists are reused frame to frame.</summary>
internal sealed class RenderFrame
{
    public readonly List<CameraView> Cameras = new();
    // Sized for a full arena from the start, so the frame where a fight fills up never grows them.
    public DrawItem[] Items = new DrawItem[1024];
    public int ItemCount;
    public SunLight Sun;
    public EnvironmentSettings Environment;
    public const int MaxLocalLights = 8;
    public readonly LocalLight[] LocalLights = new LocalLight[MaxLocalLights];
    public int LocalLightCount;

    /// <summary>A split screen's views, at most this many: each gets a shadow map and lights of its own.</summary>
    public const int MaxViews = 2;
    /// <summary>How many views the screen is split into (0 when it is not: one view, the frame's shadows and lights).</summary>
    public int ViewCount;
    public readonly CameraView?[] Views = new CameraView?[MaxViews];
    public readonly LocalLight[][] ViewLights = { new LocalLight[MaxLocalLights], new LocalLight[MaxLocalLights] };
    public readonly int[] ViewLightCount = new int[MaxViews];
    /// <summary>Particles by blend and texture: the procedural sprites first (alpha, additive), then textured groups.</summary>
    public readonly List<ParticleQuadList> ParticleGroups = new() { new ParticleQuadList(), new ParticleQuadList { Additive = true } };
    private int groupCount = 2;
    public ParticleQuadList AlphaParticles => ParticleGroups[0];
    public ParticleQuadList AdditiveParticles => ParticleGroups[1];
    public int ParticleGroupCount => groupCount;

    /// <summary>The group for particles of a blend and texture (id 0: the procedural sprites).</summary>
    public ParticleQuadList Particles(bool additive, RTexture texture)
    {
        if (texture.Id == 0) return additive ? AdditiveParticles : AlphaParticles;
        for (int i = 2; i < groupCount; i++)
        {
            var g = ParticleGroups[i];
            if (g.Additive == additive && g.Texture.Id == texture.Id) return g;
        }
        if (groupCount == ParticleGroups.Count) ParticleGroups.Add(new ParticleQuadList());
        var group = ParticleGroups[groupCount++];
        group.Additive = additive;
        group.Texture = texture;
        group.Count = 0;
        return group;
    }
    /// <summary>0 low (no shadows), 1 medium, 2 high.</summary>
    public int Quality = 2;
    /// <summary>What drawing may cost on this machine; set once by the window, kept across frames.</summary>
    public RenderBudget Budget = RenderBudget.Full;
    /// <summary>How far ahead of the camera shadows reach, in metres; 0 leaves it to the quality level.</summary>
    public float ShadowDistance;
    public float Time;

    public ref DrawItem AddItem()
    {
        if (ItemCount == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        ref var item = ref Items[ItemCount++];
        item = default;
        item.Layer = 1;
        return ref item;
    }

    public void Clear()
    {
        // Drop mesh references so a destroyed mesh's buffers are not kept alive by the frame.
        Array.Clear(Items, 0, ItemCount);
        ItemCount = 0;
        LocalLightCount = 0;
        ViewCount = 0;
        Array.Clear(Views);
        for (int i = 0; i < groupCount; i++) ParticleGroups[i].Count = 0;
        groupCount = 2;
    }
}

internal sealed class ParticleQuadList
{
    public ParticleQuad[] Quads = new ParticleQuad[2048];
    public int Count;
    public bool Additive;
    /// <summary>Id 0: the procedural sprite of each particle's kind.</summary>
    public RTexture Texture;

    public ref ParticleQuad Add()
    {
        if (Count == Quads.Length) Array.Resize(ref Quads, Quads.Length * 2);
        return ref Quads[Count++];
    }
}
