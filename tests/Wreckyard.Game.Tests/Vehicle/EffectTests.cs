/*
 * Checks effects that run over time: the boost push, the fire ring, the ground volume, the crowd's
 * textures and the orbit camera. A test sets off the effect by a made-up trigger, a direct call or
 * plain stepping, then advances the clock to just before and just after each change. The waits add
 * up, so changing one moves the checks after it. The boost tests share BoostableCar and Pad, and
 * the flash they watch belongs to the HUD, not to the car.
 */
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using static Wreckyard.Game.Tests.Vehicle.VehicleWorld;

namespace Wreckyard.Game.Tests.Vehicle;

/// <summary>Boost pads, fire rings, ground surfaces, the crowd and the orbit camera.</summary>
public sealed class EffectTests
{
    private static (GameCarController car, BoostEffect boost, ConstantForce push) BoostableCar(VehicleWorld world)
    {
        var car = world.AddPlayer();
        var push = car.gameObject.AddComponent<ConstantForce>();
        push.relativeForce = new Vector3(0f, 0f, 20000f);
        // The force and the flash both start switched off, so finding them on later proves that
        // the boost did it.
        push.enabled = false;
        var boost = car.gameObject.AddComponent<BoostEffect>();
        boost.myPlayer = car.gameObject;
        world.Hud.boostEffectImage = new GameObject("BoostFlash");
        world.Hud.boostEffectImage.SetActive(false);
        return (car, boost, push);
    }

    private static GameObject Pad(string name)
    {
        // The tag marks the object as a boost pad, and the trigger collider is what the first test
        // passes to Trigger.
        var pad = new GameObject(name) { tag = "boost" };
        pad.AddComponent<BoxCollider>().isTrigger = true;
        return pad;
    }

    [Fact]
    public void A_boost_pad_pushes_for_a_fifth_of_a_second_is_used_up_and_the_flash_goes_a_little_later()
    {
        using var world = Start();
        var (_, boost, push) = BoostableCar(world);
        var pad = Pad("Pad");
        var flash = world.Hud.boostEffectImage!;

        Trigger(pad.GetComponent<Collider>()!, boost.GetComponent<Collider>()!);
        Assert.True(push.enabled && flash.activeSelf);
        Assert.Contains(SoundBank.Boost, world.Game.Audio.Played);
        // Timeline from the touch: at 0.15 s the push is on, at 0.25 s it is off and the pad
        // hidden, at 1.35 s the flash still shows and at 1.45 s it is gone. The push therefore
        // ends near 0.2 s and the flash near 1.4 s.
        world.Game.Advance(0.15);
        Assert.True(push.enabled && pad.activeSelf);
        world.Game.Advance(0.1);
        Assert.False(push.enabled || pad.activeSelf);
        Assert.True(flash.activeSelf);
        world.Game.Advance(1.1); // 1.35 s
        Assert.True(flash.activeSelf);
        world.Game.Advance(0.1);
        Assert.False(flash.activeSelf);
    }

    [Fact]
    public void A_second_pad_within_the_push_is_hidden_twice_and_the_first_stays()
    {
        using var world = Start();
        var (_, boost, push) = BoostableCar(world);
        var first = Pad("First");
        var second = Pad("Second");
        var flash = world.Hud.boostEffectImage!;

        boost.Boost(first);
        world.Game.Advance(0.1);
        // The component remembers one pad, and this call replaces the first with the second while
        // the first sequence is still waiting. That sequence then acts on the second pad when its
        // 0.2 s are up, and it also ends the push, 0.1 s before the second sequence would.
        boost.Boost(second);
        world.Game.Advance(0.15); // 0.25 s: the first sequence hid the pad it holds now
        Assert.True(first.activeSelf);
        Assert.False(second.activeSelf);
        Assert.False(push.enabled);
        world.Game.Advance(1.2);  // 1.45 s: the first sequence's end hides the flash under the second
        Assert.False(flash.activeSelf);
        Assert.True(first.activeSelf);
    }

    [Fact]
    public void A_fire_ring_builds_the_fire_for_three_seconds_burns_three_more_then_smokes_for_three()
    {
        using var world = Start();
        var car = world.AddPlayer();
        var enemy = world.AddOpponent();
        var ring = new GameObject("FireRing").AddComponent<fireRing>();
        var volume = ring.gameObject.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        var health = car.GetComponent<HealthScript>()!;
        var fire = health.FireParticle!;
        var smoke = health.FireSmoke!;
        float Rate() => fire.GetComponent<ParticleSystem>()!.emission.rateOverTime.constant;

        // An opponent goes through first, while the ring is unused, to show that it does not catch
        // fire.
        Trigger(volume, enemy.GetComponent<Collider>()!);
        Assert.False(enemy.GetComponent<HealthScript>()!.FireParticle!.activeSelf);

        Trigger(volume, car.GetComponent<Collider>()!);
        Assert.True(fire.activeSelf);
        Assert.Equal(50f, Rate());
        // The rate starts at 50 and gains 50 every 0.3 s. One gain has passed at 0.35 s (100),
        // nine at 2.95 s (500) and the tenth at 3.05 s (550), after which the fire burns on.
        world.Game.Advance(0.35);
        Assert.Equal(100f, Rate());
        world.Game.Advance(2.6);  // 2.95 s
        Assert.Equal(500f, Rate());
        world.Game.Advance(0.1);
        Assert.Equal(550f, Rate());
        world.Game.Advance(2.9);  // 5.95 s
        Assert.True(fire.activeSelf);
        Assert.False(smoke.activeSelf);
        world.Game.Advance(0.1);
        // At 6.05 s the fire gives way to the smoke, which lasts until about 9 s: it is still
        // there at 8.95 s and gone at 9.05 s.
        Assert.False(fire.activeSelf);
        Assert.True(smoke.activeSelf);
        world.Game.Advance(2.9);
        Assert.True(smoke.activeSelf);
        world.Game.Advance(0.1);
        Assert.False(smoke.activeSelf);
        // The fire is for show: nine seconds of fire and smoke cost no health.
        Assert.Equal(100f, health.currentHealth);
    }

