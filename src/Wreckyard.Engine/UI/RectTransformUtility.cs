using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine;

/// <summary>Screen points and UI rectangles: which point of a rectangle lies under a pixel, and the reverse.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the rectangle's plane under a screen point (bottom-left pixels), in world space. Without a
    /// camera the screen is the overlay canvas's space.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = Vector3.zero;
        var ray = ScreenPointToRay(cam, screenPoint);
        var normal = rect.rotation * Vector3.back;
        var planePoint = rect.position;
        float denom = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float t = Vector3.Dot(planePoint - ray.origin, normal) / denom;
        if (cam is not null && t < 0f) return false;
        worldPoint = ray.origin + ray.direction * t;
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.x, local.y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => RectangleContainsScreenPoint(rect, screenPoint, null);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>A ray into the screen: straight into the overlay without a camera, else the camera's.</summary>
    public static Ray ScreenPointToRay(Camera? cam, Vector2 screenPos)
    {
        if (cam is not null) return cam.ScreenPointToRay(new Vector3(screenPos.x, screenPos.y, 0f));
        return new Ray(new Vector3(screenPos.x, screenPos.y, -100f), Vector3.forward);
    }

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null) return new Vector2(worldPoint.x, worldPoint.y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.x, s.y);
    }

    /// <summary>Rounds a point of an element to whole screen pixels, for crisp edges.</summary>
    public static Vector2 PixelAdjustPoint(Vector2 point, Transform elementTransform, Canvas canvas)
    {
        if (canvas is null || canvas.renderMode == RenderMode.WorldSpace || canvas.scaleFactor == 0f) return point;
        var world = elementTransform.TransformPoint(new Vector3(point.x, point.y, 0f));
        var screen = WorldToScreenPoint(canvas.eventCamera, world);
        screen = new Vector2(MathF.Round(screen.x), MathF.Round(screen.y));
        if (!ScreenPointToWorldPointInRectangle(elementTransform as RectTransform ?? canvas.transform as RectTransform ?? throw new ArgumentException("needs a RectTransform"), screen, canvas.eventCamera, out var back))
            return point;
        var local = elementTransform.InverseTransformPoint(back);
        return new Vector2(local.x, local.y);
    }

    public static Rect PixelAdjustRect(RectTransform rectTransform, Canvas canvas)
    {
        var r = rectTransform.rect;
        var min = PixelAdjustPoint(r.min, rectTransform, canvas);
        var max = PixelAdjustPoint(r.max, rectTransform, canvas);
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }
}
