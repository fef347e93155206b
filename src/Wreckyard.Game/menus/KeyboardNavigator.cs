using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Platform;

namespace Wreckyard.Game;

/// <summary>
/// Makes a screen usable without the mouse: the arrows move a focus frame to the nearest button in that
/// direction, Tab and Shift+Tab go through the buttons in reading order, Return presses the focused one.
/// Only buttons a pointer could press right now count (shown, interactable, not covered by a dialog);
/// a card scrolled out of its list counts too, and the list scrolls to it when it takes the focus.
/// </summary>
public class KeyboardNavigator : MonoBehaviour
{
    /// <summary>The frame drawn round the focused button; hidden while nothing has the keyboard's focus.</summary>
    public RectTransform? focusFrame;
    /// <summary>How far the frame stands out round the button, in the frame's canvas units.</summary>
    public float frameMargin = 10f;

    public Button? focused;

    /// <summary>
    /// A screen that uses Left and Right itself (the garage browses its cars with them) while it is open;
    /// the arrows then leave the focus where it is.
    /// </summary>
    public static MonoBehaviour? horizontalArrowsOwner;

    private static KeyboardNavigator? active;

    /// <summary>
    /// Whether a button has the keyboard's focus (Return would press it). A focused button that went with
    /// its panel (the level card that opened the garage) holds nothing: Return is the screen's own again.
    /// </summary>
    public static bool HasFocus => active is not null && active.focused is not null && active.focused && active.focused.isActiveAndEnabled;

    [StaticReset]
    public static void ResetStatics()
    {
        horizontalArrowsOwner = null;
        active = null;
    }

