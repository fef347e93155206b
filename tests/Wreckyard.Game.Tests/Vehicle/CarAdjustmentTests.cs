/*
 * Checks what the game adds to a car by running it in a small world: Start, imported from
 * VehicleWorld, builds the world, AddCar or AddOpponent puts the cars in, and Game.Advance or Step
 * runs time forward before the result is read. Waits are picked to stop just short of a limit and
 * then just past it, so both sides of a rule are seen. Some tests also write static state, such as
 * Constant, GamePlayHud.gph and LevelLoader.instance. They do so after Start, and before the step
 * or car whose behaviour depends on it.
 */
using Wreckyard.Engine;
using static Wreckyard.Game.Tests.Vehicle.VehicleWorld;

namespace Wreckyard.Game.Tests.Vehicle;

/// <summary>The game's changes to the package's cars: righting, the marker, the driven car, skid marks and slip smoke.</summary>
public sealed class CarAdjustmentTests
{
    /// <summary>A car floating without gravity at this roll, so it holds the pose for as long as the test needs.</summary>
    private static GameCarController Floating(VehicleWorld world, float roll)
    {
        var car = world.AddCar("Rolled", "Enemy", new Vector3(0f, 5f, 0f), Quaternion.Euler(0f, 0f, roll));
        car.rigid.useGravity = false;
        return car;
    }

    /// <summary>
    /// The rolls bracket the rule from both sides: 90° and 180° count as overturned, while 60° and
    /// 300° (the same lean to the other side) do not. The free style row repeats a roll that would
    /// otherwise be righted, so the mode alone makes the difference.
    /// </summary>
    [Theory]
    [InlineData(90f, false, true)]
    [InlineData(180f, false, true)]
    [InlineData(60f, false, false)]
    [InlineData(300f, false, false)]
    [InlineData(90f, true, false)] // free style never rights a car
    public void A_slow_car_on_its_side_or_roof_is_set_upright_three_metres_higher_after_a_second(float roll, bool freeStyle, bool righted)
    {
        using var world = Start();
        Constant.isFreeStyleMode = freeStyle;
        var car = Floating(world, roll);
        world.Game.Advance(0.95);
        Assert.Equal(5f, car.transform.position.y, 2);
        // The total is now 1.15 s, past the one-second limit that 0.95 s stayed under. A righted
        // car goes from height 5 to 8 and, with gravity off, stays there to be measured.
        world.Game.Advance(0.2);
        Assert.Equal(righted ? 8f : 5f, car.transform.position.y, 2);
        Assert.Equal(righted, Quaternion.Angle(Quaternion.identity, car.transform.rotation) < 0.5f);
        Assert.Equal(0f, car.resetTime); // cleared by the righting; never counting where nothing happens
    }

    [Fact]
    public void A_moving_car_is_not_righted_and_overturned_spells_add_up()
    {
        using var world = Start();
        var car = Floating(world, 90f);
        world.Game.Advance(0.6);
        car.rigid.velocity = new Vector3(2f, 0f, 0f); // 7.2 km/h
        // Two seconds at speed would be long enough to right the car if moving time counted. It
        // must not clear the 0.6 s already gathered either, or the 0.55 s that follows would fall
        // short of a second.
        world.Game.Advance(2.0);
        Assert.Equal(5f, car.transform.position.y, 2);
        car.rigid.velocity = Vector3.zero;
        world.Game.Advance(0.55); // 1.15 s overturned and slow in all
        Assert.Equal(8f, car.transform.position.y, 2);
    }

