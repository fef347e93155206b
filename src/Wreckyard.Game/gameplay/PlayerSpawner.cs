using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// The simpler spawner: places the garage's last shown car at the level's spawn point. No health bar, mode
/// tuning or hold applies to a car placed this way.
/// </summary>
public class PlayerSpawner : MonoBehaviour
{
    public static PlayerSpawner? instance;

    /// <summary>Car templates by car number.</summary>
    public List<Prefab?> _player_cars = new();
    /// <summary>Level n's spawn point at index n − 1.</summary>
    public List<Transform?> _spawnPos = new();
    public int selectedCar;
    public int selectedLevel;
    public CarCamera? RccCamera;

    [StaticReset]
    public static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        selectedCar = PlayerPrefs.GetInt(Constant.SelectedCar, 0);
        selectedLevel = Constant.Selected_Level;

        if (selectedLevel < 1 || selectedLevel > _spawnPos.Count || _spawnPos[selectedLevel - 1] is not { } spawn || !spawn)
        {
            MenuNotice.LevelMissing(selectedLevel);
            return;
        }
        if (selectedCar < 0 || selectedCar >= _player_cars.Count || _player_cars[selectedCar] is not { } template)
        {
            MenuNotice.CarMissing(selectedCar);
            return;
        }

        Object.Instantiate(template, spawn.position, spawn.rotation);
        if (RccCamera.Exists() && !RccCamera.hasTarget)
        {
            var player = GameObject.FindWithTag("Player");
            if (player) RccCamera.SetTarget(player!);
        }
    }
}
