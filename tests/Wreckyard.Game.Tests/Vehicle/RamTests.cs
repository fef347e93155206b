using Wreckyard.Engine;

namespace Wreckyard.Game.Tests.Vehicle;

/// <summary>The impact rule through the physics: real cars driven into each other.</summary>
public sealed class RamTests
{
    /// <summary>
    /// A moving player deals twice what it takes and takes its approach speed; a standing player rammed takes
    /// twice what it deals, five times the rammer's approach speed.
    /// </summary>
    [Theory]
    [InlineData(true, 40f, -100f, 0.7f, 1f)]
    [InlineData(true, 90f, -100f, 0.7f, 1f)]
    [InlineData(false, 60f, -40f, 0.48f, 5f)]
    public void A_ram_costs_the_standing_car_twice_what_it_costs_the_moving_one(
        bool playerRams, float kmh, float rammerZ, float leastApproachShare, float playerLossPerApproach)
    {
        using var world = VehicleWorld.Start();
        var player = world.AddPlayer(new Vector3(0f, 0.05f, playerRams ? rammerZ : 10f));
        var enemy = world.AddOpponent(position: new Vector3(0f, 0.05f, playerRams ? 10f : rammerZ));
        var (rammer, target) = playerRams ? (player, enemy) : (enemy, player);
        target.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        rammer.AIController = true;
        rammer.maxspeed = kmh;
        rammer.gasInput = 1f;
        var rammerHealth = rammer.GetComponent<HealthScript>()!;
        var targetHealth = target.GetComponent<HealthScript>()!;
        var playerHealth = player.GetComponent<HealthScript>()!;
        float approach = 0f;
        Assert.True(world.Game.AdvanceUntil(() =>
        {
            if (targetHealth.currentHealth < 100f) return true;
            approach = rammer.speed / 3.6f;
            return false;
        }, 15), "the rammer reached the standing car");

        float moverLoss = 100f - rammerHealth.currentHealth;
        float standingLoss = 100f - targetHealth.currentHealth;
        Assert.Equal(2f * moverLoss, standingLoss, 2);
        // What the rammer was doing when they met, not what was left of it after the crash.
        Assert.True(approach > kmh / 3.6f * leastApproachShare, $"approach {approach} m/s");
        float playerLoss = 100f - playerHealth.currentHealth;
        Assert.InRange(playerLoss, playerLossPerApproach * approach * 0.9f, playerLossPerApproach * approach * 1.1f);
    }
}
