/*
 * Each frame Collect walks the engine's cameras, lights, settings, renderers and particle systems
 * and rewrites them into a RenderFrame for the renderer. Cameras come first, because the choice of
 * lights depends on the camera list and on the split-screen views found in it. Whatever needs GPU
 * memory is asked for through GpuResources, which uploads on demand and stamps the entry as used
 * in this frame. GpuResources.EndFrame must follow the drawing once a frame: it advances the
 * counter those stamps are compared with and frees entries that have gone unused too long. The
 * backend owns both objects and disposes them while the window is still open.
 */
using Wreckyard.Engine.Rendering;
using EngineMesh = Wreckyard.Engine.Rendering.Mesh;
using EngineTexture = Wreckyard.Engine.Rendering.Texture;
using RTexture = Raylib_cs.Texture2D;

namespace Wreckyard.Backend.Raylib.Rendering;

/// <summary>
/// Reads the engine's render world into a <see cref="RenderFrame"/> each frame: cameras, mesh renderers with
/// their materials, the sun, the sky, fog and ambient light, and the live particles. GPU copies of meshes,
/// textures and render targets hang off the engine objects (their backendData) and are refreshed only when
/// their version moved; for meshes only the channels that changed are sent.
/// </summary>
internal sealed class EngineScene : IRenderSource, IDisposable
{
    private readonly GpuResources gpu;
    /// <summary>
    /// Views reused from frame to frame. Slot i always serves the i-th camera accepted this frame,
    /// not a fixed camera.
    /// </summary>
    private readonly List<CameraView> cameraPool = new();

    public EngineScene(GpuResources gpu) => this.gpu = gpu;

    /// <summary>
    /// CollectCameras has to run before CollectLights, which reads frame.Cameras, frame.Views and
    /// frame.ViewCount to decide which lights are near.
    /// </summary>
    public void Collect(RenderFrame frame, int screenWidth, int screenHeight)
    {
        frame.Quality = QualitySettings.GetQualityLevel();
        frame.ShadowDistance = QualitySettings.shadowDistance;
        CollectCameras(frame);
        CollectLights(frame);
        CollectEnvironment(frame);
        CollectRenderers(frame);
        CollectParticles(frame);
    }

