namespace Wreckyard.Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp, Mirror, MirrorOnce }
public enum TextureFormat { Alpha8 = 1, RGB24 = 3, RGBA32 = 4, ARGB32 = 5 }

/// <summary>Anything a material can sample: a picture in memory or a render target.</summary>
public abstract class Texture : Object
{
    public abstract int width { get; }
    public abstract int height { get; }

    public HideFlags hideFlags { get; set; }

    private FilterMode filter = FilterMode.Bilinear;
    private TextureWrapMode wrap = TextureWrapMode.Repeat;

    public FilterMode filterMode
    {
        get => filter;
        set { if (filter != value) { filter = value; samplingVersion++; } }
    }

    public TextureWrapMode wrapMode
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; samplingVersion++; } }
    }

    public int anisoLevel { get; set; } = 1;

    /// <summary>Bumped when the filter or wrap mode changed, so the backend resets its sampler.</summary>
    public int samplingVersion { get; private set; }

    /// <summary>Owned by the backend (its GPU texture); the engine never reads it.</summary>
    public object? backendData;

    internal override void OnObjectDestroyed() => RenderWorld.NotifyAssetReleased(this);
}

/// <summary>
/// A picture in memory, as 8-bit RGBA pixels in rows from the bottom up ((0, 0) is the lower-left corner).
/// Pixel writes show once <see cref="Apply"/> bumps <see cref="version"/>, as on a GPU engine.
/// </summary>
public sealed class Texture2D : Texture
{
    private int w, h;
    private Color32[] pixels;
    private static Texture2D? white, black;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}");
        w = width; h = height;
        format = textureFormat;
        mipmapCount = mipChain ? 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height))) : 1;
        pixels = new Color32[width * height];
        pixels.AsSpan().Fill(new Color32(255, 255, 255, 255));
        name = "";
    }

    public override int width => w;
    public override int height => h;
    public TextureFormat format { get; private set; }
    public int mipmapCount { get; }
    public bool isReadable => true;

    /// <summary>Bumped by <see cref="Apply"/>: the backend re-uploads when it differs from what it holds.</summary>
    public int version { get; private set; }

    /// <summary>A small white texture, shared (what an untextured picture samples).</summary>
    public static Texture2D whiteTexture => white ??= Solid("Default White", new Color32(255, 255, 255, 255));
    public static Texture2D blackTexture => black ??= Solid("Default Black", new Color32(0, 0, 0, 255));

    private static Texture2D Solid(string n, Color32 c)
    {
        var t = new Texture2D(4, 4) { name = n };
        t.pixels.AsSpan().Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>The pixels themselves, for fast procedural painting; call <see cref="Apply"/> after.</summary>
    public Span<Color32> GetPixelSpan() => pixels;

    /// <summary>The pixels for the backend's upload, without a copy.</summary>
    public ReadOnlySpan<Color32> PixelSpan => pixels;

    public void Apply() => version++;
    public void Apply(bool updateMipmaps) => version++;
    public void Apply(bool updateMipmaps, bool makeNoLongerReadable) => version++;

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color;

    /// <summary>Out-of-range coordinates follow the wrap mode, as a sampler would.</summary>
    private int Index(int x, int y)
    {
        if (wrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % w) + w) % w;
            y = ((y % h) + h) % h;
        }
        else
        {
            x = Math.Clamp(x, 0, w - 1);
            y = Math.Clamp(y, 0, h - 1);
        }
        return y * w + x;
    }

    /// <summary>The colour at normalised coordinates, blended between the four nearest pixels.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public Color[] GetPixels()
    {
        var result = new Color[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) result[i] = pixels[i];
        return result;
    }

    public void SetPixels32(Color32[] colors)
    {
        CheckLength(colors.Length);
        colors.AsSpan().CopyTo(pixels);
    }

    public void SetPixels(Color[] colors)
    {
        CheckLength(colors.Length);
        for (int i = 0; i < colors.Length; i++) pixels[i] = colors[i];
    }

    /// <summary>Writes a block of pixels, rows from the bottom up.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        if (x < 0 || y < 0 || x + blockWidth > w || y + blockHeight > h || colors.Length < blockWidth * blockHeight)
            throw new ArgumentException($"Block {blockWidth}x{blockHeight} at ({x}, {y}) does not fit a {w}x{h} texture or its colours");
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                pixels[(y + row) * w + x + col] = colors[row * blockWidth + col];
    }

    private void CheckLength(int n)
    {
        if (n != pixels.Length) throw new ArgumentException($"{n} colours given for a {w}x{h} texture ({pixels.Length} pixels)");
    }

    /// <summary>Gives the texture a new size; its pixels start white again.</summary>
    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        w = width; h = height;
        pixels = new Color32[width * height];
        pixels.AsSpan().Fill(new Color32(255, 255, 255, 255));
        version++;
        return true;
    }

    public bool Reinitialize(int width, int height, TextureFormat textureFormat, bool hasMipMap)
    {
        format = textureFormat;
        return Reinitialize(width, height);
    }
}

/// <summary>A texture a camera draws into; the backend makes and fills the GPU target.</summary>
public sealed class RenderTexture : Texture
{
    private readonly int w, h;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}x{height}");
        w = width; h = height;
        this.depth = depth;
        name = "";
    }

    public override int width => w;
    public override int height => h;
    public int depth { get; }
    public int antiAliasing { get; set; } = 1;
    public bool isCreated { get; private set; }

    public bool Create() => isCreated = true;
    public void Release() => isCreated = false;
    public bool IsCreated() => isCreated;
}
