/*
 * Drives the car's air and ground state by hand through CarInAir and CarOnGround, moves time
 * forward, and reads the results from PlayerPrefs and the HUD panels. FreeStyle sets up the scene,
 * the panels and the car; Jump makes one complete air phase. Landing records air time and long
 * jumps at once, while points arrive seconds later, so timing checks sit on both sides of a
 * payment.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using static Wreckyard.Game.Tests.Vehicle.VehicleWorld;

namespace Wreckyard.Game.Tests.Vehicle;

/// <summary>Free style's air time, long jumps and flips as the player's car tracks them, and what they pay.</summary>
public sealed class StuntTests
{
    private static (VehicleWorld world, GameCarController car) FreeStyle(bool freeStyle = true)
    {
        var world = Start(scene: Constant.FreeStyleScreen, mode: 5);
        Constant.isFreeStyleMode = freeStyle;
        var hud = world.Hud;
        // Order matters: the tests read index 0 as flips, 1 as air time and 2 as long jumps. The
        // panels are in place before the car is added and takes its first step.
        hud.FreeStyleStats = new List<GameObject?> { Panel(hud, "FlipStats"), Panel(hud, "AirTimeStats"), Panel(hud, "LongJumpStats") };
        hud.AirTimeText = FixtureText(hud, "AirTimeText");
        var car = world.AddPlayer();
        world.Game.Step();
        return (world, car);
    }

    private static GameObject Panel(GamePlayHud hud, string name)
    {
        var panel = Child(hud.gameObject, name, false);
        Child(panel, name + "Title", true);
        // Child 1 starts hidden; the air time test expects it to be showing once the points are
        // paid.
        Child(panel, name + "Points", false);
        return panel;
    }

    private static Text FixtureText(GamePlayHud hud, string name)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        go.transform.SetParent(hud.transform, false);
        return go.AddComponent<Text>();
    }

    private static float Points => PlayerPrefs.GetFloat("FreeStylePoints", 0f);
    private static float AirTime => PlayerPrefs.GetFloat(Constant.TotalAirTime, 0f);
    private static int Jumps => PlayerPrefs.GetInt(Constant.JumpCount, 0);
    private static int Flips => PlayerPrefs.GetInt(Constant.FlipCount, 0);

    private static void Jump(VehicleWorld world, GameCarController car, double seconds)
    {
        car.CarInAir();
        world.Game.Advance(seconds);
        car.CarOnGround();
        // The extra step lets the landing be processed before a test reads the totals.
        world.Game.Step();
    }

    [Fact]
    public void A_short_air_phase_counts_past_the_grace_and_pays_200_six_seconds_after_landing()
    {
        var (world, car) = FreeStyle();
        using var _ = world;
        var airPanel = world.Hud.FreeStyleStats[1]!;

        Jump(world, car, 0.5); // under the grace: never shown
        Assert.False(airPanel.activeSelf);
        Assert.Equal(0f, AirTime);

        car.CarInAir();
        world.Game.Advance(1.2);
        Assert.True(airPanel.activeSelf);
        Assert.Matches(@"^0\.6\d s$", world.Hud.AirTimeText!.text);
        car.CarOnGround();
        world.Game.Step();
        // About 0.56 s of an air phase is not counted: 1.2 s gives roughly 0.64 s here, and 2.0 s
        // gives roughly 1.44 s in the next test.
        Assert.InRange(AirTime, 0.62f, 0.66f);
        Assert.Equal(0f, car.inAirTemp);
        Assert.Equal(0, Jumps);
        Assert.False(world.Hud.FreeStyleStats[2]!.activeSelf);

        world.Game.Advance(5.9);
        Assert.Equal(0f, Points);
        world.Game.Advance(0.2);
        Assert.Equal(200f, Points);
        Assert.True(airPanel.transform.GetChild(1).gameObject.activeSelf);
        world.Game.Advance(3);
        Assert.Equal(200f, Points); // landing again and again while the panel is up pays once
    }

    [Fact]
    public void Two_seconds_off_the_ground_is_a_long_jump_worth_300_on_top_of_the_200()
    {
        var (world, car) = FreeStyle();
        using var _ = world;
        Jump(world, car, 2.0);
        Assert.InRange(AirTime, 1.42f, 1.46f);
        Assert.Equal(1, Jumps);
        Assert.True(world.Hud.FreeStyleStats[2]!.activeSelf);
        // The long jump's 300 is in by 5.1 s, ahead of the 200 for air time, which comes about 6 s
        // after landing.
        world.Game.Advance(5.1);
        Assert.Equal(300f, Points);
        world.Game.Advance(1.0);
        Assert.Equal(500f, Points);
    }

    [Fact]
    public void A_flip_ends_the_air_phase_at_once_and_shows_a_second_later_worth_500()
    {
        var (world, car) = FreeStyle();
        using var _ = world;
        var flipRamp = new GameObject("FlipRamp") { tag = "Flip" };
        flipRamp.AddComponent<Wreckyard.Engine.Physics.BoxCollider>();
        flipRamp.transform.position = new Vector3(0f, 0.5f, 20f);

        car.CarInAir();
        world.Game.Advance(0.3);
        car.OnContact(Contact(car.gameObject, flipRamp, 12f));
        Assert.True(car.FlipProp);
        // The contact raises FlipProp; by the end of the next step both it and InAir are cleared.
        world.Game.Step();
        Assert.False(car.InAir || car.FlipProp);

        world.Game.Advance(0.9);
        Assert.Equal(0, Flips);
        world.Game.Advance(0.15);
        Assert.Equal(1, Flips);
        Assert.True(world.Hud.FreeStyleStats[0]!.activeSelf);
        Assert.False(world.Hud.FreeStyleStats[1]!.activeSelf); // it ended inside the grace: no air time
        world.Game.Advance(5.1);
        Assert.Equal(500f, Points);
    }

    [Fact]
    public void Outside_free_style_no_air_time_jumps_or_flips_are_counted()
    {
        var (world, car) = FreeStyle(freeStyle: false);
        using var _ = world;
        // The flag is forced and the jump lasts 2.5 s, longer than the 2.0 s that counts as a long
        // jump above, so the totals would have cause to grow in free style. The 7 s wait outlasts
        // the payment delay.
        car.FlipProp = true;
        Jump(world, car, 2.5);
        world.Game.Advance(7);
        Assert.Equal(0f, AirTime);
        Assert.Equal(0, Jumps);
        Assert.Equal(0, Flips);
        Assert.Equal(0f, Points);
        Assert.False(world.Hud.FreeStyleStats[1]!.activeSelf);
    }
}
