using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Game;

/// <summary>Where on the screen the radar sits.</summary>
public enum AlignmentOfRadar
{
    None = 0,
    LeftTop = 1,
    RightTop = 2,
    LeftBot = 3,
    RightBot = 4,
    MiddleTop = 5,
    MiddleBot = 6,
}

/// <summary>
/// The radar on the player's car: a square painted straight onto the screen each frame, with a blip for
/// every tagged object in range, a compass mark and a sweep. World +x is right and +z up on the radar
/// (turned with the car when <see cref="MapRotation"/> is set). It is laid out for the screen it starts on,
/// and again whenever the window changes size, from the scene's values for a 960 × 640 screen.
/// </summary>
public class RadarSystem : MonoBehaviour
{
    /// <summary>Top-left corner of the radar on screen, placed every frame.</summary>
    public Vector2 inposition;
    /// <summary>Side of the radar in pixels.</summary>
    public float Size = 400f;
    /// <summary>Range factor: objects farther than Distance × Scale are not shown.</summary>
    public float Distance = 100f;
    /// <summary>One blip icon per entry of <see cref="EnemyTag"/>.</summary>
    public Texture?[] Navtexture = Array.Empty<Texture?>();
    public string[] EnemyTag = Array.Empty<string>();
    public Texture? NavCompass;
    public Texture? radarRotate;
    public Texture? NavBG;
    /// <summary>The background and the blips in the colour-blind palette (unset: the normal ones).</summary>
    public Texture? NavBGSafe;
    public Texture?[] NavtextureSafe = Array.Empty<Texture?>();
    public Vector2 PositionOffset;
    public AlignmentOfRadar PositionAlignment = AlignmentOfRadar.None;
    /// <summary>World units per radar pixel.</summary>
    public float Scale = 1f;
    public float ScaleIndicator = 1f;
    public bool MapRotation;
    /// <summary>The object at the centre; unset, the object carrying the radar.</summary>
    public GameObject? Player;
    public bool Show = true;
    public Color ColorMult = Color.white;
    /// <summary>The sweep's angle in degrees, one more on every paint, shared by every radar and never reset.</summary>
    public static int rotationAngle;

    [StaticReset]
    public static void ResetStatics() => rotationAngle = 0;

    public const float ReferenceWidth = 960f, ReferenceHeight = 640f, ReferenceDrop = 163.52f;

    private float sceneSize, sceneScale;
    private Rect view = new(0f, 0f, 1f, 1f);

    /// <summary>The part of the screen the radar belongs to (0-1 from the bottom left, as a camera's rect): a split screen's view.</summary>
    public Rect viewRect
    {
        get => view;
        set
        {
            if (value == view) return;
            view = value;
            if (laidOut) LayOut();
        }
    }

    private float ViewWidth => Screen.width * view.width;
    private float ViewHeight => Screen.height * view.height;
    private Vector2 ViewCorner => new(Screen.width * view.x, Screen.height * (1f - view.yMax));
    private bool laidOut;
    private readonly List<GameObject> found = new(32);
    private Action? onResized;

    protected override void Start()
    {
        sceneSize = Size;
        sceneScale = Scale;
        laidOut = true;
        LayOut();
    }

    protected override void OnEnable()
    {
        onResized ??= OnScreenResized;
        Screen.resized += onResized;
    }

    protected override void OnDisable()
    {
        if (onResized is not null) Screen.resized -= onResized;
    }

    private void OnScreenResized()
    {
        if (laidOut) LayOut();
    }

    /// <summary>Fits the scene's layout to the present screen.</summary>
    private void LayOut()
    {
        float w = ViewWidth, h = ViewHeight;
        Size = sceneSize * w / ReferenceWidth;
        Scale = sceneScale * ReferenceWidth / w;
        // A split screen's short view (one above the other) keeps the disc within its height.
        float tallest = sceneSize * 1.5f * h / ReferenceHeight;
        if (view != new Rect(0f, 0f, 1f, 1f) && Size > tallest)
        {
            Scale *= Size / tallest;
            Size = tallest;
        }
        PositionOffset = new Vector2(0f, ReferenceDrop * h / ReferenceHeight);
    }

    protected override void Update() => Place();

