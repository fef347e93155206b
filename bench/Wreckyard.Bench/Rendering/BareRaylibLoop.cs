/*
 * Draws the car park with direct raylib calls, as the baseline that RenderFrameBench times. The
 * constructor needs an open window: it compiles the shaders, uploads the meshes, makes the shadow
 * map and sets the uniforms that stay constant. Frame then renders the cars' depth from the sun,
 * and after that the whole scene from the camera, reading the shadow map through litMat. Both
 * passes change global raylib state and put it back before the frame ends. Dispose has to run
 * before the window closes.
 */
using Wreckyard.Backend.Raylib.Rendering;
using Wreckyard.Engine;
using NMat = System.Numerics.Matrix4x4;
using NVec2 = System.Numerics.Vector2;
using NVec3 = System.Numerics.Vector3;
using NVec4 = System.Numerics.Vector4;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Wreckyard.Bench.Rendering;

/// <summary>
/// The yardstick: the car park drawn by hand with raylib, the way a small raylib program would, using the
/// backend's own shaders, the same meshes, the same 2048² shadow pass and the same particle quads, with no
/// engine, no scene walk, no culling and no sorting. The backend's frame is measured against this one.
/// </summary>
internal sealed unsafe class BareRaylibLoop : IDisposable
{
    private readonly Raylib_cs.Shader lit, depth, sky, particle;
    private Raylib_cs.Material litMat, depthMat, skyMat, particleMat;
    private Raylib_cs.Mesh ground, car, quad;
    private Raylib_cs.Mesh alphaQuads, additiveQuads;
    private readonly Raylib_cs.RenderTexture2D shadow;
    private readonly NMat[] carPoses = new NMat[CarParkScene.CarCount];
    private readonly Raylib_cs.Color[] carPaint = new Raylib_cs.Color[CarParkScene.CarCount];
    private readonly CarParkScene.Particle[] alpha, additive;
    private readonly int litLightVP, litViewPos, litShadow, partViewPos, partParams, skyInvVP, skyCamPos;
    private readonly int shadowSize;

    /// <summary>Draws with the shadow map the backend would use under the same budget (2048² unless no GPU draws the window).</summary>
    public BareRaylibLoop(int shadowSize = 2048)
    {
        this.shadowSize = shadowSize;
        lit = RL.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        depth = RL.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        sky = RL.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        particle = RL.LoadShaderFromMemory(ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
        litMat = Material(lit); depthMat = Material(depth); skyMat = Material(sky); particleMat = Material(particle);

        ground = Upload(CarParkScene.Ground());
        car = Upload(CarParkScene.Car());
        quad = UploadQuad();
        for (int i = 0; i < CarParkScene.CarCount; i++)
        {
            var m = CarParkScene.CarPose(i);
            // Elements are copied row by row without a transpose, so m03, m13 and m23 land in the
            // fourth column, where raylib reads a translation.
            carPoses[i] = new NMat(m.m00, m.m01, m.m02, m.m03, m.m10, m.m11, m.m12, m.m13, m.m20, m.m21, m.m22, m.m23, m.m30, m.m31, m.m32, m.m33);
            var c = CarParkScene.CarPaint(i);
            carPaint[i] = new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255);
        }
        var all = CarParkScene.Particles();
        // Two of the five particle kinds are additive, so the 500 split into 300 alpha and 200
        // additive. Each group has its own mesh because the blend mode can't change within a draw
        // call.
        alpha = Array.FindAll(all, p => !p.Additive);
        additive = Array.FindAll(all, p => p.Additive);
        alphaQuads = QuadMesh(alpha.Length);
        additiveQuads = QuadMesh(additive.Length);

        // The shadow map in the order that works on this GPU: a depth texture on a framebuffer of its own.
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTextureDepth(shadowSize, shadowSize, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, tex, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        // Texture has a size but no id, as there is no colour attachment; BeginTextureMode takes
        // its viewport from that size, so it must match the depth texture.
        shadow = new Raylib_cs.RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Width = shadowSize, Height = shadowSize },
            Depth = new Raylib_cs.Texture2D { Id = tex, Width = shadowSize, Height = shadowSize },
        };
        // DrawMesh binds a material's maps to the locations in Locs, so the BRDF slot now carries
        // the shadow map into the lit draws. litMat was made earlier, but its copy of the shader
        // shares the Locs pointer and sees the change.
        lit.Locs[(int)Raylib_cs.ShaderLocationIndex.MapBrdf] = RL.GetShaderLocation(lit, "shadowMap");
        litMat.Maps[(int)Raylib_cs.MaterialMapIndex.Brdf].Texture = shadow.Depth;

