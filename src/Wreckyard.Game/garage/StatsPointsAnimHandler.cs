/*
 * Runs a coroutine that types MyPoints into PoitsText, then plays two animations in turn. Enabling
 * the component starts it; Retype swaps the figure and starts it over, using the handle kept in
 * typing to stop the earlier run.
 */
using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>Types a figure character by character, then plays its own animation and the one below it.</summary>
public class StatsPointsAnimHandler : MonoBehaviour
{
    public string MyPoints = "";
    public Text? PoitsText;
    public Animation? downAnim;

    public const string DownClip = "air time anim";
    private static readonly WaitForSeconds second = new(1f), perCharacter = new(0.2f);
    private static readonly WaitForSecondsRealtime ownAnimation = new(2.5f), downAnimation = new(0.5f);

    private Coroutine? typing;

    protected override void OnEnable() => typing = StartCoroutine(Type());

    /// <summary>Types a new figure from the start (the garage shows another car).</summary>
    public void Retype(string points)
    {
        MyPoints = points;
        // While inactive only the figure is stored; OnEnable types it later.
        if (!isActiveAndEnabled) return;
        // Without this stop, two runs would append their characters to the same text.
        if (typing is not null) StopCoroutine(typing);
        typing = StartCoroutine(Type());
    }

    /// <summary>
    /// A four-character figure takes 1 + 4 × 0.2 + 1 = 2.8 s of scaled time before the object's own
    /// animation starts.
    /// </summary>
    private IEnumerator Type()
    {
        if (PoitsText.Exists()) PoitsText.text = "";
        yield return second;
        for (int i = 0; i < MyPoints.Length; i++)
        {
            if (PoitsText.Exists()) PoitsText.text += MyPoints[i];
            yield return perCharacter;
        }
        yield return second;
        var own = GetComponent<Animation>();
        if (own)
        {
            own!.enabled = true;
            own.Play();
        }
        yield return ownAnimation;
        if (downAnim.Exists()) downAnim.Play(DownClip);
        yield return downAnimation;
        if (downAnim.Exists()) downAnim.gameObject.SetActive(false);
    }
}