    [Fact]
    public void Every_enabling_of_a_car_adds_one_more_marker_and_without_a_HUD_there_is_none()
    {
        using var world = Start();
        // The prefab has to be on the HUD before the car is added, because the marker is made when
        // the car is enabled.
        world.Hud.indicatorPrefab = new Prefab("Marker", _ => { });
        var car = world.AddOpponent();
        int Markers(GameCarController c)
        {
            int n = 0;
            for (int i = 0; i < c.transform.childCount; i++)
            {
                var t = c.transform.GetChild(i);
                if (t.name != "Marker") continue;
                n++;
                // A marker has to sit at the car's own origin, so a stray offset fails here even
                // if the count is right.
                Assert.Equal(Vector3.zero, t.localPosition);
            }
            return n;
        }
        Assert.Equal(1, Markers(car));
        car.gameObject.SetActive(false);
        car.gameObject.SetActive(true);
        Assert.Equal(2, Markers(car));

        // The HUD is reached through this static field, so clearing it affects cars added from
        // here on; the two markers already made are not touched.
        GamePlayHud.gph = null;
        Assert.Equal(0, Markers(world.AddPlayer(new Vector3(0f, 0.05f, 20f))));
    }

    [Theory]
    [InlineData(4096, true)]
    [InlineData(1536, false)]
    public void On_a_low_end_machine_new_skid_marks_are_recorded_but_never_shown(int memory, bool shown)
    {
        using var world = Start(memoryMb: memory);
        var marks = new GameObject("Skidmarks").AddComponent<GameSkidMarks>();
        world.Game.Step();
        // The −1 says there is no earlier section to join. The index returned is handed to the
        // next call, which links the second section to the first.
        int first = marks.AddSkidMark(Vector3.zero, Vector3.up, 1f, -1);
        marks.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.up, 1f, first);
        Assert.Equal(2, marks.sectionCount);
        Assert.Equal(shown, marks.updated);
    }

    [Theory]
    // car's tag, memory, the smoke before the slide → the smoke during it
    [InlineData("Enemy", 4096, true, false)]  // opponents never raise it
    [InlineData("Player", 3072, false, true)]
    [InlineData("Player", 1536, true, true)]  // a low-end machine leaves it as it is
    [InlineData("Player", 1536, false, false)]
    public void Only_the_players_car_raises_slip_smoke_and_not_on_a_low_end_machine(string tag, int memory, bool before, bool during)
    {
        using var world = Start(memoryMb: memory);
        var car = world.AddCar("Slider", tag, new Vector3(0f, 0.05f, 0f));
        world.Game.Advance(0.5);
        car.rigid.velocity = new Vector3(9f, 0f, 0f); // sliding sideways
        world.Game.Advance(0.05);
        // The smoke is forced to a known state once the slide has begun. The three steps that
        // follow show whether the car overwrites it or leaves it alone.
        foreach (var w in car.wheels) w.SetSlipEmission(before);
        world.Game.Step(3);
        var wheel = car.RearLeftWheel;
        // Guards the rows that expect no smoke: without a real slide on the ground they would pass
        // without testing anything.
        Assert.True(wheel.isGrounded && wheel.sidewaysSlip > 0.25f, $"the car slides (slip {wheel.sidewaysSlip})");
        Assert.Equal(during, wheel.slipEmission);
        Assert.Equal(during, wheel.slipParticles!.emission.enabled);
    }

    [Fact]
    public void The_driving_buttons_drive_the_level_loaders_car_and_a_starting_player_car_is_handed_to_them()
    {
        using var world = Start();
        var loaderObject = new GameObject("LevelLoader");
        // The object is switched off before the loader is added and instance is set by hand, so
        // the loader serves here as a holder for PlayerCar.
        loaderObject.SetActive(false);
        var loader = loaderObject.AddComponent<LevelLoader>();
        LevelLoader.instance = loader;
        var buttons = new GameObject("Controls").AddComponent<GameDrivingButtons>();
        var other = world.AddCar("Spare", "Player", new Vector3(10f, 0.05f, 0f));
        world.Game.Step();
        Assert.Null(buttons.carController); // the loader has no car yet

        var template = CarTemplate("PlayerCar", "Player");
        var car = Object.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.identity);
        loader.PlayerCar = car;
        world.Game.Step(); // its controller starts and hands itself over
        Assert.Same(car.GetComponent<GameCarController>(), buttons.carController);

        // Asking again must give the loader's car, not the spare one, although both carry the
        // Player tag.
        buttons.GetVehicles();
        Assert.Same(car.GetComponent<GameCarController>(), buttons.carController);
        Assert.NotSame(other, buttons.carController);
    }
}