        litLightVP = RL.GetShaderLocation(lit, "lightVP");
        litViewPos = RL.GetShaderLocation(lit, "viewPos");
        litShadow = RL.GetShaderLocation(lit, "shadowParams");
        partViewPos = RL.GetShaderLocation(particle, "viewPos");
        partParams = RL.GetShaderLocation(particle, "particleParams");
        skyInvVP = RL.GetShaderLocation(sky, "invViewProj");
        skyCamPos = RL.GetShaderLocation(sky, "camPos");

        // Lighting, fog and sky never change here: set once.
        var toSun = -(Quaternion.Euler(CarParkScene.SunEuler) * Vector3.forward);
        var s = CarParkScene.SunColor * CarParkScene.SunIntensity;
        Vec3(lit, "sunDir", toSun.x, toSun.y, toSun.z);
        Vec3(lit, "sunColor", s.r, s.g, s.b);
        var a = CarParkScene.Ambient;
        Vec3(lit, "ambientSky", a.r, a.g, a.b);
        Vec3(lit, "ambientGround", a.r * 0.55f, a.g * 0.55f, a.b * 0.55f);
        Vec4(lit, "texST", 1, 1, 0, 0);
        Vec4(lit, "emission", 0, 0, 0, 0);
        Vec4(lit, "hsvShift", 0, 0, 0, 0);
        var h = CarParkScene.SkyHorizon;
        foreach (var sh in new[] { lit, particle })
        {
            Vec4(sh, "fogParams", 1, 0, CarParkScene.FogStart, CarParkScene.FogEnd);
            Vec3(sh, "fogColor", h.r, h.g, h.b);
        }
        // With these constants half is 0.66 and the three sums are 1.08, 1.097 and 1.141, so the
        // clamp turns particleLight into plain white.
        float half = 0.6f * CarParkScene.SunIntensity;
        Vec3(particle, "particleLight", MathF.Min(1f, a.r + CarParkScene.SunColor.r * half), MathF.Min(1f, a.g + CarParkScene.SunColor.g * half),
            MathF.Min(1f, a.b + CarParkScene.SunColor.b * half));
        var z = CarParkScene.SkyZenith; var g = CarParkScene.SkyGround;
        Vec3(sky, "zenithColor", z.r, z.g, z.b);
        Vec3(sky, "horizonColor", h.r, h.g, h.b);
        Vec3(sky, "groundColor", g.r, g.g, g.b);
        Vec3(sky, "sunDir", toSun.x, toSun.y, toSun.z);
        Vec3(sky, "sunColor", s.r, s.g, s.b);
        // CarParkEngineScene gives _Clouds the same 0.45; the two have to change together to keep
        // the skies alike.
        Vec4(sky, "skyParams", 0, 0, 0.45f, 0);
        Vec4(sky, "fogMelt", h.r, h.g, h.b, 0.85f);
    }

    /// <summary>
    /// The shadow pass comes first because the main pass samples its result. Nothing in the scene
    /// moves, so the picture doesn't depend on time.
    /// </summary>
    public void Frame(float time)
    {
        var camPos = new NVec3(CarParkScene.CameraPosition.x, CarParkScene.CameraPosition.y, CarParkScene.CameraPosition.z);
        var target = new NVec3(CarParkScene.CameraTarget.x, CarParkScene.CameraTarget.y, CarParkScene.CameraTarget.z);
        var camera = new Raylib_cs.Camera3D(camPos, target, NVec3.UnitY, CarParkScene.FieldOfView, Raylib_cs.CameraProjection.Perspective);
        var toSun = -(Quaternion.Euler(CarParkScene.SunEuler) * Vector3.forward);
        var lightPos = new NVec3(toSun.x, toSun.y, toSun.z) * 60f;
        // For an orthographic camera 70 is the view's height in world units, and the square target
        // makes it the width too. It has to agree with the 70 in shadowParams below.
        var lightCam = new Raylib_cs.Camera3D(lightPos, NVec3.Zero, NVec3.UnitY, 70f, Raylib_cs.CameraProjection.Orthographic);

        RL.BeginDrawing();

        // Shadow pass.
        RL.BeginTextureMode(shadow);
        Rlgl.ClearScreenBuffers();
        RL.BeginMode3D(lightCam);
        // Read back while BeginMode3D's matrices are loaded; EndMode3D drops them, and the lit
        // shader needs the exact pair used here.
        var lightView = Rlgl.GetMatrixModelview();
        var lightProj = Rlgl.GetMatrixProjection();
        Rlgl.DisableColorBlend();
        // With culling off, both sides of a triangle write depth, so winding doesn't matter here.
        // The ground is left out: it receives shadows but casts none.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < carPoses.Length; i++) RL.DrawMesh(car, depthMat, carPoses[i]);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        RL.EndMode3D();
        RL.EndTextureMode();
        RL.SetShaderValueMatrix(lit, litLightVP, Raylib_cs.Raymath.MatrixMultiply(lightView, lightProj));

        // Main pass: the left-handed mirror, then opaque, sky, particles.
        RL.ClearBackground(new Raylib_cs.Color(50, 77, 121, 255));
        RL.BeginMode3D(camera);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        // The engine's coordinates are left-handed and raylib's right-handed, so without this flip
        // of x the picture would come out mirrored. It must follow BeginMode3D, which loads the
        // projection.
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        // 0 culls front faces. The mirror reverses winding on screen, so the outsides of the
        // meshes now count as back faces and have to be the ones kept.
        Rlgl.SetCullFace(0);
        var view = Rlgl.GetMatrixModelview();
        var proj = Rlgl.GetMatrixProjection();
        RL.SetShaderValue(lit, litViewPos, camPos, Raylib_cs.ShaderUniformDataType.Vec3);
        // The second value is one texel in texture coordinates, the third one texel in world
        // units: 70 / 2048 ≈ 0.034, or 0.068 with a 1024 map.
        RL.SetShaderValue(lit, litShadow, new NVec4(CarParkScene.ShadowStrength, 1f / shadowSize, 70f / shadowSize, 1f), Raylib_cs.ShaderUniformDataType.Vec4);
        Rlgl.DisableColorBlend();
        // White has to be set again for the ground, because the loop below leaves the last car's
        // paint in the material.
        litMat.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        RL.DrawMesh(ground, litMat, NMat.Identity);
        for (int i = 0; i < carPoses.Length; i++)
        {
            litMat.Maps[0].Color = carPaint[i];
            RL.DrawMesh(car, litMat, carPoses[i]);
        }
        Rlgl.EnableColorBlend();

        NMat.Invert(Raylib_cs.Raymath.MatrixMultiply(view, proj), out var invVP);
        RL.SetShaderValueMatrix(sky, skyInvVP, invVP);
        RL.SetShaderValue(sky, skyCamPos, camPos, Raylib_cs.ShaderUniformDataType.Vec3);
        // Depth writes stay off through the sky and both particle draws, so none of them can hide
        // what is drawn after it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(quad, skyMat, NMat.Identity);

        RL.SetShaderValue(particle, partViewPos, camPos, Raylib_cs.ShaderUniformDataType.Vec3);
        var fwd = NVec3.Normalize(target - camPos);
        // Axes that turn the quads to the camera. UnitY × fwd is right in the left-handed sense,
        // which the mirrored projection needs; it would collapse to zero if the camera looked
        // straight up or down.
        var right = NVec3.Normalize(NVec3.Cross(NVec3.UnitY, fwd));
        var up = NVec3.Cross(fwd, right);
        // Vertices are rebuilt and uploaded each frame though the particles don't move, so that
        // work is part of the measured time.
        FillQuads(ref alphaQuads, alpha, right, up, 0);
        FillQuads(ref additiveQuads, additive, right, up, 1);
        RL.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        RL.SetShaderValue(particle, partParams, new NVec4(1, 0, 0, 0), Raylib_cs.ShaderUniformDataType.Vec4);
        RL.DrawMesh(alphaQuads, particleMat, NMat.Identity);
        RL.EndBlendMode();
        RL.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        RL.SetShaderValue(particle, partParams, new NVec4(1, 1, 0, 0), Raylib_cs.ShaderUniformDataType.Vec4);
        RL.DrawMesh(additiveQuads, particleMat, NMat.Identity);
        RL.EndBlendMode();
        // Must be on again before the next frame, or its depth clears would have no effect.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        RL.EndMode3D();
        // The cull face setting outlives the frame, so back-face culling is restored here.
        Rlgl.SetCullFace(1);
        RL.EndDrawing();
        _ = time;
    }

    /// <summary>
    /// Writes four corners per particle into the mesh's CPU arrays, then uploads them. The mesh
    /// needs room for ps.Length quads, and the corners must go round the quad in the order
    /// QuadMesh's indices expect.
    /// </summary>
    private static void FillQuads(ref Raylib_cs.Mesh mesh, CarParkScene.Particle[] ps, NVec3 right, NVec3 up, int shape)
    {
        var pos = mesh.VerticesAs<NVec3>();
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        var uv = mesh.TexCoordsAs<NVec2>();
        for (int k = 0; k < ps.Length; k++)
        {
            var p = ps[k];
            var c = new NVec3(p.Position.x, p.Position.y, p.Position.z);
            var a = right * (p.Size * 0.5f);
            var b = up * (p.Size * 0.5f);
            int v = k * 4;
            pos[v] = c - a - b; pos[v + 1] = c + a - b; pos[v + 2] = c + a + b; pos[v + 3] = c - a + b;
            var rc = new Raylib_cs.Color(p.Color.r, p.Color.g, p.Color.b, p.Color.a);
            col[v] = rc; col[v + 1] = rc; col[v + 2] = rc; col[v + 3] = rc;
            // Shape 0 gives u from 0 to 1 and shape 1 from 2 to 3, so one coordinate carries both
            // the shape and the corner.
            float u0 = shape * 2f;
            uv[v] = new NVec2(u0, 0); uv[v + 1] = new NVec2(u0 + 1, 0); uv[v + 2] = new NVec2(u0 + 1, 1); uv[v + 3] = new NVec2(u0, 1);
        }
        int n = ps.Length * 4;
        RL.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexVertices, (ReadOnlySpan<NVec3>)pos[..n], 0);
        RL.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexColors, (ReadOnlySpan<Raylib_cs.Color>)col[..n], 0);
        RL.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexTexCoords, (ReadOnlySpan<NVec2>)uv[..n], 0);
    }

    /// <summary>
    /// LoadMaterialDefault allocates a separate map array per call, so the shadow texture and paint
    /// set on litMat don't show up in the other materials.
    /// </summary>
    private static Raylib_cs.Material Material(Raylib_cs.Shader shader)
    {
        var m = RL.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    /// <summary>
    /// Copies the lists into raylib's own memory and uploads them as a static mesh. Indices are
    /// 16-bit, so a mesh can have at most 65,536 vertices; the ground has 9,600 and the car 5,460.
    /// </summary>
    private static Raylib_cs.Mesh Upload(MeshLists lists)
    {
        var mesh = new Raylib_cs.Mesh(lists.Vertices.Count, lists.TriangleCount);
        mesh.AllocVertices(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocIndices();
        var v = mesh.VerticesAs<NVec3>();
        var c = mesh.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < lists.Vertices.Count; i++)
        {
            var p = lists.Vertices[i]; v[i] = new NVec3(p.x, p.y, p.z);
            var k = lists.Colors[i]; c[i] = new Raylib_cs.Color(k.r, k.g, k.b, k.a);
        }
        mesh.TexCoordsAs<NVec2>().Clear();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < lists.Triangles.Count; i++) idx[i] = (ushort)lists.Triangles[i];
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Raylib_cs.Mesh UploadQuad()
    {
        var mesh = new Raylib_cs.Mesh(4, 2);
        mesh.AllocVertices(); mesh.AllocTexCoords(); mesh.AllocIndices();
        var v = mesh.VerticesAs<NVec3>();
        v[0] = new NVec3(-1, -1, 0); v[1] = new NVec3(1, -1, 0); v[2] = new NVec3(1, 1, 0); v[3] = new NVec3(-1, 1, 0);
        var idx = mesh.IndicesAs<ushort>();
        idx[0] = 0; idx[1] = 2; idx[2] = 1; idx[3] = 0; idx[4] = 3; idx[5] = 2;
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Lays down the fixed indices; FillQuads supplies the rest before the first draw, which is why
    /// the upload asks for dynamic buffers. Quad 1 owns vertices 4 to 7 and writes 4, 5, 6, 4, 6, 7
    /// from index 6.
    /// </summary>
    private static Raylib_cs.Mesh QuadMesh(int quads)
    {
        var mesh = new Raylib_cs.Mesh(quads * 4, quads * 2);
        mesh.AllocVertices(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocIndices();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < quads; i++)
        {
            int v = i * 4, j = i * 6;
            idx[j] = (ushort)v; idx[j + 1] = (ushort)(v + 1); idx[j + 2] = (ushort)(v + 2);
            idx[j + 3] = (ushort)v; idx[j + 4] = (ushort)(v + 2); idx[j + 5] = (ushort)(v + 3);
        }
        RL.UploadMesh(ref mesh, true);
        return mesh;
    }

    private static void Vec3(Raylib_cs.Shader s, string name, float x, float y, float z)
        => RL.SetShaderValue(s, RL.GetShaderLocation(s, name), new NVec3(x, y, z), Raylib_cs.ShaderUniformDataType.Vec3);

    private static void Vec4(Raylib_cs.Shader s, string name, float x, float y, float z, float w)
        => RL.SetShaderValue(s, RL.GetShaderLocation(s, name), new NVec4(x, y, z, w), Raylib_cs.ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        RL.UnloadMesh(ground); RL.UnloadMesh(car); RL.UnloadMesh(quad);
        RL.UnloadMesh(alphaQuads); RL.UnloadMesh(additiveQuads);
        Rlgl.UnloadFramebuffer(shadow.Id);
        foreach (var s in new[] { lit, depth, sky, particle }) RL.UnloadShader(s);
    }
}
