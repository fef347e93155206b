/*
 * Checks what the render world lists, how renderer bounds are worked out, what a headless backend
 * counts per camera, and how global settings reset. Drawn builds an object with a mesh filter and
 * a renderer, which the list, bounds and counting facts share. Components enter and leave the
 * lists as they are enabled, shown, hidden or destroyed. The counting fact starts a backend first
 * and then reads its statistics after a frame has run.
 */
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Tests.Core;

namespace Wreckyard.Engine.Tests.Rendering;

public class RenderWorldTests : EngineTestBase
{
    /// <summary>
    /// Uses sharedMesh and sharedMaterial so that several objects keep the same assets; reading
    /// mesh or material would make a copy for each.
    /// </summary>
    private static MeshRenderer Drawn(string name, Mesh mesh, Material material, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    [Fact]
    public void Lists_hold_what_is_enabled_and_shown_in_creation_order_and_drop_the_destroyed()
    {
        var mesh = new MeshBuilder().Box(Vector3.zero, Vector3.one).ToMesh("Box");
        var mat = new Material(Shader.Find("Standard")!);
        var a = Drawn("A", mesh, mat);
        var b = Drawn("B", mesh, mat);
        var c = Drawn("C", mesh, mat);
        var sun = new GameObject("Sun").AddComponent<Light>();
        Assert.Equal(new[] { a, b, c }, RenderWorld.Renderers);
        Assert.Equal(new[] { sun }, RenderWorld.Lights);

        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal(new[] { c }, RenderWorld.Renderers);
        // B comes back before A, yet the list reads A, B, C again, so the order follows creation
        // and not the latest enabling.
        b.gameObject.SetActive(true);
        a.enabled = true;
        Assert.Equal(new[] { a, b, c }, RenderWorld.Renderers);

        Object.Destroy(b.gameObject);
        Object.Destroy(sun);
        // The destroyed items are checked only after a frame has run, since Destroy does not
        // remove them at once. B goes with its whole object, the light as a single component.
        Frame();
        Assert.Equal(new[] { a, c }, RenderWorld.Renderers);
        Assert.Empty(RenderWorld.Lights);
    }

    [Fact]
    public void Renderer_bounds_are_the_world_box_around_the_placed_mesh()
    {
        var mesh = new MeshBuilder().Box(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4)).ToMesh("Bus");
        var r = Drawn("Bus", mesh, new Material(Shader.Find("Standard")!));
        r.transform.position = new Vector3(10, 0, 0);
        r.transform.rotation = Quaternion.Euler(0, 90, 0);
        r.transform.localScale = new Vector3(1, 2, 1);
        // Scaling y by 2 gives centre (0, 1, 0) and size (2, 2, 4). The quarter turn about y swaps
        // x and z to make (4, 2, 2), and the move puts the centre at (10, 1, 0).
        var b = r.bounds;
        Assert.True((b.center - new Vector3(10, 1, 0)).magnitude < 1e-4f, b.ToString());
        Assert.True((b.size - new Vector3(4, 2, 2)).magnitude < 1e-4f, b.ToString());
    }

    [Fact]
    public void The_headless_renderer_counts_what_each_camera_would_draw()
    {
        var backend = new HeadlessBackend();
        backend.Start(new HostOptions { FixedFrameSeconds = 1.0 / 60 });
        var mesh = new MeshBuilder().Box(Vector3.zero, Vector3.one).ToMesh("Box");
        var mat = new Material(Shader.Find("Standard")!);
        Drawn("Car", mesh, mat);
        Drawn("Hud marker", mesh, mat, layer: 5);
        // One object has a mesh but no renderer and the other a renderer but no mesh or material;
        // neither may add to the renderer count.
        new GameObject("No material").AddComponent<MeshFilter>().sharedMesh = mesh;
        new GameObject("No material").AddComponent<MeshRenderer>();
        var main = new GameObject("Main").AddComponent<Camera>();
        var rear = new GameObject("Rear").AddComponent<Camera>();
        // Clears bit 5 alone, so this camera skips the marker's layer and still sees the rest.
        rear.cullingMask = ~(1 << 5);
        var smoke = new GameObject("Smoke").AddComponent<ParticleSystem>();
        smoke.Emit(12);

        Frame();
        var stats = backend.Renderer.LastFrame;
        Assert.Equal(2, stats.Cameras);
        Assert.Equal(3, stats.Renderers); // both cameras see the car, only the main one the marker
        Assert.Equal(2, stats.ParticleSystems);
        // Particles are counted once per camera, so the 12 emitted make at least 24; the check
        // leaves room for others the system emits itself.
        Assert.True(stats.Particles >= 24);
        Assert.Equal(1, backend.Renderer.FramesDrawn);

        rear.gameObject.SetActive(false);
        Frame();
        Assert.Equal(1, backend.Renderer.LastFrame.Cameras);
        // Only the main camera is left, and it sees both the car and the marker.
        Assert.Equal(2, backend.Renderer.LastFrame.Renderers);
    }

    [Fact]
    public void Settings_go_back_to_their_start_values_on_reset()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.red;
        RenderSettings.skybox = new Material(Shader.Find("Sky")!);
        RenderSettings.ambientLight = Color.blue;
        // Level 0 also disables shadows, so finding ShadowQuality.All after the reset shows that
        // the default level's values came back and not just its number.
        QualitySettings.SetQualityLevel(0);
        QualitySettings.vSyncCount = 0;
        AudioListener.volume = 0.2f;
        AudioListener.pause = true;
        // Kept to show that the reset puts a different output object in place, so a reference held
        // across a reset goes stale.
        var before = AudioOutput.Current;

        StaticResetRegistry.ResetAll();

        Assert.False(RenderSettings.fog);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), RenderSettings.fogColor);
        Assert.Null(RenderSettings.skybox);
        Assert.NotEqual(Color.blue, RenderSettings.ambientLight);
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
        Assert.Equal(ShadowQuality.All, QualitySettings.shadows);
        Assert.Equal(1, QualitySettings.vSyncCount);
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
        Assert.NotSame(before, AudioOutput.Current);
        Assert.Empty(RenderWorld.Renderers);
    }

    [Fact]
    public void Quality_levels_have_names_and_the_lowest_turns_shadows_off()
    {
        Assert.Equal(new[] { "Low", "Medium", "High" }, QualitySettings.names);
        // Receives the level from each event. Setting the same level raises none, so the leading 0
        // also shows that the starting level is not 0.
        var seen = new List<int>();
        QualitySettings.levelChanged += seen.Add;
        var expected = new[] { (0, ShadowQuality.Disable), (1, ShadowQuality.HardOnly), (2, ShadowQuality.All) };
        foreach (var (level, shadows) in expected)
        {
            QualitySettings.SetQualityLevel(level);
            Assert.Equal(level, QualitySettings.GetQualityLevel());
            Assert.Equal(shadows, QualitySettings.shadows);
        }
        QualitySettings.SetQualityLevel(2); // unchanged: no event
        Assert.Equal(new[] { 0, 1, 2 }, seen);
    }
}
