using Wreckyard.Engine;

namespace Wreckyard.Game.Tests.HudScreen;

/// <summary>Where a HUD element lands on the screen, in pixels from the bottom left.</summary>
internal static class ScreenRects
{
    public static Rect Of(GameObject go)
    {
        var rt = (RectTransform)go.transform;
        var r = rt.rect;
        var a = rt.TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        var b = rt.TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        return Rect.MinMaxRect(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Max(a.x, b.x), Math.Max(a.y, b.y));
    }
}
