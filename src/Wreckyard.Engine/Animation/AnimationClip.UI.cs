using Wreckyard.Engine.UI;

namespace Wreckyard.Engine;

// Tracks of UI elements under the animated object.
public sealed partial class AnimationClip
{
    public AnimationClip AnchoredPosition(string path, params (float time, Vector2 value)[] keys)
        => Add(new PropertyTrack<RectTransform, Vector2>(path, keys, Vector2.LerpUnclamped, static (r, v) => r.anchoredPosition = v));

    /// <summary>The colour of the image (or any graphic: a text too) on the path.</summary>
    public AnimationClip ImageColor(string path, params (float time, Color value)[] keys)
        => Add(new PropertyTrack<Graphic, Color>(path, keys, Color.LerpUnclamped, static (g, c) => g.color = c));

    /// <summary>Only the alpha of the graphic's colour.</summary>
    public AnimationClip ImageAlpha(string path, params (float time, float value)[] keys)
        => Add(new PropertyTrack<Graphic, float>(path, keys, Mathf.LerpUnclamped, static (g, a) =>
        {
            var c = g.color;
            c.a = a;
            g.color = c;
        }));

    public AnimationClip CanvasAlpha(string path, params (float time, float value)[] keys)
        => Add(new PropertyTrack<CanvasGroup, float>(path, keys, Mathf.LerpUnclamped, static (g, a) => g.alpha = a));
}
