using Wreckyard.Engine;
using Wreckyard.Engine.Tweening;
using Wreckyard.Game;
using Wreckyard.Game.TweenLibraries;

namespace Wreckyard.Content.Scenes;

/// <summary>The tween presets every screen's builders put on their dialogs and offered buttons, set the same way everywhere.</summary>
public static class UiPresets
{
    /// <summary>A dialog's entrance each time it is shown: a quick grow from a little smaller to its size at the player's UI scale, in real time (so also in a pause).</summary>
    public static GameObject PopIn(GameObject go)
    {
        // First, so the player's UI scale is worked out before the pop-in starts growing to it.
        // Grown by a large UI scale, it stops under the ad banner's strip at the top.
        go.AddComponent<UiScaleFit>().topInset = MainMenu.MenuUi.TopInset;
        var pop = go.AddComponent<TweenManager>();
        pop.isPosition = false;
        pop.isScale = true;
        pop.startScale = 0.8f;
        pop.endScale = 1f;
        pop.duration = 0.22f;
        return go;
    }

    /// <summary>The offered button breathes: it grows a little and back, over and over, in real time.</summary>
    public static GameObject Pulse(GameObject go, float to)
    {
        // First, so with flashes switched off the pulse never starts.
        var gate = go.AddComponent<FlashGate>();
        var pulse = go.AddComponent<RectTweener>();
        gate.pulses.Add(pulse);
        pulse.tweenType = RectTweener.TweenType.Scale;
        pulse.startVector = Vector3.one;
        pulse.endVector = new Vector3(to, to, 1f);
        pulse.duration = 0.8f;
        pulse.isLoop = true;
        pulse.loopType = LoopType.Yoyo;
        pulse.ease = Ease.InOutSine;
        return go;
    }
}
