/*
 * Checks the car's arithmetic with plain numbers and no scene: vertex dents and repair, gear
 * changes, and the limits on tyre force. The dent tests pass arrays in, let the calls change the
 * vertices in place and read them back against the undamaged positions. The gearbox and tyre tests
 * build their state by hand, so the expected values follow from the inputs.
 */
using Wreckyard.Engine;

namespace Wreckyard.Vehicles.Tests;

/// <summary>The arithmetic parts of the car, away from the physics.</summary>
public class PartsTests
{
    [Theory]
    [InlineData(0f, 0.2f)]     // at the contact point: the whole dent
    [InlineData(0.25f, 0.1f)]  // half-way out: half of it
    [InlineData(0.5f, 0f)]     // at the radius: untouched
    [InlineData(0.8f, 0f)]
    public void A_dent_fades_from_the_contact_point_to_its_radius(float distance, float expected)
    {
        // The dent is 0.2 along z and falls off linearly with distance from the origin: at 0.25 of
        // a 0.5 radius, 0.2 * (1 - 0.25 / 0.5) = 0.1.
        var original = new[] { new Vector3(distance, 0f, 0f) };
        var vertices = (Vector3[])original.Clone();
        Dents.Dent(vertices, original, Vector3.zero, new Vector3(0f, 0f, 0.2f), radius: 0.5f, maximumDamage: 0f, jitter: 0f);
        Assert.Equal(expected, vertices[0].z, 4);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1.5f)]   // no cap
    public void Repeated_dents_never_move_a_vertex_past_the_maximum_damage(float maximumDamage, float expected)
    {
        var original = new[] { Vector3.zero };
        var vertices = new[] { Vector3.zero };
        // The contact point follows the moved vertex, so each dent lands at distance zero with its
        // full 0.15. Ten of them add up to 1.5 uncapped, or stop at 0.5.
        for (int i = 0; i < 10; i++)
            Dents.Dent(vertices, original, vertices[0], new Vector3(0f, 0f, 0.15f), 0.5f, maximumDamage, 0f);
        Assert.Equal(expected, vertices[0].magnitude, 3);
    }

    [Fact]
    public void Repair_closes_a_share_of_the_gap_each_time_and_reports_what_is_left()
    {
        var original = new[] { Vector3.zero, Vector3.one };
        // Only the first vertex is displaced. The second already sits at its original position and
        // must come through every repair unchanged.
        var vertices = new[] { new Vector3(0f, 0f, 0.4f), Vector3.one };
        Assert.Equal(0.2f, Dents.Repair(vertices, original, 0.5f), 4);
        float left = 1f;
        // Each call halves the gap, so 0.2 shrinks by 2^20 to about 2e-7, well under the limit
        // below.
        for (int i = 0; i < 20; i++) left = Dents.Repair(vertices, original, 0.5f);
        Assert.True(left < 1e-5f);
        Assert.Equal(Vector3.one, vertices[1]);
    }

    [Fact]
    public void Gearbox_shifts_up_with_speed_and_reports_the_shift_while_it_lasts()
    {
        var box = new Gearbox(6) { shiftTime = 0.2f };
        // Build fills the per-gear tables from the maximum speed; the loop then needs top speeds
        // to rise and ratios to fall from gear to gear.
        box.Build(180f);
        for (int i = 1; i < box.gearCount; i++)
        {
            Assert.True(box.gearTopSpeed[i] > box.gearTopSpeed[i - 1]);
            Assert.True(box.gearRatio[i] < box.gearRatio[i - 1]);
        }
        Assert.True(box.gearTopSpeed[^1] > 180f, "top gear reaches past the maximum speed");

        // 95 % of first gear's top speed is enough to ask for an upshift.
        float fast = box.gearTopSpeed[0] * 0.95f;
        box.Step(fast, 0.02f);
        Assert.True(box.changingGear);
        Assert.Equal(0, box.currentGear);
        // With 0.2 s of shift time and 0.02 s steps, the shift still lasts after ten steps in all
        // and ends on the eleventh. The old gear is reported until then.
        for (int i = 0; i < 9; i++) box.Step(fast, 0.02f);
        Assert.True(box.changingGear);
        box.Step(fast, 0.02f);
        Assert.False(box.changingGear);
        Assert.Equal(1, box.currentGear);

        for (int i = 0; i < 100; i++) box.Step(5f, 0.02f);
        Assert.Equal(0, box.currentGear);
    }

    [Fact]
    public void Tyre_never_pushes_harder_than_would_stop_its_share_in_one_step_nor_past_its_grip()
    {
        var input = new TyreInput
        {
            load = 3000f, forwardSpeed = 0.01f, sidewaysSpeed = 0.02f, massShare = 300f, dt = 0.02f,
            brakeForce = 50000f, forwardFriction = WheelFrictionCurve.DefaultForward, sidewaysFriction = WheelFrictionCurve.DefaultSideways,
        };
        TyreModel.Solve(input, out var parked);
        // The force that stops a mass in one step is speed * mass / dt: 0.01 * 300 / 0.02 = 150
        // forward and 300 sideways. The brake asks for 50000, so this cap has to be what limits
        // it.
        Assert.True(MathF.Abs(parked.forwardForce) <= 0.01f * 300f / 0.02f + 1e-3f);
        Assert.True(MathF.Abs(parked.sidewaysForce) <= 0.02f * 300f / 0.02f + 1e-3f);
        Assert.True(parked.sidewaysSlip < 0.05f, "a parked tyre reads almost no slip");

        // At these speeds the stopping caps are 450000 and 150000, far above the grip, so now load
        // times peak friction must limit the combined force.
        input.forwardSpeed = 30f;
        input.sidewaysSpeed = 10f;
        input.brakeForce = 0f;
        input.driveForce = 20000f;
        TyreModel.Solve(input, out var overdriven);
        float total = MathF.Sqrt(overdriven.forwardForce * overdriven.forwardForce + overdriven.sidewaysForce * overdriven.sidewaysForce);
        Assert.True(total <= 3000f * WheelFrictionCurve.DefaultForward.Peak + 1e-2f);
        Assert.True(overdriven.forwardSlip > WheelFrictionCurve.DefaultForward.extremumSlip, "too much drive spins the wheel");
        Assert.True(overdriven.treadSpeed > 30f);
        Assert.True(overdriven.sidewaysForce < 0f, "the tyre pushes against the slide");
    }
}
