using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Platform;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// A car's health, on every drivable car of a level (the player's, tagged "Player", and each opponent's,
/// tagged "Enemy"). Damage lowers it and shows it (the bar over an opponent, the HUD's bar for the player,
/// smoke when it runs low); below zero the car is wrecked: an opponent counts down the wave and is removed,
/// the player's car stays as a wreck and asks the HUD for the fail ending. It also switches the player's
/// rear view and brings the car back when the player revives it.
/// </summary>
public class HealthScript : MonoBehaviour
{
    public float startingHealth = 100f;
    /// <summary>May go below zero.</summary>
    public float currentHealth;

    /// <summary>The wreck model, shown when the car is destroyed.</summary>
    public GameObject? destroyedObjects;
    /// <summary>The intact body, hidden when the car is destroyed.</summary>
    public GameObject? NotDestroyedObjects;
    /// <summary>Opponents: the bar over the car; its local z scale is the health left.</summary>
    public GameObject? HealthBar;
    public GameObject? SmokeParticle;
    /// <summary>Player: the visible shield (the car's first child).</summary>
    public GameObject? ShieldParticle;
    /// <summary>Lit by the fire rings.</summary>
    public GameObject? FireParticle;
    public GameObject? FireSmoke;
    /// <summary>The wheel models, hidden when an opponent is wrecked.</summary>
    public GameObject? Wheel;
    /// <summary>Player: the rear-view camera.</summary>
    public GameObject? BackCameraObject;

    /// <summary>Player: the fail ending has been asked for (once for the life of the car).</summary>
    public bool show_fail_once;
    public bool isBackCameraOn;
    /// <summary>The health bar's new local scale.</summary>
    public Vector3 pos;

    /// <summary>Memory at or below which a wreck is not staged (no swap, no explosion, no wait).</summary>
    public const int LowMemoryMb = 1536;
    public const float EnemySmokeFraction = 0.5f, PlayerSmokeFraction = 0.4f;

    private static readonly WaitForSeconds wreckSwapWait = new(0.3f);
    private static readonly WaitForSecondsRealtime removeWait = new(3f);

    private float Fraction => startingHealth != 0f ? currentHealth / startingHealth : 0f;

    protected override void Awake() => currentHealth = startingHealth;

    /// <summary>The arena and the deadly mode: the scenes where cars fight and hits pay.</summary>
    public static bool IsFightingScene => GameModes.OfScene(SceneManager.GetActiveScene().name) is { Fighting: true };

    /// <summary>The scenes where the player's car can be hurt: its health shows and a wreck ends the level.</summary>
    public static bool IsPlayerHealthScene => GameModes.OfScene(SceneManager.GetActiveScene().name) is { PlayerHealth: true };

    /// <summary>
    /// The one way to hurt a car. <paramref name="isProbeDamage"/> marks damage from a prop (a drum, a box),
    /// which pays no hit bonus. Works on a switched-off component too: a wreck can still be hit.
    /// </summary>
    public void Damage(float damage, bool isProbeDamage)
    {
        currentHealth -= damage;
        if (CompareTag("Enemy")) EnemyDamaged(isProbeDamage);
        if (CompareTag("Player")) PlayerDamaged(1);
        else if (CompareTag(TwoPlayerSession.PlayerTwoTag)) PlayerDamaged(2);
    }

    /// <summary>Which player drives this car (1 or 2; opponents count as player one's for the HUD's bar, which they never touch).</summary>
    private int Seat => CompareTag(TwoPlayerSession.PlayerTwoTag) ? 2 : 1;

