/*
 * Turns immediate-mode calls into draw commands. A drawing call works out its rectangle and
 * texture coordinates or its text lines, adds the summed corners of the open groups, maps the
 * points through the matrix and appends commands with the groups' clip. The colours, matrix and
 * group stack are static and read at the moment of each call, so changing them affects later
 * drawing only. BeginFrame must run once before a frame's painting, and BeginBehaviour before each
 * script. GUIUtility changes the same matrix and maps points the way the drawing does.
 */
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine;

public enum ScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }

/// <summary>
/// Immediate painting for OnGUI, in screen pixels from the top-left with y down. Every call records a
/// command into <see cref="GUIDrawList.Current"/>, drawn over the UI. <see cref="matrix"/> and
/// <see cref="color"/> start afresh for each script's OnGUI.
/// </summary>
public static class GUI
{
    /// <summary>
    /// Canvases sorted at this order or above draw over the OnGUI painting (a game's dialogs, ads); the rest
    /// draw under it, so a painted radar sits in the HUD and never over a dialog or an ad.
    /// </summary>
    public const int CoveringSortingOrder = 100;

    /// <summary>
    /// The open groups, outermost first. Each position is relative to the group before it, so a
    /// place on screen needs the sum of them all.
    /// </summary>
    private static readonly List<Rect> groups = new(8);

    public static Color color = Color.white;
    /// <summary>
    /// Multiplied with color for text only; textures take color alone.
    /// </summary>
    public static Color contentColor = Color.white;
    public static Color backgroundColor = Color.white;
    public static bool enabled = true;
    public static int depth;
    /// <summary>
    /// Applied after the group offset, so it works on screen pixels and not on group coordinates.
    /// </summary>
    public static Matrix4x4 matrix = Matrix4x4.identity;

    /// <summary>Where the open groups put the origin, in screen pixels before the matrix.</summary>
    internal static Vector2 GroupOffset
    {
        get
        {
            // Groups at (10, 10) and then (5, 5) inside it give (15, 15); with no open group the
            // offset is zero.
            var o = Vector2.zero;
            for (int i = 0; i < groups.Count; i++) o += groups[i].position;
            return o;
        }
    }

    public static void DrawTexture(Rect position, Texture? image) => DrawTexture(position, image, ScaleMode.StretchToFill, true, 0f);

    public static void DrawTexture(Rect position, Texture? image, ScaleMode scaleMode) => DrawTexture(position, image, scaleMode, true, 0f);

    public static void DrawTexture(Rect position, Texture? image, ScaleMode scaleMode, bool alphaBlend) => DrawTexture(position, image, scaleMode, alphaBlend, 0f);

    /// <summary>
    /// StretchToFill has no case below: the rectangle and the full texture range pass through
    /// unchanged. The other two modes compare the box's aspect with the image's and alter either
    /// the rectangle or the texture coordinates.
    /// </summary>
    public static void DrawTexture(Rect position, Texture? image, ScaleMode scaleMode, bool alphaBlend, float imageAspect)
    {
        if (image is null || !image) return;
        var uv = new Rect(0f, 0f, 1f, 1f);
        // A positive imageAspect wins over the texture's own shape. A height of zero counts as 1
        // to avoid dividing by zero.
        float aspect = imageAspect > 0f ? imageAspect : image.width / (float)Math.Max(image.height, 1);
        switch (scaleMode)
        {
            case ScaleMode.ScaleToFit:
            {
                float boxAspect = position.width / Math.Max(position.height, 1e-4f);
                // The spare space is split evenly on both sides. A square image in a 200 by 100
                // box becomes 100 wide and starts 50 further right.
                if (boxAspect > aspect) { float w = position.height * aspect; position = new Rect(position.x + (position.width - w) * 0.5f, position.y, w, position.height); }
                else { float h = position.width / aspect; position = new Rect(position.x, position.y + (position.height - h) * 0.5f, position.width, h); }
                break;
            }
            case ScaleMode.ScaleAndCrop:
            {
                float boxAspect = position.width / Math.Max(position.height, 1e-4f);
                // The rectangle stays whole and the texture is trimmed instead. For a square image
                // in a 200 by 100 box, vh is 0.5, so v runs from 0.25 to 0.75 and the middle half
                // is shown.
                if (boxAspect > aspect) { float vh = aspect / boxAspect; uv = new Rect(0f, (1f - vh) * 0.5f, 1f, vh); }
                else { float uw = boxAspect / aspect; uv = new Rect((1f - uw) * 0.5f, 0f, uw, 1f); }
                break;
            }
        }
        Quad(position, uv, image);
    }

    public static void DrawTextureWithTexCoords(Rect position, Texture? image, Rect texCoords)
    {
        if (image is null || !image) return;
        Quad(position, texCoords, image);
    }

    /// <summary>A flat box in the current colour.</summary>
    public static void Box(Rect position, string? text = null)
    {
        // Black times backgroundColor keeps its red, green and blue at zero, so only the alpha has
        // an effect: an alpha of 0.5 gives 0.3. The null texture makes this a plain coloured quad.
        Quad(position, new Rect(0f, 0f, 1f, 1f), null, new Color(0f, 0f, 0f, 0.6f) * backgroundColor);
        if (!string.IsNullOrEmpty(text)) Label(position, text, TextAnchor.UpperCenter);
    }

