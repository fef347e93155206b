/*
 * Steps particle systems frame by frame and checks playing, emission, pooling, bursts, placement,
 * seeding and gravity. Frames run at sixty a second, so a frame count divided by 60 gives the
 * seconds behind the expected particle numbers. Systems whose settings must be in place when they
 * wake are built inside Built.Whole, mostly through Smoke. Long lifetimes are used where a fact
 * wants the live count to equal the number emitted. The constructor installs the engine systems,
 * and the seeding fact has to install them again after it resets the static state.
 */
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Tests.Core;

namespace Wreckyard.Engine.Tests.Rendering;

public class ParticleSystemTests : EngineTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the systems are installed before each fact
    /// runs.
    /// </summary>
    public ParticleSystemTests() => EngineSystems.Install();

    /// <summary>Smoke as a template makes it: built whole, settings in place before it wakes.</summary>
    private static ParticleSystem Smoke(string name, bool active = true, float rate = 100, int max = 1000, float life = 2)
    {
        return Built.Whole(() =>
        {
            var go = new GameObject(name);
            go.SetActive(active);
            var ps = go.AddComponent<ParticleSystem>();
            // Module objects such as main and emission write through to the system, so setting a
            // property on the local is enough and nothing is assigned back.
            var main = ps.main;
            main.startLifetime = life;
            main.maxParticles = max;
            main.startSpeed = 1;
            var emission = ps.emission;
            emission.rateOverTime = rate;
            return ps;
        });
    }

    [Fact]
    public void A_system_shown_plays_and_emits_and_hidden_stops_and_clears()
    {
        var ps = Smoke("Smoke", active: false);
        Frames(10);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        // A hidden system is absent from the render list as well as idle, so a renderer walking
        // that list does not meet it.
        Assert.DoesNotContain(ps, RenderWorld.ParticleSystems);

        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        Frames(30);
        Assert.InRange(ps.particleCount, 45, 55); // 100 a second for half a second
        Assert.Contains(ps, RenderWorld.ParticleSystems);

        ps.gameObject.SetActive(false);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        Assert.DoesNotContain(ps, RenderWorld.ParticleSystems);

        // Shown again, it starts over.
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Hiding_a_parent_stops_the_effects_under_it_and_play_on_awake_off_waits_for_play()
    {
        var (car, fire, manual) = Built.Whole(() =>
        {
            var car = new GameObject("Car");
            var fire = new GameObject("Fire").AddComponent<ParticleSystem>();
            fire.transform.SetParent(car.transform);
            var manual = new GameObject("Sparks").AddComponent<ParticleSystem>();
            // Has to be set inside the build, because a system that woke with the flag still on
            // would already be playing.
            manual.playOnAwake = false;
            manual.transform.SetParent(car.transform);
            return (car, fire, manual);
        });
        Assert.True(fire.isPlaying);
        Assert.False(manual.isPlaying);
        car.SetActive(false);
        Assert.False(fire.isPlaying);
        // Showing the car again restarts the fire by itself, but the sparks still wait for a call
        // to Play.
        car.SetActive(true);
        Assert.True(fire.isPlaying);
        Assert.False(manual.isPlaying);
        fire.Stop();
        Assert.False(fire.isPlaying);
    }

    [Fact]
    public void Emission_rate_set_while_playing_takes_effect_at_once_and_disabling_emission_stops_new_particles()
    {
        // With a life of 100 seconds nothing dies during the fact, so differences in the count are
        // the particles emitted: about 50 in the first 60 frames, then about 550 in the next 60.
        var ps = Smoke("Fire", rate: 50, life: 100);
        Frames(60);
        int afterFirstSecond = ps.particleCount;
        Assert.InRange(afterFirstSecond, 49, 51);

        var emission = ps.emission;
        emission.rateOverTime = 550;
        Assert.Equal(550, ps.emission.rateOverTime.constant);
        Frames(60);
        Assert.InRange(ps.particleCount - afterFirstSecond, 548, 552);

        emission.enabled = false;
        int now = ps.particleCount;
        Frames(30);
        Assert.Equal(now, ps.particleCount);
        // Switching emission off leaves the system playing; only isEmitting turns false, and the
        // particles already out stay.
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void The_pool_never_holds_more_than_max_particles_and_old_particles_die_at_their_lifetime()
    {
        // At 10,000 a second some 167 particles are due per frame, far over the limit of 40, so
        // the pool is kept full all the time. Emit is cut down too: 500 asked for, 40 made.
        var ps = Smoke("Dust", rate: 10_000, max: 40, life: 0.5f);
        ps.Emit(500);
        Assert.Equal(40, ps.particleCount);
        for (int i = 0; i < 120; i++)
        {
            Frame();
            Assert.InRange(ps.particleCount, 0, 40);
        }
        // Capacity must end at the maximum and not beyond it, however many particles were asked
        // for.
        Assert.Equal(40, ps.poolCapacity);

        var emission = ps.emission;
        emission.enabled = false;
        Frames(31); // just past the half-second life
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Simulating_allocates_nothing_per_frame()
    {
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 8; i++)
        {
            var ps = Smoke("S" + i, rate: 300, max: 200, life: 0.4f);
            var main = ps.main;
            // Alternates the two spaces and turns on gravity, colour and a burst, so that the
            // measured frames run through all of these paths.
            main.simulationSpace = i % 2 == 0 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            main.gravityModifier = 1;
            var col = ps.colorOverLifetime;
            col.enabled = true;
            ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0.1f, 20) });
            systems.Add(ps);
        }
        Frames(60); // fill the pools and warm up

        // This counter covers the current thread only, so allocations made on another thread would
        // go unnoticed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            Frame();
            // Spreads direct emission over the eight systems, 15 calls each in 120 frames, so
            // EmitAt is measured together with the stepping.
            systems[f % 8].EmitAt(new Vector3(f, 0, 0), 3);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(systems, s => Assert.True(s.particleCount > 0));
    }

    [Fact]
    public void Bursts_fire_at_their_time_once_per_cycle_and_a_one_shot_system_ends_after_its_duration()
    {
        var ps = Built.Whole(() =>
        {
            var ps = new GameObject("Explosion").AddComponent<ParticleSystem>();
            var main = ps.main;
            main.duration = 1;
            main.loop = false;
            // Ten seconds outlasts the whole fact, so the count is a running total of the bursts
            // fired.
            main.startLifetime = 10;
            var emission = ps.emission;
            emission.rateOverTime = 0;
            emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 30), new ParticleSystem.Burst(0.5f, 10) });
            return ps;
        });
        // The first frame covers time 0 and fires the burst of 30. After 31 frames, about 0.52
        // seconds, the burst at 0.5 has added 10.
        Frame();
        Assert.Equal(30, ps.particleCount);
        Frames(30);
        Assert.Equal(40, ps.particleCount);
        Frames(60);
        Assert.Equal(40, ps.particleCount);
        // After 91 frames the one-second run is over and playing ends, yet IsAlive stays true
        // while the 40 particles live on.
        Assert.False(ps.isPlaying);
        Assert.True(ps.IsAlive());

        var looping = ps.main;
        looping.loop = true;
        ps.Play();
        Frames(121); // a little over two cycles
        // 40 are left from the first run, two full cycles add 40 each, and frame 121 has just
        // entered the third cycle and fired its opening 30, so 150 in all.
        Assert.Equal(40 + 2 * 40 + 30, ps.particleCount);
    }

    [Fact]
    public void Emit_at_a_point_places_particles_there_in_world_space_and_local_space_alike()
    {
        foreach (var space in new[] { ParticleSystemSimulationSpace.World, ParticleSystemSimulationSpace.Local })
        {
            var ps = Smoke("Sparks " + space, rate: 0);
            // Moving and turning the emitter makes local and world coordinates differ; at the
            // origin a mix-up of the two would go unseen.
            ps.transform.SetPositionAndRotation(new Vector3(10, 0, 0), Quaternion.Euler(0, 90, 0));
            var main = ps.main;
            main.simulationSpace = space;
            var shape = ps.shape;
            // With the shape off, particles start exactly at the given point. Positions are read
            // before any frame runs, so the start speed has not moved them yet.
            shape.enabled = false;
            ps.EmitAt(new Vector3(1, 2, 3), 5);
            Assert.Equal(5, ps.particleCount);
            foreach (var p in ps.ParticlePositions)
            {
                var world = space == ParticleSystemSimulationSpace.World ? p : ps.transform.TransformPoint(p);
                Assert.True((world - new Vector3(1, 2, 3)).magnitude < 1e-4f, $"{space}: {world}");
            }
        }
    }

    [Fact]
    public void The_same_seed_makes_the_same_particles_and_particles_leave_the_game_random_stream_alone()
    {
        Vector3[] Run()
        {
            // Both runs go through the same reset, install and seeding in the same order, so
            // whatever static state affects the particles is the same each time.
            StaticResetRegistry.ResetAll();
            EngineSystems.Install();
            Random.InitState(42);
            var ps = Smoke("Smoke");
            var shape = ps.shape;
            shape.shapeType = ParticleSystemShapeType.Sphere;
            Frames(20);
            return ps.ParticlePositions.ToArray();
        }
        var first = Run();
        // The first draw after Run has to equal the first draw after a fresh InitState(42) below;
        // one number taken by the particles would shift it.
        float gameDraw = Random.value;
        var second = Run();
        Assert.Equal(first, second);
        Random.InitState(42);
        Assert.Equal(gameDraw, Random.value);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_pause_freezes_them()
    {
        var ps = Smoke("Debris", rate: 0, life: 10);
        var main = ps.main;
        main.startSpeed = 0;
        main.gravityModifier = 1;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.EmitAt(Vector3.zero, 1);
        Frames(60);
        // From rest, one second of gravity gives about -9.81 in y, and the fall is about half of
        // that, 4.9, which the -4 check allows for.
        Assert.InRange(ps.ParticleVelocities[0].y, -9.9f, -9.7f);
        Assert.True(ps.ParticlePositions[0].y < -4f);

        ps.Pause();
        var frozen = ps.ParticlePositions[0];
        Frames(10);
        Assert.Equal(frozen, ps.ParticlePositions[0]);
        Assert.True(ps.isPaused);
        ps.Play();
        Frame();
        Assert.NotEqual(frozen, ps.ParticlePositions[0]);
    }
}
