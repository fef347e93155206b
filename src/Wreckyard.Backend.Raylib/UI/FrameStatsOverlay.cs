using System.Globalization;
using RColor = Raylib_cs.Color;

namespace Wreckyard.Backend.Raylib.UI;

/// <summary>
/// F3's overlay: the last frame's time, the frames per second and the fixed step's p95, in a small box in the
/// top-left corner. The line is formatted into a fixed buffer each frame, so showing it allocates nothing.
/// </summary>
internal sealed unsafe class FrameStatsOverlay
{
    private const int FontSize = 20, Margin = 8, Padding = 6;
    private readonly byte[] line = new byte[96];
    private readonly char[] chars = new char[96];

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    public void Draw()
    {
        if (!Visible) return;
        var stats = FrameStats.Current;
        Format(stats.LastFrameMs, stats.FramesPerSecond, stats.FixedSteps.Percentile(0.95));
        fixed (byte* text = line)
        {
            int width = RL.MeasureText((sbyte*)text, FontSize);
            RL.DrawRectangle(Margin, Margin, width + Padding * 2, FontSize + Padding * 2, new RColor(0, 0, 0, 170));
            RL.DrawText((sbyte*)text, Margin + Padding, Margin + Padding, FontSize, new RColor(255, 255, 255, 255));
        }
    }

    /// <summary>Writes "16.7 ms  60 fps  step p95 0.40 ms" as a zero-terminated ASCII line.</summary>
    private void Format(double frameMs, double fps, double stepP95)
    {
        var c = CultureInfo.InvariantCulture;
        var span = chars.AsSpan();
        int n = 0;
        n += Append(span[n..], frameMs, "0.0", c);
        n += Append(span[n..], " ms  ");
        n += Append(span[n..], fps, "0", c);
        n += Append(span[n..], " fps  step p95 ");
        n += Append(span[n..], stepP95, "0.00", c);
        n += Append(span[n..], " ms");
        n = Math.Min(n, line.Length - 1);
        for (int i = 0; i < n; i++) line[i] = (byte)chars[i];
        line[n] = 0;
    }

    private static int Append(Span<char> into, double value, string format, IFormatProvider provider)
        => value.TryFormat(into, out int written, format, provider) ? written : 0;

    private static int Append(Span<char> into, string text)
    {
        int n = Math.Min(text.Length, into.Length);
        text.AsSpan(0, n).CopyTo(into);
        return n;
    }
}
