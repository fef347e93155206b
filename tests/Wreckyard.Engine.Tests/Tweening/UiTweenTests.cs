/*
 * Runs tweens on rects, images, canvas groups and a camera in simulated frames and checks the
 * values they pass through and end on. Start launches the tween that a kind names and hands back a
 * reader and the expected end, which the theory samples before, midway through and after a
 * one-second run. Shake plays one shake and returns its measurements, which its fact judges under
 * three settings. Rects come from NewRect at (10, 20), and the expected positions build on that
 * start.
 */
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Tests.Core;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.Tweening;

public class UiTweenTests : EngineTestBase
{
    /// <summary>
    /// Five frames bring the theory's 1 s tween to 0.5 s, and six more carry it to 1.1 s, past its
    /// end.
    /// </summary>
    private const double Step = 0.1;

    private static RectTransform NewRect(string name = "Panel")
    {
        var rt = (RectTransform)GameObject.WithTransform<RectTransform>(name).transform;
        // Start's one-axis ends, (-50, 20) and (10, -50), and Shake's offsets repeat these
        // numbers, so they must change together.
        rt.anchoredPosition = new Vector2(10, 20);
        return rt;
    }

    /// <summary>
    /// A name added here needs a case in Start too: one without a case runs the camera tween, as
    /// the last name does.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        "DOAnchorPos", "DOAnchorPosX", "DOAnchorPosY", "DOAnchorPos3D", "DOSizeDelta",
        "CanvasGroup.DOFade", "Image.DOFade", "Image.DOColor", "Image.DOFillAmount", "Camera.DOFieldOfView",
    };

    /// <summary>
    /// Values are read as Vector4 padded with zeros, so one distance check serves positions,
    /// colours and single numbers. No frame has run on return, so the caller's first read gives the
    /// starting value.
    /// </summary>
    private static (Func<Vector4> read, Vector4 end) Start(string kind, RectTransform rt, float duration)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(1f, 0.5f, 0.25f, 1f);
        // The fill tween ends at 1, so it has to start elsewhere to have a middle.
        image.fillAmount = 0f;
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        switch (kind)
        {
            case "DOAnchorPos": rt.DOAnchorPos(new Vector2(-50, 70), duration); return (() => rt.anchoredPosition, new Vector4(-50, 70, 0, 0));
            case "DOAnchorPosX": rt.DOAnchorPosX(-50, duration); return (() => rt.anchoredPosition, new Vector4(-50, 20, 0, 0));
            case "DOAnchorPosY": rt.DOAnchorPosY(-50, duration); return (() => rt.anchoredPosition, new Vector4(10, -50, 0, 0));
            case "DOAnchorPos3D": rt.DOAnchorPos3D(new Vector3(1, 2, -30), duration); return (() => rt.anchoredPosition3D, new Vector4(1, 2, -30, 0));
            case "DOSizeDelta": rt.DOSizeDelta(new Vector2(300, 40), duration); return (() => rt.sizeDelta, new Vector4(300, 40, 0, 0));
            case "CanvasGroup.DOFade": group.DOFade(0f, duration); return (() => new Vector4(group.alpha, 0, 0, 0), Vector4.zero);
            case "Image.DOFade": image.DOFade(0.2f, duration); return (() => image.color, new Vector4(1f, 0.5f, 0.25f, 0.2f));
            case "Image.DOColor": image.DOColor(Color.clear, duration); return (() => image.color, Vector4.zero);
            case "Image.DOFillAmount": image.DOFillAmount(1f, duration); return (() => new Vector4(image.fillAmount, 0, 0, 0), new Vector4(1, 0, 0, 0));
            default: camera.DOFieldOfView(35f, duration); return (() => new Vector4(camera.fieldOfView, 0, 0, 0), new Vector4(35, 0, 0, 0));
        }
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Every_ui_and_camera_tween_passes_through_the_middle_and_ends_on_its_end_value(string kind)
    {
        var rt = NewRect();
        var (read, end) = Start(kind, rt, 1f);
        var begin = read();
        Frames(5, Step);
        var middle = read();
        // A tween that jumps to its end at once, or stands still until the finish, lies within
        // 0.001 of one of the two and fails here.
        Assert.True((middle - begin).magnitude > 1e-3f && (middle - end).magnitude > 1e-3f, $"{kind} did not pass through the middle: {middle}");
        Frames(6, Step);
        Assert.True((read() - end).magnitude < 1e-3f, $"{kind} ended at {read()}, not {end}");
    }

    [Fact]
    public void Snapping_keeps_an_anchored_position_on_whole_units_all_the_way()
    {
        var rt = NewRect();
        // The unsnapped twin proves that this path does cross fractions, without which the
        // whole-number checks would show nothing.
        var smooth = NewRect("Smooth");
        rt.DOAnchorPos(new Vector2(33, -7), 1f, snapping: true);
        smooth.DOAnchorPos(new Vector2(33, -7), 1f);
        bool smoothHadFractions = false;
        // Twelve frames of 0.09 s make 1.08 s, enough to finish the 1 s tween.
        for (int i = 0; i < 12; i++)
        {
            Frame(0.09);
            var p = rt.anchoredPosition;
            Assert.Equal(MathF.Round(p.x), p.x);
            Assert.Equal(MathF.Round(p.y), p.y);
            smoothHadFractions |= smooth.anchoredPosition.x != MathF.Round(smooth.anchoredPosition.x);
        }
        Assert.Equal(new Vector2(33, -7), rt.anchoredPosition);
        Assert.True(smoothHadFractions);
    }

    private static (float early, float late, bool whole) Shake(bool fadeOut, bool snapping, out RectTransform rt, out bool completed)
    {
        var target = NewRect("Card");
        // A lambda cannot capture an out parameter, so the callback sets this local, which is
        // copied to completed at the end.
        bool done = false;
        // A flip card's shake: 1 s, strength 10, 100 moves a second, 90° of spread.
        target.DOShakeAnchorPos(1f, 10f, 100, 90f, snapping, fadeOut).SetEase(Ease.Linear).OnComplete(() => done = true);
        float early = 0f, late = 0f;
        bool whole = true;
        for (int i = 1; i <= 101; i++) // a hair past the second, as 0.01 s frames fall just short of it
        {
            Frame(0.01);
            var offset = target.anchoredPosition - new Vector2(10, 20);
            // Snapping can round each axis by up to 0.5, about 0.71 along the diagonal, so it gets
            // one unit of slack.
            Assert.True(offset.magnitude <= 10f * 1.0001f + (snapping ? 1f : 0f), $"shook {offset.magnitude} away");
            // The peaks cover the first 0.3 s and roughly 0.8 to 0.97 s; the last frames are left
            // out because the card comes to rest there.
            if (i <= 30) early = MathF.Max(early, offset.magnitude);
            else if (i >= 80 && i < 98) late = MathF.Max(late, offset.magnitude);
            whole &= offset.x == MathF.Round(offset.x) && offset.y == MathF.Round(offset.y);
        }
        rt = target;
        completed = done;
        return (early, late, whole);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_fades_if_asked_and_ends_where_it_began()
    {
        var (early, late, _) = Shake(fadeOut: true, snapping: false, out var faded, out bool fadedDone);
        // An early peak of 9, for example, demands a late one below 2.7.
        Assert.True(early > 7f && late < 0.3f * early, $"fading shake: early {early}, late {late}");
        Assert.True(fadedDone);
        Assert.Equal(new Vector2(10, 20), faded.anchoredPosition);

        var (early2, late2, _) = Shake(fadeOut: false, snapping: false, out var steady, out bool steadyDone);
        Assert.True(early2 > 7f && late2 > 7f, $"steady shake: early {early2}, late {late2}");
        Assert.True(steadyDone);
        Assert.Equal(new Vector2(10, 20), steady.anchoredPosition);

        var (_, _, whole) = Shake(fadeOut: true, snapping: true, out _, out _);
        Assert.True(whole);
    }
}
