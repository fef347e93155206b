using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// A short picture sequence played once, the first time its object is switched on (a lock springing open).
/// The frame counter is never reset, so later showings leave the last picture up.
/// </summary>
public class SpriteAnimation : MonoBehaviour
{
    /// <summary>Seconds the whole sequence lasts.</summary>
    public const float SequenceSeconds = 0.4f;

    public List<Sprite?> sprites = new();
    /// <summary>The next frame to show.</summary>
    public int counter;

    private Image? picture;

    protected override void OnEnable() => StartCoroutine(cakeCuttAnimation());

#pragma warning disable IDE1006 // the name the rest of the game knows it by
    private IEnumerator cakeCuttAnimation()
#pragma warning restore IDE1006
    {
        picture ??= GetComponent<Image>();
        if (sprites.Count == 0) yield break;
        var step = new WaitForSeconds(SequenceSeconds / sprites.Count);
        while (true)
        {
            if (counter < sprites.Count)
            {
                if (picture.Exists()) picture.sprite = sprites[counter];
                counter++;
            }
            else
            {
                // Played out: nothing more will ever change.
                yield break;
            }
            yield return step;
        }
    }
}
