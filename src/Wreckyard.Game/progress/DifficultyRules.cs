using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>Where the difficulty acts: on a level as it is made, on the damage of car contacts, on a repair and on the coins.</summary>
public static class DifficultyRules
{
    /// <summary>
    /// Scales the level's opponents (every one, the waves still hidden included): engine, top speed, brakes,
    /// steering, the death race's ram, health; and, in a fight, the number of opponents each wave asks for.
    /// </summary>
    public static void Apply(GameObject level, Difficulty d)
    {
        foreach (var driver in level.GetComponentsInChildren<AICarController>(includeInactive: true))
        {
            var car = driver.GetComponent<CarController>();
            if (car.Exists())
            {
                car!.engineTorque *= d.EnginePower;
                car.maxspeed *= d.TopSpeed;
                car.brakeTorque *= d.Braking;
            }
            driver.chaseRange = d.ChaseRange;
            driver.rammingShare = d.RammingShare;
            driver.steerReaction *= d.SteeringReaction;
            var health = driver.GetComponent<HealthScript>();
            if (health.Exists())
            {
                health!.startingHealth *= d.WaveHealth;
                health.currentHealth *= d.WaveHealth;
            }
        }
        var task = level.GetComponent<LevelBaseTask>();
        if (task.Exists() && GameModes.Chosen is { Fighting: true } && d.WaveSize < 1f)
            for (int i = 0; i < task!.WaveTask.Count; i++)
                task.WaveTask[i] = Math.Max(1, (int)MathF.Round(task.WaveTask[i] * d.WaveSize));
    }

    /// <summary>A car contact's damage at the level's difficulty (a prop's is not scaled).</summary>
    public static float ContactDamage(float damage, bool toPlayer)
    {
        var d = Difficulties.InPlay;
        return damage * (toPlayer ? d.DamageToPlayer : d.DamageToOpponents);
    }

    private static float lastRepairAt = float.NegativeInfinity;

    [StaticReset]
    public static void ResetStatics() => lastRepairAt = float.NegativeInfinity;

    /// <summary>Seconds until the next repair may restore health (0: now).</summary>
    public static float RepairWait => MathF.Max(0f, lastRepairAt + Difficulties.InPlay.RepairCooldownSeconds - Time.time);

    /// <summary>
    /// The repair control's health: restores what <see cref="HealthScript.UpdateHealth"/> restores when the
    /// difficulty's cooldown has run out and its price can be paid (the price is paid then). False when not.
    /// </summary>
    public static bool TryRepairHealth(HealthScript health)
    {
        var d = Difficulties.InPlay;
        if (health.currentHealth < 0f || health.currentHealth >= health.startingHealth) return false;
        if (RepairWait > 0f) return false;
        // Two players on one screen never spend the single-player purse.
        if (d.RepairPrice > 0 && !TwoPlayerSession.Active)
        {
            int coins = PlayerPrefs.GetInt(Constant.CoinsKey, Constant.defaultPlayerCoins);
            if (coins < d.RepairPrice)
            {
                Debug.Log($"Repair: {d.RepairPrice} coins needed, {coins} held");
                return false;
            }
            PlayerPrefs.SetInt(Constant.CoinsKey, coins - d.RepairPrice);
        }
        lastRepairAt = Time.time;
        health.UpdateHealth();
        return true;
    }

    /// <summary>A level start: the repair is ready at once.</summary>
    public static void NewLevel() => lastRepairAt = float.NegativeInfinity;

    /// <summary>The difficulty's own bonus on a completion's coins (0 at factor 1), paid as a line of its own.</summary>
    public static int CoinBonus(int paid) => (int)MathF.Round(paid * (Difficulties.InPlay.CoinFactor - 1f));
}
