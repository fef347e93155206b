using Wreckyard.Engine;
using Wreckyard.Game;
using Wreckyard.Testing;
using Wreckyard.Vehicles;

namespace Wreckyard.Bench.Levels;

/// <summary>
/// Arena level 13 turned into a steady brawl for measuring: the objective closed, the car let go, all three
/// waves in the bowl at once (the garage arrivals moved out onto the floor), every car too tough to wreck so
/// the count stays at 16 opponents, and the player's car driven at the nearest one by the scripted driver.
/// </summary>
internal static class AllWavesArena
{
    public static readonly int Mode = Wreckyard.Game.GameModes.Arena.Id;
    public const int Level = 13;

    /// <summary>Arranges the brawl once the level's scene has made its first frame; answers the opponents now in play.</summary>
    public static int Arrange(bool writeCarInputs)
    {
        var hud = GamePlayHud.gph ?? throw new InvalidOperationException("the arena has no gameplay HUD");
        var loader = LevelLoader.instance ?? throw new InvalidOperationException("the arena has no level loader");
        hud.CloseObjectiveDialog();
        PressGasOnce(hud);

        var task = loader.levelObject!.GetComponentInChildren<LevelBaseTask>(includeInactive: true)!;
        ShowAll(task.EnemyObject);
        ShowAll(task.carsWave2);
        ShowAll(task.carsWave3);
        int garage = 0;
        foreach (var arrival in task.CarAnimation)
        {
            if (!arrival || arrival!.transform.childCount == 0) continue;
            var car = arrival.transform.GetChild(0).gameObject;
            car.transform.SetParent(loader.levelObject.transform, worldPositionStays: true);
            car.transform.SetPositionAndRotation(new Vector3(garage++ % 2 == 0 ? -8f : 8f, 1.2f, 4f), Quaternion.identity);
            car.SetActive(true);
            foreach (var b in car.GetComponents<MonoBehaviour>()) b.enabled = true;
        }

        foreach (var health in Object.FindObjectsOfType<HealthScript>())
        {
            health.startingHealth = 1e9f;
            health.currentHealth = 1e9f;
        }

        var player = loader.PlayerCar!;
        var driver = player.AddComponent<ScriptedOpponentSeeker>();
        driver.writeCarInputs = writeCarInputs;
        driver.Reseed(13);
        driver.stopWhenLevelEnds = false;
        // A shield wrecks whatever it touches next, however tough: leave them on the floor.
        driver.collectShields = false;

        int opponents = 0;
        foreach (var go in GameObject.FindGameObjectsWithTag("Enemy")) if (go.activeInHierarchy) opponents++;
        return opponents;
    }

    /// <summary>Opponents active with their driver switched on.</summary>
    public static int Driving()
    {
        int n = 0;
        foreach (var car in Object.FindObjectsOfType<CarController>())
            if (car.CompareTag("Enemy") && car.isActiveAndEnabled && car.AIController) n++;
        return n;
    }

    /// <summary>The first press of the gas control, as a key would make it: hands the car to the player.</summary>
    private static void PressGasOnce(GamePlayHud hud)
    {
        var buttons = Object.FindObjectOfType<DrivingButtons>();
        if (buttons.Exists() && buttons.gas is { } gas)
        {
            gas.Press(ControlSource.Keyboard, 1f);
            gas.Release(ControlSource.Keyboard);
        }
        if (hud.isFirstInput && buttons.Exists() && buttons.gas is { } control && control.transform is RectTransform rt)
            hud.OnInputDown(rt);
    }

    private static void ShowAll(List<GameObject?> cars)
    {
        foreach (var car in cars) if (car.Exists()) car.SetActive(true);
    }
}
