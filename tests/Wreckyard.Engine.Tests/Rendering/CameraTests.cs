/*
 * Checks the camera's conversions between world, viewport and screen, and the rules for which
 * cameras are listed and which one is main. The conversion tests set the screen size first,
 * because the expected pixels, aspect and projection depend on it, then place a camera and compare
 * results with hand-worked values or with a second route to the same answer. The last test
 * switches cameras off and on and reads the shared camera lists after each change.
 */
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Tests.Core;

namespace Wreckyard.Engine.Tests.Rendering;

public class CameraTests : EngineTestBase
{
    private static Camera MakeCamera(string name = "Cam", string? tag = null)
    {
        var go = new GameObject(name);
        // The tag is set before the camera is added, so it is already in place when the component
        // is created.
        if (tag is not null) go.tag = tag;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void A_point_right_of_and_above_the_view_axis_lands_right_and_above_the_screen_centre()
    {
        Screen.SetSize(1920, 1080);
        var cam = MakeCamera();
        cam.transform.position = new Vector3(0, 2, -10);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        Assert.Equal(960, centre.x, 3);
        Assert.Equal(540, centre.y, 3);
        // The z of a screen point is the distance along the view axis in world units, here from z
        // = -10 to 0.
        Assert.Equal(10, centre.z, 4);

        var p = cam.WorldToScreenPoint(new Vector3(1, 3, 0));
        Assert.True(p.x > 960 && p.y > 540);

        // Turned to look along +X, the world's -Z is now on the right.
        cam.transform.rotation = Quaternion.Euler(0, 90, 0);
        // Seen from (0, 2, -10), this point lies 10 units ahead along +X and 1 unit towards -Z.
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 2, -11)).x > 960);
    }

    [Fact]
    public void Screen_to_world_and_back_returns_the_same_point_for_perspective_orthographic_and_a_viewport_rect()
    {
        Screen.SetSize(1280, 720);
        var setups = new (bool ortho, Rect rect)[] { (false, new Rect(0, 0, 1, 1)), (true, new Rect(0, 0, 1, 1)), (false, new Rect(0.7f, 0.7f, 0.3f, 0.3f)) };
        foreach (var (ortho, rect) in setups)
        {
            var cam = MakeCamera();
            cam.orthographic = ortho;
            cam.rect = rect;
            cam.fieldOfView = 50;
            cam.transform.SetPositionAndRotation(new Vector3(3, 4, -5), Quaternion.Euler(20, -35, 5));
            foreach (var world in new[] { new Vector3(1, 2, 8), new Vector3(-4, 0, 3), cam.transform.position + cam.transform.forward * 7 })
            {
                var screen = cam.WorldToScreenPoint(world);
                // The screen point carries its depth in z, which is what lets the conversion find
                // one point instead of a whole line.
                var back = cam.ScreenToWorldPoint(screen);
                Assert.True((back - world).magnitude < 1e-3f, $"ortho={ortho} rect={rect}: {world} came back as {back}");
            }
            var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(new Vector3(1, 2, 8)));
            // Measured from the ray's own origin rather than the camera's position, so the check
            // also holds for the orthographic setup, where rays start at different places.
            var toPoint = (new Vector3(1, 2, 8) - ray.origin).normalized;
            Assert.True(Vector3.Dot(toPoint, ray.direction) > 0.9999f);
            Object.DestroyImmediate(cam.gameObject);
        }
    }

    [Fact]
    public void Viewport_rect_maps_to_pixels_of_the_screen()
    {
        Screen.SetSize(1000, 500);
        var cam = MakeCamera();
        cam.rect = new Rect(0.75f, 0.5f, 0.25f, 0.5f);
        // x is 0.75 × 1000 and y is 0.5 × 500; both sides come to 250 pixels, so the aspect is 1
        // although the screen's is 2.
        Assert.Equal(new Rect(750, 250, 250, 250), cam.pixelRect);
        Assert.Equal(1f, cam.aspect, 4);
        var v = cam.WorldToViewportPoint(cam.transform.position + Vector3.forward * 5);
        Assert.Equal(new Vector3(0.5f, 0.5f, 5), v);
        // The centre of the pixel rect: 750 + 0.5 × 250 = 875 and 250 + 0.5 × 250 = 375, with the
        // depth passed through.
        Assert.Equal(new Vector3(875, 375, 5), cam.ViewportToScreenPoint(v));
    }

    [Fact]
    public void Projection_of_the_view_matrix_agrees_with_world_to_viewport()
    {
        Screen.SetSize(800, 600);
        var cam = MakeCamera();
        cam.transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.Euler(10, 30, 0));
        var world = new Vector3(4, 1, 12);
        // The view matrix applies first, then the projection; w = 1 makes the camera's translation
        // count.
        var clip = cam.projectionMatrix * (cam.worldToCameraMatrix * new Vector4(world.x, world.y, world.z, 1));
        var viewport = cam.WorldToViewportPoint(world);
        // Dividing by w gives -1 to 1 across the view, and × 0.5 + 0.5 maps that to the viewport's
        // 0 to 1.
        Assert.Equal(viewport.x, clip.x / clip.w * 0.5f + 0.5f, 4);
        Assert.Equal(viewport.y, clip.y / clip.w * 0.5f + 0.5f, 4);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_camera_and_follows_showing_and_hiding()
    {
        // Created first but left untagged, so it must be listed among the cameras without ever
        // becoming main.
        var other = MakeCamera("Other");
        var first = MakeCamera("First", Camera.MainCameraTag);
        var second = MakeCamera("Second", Camera.MainCameraTag);
        Assert.Same(first, Camera.main);
        Assert.Equal(3, Camera.allCamerasCount);

        first.gameObject.SetActive(false);
        Assert.Same(second, Camera.main);
        Assert.Equal(new[] { other, second }, Camera.allCameras);
        second.enabled = false;
        Assert.Null(Camera.main);

        first.gameObject.SetActive(true);
        second.enabled = true;
        Assert.Same(first, Camera.main);
        Assert.Equal(new[] { other, first, second }, RenderWorld.Cameras); // creation order, not enable order

        Object.Destroy(first.gameObject);
        // Destroy does not have to act at once, so a frame runs before main is read again.
        Frame();
        Assert.Same(second, Camera.main);
    }
}
