namespace Wreckyard.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>Font metrics for laying text out; the window backend supplies its font's.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of the characters at a font size in pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style);

    /// <summary>Distance between the tops of two lines at a font size in pixels.</summary>
    float LineHeight(float fontSize);
}

public static class TextMetrics
{
    /// <summary>The metrics text is laid out with; headless runs use a fixed-pitch estimate.</summary>
    public static ITextMeasurer Measurer { get; set; } = HeadlessTextMeasurer.Instance;

    [StaticReset(Order = -90)]
    internal static void ResetStatics() => Measurer = HeadlessTextMeasurer.Instance;
}

/// <summary>Every character is 0.55 em wide and lines are 1.2 em apart.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) => text.Length * 0.55f * fontSize;

    public float LineHeight(float fontSize) => 1.2f * fontSize;
}

/// <summary>Breaks a string into lines that fit a width; shared by the UI text and the painted labels.</summary>
internal static class TextLayout
{
    internal struct Line
    {
        public int start, length;
        public float width;
    }

    internal static readonly List<Line> Lines = new(32);

    /// <summary>Fills <see cref="Lines"/>; returns the widest line's width.</summary>
    internal static float Break(string text, float fontSize, FontStyle style, float maxWidth, bool wrap)
    {
        Lines.Clear();
        var m = TextMetrics.Measurer;
        float widest = 0f;
        int paragraphStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i;
            if (end > paragraphStart && text[end - 1] == '\r') end--;
            widest = Math.Max(widest, BreakParagraph(text, paragraphStart, end, fontSize, style, maxWidth, wrap, m));
            paragraphStart = i + 1;
        }
        return widest;
    }

    private static float BreakParagraph(string text, int start, int end, float size, FontStyle style, float maxWidth, bool wrap, ITextMeasurer m)
    {
        float full = m.MeasureWidth(text.AsSpan(start, end - start), size, style);
        if (!wrap || full <= maxWidth + 0.01f)
        {
            Lines.Add(new Line { start = start, length = end - start, width = full });
            return full;
        }
        float widest = 0f;
        int lineStart = start;
        while (lineStart < end)
        {
            // The longest run of whole words that fits; a single word wider than the box is cut by characters.
            int lastBreak = -1;
            int j = lineStart;
            int fitEnd = lineStart;
            while (j < end)
            {
                int wordEnd = j;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                float w = m.MeasureWidth(text.AsSpan(lineStart, wordEnd - lineStart), size, style);
                if (w > maxWidth + 0.01f) break;
                fitEnd = wordEnd;
                lastBreak = wordEnd;
                j = wordEnd;
                while (j < end && text[j] == ' ') j++;
            }
            if (lastBreak < 0)
            {
                fitEnd = lineStart + 1;
                while (fitEnd < end && m.MeasureWidth(text.AsSpan(lineStart, fitEnd + 1 - lineStart), size, style) <= maxWidth + 0.01f) fitEnd++;
                j = fitEnd;
            }
            else if (j >= end) j = end;
            float lw = m.MeasureWidth(text.AsSpan(lineStart, fitEnd - lineStart), size, style);
            Lines.Add(new Line { start = lineStart, length = fitEnd - lineStart, width = lw });
            widest = Math.Max(widest, lw);
            lineStart = lastBreak < 0 ? fitEnd : j;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
        return widest;
    }
}