    private void CollectCameras(RenderFrame frame)
    {
        frame.Cameras.Clear();
        var cams = RenderWorld.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam || !cam.isActiveAndEnabled) continue;
            // The number of accepted cameras is the next free slot, so skipped cameras use none,
            // and the pool grows by at most one view per accepted camera.
            if (cameraPool.Count <= frame.Cameras.Count) cameraPool.Add(new CameraView());
            var view = cameraPool[frame.Cameras.Count];
            var t = cam.transform;
            view.Position = t.position;
            view.Rotation = t.rotation;
            view.FieldOfView = cam.fieldOfView;
            // Both planes are forced into a usable order: near 0 and far 0 become 0.001 and 0.011,
            // so the projection never divides by a zero depth range.
            view.Near = MathF.Max(cam.nearClipPlane, 0.001f);
            view.Far = MathF.Max(cam.farClipPlane, view.Near + 0.01f);
            view.Orthographic = cam.orthographic;
            view.OrthographicSize = cam.orthographicSize;
            view.Viewport = cam.rect;
            view.Depth = cam.depth;
            view.Clear = cam.clearFlags switch
            {
                CameraClearFlags.Skybox => ClearKind.Skybox,
                CameraClearFlags.SolidColor => ClearKind.SolidColor,
                CameraClearFlags.Depth => ClearKind.Depth,
                _ => ClearKind.Nothing,
            };
            view.Background = cam.backgroundColor;
            view.CullingMask = cam.cullingMask;
            // Asking for the target also marks it as used, so a render texture that a live camera
            // draws into is not freed as idle.
            view.Target = cam.targetTexture is { } rt && rt ? gpu.Target(rt) : null;
            // A pooled view still holds last frame's values, possibly another camera's. Rain and
            // view group are set only for some cameras later on, so they must be reset here.
            view.Rain = false;
            view.RainIntensity = 0f;
            view.Source = cam;
            view.ViewGroup = -1;
            frame.Cameras.Add(view);
        }
        // Needs the complete camera list, since an inset may come earlier in the list than the
        // view it belongs to.
        FindViews(frame);
        var rains = CameraRain.Active;
        for (int r = 0; r < rains.Count; r++)
        {
            var rain = rains[r];
            if (!rain || !rain.isActiveAndEnabled || rain.intensity <= 0f) continue;
            var target = rain.target;
            for (int i = 0; i < frame.Cameras.Count; i++)
            {
                var view = frame.Cameras[i];
                if (!ReferenceEquals(view.Source, target)) continue;
                view.Rain = true;
                // Several rain components may name the same camera; the strongest wins rather than
                // the sum. Intensities 0.3 and 1.7 give 1, because each is clamped first.
                view.RainIntensity = MathF.Max(view.RainIntensity, Mathf.Clamp01(rain.intensity));
            }
        }
    }

    /// <summary>A camera drawing at least this share of the screen is a view of its own; a smaller one is an inset of the view it sits in.</summary>
    public const float ViewShare = 0.2f;

    /// <summary>
    /// The split screen's views: the cameras drawing a large share of the screen. With two, each camera is
    /// tied to the view it draws in (a rear-view inset to its player's view), so each view gets its own
    /// shadows and lights; with one, nothing changes.
    /// </summary>
    private static void FindViews(RenderFrame frame)
    {
        int views = 0;
        for (int i = 0; i < frame.Cameras.Count && views < RenderFrame.MaxViews; i++)
        {
            var view = frame.Cameras[i];
            // The share is the product of the viewport's fractions: half the width at full height
            // is 0.5 and counts as a view, while 0.25 by 0.2 is 0.05 and stays an inset. Cameras
            // drawing into a texture are never views.
            if (view.Target is not null || view.Viewport.width * view.Viewport.height < ViewShare) continue;
            frame.Views[views] = view;
            view.ViewGroup = views++;
        }
        // A single large camera was given group 0 in the loop above; this undoes it, so every
        // camera is back at -1. ViewCount is not written on this path, so it must already be 0
        // when collecting starts, or the per-view light pass would read an empty view.
        if (views < 2)
        {
            for (int i = 0; i < views; i++) frame.Views[i]!.ViewGroup = -1;
            frame.Views[0] = null;
            return;
        }
        frame.ViewCount = views;
        for (int i = 0; i < frame.Cameras.Count; i++)
        {
            // What has no group yet is an inset, or a large camera past the view limit. It joins
            // the first view containing its centre: with a left half spanning x 0 to 0.5, an inset
            // centred at x 0.25 goes to that half. If no view contains the centre it stays at -1.
            var cam = frame.Cameras[i];
            if (cam.ViewGroup >= 0 || cam.Target is not null) continue;
            var centre = cam.Viewport.center;
            for (int v = 0; v < views; v++)
                if (frame.Views[v]!.Viewport.Contains(centre)) { cam.ViewGroup = v; break; }
        }
    }

    /// <summary>
    /// Squared distances of the lights chosen so far, kept slot for slot with the array being
    /// filled. ChooseLights reuses it for each call, so the calls must not overlap and no target
    /// array may be longer than this one.
    /// </summary>
    private readonly float[] lightDistance = new float[RenderFrame.MaxLocalLights];

    /// <summary>The point and spot lights nearest the camera (the shader takes a handful), nearest first; with a split screen, nearest each view too.</summary>
    private void CollectLocalLights(RenderFrame frame)
    {
        // The first collected camera is only a fallback; the main camera's position replaces it
        // when there is one, and the origin serves when there is neither.
        var eye = frame.Cameras.Count > 0 ? frame.Cameras[0].Position : Vector3.zero;
        if (Camera.main is { } main && main) eye = main.transform.position;
        frame.LocalLightCount = ChooseLights(eye, frame.LocalLights);
        for (int v = 0; v < frame.ViewCount; v++) frame.ViewLightCount[v] = ChooseLights(frame.Views[v]!.Position, frame.ViewLights[v]);
    }

    /// <summary>
    /// Keeps the nearest lights by inserting each into a sorted array of fixed length, so nothing
    /// is allocated or sorted afterwards. Returns how many slots are filled; slots past that count
    /// may hold lights from earlier frames and must not be read.
    /// </summary>
    private int ChooseLights(Vector3 eye, LocalLight[] chosen)
    {
        var lights = RenderWorld.Lights;
        int n = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l || !l.isActiveAndEnabled || l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f) continue;
            var t = l.transform;
            var pos = t.position;
            float d = (pos - eye).sqrMagnitude;
            // With the array full, a light no nearer than the last one kept is dropped, so on a
            // tie the light listed first stays.
            if (n == chosen.Length && d >= lightDistance[n - 1]) continue;
            // A full array gives up its last slot. With three slots holding 4, 9 and 25, a light
            // at 5 starts at slot 2, moves 9 there over the 25, stops at 4 and lands in slot 1,
            // giving 4, 5, 9.
            int at = n < chosen.Length ? n++ : n - 1;
            while (at > 0 && lightDistance[at - 1] > d) { chosen[at] = chosen[at - 1]; lightDistance[at] = lightDistance[at - 1]; at--; }
            lightDistance[at] = d;
            // The cone is stored as the cosine of half its angle: a 60° spot gives cos 30°, about
            // 0.866. Clamping to 1–179° keeps that cosine above zero. Point lights get -2, which
            // no real cosine can reach.
            chosen[at] = new LocalLight
            {
                Position = pos,
                Range = l.range,
                Color = l.color * l.intensity,
                Direction = t.forward,
                CosHalfAngle = l.type == LightType.Spot ? MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad) : -2f,
            };
        }
        return n;
    }

    private void CollectLights(RenderFrame frame)
    {
        Light? sun = RenderSettings.sun;
        // The sun named in the settings counts only while it is an active directional light;
        // otherwise the first active directional light in the world takes its place.
        if (sun is not null && (!sun || !sun.isActiveAndEnabled || sun.type != LightType.Directional)) sun = null;
        if (sun is null)
        {
            var lights = RenderWorld.Lights;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i] && lights[i].isActiveAndEnabled && lights[i].type == LightType.Directional) { sun = lights[i]; break; }
        }
        // Done before the early return below, so a scene without any sun still gets its point and
        // spot lights.
        CollectLocalLights(frame);
        if (sun is null) { frame.Sun = default; return; }
        // Shadows need both sides to agree: the light must cast them and the quality settings must
        // not have turned them off.
        frame.Sun = new SunLight
        {
            Enabled = true,
            Direction = sun.transform.forward,
            Color = sun.color,
            Intensity = sun.intensity,
            Shadows = sun.shadows != LightShadows.None && QualitySettings.shadows != ShadowQuality.Disable,
            ShadowStrength = sun.shadowStrength,
        };
    }

    /// <summary>
    /// Property ids are resolved once here, so SkyFrom, which runs every frame, looks up no names.
    /// </summary>
    private static readonly int SkyColorId = Shader.PropertyToID("_SkyColor");
    private static readonly int HorizonColorId = Shader.PropertyToID("_HorizonColor");
    private static readonly int GroundColorId = Shader.PropertyToID("_GroundColor");
    private static readonly int RotationId = Shader.PropertyToID("_Rotation");
    private static readonly int ExposureId = Shader.PropertyToID("_Exposure");
    private static readonly int TintId = Shader.PropertyToID("_Tint");
    private static readonly int NightId = Shader.PropertyToID("_Night");
    private static readonly int CloudsId = Shader.PropertyToID("_Clouds");

    private static void CollectEnvironment(RenderFrame frame)
    {
        var ambient = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        // Any fog mode other than linear or exponential is taken as exponential squared. Colour,
        // density and distances are copied even with fog off, so readers must check the kind
        // first.
        var env = new EnvironmentSettings
        {
            AmbientSky = ambient,
            // The ground bounces less light than the sky sends: faces turned down get a darker share.
            AmbientGround = ambient * 0.55f,
            Fog = RenderSettings.fog
                ? RenderSettings.fogMode switch { FogMode.Linear => FogKind.Linear, FogMode.Exponential => FogKind.Exponential, _ => FogKind.ExponentialSquared }
                : FogKind.Off,
            FogColor = RenderSettings.fogColor,
            FogDensity = RenderSettings.fogDensity,
            FogStart = RenderSettings.fogStartDistance,
            FogEnd = RenderSettings.fogEndDistance,
        };
        // The sky comes last because SkyFrom takes its fallback horizon from the fog already
        // filled in above.
        env.Sky = SkyFrom(RenderSettings.skybox, env);
        frame.Environment = env;
    }

    /// <summary>The procedural sky a material describes; night when it says so or when its zenith is dark.</summary>
    internal static SkySettings SkyFrom(Material? m, in EnvironmentSettings env)
    {
        var sky = SkySettings.Day;
        if (m is null || !m)
        {
            // With no sky material the day sky is used, but fog lends the horizon its colour so
            // that fogged distance runs into the sky without a visible edge.
            if (env.Fog != FogKind.Off) sky.Horizon = env.FogColor;
            return sky;
        }
        bool hasZenith = TryColor(m, SkyColorId, out sky.Zenith);
        // TryColor writes its out value even when it answers false, which has just overwritten the
        // day colour with zeros. The default therefore has to be put back, here and in the two
        // lines below.
        if (!hasZenith) sky.Zenith = SkySettings.Day.Zenith;
        if (!TryColor(m, HorizonColorId, out sky.Horizon)) sky.Horizon = env.Fog != FogKind.Off ? env.FogColor : SkySettings.Day.Horizon;
        if (!TryColor(m, GroundColorId, out sky.Ground)) sky.Ground = SkySettings.Day.Ground;
        // The darkness test counts only for a zenith the material set. It runs before tint and
        // exposure are applied, so a dark tint dims a day sky without turning it into night.
        sky.Night = m.GetFloat(NightId) > 0.5f || (hasZenith && sky.Zenith.grayscale < 0.08f);
        // A material that only says "night" gets the whole night palette, which also replaces any
        // horizon or ground colour it did set.
        if (sky.Night && !hasZenith)
        {
            var night = SkySettings.NightSky;
            sky.Zenith = night.Zenith; sky.Horizon = night.Horizon; sky.Ground = night.Ground;
        }
        // Zero is a valid amount of cloud, so the test is whether the property exists, not whether
        // it is above zero.
        sky.Clouds = m.HasProperty(CloudsId) ? Mathf.Clamp01(m.GetFloat(CloudsId)) : sky.Night ? 0.2f : 0.45f;
        sky.Rotation = m.GetFloat(RotationId);
        // A missing, zero or negative exposure counts as 1; used as it stands it would black out
        // the sky.
        float exposure = m.HasProperty(ExposureId) && m.GetFloat(ExposureId) > 0f ? m.GetFloat(ExposureId) : 1f;
        var tint = TryColor(m, TintId, out var t) ? t : Color.white;
        sky.Zenith *= tint * exposure; sky.Horizon *= tint * exposure; sky.Ground *= tint * exposure;
        return sky;
    }

    /// <summary>
    /// A colour the material itself was given. Asking for a colour the shader declares but nobody set
    /// answers white, which would light up every surface, so only values really set count.
    /// </summary>
    internal static bool TryColor(Material m, int id, out Color color)
    {
        // "Not set" is recognised by all four components being zero. Black with alpha 1 therefore
        // counts as set, while a colour deliberately set to transparent black does not.
        var v = m.GetVector(id);
        color = v;
        return v.x != 0f || v.y != 0f || v.z != 0f || v.w != 0f;
    }

    private void CollectRenderers(RenderFrame frame)
    {
        var renderers = RenderWorld.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r || !r.isActiveAndEnabled || !r.isVisible) continue;
            var mesh = r.drawnMesh;
            if (mesh is null) continue;
            // Only the first material slot is drawn, and it covers the whole mesh.
            var material = r.GetSharedMaterial(0);
            if (material is null || !material) continue;
            var gpuMesh = gpu.Mesh(mesh);
            if (gpuMesh.IsEmpty) continue;
            // The item is added only after every check has passed. A skip placed below this line
            // would leave a half-filled item in the frame.
            ref var item = ref frame.AddItem();
            item.Mesh = gpuMesh;
            item.Model = r.transform.localToWorldMatrix;
            item.Surface = gpu.Surface(material);
            item.CastShadows = r.shadowCastingMode != ShadowCastingMode.Off;
            item.ReceiveShadows = r.receiveShadows;
            // The layer becomes a single bit that can be tested against a camera's culling mask:
            // layer 8 gives 256. Masking with 31 keeps the shift within an int.
            item.Layer = 1 << (r.gameObject.layer & 31);
        }
    }

    private void CollectParticles(RenderFrame frame)
    {
        var systems = RenderWorld.ParticleSystems;
        // Over the budget, every system is thinned alike (every second, third... particle), so no effect vanishes.
        int total = 0;
        for (int s = 0; s < systems.Count; s++) total += systems[s].particleCount;
        int cap = frame.Budget.ParticleCap;
        // Rounded up, so 2500 particles under a cap of 1000 give a stride of 3. A cap of zero or
        // less means no thinning. Each system still draws its first particle, so many small
        // systems can together pass the cap a little.
        int stride = total > cap && cap > 0 ? (total + cap - 1) / cap : 1;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            int n = ps.particleCount;
            if (n == 0 || !ps) continue;
            var mat = ps.material is { } pm && pm ? pm : null;
            var tex = mat?.mainTexture is { } mt && mt ? gpu.Texture(mt) : default;
            // Particles are gathered by blend mode and texture, so systems that agree on both ask
            // for the same list.
            var list = frame.Particles(ps.blend == ParticleBlend.Additive, tex);
            var positions = ps.ParticlePositions;
            var sizes = ps.ParticleSizes;
            var rotations = ps.ParticleRotations;
            var colors = ps.ParticleColors;
            var velocities = ps.ParticleVelocities;
            // Locally simulated particles are stored relative to their system and must be carried
            // into the world; the others are there already.
            bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
            var m = local ? ps.transform.localToWorldMatrix : Matrix4x4.identity;
            // A particle has one size for all directions, so an uneven scale is reduced to its
            // largest axis: (2, 1, -3) gives 3.
            float scale = local ? MaxAxis(ps.transform.lossyScale) : 1f;
            var tint = mat is not null ? (Color32)mat.color : new Color32(255, 255, 255, 255);
            bool tinted = tint.r != 255 || tint.g != 255 || tint.b != 255 || tint.a != 255;
            byte shape = (byte)ps.kind;
            float stretch = ps.velocityStretch;
            for (int i = 0; i < n; i += stride)
            {
                ref var q = ref list.Add();
                q.Position = local ? m.MultiplyPoint3x4(positions[i]) : positions[i];
                q.Size = sizes[i] * scale;
                q.Rotation = -rotations[i] * Mathf.Deg2Rad;
                var c = colors[i];
                // The product is formed as an int and divided before the cast, so it cannot wrap:
                // 200 tinted by 128 gives 100. White tints skip this work.
                if (tinted) c = new Color32((byte)(c.r * tint.r / 255), (byte)(c.g * tint.g / 255), (byte)(c.b * tint.b / 255), (byte)(c.a * tint.a / 255));
                q.Color = c;
                q.Shape = shape;
                // MultiplyVector leaves out the translation, which must not be added to a
                // velocity. Zero tells that the particle is not stretched.
                q.Stretch = stretch > 0f ? (local ? m.MultiplyVector(velocities[i]) : velocities[i]) * stretch : Vector3.zero;
            }
        }
    }

    private static float MaxAxis(Vector3 v) => MathF.Max(MathF.Abs(v.x), MathF.Max(MathF.Abs(v.y), MathF.Abs(v.z)));

    /// <summary>
    /// Only the views are dropped; the GpuResources passed in belongs to the backend, which
    /// disposes it itself.
    /// </summary>
    public void Dispose() => cameraPool.Clear();
}

