/*
 * Finds installed fonts, rasterises them through raylib and answers how wide text is. The
 * constructor takes the first existing path for each weight; Face.Load then turns a path into one
 * Atlas per entry of AtlasSizes. Layout goes from MeasureWidth through FaceFor to Face.Measure,
 * which sums advances held in ems and scales them by the font size. Drawing code asks the same
 * Face for an atlas with AtlasFor and for spacing with Advance. Regular and Bold can be the same
 * Face object, which matters when disposing.
 */
using Wreckyard.Engine.UI;
using RFont = Raylib_cs.Font;

namespace Wreckyard.Backend.Raylib.Text;

/// <summary>
/// The UI's fonts: a system TrueType sans-serif (DejaVu Sans where present) in a regular and a bold face,
/// each rasterised at three sizes with mipmaps, so that text is crisp from small labels to big titles at
/// any window size. Layout uses the largest size's advances for every size, so what is measured is what is
/// drawn. Without any font file it falls back to raylib's built-in font, saying so once.
/// </summary>
internal sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>
    /// Must stay in ascending order: the Face constructor takes the last atlas as the largest, and
    /// AtlasFor returns the first one that is big enough.
    /// </summary>
    private static readonly int[] AtlasSizes = { 24, 48, 96 };

    /// <summary>
    /// Order is preference: FirstExisting stops at the first path that exists.
    /// </summary>
    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    /// <summary>
    /// Searched independently of the regular list, so the two weights can come from different
    /// families.
    /// </summary>
    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    /// <summary>Line spacing in ems; also the height the UI lays lines out with.</summary>
    public const float LineSpacing = 1.2f;

    public Face Regular { get; }
    public Face Bold { get; }
    public string Description { get; }

    public FontSet()
    {
        var regularPath = FirstExisting(RegularCandidates);
        var boldPath = FirstExisting(BoldCandidates) ?? regularPath;
        // A bold file alone is not enough: without a regular one both weights share the built-in
        // face. Past this return boldPath cannot be null, because it falls back to regularPath.
        if (regularPath is null)
        {
            Debug.LogWarning("No TrueType font was found on this system (looked for DejaVu Sans, Liberation Sans, Noto Sans, Arial); text uses raylib's small built-in font.");
            Regular = Bold = Face.BuiltIn();
            Description = "raylib built-in";
            return;
        }
        var codepoints = Codepoints();
        // A regular file that exists but fails to load gives the built-in face; a bold one that
        // fails gives Regular. Comparing the paths first avoids rasterising the same file twice.
        Regular = Face.Load(regularPath, codepoints) ?? Face.BuiltIn();
        Bold = boldPath == regularPath ? Regular : Face.Load(boldPath!, codepoints) ?? Regular;
        Description = Path.GetFileName(regularPath) + (ReferenceEquals(Bold, Regular) ? "" : " + " + Path.GetFileName(boldPath));
    }

    private static string? FirstExisting(string[] paths)
    {
        foreach (var p in paths) if (File.Exists(p)) return p;
        return null;
    }

    /// <summary>ASCII, Latin-1 and the few symbols the game's texts use (bullets, arrows, stars, dashes, quotes, euro).</summary>
    private static int[] Codepoints()
    {
        // 95 ASCII, 96 Latin-1 and 18 extra symbols make 209 entries, so the initial capacity is
        // not outgrown. The gap from 127 to 159 holds control characters, which have no glyph.
        var list = new List<int>(256);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x221E });
        return list.ToArray();
    }

    /// <summary>
    /// There is no italic face: a style that is not bold is drawn upright with Regular.
    /// </summary>
    public Face FaceFor(FontStyle style) => style is FontStyle.Bold or FontStyle.BoldAndItalic ? Bold : Regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) => FaceFor(style).Measure(text, fontSize);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    public void Dispose()
    {
        // When both weights share one Face, it is disposed once only.
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }

    /// <summary>One typeface at several raster sizes.</summary>
    internal sealed class Face : IDisposable
    {
        public readonly Atlas[] Atlases;
        private readonly bool builtIn;
        // Advances in ems, from the largest atlas, for layout.
        private readonly float[] latinAdvance = new float[256];
        private readonly Dictionary<int, float> otherAdvance = new();
        private readonly float missingAdvance;

        /// <summary>
        /// Advances are divided by the raster size to become ems, so one table serves any font
        /// size. For example, an advance of 60 in the 96 px atlas is 0.625 em, which is 12.5 px for
        /// text at 20 px.
        /// </summary>
        private Face(Atlas[] atlases, bool builtIn)
        {
            Atlases = atlases;
            this.builtIn = builtIn;
            var big = atlases[^1];
            for (int i = 0; i < big.Codepoints.Length; i++)
            {
                int cp = big.Codepoints[i];
                float adv = big.Advance[i] / big.BaseSize;
                if (cp < 256) latinAdvance[cp] = adv;
                else otherAdvance[cp] = adv;
            }
            // Width for code points without a glyph: that of '?', which UiPainter draws in their
            // place, or half an em if the font lacks '?' as well.
            missingAdvance = big.IndexOf('?') is int q and >= 0 ? big.Advance[q] / big.BaseSize : 0.5f;
        }

        /// <summary>
        /// All sizes load or none do: if one fails, the atlases already made are disposed and null
        /// tells the constructor to fall back.
        /// </summary>
        public static Face? Load(string path, int[] codepoints)
        {
            var atlases = new Atlas[AtlasSizes.Length];
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                var font = RL.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length);
                if (!RL.IsFontValid(font))
                {
                    for (int j = 0; j < i; j++) atlases[j].Dispose();
                    Debug.LogWarning($"The font {path} could not be loaded; trying another.");
                    return null;
                }
                atlases[i] = new Atlas(font, owned: true);
            }
            return new Face(atlases, builtIn: false);
        }

        /// <summary>
        /// The default font belongs to raylib, so its atlas is marked as not owned and Dispose
        /// leaves it loaded.
        /// </summary>
        public static Face BuiltIn() => new(new[] { new Atlas(RL.GetFontDefault(), owned: false) }, builtIn: true);

        /// <summary>
        /// The cast to uint sends negative values past the table to the dictionary lookup. A zero
        /// entry below 256 means no advance was recorded, so code point 130, which is not
        /// rasterised, gets missingAdvance; only code point 0 returns its entry as it is.
        /// </summary>
        public float Advance(int codepoint)
        {
            if ((uint)codepoint < 256)
            {
                float a = latinAdvance[codepoint];
                return a > 0f || codepoint == 0 ? a : missingAdvance;
            }
            return otherAdvance.TryGetValue(codepoint, out var v) ? v : missingAdvance;
        }

        /// <summary>
        /// Treats the text as a single line: a line break is not special and counts as a missing
        /// glyph. A surrogate pair counts as one code point, while a high surrogate at the very end
        /// is looked up by itself. Empty text gives 0.
        /// </summary>
        public float Measure(ReadOnlySpan<char> text, float fontSize)
        {
            float ems = 0f;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
                ems += Advance(cp);
            }
            // raylib's built-in font spaces its glyphs by one pixel at its 10 px size.
            if (builtIn && text.Length > 1) ems += (text.Length - 1) * 0.1f;
            return ems * fontSize;
        }

        /// <summary>The atlas to draw a size from: the smallest at least that big, so it is only ever scaled down.</summary>
        public Atlas AtlasFor(float fontSize)
        {
            // The 0.95 factor lets an atlas serve sizes slightly above its own: 25 px needs 23.75
            // and uses the 24 px atlas, while 26 px needs 24.7 and moves to 48. Sizes beyond about
            // 101 px get the last atlas, enlarged.
            for (int i = 0; i < Atlases.Length; i++)
                if (Atlases[i].BaseSize >= fontSize * 0.95f) return Atlases[i];
            return Atlases[^1];
        }

        public bool IsBuiltIn => builtIn;

        public void Dispose()
        {
            foreach (var a in Atlases) a.Dispose();
        }
    }

    /// <summary>One rasterised size: the glyph rectangles and offsets, copied out of raylib once.</summary>
    internal sealed class Atlas : IDisposable
    {
        /// <summary>
        /// Not readonly, because GenTextureMipmaps updates the texture through a reference and
        /// Dispose clears the struct.
        /// </summary>
        public RFont Font;
        public readonly float BaseSize;
        public readonly int Padding;
        public readonly int[] Codepoints;
        public readonly float[] Advance;
        public readonly Raylib_cs.Rectangle[] Recs;
        public readonly float[] OffsetX, OffsetY;
        private readonly int[] latinIndex = new int[256];
        private readonly Dictionary<int, int> otherIndex = new();
        private readonly bool owned;

        public Atlas(RFont font, bool owned)
        {
            Font = font;
            this.owned = owned;
            BaseSize = font.BaseSize;
            Padding = font.GlyphPadding;
            int n = font.GlyphCount;
            Codepoints = new int[n]; Advance = new float[n]; Recs = new Raylib_cs.Rectangle[n];
            OffsetX = new float[n]; OffsetY = new float[n];
            // 0 is a valid glyph index, so absent entries are marked with -1, the value IndexOf
            // also returns for a failed dictionary lookup.
            Array.Fill(latinIndex, -1);
            for (int i = 0; i < n; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                Codepoints[i] = g.Value;
                Recs[i] = r;
                OffsetX[i] = g.OffsetX;
                OffsetY[i] = g.OffsetY;
                // An AdvanceX of 0 means the glyph has no advance of its own, as in raylib's
                // default font; the rectangle's width stands in.
                Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
                if ((uint)g.Value < 256) latinIndex[g.Value] = i;
                else otherIndex[g.Value] = i;
            }
            if (owned)
            {
                // Mipmaps and trilinear filtering keep scaled-down text smooth instead of shimmering.
                RL.GenTextureMipmaps(ref Font.Texture);
                // Has to follow the mipmap generation, since trilinear filtering blends between
                // mip levels. A font that is not owned skips both steps, because changing its
                // texture would affect other text drawn with raylib's default font.
                RL.SetTextureFilter(Font.Texture, Raylib_cs.TextureFilter.Trilinear);
            }
        }

        public int IndexOf(int codepoint)
        {
            if ((uint)codepoint < 256) return latinIndex[codepoint];
            return otherIndex.TryGetValue(codepoint, out var i) ? i : -1;
        }

        public void Dispose()
        {
            // Clearing Font afterwards sets the texture id to 0, so a second call unloads nothing.
            if (owned && Font.Texture.Id != 0) RL.UnloadFont(Font);
            Font = default;
        }
    }
}
