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

    private readonly Font[] fonts;
    private readonly Font builtIn;
    private readonly bool hasBuiltIn;

    /// <summary>The font file in use; null when raylib's built-in font is all there is.</summary>
    public readonly string? path;

    /// <summary>Needs the window (and its OpenGL context) to exist.</summary>
    public FontSet()
    {
        builtIn = Raylib.GetFontDefault();
        // A raylib built without its default font would crash on text.
        hasBuiltIn = IsUsable(builtIn);
        Font[]? loaded = null;
        path = Pick(ResourceStore.FindContentRoot(), file => (loaded = TryLoad(file)) != null, hasBuiltIn, out var warn, out var line);
        fonts = loaded ?? Array.Empty<Font>();
        if (warn) Log.Warning(line);
        else Log.Info(line);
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
        for (int i = 0; i < fonts.Length; i++)
        {
            if (fonts[i].BaseSize >= pixelSize) return fonts[i];
        }
        return fonts[^1];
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

    private static Font[]? TryLoad(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            var codepoints = Codepoints();
            var set = new Font[sizes.Length];
            for (int i = 0; i < sizes.Length; i++)
            {
                var font = Raylib.LoadFontEx(file, sizes[i], codepoints, codepoints.Length);
                if (!IsUsable(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
                {
                    // raylib hands back its default font when it cannot read the file.
                    for (int k = 0; k < i; k++) Raylib.UnloadFont(set[k]);
                    return null;
                }
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                set[i] = font;
            }
            return set;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
        foreach (var f in fonts) Raylib.UnloadFont(f);
    }
}
