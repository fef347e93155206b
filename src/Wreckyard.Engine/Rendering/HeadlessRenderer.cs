namespace Wreckyard.Engine.Rendering;

/// <summary>What one frame would have drawn.</summary>
public readonly record struct RenderStats(int Cameras, int Renderers, int ParticleSystems, int Particles, int Lights);

/// <summary>
/// The headless backend's drawing: nothing reaches a screen, but each frame counts what every enabled
/// camera would draw (renderers with a mesh and a material on a layer it sees, live particles), for tests.
/// </summary>
public sealed class HeadlessRenderer : IFrameSystem
{
    public FramePhase Phase => FramePhase.Render;
    public RenderStats LastFrame { get; private set; }
    public int FramesDrawn { get; private set; }

    void IFrameSystem.OnRender()
    {
        LastFrame = Count();
        FramesDrawn++;
    }

    void IFrameSystem.OnReset()
    {
        LastFrame = default;
        FramesDrawn = 0;
    }

    /// <summary>Counts a frame's draws now. Submissions are per camera: a renderer seen by two cameras counts twice.</summary>
    public static RenderStats Count()
    {
        int cameras = 0, renderers = 0, systems = 0, particles = 0;
        var cams = RenderWorld.cameras;
        var meshes = RenderWorld.renderers;
        var effects = RenderWorld.particleSystems;
        for (int c = 0; c < cams.Count; c++)
        {
            var cam = cams[c];
            cameras++;
            for (int i = 0; i < meshes.Count; i++)
            {
                var r = meshes[i];
                if (r.drawnMesh is null || r.sharedMaterial is null || !cam.DrawsLayer(r.gameObject.layer)) continue;
                renderers++;
            }
            for (int i = 0; i < effects.Count; i++)
            {
                var ps = effects[i];
                if (ps.particleCount == 0 || !cam.DrawsLayer(ps.gameObject.layer)) continue;
                systems++;
                particles += ps.particleCount;
            }
        }
        return new RenderStats(cameras, renderers, systems, particles, RenderWorld.lights.Count);
    }
}
