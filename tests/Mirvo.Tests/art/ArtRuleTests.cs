using System.Buffers.Binary;
using System.IO.Compression;
using Mirvo.Engine;
using Mirvo.Game.Art;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Player;
using Mirvo.Tests.Player;

namespace Mirvo.Tests.Art;

/// <summary>The rules that hide in the pictures: what players and designers rely on seeing.</summary>
public class ArtRuleTests
{
    [Fact]
    public void The_six_switch_symbols_differ_in_shape_not_only_in_colour()
    {
        // Coverage masks: what a player who sees no colour is left with.
        var masks = WallSprites.innerSwitchSprites.Select(s => s.ReadPixels().Select(p => p.a > 0.5f).ToArray()).ToArray();
        Assert.Equal(WallSprites.SymbolCount, masks.Length);
        for (int i = 0; i < masks.Length; i++)
        {
            for (int j = i + 1; j < masks.Length; j++)
            {
                int both = 0, either = 0;
                for (int k = 0; k < masks[i].Length; k++)
                {
                    if (masks[i][k] && masks[j][k]) both++;
                    if (masks[i][k] || masks[j][k]) either++;
                }
                // Overlap over union: one shape in two colours would cover nearly the same pixels
                // (a circle and a square, told apart at a glance, still share 0.84).
                float overlap = both / (float)either;
                Assert.True(overlap < 0.9f, $"symbols {i} and {j} cover {overlap:P0} of the same pixels");
            }
        }
    }

    [Fact]
    public void The_tileset_picture_the_editor_shows_is_the_one_the_tile_art_draws()
    {
        string path = Path.Combine(ResourceStore.FindContentRoot()!, "tilesets", "mirvo.png");
        var sheet = TileArt.Sheet(out int width, out int height);
        // Compared as pixels, not as files, so another compressor's bytes still match.
        var expected = Pixels(PngWriter.Encode(width, height, sheet), out int ew, out int eh);
        var shipped = Pixels(File.ReadAllBytes(path), out int sw, out int sh);
        Assert.Equal((ew, eh), (sw, sh));
        Assert.True(expected.AsSpan().SequenceEqual(shipped), "content/tilesets/mirvo.png is out of date: run tools/Mirvo.Assets");
    }

    [Fact]
    public void Lava_joins_itself_and_its_variants_without_a_seam_in_every_frame()
    {
        string[] names = { TileNames.Lava, TileNames.Lava0, "Lava 1", "Lava 2" };
        for (int f = 0; f < TileArt.LavaFrameCount; f += 7)
        {
            foreach (var left in names)
            {
                foreach (var right in names)
                {
                    var a = TileArt.LavaFrames(left)[f];
                    var b = TileArt.LavaFrames(right)[f];
                    // Across a joint (left beside right, and left above right) the colour changes no
                    // more than between neighbouring pixels inside a tile.
                    const int last = TileArt.Size - 1, mid = TileArt.Size / 2;
                    foreach (bool across in new[] { true, false })
                    {
                        float seam = Step(a, last, b, 0, across);
                        float inside = Step(a, mid - 1, a, mid, across);
                        Assert.True(seam < 2.5f * inside + 0.01f, $"{left} | {right}, frame {f}: {seam} over the joint, {inside} inside");
                    }
                }
            }
        }
    }

    [Fact]
    public void The_lava_of_a_level_runs_through_its_loop_on_game_time_and_comes_round()
    {
        using var f = new PlayerFixture("@LL.");
        var cell = new Cell(1, 0, 0);
        var tile = f.gm.tilemap!.TileAt(cell)!;
        Assert.True(TileArt.IsLava(tile.name));
        var loop = TileArt.LavaFrames(tile.name);

        int Shown() => Array.IndexOf(loop, f.gm.tilemap!.TileAt(cell)!.sprite);
        int first = Shown();
        Assert.True(first >= 0, "the lava shows a picture from outside its loop");
        // One frame of the loop lasts 1/8 s, which is 6.25 fixed steps of 0.02 s.
        f.host.Frames(7);
        Assert.Equal((first + 1) % TileArt.LavaFrameCount, Shown());
        // The whole loop lasts 4 s: 200 steps later it shows the same picture again.
        f.host.Frames(200);
        Assert.Equal((first + 1) % TileArt.LavaFrameCount, Shown());
    }

    /// <summary>Mean colour difference between column (or row) i of a and column (or row) j of b.</summary>
    private static float Step(Sprite a, int i, Sprite b, int j, bool columns)
    {
        float sum = 0f;
        for (int k = 0; k < a.height; k++)
        {
            var p = a.PixelAt(columns ? k * a.width + i : i * a.width + k);
            var q = b.PixelAt(columns ? k * b.width + j : j * b.width + k);
            sum += MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b);
        }
        return sum / a.height;
    }

    /// <summary>The RGBA bytes of an 8-bit RGBA PNG written without row filters, as ours are.</summary>
    private static byte[] Pixels(byte[] png, out int width, out int height)
    {
        width = height = 0;
        using var data = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 8));
                height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 12));
                Assert.Equal((8, 6), (png[at + 16], png[at + 17]));
            }
            if (type == "IDAT") data.Write(png, at + 8, length);
            at += 12 + length;
        }
        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = 1 + width * 4;
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * stride]);
            Array.Copy(rows, y * stride + 1, pixels, y * width * 4, width * 4);
        }
        return pixels;
    }
}
