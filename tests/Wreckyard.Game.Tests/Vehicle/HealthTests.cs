/*
 * Checks how contacts turn into damage and what follows when a car's health runs out. Contact
 * tests go through OnContact on the player's car, which decides who is hurt and by how much; the
 * others call Damage on a HealthScript directly, with a flag that is true for props such as drums.
 * Wrecks play out over time, so their tests advance the clock between checks. The outcome also
 * depends on the mode, scene and memory given to Start, and on the static
 * Constant.EnemyTaskLevelBase and Constant.isShieled.
 */
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using static Wreckyard.Game.Tests.Vehicle.VehicleWorld;

namespace Wreckyard.Game.Tests.Vehicle;

/// <summary>The contact rule between cars, damage, wrecks, the shield, revive and the rear view.</summary>
public sealed class HealthTests
{
    private static HealthScript Health(Component c) => c.GetComponent<HealthScript>()!;

    /// <summary>
    /// Counts direct children by name, so it works together with the "Boom" prefab that a test puts
    /// on the HUD; without that prefab there would be nothing to count.
    /// </summary>
    private static int Booms(Transform car)
    {
        int n = 0;
        for (int i = 0; i < car.childCount; i++)
            if (car.GetChild(i).name == "Boom") n++;
        return n;
    }

    [Theory]
    // player's velocity, opponent's velocity → what the opponent and the player take
    [InlineData(10f, 0f, 20f, 10f)]   // a moving player (speed reading 36) deals twice what it takes
    [InlineData(0f, 10f, 25f, 50f)]   // a standing player rammed takes twice what it deals
    [InlineData(1.2f, 10f, 25f, 50f)] // 4.3 km/h still counts as standing
    public void The_impact_rule_shares_damage_by_who_was_moving(float playerSpeed, float enemySpeed, float enemyTakes, float playerTakes)
    {
        using var world = Start();
        var player = world.AddPlayer();
        var enemy = world.AddOpponent();
        player.rigid.velocity = new Vector3(playerSpeed, 0f, 0f);
        enemy.rigid.velocity = new Vector3(-enemySpeed, 0f, 0f);

        // The relative speed is 10 in all three rows, so the different shares come from the cars'
        // own velocities set above.
        player.OnContact(Contact(player.gameObject, enemy.gameObject, 10f));

        Assert.Equal(100f - enemyTakes, Health(enemy).currentHealth, 3);
        Assert.Equal(100f - playerTakes, Health(player).currentHealth, 3);
        Assert.Equal((100f - playerTakes) / 100f, world.Game.Find("HealthBar")!.GetComponent<Image>()!.fillAmount, 3);
        // Two cars are hurt, yet the contact gives a single vibration.
        Assert.Equal(1, world.Vibrations);
    }

