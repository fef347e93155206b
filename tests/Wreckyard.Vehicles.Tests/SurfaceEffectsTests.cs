/*
 * Drives a car into a handbrake slide and checks which skid marks and wheel particles result on
 * listed and unlisted ground, and when a game overrides the hooks. Slide builds the world and
 * brings the car up to speed; each driving test then steps on and samples the wheels after every
 * frame. Marks are reached through SkidMarks.instance, which the scene builder creates along with
 * the ground's material. The last test feeds sections in by hand to check the ring and the mesh.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Vehicles.Tests;

/// <summary>Skid marks and slip particles: what the package records and what it leaves to the game.</summary>
public class SurfaceEffectsTests
{
    /// <summary>A game's marks that record every section but never ask for a rebuild (a low-end device).</summary>
    private sealed class FrozenMarks : SkidMarks
    {
        /// <summary>
        /// Leaving this hook empty keeps the mesh from being rebuilt, while sections go on being
        /// stored and counted.
        /// </summary>
        protected override void OnSectionAdded() { }
    }

    /// <summary>A game's car whose slip particles stay off whatever the package thinks.</summary>
    private sealed class QuietCar : CarController
    {
        /// <summary>
        /// Counts calls to the hook, so a test can tell particles held off here from a hook that
        /// was never reached.
        /// </summary>
        public int asked;
        protected override void UpdateWheelSlipEmission(Wheel wheel)
        {
            asked++;
            wheel.SetSlipEmission(false);
        }
    }

    private static PhysicMaterial Dirt() => new("Dirt");

    /// <summary>A handbrake slide at speed on ground of the given material.</summary>
    private static (TestWorld world, T car) Slide<T>(PhysicMaterial? ground, bool listed, bool frozenMarks = false) where T : CarController, new()
    {
        // The callback runs during scene building, after the ground exists and before the car is
        // added, so the surface and marks are in place from the first step.
        var world = TestWorld.Flat(() =>
        {
            TestWorld.ground.sharedMaterial = ground;
            if (listed && ground is not null) GroundMaterials.Add(new GroundMaterial { name = ground.name, physicMaterial = ground, slip = 0.25f, particleKind = SlipParticleKind.Dust });
            var marks = new GameObject("SkidMarks");
            if (frozenMarks) marks.AddComponent<FrozenMarks>(); else marks.AddComponent<SkidMarks>();
        });
        var car = world.AddCar<T>(new Vector3(0f, 0.05f, -200f), Quaternion.identity);
        car.AIController = true;
        car.gasInput = 1f;
        // Six seconds of full throttle, 300 steps, build up the speed. The slide inputs below are
        // only set here; the caller's next Run starts the slide, and the caller also disposes the
        // world.
        world.Run(6f);
        car.gasInput = 0.5f;
        car.steerInput = 1f;
        car.handbrakeInput = 1f;
        return (world, car);
    }

    [Fact]
    public void Sliding_on_a_listed_surface_lays_marks_rebuilds_the_mesh_and_raises_particles()
    {
        var (world, car) = Slide<CarController>(Dirt(), listed: true);
        using var _ = world;
        bool emitted = false, flagged = false;
        // The flags latch with |=, so one emitting frame in the 75 is enough for the first, and
        // one request left pending after a step spoils the second.
        world.Run(1.5f, () =>
        {
            emitted |= car.RearLeftWheel.slipEmission && car.RearLeftWheel.slipParticles!.emission.enabled;
            flagged |= SkidMarks.instance!.updated;
        });
        var marks = SkidMarks.instance!;
        Assert.True(emitted, "the sliding wheel's particles emitted");
        Assert.True(marks.sectionCount > 4, $"{marks.sectionCount} sections");
        Assert.False(flagged, "each rebuild request is served in the same frame");
        Assert.Contains(marks.markMesh!.vertices, v => v != Vector3.zero);

        // Letting go of the handbrake and steering and braking gently ends the slide. The wheel
        // must then drop its link to the last section, with -1 meaning none, so that a later slide
        // starts a new strip.
        car.handbrakeInput = 0f;
        car.steerInput = 0f;
        car.gasInput = 0f;
        car.brakeInput = 0.3f;
        world.Run(3f);
        Assert.False(car.RearLeftWheel.slipEmission, "rolling straight again switches the particles off");
        Assert.Equal(-1, car.RearLeftWheel.lastSkidmark);
    }

    [Fact]
    public void An_unlisted_surface_raises_no_particles_and_no_marks()
    {
        var (world, car) = Slide<CarController>(Dirt(), listed: false);
        using var _ = world;
        bool emitted = false;
        world.Run(1.5f, () => emitted |= car.RearLeftWheel.slipEmission);
        // Proves that the car really slides, so the missing marks and particles come from the
        // unlisted surface and not from a lack of slip. One rear wheel over 0.25 suffices.
        Assert.True(car.RearLeftWheel.sidewaysSlip > 0.25f || car.RearRightWheel.sidewaysSlip > 0.25f, "the car is sliding");
        Assert.Equal(-1, car.RearLeftWheel.groundMaterialIndex);
        Assert.False(emitted);
        Assert.Equal(0, SkidMarks.instance!.sectionCount);
    }

    [Fact]
    public void A_game_can_keep_the_mark_mesh_unbuilt_and_decide_the_particles()
    {
        var (world, car) = Slide<QuietCar>(Dirt(), listed: true, frozenMarks: true);
        using var _ = world;
        // Taken before the slide, so an equal version afterwards means that no rebuild happened
        // while sections were being added.
        var before = SkidMarks.instance!.markMesh!.version;
        bool emitted = false;
        world.Run(1.5f, () => emitted |= car.RearLeftWheel.slipEmission);
        var marks = SkidMarks.instance!;
        Assert.True(marks.sectionCount > 4, "sections are still recorded");
        Assert.Equal(before, marks.markMesh!.version);
        Assert.False(emitted);
        Assert.True(((QuietCar)car).asked > 0);
    }

    [Fact]
    public void Marks_reuse_the_oldest_sections_when_the_ring_is_full_and_skip_tiny_steps()
    {
        // The capacity is set while the scene is being built, before any section is added.
        using var world = TestWorld.Flat(() => new GameObject("SkidMarks").AddComponent<SkidMarks>().maxMarks = 8);
        var marks = SkidMarks.instance!;
        int last = -1;
        // Passing -1 starts a strip with no section before it; passing the returned index joins
        // the next section to it.
        last = marks.AddSkidMark(Vector3.zero, Vector3.up, 1f, last);
        // A move of 0.05 is too short for a new section, so the same index comes back and the
        // count stays at 1.
        Assert.Equal(last, marks.AddSkidMark(new Vector3(0f, 0f, 0.05f), Vector3.up, 1f, last));
        Assert.Equal(1, marks.sectionCount);
        // Steps of one unit each add a section, 21 with the first, while the ring holds 8. The
        // count stops at 8 and indices stay within 0 to 7.
        for (int i = 1; i <= 20; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i), Vector3.up, 1f, last);
        Assert.Equal(8, marks.sectionCount);
        Assert.InRange(last, 0, 7);
        Assert.True(marks.updated);
        // Adding only marks the mesh as out of date; the rebuild comes with the next frame, which
        // clears the flag.
        world.Game.Step();
        Assert.False(marks.updated);
        // The newest quad runs from z = 19 to z = 20 (lifted off the ground a little).
        var v = marks.markMesh!.vertices;
        // Each section owns four vertices from index * 4: the first lies on the edge shared with
        // the section before, the third on the section's own edge.
        Assert.Equal(20f, v[last * 4 + 2].z, 3);
        Assert.Equal(19f, v[last * 4].z, 3);
        Assert.Equal(marks.groundOffset, v[last * 4].y, 4);
    }
}
