using Wreckyard.Engine;
using Wreckyard.Engine.Audio;

namespace Wreckyard.Game;

/// <summary>
/// On the crowd's sound object: the stands cheer over their murmur when something big happens (a wreck,
/// a heavy hit by the player). Only a crowd that is shown cheers, and a cheer already swelling is not
/// started again on top of itself.
/// </summary>
public class CrowdCheer : MonoBehaviour
{
    public AudioClip? cheerClip;
    /// <summary>Seconds (real time) before the crowd cheers again.</summary>
    public float cheerGap = 1.5f;

    private static CrowdCheer? shown;
    private float lastCheer = float.NegativeInfinity;

    protected override void OnEnable() => shown = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(shown, this)) shown = null;
    }

    /// <summary>The crowd on show, if any, cheers at this strength (0..1).</summary>
    public static void Cheer(float strength)
    {
        if (shown is { } crowd && crowd) crowd.CheerNow(strength);
    }

    private void CheerNow(float strength)
    {
        var source = GetComponent<AudioSource>();
        if (cheerClip is null || !source.Exists() || !source.isActiveAndEnabled) return;
        if (Time.unscaledTime - lastCheer < cheerGap) return;
        lastCheer = Time.unscaledTime;
        source.PlayOneShot(cheerClip, Math.Clamp(strength, 0.2f, 1f));
    }

    [StaticReset]
    private static void ResetStatics() => shown = null;
}
