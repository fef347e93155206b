/*
 * Builds the game's props, car effects and arena lights in a harness game and checks the structure
 * that other code relies on: names, tags, child order, colliders, loose bodies and hidden parts. A
 * table of factories lets the layout and mesh sharing tests run over the props by name. Mesh
 * orientation is checked geometrically, by casting a ray from points on either side of a face and
 * counting the solids around them. That check has a test of its own, which feeds it a box with one
 * face reversed.
 */
using Wreckyard.Content.Props;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Props;

public sealed class PropTests
{
    /// <summary>
    /// The entries are functions so that nothing is created until a test has its game running.
    /// Props that hang on something else get a fresh parent object at each call.
    /// </summary>
    private static readonly Dictionary<string, Func<GameObject>> Factories = new()
    {
        ["Drum"] = () => ExplosiveDrum.Create(Vector3.zero, Quaternion.identity),
        ["WoodBox"] = () => WoodBox.Create(Vector3.zero, Quaternion.identity),
        ["BoostPad"] = () => BoostPad.Create(Vector3.zero, Quaternion.identity),
        ["FireRing"] = () => FireRing.Create(Vector3.zero, Quaternion.identity),
        ["ShieldPickup"] = () => ShieldPickup.Create(Vector3.zero, Quaternion.identity),
        ["Checkpoint"] = () => CheckpointArch.Create(Vector3.zero, Quaternion.identity),
        ["BrakeZone"] = () => BrakeZone.Create(Vector3.zero, Quaternion.identity, BrakeZone.DefaultSize),
        ["Floodlight"] = () => Floodlight.Create(Vector3.zero, Quaternion.identity),
        ["TyreStack"] = () => TyreStack.Create(Vector3.zero, Quaternion.identity, 4, 1),
        ["Barrier"] = () => ConcreteBarrier.Create(Vector3.zero, Quaternion.identity),
        ["Banner"] = () => Banners.Board(new GameObject("Wall").transform, 2, Vector3.zero, Quaternion.identity),
        ["Flag"] = () => Banners.Flag(new GameObject("Wall").transform, 3, Vector3.zero, Quaternion.identity),
        ["HealthBar"] = () => HealthBar3D.Create(new GameObject("Car").transform, 2f),
    };