    [Fact]
    public void A_ground_surface_tells_the_car_when_its_body_leaves_and_comes_back_into_the_surface_volume()
    {
        using var world = Start(scene: "Fixture.Ground");
        // On the layer the wheels' rays skip, or the car would stand on the volume's top.
        var surface = new GameObject("GroundSurface") { layer = 2 };
        var volume = surface.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        // The volume reaches from the ground up to a height of 1, so a standing car is inside it
        // and one moved to a height of 6 is clear of it.
        volume.center = new Vector3(0f, 0.5f, 0f);
        volume.size = new Vector3(100f, 1f, 100f);
        surface.AddComponent<groundCollisionHandler>();
        var car = world.AddPlayer();

        world.Game.Advance(0.5);
        Assert.True(car.OnGround);
        Assert.False(car.InAir);
        // Lowered by hand so that a reset can be told apart from a value that was simply left
        // alone.
        car.delayInAirTime = 0.1f;
        world.Game.Step(2);
        Assert.Equal(GameCarController.AirGrace, car.delayInAirTime); // every step inside resets the grace

        // Body and transform are both moved, so that physics and scene agree on where the car is
        // before the next step.
        car.rigid.position = new Vector3(0f, 6f, 0f);
        car.transform.position = new Vector3(0f, 6f, 0f);
        world.Game.Step(3);
        Assert.False(car.OnGround);
        Assert.True(car.InAir);

        Assert.True(world.Game.AdvanceUntil(() => car.OnGround, 3), $"the car fell back into the volume (at {car.transform.position})");
        Assert.False(car.InAir);
    }

    [Fact]
    public void The_crowd_starts_on_its_second_frame_and_steps_every_half_second()
    {
        using var world = Start(scene: "Fixture.Crowd");
        var frames = new Texture?[] { new Texture2D(4, 4) { name = "F0" }, new Texture2D(4, 4) { name = "F1" }, new Texture2D(4, 4) { name = "F2" } };
        var material = new Material(Shader.Find("Standard")!);
        var crowd = new GameObject("Crowd").AddComponent<AudienceController>();
        crowd.mAudienceTextures = frames;
        crowd.mAudienceMaterial = material;
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            world.Game.Step();
            seen.Add(material.mainTexture!.name);
            // Together with the step above this makes exactly half a second per pass, so each
            // reading falls on the frame where the texture changes. The order wraps from F2 to F0.
            world.Game.Advance(0.5 - 1.0 / 60);
        }
        Assert.Equal(new[] { "F1", "F2", "F0", "F1", "F2", "F0" }, seen);
    }

    [Fact]
    public void The_orbit_camera_keeps_its_pitch_within_the_limits_and_starts_from_a_tilt_up()
    {
        using var world = Start(scene: "Fixture.Orbit");
        var target = new GameObject("Target");
        target.transform.position = new Vector3(5f, 1f, 5f);
        var cam = new GameObject("OrbitCamera");
        cam.transform.rotation = Quaternion.Euler(-10f, 30f, 0f);
        var orbit = cam.AddComponent<CameraOrbit>();
        orbit.target = target.transform;

        world.Game.Step();
        // The same tilt can also be written as 350°, which would lie beyond the upper limit of 80.
        // The start has to be taken as −10 for the camera to keep its pose.
        Assert.Equal(-10f, orbit.y, 3);
        Assert.Equal(30f, orbit.x, 3);

        VirtualInput.Hold("Mouse Y");
        VirtualInput.SetAxis("Mouse Y", -1f); // dragging down tips the camera down
        // Sixty steps of dragging are enough to reach the limit, and the exact 80 shows that the
        // pitch is held there.
        world.Game.Step(60);
        Assert.Equal(80f, orbit.y);
        var rotation = Quaternion.Euler(80f, 30f, 0f);
        // The camera sits 10 units behind the target along its own view direction, so the position
        // has to follow from the clamped pitch and the unchanged yaw of 30.
        Assert.True((cam.transform.position - (target.transform.position + rotation * new Vector3(0f, 0f, -10f))).magnitude < 1e-3f);
        // VirtualInput is static, so the held axis is let go here and not left for whatever runs
        // next.
        VirtualInput.Release("Mouse Y");
    }
}
