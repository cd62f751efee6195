using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>
/// The pictures of movable walls and switches, drawn by code once: the plain wall,
/// the fence, and per switch symbol the marked wall (also on lava) and the plate's
/// symbol. Six symbols, each a shape and a colour, so they stay apart for players
/// who cannot tell the colours apart.
/// </summary>
public static class WallSprites
{
    public const int SymbolCount = 6;
    private const int Size = 64;

    private static readonly Color stone = new(0.58f, 0.55f, 0.64f);
    private static readonly Color metal = new(0.62f, 0.66f, 0.72f);
    private static readonly Color lavaGlow = new(1.00f, 0.45f, 0.12f);

    public static readonly Color[] symbolColors =
    {
        new(0.30f, 0.85f, 1.00f), new(1.00f, 0.85f, 0.25f), new(0.95f, 0.40f, 0.85f),
        new(0.45f, 0.95f, 0.45f), new(1.00f, 0.55f, 0.20f), new(0.95f, 0.95f, 0.95f),
    };

    public static readonly Sprite wallSprite = Make("wall", px => Block(px, false));
    public static readonly Sprite gitterSprite = Make("fence", Fence);
    public static readonly Sprite[] wallSprites = Table("wall", i => px => { Block(px, false); Symbol(px, i, 0.42f, outline: true); });
    public static readonly Sprite[] wallSpritesLava = Table("wall lava", i => px => { Block(px, true); Symbol(px, i, 0.42f, outline: true); });
    public static readonly Sprite[] innerSwitchSprites = Table("switch symbol", i => px => Symbol(px, i, 0.9f, outline: false));
    public static readonly Sprite switchNotActiveSprite = Make("switch up", px => Plate(px, pressed: false));
    public static readonly Sprite switchActiveSprite = Make("switch down", px => Plate(px, pressed: true));

    private static Sprite Make(string name, Action<Color[]> draw)
    {
        var px = new Color[Size * Size];
        draw(px);
        return new Sprite(name, Size, Size, px) { pixelsPerUnit = Size };
    }

    private static Sprite[] Table(string name, Func<int, Action<Color[]>> draw)
    {
        var table = new Sprite[SymbolCount];
        for (int i = 0; i < SymbolCount; i++) table[i] = Make($"{name} {i}", draw(i));
        return table;
    }

    // A raised stone block: light upper-left edge, dark lower-right edge; on lava its foot glows.
    private static void Block(Color[] px, bool onLava)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float shade = 0f;
                if (x < 5 || y < 5) shade = 0.18f;
                if (x >= Size - 5 || y >= Size - 5) shade = -0.25f;
                var c = Shade(stone, shade + 0.03f * (((x / 8) + (y / 8)) % 2));
                if (onLava && y >= Size - 12) c = Color.Lerp(c, lavaGlow, 0.35f + 0.05f * (y - (Size - 12)));
                px[y * Size + x] = c;
            }
        }
    }

    // Bars to look through: a fence stands on the cell like a wall but does not hide it.
    private static void Fence(Color[] px)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                bool bar = x % 16 is >= 5 and < 11;
                bool rail = y is >= 10 and < 16 || y is >= 48 and < 54;
                if (!bar && !rail) continue;
                float light = bar && (x % 16) < 7 ? 0.15f : 0f;
                px[y * Size + x] = Shade(metal, light - (rail && !bar ? 0.1f : 0f));
            }
        }
    }

    private static void Plate(Color[] px, bool pressed)
    {
        float r = pressed ? 24f : 27f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - Size / 2f, dy = y + 0.5f - Size / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r + 1f) continue;
                float cover = Math.Clamp(r + 1f - d, 0f, 1f);
                // Light falls from the upper left: a raised plate is lit there, a pressed one shadowed.
                float slope = (-dx - dy) / (2f * r);
                float rim = d > r - 4f ? (pressed ? -slope : slope) * 0.5f : 0f;
                var c = Shade(pressed ? new Color(0.30f, 0.31f, 0.36f) : new Color(0.45f, 0.46f, 0.52f), rim);
                px[y * Size + x] = c.WithAlpha(cover);
            }
        }
    }

    /// <summary>Draws symbol <paramref name="index"/> centred, <paramref name="scale"/> of the picture wide.</summary>
    private static void Symbol(Color[] px, int index, float scale, bool outline)
    {
        var color = symbolColors[index];
        var dark = new Color(0.08f, 0.08f, 0.12f);
        float half = Size * scale / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float inside = 0f, border = 0f;
                // Four samples per pixel smooth the edges.
                for (int s = 0; s < 4; s++)
                {
                    float u = (x + 0.25f + 0.5f * (s & 1) - Size / 2f) / half;
                    float v = -(y + 0.25f + 0.5f * (s >> 1) - Size / 2f) / half;
                    if (Inside(index, u, v, 0f)) inside += 0.25f;
                    else if (outline && Inside(index, u, v, 0.18f)) border += 0.25f;
                }
                ref var p = ref px[y * Size + x];
                if (border > 0f) p = Over(p, dark, border);
                if (inside > 0f) p = Over(p, color, inside);
            }
        }
    }

    /// <summary>Whether (u, v), in -1 … 1 with v up, lies in the symbol grown by <paramref name="grow"/>.</summary>
    private static bool Inside(int index, float u, float v, float grow)
    {
        float au = MathF.Abs(u), av = MathF.Abs(v);
        switch (index)
        {
            case 0: return u * u + v * v < (0.8f + grow) * (0.8f + grow);
            case 1: return v > -0.65f - grow && au < (0.85f - v) * 0.62f + grow;
            case 2: return au < 0.68f + grow && av < 0.68f + grow;
            case 3: return au + av < 0.92f + grow * 1.4f;
            case 4: return (au < 0.26f + grow && av < 0.85f + grow) || (av < 0.26f + grow && au < 0.85f + grow);
            default:
                float a = MathF.Abs((u + v) * 0.7071f), b = MathF.Abs((u - v) * 0.7071f);
                return (a < 0.24f + grow && b < 0.9f + grow) || (b < 0.24f + grow && a < 0.9f + grow);
        }
    }

    private static Color Over(Color under, Color over, float amount)
    {
        float a = amount * over.a;
        float outA = a + under.a * (1f - a);
        if (outA <= 0f) return Color.clear;
        return new Color(
            (over.r * a + under.r * under.a * (1f - a)) / outA,
            (over.g * a + under.g * under.a * (1f - a)) / outA,
            (over.b * a + under.b * under.a * (1f - a)) / outA,
            outA);
    }

    private static Color Shade(Color c, float amount) =>
        amount >= 0f ? Color.Lerp(c, Color.white, amount) : Color.Lerp(c, Color.black, -amount);
}
