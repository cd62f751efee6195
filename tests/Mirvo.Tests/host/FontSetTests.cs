using Mirvo.Engine;
using Mirvo.Engine.Raylib;
using Raylib_cs;

namespace Mirvo.Tests.Host;

public class FontSetTests
{
    [Fact]
    public void The_shipped_typeface_is_in_content_and_licensed()
    {
        var root = ResourceStore.FindContentRoot()!;
        var font = Path.Combine(root, FontSet.ShippedFont);
        Assert.True(File.Exists(font), font);
        // A TrueType file starts with its version tag; a Git LFS pointer or a page of HTML would not.
        var head = new byte[4];
        using (var f = File.OpenRead(font)) f.ReadExactly(head);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, head);
        Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(Path.Combine(root, "fonts", "OFL.txt")));
    }

    [Fact]
    public void The_game_font_is_taken_first_and_quietly()
    {
        var root = ResourceStore.FindContentRoot()!;
        var tried = new List<string>();
        var path = FontSet.Pick(root, f => { tried.Add(f); return File.Exists(f); }, true, out var warn, out var line);
        Assert.Equal(Path.Combine(root, FontSet.ShippedFont), path);
        Assert.Single(tried);
        Assert.False(warn);
        Assert.Contains(path!, line);
    }

    [Fact]
    public void Without_the_game_font_the_machine_font_serves_with_a_warning_naming_both()
    {
        var empty = Directory.CreateTempSubdirectory("mirvo-font").FullName;
        try
        {
            var shipped = Path.Combine(empty, FontSet.ShippedFont);
            // Whatever the machine would offer next; none of it need exist here.
            var path = FontSet.Pick(empty, f => f != shipped, true, out var warn, out var line);
            Assert.NotNull(path);
            var machine = path!;
            Assert.True(warn);
            Assert.Contains(shipped, line);
            Assert.Contains(machine, line);

            Assert.Null(FontSet.Pick(empty, _ => false, true, out warn, out line));
            Assert.True(warn);
            Assert.Contains("built-in", line);
        }
        finally { Directory.Delete(empty, true); }
    }

    [Fact]
    public void The_glyphs_are_rasterised_without_a_window_and_an_unreadable_font_is_passed_over()
    {
        var root = ResourceStore.FindContentRoot()!;
        using (var glyphs = FontSet.Glyphs.Rasterise(root))
        {
            Assert.Equal(Path.Combine(root, FontSet.ShippedFont), glyphs.path);
            Assert.False(glyphs.warn);
            Assert.NotEmpty(glyphs.fonts);
            for (int i = 0; i < glyphs.fonts.Length; i++) Assert.True(glyphs.InMemory(i), $"size {glyphs.fonts[i].BaseSize}");
            // Every glyph and the clear border it is drawn with lie inside the atlas, none over another.
            int largest = glyphs.fonts.Length - 1;
            var font = glyphs.fonts[largest];
            var boxes = new List<Rectangle>();
            for (int c = 32; c < 127; c++)
            {
                var r = Raylib_cs.Raylib.GetGlyphAtlasRec(font, c);
                boxes.Add(new Rectangle(r.X - font.GlyphPadding, r.Y - font.GlyphPadding, r.Width + 2 * font.GlyphPadding, r.Height + 2 * font.GlyphPadding));
            }
            Assert.All(boxes, b => Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.Width <= glyphs.atlases[largest].Width && b.Y + b.Height <= glyphs.atlases[largest].Height, $"{b.X},{b.Y} {b.Width}x{b.Height}"));
            for (int a = 0; a < boxes.Count; a++)
            {
                for (int b = a + 1; b < boxes.Count; b++) Assert.False(Raylib_cs.Raylib.CheckCollisionRecs(boxes[a], boxes[b]), $"{(char)(32 + a)} and {(char)(32 + b)} overlap");
            }
            // A byte a pixel, the alpha alone, until a context that cannot swizzle wants the white back.
            ref var atlas = ref glyphs.atlases[0];
            Assert.All(glyphs.atlases, a => Assert.Equal(PixelFormat.UncompressedGrayscale, a.Format));
            var alpha = new List<(int x, int y, byte a)>();
            for (int y = 0; y < atlas.Height; y += 3)
            {
                for (int x = 0; x < atlas.Width; x += 5) alpha.Add((x, y, Raylib_cs.Raylib.GetImageColor(atlas, x, y).R));
            }
            Assert.Contains(alpha, p => p.a == 255);
            Assert.Contains(alpha, p => p.a is > 0 and < 255);
            FontSet.WithWhite(ref atlas);
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
            foreach (var (x, y, a) in alpha) Assert.Equal(new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a), Raylib_cs.Raylib.GetImageColor(atlas, x, y));
        }

        var broken = Directory.CreateTempSubdirectory("mirvo-font").FullName;
        try
        {
            var shipped = Path.Combine(broken, FontSet.ShippedFont);
            Directory.CreateDirectory(Path.GetDirectoryName(shipped)!);
            File.WriteAllBytes(shipped, []);
            using var glyphs = FontSet.Glyphs.Rasterise(broken);
            Assert.NotEqual(shipped, glyphs.path);
            Assert.True(glyphs.warn);
            Assert.Contains(shipped, glyphs.Line(hasBuiltIn: true));
        }
        finally { Directory.Delete(broken, true); }
    }
}
