using System.Collections;
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

// Free style's stunt tracking on the player's car: air time, long jumps and flips, told to the HUD.
public partial class GameCarController
{
    /// <summary>The ground surfaces report the car on them (see <see cref="groundCollisionHandler"/>).</summary>
    public bool OnGround;
    /// <summary>An air phase is being tracked.</summary>
    public bool InAir;
    /// <summary>A "Flip" object was hit; a flip is pending.</summary>
    public bool FlipProp;
    /// <summary>Counted air time of the current air phase, seconds.</summary>
    public float inAirTemp;
    /// <summary>Grace left before air time starts counting, seconds.</summary>
    public float delayInAirTime = AirGrace;

    /// <summary>Every ground contact gives this much grace: a bump is not a jump.</summary>
    public const float AirGrace = 0.56f;
    /// <summary>Counted air time from which a landing is a long jump.</summary>
    public const float LongJumpSeconds = 1f;
    public const float FlipTextDelay = 1f;
    private static readonly WaitForSeconds flipTextWait = new(FlipTextDelay);

    public void CarOnGround()
    {
        InAir = false;
        delayInAirTime = AirGrace;
    }

    public void CarInAir() => InAir = true;

    /// <summary>The per-frame tracking step (free style only).</summary>
    public void CarJump()
    {
        if (!InAir)
        {
            DisableAirTime();
            return;
        }
        if (FlipProp)
        {
            // A flip ends the air phase at once.
            StartCoroutine(FlipTextLater());
            FlipProp = false;
            InAir = false;
            return;
        }
        float dt = Time.deltaTime;
        if (delayInAirTime > 0f)
        {
            delayInAirTime -= dt;
            return;
        }
        inAirTemp += dt;
        var hud = GamePlayHud.gph;
        if (hud.Exists()) hud.ShowAirTimeFigure(AirTimeLabel(inAirTemp));
        ShowAirTime();
    }

    private IEnumerator FlipTextLater()
    {
        yield return flipTextWait;
        FlipTextActive();
    }

    private static bool AirPanelShown(GamePlayHud hud) =>
        hud.FreeStyleStats.Count > 1 && hud.FreeStyleStats[1] is { } panel && panel && panel.activeSelf;

    public void ShowAirTime()
    {
        var hud = GamePlayHud.gph;
        if (hud.Exists() && !AirPanelShown(hud)) hud.ShowAirTime();
    }

    /// <summary>The landing step: pays the air phase once the panel is up, and counts a long jump.</summary>
    public void DisableAirTime()
    {
        var hud = GamePlayHud.gph;
        if (hud.Exists()) hud.ClearAirTime();
        if (!hud || !AirPanelShown(hud!)) return;
        hud!.DisAbleAirTime();
        if (inAirTemp >= LongJumpSeconds)
        {
            PlayerPrefs.SetInt(Constant.JumpCount, PlayerPrefs.GetInt(Constant.JumpCount, 0) + 1);
            hud.showLongJumpStats();
        }
        // The step runs every frame while the panel is up; only a phase with air time changes the total.
        if (inAirTemp != 0f) PlayerPrefs.SetFloat(Constant.TotalAirTime, PlayerPrefs.GetFloat(Constant.TotalAirTime, 0f) + inAirTemp);
        inAirTemp = 0f;
    }

    public void FlipTextActive()
    {
        var hud = GamePlayHud.gph;
        if (hud.Exists()) hud.showflipStats();
    }

    /// <summary>A roll about the world's depth axis.</summary>
    public void Flip360()
    {
        if (rigid is not null) rigid.AddTorque(new Vector3(0f, 0f, 100000f * Time.deltaTime));
    }

    // The live air-time label ("1.50 s"), made once per hundredth so a jump allocates nothing frame to frame.
    private static readonly string?[] airTimeLabels = new string?[AirTimeLabelCap];
    private const int AirTimeLabelCap = 6000;

    public static string AirTimeLabel(float seconds)
    {
        int hundredths = (int)MathF.Round(seconds * 100f, MidpointRounding.AwayFromZero);
        if (hundredths < 0 || hundredths >= AirTimeLabelCap) return Format(seconds);
        return airTimeLabels[hundredths] ??= Format(hundredths / 100f);
    }

    private static string Format(float seconds) => seconds.ToString("F2", CultureInfo.InvariantCulture) + " s";
}
