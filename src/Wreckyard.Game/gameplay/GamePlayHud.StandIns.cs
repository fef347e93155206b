using Wreckyard.Engine;

namespace Wreckyard.Game;

// Stand-ins for the car-side members the HUD calls, until the vehicle code lands (then delete this file:
// the real RadarSystem replaces the class, and HealthScript's own methods take over from the extensions).

/// <summary>Stand-in for the player car's radar: only its visibility switch.</summary>
public class RadarSystem : MonoBehaviour
{
    public bool Show = true;
}

public static class HealthScriptStandIns
{
    /// <summary>Revive: half health, upright, 3 m higher.</summary>
    public static void reSpawnPlayerCar(this HealthScript health)
    {
        health.currentHealth = health.startingHealth * 0.5f;
        if (GamePlayHud.gph) GamePlayHud.gph!.UpdateHeealth(0.5f);
        var t = health.transform;
        t.SetPositionAndRotation(t.position + new Vector3(0f, 3f, 0f), Quaternion.identity);
    }

    /// <summary>The rear-view camera on or off; the radar hides while it is on.</summary>
    public static void OnBackCamera(this HealthScript health)
    {
        var back = health.BackCameraObject;
        bool wasOn = back && back!.activeSelf;
        var radar = health.GetComponent<RadarSystem>();
        if (radar) radar!.Show = wasOn;
        if (back) back!.SetActive(!wasOn);
    }
}
