using Wreckyard.Engine;
using Wreckyard.Engine.EventSystems;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The garage's drag area: the virtual input's touch pad, which also zooms the garage camera in and fades
/// the garage's controls while it is pressed, and puts both back when it is let go.
/// </summary>
public class GarageTouchPad : TouchPad
{
    public const float PressedFieldOfView = 50f, ReleasedFieldOfView = 60f, Seconds = 1f;

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        Present(PressedFieldOfView, 0f);
    }

    public override void OnPointerUp(PointerEventData data)
    {
        base.OnPointerUp(data);
        Present(ReleasedFieldOfView, 1f);
    }

    private static void Present(float fieldOfView, float alpha)
    {
        var garage = CarSelectionScript.instance;
        if (!garage.Exists()) return;
        if (garage.CarSelectionCamera?.GetComponent<Camera>() is { } camera) camera.DOFieldOfView(fieldOfView, Seconds);
        if (garage.CarSelectionCanvas?.GetComponent<CanvasGroup>() is { } group) group.DOFade(alpha, Seconds);
    }
}
