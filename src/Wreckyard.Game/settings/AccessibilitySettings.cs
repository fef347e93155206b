using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The accessibility switches: a colour-blind-safe palette for the radar and the health bars (and shapes
/// that tell the player from the opponents without colour), no flashes or pulses, and larger HUD text.
/// </summary>
public static class AccessibilitySettings
{
    public const string ColourSafeKey = "Access_ColourSafe", NoFlashesKey = "Access_NoFlashes", LargeTextKey = "Access_LargeText";
    /// <summary>How much larger the HUD's text is with the large-text switch on.</summary>
    public const float LargeTextFactor = 1.25f;

    /// <summary>The safe palette (it reads for red-green and blue-yellow colour blindness alike).</summary>
    public static readonly Color SafePlayer = new(0f, 0.45f, 0.7f, 1f), SafeOpponent = new(0.9f, 0.62f, 0f, 1f);

    /// <summary>Raised when a switch changed, so what shows can follow at once.</summary>
    public static event Action? changed;

    // Read once a run (the radar asks every frame, and a damaged value should be reported once, not per frame).
    private static bool loaded, colourSafe, noFlashes, largeText;

    public static bool ColourSafe { get { Load(); return colourSafe; } }
    public static bool NoFlashes { get { Load(); return noFlashes; } }
    public static bool LargeText { get { Load(); return largeText; } }

    private static void Load()
    {
        if (loaded) return;
        loaded = true;
        colourSafe = StoredSettings.ReadBool(ColourSafeKey, false, "the colour-blind palette");
        noFlashes = StoredSettings.ReadBool(NoFlashesKey, false, "the flashes switch");
        largeText = StoredSettings.ReadBool(LargeTextKey, false, "the large HUD text");
    }

    public static void Set(string key, bool on)
    {
        PlayerPrefs.SetInt(key, on ? 1 : 0);
        loaded = false;
        changed?.Invoke();
    }

    [StaticReset]
    private static void ResetStatics()
    {
        changed = null;
        loaded = colourSafe = noFlashes = largeText = false;
    }
}

/// <summary>Something drawn by the accessibility switches: applied when shown and again whenever a switch changes.</summary>
public abstract class AccessibilityListener : MonoBehaviour
{
    private Action? onChanged;

    protected override void OnEnable()
    {
        onChanged ??= Changed;
        AccessibilitySettings.changed += onChanged;
        Apply();
    }

    protected override void OnDisable()
    {
        if (onChanged is not null) AccessibilitySettings.changed -= onChanged;
    }

    public abstract void Apply();

    /// <summary>A switch changed while shown.</summary>
    protected virtual void Changed() => Apply();
}

/// <summary>An image in one colour normally and another in the colour-blind palette.</summary>
public class PaletteColour : AccessibilityListener
{
    public Color normal = Color.white, safe = Color.white;

    public override void Apply()
    {
        if (GetComponent<Graphic>() is { } g) g.color = AccessibilitySettings.ColourSafe ? safe : normal;
    }
}

/// <summary>A 3D part drawn with one mesh normally and another (recoloured) in the colour-blind palette.</summary>
public class PaletteMesh : MonoBehaviour
{
    public Wreckyard.Engine.Rendering.Mesh? normal, safe;

    protected override void OnEnable()
    {
        if (GetComponent<Wreckyard.Engine.Rendering.MeshFilter>() is { } filter && (AccessibilitySettings.ColourSafe ? safe : normal) is { } mesh)
            filter.sharedMesh = mesh;
    }
}

/// <summary>Keeps a flash (a blast's white-out) or a pulse from playing while flashes are switched off.</summary>
public class FlashGate : AccessibilityListener
{
    /// <summary>A child object that is the flash; unset, the behaviours in <see cref="pulses"/>.</summary>
    public GameObject? flash;
    public List<Behaviour> pulses = new();


    public override void Apply()
    {
        bool off = AccessibilitySettings.NoFlashes;
        if (flash.Exists()) flash.SetActive(!off);
        for (int i = 0; i < pulses.Count; i++)
            if (pulses[i]) pulses[i].enabled = !off;
    }

    // Switched off while a pulse runs: it stops where it rests, at its own size.
    protected override void Changed()
    {
        Apply();
        if (pulses.Count == 0 || !AccessibilitySettings.NoFlashes) return;
        Wreckyard.Engine.Tweening.TweenExtensions.DOKill(transform);
        transform.localScale = Vector3.one;
    }
}

/// <summary>Makes every text under it larger with the large-text switch on (each keeps its own size to come back to).</summary>
public class LargeHudText : AccessibilityListener
{
    private readonly List<(Text text, int size)> texts = new();
    private readonly HashSet<Text> known = new();

    public override void Apply()
    {
        Collect();
        float factor = AccessibilitySettings.LargeText ? AccessibilitySettings.LargeTextFactor : 1f;
        foreach (var (text, size) in texts)
            if (text) text.fontSize = Mathf.RoundToInt(size * factor);
    }

    /// <summary>
    /// Takes in the texts of a part built under it after it first looked (a mode's own panel added to the
    /// play screen), at the sizes they were made with, and sizes them as the switch says.
    /// </summary>
    public void Adopt() => Apply();

    /// <summary>The large-text handler that <paramref name="part"/> stands under; one of its own when none does.</summary>
    public static void Follow(GameObject part)
    {
        var parent = part.transform.parent;
        if (parent is not null && parent.GetComponentInParent<LargeHudText>() is { } above) above.Adopt();
        else if (!part.GetComponent<LargeHudText>()) part.AddComponent<LargeHudText>();
    }

    // Only texts not seen before are recorded, so a text already grown is never taken for its own size.
    private void Collect()
    {
        foreach (var t in GetComponentsInChildren<Text>(true))
            if (known.Add(t)) texts.Add((t, t.fontSize));
    }
}