    /// <summary>Puts the radar's corner at its anchor plus the offset.</summary>
    public void Place()
    {
        if (!Player) Player = gameObject;
        if (Scale <= 0f) Scale = 1f;
        float w = ViewWidth, h = ViewHeight;
        float halfWidth = MathF.Floor(w / 2f);
        switch (PositionAlignment)
        {
            case AlignmentOfRadar.None: inposition = PositionOffset; break;
            case AlignmentOfRadar.LeftTop: inposition = PositionOffset; break;
            case AlignmentOfRadar.RightTop: inposition = new Vector2(w - Size, 0f) + PositionOffset; break;
            case AlignmentOfRadar.LeftBot: inposition = new Vector2(0f, h - Size) + PositionOffset; break;
            case AlignmentOfRadar.RightBot: inposition = new Vector2(w - Size, h - Size) + PositionOffset; break;
            case AlignmentOfRadar.MiddleTop: inposition = new Vector2(halfWidth - Size * 0.5f, 0f) + PositionOffset; break;
            case AlignmentOfRadar.MiddleBot: inposition = new Vector2(halfWidth - Size * 0.5f, h - Size) + PositionOffset; break;
        }
        inposition += ViewCorner;
    }

    private Vector2 Centre => inposition + new Vector2(Size / 2f, Size / 2f);

    /// <summary>Where on the screen a world position shows; (0, 0) without a player.</summary>
    public Vector2 ConvertToNavPosition(Vector3 pos)
    {
        if (!Player.Exists()) return Vector2.zero;
        var p = Player.transform.position;
        var c = Centre;
        return new Vector2(c.x + (pos.x - p.x) / Scale, c.y - (pos.z - p.z) / Scale);
    }

    /// <summary>Draws a blip for each object in range whose icon stays inside the radar's circle.</summary>
    public void DrawNav(List<GameObject> enemylists, Texture? navtexture)
    {
        if (!Player.Exists() || navtexture is null || !navtexture) return;
        var p = Player.transform.position;
        var c = Centre;
        float range = Distance * Scale;
        int iconWidth = navtexture.width, iconHeight = navtexture.height;
        float s = MathF.Max(Scale, 1f);
        float drawWidth = ScaleIndicator * iconWidth / s, drawHeight = ScaleIndicator * iconHeight / s;
        for (int i = 0; i < enemylists.Count; i++)
        {
            var target = enemylists[i];
            if (!target) continue;
            var at = target.transform.position;
            if ((at - p).magnitude > range) continue;
            var q = ConvertToNavPosition(at);
            if ((q - c).magnitude + iconWidth / 2 >= Size / 2f) continue;
            GUI.DrawTexture(new Rect(q.x - drawWidth / 2f, q.y - drawHeight / 2f, drawWidth, drawHeight), navtexture);
        }
    }

    protected override void OnGUI() => Paint();

    /// <summary>Paints the radar into the overlay (what every overlay paint does while it is shown).</summary>
    public void Paint()
    {
        if (!Show) return;
        GUI.color = ColorMult;
        var c = Centre;
        float heading = transform.eulerAngles.y;
        if (MapRotation) GUIUtility.RotateAroundPivot(-heading, c);
        bool safe = AccessibilitySettings.ColourSafe;
        var background = safe && NavBGSafe ? NavBGSafe : NavBG;
        if (background) GUI.DrawTexture(new Rect(inposition.x, inposition.y, Size, Size), background!);
        for (int i = 0; i < EnemyTag.Length; i++)
        {
            GameObject.FindGameObjectsWithTag(EnemyTag[i], found);
            var blip = safe && i < NavtextureSafe.Length && NavtextureSafe[i] ? NavtextureSafe[i] : i < Navtexture.Length ? Navtexture[i] : null;
            DrawNav(found, blip);
        }
        found.Clear();
        GUIUtility.RotateAroundPivot(heading, c);
        float w = ViewWidth, h = ViewHeight;
        if (NavCompass)
        {
            float cw = w / ReferenceWidth * NavCompass!.width, ch = h / ReferenceHeight * NavCompass.height;
            GUI.DrawTexture(new Rect(c.x - cw / 2f, c.y - ch / 2f, cw, ch), NavCompass);
        }
        if (radarRotate)
        {
            GUI.BeginGroup(new Rect(0f, 0f, Screen.width, Screen.height));
            rotationAngle += 1;
            GUIUtility.RotateAroundPivot(rotationAngle, c);
            GUI.DrawTexture(new Rect(inposition.x, inposition.y, Size, Size), radarRotate);
            GUI.EndGroup();
        }
    }
}
