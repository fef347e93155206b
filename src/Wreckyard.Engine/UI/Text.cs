/*
 * Breaks a string into lines for its rectangle and adds one draw command per visible line.
 * Populate settles the font size, has TextLayout.Break fill the shared TextLayout.Lines, then
 * places each line by the alignment and converts it to screen pixels. The preferred sizes and the
 * best-fit search use the same breaker, and each call overwrites Lines, so the result must be read
 * before anything else calls Break.
 */
namespace Wreckyard.Engine.UI;

/// <summary>A font the backend draws with; the game has one sans-serif family, so only the name travels.</summary>
public sealed class Font : Object
{
    public Font() { }
    public Font(string name) { this.name = name; }
}

/// <summary>Text laid out in the rectangle: wrapped to its width, line breaks kept, aligned by <see cref="alignment"/>.</summary>
public class Text : Graphic
{
    private string value = "";

    public Font? font;
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public bool alignByGeometry;
    /// <summary>Picks the largest size between the minimum and maximum at which the text fits.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    public Text()
    {
        color = new Color(0.19607843f, 0.19607843f, 0.19607843f, 1f);
    }

    public virtual string text
    {
        get => value;
        // Null becomes an empty string, so the layout code can read the length without a check.
        set => this.value = value ?? "";
    }

    /// <summary>The size the text is drawn at after best fit.</summary>
    public int cachedFontSize => resizeTextForBestFit ? BestFitSize(rectTransform.rect) : fontSize;

    /// <summary>Width of the text on one line per paragraph, in local units.</summary>
    public float preferredWidth => TextLayout.Break(value, fontSize, fontStyle, float.MaxValue, wrap: false);

    /// <summary>Height of the text when wrapped to the current width.</summary>
    public float preferredHeight
    {
        get
        {
            // Called for its effect on Lines, whose count is read next. Both lines use fontSize,
            // not the best-fit size.
            TextLayout.Break(value, fontSize, fontStyle, rectTransform.rect.width, horizontalOverflow == HorizontalWrapMode.Wrap);
            return TextLayout.Lines.Count * TextMetrics.Measurer.LineHeight(fontSize) * lineSpacing;
        }
    }

    /// <summary>
    /// Binary search that relies on larger sizes never fitting where smaller ones fail. Between 10
    /// and 40 with 22 the largest that fits, it tries 40, 25, 17, 21, 23 and 22. The lower bound is
    /// returned even if it does not fit either.
    /// </summary>
    private int BestFitSize(Rect r)
    {
        int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(resizeTextMinSize, resizeTextMaxSize);
        if (Fits(r, hi)) return hi;
        while (lo < hi)
        {
            // Rounds up so the range always shrinks: with lo 21 and hi 22, rounding down would try
            // 21 forever.
            int mid = (lo + hi + 1) / 2;
            if (Fits(r, mid)) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private bool Fits(Rect r, int size)
    {
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        float widest = TextLayout.Break(value, size, fontStyle, r.width, wrap);
        float height = TextLayout.Lines.Count * TextMetrics.Measurer.LineHeight(size) * lineSpacing;
        // The small margin keeps float error from rejecting text that fits exactly.
        return widest <= r.width + 0.01f && height <= r.height + 0.01f;
    }

    internal override void Populate(UIBuildContext ctx, float groupAlpha)
    {
        if (value.Length == 0) return;
        var rt = rectTransform;
        var r = rt.rect;
        int size = resizeTextForBestFit ? BestFitSize(r) : fontSize;
        if (size <= 0) return;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        // Needed even after best fit, because the last size tried there may not be the one chosen.
        TextLayout.Break(value, size, fontStyle, r.width, wrap);
        var lines = TextLayout.Lines;
        float lineHeight = TextMetrics.Measurer.LineHeight(size) * lineSpacing;
        int count = lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            // Only whole lines are kept: a height of 50 with lines of 16.8 holds 2. The lower
            // bound on the line height prevents division by zero.
            int fit = (int)MathF.Floor((r.height + 0.01f) / Math.Max(lineHeight, 1e-4f));
            count = Math.Min(count, Math.Max(fit, 0));
        }
        if (count == 0) return;

        // Relies on TextAnchor listing three columns per row: MiddleRight is 5, which gives column
        // 2 and row 1.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float total = count * lineHeight;
        // Local y points up, so top is the upper edge of the block and lines step down from it.
        // Centred, a block of 40 in a height of 100 starts 30 below yMax.
        float top = row switch { 0 => r.yMax, 1 => r.yMax - (r.height - total) * 0.5f, _ => r.yMin + total };

        // Screen scale and turn of the element, for the glyph size and the run's rotation.
        var origin = ctx.ToScreen(rt.TransformPoint(Vector3.zero));
        var xAxis = ctx.ToScreen(rt.TransformPoint(Vector3.right)) - origin;
        var yAxis = ctx.ToScreen(rt.TransformPoint(Vector3.up)) - origin;
        // The length of one local unit on screen, so sizes sent to the backend include the
        // element's scale.
        float pixelsPerUnit = yAxis.magnitude;
        float rotation = MathF.Atan2(xAxis.y, xAxis.x) * Mathf.Rad2Deg;
        var color = DrawColor(groupAlpha);
        // Marks where this element's commands begin, so the effects after the loop leave earlier
        // ones alone.
        int start = ctx.list.Count;

        for (int i = 0; i < count; i++)
        {
            var line = lines[i];
            float x = column switch { 0 => r.xMin, 1 => r.xMin + (r.width - line.width) * 0.5f, _ => r.xMax - line.width };
            float y = top - i * lineHeight;
            var world = rt.TransformPoint(new Vector3(x, y, 0f));
            if (ctx.Behind(world)) continue;
            // The reference points into the list's array, which a later Add may replace by a
            // larger one, so the command is filled in before the next Add.
            ref var c = ref ctx.list.Add(UIDrawKind.Text, 0);
            // The whole string is shared and each line is given as a range, which avoids a
            // substring per line.
            c.text = value;
            c.textStart = line.start;
            c.textLength = line.length;
            c.position = ctx.ToScreen(world);
            c.fontSize = size * pixelsPerUnit;
            c.lineHeight = lineHeight * pixelsPerUnit;
            c.lineWidth = line.width * pixelsPerUnit;
            c.rotation = rotation;
            c.color = color;
            c.fontStyle = fontStyle;
            c.alignment = alignment;
            c.clipped = ctx.clipped;
            c.clipRect = ctx.clip;
            c.source = this;
        }
        ctx.ApplyEffects(this, start);
    }
}
