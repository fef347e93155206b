using Wreckyard.Engine;

namespace Wreckyard.Game.Tests.Vehicle;

/// <summary>The impact rule through the physics: real cars driven into each other.</summary>
public sealed class RamTests
{
    [Theory]
    [InlineData(40f)]
    [InlineData(90f)]
    public void Ramming_a_standing_opponent_deals_twice_what_the_player_takes(float kmh)
    {
        using var world = VehicleWorld.Start();
        var player = world.AddPlayer(new Vector3(0f, 0.05f, -100f));
        var enemy = world.AddOpponent(position: new Vector3(0f, 0.05f, 10f));
        enemy.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        player.AIController = true;
        player.maxspeed = kmh;
        player.gasInput = 1f;
        var enemyHealth = enemy.GetComponent<HealthScript>()!;
        var playerHealth = player.GetComponent<HealthScript>()!;
        float approach = 0f;
        Assert.True(world.Game.AdvanceUntil(() =>
        {
            if (enemyHealth.currentHealth < 100f) return true;
            approach = player.speed / 3.6f;
            return false;
        }, 15), "the player's car reached the opponent");
        float dealt = 100f - enemyHealth.currentHealth, taken = 100f - playerHealth.currentHealth;
        Assert.Equal(2f * taken, dealt, 2);
        // What the player was doing when they met, not what was left of it after the crash.
        Assert.True(approach > kmh / 3.6f * 0.7f, $"approach {approach} m/s");
        Assert.InRange(taken, approach * 0.9f, approach * 1.1f);
    }

    [Fact]
    public void A_standing_player_rammed_takes_twice_what_the_opponent_takes()
    {
        using var world = VehicleWorld.Start();
        var player = world.AddPlayer(new Vector3(0f, 0.05f, 10f));
        player.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var enemy = world.AddOpponent(position: new Vector3(0f, 0.05f, -40f));
        enemy.AIController = true;
        enemy.maxspeed = 60f;
        enemy.gasInput = 1f;
        var enemyHealth = enemy.GetComponent<HealthScript>()!;
        var playerHealth = player.GetComponent<HealthScript>()!;
        float approach = 0f;
        Assert.True(world.Game.AdvanceUntil(() =>
        {
            if (playerHealth.currentHealth < 100f) return true;
            approach = enemy.speed / 3.6f;
            return false;
        }, 15), "the opponent reached the player's car");
        float dealt = 100f - enemyHealth.currentHealth, taken = 100f - playerHealth.currentHealth;
        Assert.Equal(2f * dealt, taken, 2);
        Assert.True(approach > 8f, $"approach {approach} m/s");
        Assert.InRange(taken, 5f * approach * 0.9f, 5f * approach * 1.1f);
    }
}