    // name, tag, children in order, hidden children, the root's collider: "trigger", "solid" or "" (none)
    public static TheoryData<string, string, string, string, string> Layouts => new()
    {
        { "Drum", "Drum", "Body,Explosion", "Explosion", "solid" },
        { "WoodBox", "WoodBox", "Splinters,Box", "Splinters", "solid" },
        { "BoostPad", "boost", "Plate,Arrows", "", "trigger" },
        { "FireRing", "Untagged", "Ring,Stand,Flames,Glow", "", "trigger" },
        { "ShieldPickup", "Untagged", "Pedestal,Emblem,Sparkles,Halo,Glow", "", "trigger" },
        { "Checkpoint", "Untagged", "Arch,PostLeft,PostRight,Lamps", "", "trigger" },
        { "BrakeZone", "Untagged", "", "", "trigger" },
        { "Floodlight", "Untagged", "Mast,Head,Pool", "", "" },
        { "TyreStack", "Untagged", "Tyres", "", "solid" },
        { "Barrier", "Untagged", "Body", "", "solid" },
        { "Banner", "Untagged", "Board", "", "" },
        { "Flag", "Untagged", "Pole,Cloth", "", "" },
        { "HealthBar", "Health", "Back,Fill", "", "" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_prop_has_its_documented_layout(string name, string tag, string children, string hidden, string collider)
    {
        using var game = GameHarness.Start();
        var prop = Factories[name]();
        // One step runs first, so the layout is read as it stands once the prop has lived through
        // a frame.
        game.Step();

        Assert.Equal(name, prop.name);
        Assert.Equal(tag, prop.tag);
        // The order counts as well as the names, because children are also fetched by index, as
        // the crate's are further down.
        Assert.Equal(children, string.Join(",", Names(prop.transform)));
        for (int i = 0; i < prop.transform.childCount; i++)
        {
            var child = prop.transform.GetChild(i).gameObject;
            // Checks both directions: listed children must be inactive and the others active. An
            // empty list splits into one empty string, which matches no named child, so every
            // child must then be active.
            Assert.Equal(hidden.Split(',').Contains(child.name), !child.activeSelf);
        }
        // Looks at the root only. A row without a root collider says nothing about colliders on
        // the children.
        var own = prop.GetComponent<Collider>();
        if (collider == "") Assert.Null(own);
        else Assert.Equal(collider == "trigger", own!.isTrigger);
    }

    [Fact]
    public void Breakable_props_are_loose_bodies_and_the_rest_stand_fixed()
    {
        using var game = GameHarness.Start();
        Assert.Equal(ExplosiveDrum.Mass, ExplosiveDrum.Create(Vector3.zero, Quaternion.identity).GetComponent<Rigidbody>()!.mass);
        Assert.Equal(WoodBox.Mass, WoodBox.Create(Vector3.zero, Quaternion.identity).GetComponent<Rigidbody>()!.mass);
        // The search takes in the root as well as its children, so a body on either would be
        // found.
        foreach (var name in new[] { "BoostPad", "FireRing", "ShieldPickup", "Checkpoint", "TyreStack", "Barrier" })
            Assert.Null(Factories[name]().GetComponentInChildren<Rigidbody>());
        // The fire ring's legs and the arch's posts are solid, so a car cannot drive through them.
        var ring = FireRing.Create(Vector3.zero, Quaternion.identity);
        Assert.False(ring.transform.Find("Stand")!.Find("LegLeft")!.GetComponent<BoxCollider>()!.isTrigger);
        var arch = CheckpointArch.Create(Vector3.zero, Quaternion.identity);
        Assert.False(arch.transform.Find("PostRight")!.GetComponent<BoxCollider>()!.isTrigger);
    }

    /// <summary>
    /// Activating the hidden child is the whole trigger: the test starts no particle system itself.
    /// </summary>
    [Fact]
    public void Showing_a_hidden_blast_or_breaking_crate_sets_its_particles_off()
    {
        using var game = GameHarness.Start();
        var drum = ExplosiveDrum.Create(Vector3.zero, Quaternion.identity);
        var crate = WoodBox.Create(new Vector3(5, 0, 0), Quaternion.identity);
        game.Step(3);
        // The count includes inactive objects, so 0 means that nothing was set off early, even out
        // of sight.
        Assert.Equal(0, Particles(drum) + Particles(crate));

        drum.transform.Find("Explosion")!.gameObject.SetActive(true);
        // Child 1 is the whole box and child 0 its splinters, so swapping the two is what breaking
        // looks like.
        crate.transform.GetChild(1).gameObject.SetActive(false);
        crate.transform.GetChild(0).gameObject.SetActive(true);
        game.Advance(0.3);
        Assert.True(Particles(drum.transform.Find("Explosion")!.Find("Fireball")!.gameObject) > 20);
        Assert.True(Particles(crate.transform.GetChild(0).gameObject) > 20);
        // One-off bursts: by the time a drum hides itself (3 s) the blast has died away.
        game.Advance(3.2);
        // 0.3 + 3.2 = 3.5 s have passed since the burst. A looping system would still have
        // particles by now.
        Assert.Equal(0, Particles(drum) + Particles(crate));
    }

    [Fact]
    public void Copies_share_their_meshes()
    {
        using var game = GameHarness.Start();
        foreach (var (name, make) in Factories)
        {
            var a = Meshes(make());
            var b = Meshes(make());
            // The brake zone is the one prop allowed to have no mesh. Without this line a prop
            // that lost its meshes would pass, since two empty lists match.
            Assert.True(a.Count > 0 || name == "BrakeZone", name);
            Assert.Equal(a.Count, b.Count);
            // Compares references, not contents: equal but separately built meshes would fail.
            for (int i = 0; i < a.Count; i++) Assert.Same(a[i], b[i]);
        }
    }

    [Fact]
    public void Solid_meshes_face_outward_and_flat_glows_face_up()
    {
        // These are built from closed solids, so each face has an inside to test against. Open
        // sheets can't be listed here and are checked separately below.
        Mesh[] solids =
        {
            ExplosiveDrum.BodyMesh, WoodBox.CrateMesh, BoostPad.PlateMesh, FireRing.RingMesh, FireRing.StandMesh,
            ShieldPickup.PedestalMesh, ShieldPickup.EmblemMesh, CheckpointArch.ArchMesh, CheckpointArch.LampsMesh,
            Floodlight.MastMesh, Floodlight.HeadMesh, Floodlight.LampsMesh, TyreStack.Mesh(3, 0),
            ConcreteBarrier.PaintedMesh, Banners.BoardMesh(0), Banners.PoleMesh, HealthBar3D.BackMesh, HealthBar3D.FillMesh,
            CarEffects.BubbleMesh,
        };
        foreach (var mesh in solids) AssertOutward(mesh);
        foreach (var flat in new[] { BoostPad.ArrowsMesh, Floodlight.PoolMesh })
        {
            var v = flat.vertices;
            var t = flat.triangles;
            // The cross product of two edges gives the side a triangle faces. Corners (0,0,0),
            // (0,0,1), (1,0,0) give (0,1,0), which points up; swapping the last two would give y =
            // -1 and fail.
            for (int i = 0; i < t.Length; i += 3)
                Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).y > 0, $"{flat.name}: triangle {i / 3} faces down");
        }
    }

