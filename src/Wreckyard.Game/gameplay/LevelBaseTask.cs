using System.Collections;
using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// The task of a wave level: destroy the opponents of each wave; between waves a garage cut-scene brings the
/// next ones in; after the last wave the level is complete. Race levels use it for their opponents, spawn
/// point and start cameras, while their finish line decides the level.
/// </summary>
public class LevelBaseTask : MonoBehaviour
{
    /// <summary>Where the player's car starts; may be empty.</summary>
    public Transform? spawnPosition;
    /// <summary>Waves still to play, this one included.</summary>
    public int EnemyWaves = 1;
    /// <summary>Opponents to destroy in each wave.</summary>
    public List<int> WaveTask = new();
    /// <summary>The current wave's index in <see cref="WaveTask"/>.</summary>
    public int index;
    /// <summary>The opponents present from the start.</summary>
    public List<GameObject?> EnemyObject = new();
    public List<GameObject?> carsWave2 = new();
    public List<GameObject?> carsWave3 = new();
    /// <summary>Garage cut-scene objects; entry i plays before wave i + 2. Child 0 is the arriving opponent, child 1 a cut-scene-only object.</summary>
    public List<GameObject?> CarAnimation = new();
    public GameObject? GarageCamera;
    /// <summary>The garage door's animation, which plays when enabled.</summary>
    public Behaviour? GarageDoorAnimation;
    public GameObject? startingFireworks;
    /// <summary>Start cameras of a race level.</summary>
    public List<GameObject?> startCam = new();
    /// <summary>Opponent count shown in the results.</summary>
    public int TotalEnemies;

    public GameObject? MainCamera;
    public GameObject? canvas;
    public GameObject? _player;
    public GameObject? BackCamera;
    public bool IsBackcamera;
    public bool isLevelComplete;

    /// <summary>Game seconds after the start at which the player's car is looked up.</summary>
    public const float PlayerLookupDelay = 2f;

    private static readonly WaitForSeconds lookupWait = new(PlayerLookupDelay);
    private static readonly WaitForSeconds wait1 = new(1f), wait2 = new(2f), wait3 = new(3f);

    protected override void Start()
    {
        Constant.EnemyTaskLevelBase = WaveSize(index);
        MainCamera = GameObject.FindWithTag("MainCamera");
        canvas = GameObject.FindWithTag("Menu");
        StartCoroutine(FindPlayerLater());
    }

    private IEnumerator FindPlayerLater()
    {
        yield return lookupWait;
        _player = GameObject.FindWithTag("Player");
    }

    protected override void Update()
    {
        if (Constant.EnemyTaskLevelBase > 0 || isLevelComplete) return;
        if (EnemyWaves > 1)
        {
            EnemyWaves--;
            index++;
            Constant.EnemyTaskLevelBase = WaveSize(index);
            StartCoroutine(GarageCutScene(index - 1, EnemyWaves));
            return;
        }
        var hud = canvas.Exists() ? canvas.GetComponent<GamePlayHud>() : GamePlayHud.gph;
        if (hud.Exists()) hud.ShowLevelCompleteDialog();
        isLevelComplete = true;
    }

    private int WaveSize(int wave) => wave >= 0 && wave < WaveTask.Count ? WaveTask[wave] : 0;

    /// <summary>Shows every opponent present from the start.</summary>
    public void EnableAllInitailEnemies()
    {
        for (int i = 0; i < EnemyObject.Count; i++)
            if (EnemyObject[i]) EnemyObject[i]!.SetActive(true);
    }

    /// <summary>Lets the opponents' rigid bodies move (the scene holds them kinematic).</summary>
    public void EnableRigidBodyEnemies()
    {
        for (int i = 0; i < EnemyObject.Count; i++)
            if (EnemyObject[i]) LevelLoader.SetKinematic(EnemyObject[i]!, false);
    }

    public void StartingFireworksManager()
    {
        if (startingFireworks.Exists()) startingFireworks.SetActive(true);
    }

    // The entry and the wave count are taken when the wave starts, so a cut-scene always shows its own wave.
    private IEnumerator GarageCutScene(int entry, int wavesLeft)
    {
        yield return wait1;

        // A deadly respawn replaces the car that was found at the start.
        if (!_player) _player = GameObject.FindWithTag("Player");
        if (_player)
        {
            var health = _player!.GetComponent<HealthScript>();
            if (health)
            {
                BackCamera = health!.BackCameraObject;
                health.currentHealth *= 1.25f;
            }
        }
        // The wave's bonus health goes to both players of a two-player level.
        var second = LevelLoader.instance.Exists() ? LevelLoader.instance.PlayerCarTwo : null;
        var secondHealth = second.Exists() ? second.GetComponent<HealthScript>() : null;
        if (secondHealth.Exists()) secondHealth.currentHealth *= 1.25f;
        SetShown(canvas, false);
        if (BackCamera.Exists() && BackCamera.activeSelf)
        {
            BackCamera.SetActive(false);
            IsBackcamera = true;
        }
        SetShown(MainCamera, false);
        SetShown(GarageCamera, true);
        var arriving = entry >= 0 && entry < CarAnimation.Count ? CarAnimation[entry] : null;
        SetShown(arriving, true);

        yield return wait3;
        if (GarageDoorAnimation.Exists()) GarageDoorAnimation.enabled = true;

        yield return wait2;
        yield return wait1;

        SetShown(canvas, true);
        if (IsBackcamera)
        {
            SetShown(BackCamera, true);
            IsBackcamera = false;
        }
        SetShown(MainCamera, true);
        SetShown(GarageCamera, false);
        if (arriving)
        {
            var t = arriving!.transform;
            if (t.childCount > 0)
            {
                var car = t.GetChild(0).gameObject;
                var health = car.GetComponent<HealthScript>();
                if (health.Exists()) health.enabled = true;
                var dents = car.GetComponent<EnemyDamage>();
                if (dents.Exists()) dents.enabled = true;
            }
            if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(false);
        }
        if (GarageDoorAnimation.Exists()) GarageDoorAnimation.enabled = true;

        // The first five levels have no third set of cars: their later waves bring the second set again.
        if (Constant.Selected_Level < 6) ShowAll(carsWave2);
        else if (wavesLeft == 2) ShowAll(carsWave2);
        else if (wavesLeft == 1) ShowAll(carsWave3);
    }

    private static void ShowAll(List<GameObject?> cars)
    {
        for (int i = 0; i < cars.Count; i++)
            if (cars[i]) cars[i]!.SetActive(true);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go.Exists()) go.SetActive(shown);
    }
}
