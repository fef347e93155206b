/*
 * Turns UI draw commands into raylib batch geometry, in list order. For each command, Draw first
 * brings the scissor and the shader into line through SetClip and SetProgram, then emits vertices
 * with DrawQuad, DrawFan or DrawText. The clip and program fields mirror what raylib currently has
 * active, so unchanged state costs no flush; Draw resets them on entry and ends whatever is still
 * active before returning. Image textures come from GpuResources, and glyph atlases and advances
 * from FontSet.
 */
using Wreckyard.Backend.Raylib.Rendering;
using Wreckyard.Backend.Raylib.Text;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Backend.Raylib.UI;

/// <summary>
/// Replays a UI draw list in screen pixels (origin top-left) through raylib's 2D batch. Consecutive
/// commands with the same texture, clip and shader share one draw call; a clip rectangle becomes a
/// scissor; an Image with a custom material is drawn by the UI program of that name.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    /// <summary>
    /// Both fonts and gpu are handed in and outlive the painter: Dispose frees only the programs
    /// created here.
    /// </summary>
    private readonly FontSet fonts;
    private readonly GpuResources gpu;
    private readonly UiPrograms programs;
    private bool clipOn;
    /// <summary>
    /// Meaningful only while clipOn is true.
    /// </summary>
    private Rect clip;
    private UiProgram? program;
    private Material? programMaterial;

    public UiPainter(FontSet fonts, GpuResources gpu)
    {
        this.fonts = fonts;
        this.gpu = gpu;
        programs = new UiPrograms();
    }

    /// <summary>
    /// Covers the latest Draw call only, and includes commands that emitted nothing, such as empty
    /// text.
    /// </summary>
    public int Commands { get; private set; }

    public void Draw(UIDrawList list, int screenHeight) => Draw(list, screenHeight, 0, list.Count);

    /// <summary>Draws the commands from <paramref name="start"/> up to (not including) <paramref name="end"/>.</summary>
    public void Draw(UIDrawList list, int screenHeight, int start, int end)
    {
        Commands = 0;
        // Only the end is clamped to the list; start must not be negative.
        end = Math.Min(end, list.Count);
        if (start >= end) return;
        // Geometry batched earlier must be drawn before the culling and depth state change, or it
        // would be rendered under the UI's settings.
        Rlgl.DrawRenderBatchActive();
        // UI geometry can arrive in either winding (mirrored images, rotated paint): draw both faces.
        Rlgl.DisableBackfaceCulling();
        // Without depth testing, later commands paint over earlier ones, so list order is stacking
        // order.
        Rlgl.DisableDepthTest();
        clipOn = false;
        program = null;
        programMaterial = null;
        var commands = list.Commands;
        for (int i = start; i < end; i++)
        {
            ref readonly var c = ref commands[i];
            SetClip(c.clipped, c.clipRect, screenHeight);
            SetProgram(c.material);
            switch (c.kind)
            {
                case UIDrawKind.Quad: DrawQuad(list.VerticesOf(c), c.texture); break;
                case UIDrawKind.Fan: DrawFan(list.VerticesOf(c), c.texture); break;
                case UIDrawKind.Text: DrawText(c); break;
            }
            Commands++;
        }
        // The last geometry has to go out while culling is still off and its shader and scissor
        // are still active.
        Rlgl.DrawRenderBatchActive();
        if (program is not null) RL.EndShaderMode();
        if (clipOn) RL.EndScissorMode();
        program = null;
        clipOn = false;
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private void SetClip(bool clipped, Rect r, int screenHeight)
    {
        if (!clipped)
        {
            if (clipOn) { RL.EndScissorMode(); clipOn = false; }
            return;
        }
        // An identical rectangle leaves the scissor alone, which keeps the batch in one piece.
        if (clipOn && r == clip) return;
        clip = r;
        clipOn = true;
        // Rounds outwards so that partly covered edge pixels stay visible: from 10.4 to 50.2 the
        // scissor starts at 10 and is 41 wide. An inverted rectangle becomes zero-sized and hides
        // its content.
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(r.yMin);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        // BeginScissorMode flushes what was batched under the previous rectangle.
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _ = screenHeight;
    }

    private void SetProgram(Material? material)
    {
        // A material whose shader name has no UI program is drawn with the plain shader, just like
        // no material.
        var wanted = material is not null && material ? programs.For(material.shader.name) : null;
        if (wanted is null)
        {
            if (program is not null) { RL.EndShaderMode(); program = null; programMaterial = null; }
            return;
        }
        // Each custom-material draw stands alone: its properties are uniforms, which cannot change inside a batch.
        Rlgl.DrawRenderBatchActive();
        // Successive draws with the same program keep the shader bound, but Apply below still
        // runs, as two materials can share a program and differ in their properties.
        if (!ReferenceEquals(program, wanted))
        {
            if (program is not null) RL.EndShaderMode();
            RL.BeginShaderMode(wanted.Program.Shader);
            program = wanted;
        }
        programMaterial = material;
        wanted.Apply(material!);
    }

    private void BindTexture(Texture? texture)
    {
        // raylib's default texture is a single white pixel, so untextured shapes show their plain
        // vertex colour.
        uint id = texture is not null && texture ? gpu.Texture(texture).Id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(id);
    }

    private void DrawQuad(ReadOnlySpan<UIVertex> v, Texture? texture)
    {
        if (v.Length < 4) return;
        // Room is checked before the texture is bound and the primitive begun, so a flush cannot
        // split the quad.
        Rlgl.CheckRenderBatchLimit(4);
        BindTexture(texture);
        Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
        for (int i = 0; i < 4; i++) Vertex(v[i]);
        Rlgl.End();
    }

    /// <summary>
    /// Every triangle shares v[0], so n vertices give n - 2 triangles: five give (0,1,2), (0,2,3)
    /// and (0,3,4), which is 9 batch vertices.
    /// </summary>
    private void DrawFan(ReadOnlySpan<UIVertex> v, Texture? texture)
    {
        if (v.Length < 3) return;
        Rlgl.CheckRenderBatchLimit((v.Length - 2) * 3);
        BindTexture(texture);
        Rlgl.Begin((int)Raylib_cs.DrawMode.Triangles);
        for (int i = 1; i + 1 < v.Length; i++)
        {
            Vertex(v[0]);
            Vertex(v[i]);
            Vertex(v[i + 1]);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Colour and texture coordinate come first because Vertex2f records the vertex with whatever
    /// values are current.
    /// </summary>
    private static void Vertex(in UIVertex v)
    {
        var c = v.color;
        Rlgl.Color4ub(Gfx.ToByte(c.r), Gfx.ToByte(c.g), Gfx.ToByte(c.b), Gfx.ToByte(c.a));
        // Our v runs up the texture; the GPU's t runs along its rows from the first one uploaded, which is
        // our bottom row: the same direction.
        Rlgl.TexCoord2f(v.uv.x, v.uv.y);
        Rlgl.Vertex2f(v.position.x, v.position.y);
    }

    private void DrawText(in UIDrawCommand c)
    {
        var text = UIDrawList.TextOf(c);
        if (text.IsEmpty || c.fontSize <= 0.5f || c.color.a <= 0f) return;
        var face = fonts.FaceFor(c.fontStyle);
        var atlas = face.AtlasFor(c.fontSize);
        float size = c.fontSize;
        // For 30 px text AtlasFor picks the 48 px atlas, giving a scale of 0.625.
        float scale = size / atlas.BaseSize;
        // Centre the font's ascent-to-descent box (about 1.16 em for our faces) in the line box.
        float top = (c.lineHeight - size * 1.16f) * 0.5f;
        bool turned = MathF.Abs(c.rotation) > 0.01f;
        float ox = c.position.x, oy = c.position.y;
        // Translating before rotating makes the text turn about its own position instead of the
        // screen corner. The matrix then carries the position, so ox and oy become 0. The angle is
        // in degrees.
        if (turned)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(ox, oy, 0f);
            Rlgl.Rotatef(c.rotation, 0f, 0f, 1f);
            ox = 0f; oy = 0f;
        }
        var col = c.color;
        byte r = Gfx.ToByte(col.r), g = Gfx.ToByte(col.g), b = Gfx.ToByte(col.b), a = Gfx.ToByte(col.a);
        float tw = atlas.Font.Texture.Width, th = atlas.Font.Texture.Height;
        float pad = atlas.Padding;
        float pen = ox;
        Rlgl.SetTexture(atlas.Font.Texture.Id);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            // Taken from the face, not from the atlas being drawn, so spacing follows the same em
            // advances that Measure sums.
            float advance = face.Advance(cp) * size;
            if (cp != ' ' && cp != '\t')
            {
                int gi = atlas.IndexOf(cp);
                // If the font lacks '?' too, nothing is drawn but the pen still moves on, leaving
                // a gap.
                if (gi < 0) gi = atlas.IndexOf('?');
                if (gi >= 0)
                {
                    var rec = atlas.Recs[gi];
                    // The quad grows by the padding on each side to leave room for filtered edges,
                    // and shifts back by the same amount so the glyph stays put. With scale 0.5,
                    // padding 4, offset 6 and width 40, x is pen + 1 and w is 24.
                    float x = pen + (atlas.OffsetX[gi] - pad) * scale;
                    float y = oy + top + (atlas.OffsetY[gi] - pad) * scale;
                    float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                    float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                    // A true result means the batch was flushed, so the atlas texture is set again
                    // before the next glyph.
                    if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(atlas.Font.Texture.Id);
                    Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
                    Rlgl.Color4ub(r, g, b, a);
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x, y);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x, y + h);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x + w, y + h);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x + w, y);
                    Rlgl.End();
                }
            }
            pen += advance;
        }
        if (turned)
        {
            // Draws the turned glyphs before the previous matrix is restored for the next command.
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    public void Dispose() => programs.Dispose();
}