    [Fact]
    public void The_winding_check_catches_a_face_turned_inward()
    {
        var box = new MeshBuilder().Box(Vector3.zero, Vector3.one).ToMesh("probe");
        // Swapping two corners reverses the normal of the first triangle and leaves the other
        // faces as they were.
        var t = box.triangles;
        (t[0], t[1]) = (t[1], t[0]);
        box.SetTriangles(t, 0);
        // The type of the exception doesn't matter, only that the check fails.
        Assert.ThrowsAny<Exception>(() => AssertOutward(box));
    }

    [Fact]
    public void The_health_bar_shrinks_with_its_frame_towards_its_left_end_and_every_part_is_tagged()
    {
        using var game = GameHarness.Start();
        var car = new GameObject("Enemy");
        var bar = HealthBar3D.Create(car.transform, 2.5f);
        var fill = HealthBar3D.Fill(bar);
        Assert.All(bar.GetComponentsInChildren<MeshFilter>(), f => Assert.Equal(HealthBar3D.Tag, f.gameObject.tag));

        // The bar's length runs along the mesh's local z axis, which the fill's transform turns
        // onto world x. The ends are local functions so that they are measured anew after the bar
        // is scaled.
        var bounds = fill.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
        Vector3 RightEnd() => fill.TransformPoint(new Vector3(0, 0, bounds.max.z));
        Vector3 LeftEnd() => fill.TransformPoint(new Vector3(0, 0, bounds.min.z));
        // The signed difference also proves that the local maximum is the right end; a mirrored
        // bar would give a negative length.
        Assert.InRange(RightEnd().x - LeftEnd().x, HealthBar3D.Length - 0.01f, HealthBar3D.Length + 0.01f);
        // Taken at full length, as the fixed point that the shrunken bar is compared with.
        var left = LeftEnd();

        var frame = bar.transform.GetChild(0);
        var frameBounds = frame.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
        // Measured between world points, so scaling of the parent is included, which the mesh's
        // own bounds would not show.
        float FrameLength() => (frame.TransformPoint(new Vector3(0, 0, frameBounds.max.z)) - frame.TransformPoint(new Vector3(0, 0, frameBounds.min.z))).magnitude;
        float fullFrame = FrameLength();

        // A quarter of full health. Only z is scaled, so the length should drop to a quarter while
        // the height stays.
        bar.transform.localScale = new Vector3(1, 1, 0.25f);
        Assert.True((LeftEnd() - left).magnitude < 1e-4f, "the left end stays put");
        Assert.InRange(FrameLength(), fullFrame * 0.25f - 0.01f, fullFrame * 0.25f + 0.01f);
        // Measured from the old left end: a bar shrinking towards its middle would end too far to
        // the right and fail.
        Assert.InRange(RightEnd().x - left.x, HealthBar3D.Length * 0.25f - 0.01f, HealthBar3D.Length * 0.25f + 0.01f);
        Assert.InRange(RightEnd().y, 2.4f, 2.6f);
    }

    [Fact]
    public void Car_effects_start_hidden_and_the_shield_is_the_cars_first_child()
    {
        using var game = GameHarness.Start();
        var car = new GameObject("Player");
        // Added before any effect, so the shield can be first only if it is moved ahead of
        // existing children.
        new GameObject("Body").transform.SetParent(car.transform, false);
        var size = new Vector3(1.8f, 1.4f, 4f);
        var smoke = CarEffects.Smoke(car.transform, new Vector3(0, 1, 1.4f));
        var fire = CarEffects.Fire(car.transform, size);
        var fireSmoke = CarEffects.FireSmoke(car.transform, size);
        var blast = CarEffects.Explosion(car.transform, size);
        var shield = CarEffects.Shield(car.transform, size);

        Assert.Same(shield.transform, car.transform.GetChild(0));
        foreach (var effect in new[] { shield, smoke, fire, fireSmoke, blast }) Assert.False(effect.activeSelf, effect.name);
        // The shield, though made last, comes first; the other effects follow the body in the
        // order they were created.
        Assert.Equal(new[] { "ShieldParticle", "Body", "SmokeParticle", "FireParticle", "FireSmoke", "Explosion" }, Names(car.transform));

        // Thickened to the most the game asks for, neither smoke nor fire runs out of particles.
        foreach (var (effect, rate) in new[] { (smoke, CarEffects.MaxSmokeRate), (fireSmoke, CarEffects.MaxSmokeRate), (fire, CarEffects.MaxFireRate) })
        {
            var ps = effect.GetComponent<ParticleSystem>()!;
            // At a steady rate the number alive at once is rate times lifetime: 20 a second living
            // 2 s need room for 40. The longest lifetime is used, as the worst case.
            Assert.True(ps.main.maxParticles >= rate * ps.main.startLifetime.constantMax, effect.name);
        }
    }