    public static void Label(Rect position, string? text) => Label(position, text, TextAnchor.UpperLeft);

    /// <summary>
    /// Records one text command for each wrapped line. The lines are placed here, and each command
    /// refers to its part of the full string by start and length, so no substring is made.
    /// </summary>
    public static void Label(Rect position, string? text, TextAnchor alignment, int fontSize = 14)
    {
        if (string.IsNullOrEmpty(text)) return;
        var list = GUIDrawList.Current;
        var offset = GroupOffset;
        // The result is read back from the static TextLayout.Lines, so no other text may be broken
        // until the loop below has finished.
        TextLayout.Break(text, fontSize, FontStyle.Normal, position.width, wrap: true);
        float lh = TextMetrics.Measurer.LineHeight(fontSize);
        // The anchors run in rows of three, left to right and top to bottom: value 5 gives column
        // 2 and row 1, the middle right.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float total = TextLayout.Lines.Count * lh;
        // Text taller than the rectangle overflows it: 60 pixels of lines centred in a height of
        // 40 start 10 above the top.
        float top = position.y + row switch { 0 => 0f, 1 => (position.height - total) * 0.5f, _ => position.height - total };
        // Subtracting the mapped origin removes the matrix's translation and leaves only the
        // direction and length of an axis. The x axis gives the rotation, the y axis the text
        // scale.
        var xAxis = Apply(new Vector2(1f, 0f)) - Apply(Vector2.zero);
        float scale = (Apply(new Vector2(0f, 1f)) - Apply(Vector2.zero)).magnitude;
        float rotation = MathF.Atan2(xAxis.y, xAxis.x) * Mathf.Rad2Deg;
        var tint = color * contentColor;
        for (int i = 0; i < TextLayout.Lines.Count; i++)
        {
            var line = TextLayout.Lines[i];
            float x = position.x + column switch { 0 => 0f, 1 => (position.width - line.width) * 0.5f, _ => position.width - line.width };
            ref var c = ref list.Add(UIDrawKind.Text, 0);
            c.text = text;
            c.textStart = line.start;
            c.textLength = line.length;
            // The group offset goes in before the matrix, as in Quad, so text and textures stay
            // aligned under a turn or scale.
            c.position = Apply(new Vector2(x, top + i * lh) + offset);
            c.fontSize = fontSize * scale;
            c.lineHeight = lh * scale;
            c.lineWidth = line.width * scale;
            c.rotation = rotation;
            c.color = tint;
            c.alignment = alignment;
            SetClip(ref c);
        }
    }

    /// <summary>Opens a group: later positions are relative to its corner, and drawing is clipped to it.</summary>
    public static void BeginGroup(Rect position) => groups.Add(position);

    /// <summary>
    /// Must pair with BeginGroup. An unmatched call is logged and changes nothing, where removing
    /// from the empty list would throw.
    /// </summary>
    public static void EndGroup()
    {
        if (groups.Count == 0)
        {
            Debug.LogError("GUI.EndGroup called without a matching BeginGroup");
            return;
        }
        groups.RemoveAt(groups.Count - 1);
    }

    private static Vector2 Apply(Vector2 p)
    {
        var q = matrix.MultiplyPoint3x4(new Vector3(p.x, p.y, 0f));
        return new Vector2(q.x, q.y);
    }

    private static void Quad(Rect position, Rect uv, Texture? texture) => Quad(position, uv, texture, color);

    /// <summary>
    /// Corners go in the order top left, top right, bottom right, bottom left, and each texture
    /// coordinate must keep to its corner. All four pass through the matrix separately, so a
    /// rotated rectangle stays a true quad.
    /// </summary>
    private static void Quad(Rect position, Rect uv, Texture? texture, Color tint)
    {
        var list = GUIDrawList.Current;
        var o = GroupOffset;
        ref var c = ref list.Add(UIDrawKind.Quad, 4);
        c.texture = texture;
        SetClip(ref c);
        var v = list.VertexSpan(c.vertexStart, 4);
        // The screen's y runs down, so the rectangle's top edge samples the texture's top (v = yMax).
        v[0] = new UIVertex(Apply(new Vector2(position.xMin, position.yMin) + o), new Vector2(uv.xMin, uv.yMax), tint);
        v[1] = new UIVertex(Apply(new Vector2(position.xMax, position.yMin) + o), new Vector2(uv.xMax, uv.yMax), tint);
        v[2] = new UIVertex(Apply(new Vector2(position.xMax, position.yMax) + o), new Vector2(uv.xMax, uv.yMin), tint);
        v[3] = new UIVertex(Apply(new Vector2(position.xMin, position.yMax) + o), new Vector2(uv.xMin, uv.yMin), tint);
    }

