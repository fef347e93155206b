/*
 * Tests what follows a car's contact with a wall or another car: sparks, a graded crash sound,
 * dents and their repair. Ram does the shared work: it builds a world with a wall, drives a car
 * into it at a speed set by the car's limit, and returns the world still running, so each caller
 * has to dispose it. ImpactRecorder measures the first hit independently of the car's own
 * handling. GameCar replaces that handling to show that a subclass can order the steps itself.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Vehicles.Tests;

/// <summary>What a car does when its body hits something, and how a game reshapes it.</summary>
public class ContactTests
{
    /// <summary>
    /// The wall is 1 thick, so the face the car meets is at z = 29.5.
    /// </summary>
    private static readonly Vector3 WallCentre = new(0f, 1.5f, 30f);

    /// <summary>Drives a car square into a wall at about this speed and reports the first contact's strength.</summary>
    private static (TestWorld world, CarController car, float impact, int sparks) Ram<T>(float kmh) where T : CarController, new()
    {
        var world = TestWorld.Flat(() =>
        {
            TestWorld.SilentSounds();
            var wall = new GameObject("Wall");
            wall.transform.position = WallCentre;
            wall.AddComponent<BoxCollider>().size = new Vector3(20f, 3f, 1f);
        });
        // Close enough for the slowest car to get there; far enough for the fastest to reach its speed.
        float start = kmh < 20f ? 20f : kmh > 80f ? -250f : -40f;
        // A limit of 12 starts 9.5 m from the wall's face, 30 to 80 start 69.5 m away, and 100
        // starts 279.5 m away. Exactly 80 still takes the middle distance.
        var car = world.AddCar<T>(new Vector3(0f, 0.05f, start), Quaternion.identity);
        car.AIController = true;
        // Flat out under a limit, the car arrives at about that limit, which is how kmh sets the
        // strength of the hit.
        car.maxspeed = kmh;
        car.gasInput = 1f;
        // Cleared after the car is added, so that the log holds only what the drive and the crash
        // play.
        world.Game.Audio.Clear();
        var recorder = car.gameObject.AddComponent<ImpactRecorder>();
        // Stops at the first recorded hit. If the car never arrives, impact stays 0, and a caller
        // that needs the hit must check for that.
        world.Game.AdvanceUntil(() => recorder.impact > 0f, 20);
        // Counted at the moment of contact, because the extra second below gives the particles
        // time to die out.
        int sparks = car.sparks!.particleCount;
        world.Run(1f);
        return (world, car, recorder.impact, sparks);
    }

    private sealed class ImpactRecorder : MonoBehaviour
    {
        public float impact;
        protected override void OnCollisionEnter(Collision collision)
        {
            // Keeps the first non-zero strength only, so later bounces and scrapes cannot
            // overwrite it. The value is in m/s: a hit at 30 km/h gives about 8.3.
            if (impact == 0f) impact = collision.relativeVelocity.magnitude;
        }
    }

    [Theory]
    [InlineData(12f, null)]             // under the minimum collision force: sparks only
    [InlineData(30f, "crash_light")]
    [InlineData(55f, "crash_medium")]
    [InlineData(100f, "crash_heavy")]
    public void Hitting_a_wall_sparks_and_plays_the_crash_graded_by_impact_then_dents(float kmh, string? expected)
    {
        var (world, car, impact, sparks) = Ram<CarController>(kmh);
        using var _ = world;
        Assert.True(impact > 0f, "the car reached the wall");
        Assert.True(sparks > 0, "sparks flew");
        var crashes = world.Game.Audio.Played.Where(n => n.StartsWith("crash_", StringComparison.Ordinal)).ToList();
        if (expected is null)
        {
            // 12 km/h is about 3.3 m/s, which has to lie below the car's threshold for this row to
            // test what it claims.
            Assert.True(impact < car.minimumCollisionForce, $"impact {impact:F1} m/s");
            Assert.Empty(crashes);
            Assert.False(car.deformation!.isDamaged);
        }
        else
        {
            // Only the first crash is compared, since the second that runs after the hit may bring
            // further contacts.
            Assert.Equal(expected, crashes.FirstOrDefault());
            // Grades the separately recorded impact and expects the grade that the clip's name
            // stands for, so sound and GradeImpact cannot drift apart.
            Assert.Equal(car.GradeImpact(impact), expected switch { "crash_light" => CrashGrade.Light, "crash_medium" => CrashGrade.Medium, _ => CrashGrade.Heavy });
            Assert.True(car.deformation!.isDamaged, "the body is dented");
        }
        Assert.DoesNotContain(world.Game.Audio.Played, n => n.StartsWith("metal_hit_", StringComparison.Ordinal)); // a wall is no car
    }

    [Fact]
    public void Ramming_another_car_rings_a_metal_hit_of_the_crashs_grade_over_it()
    {
        using var world = TestWorld.Flat(TestWorld.SilentSounds);
        world.AddCar(new Vector3(0f, 0.05f, 30f), Quaternion.identity);
        var car = world.AddCar(new Vector3(0f, 0.05f, -40f), Quaternion.identity);
        car.AIController = true;
        car.maxspeed = 55f;
        car.gasInput = 1f;
        world.Game.Audio.Clear();
        Assert.True(world.Game.AdvanceUntil(() => world.Game.Audio.Played.Any(n => n.StartsWith("metal_hit_", StringComparison.Ordinal)), 20), "no metal hit");
        // Keeps the clips started under the ramming car's name, in order, so that the crash and
        // the metal hit can be compared as neighbours.
        var own = world.Game.Audio.Starts.Where(s => s.Source == car.name).Select(s => s.Clip).ToList();
        int crash = own.FindIndex(n => n.StartsWith("crash_", StringComparison.Ordinal));
        Assert.True(crash >= 0, "the crash sounds under the metal");
        // The grade is the part after the prefix: after "crash_medium" the very next clip must be
        // "metal_hit_medium".
        Assert.Equal(own[crash].Replace("crash_", "metal_hit_"), own[crash + 1]);
    }

    [Fact]
    public void A_dent_is_pressed_into_the_body_and_the_repair_flag_eases_it_out()
    {
        var (world, car, _, _) = Ram<CarController>(80f);
        using var _ = world;
        var mesh = car.deformation!.deformableMeshFilters[0].sharedMesh!;
        // A freshly built model serves as the undented reference. Vertices are compared index by
        // index, so both meshes must keep the same vertex order.
        var original = Content.Models.CarModels.Build("hatchback").Paint.vertices;
        // Reads the mesh anew at each call, so the same function measures the dent now and what is
        // left of it after the repair.
        float Worst()
        {
            var v = mesh.vertices;
            float worst = 0f;
            for (int i = 0; i < v.Length; i++) worst = MathF.Max(worst, (v[i] - original[i]).magnitude);
            return worst;
        }

        float dent = Worst();
        Assert.InRange(dent, 0.02f, car.deformation.maximumDamage + 1e-4f);
        // The front took the hit: the car drove +Z into the wall.
        var v0 = mesh.vertices;
        int moved = 0, movedFront = 0;
        for (int i = 0; i < v0.Length; i++)
        {
            // Shifts under 0.01 are not counted as dents, so slight movement elsewhere on the body
            // cannot outvote the front.
            if ((v0[i] - original[i]).magnitude < 0.01f) continue;
            moved++;
            if (original[i].z > 0.5f) movedFront++;
        }
        Assert.True(movedFront > moved / 2, $"{movedFront} of {moved} dented vertices are at the front");

        // The flag is a request that the car clears itself once the repair is done. The vertices
        // need not return exactly, only to within the mesh's own minimum distance.
        car.repairNow = true;
        world.Run(6f);
        Assert.False(car.repairNow);
        Assert.False(car.deformation.isDamaged);
        Assert.True(Worst() < car.deformation.minimumVertDistanceForDamagedMesh);
    }

    /// <summary>A game's car: gates contacts for a second, sounds before it deals damage, dents last, and logs its steps.</summary>
    private sealed class GameCar : CarController
    {
        public readonly List<string> steps = new();
        public bool gate;
        public int enables, starts, updates, fixedUpdates;
        /// <summary>
        /// Starts at −1 so that a physics step that never ran cannot be mistaken for one with no
        /// wheels on the ground.
        /// </summary>
        public int groundedAtFirstStep = -1;

        protected override void OnGameEnable() => enables++;
        protected override void OnGameStart() => starts++;
        protected override void OnGameUpdate() => updates++;

        protected override void OnGameFixedUpdate()
        {
            // The post-increment compares the old count, so the wheels are recorded on the first
            // step only.
            if (fixedUpdates++ == 0) groundedAtFirstStep = groundedWheels;
        }

        /// <summary>
        /// Does not call the base method, so these steps replace the package's response. The gate
        /// closes before the strength is checked, so even a weak first contact uses it up, and
        /// nothing in this class opens it again.
        /// </summary>
        protected override void OnCarCollision(Collision collision)
        {
            if (gate) return;
            gate = true;
            EmitSparks(collision);
            steps.Add("sparks");
            if (collision.relativeVelocity.magnitude < minimumCollisionForce) return;
            PlayCrashSound(collision);
            steps.Add("sound");
            // Only marks the place where a game would deal its damage, between the sound and the
            // dent.
            steps.Add("damage");
            DentBody(collision);
            steps.Add("dent");
        }
    }

    [Fact]
    public void A_game_subclass_gates_and_orders_the_contact_steps_and_gets_its_game_steps()
    {
        var (world, car, _, _) = Ram<GameCar>(60f);
        using var _ = world;
        var game = (GameCar)car;
        Assert.Equal(new[] { "sparks", "sound", "damage", "dent" }, game.steps);
        Assert.Single(world.Game.Audio.Played, n => n.StartsWith("crash_", StringComparison.Ordinal));
        Assert.True(game.deformation!.isDamaged);

        Assert.Equal(1, game.enables);
        Assert.Equal(1, game.starts);
        Assert.True(game.updates > 100);
        // Equal counts mean one physics step for each frame.
        Assert.Equal(game.updates, game.fixedUpdates);
        // The game's physics step comes after the package's: the wheels had already found the ground.
        Assert.Equal(4, game.groundedAtFirstStep);

        car.enabled = false;
        car.enabled = true;
        Assert.Equal(2, game.enables);
    }
}