    [Fact]
    public void Night_lights_ring_the_arena_outside_its_wall_aimed_inward_and_clear_of_the_garage()
    {
        using var game = GameHarness.Start();
        // A single tower and an odd number are included, so the placing can't depend on an even
        // split of the circle.
        foreach (int count in new[] { 1, 4, 6, 13 })
        {
            var arena = new GameObject("Arena");
            var group = NightLights.Place(arena.transform, 60f, count);
            Assert.Equal(count, group.transform.childCount);
            for (int i = 0; i < count; i++)
            {
                var tower = group.transform.GetChild(i);
                // Height is dropped, so the distances and angles below are measured on the ground.
                var flat = new Vector3(tower.position.x, 0, tower.position.z);
                // The wall is at 60, so a tower stands between 0.5 and 4 units outside it.
                Assert.InRange(flat.magnitude, 60.5f, 64f);
                // A dot product above 0.99 allows about 8 degrees off the line to the centre.
                Assert.True(Vector3.Dot(tower.forward, -flat.normalized) > 0.99f, $"tower {i} of {count} looks away");
                // The garage lies along +z from the centre. The angle has no sign, so this keeps
                // 10 degrees free on both sides.
                Assert.True(Vector3.Angle(flat, Vector3.forward) > 10f, $"tower {i} of {count} stands before the garage");
                var pool = tower.Find("Pool")!.position;
                // The light has to land on the arena floor, neither at the very centre nor close
                // to the wall.
                Assert.InRange(new Vector3(pool.x, 0, pool.z).magnitude, 20f, 50f);
            }
        }
    }

    // ---------- helpers ----------

    private static string[] Names(Transform t)
    {
        // Direct children only, in sibling order.
        var names = new string[t.childCount];
        for (int i = 0; i < names.Length; i++) names[i] = t.GetChild(i).name;
        return names;
    }

    /// <summary>
    /// Counts inactive systems too, so particles in a hidden part are not missed.
    /// </summary>
    private static int Particles(GameObject go)
    {
        int n = 0;
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true)) n += ps.particleCount;
        return n;
    }

    /// <summary>
    /// Inactive parts are included, and the order is that of the search, so the lists of two copies
    /// can be compared index by index.
    /// </summary>
    private static List<Mesh> Meshes(GameObject go)
    {
        var list = new List<Mesh>();
        foreach (var f in go.GetComponentsInChildren<MeshFilter>(true)) list.Add(f.sharedMesh!);
        return list;
    }

    /// <summary>
    /// Every face of a mesh made of closed solids (which may overlap or touch) faces out: just behind a face
    /// lies inside some solid, and just in front of it lies inside no more solids than behind.
    /// </summary>
    private static void AssertOutward(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // A triangle without area has no direction to check, and normalising its near-zero
            // normal would give nothing usable.
            if (n.sqrMagnitude < 1e-12f) continue;
            n = n.normalized;
            // The centroid is well away from the edges, so a small step along the normal crosses
            // this face and not a neighbour at a corner.
            var mid = (a + b + c) / 3f;
            // A face of a lone box gives 1 behind and 0 in front; one buried in a second solid
            // gives 2 and 1. Where two solids touch, the step forward enters the neighbour and
            // gives 1 and 1, which is why equal counts pass.
            int behind = Winding(v, t, mid - n * 2e-3f), before = Winding(v, t, mid + n * 2e-3f);
            Assert.True(behind >= 1 && before <= behind, $"{mesh.name}: triangle {i / 3} faces inward ({behind} behind, {before} in front)");
        }
    }

    /// <summary>How many solids hold a point: exits minus entries along a ray.</summary>
    private static int Winding(Vector3[] v, int[] t, Vector3 from)
    {
        // A skewed direction makes it unlikely that the ray runs along an axis-aligned face or
        // through a shared edge, where one crossing could be counted twice or not at all.
        var d = new Vector3(0.3123f, 0.8127f, 0.4917f).normalized;
        int w = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            // Moller-Trumbore
            var e1 = b - a; var e2 = c - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            // The ray runs parallel to the triangle, and dividing by this value would blow up.
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - a;
            // With vv below, this places the hit within the triangle: it lies inside when neither
            // is negative and their sum is at most 1.
            float u = Vector3.Dot(s, p) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float vv = Vector3.Dot(d, q) / det;
            if (vv < 0f || u + vv > 1f) continue;
            // The hit lies at or behind the starting point, and only crossings ahead count.
            if (Vector3.Dot(e2, q) / det <= 0f) continue;
            // A face pointing along the ray is an exit and adds 1, one pointing against it is an
            // entry and takes 1 away. From inside a box there is one exit, so 1; from outside,
            // entry and exit cancel to 0.
            w += Vector3.Dot(Vector3.Cross(e1, e2), d) > 0f ? 1 : -1;
        }
        return w;
    }
}
