/*
 * Runs a coroutine on each enable that prepares the clip, hands its texture to the image and plays
 * it.
 */
using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>Starts the panel's clip each time the panel is shown.</summary>
public class VideoPlayerHandler : MonoBehaviour
{
    public const float PrepareWaitSeconds = 0.2f;
    private static readonly WaitForSeconds prepareWait = new(PrepareWaitSeconds);

    public VideoPlayer? vp;
    public RawImage? rawimage;

    protected override void OnEnable() => StartCoroutine(videoPlay());

    public IEnumerator videoPlay()
    {
        if (!vp.Exists()) yield break;
        vp.Prepare();
        // Waits once at most, not until the clip is prepared; the texture is read after it, and
        // Play follows either way.
        if (!vp.isPrepared) yield return prepareWait;
        if (rawimage.Exists()) rawimage.texture = vp.texture;
        vp.Play();
    }
}
