using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The game's own typeface from content (so it looks the same on every machine), or,
/// when that is missing or unreadable, a clear TrueType font of the machine; rasterised
/// once at a few sizes, each drawn scaled from the nearest size above (mipmapped, so
/// small text stays smooth). Where no font file is found — or raylib cannot read it —
/// raylib's built-in font serves; text is never left out for want of a font.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Set to a .ttf or .otf path to use that font instead of the system's.</summary>
    public const string FontVariable = "MIRVO_FONT";

    /// <summary>The shipped typeface, relative to the content folder.</summary>
    public static readonly string ShippedFont = Path.Combine("fonts", "Inter-Medium.ttf");

    private static readonly int[] sizes = { 16, 28, 48, 80, 128 };

    private static readonly string[] candidates =
    {
        // Linux distributions put the same families in different folders.
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        // macOS
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Geneva.ttf",
    };

    /// <summary>raylib's own padding round each glyph in an atlas, so scaled text does not bleed.</summary>
    private const int GlyphPadding = 4;

    private readonly Font[] fonts;
    // Each size's atlas waits in memory until text is first drawn at that size.
    private readonly Image[] atlases;
    private readonly Font builtIn;
    private readonly bool hasBuiltIn;

    /// <summary>The font file in use; null when raylib's built-in font is all there is.</summary>
    public readonly string? path;

    private static Task<Glyphs?>? prepared;

    /// <summary>
    /// Starts rasterising the glyphs on other cores: that needs no window, so it runs while
    /// the window opens, and the next <see cref="FontSet"/> made takes the result.
    /// </summary>
    public static void Prepare()
    {
        prepared ??= Task.Run(static () =>
        {
            try
            {
                return Glyphs.Rasterise();
            }
            catch (Exception e)
            {
                // The window's thread tries again: a font lost on a worker must not cost the text.
                Log.Warning($"Rasterising the font on another core failed ({e.Message}); the game's thread does it instead.");
                return null;
            }
        });
    }

    /// <summary>Needs the window (and its OpenGL context) to exist.</summary>
    public FontSet()
    {
        builtIn = Raylib.GetFontDefault();
        // A raylib built without its default font would crash on text.
        hasBuiltIn = IsUsable(builtIn);
        var ready = prepared?.GetAwaiter().GetResult();
        prepared = null;
        ready ??= Glyphs.Rasterise();
        fonts = ready.fonts;
        atlases = ready.atlases;
        path = ready.path;
        if (ready.warn) Log.Warning(ready.Line(hasBuiltIn));
        else Log.Info(ready.Line(hasBuiltIn));
    }

    /// <summary>Every size's glyphs and atlas image, made without a window.</summary>
    internal sealed class Glyphs : IDisposable
    {
        public Font[] fonts = Array.Empty<Font>();
        public Image[] atlases = Array.Empty<Image>();
        public string? path;
        public bool warn;
        private string? withBuiltIn, without;

        public static Glyphs Rasterise() => Rasterise(ResourceStore.FindContentRoot());

        public static Glyphs Rasterise(string? root)
        {
            var g = new Glyphs();
            g.path = Pick(root, file => g.TryRasterise(file), true, out g.warn, out string line);
            g.withBuiltIn = line;
            if (g.path == null) Pick(root, _ => false, false, out _, out g.without);
            return g;
        }

        public string Line(bool hasBuiltIn) => hasBuiltIn || path != null ? withBuiltIn! : without!;

        /// <summary>Whether size <paramref name="i"/> is whole in memory, its atlas's smaller copies made, and nothing of it on the graphics card yet.</summary>
        public unsafe bool InMemory(int i) =>
            fonts[i].Glyphs != null && fonts[i].Recs != null && atlases[i].Data != null && atlases[i].Mipmaps > 1 && fonts[i].Texture.Id == 0;

        /// <summary>For what no <see cref="FontSet"/> took over.</summary>
        public void Dispose()
        {
            for (int i = 0; i < fonts.Length; i++) Free(ref fonts[i], ref atlases[i]);
            fonts = Array.Empty<Font>();
            atlases = Array.Empty<Image>();
        }

        private unsafe bool TryRasterise(string file)
        {
            byte[] data;
            try
            {
                if (!File.Exists(file)) return false;
                data = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
            var codepoints = Codepoints();
            var set = new Font[sizes.Length];
            var images = new Image[sizes.Length];
            // The sizes are independent: each on its own core.
            Parallel.For(0, sizes.Length, i =>
            {
                fixed (byte* bytes = data)
                fixed (int* points = codepoints)
                {
                    var glyphs = Raylib.LoadFontData(bytes, data.Length, sizes[i], points, codepoints.Length, FontType.Default);
                    if (glyphs == null) return;
                    images[i] = PackAtlas(glyphs, codepoints.Length, out var recs);
                    // Its smaller copies too (small text is drawn smooth from them): on the graphics
                    // card a software renderer spends a tenth of a second on the largest size's alone.
                    if (images[i].Data != null) Raylib.ImageMipmaps(ref images[i]);
                    // Text is drawn from the atlas alone: each glyph's own picture is not kept.
                    for (int k = 0; k < codepoints.Length; k++)
                    {
                        Raylib.UnloadImage(glyphs[k].Image);
                        glyphs[k].Image = default;
                    }
                    set[i] = new Font { BaseSize = sizes[i], GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
                }
            });
            bool whole = true;
            for (int i = 0; i < sizes.Length; i++) whole &= set[i].Glyphs != null && set[i].Recs != null && images[i].Data != null;
            if (!whole)
            {
                // raylib could not read the file: the next candidate is tried.
                for (int i = 0; i < sizes.Length; i++) Free(ref set[i], ref images[i]);
                return false;
            }
            fonts = set;
            atlases = images;
            return true;
        }
    }

    private static unsafe void Free(ref Font font, ref Image atlas)
    {
        if (atlas.Data != null) Raylib.UnloadImage(atlas);
        atlas = default;
        if (font.Glyphs != null) Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        if (font.Recs != null) Raylib.MemFree(font.Recs);
        if (font.Texture.Id != 0) Raylib.UnloadTexture(font.Texture);
        font = default;
    }

    /// <summary>
    /// The first font file <paramref name="load"/> takes, trying the game's own before the
    /// machine's, and the log line that says which it is; a warning whenever the shipped
    /// typeface was not the one taken, since the game then looks different on this machine.
    /// </summary>
    internal static string? Pick(string? contentRoot, Func<string, bool> load, bool hasBuiltIn, out bool warn, out string line)
    {
        string? shipped = contentRoot == null ? null : Path.Combine(contentRoot, ShippedFont);
        string? chosen = null;
        foreach (var file in Candidates(shipped))
        {
            if (!load(file)) continue;
            chosen = file;
            break;
        }
        var asked = Environment.GetEnvironmentVariable(FontVariable);
        if (chosen != null && chosen == asked)
        {
            warn = false;
            line = $"Text is drawn with the font \"{chosen}\" that {FontVariable} names.";
            return chosen;
        }
        warn = chosen == null || chosen != shipped;
        string missing = shipped == null
            ? "No content folder, so not the game's own font"
            : $"The game's own font \"{shipped}\" is missing or unreadable";
        if (chosen != null && !warn) line = $"Text is drawn with the game's font \"{chosen}\".";
        else if (chosen != null) line = $"{missing}; text is drawn with the machine's font \"{chosen}\" instead.";
        else if (hasBuiltIn) line = $"{missing}, and no TrueType font was found on this machine; text is drawn with raylib's built-in font.";
        else line = $"{missing}, and there is no font at all: text is not drawn.";
        return chosen;
    }

    public bool canDraw => fonts.Length > 0 || hasBuiltIn;

    /// <summary>The font to draw text of this pixel height with, and the letter spacing that goes with it.</summary>
    public Font For(float pixelSize, out float spacing)
    {
        if (fonts.Length == 0)
        {
            // raylib's own spacing for its built-in font: one font pixel between letters.
            spacing = pixelSize / Math.Max(builtIn.BaseSize, 1);
            return builtIn;
        }
        spacing = 0f;
        int pick = fonts.Length - 1;
        for (int i = 0; i < fonts.Length; i++)
        {
            if (fonts[i].BaseSize < pixelSize) continue;
            pick = i;
            break;
        }
        if (fonts[pick].Texture.Id == 0 && !Upload(pick) && hasBuiltIn)
        {
            spacing = pixelSize / Math.Max(builtIn.BaseSize, 1);
            return builtIn;
        }
        return fonts[pick];
    }

    /// <summary>A size's atlas goes to the graphics card the first time text is drawn at it, and its image in memory then goes.</summary>
    private unsafe bool Upload(int i)
    {
        ref var atlas = ref atlases[i];
        if (atlas.Data == null) return false;
        bool alphaOnly = atlas.Format == PixelFormat.UncompressedGrayscale;
        if (alphaOnly && !GlSwizzle.available)
        {
            WithWhite(ref atlas);
            alphaOnly = false;
        }
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        atlas = default;
        if (texture.Id == 0) return false;
        if (alphaOnly) GlSwizzle.AlphaOnly(texture.Id);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        fonts[i].Texture = texture;
        return true;
    }

    /// <summary>
    /// The glyphs side by side in rows, each row as tall as its tallest glyph, with
    /// <see cref="GlyphPadding"/> of clear pixels round each; the alpha alone, a byte a pixel.
    /// raylib's own atlas is grey and alpha and a power of two tall as well as wide, the
    /// largest size's 2048 × 2048 half empty: ~11 MB with its smaller copies, this ~2.5.
    /// </summary>
    internal static unsafe Image PackAtlas(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        const int p = GlyphPadding;
        long area = 0;
        int widest = 0;
        for (int g = 0; g < count; g++)
        {
            area += (long)(glyphs[g].Image.Width + 2 * p) * (glyphs[g].Image.Height + 2 * p);
            widest = Math.Max(widest, glyphs[g].Image.Width + 2 * p);
        }
        int width = 64;
        while ((long)width * width < area || width < widest) width *= 2;
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        if (recs == null) return default;
        int x = 0, y = 0, row = 0;
        for (int g = 0; g < count; g++)
        {
            int w = glyphs[g].Image.Width + 2 * p, h = glyphs[g].Image.Height + 2 * p;
            if (x + w > width)
            {
                x = 0;
                y += row;
                row = 0;
            }
            recs[g] = new Rectangle(x + p, y + p, glyphs[g].Image.Width, glyphs[g].Image.Height);
            x += w;
            row = Math.Max(row, h);
        }
        // Even rows of pixels, so each smaller copy halves it exactly.
        int height = (y + row + 3) & ~3;
        var atlas = (byte*)Raylib.MemAlloc((uint)(width * height));
        if (atlas == null) return default;
        // MemAlloc clears what it hands out: the padding stays clear.
        for (int g = 0; g < count; g++)
        {
            var image = glyphs[g].Image;
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
            int left = (int)recs[g].X, top = (int)recs[g].Y;
            for (int line = 0; line < image.Height; line++)
                new ReadOnlySpan<byte>((byte*)image.Data + line * image.Width, image.Width).CopyTo(new Span<byte>(atlas + (top + line) * width + left, image.Width));
        }
        return new Image { Data = atlas, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Back to grey and alpha, the grey white, smaller copies and all: for a context that cannot swizzle.</summary>
    internal static unsafe void WithWhite(ref Image atlas)
    {
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayscale) return;
        long n = 0;
        for (int level = 0, w = atlas.Width, h = atlas.Height; level < atlas.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) n += (long)w * h;
        var greyAlpha = (byte*)Raylib.MemAlloc((uint)(n * 2));
        if (greyAlpha == null) return;
        var alpha = (byte*)atlas.Data;
        for (long p = 0; p < n; p++)
        {
            greyAlpha[2 * p] = 255;
            greyAlpha[2 * p + 1] = alpha[p];
        }
        Raylib.MemFree(atlas.Data);
        atlas.Data = greyAlpha;
        atlas.Format = PixelFormat.UncompressedGrayAlpha;
    }

    private static IEnumerable<string> Candidates(string? shipped)
    {
        // A font asked for by name beats even the game's own: it is a deliberate choice.
        var chosen = Environment.GetEnvironmentVariable(FontVariable);
        if (!string.IsNullOrWhiteSpace(chosen)) yield return chosen;
        if (shipped != null) yield return shipped;
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows))
        {
            yield return Path.Combine(windows, "segoeui.ttf");
            yield return Path.Combine(windows, "arial.ttf");
        }
        foreach (var c in candidates) yield return c;
    }

    private static unsafe bool IsUsable(Font font) => font.Texture.Id != 0 && font.Recs != null && font.Glyphs != null;

    /// <summary>Latin letters with their accents and the punctuation our texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193 });
        return list.ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < fonts.Length; i++) Free(ref fonts[i], ref atlases[i]);
    }
}