    [Fact]
    public void Any_contact_closes_the_gate_for_a_second_even_one_too_weak_to_count()
    {
        using var world = Start();
        var player = world.AddPlayer();
        var enemy = world.AddOpponent();
        void Ram(float relative)
        {
            // Set again before each contact because time runs in between, and the player has to be
            // the moving car for the expected 20 points.
            player.rigid.velocity = new Vector3(10f, 0f, 0f);
            player.OnContact(Contact(player.gameObject, enemy.gameObject, relative));
        }

        Ram(3f); // under the minimum collision force: sparks, nothing else
        Assert.True(player.sparks!.particleCount > 0);
        Assert.Equal(100f, Health(enemy).currentHealth);
        Assert.DoesNotContain(world.Game.Audio.Played, n => n.StartsWith("crash_", StringComparison.Ordinal));

        world.Game.Advance(0.9);
        // At 0.9 s the gate is still closed by the weak contact. This ram must not close it anew,
        // or the one at 1.05 s would be refused as well.
        Ram(20f);
        Assert.Equal(100f, Health(enemy).currentHealth);

        world.Game.Advance(0.15);
        Ram(20f);
        Assert.Equal(80f, Health(enemy).currentHealth, 3);
        Assert.Contains(world.Game.Audio.Played, n => n.StartsWith("crash_", StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_death_race_contacts_spark_sound_flip_and_dent_but_never_damage()
    {
        // Mode 2 is the death race. The same kind of ram takes 20 from the opponent in the other
        // tests, so full health here is due to the mode.
        using var world = Start(mode: 2);
        var player = world.AddPlayer();
        var enemy = world.AddOpponent();
        var ramp = new GameObject("FlipRamp") { tag = "Flip" };
        ramp.AddComponent<Wreckyard.Engine.Physics.BoxCollider>();
        ramp.transform.position = new Vector3(0f, 0.5f, 3f);

        player.rigid.velocity = new Vector3(10f, 0f, 0f);
        player.OnContact(Contact(player.gameObject, enemy.gameObject, 20f));
        Assert.Equal(100f, Health(enemy).currentHealth);
        Assert.Equal(100f, Health(player).currentHealth);
        Assert.Equal(0, world.Vibrations);
        Assert.True(player.deformation!.isDamaged);
        Assert.Contains(world.Game.Audio.Played, n => n.StartsWith("crash_", StringComparison.Ordinal));

        // The gate closed by the first contact has to open again, or the ramp would be ignored.
        // The check that follows shows that hitting a car did not set FlipProp.
        world.Game.Advance(1.05);
        Assert.False(player.FlipProp);
        player.OnContact(Contact(player.gameObject, ramp, 12f));
        Assert.True(player.FlipProp);
    }

    [Fact]
    public void An_opponent_is_counted_once_yet_every_car_hit_on_its_wreck_pays()
    {
        using var world = Start();
        world.Hud.boomExplosionEffect = new Prefab("Boom", _ => { });
        var player = world.AddPlayer();
        var enemy = world.AddOpponent();
        var dents = enemy.gameObject.AddComponent<EnemyDamage>();
        var driver = enemy.gameObject.AddComponent<AICarController>();
        var health = Health(enemy);
        // Starts at 2 so that one wreck leaves 1 and a wreck counted twice would show as 0.
        Constant.EnemyTaskLevelBase = 2;

        health.Damage(60f, false);
        Assert.True(world.Game.Find("Smoke") is not null);
        // Brings the total to 110 against a health of 100. The car is counted and its parts are
        // switched off at once, while the wreck model and the explosion come about 0.3 s later.
        health.Damage(50f, false);
        Assert.Equal(1, Constant.EnemyTaskLevelBase);
        Assert.False(health.enabled || enemy.enabled || dents.enabled || driver.enabled);
        Assert.False(health.Wheel!.activeSelf || health.HealthBar!.activeSelf);
        Assert.Equal(0f, health.currentHealth); // the wreck sequence zeroes it
        Assert.False(health.NotDestroyedObjects!.activeSelf);
        Assert.False(health.destroyedObjects!.activeSelf);

        world.Game.Advance(0.35);
        Assert.True(health.destroyedObjects.activeSelf);
        Assert.Equal(1, Booms(enemy.transform));

        // The component is disabled by now, but that does not stop a direct call, so Damage itself
        // has to keep a wreck from being counted again.
        health.Damage(10f, false); // the wreck is hit again
        health.Damage(10f, true);  // and a drum goes off under it
        Assert.Equal(1, Constant.EnemyTaskLevelBase);
        world.Game.Advance(0.5);
        Assert.Equal(3, world.Hud.hits_Nmbr); // two live hits and one on the wreck; props pay nothing

        world.Game.Advance(2.3);
        // The wreck is 3.15 s old here and 3.45 s old at the next check, so it is removed in
        // between. The comparison uses == because the variable still holds a reference after the
        // object is destroyed, and the engine's operator reports that as null.
        Assert.False(enemy == null);
        world.Game.Advance(0.3);
        Assert.True(enemy == null);
    }

    [Fact]
    public void Outside_a_fighting_scene_hits_pay_nothing_and_the_player_asks_for_no_fail_ending()
    {
        using var world = Start(scene: "Fixture.Garage");
        var player = world.AddPlayer();
        var enemy = world.AddOpponent();
        Health(enemy).Damage(10f, false);
        // More than enough to wreck the player, yet the bar stays full and no fail dialog is asked
        // for, because the scene is not a fighting one.
        Health(player).Damage(150f, false);
        world.Game.Advance(0.5);
        Assert.Equal(0, world.Hud.hits_Nmbr);
        Assert.Equal(0, world.Hud.failDialogs);
        Assert.Equal(1f, world.Game.Find("HealthBar")!.GetComponent<Image>()!.fillAmount);
    }

    [Fact]
    public void The_player_wrecked_asks_for_the_fail_ending_once_even_after_a_revive()
    {
        using var world = Start();
        world.Hud.boomExplosionEffect = new Prefab("Boom", _ => { });
        var player = world.AddPlayer(new Vector3(3f, 0.05f, 4f));
        var health = Health(player);

        // Leaves 30, under the 40 at which the player's car starts to smoke; the next 40 wrecks
        // it.
        health.Damage(70f, false);
        Assert.True(health.SmokeParticle!.activeSelf);
        health.Damage(40f, false);
        Assert.Equal(1, world.Hud.failDialogs);
        world.Game.Advance(0.35);
        Assert.True(health.destroyedObjects!.activeSelf);
        Assert.False(health.NotDestroyedObjects!.activeSelf);

        // Turned as well as rolled, to show that the revive clears the whole rotation: the heading
        // of 40° is lost along with the roll.
        player.transform.rotation = Quaternion.Euler(0f, 40f, 90f);
        var before = player.transform.position;
        health.reSpawnPlayerCar();
        Assert.Equal(50f, health.currentHealth);
        Assert.Equal(0.5f, world.Game.Find("HealthBar")!.GetComponent<Image>()!.fillAmount);
        Assert.True(health.NotDestroyedObjects.activeSelf);
        Assert.False(health.destroyedObjects.activeSelf || health.SmokeParticle.activeSelf);
        Assert.Equal(before + new Vector3(0f, 3f, 0f), player.transform.position);
        Assert.True(Quaternion.Angle(Quaternion.identity, player.transform.rotation) < 0.01f);

        // The revive gave back 50, so 60 wrecks the car a second time. The wreck is staged again
        // with another explosion, but the fail dialog stays at one.
        health.Damage(60f, false);
        world.Game.Advance(0.35);
        Assert.True(health.destroyedObjects.activeSelf);
        Assert.Equal(2, Booms(player.transform));
        Assert.Equal(1, world.Hud.failDialogs);

        // Longer than the 3.45 s after which an opponent's wreck is known to be gone.
        world.Game.Advance(4);
        Assert.False(player == null); // the player's wreck stays where it is
    }

    [Fact]
    public void On_a_machine_with_1536_MB_a_wreck_is_not_staged()
    {
        using var world = Start(memoryMb: 1536);
        world.Hud.boomExplosionEffect = new Prefab("Boom", _ => { });
        var player = world.AddPlayer();
        var enemy = world.AddOpponent();

        Health(enemy).Damage(200f, false);
        Health(player).Damage(200f, false);
        // A single step is enough: the opponent is removed without the delay of a staged wreck,
        // and the player's car keeps its whole model although its health is used up.
        world.Game.Step();
        Assert.True(enemy == null);
        var health = Health(player);
        Assert.True(health.NotDestroyedObjects!.activeSelf);
        Assert.False(health.destroyedObjects!.activeSelf);
        Assert.Equal(0, Booms(player.transform));
        Assert.Equal(0, world.Vibrations);
    }

    [Fact]
    public void The_shield_kills_the_next_opponent_hurt_by_anything_and_never_shields_the_player()
    {
        using var world = Start();
        var player = world.AddPlayer();
        var first = world.AddOpponent("First");
        var second = world.AddOpponent("Second", new Vector3(-6f, 0.05f, 0f));
        var pickup = new GameObject("ShieldPickup").AddComponent<ShieledCollected>();
        Constant.EnemyTaskLevelBase = 2;

        // An opponent touching the pickup has no effect and does not use it up, so the player can
        // still collect it afterwards.
        pickup.Collect(second.gameObject);
        Assert.False(Constant.isShieled);
        pickup.Collect(player.gameObject);
        Assert.True(Constant.isShieled);
        Assert.True(Health(player).ShieldParticle!.activeSelf);
        Assert.False(pickup.gameObject.activeSelf);
        Assert.Contains(SoundBank.PowerUp, world.Game.Audio.Played);

        // The player takes the full 10 and the shield stays on, since it waits for an opponent to
        // be hurt.
        Health(player).Damage(10f, false);
        Assert.Equal(90f, Health(player).currentHealth);
        Assert.True(Constant.isShieled);

        // Five points would leave 95, but the shield turns them into a wreck and is spent. The
        // same blow to the second opponent afterwards takes the plain five.
        Health(first).Damage(5f, true); // a drum's blast
        Assert.Equal(1, Constant.EnemyTaskLevelBase);
        Assert.False(Constant.isShieled);
        Assert.False(Health(player).ShieldParticle!.activeSelf);

        Health(second).Damage(5f, true);
        Assert.Equal(95f, Health(second).currentHealth);
    }

    /// <summary>
    /// Each pair stands on either side of a limit that is itself included: an opponent smokes at 50
    /// left but not at 51, the player at 40 but not at 41.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 49f, false)]
    [InlineData("Enemy", 50f, true)]
    [InlineData("Player", 59f, false)]
    [InlineData("Player", 60f, true)]
    public void Smoke_shows_from_half_health_on_opponents_and_from_forty_percent_on_the_player(string tag, float damage, bool smoke)
    {
        using var world = Start();
        var car = world.AddCar("Car", tag, Vector3.zero);
        Health(car).Damage(damage, true);
        Assert.Equal(smoke, Health(car).SmokeParticle!.activeSelf);
    }

    [Theory]
    [InlineData(80f, 100f)]
    [InlineData(50f, 65f)]
    public void A_repair_adds_thirty_percent_of_what_is_left_up_to_full(float left, float after)
    {
        using var world = Start();
        var health = Health(world.AddPlayer());
        health.currentHealth = left;
        // The gain is a share of the health left, not of full health: 50 becomes 50 × 1.3 = 65,
        // and 80 would become 104 but is held at 100.
        health.UpdateHealth();
        Assert.Equal(after, health.currentHealth, 3);
        Assert.Equal(after / 100f, world.Game.Find("HealthBar")!.GetComponent<Image>()!.fillAmount, 3);
    }

    [Fact]
    public void The_rear_view_hides_the_radar_while_it_is_on()
    {
        using var world = Start();
        var player = world.AddPlayer();
        var radar = player.gameObject.AddComponent<RadarSystem>();
        var health = Health(player);

        // The same call switches the view on and off, so the second one has to bring the radar
        // back as well as hide the camera.
        health.OnBackCamera();
        Assert.True(health.BackCameraObject!.activeSelf);
        Assert.False(radar.Show);
        health.OnBackCamera();
        Assert.False(health.BackCameraObject.activeSelf);
        Assert.True(radar.Show);
    }
}
