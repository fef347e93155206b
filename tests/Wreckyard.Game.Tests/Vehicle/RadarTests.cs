/*
 * Places a radar car and tagged enemies in a test scene, steps frames, and compares the radar's
 * layout fields and the rectangles it painted with expected figures. Radar and Enemy make the
 * objects, and Painted reads the draw list back, telling icons from the sweep by texture. A step
 * must come between a change and a reading, because layout and painting happen during frames.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using static Wreckyard.Game.Tests.Vehicle.VehicleWorld;

namespace Wreckyard.Game.Tests.Vehicle;

/// <summary>The radar's layout on the screen, its range and edge tests, and what it paints.</summary>
public sealed class RadarTests
{
    private static readonly Texture2D Blip = new(32, 32) { name = "Blip" };
    private static readonly Texture2D Sweep = new(64, 64) { name = "Sweep" };

    /// <summary>
    /// Fields are filled in before the first step, with setUp last so that it can override them. A
    /// null position means the origin.
    /// </summary>
    private static RadarSystem Radar(AlignmentOfRadar alignment = AlignmentOfRadar.RightTop, Vector3? at = null, Action<RadarSystem>? setUp = null)
    {
        var go = new GameObject("PlayerCar") { tag = "Player" };
        go.transform.position = at ?? Vector3.zero;
        var radar = go.AddComponent<RadarSystem>();
        radar.PositionAlignment = alignment;
        radar.EnemyTag = new[] { "Enemy" };
        radar.Navtexture = new Texture?[] { Blip };
        radar.radarRotate = Sweep;
        setUp?.Invoke(radar);
        return radar;
    }

    private static GameObject Enemy(Vector3 at)
    {
        var go = new GameObject("Enemy") { tag = "Enemy" };
        go.transform.position = at;
        return go;
    }

    /// <summary>The rectangles the last frame painted with this texture.</summary>
    private static List<Rect> Painted(Texture texture)
    {
        var list = GUIDrawList.Current;
        var found = new List<Rect>();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            if (!ReferenceEquals(c.texture, texture)) continue;
            var v = list.VerticesOf(c);
            // Corners 0 and 2 are taken as minimum and maximum, which holds for upright quads. For
            // the sweep, the tests use just the number of rectangles, not their shape.
            found.Add(Rect.MinMaxRect(v[0].position.x, v[0].position.y, v[2].position.x, v[2].position.y));
        }
        return found;
    }

    /// <summary>
    /// The anchors follow from the screen and a size of 800: right is 1920 - 800 = 1120, bottom is
    /// 1080 - 800 = 280, middle is 1120 / 2 = 560. The offset of 275.94 is then added to y, so
    /// RightBot ends at y 555.94.
    /// </summary>
    [Theory]
    [InlineData(AlignmentOfRadar.None, 0f, 0f)]
    [InlineData(AlignmentOfRadar.LeftTop, 0f, 0f)]
    [InlineData(AlignmentOfRadar.RightTop, 1120f, 0f)]
    [InlineData(AlignmentOfRadar.LeftBot, 0f, 280f)]
    [InlineData(AlignmentOfRadar.RightBot, 1120f, 280f)]
    [InlineData(AlignmentOfRadar.MiddleTop, 560f, 0f)]
    [InlineData(AlignmentOfRadar.MiddleBot, 560f, 280f)]
    public void On_1920_by_1080_the_radar_doubles_and_sits_below_its_anchor(AlignmentOfRadar alignment, float anchorX, float anchorY)
    {
        using var world = Start(scene: "Fixture.Radar");
        var radar = Radar(alignment);
        world.Game.Step();
        Assert.Equal(800f, radar.Size, 3);
        Assert.Equal(0.5f, radar.Scale, 5);
        Assert.Equal(new Vector2(0f, 275.94f), radar.PositionOffset);
        Assert.Equal(anchorX, radar.inposition.x, 2);
        Assert.Equal(anchorY + 275.94f, radar.inposition.y, 2);
        Assert.Single(Painted(Sweep));
    }

    [Fact]
    public void After_a_resize_the_radar_lays_itself_out_again_from_the_scene_values()
    {
        using var world = Start(scene: "Fixture.Radar");
        var radar = Radar();
        world.Game.Step();
        world.Game.Resize(1280, 720);
        world.Game.Step();
        // Size grows with width over 960 and the offset with height over 640: here 533.33 and
        // 183.96, at scale 0.75. Scaling the earlier 800 instead of the scene's 400 would give
        // 1066.67.
        Assert.Equal(400f * 1280f / 960f, radar.Size, 3);
        Assert.Equal(960f / 1280f, radar.Scale, 5);
        Assert.Equal(163.52f * 720f / 640f, radar.PositionOffset.y, 3);
        Assert.Equal(1280f, radar.inposition.x + radar.Size, 2);
        world.Game.Resize(1920, 1080);
        world.Game.Step();
        Assert.Equal(800f, radar.Size, 3);
        Assert.Equal(0.5f, radar.Scale, 5);
    }

    [Fact]
    public void An_opponent_at_exactly_the_range_shows_and_one_whose_icon_would_cross_the_edge_does_not()
    {
        using var world = Start(scene: "Fixture.Radar");
        var radar = Radar(AlignmentOfRadar.LeftTop);
        world.Game.Step();
        // Range: Distance × Scale = 100 × 0.5 = 50 m, i.e. 100 px from the centre.
        Enemy(new Vector3(50f, 0f, 0f));
        // 50.5 m is just outside the range, so this one stays hidden until Distance is raised.
        Enemy(new Vector3(0f, 0f, -50.5f));
        world.Game.Step();
        var blips = Painted(Blip);
        var centre = radar.inposition + new Vector2(400f, 400f);
        Assert.Single(blips);
        Assert.Equal(centre + new Vector2(100f, 0f), blips[0].center);
        Assert.Equal(32f, blips[0].width, 3); // a scale under 1 never enlarges the icons

        // Out to the edge (radius 400 px): 16 px of icon beyond 385 px crosses it, 380 px does not.
        radar.Distance = 1000f;
        // At 2 px a metre this is 385 px up, and 385 + 16 = 401 passes the radius of 400; the next
        // one reaches 380 + 16 = 396 and fits.
        Enemy(new Vector3(0f, 0f, 192.5f));
        Enemy(new Vector3(-190f, 0f, 0f));
        world.Game.Step();
        blips = Painted(Blip);
        Assert.Equal(3, blips.Count);
        Assert.Contains(centre + new Vector2(-380f, 0f), blips.Select(b => b.center));
        Assert.DoesNotContain(blips, b => b.center.y < centre.y - 300f);
        // The opponent at z -50.5 is now in range and lands 101 px below the centre, as screen y
        // grows downwards.
        Assert.Equal(centre + new Vector2(0f, 101f), blips.Single(b => b.center.y > centre.y).center);
    }

    [Fact]
    public void Heading_up_an_opponent_ahead_shows_above_the_centre_whichever_way_the_car_faces()
    {
        using var world = Start(scene: "Fixture.Radar");
        var radar = Radar(AlignmentOfRadar.LeftTop, at: new Vector3(100f, 0f, 100f), setUp: r => r.MapRotation = true);
        radar.transform.rotation = Quaternion.Euler(0f, 90f, 0f); // facing +x
        Enemy(new Vector3(120f, 3f, 100f));
        world.Game.Step();
        world.Game.Step();
        var centre = radar.inposition + new Vector2(400f, 400f);
        var blip = Assert.Single(Painted(Blip));
        Assert.Equal(centre.x, blip.center.x, 2);
        // 20 m ahead at scale 0.5 is 40 px. The 3 m of height must not count: with it the distance
        // would be 20.22 m, or 40.45 px.
        Assert.Equal(centre.y - 40f, blip.center.y, 2);
    }

    [Fact]
    public void A_hidden_radar_paints_nothing_and_its_sweep_waits()
    {
        using var world = Start(scene: "Fixture.Radar");
        var radar = Radar();
        Enemy(new Vector3(5f, 0f, 5f));
        world.Game.Step(3);
        int angle = RadarSystem.rotationAngle;
        Assert.Equal(3, angle);
        Assert.Single(Painted(Blip));

        radar.Show = false;
        world.Game.Step(3);
        Assert.Empty(Painted(Blip));
        Assert.Empty(Painted(Sweep));
        // The angle is static and moved by one a step while shown, so three more such steps would
        // have made it 6.
        Assert.Equal(angle, RadarSystem.rotationAngle);
    }
}
