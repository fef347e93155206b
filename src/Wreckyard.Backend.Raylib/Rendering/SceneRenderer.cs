/*
 * Turns the items, lights and particles gathered in a frame into GPU draws. A call to Render
 * orders the cameras, works out world bounds, fills the shadow maps, loads the uniforms shared by
 * the frame, then draws camera by camera. That order matters: culling reads the bounds, and the
 * lit shader takes its light matrix from a map that has already been fitted. Uniforms and GL state
 * outlive a draw, so helpers that switch blending, culling or depth writes put them back, and
 * small caches remember what the lit shader last received. Scratch arrays and particle batches are
 * kept between frames and grow on demand.
 */
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Wreckyard.Backend.Raylib.Rendering;

/// <summary>
/// Draws a <see cref="RenderFrame"/>: one shadow pass for the sun, then each camera in depth order (opaque,
/// sky, transparent back to front, particles, rain). Our space is left-handed; the view matrix flips Z
/// (<see cref="Gfx.ViewMatrix"/>), which mirrors the picture into the GPU's convention, and faces that are
/// clockwise on screen are the ones kept.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GpuProgram lit;
    private readonly GpuProgram depth;
    private readonly GpuProgram sky;
    private readonly GpuProgram particles;
    /// <summary>
    /// Serves the main camera when the screen is whole and view 0 when it is split.
    /// </summary>
    private readonly ShadowMap shadow = new();
    // The second view's map of a split screen, made when a screen is first split.
    private ShadowMap? shadowTwo;
    /// <summary>
    /// Whether shadow maps were drawn for the current frame. ApplyView reads it later to decide if
    /// a view's map may be bound.
    /// </summary>
    private bool frameShadows;
    /// <summary>
    /// The view whose lights and shadow map the lit shader holds now; −1 means the frame's own set,
    /// as SetFrameUniforms loads it.
    /// </summary>
    private int appliedView = -1;
    private readonly GpuMesh skyQuad = new();
    /// <summary>
    /// Indexed like the frame's ParticleGroups, so group 3 uses batch 3. The vertices are rebuilt
    /// for each camera, because the quads face it.
    /// </summary>
    private readonly List<ParticleBatch> batches = new();
    private readonly RainOverlay rain = new();
    /// <summary>
    /// Wraps raylib's own default texture, so Dispose leaves it alone. It stands in for a missing
    /// surface texture and for the shadow map when shadows are off.
    /// </summary>
    private readonly RTexture white;

    // Lit uniforms.
    private readonly int litTexST, litLightVP, litSunDir, litSunColor, litAmbSky, litAmbGround, litViewPos,
        litFog, litFogColor, litShadow, litEmission, litHsv, litLightCount, litLightPos, litLightColor, litLightSpot;
    /// <summary>
    /// Lights repacked as the shader arrays take them. SetLights refills the first entries; a count
    /// above MaxLocalLights would run past the end and throw.
    /// </summary>
    private readonly System.Numerics.Vector4[] lightPos = new System.Numerics.Vector4[RenderFrame.MaxLocalLights];
    private readonly System.Numerics.Vector4[] lightColor = new System.Numerics.Vector4[RenderFrame.MaxLocalLights];
    private readonly System.Numerics.Vector4[] lightSpot = new System.Numerics.Vector4[RenderFrame.MaxLocalLights];
    private readonly int skyInvVP, skyCamPos, skyZenith, skyHorizon, skyGround, skySunDir, skySunColor, skyParams, skyFog;
    private readonly int partViewPos, partParams, partFog, partFogColor, partLight;

    // Per-frame scratch, kept to avoid allocating.
    private int[] transparent = new int[64];
    /// <summary>
    /// Sort keys parallel to the indices in transparent: entry k of both describes the same item,
    /// so the two arrays must grow together.
    /// </summary>
    private float[] transparentKeys = new float[64];
    private readonly List<CameraView> sortedCameras = new();
    /// <summary>
    /// The shadowParams value last sent to the lit shader, so DrawLit can skip equal uploads.
    /// Setting x to −1 forces the next upload, because a real strength lies between 0 and 1.
    /// </summary>
    private Vector4 lastShadowParams;
    /// <summary>
    /// The shadowParams value for surfaces that receive shadows; zero while shadows are off.
    /// </summary>
    private Vector4 shadowOn;
    /// <summary>
    /// Holds the planes of the camera being drawn. BuildFrustum must run before Visible is asked
    /// about that camera.
    /// </summary>
    private readonly Plane[] frustum = new Plane[6];

    /// <summary>
    /// Counts the mesh draws of the last Render, shadow passes included; the rain overlay and the
    /// debug picture are not counted.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>The shadow map a split screen's view (0 or 1) was last drawn with: where its light box stood.</summary>
    internal (Vector3 centre, float radius)? ShadowBoxOf(int view)
    {
        var map = view == 1 ? shadowTwo : shadow;
        // Null until the view's map exists and has a size, so a caller must expect no box before
        // the first shadowed frame.
        return map is null || map.Size == 0 ? null : (map.BoxCenter, map.BoxRadius);
    }
    /// <summary>
    /// Read once when the type is initialised, so setting the variable while the program runs has
    /// no effect.
    /// </summary>
    private static readonly bool DebugShadow = System.Environment.GetEnvironmentVariable("WY_DEBUG_SHADOW") == "1";

    public SceneRenderer()
    {
        white = new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        lit = new GpuProgram("lit", ShaderSources.LitVertex, ShaderSources.LitFragment);
        depth = new GpuProgram("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        sky = new GpuProgram("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        particles = new GpuProgram("particle", ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);

        litTexST = lit.Location("texST");
        litLightVP = lit.Location("lightVP");
        litSunDir = lit.Location("sunDir");
        litSunColor = lit.Location("sunColor");
        litAmbSky = lit.Location("ambientSky");
        litAmbGround = lit.Location("ambientGround");
        litViewPos = lit.Location("viewPos");
        litFog = lit.Location("fogParams");
        litFogColor = lit.Location("fogColor");
        litShadow = lit.Location("shadowParams");
        litEmission = lit.Location("emission");
        litHsv = lit.Location("hsvShift");
        // Ties the shadowMap sampler to the material's BRDF slot, which is why the shadow texture
        // is later handed over through SetMap with Brdf.
        lit.NameMapSampler(Raylib_cs.ShaderLocationIndex.MapBrdf, "shadowMap");
        litLightCount = lit.Location("lightCount");
        // Arrays are set from their first element.
        litLightPos = lit.Location("lightPosRange[0]");
        litLightColor = lit.Location("lightColor[0]");
        litLightSpot = lit.Location("lightSpot[0]");

        skyInvVP = sky.Location("invViewProj");
        skyCamPos = sky.Location("camPos");
        skyZenith = sky.Location("zenithColor");
        skyHorizon = sky.Location("horizonColor");
        skyGround = sky.Location("groundColor");
        skySunDir = sky.Location("sunDir");
        skySunColor = sky.Location("sunColor");
        skyParams = sky.Location("skyParams");
        skyFog = sky.Location("fogMelt");

        partViewPos = particles.Location("viewPos");
        partParams = particles.Location("particleParams");
        partFog = particles.Location("fogParams");
        partFogColor = particles.Location("fogColor");
        partLight = particles.Location("particleLight");

        // Corners at −1 and 1 span the whole of clip space. DrawSky uses an identity model matrix
        // and turns culling off, so the winding here does not matter.
        skyQuad.SetAll(
            new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
            default, default, new[] { 0, 2, 1, 0, 3, 2 });
    }

    /// <summary>Draws every camera of the frame into its target; the caller has begun the frame.</summary>
    public void Render(RenderFrame frame, int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        sortedCameras.Clear();
        // Order records the place in the frame's list, so cameras with equal Depth keep that order
        // after sorting.
        for (int i = 0; i < frame.Cameras.Count; i++) { frame.Cameras[i].Order = i; sortedCameras.Add(frame.Cameras[i]); }
        SortCamerasByDepth(sortedCameras);

        // Must come before the shadow pass and the cameras, since both cull with the spheres
        // written here.
        ComputeBounds(frame);
        bool shadows = frame.Quality > 0 && frame.Sun.Enabled && frame.Sun.Shadows && frame.Sun.Intensity > 0f;
        // A ViewCount of 1 is drawn as an unsplit screen. From 2 up, Views[0] and Views[1] must
        // both be filled.
        bool split = frame.ViewCount >= 2;
        if (shadows && split)
        {
            // Each view's shadows lie round its own camera: two players far apart are both shadowed.
            RenderShadowMap(frame, frame.Views[0]!, shadow);
            RenderShadowMap(frame, frame.Views[1]!, shadowTwo ??= new ShadowMap());
        }
        else if (shadows && sortedCameras.Count > 0) RenderShadowMap(frame, MainCamera(), shadow);
        else shadows = false;
        // Stored only after the branches above, because a frame without cameras also ends with
        // shadows off.
        frameShadows = shadows;
        appliedView = -1;

        // Comes after the shadow passes: it reads the light matrix and texel size that fitting the
        // map has just set.
        SetFrameUniforms(frame, shadows);
        for (int i = 0; i < sortedCameras.Count; i++)
        {
            var cam = sortedCameras[i];
            // Reloads lights and map only when the view changes, so neighbouring cameras of one
            // group share a single upload.
            if (split && cam.ViewGroup >= 0 && cam.ViewGroup != appliedView) ApplyView(frame, cam.ViewGroup);
            RenderCamera(frame, cam, screenWidth, screenHeight);
        }
        if (DebugShadow && shadows) RL.DrawTexturePro(shadow.DepthTexture, new Raylib_cs.Rectangle(0, 0, shadow.Size, shadow.Size), new Raylib_cs.Rectangle(0, 0, 300, 300), default, 0, new RColor(255, 255, 255, 255));
    }

    private static void SortCamerasByDepth(List<CameraView> cams) => StableSort.Sort<CameraView, ByDepth>(cams);

    private struct ByDepth : IOrder<CameraView>
    {
        /// <summary>
        /// Lower depth draws first, so higher depth lands on top. Depths 0, 1, 0 at places 0, 1, 2
        /// are drawn as places 0, 2, 1.
        /// </summary>
        public static bool Before(in CameraView x, in CameraView y) => x.Depth < y.Depth || (x.Depth == y.Depth && x.Order < y.Order);
    }

    /// <summary>The camera the shadow box follows: the largest one drawing to the screen.</summary>
    private CameraView MainCamera()
    {
        CameraView best = sortedCameras[0];
        float bestArea = -1f;
        foreach (var c in sortedCameras)
        {
            // Being on the screen doubles the area rather than deciding outright: a screen view of
            // 0.6 by 1 scores 1.2 and beats a full off-screen target's 1, but one of 0.4 by 1
            // scores 0.8 and loses. On a tie the earlier camera in depth order stays.
            float area = c.Viewport.width * c.Viewport.height * (c.Target is null ? 2f : 1f);
            if (area > bestArea) { bestArea = area; best = c; }
        }
        return best;
    }

    private static void ComputeBounds(RenderFrame frame)
    {
        var items = frame.Items;
        for (int i = 0; i < frame.ItemCount; i++)
        {
            ref var it = ref items[i];
            it.WorldCenter = it.Model.MultiplyPoint3x4(it.Mesh.BoundsCenter);
            var s = it.Model.lossyScale;
            // The largest axis scale keeps the sphere round the mesh under uneven scaling: radius
            // 0.5 with scale (1, 2, 3) gives 1.5.
            it.WorldRadius = it.Mesh.BoundsRadius * MathF.Max(s.x, MathF.Max(s.y, s.z));
        }
    }

    private void RenderShadowMap(RenderFrame frame, CameraView cam, ShadowMap shadow)
    {
        // The budget can only lower the size. High quality asks for 2048, which a software
        // renderer's cap cuts to 1024, while the full budget's 8192 changes nothing.
        int size = Math.Min(frame.Quality >= 2 ? 2048 : 1024, frame.Budget.ShadowMapCap);
        // One map covers the view near the camera; a longer reach would spread its texels too thin.
        float reach = frame.Quality >= 2 ? 70f : 45f;
        // The frame's distance can shorten the reach but not extend it: 100 at high quality still
        // gives 70.
        if (frame.ShadowDistance > 0f) reach = MathF.Min(reach, frame.ShadowDistance);
        shadow.EnsureSize(size);
        var forward = cam.Rotation * Vector3.forward;
        float radius = MathF.Min(reach, cam.Far) * 0.5f;
        // The centre lies 0.8 of the radius ahead, leaving some cover behind the camera. A reach
        // of 70 asks for radius 35 centred 28 ahead, which spans 7 behind to 63 in front.
        shadow.Fit(cam.Position + forward * radius * 0.8f, radius, frame.Sun.Direction);

        RL.BeginTextureMode(shadow.Target);
        Rlgl.ClearScreenBuffers();
        Begin3D(shadow.View, shadow.Projection);
        Rlgl.DisableColorBlend();
        // Both faces go into the map: thin and open meshes (walls, banners) still cast.
        Rlgl.DisableBackfaceCulling();
        var items = frame.Items;
        for (int i = 0; i < frame.ItemCount; i++)
        {
            ref var it = ref items[i];
            if (!it.CastShadows || it.Surface.Blend != BlendKind.Opaque || it.Mesh.IsEmpty) continue;
            // Skips casters whose sphere does not touch the shadow sphere; comparing squares saves
            // a root. With radii 35 and 2, an item is dropped beyond 37.
            if ((it.WorldCenter - shadow.BoxCenter).sqrMagnitude > Sq(shadow.BoxRadius + it.WorldRadius)) continue;
            RL.DrawMesh(it.Mesh.Mesh, depth.Material, Gfx.ToRl(it.Model));
            DrawCalls++;
        }
        End3D();
        RL.EndTextureMode();
    }

    /// <summary>A split screen's view: its shadow map and its local lights for the cameras that draw in it.</summary>
    private void ApplyView(RenderFrame frame, int view)
    {
        appliedView = view;
        SetLights(frame.ViewLights[view], frame.ViewLightCount[view]);
        var map = view == 1 && shadowTwo is not null ? shadowTwo : shadow;
        // With shadows off, the white texture and zero shadowOn left by SetFrameUniforms stay in
        // force.
        if (frameShadows) SetShadowMap(frame, map);
    }

    private void SetLights(LocalLight[] chosen, int lights)
    {
        for (int i = 0; i < lights; i++)
        {
            ref var l = ref chosen[i];
            // The fourth component carries the range here and the half-angle cosine in lightSpot,
            // where a point light's −2 lies below any real cosine.
            lightPos[i] = new System.Numerics.Vector4(l.Position.x, l.Position.y, l.Position.z, l.Range);
            lightColor[i] = new System.Numerics.Vector4(l.Color.r, l.Color.g, l.Color.b, 1f);
            lightSpot[i] = new System.Numerics.Vector4(l.Direction.x, l.Direction.y, l.Direction.z, l.CosHalfAngle);
        }
        lit.Set(litLightCount, lights);
        // With no lights only the count is sent, and the arrays keep whatever they held.
        if (lights > 0)
        {
            lit.SetArray(litLightPos, lightPos.AsSpan(0, lights));
            lit.SetArray(litLightColor, lightColor.AsSpan(0, lights));
            lit.SetArray(litLightSpot, lightSpot.AsSpan(0, lights));
        }
    }

    private void SetShadowMap(RenderFrame frame, ShadowMap map)
    {
        lit.Set(litLightVP, map.LightViewProjection);
        lit.SetMap(Raylib_cs.MaterialMapIndex.Brdf, map.DepthTexture);
        // Strength, the size of one texel in texture coordinates (1/2048 for a 2048 map), its size
        // in the world, and a flag for high quality.
        shadowOn = new Vector4(Mathf.Clamp01(frame.Sun.ShadowStrength), 1f / map.Size, map.TexelWorld, frame.Quality >= 2 ? 1f : 0f);
        lastShadowParams = new Vector4(-1, 0, 0, 0);
    }

    private void SetFrameUniforms(RenderFrame frame, bool shadows)
    {
        var sun = frame.Sun;
        var env = frame.Environment;
        // Shading wants the way to the sun, so the travel direction is reversed. A direction of
        // almost zero length cannot be normalised and falls back to straight up.
        var toSun = sun.Direction.sqrMagnitude > 1e-8f ? -sun.Direction.normalized : Vector3.up;
        float intensity = sun.Enabled ? sun.Intensity : 0f;
        lit.Set(litSunDir, toSun);
        lit.Set(litSunColor, sun.Color.r * intensity, sun.Color.g * intensity, sun.Color.b * intensity);
        lit.SetRgb(litAmbSky, env.AmbientSky);
        lit.SetRgb(litAmbGround, env.AmbientGround);
        SetFog(lit, litFog, litFogColor, env);
        SetLights(frame.LocalLights, frame.LocalLightCount);
        SetFog(particles, partFog, partFogColor, env);
        // Smoke and dust are lit like a matt surface half turned to the sun; never brighter than their own colour.
        float half = 0.6f * intensity;
        // With ambient red 0.3 and sun red 1, intensity 1 gives 0.3 + 0.6 = 0.9; intensity 2 would
        // give 1.5 and is held at 1.
        particles.Set(partLight,
            MathF.Min(1f, env.AmbientSky.r + sun.Color.r * half),
            MathF.Min(1f, env.AmbientSky.g + sun.Color.g * half),
            MathF.Min(1f, env.AmbientSky.b + sun.Color.b * half));
        if (shadows)
        {
            SetShadowMap(frame, shadow);
        }
        else
        {
            // Keep a texture on the unit so the sampler never reads an unbound one.
            lit.SetMap(Raylib_cs.MaterialMapIndex.Brdf, white);
            shadowOn = Vector4.zero;
        }
        lastShadowParams = new Vector4(-1, 0, 0, 0);

        var sk = env.Sky;
        sky.SetRgb(skyZenith, sk.Zenith);
        sky.SetRgb(skyHorizon, sk.Horizon);
        sky.SetRgb(skyGround, sk.Ground);
        sky.Set(skySunDir, toSun);
        sky.Set(skySunColor, sun.Color.r * intensity, sun.Color.g * intensity, sun.Color.b * intensity);
        sky.Set(skyParams, sk.Rotation * Mathf.Deg2Rad, sk.Night ? 1f : 0f, sk.Clouds, frame.Time);
        sky.Set(skyFog, env.FogColor.r, env.FogColor.g, env.FogColor.b, env.Fog == FogKind.Off ? 0f : 0.85f);
    }

    private static void SetFog(GpuProgram p, int locParams, int locColor, in EnvironmentSettings env)
    {
        // The fog kind travels as its enum number, Off 0 to ExponentialSquared 3, so reordering
        // FogKind changes what the shaders receive.
        p.Set(locParams, (float)env.Fog, env.FogDensity, env.FogStart, env.FogEnd);
        p.SetRgb(locColor, env.FogColor);
    }

    private void RenderCamera(RenderFrame frame, CameraView cam, int screenWidth, int screenHeight)
    {
        int targetW = cam.Target?.Width ?? screenWidth;
        int targetH = cam.Target?.Height ?? screenHeight;
        var r = cam.Viewport;
        // Edges are rounded, not sizes, so views that share an edge leave no gap or overlap. Two
        // halves of 1281 pixels become 0 to 640 and 640 to 1281.
        int x0 = (int)MathF.Round(Mathf.Clamp01(r.xMin) * targetW);
        int y0 = (int)MathF.Round(Mathf.Clamp01(r.yMin) * targetH);
        int x1 = (int)MathF.Round(Mathf.Clamp01(r.xMax) * targetW);
        int y1 = (int)MathF.Round(Mathf.Clamp01(r.yMax) * targetH);
        int w = x1 - x0, h = y1 - y0;
        // Leaves before any target or GL state is set, so there is nothing to undo; it also keeps
        // the aspect division below from meeting a zero height.
        if (w <= 0 || h <= 0) return;

        if (cam.Target is { } rt) RL.BeginTextureMode(rt.Texture);
        bool partial = x0 != 0 || y0 != 0 || w != targetW || h != targetH;
        // Flushes what raylib has queued, or those earlier draws would come out under this
        // camera's scissor and viewport.
        Rlgl.DrawRenderBatchActive();
        // A GL clear ignores the viewport but obeys the scissor, so without this a partial view
        // would wipe its neighbours.
        if (partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(x0, y0, w, h); }
        Clear(cam);
        Rlgl.Viewport(x0, y0, w, h);

        float aspect = (float)w / h;
        var view = Gfx.ViewMatrix(cam.Position, cam.Rotation);
        var proj = cam.Orthographic
            ? Matrix4x4.Ortho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, cam.Near, cam.Far)
            : Matrix4x4.Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far);
        var viewProj = proj * view;
        BuildFrustum(viewProj);

        Begin3D(view, proj);
        lit.Set(litViewPos, cam.Position);
        particles.Set(partViewPos, cam.Position);
        DrawOpaque(frame, cam);
        // The sky precedes everything blended: transparent items and particles write no depth, so
        // a sky drawn after them could paint over them.
        if (cam.Clear == ClearKind.Skybox) DrawSky(frame, cam, viewProj);
        DrawTransparent(frame, cam);
        DrawParticles(frame, cam);
        End3D();

        Rlgl.Viewport(0, 0, targetW, targetH);
        // The rain takes its rectangle from the top, while the viewport counts from the bottom. In
        // a height of 720, the top half (360 to 720) starts at 0 and the bottom half at 360.
        if (cam.Rain) rain.Draw(frame.Time, x0, targetH - y1, w, h, cam.RainIntensity);
        // Flushed while the scissor is still on, so queued rain stays inside this view.
        Rlgl.DrawRenderBatchActive();
        if (partial) Rlgl.DisableScissorTest();
        if (cam.Target is not null) RL.EndTextureMode();
    }

    private static void Clear(CameraView cam)
    {
        switch (cam.Clear)
        {
            case ClearKind.Skybox:
            case ClearKind.SolidColor:
                var c = Gfx.ToRl(cam.Background);
                Rlgl.ClearColor(c.R, c.G, c.B, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case ClearKind.Depth:
                // ClearScreenBuffers wipes colour as well as depth; masking the colour writes
                // keeps the picture beneath. ClearKind.Nothing matches no case and leaves both
                // buffers.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawOpaque(RenderFrame frame, CameraView cam)
    {
        Rlgl.DisableColorBlend();
        var items = frame.Items;
        for (int i = 0; i < frame.ItemCount; i++)
        {
            ref var it = ref items[i];
            if (it.Surface.Blend != BlendKind.Opaque || !Visible(ref it, cam)) continue;
            DrawLit(ref it);
        }
        Rlgl.EnableColorBlend();
    }

    private void DrawTransparent(RenderFrame frame, CameraView cam)
    {
        var items = frame.Items;
        var forward = cam.Rotation * Vector3.forward;
        int n = 0;
        for (int i = 0; i < frame.ItemCount; i++)
        {
            ref var it = ref items[i];
            if (it.Surface.Blend == BlendKind.Opaque || !Visible(ref it, cam)) continue;
            if (n == transparent.Length) { Array.Resize(ref transparent, n * 2); Array.Resize(ref transparentKeys, n * 2); }
            transparent[n] = i;
            // Negated distance along the view direction, so an ascending sort puts the farthest
            // first: items at 10 and 3 get −10 and −3.
            transparentKeys[n] = -Vector3.Dot(it.WorldCenter - cam.Position, forward);
            n++;
        }
        if (n == 0) return;
        Array.Sort(transparentKeys, transparent, 0, n);
        // Depth testing stays on, so opaque items still hide these, but they do not block one
        // another.
        Rlgl.DisableDepthMask();
        // No listed item is Opaque, so this start value makes the first one set its blend mode.
        var mode = BlendKind.Opaque;
        for (int k = 0; k < n; k++)
        {
            ref var it = ref items[transparent[k]];
            if (it.Surface.Blend != mode)
            {
                mode = it.Surface.Blend;
                RL.BeginBlendMode(mode == BlendKind.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            }
            DrawLit(ref it);
        }
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    private void DrawLit(ref DrawItem it)
    {
        ref var s = ref it.Surface;
        lit.SetDiffuse(s.Texture.Id == 0 ? white : s.Texture, Gfx.ToRl(s.Color));
        lit.Set(litTexST, s.TexST);
        lit.Set(litEmission, s.Emission.r, s.Emission.g, s.Emission.b, s.Unlit ? 1f : 0f);
        lit.Set(litHsv, s.Hsv);
        // A surface that takes no shadows gets strength 0 and keeps the other values.
        var sp = it.ReceiveShadows ? shadowOn : new Vector4(0, shadowOn.y, shadowOn.z, shadowOn.w);
        if (sp != lastShadowParams) { lit.Set(litShadow, sp); lastShadowParams = sp; }
        RL.DrawMesh(it.Mesh.Mesh, lit.Material, Gfx.ToRl(it.Model));
        DrawCalls++;
    }

    private void DrawSky(RenderFrame frame, CameraView cam, in Matrix4x4 viewProj)
    {
        // Without a procedural sky, the background colour from Clear is left showing.
        if (!frame.Environment.Sky.Procedural) return;
        sky.Set(skyInvVP, viewProj.inverse);
        sky.Set(skyCamPos, cam.Position);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(skyQuad.Mesh, sky.Material, System.Numerics.Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private void DrawParticles(RenderFrame frame, CameraView cam)
    {
        int groups = frame.ParticleGroupCount;
        bool any = false;
        for (int g = 0; g < groups; g++) any |= frame.ParticleGroups[g].Count > 0;
        if (!any) return;
        var right = cam.Rotation * Vector3.right;
        var up = cam.Rotation * Vector3.up;
        var forward = cam.Rotation * Vector3.forward;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Smoke and dust first, far to near, then what glows on top: additive order does not matter.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            RL.BeginBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            for (int g = 0; g < groups; g++)
            {
                var list = frame.ParticleGroups[g];
                if (list.Count == 0 || list.Additive != additive) continue;
                while (batches.Count <= g) batches.Add(new ParticleBatch());
                var batch = batches[g];
                // Only alpha groups need sorting, and the order is made within a group; the groups
                // themselves are drawn in list order.
                batch.Build(list, cam.Position, right, up, forward, sortBackToFront: !additive);
                bool textured = list.Texture.Id != 0;
                particles.SetDiffuse(textured ? list.Texture : white, new RColor(255, 255, 255, 255));
                particles.Set(partParams, textured ? 0f : 1f, additive ? 1f : 0f, 0f, 0f);
                RL.DrawMesh(batch.Mesh, particles.Material, System.Numerics.Matrix4x4.Identity);
                DrawCalls++;
            }
            RL.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private bool Visible(ref DrawItem it, CameraView cam)
    {
        if (it.Mesh is null || it.Mesh.IsEmpty || (it.Layer & cam.CullingMask) == 0) return false;
        // An item is dropped only when its sphere lies wholly behind one plane. One just outside a
        // corner may pass, which costs a draw but loses nothing visible.
        for (int p = 0; p < 6; p++)
            if (frustum[p].Distance(it.WorldCenter) < -it.WorldRadius) return false;
        return true;
    }

    /// <summary>The six planes of a view-projection (Gribb and Hartmann), normals pointing inwards.</summary>
    private void BuildFrustum(in Matrix4x4 m)
    {
        // Inside the view, clip x, y and z lie between −w and w. So x ≥ −w becomes row 3 plus row
        // 0, and x ≤ w becomes row 3 minus row 0.
        var r0 = m.GetRow(0); var r1 = m.GetRow(1); var r2 = m.GetRow(2); var r3 = m.GetRow(3);
        frustum[0] = new Plane(r3 + r0);
        frustum[1] = new Plane(r3 - r0);
        frustum[2] = new Plane(r3 + r1);
        frustum[3] = new Plane(r3 - r1);
        frustum[4] = new Plane(r3 + r2);
        frustum[5] = new Plane(r3 - r2);
    }

    private readonly struct Plane
    {
        private readonly Vector3 n;
        private readonly float d;
        public Plane(Vector4 v)
        {
            var nn = new Vector3(v.x, v.y, v.z);
            float len = nn.magnitude;
            // Unit length makes Distance a world distance that can be compared with a radius: (0,
            // 0, 2, 6) becomes normal (0, 0, 1) and d 3. A zero normal gives an upward plane
            // through the origin instead of dividing by zero.
            n = len > 0 ? nn / len : Vector3.up;
            d = len > 0 ? v.w / len : 0;
        }
        public float Distance(Vector3 p) => Vector3.Dot(n, p) + d;
    }

    /// <summary>Loads the matrices the way BeginMode3D does, but with our own view and projection.</summary>
    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        // EndMode3D pops this matrix, so a Begin3D must be matched by an End3D.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Gfx.ToRl(proj));
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Gfx.ToRl(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The Z flip of the view mirrors winding: our clockwise front faces are clockwise on screen, which
        // GL calls back faces. Cull the other side.
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        // Restores raylib's usual culling and blending, which later 2D drawing such as the rain
        // relies on, after the queued 3D work has been flushed.
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        RL.EndMode3D();
    }

    private static float Sq(float v) => v * v;

    public void Dispose()
    {
        rain.Dispose();
        foreach (var b in batches) b.Dispose();
        batches.Clear();
        skyQuad.Dispose();
        shadow.Dispose();
        shadowTwo?.Dispose();
        particles.Dispose();
        sky.Dispose();
        depth.Dispose();
        lit.Dispose();
    }
}
