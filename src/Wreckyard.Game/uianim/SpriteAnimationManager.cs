using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// A picture sequence that cycles for as long as its object is shown. It steps by the length of the last
/// frame, in real time, so it keeps turning while the game is paused.
/// </summary>
public class SpriteAnimationManager : MonoBehaviour
{
    public List<Sprite?> sprites = new();
    public float timeDelay = 1.15f;
    public Image? targetImage;

    private int frame;

    protected override void OnEnable() => StartCoroutine(Cycle());

    private IEnumerator Cycle()
    {
        targetImage = GetComponent<Image>();
        if (sprites.Count == 0)
        {
            yield return null;
            yield break;
        }
        frame = 0;
        while (true)
        {
            if (targetImage.Exists()) targetImage.sprite = sprites[frame];
            frame = (frame + 1) % sprites.Count;
            // At least one frame each time: with the game paused the last frame lasted no game time at all.
            float wait = Time.deltaTime * timeDelay, from = Time.unscaledTime;
            do yield return null; while (Time.unscaledTime - from < wait);
        }
    }
}