    private void EnemyDamaged(bool isProbeDamage)
    {
        if (Constant.isShieled)
        {
            // The shield spends itself on the next opponent hurt, whatever hurt it.
            currentHealth = -2f;
            Constant.isShieled = false;
            HideShield(GameObject.FindWithTag("Player"));
            // Two players hold the one shield between them: whoever showed it stops showing it.
            if (TwoPlayerSession.Active) HideShield(GameObject.FindWithTag(TwoPlayerSession.PlayerTwoTag));
        }

        if (HealthBar)
        {
            var bar = HealthBar!.transform;
            pos = bar.localScale;
            pos.z = Fraction;
            bar.localScale = pos;
        }

        if (!isProbeDamage && IsFightingScene && GamePlayHud.gph.Exists()) GamePlayHud.gph.Extra_Points();

        if (currentHealth < 0f)
        {
            if (enabled)
            {
                // Switching this component off is what keeps a wreck from counting twice.
                Constant.EnemyTaskLevelBase--;
                CrowdCheer.Cheer(1f);
                if (HealthBar.Exists()) HealthBar.SetActive(false);
                var car = GetComponent<CarController>();
                if (car.Exists()) car.enabled = false;
                var driver = GetComponent<AICarController>();
                if (driver.Exists()) driver.enabled = false;
                var dents = GetComponent<EnemyDamage>();
                if (dents.Exists()) dents.enabled = false;
                enabled = false;
                if (Wheel.Exists()) Wheel.SetActive(false);
                StartCoroutine(HideCar());
            }
            else if (Fraction <= EnemySmokeFraction) ShowSmoke();
        }
        else if (Fraction <= EnemySmokeFraction) ShowSmoke();
    }

    private static void HideShield(GameObject? player)
    {
        var playerHealth = player.Exists() ? player.GetComponent<HealthScript>() : null;
        if (playerHealth.Exists() && playerHealth.ShieldParticle.Exists()) playerHealth.ShieldParticle.SetActive(false);
    }

    private void PlayerDamaged(int player)
    {
        bool counts = IsPlayerHealthScene;
        var hud = GamePlayHud.gph;
        if (counts && hud.Exists()) hud.UpdateHealthOf(player, Fraction);
        if (currentHealth < 0f)
        {
            if (counts && !show_fail_once)
            {
                show_fail_once = true;
                if (hud.Exists())
                {
                    if (TwoPlayerSession.Active) hud.PlayerWrecked(player);
                    else hud.ShowFailedDialog();
                }
            }
            StartCoroutine(HideCar());
        }
        else if (Fraction <= PlayerSmokeFraction) ShowSmoke();
    }

    private void ShowSmoke()
    {
        if (SmokeParticle.Exists() && !SmokeParticle.activeSelf) SmokeParticle.SetActive(true);
    }

    /// <summary>The wreck: body swapped for the wreck model, an explosion, and an opponent removed 3 s later.</summary>
    public IEnumerator HideCar()
    {
        if (SystemInfo.systemMemorySize > LowMemoryMb)
        {
            if (currentHealth < 0f)
            {
                currentHealth = 0f;
                if (NotDestroyedObjects.Exists()) NotDestroyedObjects.SetActive(false);
                yield return wreckSwapWait;
                if (destroyedObjects.Exists()) destroyedObjects.SetActive(true);
            }
            var hud = GamePlayHud.gph;
            if (hud.Exists() && hud.boomExplosionEffect is { } boom)
            {
                var effect = Object.Instantiate(boom, transform);
                effect.transform.localPosition = Vector3.zero;
            }
            yield return removeWait;
        }
        if (SceneManager.GetActiveScene().name == Constant.HomeScreen) Object.Destroy(gameObject);
        else if (CompareTag("Enemy")) ReplayRecorder.Retire(gameObject);
    }

    /// <summary>A repair: 30 % more of the health left, never above full.</summary>
    public void UpdateHealth()
    {
        currentHealth = MathF.Min(currentHealth * 1.3f, startingHealth);
        if (GamePlayHud.gph.Exists()) GamePlayHud.gph.UpdateHealthOf(Seat, Fraction);
    }

    /// <summary>The revive: half health, the intact body back, upright and 3 m higher where it lay.</summary>
    public void reSpawnPlayerCar()
    {
        currentHealth = startingHealth * 0.5f;
        if (GamePlayHud.gph.Exists()) GamePlayHud.gph.UpdateHealthOf(Seat, 0.5f);
        if (NotDestroyedObjects.Exists()) NotDestroyedObjects.SetActive(true);
        if (destroyedObjects.Exists()) destroyedObjects.SetActive(false);
        if (SmokeParticle.Exists()) SmokeParticle.SetActive(false);
        var t = transform;
        t.rotation = Quaternion.identity;
        t.position += new Vector3(0f, 3f, 0f);
    }

    /// <summary>The rear view on or off; the radar hides while it is on.</summary>
    public void OnBackCamera()
    {
        var radar = GetComponent<RadarSystem>();
        if (radar.Exists()) radar.Show = isBackCameraOn;
        isBackCameraOn = !isBackCameraOn;
        if (BackCameraObject.Exists()) BackCameraObject.SetActive(isBackCameraOn);
    }
}