/// <summary>
/// GPU copies of the engine's meshes, textures and render targets, kept on the engine objects. A copy is
/// freed when the engine destroys its asset, or when nothing drew it for a while (a scene that was left
/// behind): it is made again if the asset comes back.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    /// <summary>
    /// Counted in rendered frames, not time: about ten seconds at 60 frames a second.
    /// </summary>
    private const int IdleFramesBeforeFree = 600;
    private const int TrimAfterFreeing = 16;
    private Scene shownScene;
    private int trimAtFrame = -1;
    /// <summary>
    /// Entries that may hold GPU memory. An entry is in this list exactly while its Live flag is
    /// set, which spares Use a search on every draw.
    /// </summary>
    private readonly List<Entry> live = new();
    /// <summary>
    /// Wraps raylib's built-in texture, which exists only once the window is open. It is borrowed,
    /// so nothing here unloads it.
    /// </summary>
    private readonly RTexture white;
    private int frame;

    public GpuResources()
    {
        white = new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        // The event keeps this object reachable and called until Dispose unsubscribes.
        RenderWorld.assetReleased += OnAssetReleased;
    }

    public RTexture White => white;
    public int LiveCount => live.Count;

    private abstract class Entry
    {
        public int LastUsed;
        public bool Live;
        /// <summary>Frees the GPU side; the entry can be filled again.</summary>
        public abstract void Free();
    }

    private sealed class MeshEntry : Entry
    {
        public readonly GpuMesh Gpu = new();
        /// <summary>
        /// -1 means nothing is uploaded, which makes Mesh send every channel. Free returns to it,
        /// so a freed entry refills completely on its next draw.
        /// </summary>
        public int Version = -1;
        public override void Free() { Gpu.Dispose(); Version = -1; }
    }

    private sealed class TextureEntry : Entry
    {
        public RTexture Texture;
        /// <summary>
        /// Pixels and sampling have separate versions, so a changed filter or wrap mode does not
        /// send the pixels again.
        /// </summary>
        public int Version = -1, Sampling = -1, Width, Height;
        public override void Free()
        {
            if (Texture.Id != 0) RL.UnloadTexture(Texture);
            Texture = default;
            Version = -1;
        }
    }

    private sealed class TargetEntry : Entry
    {
        public RenderTarget? Target;
        public override void Free() { Target?.Dispose(); Target = null; }
    }

    /// <summary>
    /// Holds no GPU memory, so it is not an Entry and is never listed or freed. It keeps the
    /// engine's texture rather than a GPU handle, because the handle can change while the material
    /// does not.
    /// </summary>
    private sealed class MaterialEntry
    {
        public int Version = -1;
        public SurfaceParams Surface;
        public EngineTexture? Texture;
    }

    /// <summary>
    /// Called on each request for a mesh, texture or target, before it is filled. It also lists a
    /// freed entry again, without which its new GPU memory would escape both the idle sweep and
    /// Dispose.
    /// </summary>
    private void Use(Entry e)
    {
        e.LastUsed = frame;
        if (!e.Live) { e.Live = true; live.Add(e); }
    }

    /// <summary>Once a frame: frees what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        // A few frames after a switch the old scene's objects are gone: what they freed goes back at once.
        var scene = SceneManager.GetActiveScene();
        // Another switch within those three frames moves the trim back, so quick changes lead to
        // one trim.
        if (scene != shownScene) { shownScene = scene; trimAtFrame = frame + 3; }
        if (frame == trimAtFrame) NativeHeap.TrimSoon();
        // The sweep runs on every 120th frame, so a copy goes between 600 and 719 frames after its
        // last use.
        if (frame % 120 != 0) return;
        int freed = 0;
        // Walks backwards because RemoveAt shifts the later entries down.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var e = live[i];
            if (frame - e.LastUsed < IdleFramesBeforeFree) continue;
            e.Free();
            e.Live = false;
            live.RemoveAt(i);
            freed++;
        }
        // a scene's worth left behind (a level or the menu after a switch): give its native memory back
        if (freed >= TrimAfterFreeing) NativeHeap.TrimSoon();
    }

    public GpuMesh Mesh(EngineMesh mesh)
    {
        if (mesh.backendData is not MeshEntry entry)
        {
            entry = new MeshEntry();
            mesh.backendData = entry;
        }
        Use(entry);
        if (entry.Version == mesh.version) return entry.Gpu;
        // Must be read before the version is overwritten below. A copy freed as idle also counts
        // as first, even if the mesh itself has not changed since.
        bool first = entry.Version < 0;
        var dirty = mesh.TakeDirty();
        entry.Version = mesh.version;
        var g = entry.Gpu;
        // Single channels can be rewritten only while the buffers keep their shape. New indices,
        // another vertex count, or colours or UVs that have been emptied need everything rebuilt.
        bool layout = first || (dirty & (MeshChannel.Indices | MeshChannel.Layout)) != 0 || g.VertexCount != mesh.vertexCount
            || ((dirty & MeshChannel.Colors) != 0 && mesh.ColorSpan.IsEmpty)
            || ((dirty & MeshChannel.Uv) != 0 && mesh.UvSpan.IsEmpty);
        if (layout)
        {
            g.SetAll(mesh.VertexSpan, mesh.UvSpan, mesh.ColorSpan, mesh.IndexSpan);
            return g;
        }
        if ((dirty & MeshChannel.Positions) != 0) g.UpdatePositions(mesh.VertexSpan);
        if ((dirty & MeshChannel.Colors) != 0) g.UpdateColors(mesh.ColorSpan);
        if ((dirty & MeshChannel.Uv) != 0) g.UpdateUv(mesh.UvSpan);
        return g;
    }

    private static readonly int EmissionId = Shader.PropertyToID("_EmissionColor");
    private static readonly int TintColorId = Shader.PropertyToID("_TintColor");
    private static readonly int HsvId = Shader.PropertyToID("_HSV");

    /// <summary>
    /// The description is worked out again only when the material's version moves. The texture is
    /// resolved on every call, which also marks it as used, so a material that never changes does
    /// not lose its texture to the idle sweep.
    /// </summary>
    public SurfaceParams Surface(Material material)
    {
        if (material.backendData is not MaterialEntry entry)
        {
            entry = new MaterialEntry();
            material.backendData = entry;
        }
        if (entry.Version != material.version)
        {
            entry.Version = material.version;
            entry.Surface = Describe(material);
            entry.Texture = material.mainTexture;
        }
        var surface = entry.Surface;
        // Textures change under a material without bumping it (pixels rewritten, then applied).
        surface.Texture = entry.Texture is { } tex && tex ? Texture(tex) : default;
        return surface;
    }

    /// <summary>How a material shades, apart from its texture: colour, texture placement, emission, blend, unlit.</summary>
    internal static SurfaceParams Describe(Material material)
    {
        var shaderName = material.shader.name;
        var s = SurfaceParams.Plain(material.color);
        if (EngineScene.TryColor(material, TintColorId, out var tint)) s.Color *= tint;
        var scale = material.GetTextureScale(Material.MainTexId);
        var offset = material.GetTextureOffset(Material.MainTexId);
        s.TexST = new Vector4(scale.x, scale.y, offset.x, offset.y);
        if (EngineScene.TryColor(material, EmissionId, out var emission)) s.Emission = emission;
        // "_HSV" turns the surface's colours: x adds to the hue (a full turn is 1), y and z scale saturation and value.
        if (EngineScene.TryColor(material, HsvId, out var hsv)) s.Hsv = new Vector4(hsv.r, hsv.g, hsv.b, 1f);
        // Lighting is decided by the start of the shader's name, matched with case, so a new unlit
        // shader must use one of these prefixes.
        s.Unlit = shaderName.StartsWith("Unlit", StringComparison.Ordinal) || shaderName.StartsWith("Sprites", StringComparison.Ordinal)
            || shaderName.StartsWith("UI/", StringComparison.Ordinal) || shaderName.StartsWith("Particles", StringComparison.Ordinal);
        // An additive name wins over the render queue; only other shaders are sorted into blended
        // and opaque by their queue.
        s.Blend = shaderName.Contains("Additive", StringComparison.Ordinal) ? BlendKind.Additive
            : material.renderQueue >= Shader.TransparentQueue ? BlendKind.Alpha : BlendKind.Opaque;
        return s;
    }

    public RTexture Texture(EngineTexture texture)
    {
        // A render texture is drawn from its target's colour texture, so sampling it and rendering
        // into it share one GPU object.
        if (texture is RenderTexture rt) return Target(rt).Texture.Texture;
        if (texture is not Texture2D t2) return white;
        if (texture.backendData is not TextureEntry entry)
        {
            entry = new TextureEntry();
            texture.backendData = entry;
        }
        Use(entry);
        // The id check catches a freed entry, whose remembered size could still match.
        if (entry.Version != t2.version || entry.Width != t2.width || entry.Height != t2.height || entry.Texture.Id == 0)
        {
            Upload(entry, t2);
            // The upload may have made a new GPU texture that lacks the filter and wrap set
            // before, so both are applied again.
            entry.Sampling = -1;
        }
        if (entry.Sampling != texture.samplingVersion)
        {
            entry.Sampling = texture.samplingVersion;
            ApplySampling(entry, texture);
        }
        return entry.Texture;
    }

    private static unsafe void Upload(TextureEntry entry, Texture2D t)
    {
        var pixels = t.PixelSpan;
        UploadCounters.textureUploads++;
        UploadCounters.texturePixels += pixels.Length;
        bool mips = t.filterMode == FilterMode.Trilinear || t.mipmapCount > 1;
        fixed (Color32* p = pixels)
        {
            // Rewriting in place touches only the top level, so textures with mipmaps are rebuilt,
            // as are those whose size changed.
            if (entry.Texture.Id != 0 && entry.Width == t.width && entry.Height == t.height && !mips)
            {
                Rlgl.UpdateTexture(entry.Texture.Id, 0, 0, t.width, t.height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                if (entry.Texture.Id != 0) RL.UnloadTexture(entry.Texture);
                uint id = Rlgl.LoadTexture(p, t.width, t.height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
                entry.Texture = new RTexture { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                // Passed by reference because raylib writes the number of levels back into it;
                // ApplySampling reads that number to decide whether trilinear filtering is
                // possible.
                if (mips) RL.GenTextureMipmaps(ref entry.Texture);
            }
        }
        entry.Version = t.version;
        entry.Width = t.width;
        entry.Height = t.height;
    }

    private static void ApplySampling(TextureEntry entry, EngineTexture texture)
    {
        if (entry.Texture.Id == 0) return;
        var filter = texture.filterMode switch
        {
            FilterMode.Point => Raylib_cs.TextureFilter.Point,
            FilterMode.Trilinear when entry.Texture.Mipmaps > 1 => Raylib_cs.TextureFilter.Trilinear,
            _ => Raylib_cs.TextureFilter.Bilinear,
        };
        RL.SetTextureFilter(entry.Texture, filter);
        RL.SetTextureWrap(entry.Texture, texture.wrapMode switch
        {
            TextureWrapMode.Clamp => Raylib_cs.TextureWrap.Clamp,
            TextureWrapMode.Mirror => Raylib_cs.TextureWrap.MirrorRepeat,
            TextureWrapMode.MirrorOnce => Raylib_cs.TextureWrap.MirrorClamp,
            _ => Raylib_cs.TextureWrap.Repeat,
        });
    }

    /// <summary>
    /// A changed size replaces the target and loses its picture, so callers should ask again each
    /// frame rather than keep the result.
    /// </summary>
    public RenderTarget Target(RenderTexture texture)
    {
        if (texture.backendData is not TargetEntry entry)
        {
            entry = new TargetEntry();
            texture.backendData = entry;
        }
        Use(entry);
        if (entry.Target is null || entry.Target.Width != texture.width || entry.Target.Height != texture.height)
        {
            entry.Target?.Dispose();
            entry.Target = new RenderTarget(texture.width, texture.height);
        }
        return entry.Target;
    }

    private void OnAssetReleased(Object asset)
    {
        // Materials fall through to null because they own no GPU memory; so does an asset that was
        // never drawn.
        var e = asset switch
        {
            EngineMesh m => m.backendData as Entry,
            EngineTexture t => t.backendData as Entry,
            _ => null,
        };
        if (e is null) return;
        // The entry stays attached to the asset, emptied, so a later draw would simply fill and
        // list it again.
        e.Free();
        if (e.Live) { e.Live = false; live.Remove(e); }
    }

    public void Dispose()
    {
        // Unsubscribing comes first, so no release can change the list while it is being walked.
        RenderWorld.assetReleased -= OnAssetReleased;
        foreach (var e in live) { e.Free(); e.Live = false; }
        live.Clear();
    }
}
