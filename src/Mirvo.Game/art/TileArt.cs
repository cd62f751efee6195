using Mirvo.Engine;

namespace Mirvo.Game.Art;

/// <summary>
/// Draws the level tiles by code: soft stone floors, glowing lava, dark walls and
/// the goal's ring. The same pictures make the tileset image the level editor shows.
/// </summary>
public static class TileArt
{
    public const int Size = 64;

    private static readonly Color floorBase = new(0.36f, 0.40f, 0.50f);
    private static readonly Color lavaBase = new(0.86f, 0.30f, 0.10f);
    private static readonly Color lavaHot = new(1.00f, 0.78f, 0.25f);
    private static readonly Color wallBase = new(0.13f, 0.13f, 0.18f);

    /// <summary>The picture for a tile name; unknown names get a plain floor.</summary>
    public static Color[] Draw(string name)
    {
        var px = new Color[Size * Size];
        int seed = StableHash(name);
        if (name.StartsWith("Lava", StringComparison.Ordinal)) Lava(px, seed);
        else if (name is "Wall" or "schwarze_wand_tile") Wall(px, seed, rim: false);
        else if (name == "schwarze_wand_tile_mit_rand") Wall(px, seed, rim: true);
        else if (name == "Target") Target(px, seed);
        else Floor(px, seed);
        return px;
    }

    public static Sprite Sprite(string name) => new(name, Size, Size, Draw(name)) { pixelsPerUnit = Size };

    private static void Floor(Color[] px, int seed)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float n = Noise(x / 9f, y / 9f, seed) * 0.06f + Noise(x / 3f, y / 3f, seed + 7) * 0.03f;
                float edge = Edge(x, y, 3);
                var c = Shade(floorBase, n - 0.10f * edge + 0.05f * Highlight(x, y));
                px[y * Size + x] = c;
            }
        }
    }

    private static void Lava(Color[] px, int seed)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float n = Noise(x / 11f, y / 11f, seed);
                float bubbles = MathF.Max(0f, Noise(x / 5f, y / 5f, seed + 3) - 0.62f) * 2.6f;
                var c = Color.Lerp(lavaBase, lavaHot, Math.Clamp(n * 0.7f + bubbles, 0f, 1f));
                px[y * Size + x] = c;
            }
        }
    }

    private static void Wall(Color[] px, int seed, bool rim)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float n = Noise(x / 7f, y / 7f, seed) * 0.05f;
                float bevel = y < 6 ? 0.10f : (y > Size - 7 ? -0.06f : 0f);
                var c = Shade(wallBase, n + bevel);
                if (rim && Edge(x, y, 4) > 0f) c = new Color(0.55f, 0.60f, 0.75f);
                px[y * Size + x] = c;
            }
        }
    }

    private static void Target(Color[] px, int seed)
    {
        Floor(px, seed);
        float mid = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float d = MathF.Sqrt((x - mid) * (x - mid) + (y - mid) * (y - mid));
                float ring = MathF.Max(0f, 1f - MathF.Abs(d - 20f) / 4f);
                float core = MathF.Max(0f, 1f - d / 10f) * 0.6f;
                float glow = Math.Clamp(ring + core, 0f, 1f);
                px[y * Size + x] = Color.Lerp(px[y * Size + x], new Color(1f, 0.92f, 0.45f), glow);
            }
        }
    }

    private static float Edge(int x, int y, int width) => x < width || y < width || x >= Size - width || y >= Size - width ? 1f : 0f;

    private static float Highlight(int x, int y) => x < 4 || y < 4 ? 1f : 0f;

    private static Color Shade(Color c, float amount) => new(
        Math.Clamp(c.r + amount, 0f, 1f), Math.Clamp(c.g + amount, 0f, 1f), Math.Clamp(c.b + amount, 0f, 1f), c.a);

    /// <summary>Smooth value noise in [0, 1], the same on every machine.</summary>
    private static float Noise(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0, seed), b = Lattice(x0 + 1, y0, seed);
        float c = Lattice(x0, y0 + 1, seed), d = Lattice(x0 + 1, y0 + 1, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    private static float Lattice(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static int StableHash(string s)
    {
        int h = 17;
        foreach (char ch in s) h = h * 31 + ch;
        return h;
    }
}
