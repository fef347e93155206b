/*
 * Checks how an opponent's body mesh dents, is capped and repairs itself, and how hard hits change
 * a car's mass for a while. Body builds an opponent with one flat panel, SideHit or Contact makes
 * up a collision, and OnContact is called directly, so no cars have to crash. Verts then reads the
 * panel back for comparison with PanelVertices, its undented shape. Dents are there as soon as
 * OnContact returns, whereas repair and the return of the mass need the world to be stepped.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using static Wreckyard.Game.Tests.Vehicle.VehicleWorld;

namespace Wreckyard.Game.Tests.Vehicle;

/// <summary>Opponents' dents, their repair, and the mass rule that throws tangled cars apart.</summary>
public sealed class DentTests
{
    /// <summary>Vertices of the side panel: a line along z at x = 0, 0.1 apart, from −1 to 1.</summary>
    private static Vector3[] PanelVertices()
    {
        // Index 10 is the centre at z = 0, where SideHit lands; 13 and 7 lie 0.3 to either side,
        // and 5 lies 0.5 away. The tests below rely on these positions.
        var v = new Vector3[21];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3(0f, 0f, -1f + 0.1f * i);
        return v;
    }

    private static EnemyDamage Body(string name = "Opponent", bool useDamage = true, float maximumDamage = 0.5f, float jitter = 1f)
    {
        // The settings are written while the prefab is built, so the instance already has them
        // when its own set-up runs. The mass of 1350 is what later tests expect to see again once
        // a light phase ends.
        var go = Object.Instantiate(new Prefab(name, root =>
        {
            root.tag = "Enemy";
            root.AddComponent<Rigidbody>().mass = 1350f;
            root.AddComponent<BoxCollider>();
            var panel = Child(root, "Panel", true);
            var mesh = new Mesh("Panel");
            mesh.SetVertices(PanelVertices());
            panel.AddComponent<MeshFilter>().sharedMesh = mesh;
            var dents = root.AddComponent<EnemyDamage>();
            dents.useDamage = useDamage;
            dents.maximumDamage = maximumDamage;
            dents.randomizeVertices = jitter;
        }), new Vector3(0f, 1f, 0f), Quaternion.identity);
        return go.GetComponent<EnemyDamage>()!;
    }

    private static Vector3[] Verts(EnemyDamage d) => d.GetComponentInChildren<MeshFilter>()!.sharedMesh!.vertices;

    /// <summary>Something coming in from +x at this speed, touching the panel's centre.</summary>
    private static Collision SideHit(EnemyDamage d, GameObject other, float speed, Vector3? normal = null) =>
        Contact(other, new Vector3(-speed, 0f, 0f), d.transform.position, normal ?? new Vector3(-1f, 0f, 0f));

    private static GameObject Wall()
    {
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    [Fact]
    public void A_dent_is_deepest_at_the_contact_point_and_fades_to_nothing_at_the_radius()
    {
        // The radius is 0.5, and the dent fades in a straight line across it. Vertex 13 is 0.3
        // away and so gets 1 − 0.3 / 0.5 = 0.4 of the full 0.2, which is 0.08. Jitter is off so
        // that these figures can be compared exactly.
        using var world = Start(scene: "Fixture.Dents");
        var d = Body(jitter: 0f);
        d.OnContact(SideHit(d, Wall(), 10f));
        var v = Verts(d);
        var o = PanelVertices();
        // localVector = (−10, 0, 0) / 50 at cos 1.
        Assert.Equal(-0.2f, v[10].x, 4);
        Assert.Equal(-0.2f * 0.4f, v[13].x, 4); // 0.3 from the point: 40 % of the dent
        Assert.Equal(-0.2f * 0.4f, v[7].x, 4);
        Assert.Equal(o[5], v[5]);               // exactly at the radius: untouched
        Assert.Equal(o[0], v[0]);
        // A dent wakes the component: sleep is false while the mesh is out of shape, and the
        // repair test sees it turn true again.
        Assert.False(d.sleep);
    }

    [Fact]
    public void The_jitter_stays_within_its_size()
    {
        using var world = Start(scene: "Fixture.Dents");
        var d = Body(jitter: 1f);
        d.OnContact(SideHit(d, Wall(), 10f));
        // With a jitter of 1 the vertex may stray by up to 1 / 500 = 0.002 from the exact dent of
        // 0.2; the extra 1e-5 allows for rounding.
        Assert.InRange((Verts(d)[10] - new Vector3(-0.2f, 0f, 0f)).magnitude, 0f, 1f / 500f + 1e-5f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]  // straight from above: no sideways part at all
    [InlineData(0f, -1f, 0f)] // from below
    public void Hits_from_above_or_below_leave_no_dent(float nx, float ny, float nz)
    {
        using var world = Start(scene: "Fixture.Dents");
        var d = Body();
        // The velocity runs against the normal at 30, three times the speed that dents the panel
        // from the side, so it is the direction that prevents the dent and not a weak hit.
        d.OnContact(Contact(Wall(), new Vector3(0f, -ny * 30f, 0f), d.transform.position, new Vector3(nx, ny, nz)));
        Assert.Equal(PanelVertices(), Verts(d));
        Assert.True(d.sleep);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Repeated_hits_never_take_a_vertex_past_the_cap_and_without_one_they_do(float cap)
    {
        using var world = Start(scene: "Fixture.Dents");
        // A cap of 0 means no limit, not that no dent is allowed, which is why the second row
        // expects more movement than the first.
        var d = Body(maximumDamage: cap);
        var wall = Wall();
        // Each hit lands a little deeper, where the last one left the panel.
        for (int i = 0; i < 10; i++)
            d.OnContact(Contact(wall, new Vector3(-10f, 0f, 0f), d.transform.position + new Vector3(-0.08f * i, 0f, 0f), new Vector3(-1f, 0f, 0f)));
        float worst = 0f;
        var v = Verts(d);
        var o = PanelVertices();
        for (int i = 0; i < v.Length; i++) worst = MathF.Max(worst, (v[i] - o[i]).magnitude);
        // The range is tight on both sides: the worst vertex has to reach the cap as well as stay
        // within it. Jitter is on here, so it counts towards the cap too.
        if (cap > 0f) Assert.InRange(worst, cap - 1e-4f, cap + 1e-4f);
        else Assert.True(worst > 0.7f, $"worst {worst}");
    }

    [Fact]
    public void The_repair_closes_two_frame_times_of_the_gap_each_frame_until_all_is_within_tolerance()
    {
        using var world = Start(scene: "Fixture.Dents");
        var d = Body(jitter: 0f);
        d.OnContact(SideHit(d, Wall(), 10f));
        world.Game.Step();
        Assert.Equal(-0.2f, Verts(d)[10].x, 4); // no repair without the request

        d.repairNow = true;
        world.Game.Step();
        // A frame lasts 1/60 s and closes 2/60 of the gap, so 0.2 becomes about 0.1933.
        Assert.Equal(-0.2f * (1f - 2f / 60f), Verts(d)[10].x, 4);
        Assert.True(d.repairNow);

        // Each frame takes the same share of what is left, so the gap shrinks without reaching
        // zero by that alone. The tolerance is what ends the repair, clearing repairNow and
        // setting sleep.
        Assert.True(world.Game.AdvanceUntil(() => !d.repairNow, 10));
        Assert.True(d.sleep);
        var v = Verts(d);
        var o = PanelVertices();
        for (int i = 0; i < v.Length; i++) Assert.True((v[i] - o[i]).magnitude < d.minimumVertDistanceForDamagedMesh);
    }

    [Fact]
    public void Set_up_collects_the_body_meshes_but_not_the_wheels_nor_the_health_bar()
    {
        using var world = Start(scene: "Fixture.Dents");
        var go = Object.Instantiate(new Prefab("Opponent", root =>
        {
            root.AddComponent<Rigidbody>();
            var body = Child(root, "Body", true);
            body.AddComponent<MeshFilter>().sharedMesh = new Mesh("Body") { vertices = PanelVertices() };
            var wheel = Child(root, "FrontLeft", true);
            // The mesh is on a child of the wheel, so leaving out the wheel's own object would not
            // be enough; what lies below it has to be skipped too.
            Child(wheel, "Tyre", true).AddComponent<MeshFilter>().sharedMesh = new Mesh("Tyre") { vertices = PanelVertices() };
            var bar = Child(root, "Bar", true);
            bar.tag = "Health";
            bar.AddComponent<MeshFilter>().sharedMesh = new Mesh("Bar") { vertices = PanelVertices() };
            // A filter without a mesh stays in the list, and its entry in originalMeshData has
            // null vertices. The two arrays thus keep the same indexes, and code that walks them
            // must expect the null.
            Child(root, "Empty", true).AddComponent<MeshFilter>();
            var dents = root.AddComponent<EnemyDamage>();
            dents.FrontLeftWheelTransform = wheel.transform;
            dents.useDamage = true;
        }), Vector3.zero, Quaternion.identity);
        var d = go.GetComponent<EnemyDamage>()!;
        Assert.Equal(new[] { "Body", "Empty" }, d.deformableMeshFilters.Select(f => f!.name));
        Assert.Equal(21, d.originalMeshData![0].meshVerts.Length);
        Assert.Null(d.originalMeshData[1].meshVerts);
        // Each car dents its own copy of a shared mesh.
        Assert.NotEqual("Body", d.deformableMeshFilters[0]!.sharedMesh!.name);
    }

    [Fact]
    public void Without_damage_there_is_no_dent_but_the_mass_rule_still_applies()
    {
        using var world = Start(scene: "Fixture.Dents");
        var d = Body(useDamage: false);
        var player = world.AddPlayer(new Vector3(5f, 0.05f, 0f));
        // A speed of 30 is over the 25 needed to start the light phase, so the mass falls to 200
        // even though the panel is left alone.
        d.OnContact(SideHit(d, player.gameObject, 30f));
        Assert.Equal(PanelVertices(), Verts(d));
        Assert.Equal(200f, d.GetComponent<Rigidbody>()!.mass);
    }

    [Fact]
    public void Two_hard_player_hits_a_second_apart_do_not_stretch_the_light_phase()
    {
        using var world = Start(scene: "Fixture.Dents");
        var d = Body();
        var body = d.GetComponent<Rigidbody>()!;
        var player = world.AddPlayer(new Vector3(5f, 0.05f, 0f));

        d.OnContact(SideHit(d, player.gameObject, 24f)); // 24 is not over 5 + 20: flagged, no routine
        Assert.True(d.SelfMassReduce);
        Assert.Equal(1350f, body.mass);

        // This hit passes the limit and uses up the flag set by the one before: the mass drops at
        // once and SelfMassReduce is false again.
        d.OnContact(SideHit(d, player.gameObject, 30f));
        Assert.Equal(200f, body.mass);
        Assert.False(d.SelfMassReduce);
        world.Game.Advance(1.0);
        // Comes while the car is still light. If it started a second phase, the car would still
        // weigh 200 when the mass is checked 1.15 s later.
        d.OnContact(SideHit(d, player.gameObject, 30f));
        world.Game.Advance(1.05); // 2.05 s after the first hit
        Assert.Equal(200f, body.mass);
        world.Game.Advance(0.1);
        Assert.Equal(1350f, body.mass);
        // Now 3.35 s after the first hit, later than a phase begun by the second hit would have
        // ended, so a late write of the wrong mass would show.
        world.Game.Advance(1.2);
        Assert.Equal(1350f, body.mass);
    }

    [Fact]
    public void The_truck_makes_the_player_light_when_it_hits_it_while_moving()
    {
        using var world = Start(scene: "Fixture.Dents");
        // The name picks the truck's rule, under which the player loses mass and the truck keeps
        // its own.
        var truck = Body("Truck");
        var truckBody = truck.GetComponent<Rigidbody>()!;
        var player = world.AddPlayer(new Vector3(5f, 0.05f, 0f));
        // Set apart from 1350 on purpose: the last check shows that the light phase ends at 1350
        // and not at the mass the player had before.
        player.rigid.mass = 1100f;

        // Both hits have the same relative speed of 30. What differs is the truck's own speed,
        // first 3 and then 8, so the rule goes by that.
        truckBody.velocity = new Vector3(3f, 0f, 0f); // not over the minimum force
        truck.OnContact(SideHit(truck, player.gameObject, 30f));
        Assert.Equal(1100f, player.rigid.mass);
        Assert.False(truck.SelfMassReduce);

        truckBody.velocity = new Vector3(8f, 0f, 0f);
        truck.OnContact(SideHit(truck, player.gameObject, 30f));
        Assert.Equal(300f, player.rigid.mass);
        Assert.Equal(1350f, truckBody.mass);
        world.Game.Advance(2.15);
        Assert.Equal(1350f, player.rigid.mass);
    }
}
