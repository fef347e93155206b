using Wreckyard.Engine;
using Wreckyard.Engine.EventSystems;
using Wreckyard.Engine.Tweening;
using Wreckyard.Platform;

namespace Wreckyard.Game;

// The driving controls' press and release: each control dips on press and comes back on release, and the
// first press of a control other than the steering arrows hands the car to the player.
public partial class GamePlayHud
{
    /// <summary>Seconds a control takes to dip or come back.</summary>
    public const float ControlTweenSeconds = 0.25f;

    /// <summary>A control's anchored y when pressed and when released, by the control's name.</summary>
    public static (float pressed, float released) ControlHeights(string controlName) => controlName switch
    {
        "Left" => (221f, 251f),
        "Right" => (211f, 241f),
        _ => (85f, 130f),
    };

    /// <summary>A driving control was pressed (pointer, key or gamepad: the control reports all alike).</summary>
    public void OnInputDown(RectTransform control)
    {
        if (!control) return;
        TweenControl(control, ControlHeights(control.name).pressed);
        if (isFirstInput && control.name != "Left" && control.name != "Right")
        {
            isFirstInput = false;
            OnFirstInput();
        }
    }

    /// <summary>A driving control was let go.</summary>
    public void OnInputUp(RectTransform control)
    {
        if (!control) return;
        TweenControl(control, ControlHeights(control.name).released);
    }

    private static void TweenControl(RectTransform control, float y)
    {
        control.DOKill();
        control.DOAnchorPosY(y, ControlTweenSeconds);
    }

    private static void OnFirstInput()
    {
        FrameStats.Current.StartPlay("the first driving input");
        if (!QualityHandler.isLowEndDevice) Handheld.Vibrate();
        var task = LevelTask;
        if (task.Exists()) task.StartingFireworksManager();
        var loader = LevelLoader.instance;
        if (loader.Exists()) loader.ReleasePlayerCar();
    }

    /// <summary>
    /// Sits on a driving control and passes its presses and releases to the HUD in play. The vehicle package's
    /// controls deliver key and gamepad presses as pointer presses on their own object, so this hears them too.
    /// </summary>
    public sealed class ControlPress : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
    {
        public void OnPointerDown(PointerEventData eventData)
        {
            if (gph.Exists() && transform is RectTransform rt) gph.OnInputDown(rt);
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            if (gph.Exists() && transform is RectTransform rt) gph.OnInputUp(rt);
        }
    }
}
