using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.UI;

public enum UIDrawKind : byte
{
    /// <summary>Four vertices: top-left, top-right, bottom-right, bottom-left (as seen before any rotation).</summary>
    Quad,
    /// <summary>A triangle fan: vertex 0 is the hub, triangles (0, i, i + 1) for the rest.</summary>
    Fan,
    /// <summary>One line of text, already wrapped and aligned.</summary>
    Text,
}

/// <summary>A corner of a quad or fan: screen pixels from the top-left, texture coordinates with v up, colour.</summary>
public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public UIVertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}

/// <summary>
/// One thing to draw. Quads and fans use <see cref="vertexStart"/>/<see cref="vertexCount"/> in
/// <see cref="UIDrawList.Vertices"/>; text uses the text fields. Positions are screen pixels, origin top-left.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    /// <summary>The texture to sample; null draws the vertex colours on white.</summary>
    public Texture? texture;
    /// <summary>A custom UI shader (by <c>material.shader.name</c>) with its float and vector properties; null for the plain UI shader.</summary>
    public Material? material;
    public int vertexStart;
    public int vertexCount;
    /// <summary>When set, nothing outside <see cref="clipRect"/> (screen pixels, top-left origin) is drawn.</summary>
    public bool clipped;
    public Rect clipRect;

    // ---- text ----
    /// <summary>The whole string; the line is <see cref="textStart"/>, <see cref="textLength"/> of it.</summary>
    public string? text;
    public int textStart;
    public int textLength;
    /// <summary>Top-left of the line's box.</summary>
    public Vector2 position;
    /// <summary>Glyph size in pixels; the box is <see cref="lineHeight"/> tall and <see cref="lineWidth"/> wide.</summary>
    public float fontSize;
    public float lineHeight;
    public float lineWidth;
    /// <summary>Degrees, clockwise on screen, about <see cref="position"/>.</summary>
    public float rotation;
    public Color color;
    public FontStyle fontStyle;
    /// <summary>The element's alignment within its rectangle (already applied to <see cref="position"/>).</summary>
    public TextAnchor alignment;

    /// <summary>What made the command (an Image, a Text, or the painting script); for debugging and tests.</summary>
    public Object? source;
}

/// <summary>
/// An ordered list of draw commands that is rebuilt every frame without allocating once it has grown to
/// the frame's size. <see cref="Current"/> holds the canvases' UI; <see cref="GUIDrawList.Current"/> the
/// painted overlay, drawn among the canvases at <see cref="PaintingIndex"/>.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] commands = new UIDrawCommand[256];
    private UIVertex[] vertices = new UIVertex[1024];
    private int commandCount, vertexCount;

    /// <summary>This frame's UI, built after LateUpdate; the backend draws it after the cameras.</summary>
    public static UIDrawList Current { get; } = new();

    public int Count => commandCount;

    /// <summary>
    /// Where the OnGUI painting goes among the canvases: the commands before this index draw under it, the
    /// rest (canvases sorted at <see cref="GUI.CoveringSortingOrder"/> or above: dialogs, ads) over it.
    /// </summary>
    public int PaintingIndex { get; internal set; }
    public ReadOnlySpan<UIDrawCommand> Commands => new(commands, 0, commandCount);
    public ReadOnlySpan<UIVertex> Vertices => new(vertices, 0, vertexCount);

    public ref readonly UIDrawCommand this[int index] => ref commands[index];

    public ReadOnlySpan<UIVertex> VerticesOf(in UIDrawCommand command) => new(vertices, command.vertexStart, command.vertexCount);

    public static ReadOnlySpan<char> TextOf(in UIDrawCommand command)
        => command.text is null ? default : command.text.AsSpan(command.textStart, command.textLength);

    public void Clear()
    {
        // Drop references so textures and strings of the last frame are not kept alive.
        Array.Clear(commands, 0, commandCount);
        commandCount = 0;
        vertexCount = 0;
        PaintingIndex = 0;
    }

    internal ref UIDrawCommand Add(UIDrawKind kind, int vertexCountNeeded)
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        if (vertexCount + vertexCountNeeded > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + vertexCountNeeded));
        ref var c = ref commands[commandCount++];
        c = default;
        c.kind = kind;
        c.vertexStart = vertexCount;
        c.vertexCount = vertexCountNeeded;
        vertexCount += vertexCountNeeded;
        return ref c;
    }

    internal Span<UIVertex> VertexSpan(int start, int count) => new(vertices, start, count);

    internal ref UIDrawCommand CommandAt(int index) => ref commands[index];

    /// <summary>Appends a copy of the commands from <paramref name="start"/> on, with their own vertex copies.</summary>
    internal void Duplicate(int start, int end, Vector2 offset, Color tint, bool multiplyAlpha)
    {
        for (int i = start; i < end; i++)
        {
            var original = commands[i];
            ref var copy = ref Add(original.kind, original.vertexCount);
            int vs = copy.vertexStart;
            copy = original;
            copy.vertexStart = vs;
            for (int v = 0; v < original.vertexCount; v++)
            {
                var src = vertices[original.vertexStart + v];
                src.position += offset;
                src.color = Shade(tint, src.color.a, multiplyAlpha);
                vertices[vs + v] = src;
            }
            if (copy.kind == UIDrawKind.Text)
            {
                copy.position += offset;
                copy.color = Shade(tint, original.color.a, multiplyAlpha);
            }
        }
    }

    private static Color Shade(Color tint, float sourceAlpha, bool multiplyAlpha)
        => new(tint.r, tint.g, tint.b, multiplyAlpha ? tint.a * sourceAlpha : tint.a);

    /// <summary>Moves the commands [from, Count) in front of [start, from), keeping each block's order.</summary>
    internal void MoveTailBefore(int start, int from)
    {
        Array.Reverse(commands, start, from - start);
        Array.Reverse(commands, from, commandCount - from);
        Array.Reverse(commands, start, commandCount - start);
    }
}

/// <summary>The painted overlay of OnGUI, in screen pixels from the top-left; drawn after the UI.</summary>
public static class GUIDrawList
{
    public static UIDrawList Current { get; } = new();
}