    protected override void OnEnable() => active = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(active, this)) active = null;
    }

    private readonly List<Button> candidates = new();
    private readonly Vector3[] corners = new Vector3[4];

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) Unfocus();
        // A binding waiting for its key or button takes the arrows, Tab, Return and the pad's as that press.
        if (SettingsControls.Capturing) return;
        int step = MenuKeys.Step;
        if (step != 0) Step(step);
        else if (MenuKeys.Right && !ArrowsTaken) Move(new Vector2(1f, 0f));
        else if (MenuKeys.Left && !ArrowsTaken) Move(new Vector2(-1f, 0f));
        else if (MenuKeys.Up) Move(new Vector2(0f, 1f));
        else if (MenuKeys.Down) Move(new Vector2(0f, -1f));
        // A slow frame can bring a move and Return together: the press goes to where the move went.
        // A pad's A that joins it to a player in the two-player setup is that, not a press of the focused button.
        if (MenuKeys.Submit && !(TwoPlayerSetup.WaitingForPad && PadAJoins)) Press();
    }

    private static bool PadAJoins => Input.GetKeyDown(KeyCode.JoystickButton0) && !Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.KeypadEnter);

    protected override void LateUpdate()
    {
        if (focusFrame is null) return;
        // While a full-screen ad is up the keys are the ad's: the menu's frame would show through nothing.
        bool show = focused is not null && focused && focused.isActiveAndEnabled && !HouseAdPacing.HoldsInput && Reachable(focused);
        if (focusFrame.gameObject.activeSelf != show) focusFrame.gameObject.SetActive(show);
        if (!show) return;
        // Cover the button's screen box, a margin wider, whatever canvas the button lies on.
        ((RectTransform)focused!.transform).GetWorldCorners(corners);
        var parent = focusFrame.parent as RectTransform;
        float scale = parent is not null && parent.lossyScale.x > 0f ? parent.lossyScale.x : 1f;
        float w = (corners[2].x - corners[0].x) / scale + 2f * frameMargin;
        float h = (corners[2].y - corners[0].y) / scale + 2f * frameMargin;
        focusFrame.position = new Vector3((corners[0].x + corners[2].x) * 0.5f, (corners[0].y + corners[2].y) * 0.5f, 0f);
        focusFrame.sizeDelta = new Vector2(w, h);
    }

    private static bool ArrowsTaken => horizontalArrowsOwner is not null && horizontalArrowsOwner && horizontalArrowsOwner.isActiveAndEnabled;

    /// <summary>Presses the focused button, as a click would.</summary>
    public void Press()
    {
        if (focused is null || !focused || !focused.isActiveAndEnabled || !focused.IsInteractable() || !Reachable(focused)) return;
        focused.onClick.Invoke();
    }

    public void Unfocus() => focused = null;

    private void Step(int direction)
    {
        Collect();
        if (candidates.Count == 0) { focused = null; return; }
        candidates.Sort(ReadingOrder);
        int at = focused is null ? -1 : candidates.IndexOf(focused);
        if (at < 0 && Starting() is { } start) { Focus(start); return; }
        int next = at < 0 ? (direction > 0 ? 0 : candidates.Count - 1) : (at + direction + candidates.Count) % candidates.Count;
        Focus(candidates[next]);
    }

    private void Move(Vector2 direction)
    {
        Collect();
        if (candidates.Count == 0) { focused = null; return; }
        if (focused is null || !candidates.Contains(focused))
        {
            candidates.Sort(ReadingOrder);
            Focus(Starting() ?? candidates[0]);
            return;
        }
        var from = Centre(focused);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == focused) continue;
            var d = Centre(b) - from;
            float along = d.x * direction.x + d.y * direction.y;
            if (along <= 1f) continue;
            float across = MathF.Abs(d.x * direction.y - d.y * direction.x);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best is not null) Focus(best);
    }

    // Where a screen's focus starts: the button it marks as the one a player most likely wants (the
    // newest level card), not its top-left corner (BACK), so a first arrow and Return do what they look like.
    private Button? Starting()
    {
        foreach (var b in candidates)
            if (b.GetComponent<FirstFocus>() is { enabled: true }) return b;
        return null;
    }

    private void Focus(Button button)
    {
        focused = button;
        ScrollIntoView(button);
    }

    private void Collect()
    {
        candidates.Clear();
        foreach (var b in FindObjectsOfType<Button>())
            if (b.isActiveAndEnabled && (b.IsInteractable() || b.GetComponent<FocusWhileLocked>() is not null) && Reachable(b)) candidates.Add(b);
    }

    /// <summary>A pointer could press it: nothing covers its centre (or, in a scrolling list, the list's).</summary>
    private static bool Reachable(Button b)
    {
        var list = b.GetComponentInParent<ScrollRect>();
        var probe = list is not null && list.viewport is not null && !Inside(b, list.viewport) ? list.transform : b.transform;
        UISystem.RefreshCanvases();
        var hit = UISystem.Raycast(CentreOf((RectTransform)probe)).gameObject;
        if (hit is null) return false;
        if (hit.transform.IsChildOf(probe)) return true;
        // A list's empty space catches the pointer for dragging: a card under it still counts.
        return probe != b.transform && hit.transform.IsChildOf(list!.transform);
    }

    private static bool Inside(Button b, RectTransform viewport)
    {
        var c = CentreOf((RectTransform)b.transform);
        return RectTransformUtility.RectangleContainsScreenPoint(viewport, c);
    }

    private static void ScrollIntoView(Button b)
    {
        var list = b.GetComponentInParent<ScrollRect>();
        if (list is null || list.content is null || list.viewport is null) return;
        var view = CentreOf(list.viewport);
        var card = CentreOf((RectTransform)b.transform);
        float halfView = list.viewport.rect.width * 0.5f * list.viewport.lossyScale.x;
        float off = card.x - view.x;
        float halfCard = ((RectTransform)b.transform).rect.width * 0.5f * b.transform.lossyScale.x;
        if (MathF.Abs(off) + halfCard <= halfView) return;
        float shift = off > 0 ? off + halfCard - halfView : off - halfCard + halfView;
        var p = list.content.anchoredPosition;
        float scale = list.content.lossyScale.x > 0f ? list.content.lossyScale.x : 1f;
        list.content.anchoredPosition = new Vector2(p.x - shift / scale, p.y);
        list.StopMovement();
    }

    private static Vector2 Centre(Button b) => CentreOf((RectTransform)b.transform);

    private static Vector2 CentreOf(RectTransform rt)
    {
        var r = rt.rect;
        var world = rt.TransformPoint(new Vector3(r.center.x, r.center.y, 0f));
        return new Vector2(world.x, world.y);
    }

    // Rows from the top, left to right within a row.
    private static int ReadingOrder(Button a, Button b)
    {
        var pa = Centre(a);
        var pb = Centre(b);
        if (MathF.Abs(pa.y - pb.y) > 24f) return pb.y.CompareTo(pa.y);
        return pa.x.CompareTo(pb.x);
    }
}

/// <summary>
/// A card that takes the keyboard's focus even while it is locked, so a player without a mouse can still
/// walk along a list past its locked cards and see them; Return on it does nothing until it opens.
/// </summary>
public class FocusWhileLocked : MonoBehaviour
{
}

/// <summary>
/// Marks the button a screen's keyboard focus starts on when nothing has the focus yet; while it is
/// switched off (or hidden) the focus starts at the screen's first button in reading order.
/// </summary>
public class FirstFocus : MonoBehaviour
{
}