    /// <summary>
    /// Intersects the screen bounds of all open groups, so an inner group can't draw outside its
    /// parent. A group from (10, 10) to (110, 110) holding one at (50, 50) of size 100 clips to
    /// (60, 60)-(110, 110). The matrix used is the one in force when drawing, not when the group
    /// was opened.
    /// </summary>
    private static void SetClip(ref UIDrawCommand c)
    {
        if (groups.Count == 0) return;
        // Groups clip in screen space; under a rotating matrix the clip is the turned group's bounds.
        var o = Vector2.zero;
        Rect clip = default;
        bool first = true;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = new Rect(groups[i].position + o, groups[i].size);
            // Added only after g is built, because a group's own position is relative to its
            // parents' offset.
            o += groups[i].position;
            var b = Bounds(g);
            clip = first ? b : Rect.MinMaxRect(Math.Max(clip.xMin, b.xMin), Math.Max(clip.yMin, b.yMin), Math.Min(clip.xMax, b.xMax), Math.Min(clip.yMax, b.yMax));
            first = false;
        }
        c.clipped = true;
        c.clipRect = clip;
    }

    /// <summary>
    /// Under rotation any corner can be the outermost, so all four are mapped and compared. A 100
    /// pixel square turned by 45 degrees gets bounds about 141 wide.
    /// </summary>
    private static Rect Bounds(Rect r)
    {
        var a = Apply(r.min); var b = Apply(new Vector2(r.xMax, r.yMin)); var d = Apply(r.max); var e = Apply(new Vector2(r.xMin, r.yMax));
        return Rect.MinMaxRect(Math.Min(Math.Min(a.x, b.x), Math.Min(d.x, e.x)), Math.Min(Math.Min(a.y, b.y), Math.Min(d.y, e.y)),
            Math.Max(Math.Max(a.x, b.x), Math.Max(d.x, e.x)), Math.Max(Math.Max(a.y, b.y), Math.Max(d.y, e.y)));
    }

    /// <summary>Before each script's OnGUI: the drawing state starts from the defaults.</summary>
    internal static void BeginBehaviour()
    {
        color = contentColor = backgroundColor = Color.white;
        enabled = true;
        matrix = Matrix4x4.identity;
        if (groups.Count > 0)
        {
            Debug.LogError("GUI group left open by the previous OnGUI; it is closed now");
            // A leftover group would shift and clip everything the next script paints.
            groups.Clear();
        }
    }

    /// <summary>Before the frame's painting: last frame's commands go.</summary>
    internal static void BeginFrame()
    {
        // Belongs here and not in BeginBehaviour, which runs per script and would otherwise wipe
        // what earlier scripts painted in the same frame.
        GUIDrawList.Current.Clear();
        BeginBehaviour();
    }

    [StaticReset(Order = -90)]
    internal static void ResetStatics()
    {
        // Clears without the error that BeginBehaviour logs, and also resets depth, which
        // BeginBehaviour leaves alone.
        groups.Clear();
        color = contentColor = backgroundColor = Color.white;
        enabled = true;
        depth = 0;
        matrix = Matrix4x4.identity;
    }
}

public static class GUIUtility
{
    /// <summary>Turns what is painted next by <paramref name="angle"/> degrees (clockwise on screen) about a point, on top of the current matrix.</summary>
    public static void RotateAroundPivot(float angle, Vector2 pivotPoint)
    {
        // The pivot is given in group coordinates, while the matrix acts after the group offset,
        // so the offset is added here.
        var point = pivotPoint + GUI.GroupOffset;
        var turn = Matrix4x4.TRS(new Vector3(point.x, point.y, 0f), Quaternion.Euler(0f, 0f, angle), Vector3.one)
                   * Matrix4x4.TRS(new Vector3(-point.x, -point.y, 0f), Quaternion.identity, Vector3.one);
        // The rightmost factor acts first: current matrix, pivot to the origin, turn, and back.
        // The pivot is therefore measured after the current matrix. With an identity matrix, 90
        // degrees about (100, 100) takes (110, 100) to (100, 110).
        GUI.matrix = turn * GUI.matrix;
    }

    /// <summary>
    /// Built like the rotation, with the pivot as the fixed point: a scale of 2 about (100, 100)
    /// takes (110, 100) to (120, 100).
    /// </summary>
    public static void ScaleAroundPivot(Vector2 scale, Vector2 pivotPoint)
    {
        var point = pivotPoint + GUI.GroupOffset;
        var m = Matrix4x4.TRS(new Vector3(point.x, point.y, 0f), Quaternion.identity, new Vector3(scale.x, scale.y, 1f))
                * Matrix4x4.TRS(new Vector3(-point.x, -point.y, 0f), Quaternion.identity, Vector3.one);
        GUI.matrix = m * GUI.matrix;
    }

    /// <summary>
    /// Takes the same two steps as the drawing, group offset and then matrix, so the result is
    /// where something painted at guiPoint lands.
    /// </summary>
    public static Vector2 GUIToScreenPoint(Vector2 guiPoint)
    {
        var p = guiPoint + GUI.GroupOffset;
        var q = GUI.matrix.MultiplyPoint3x4(new Vector3(p.x, p.y, 0f));
        return new Vector2(q.x, q.y);
    }
}
