namespace Wreckyard.Backend.Raylib.Rendering;

/// <summary>
/// Rain on the camera: slanted streaks falling through the view in screen space. Each streak has a fixed
/// lane and speed and wraps around, so the pattern costs nothing to keep and never repeats visibly.
/// </summary>
internal sealed class RainOverlay : IDisposable
{
    private const int Streaks = 260;
    private readonly float[] lane = new float[Streaks];
    private readonly float[] phase = new float[Streaks];
    private readonly float[] speed = new float[Streaks];
    private readonly float[] length = new float[Streaks];
    private readonly byte[] alpha = new byte[Streaks];

    public RainOverlay()
    {
        var rng = new RandomStream(7);
        for (int i = 0; i < Streaks; i++)
        {
            lane[i] = rng.NextFloat();
            phase[i] = rng.NextFloat();
            speed[i] = 1.4f + rng.NextFloat() * 1.2f;
            length[i] = 0.04f + rng.NextFloat() * 0.07f;
            alpha[i] = (byte)(80 + rng.Next(90));
        }
    }

    /// <summary>Draws into the rectangle (top-left origin) of the current target.</summary>
    public void Draw(float time, int x, int y, int w, int h, float intensity = 1f)
    {
        int count = (int)(Streaks * Math.Clamp(intensity, 0f, 1f));
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
        // The light goes grey under rain clouds; it also lets the pale streaks show against a bright sky.
        byte dim = (byte)(70 * Math.Clamp(intensity, 0f, 1f));
        Rlgl.Color4ub(40, 48, 60, dim);
        Rlgl.Vertex2f(x, y);
        Rlgl.Vertex2f(x, y + h);
        Rlgl.Vertex2f(x + w, y + h);
        Rlgl.Vertex2f(x + w, y);
        float slant = 0.18f;
        float thick = MathF.Max(1f, h / 540f);
        for (int i = 0; i < count; i++)
        {
            float t = phase[i] + time * speed[i];
            t -= MathF.Floor(t);
            float len = length[i] * h;
            float yb = y + t * (h + len);
            float ya = yb - len;
            float xb = x + (lane[i] * 1.2f - 0.1f) * w + slant * (yb - y);
            float xa = xb - slant * len;
            Rlgl.Color4ub(225, 232, 242, alpha[i]);
            Rlgl.Vertex2f(xa, ya);
            Rlgl.Vertex2f(xa - thick, ya);
            Rlgl.Color4ub(225, 232, 242, (byte)(alpha[i] / 4));
            Rlgl.Vertex2f(xb - thick, yb);
            Rlgl.Vertex2f(xb, yb);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() { }
}
