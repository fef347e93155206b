using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Physics;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>On the player's car: a boost pad ("boost") driven over pushes the car for a moment and is used up.</summary>
public class BoostEffect : MonoBehaviour
{
    /// <summary>The car that is pushed; it carries a constant force, normally switched off.</summary>
    public GameObject? myPlayer;
    /// <summary>The pad last entered.</summary>
    public GameObject? BoostObject;
    /// <summary>Heard from the car itself when the push has run out (the manager's boost is stopped then too).</summary>
    public AudioClip? boostStopSound;

    public const float PushSeconds = 0.2f, FlashSeconds = 1.2f;
    private static readonly WaitForSeconds pushWait = new(PushSeconds), flashWait = new(FlashSeconds);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("boost")) Boost(other.gameObject);
    }

    /// <summary>Starts the push from a pad. Each pad runs its own sequence; a later one cancels nothing.</summary>
    public void Boost(GameObject pad)
    {
        var sound = SoundManager_Script._instance;
        if (sound.Exists()) sound.BoostUpSound();
        BoostObject = pad;
        SetPush(true);
        var hud = GamePlayHud.gph;
        if (hud.Exists() && hud.boostEffectImage.Exists() && !AccessibilitySettings.NoFlashes) hud.boostEffectImage.SetActive(true);
        StartCoroutine(Sequence());
    }

    private void SetPush(bool on)
    {
        var force = myPlayer.Exists() ? myPlayer.GetComponent<ConstantForce>() : null;
        if (force.Exists()) force.enabled = on;
    }

    private IEnumerator Sequence()
    {
        yield return pushWait;
        SetPush(false);
        if (BoostObject.Exists()) BoostObject.SetActive(false);
        yield return flashWait;
        var sound = SoundManager_Script._instance;
        if (sound.Exists()) sound.BoostUpSoundStop();
        var car = myPlayer.Exists() ? myPlayer.GetComponent<CarController>() : null;
        if (car.Exists()) car.PlayCarSound(boostStopSound);
        var hud = GamePlayHud.gph;
        if (hud.Exists() && hud.boostEffectImage.Exists()) hud.boostEffectImage.SetActive(false);
    }
}
