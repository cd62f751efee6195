using System.Collections.Concurrent;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using static Mirvo.Game.Art.ArtKit;

namespace Mirvo.Game.Art;

/// <summary>
/// Draws the level tiles by code: warm sandstone flagstones, lava that churns and
/// glows (a loop of frames, see <see cref="LavaFrames"/>), dark stone walls and the
/// goal's pipe. The same pictures (each lava's first frame) make the tileset image
/// the level editor shows. Lava and plain walls repeat seamlessly from cell to cell;
/// floors are separate stones with a joint between them, so cells can be counted.
/// </summary>
public static class TileArt
{
    public const int Size = 64;

    /// <summary>The lava's loop: this many frames, shown at this rate.</summary>
    public const int LavaFrameCount = 32;
    public const float LavaFramesPerSecond = 8f;

    private static readonly Color stoneLit = new(0.70f, 0.60f, 0.50f);
    private static readonly Color stone = new(0.58f, 0.49f, 0.41f);
    private static readonly Color stoneShade = new(0.45f, 0.37f, 0.32f);
    private static readonly Color joint = new(0.22f, 0.16f, 0.15f);

    private static readonly Color[] lavaRamp =
    {
        new(0.26f, 0.05f, 0.05f), new(0.55f, 0.10f, 0.05f), new(0.88f, 0.30f, 0.07f),
        new(1.00f, 0.60f, 0.16f), new(1.00f, 0.86f, 0.42f), new(1.00f, 0.97f, 0.78f),
    };

    private static readonly Color wallTop = new(0.25f, 0.19f, 0.21f);
    private static readonly Color wallDeep = new(0.15f, 0.11f, 0.13f);
    private static readonly Color wallEdge = new(0.46f, 0.35f, 0.33f);

    private static readonly Vector2 light = Vector2.Normalize(new Vector2(-0.6f, 0.8f));
    private static readonly (Vector2 at, float radius)[] pebbles =
    {
        (new(-0.22f, 0.17f), 0.034f), (new(0.16f, -0.21f), 0.026f), (new(0.27f, 0.24f), 0.018f), (new(-0.05f, -0.3f), 0.014f),
    };

    // One painting per name: different tiles are painted side by side, and a thread after a
    // tile that another is still painting waits for it instead of painting it again (the
    // start-up paints every tile while the first scene asks for some of the same).
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> sprites = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<Sprite[]>> lavaFrames = new(StringComparer.Ordinal);

    public static bool IsLava(string name) => name.StartsWith("Lava", StringComparison.Ordinal);

    /// <summary>The picture for a tile name (a lava's first frame); unknown names get a plain floor.</summary>
    public static Color[] Draw(string name)
    {
        var px = new Color[Size * Size];
        int seed = StableHash(name);
        if (IsLava(name)) Lava(px, name, 0);
        else if (name is TileNames.Wall or TileNames.BlackWall) Wall(px, seed, rim: false);
        else if (name == TileNames.BlackWallRim) Wall(px, seed, rim: true);
        else if (name == TileNames.Target)
        {
            Floor(px, "Floor 1");
            GoalArt.PaintPipeMouth(px, Size);
        }
        else Floor(px, name);
        return px;
    }

    /// <summary>The tile's picture, made once per name and shared.</summary>
    public static Sprite Sprite(string name)
    {
        if (IsLava(name)) return LavaFrames(name)[0];
        // Only ever drawn: once on the graphics card, its bytes can go.
        return sprites.GetOrAdd(name, static n => new Lazy<Sprite>(
            () => new Sprite(n, Size, Size, Draw(n)) { pixelsPerUnit = Size, dropPixelsAfterUpload = true })).Value;
    }

    /// <summary>
    /// The lava's loop for a lava tile name, <see cref="LavaFrameCount"/> pictures that
    /// follow on from the last back to the first. Every lava name shares the same flow,
    /// so the variants join wherever they meet; they differ in their bubbles.
    /// </summary>
    public static Sprite[] LavaFrames(string name) =>
        lavaFrames.GetOrAdd(name, static n => new Lazy<Sprite[]>(() => PaintLavaFrames(n))).Value;

    private static Sprite[] PaintLavaFrames(string name)
    {
        var made = new Sprite[LavaFrameCount];
        // The frames do not depend on each other, so they are painted side by side.
        Parallel.For(0, LavaFrameCount, f =>
        {
            var px = new Color[Size * Size];
            Lava(px, name, f);
            made[f] = new Sprite(f == 0 ? name : $"{name} {f}", Size, Size, px) { pixelsPerUnit = Size, dropPixelsAfterUpload = true };
        });
        return made;
    }

    /// <summary>The tileset picture: every tile in the tileset's order, <see cref="TileNames.TilesetColumns"/> to a row.</summary>
    public static Color[] Sheet(out int width, out int height)
    {
        int columns = TileNames.TilesetColumns;
        int rows = (TileNames.tileset.Length + columns - 1) / columns;
        width = columns * Size;
        height = rows * Size;
        var sheet = new Color[width * height];
        for (int i = 0; i < TileNames.tileset.Length; i++)
        {
            var tile = Draw(TileNames.tileset[i]);
            int ox = i % columns * Size, oy = i / columns * Size;
            for (int y = 0; y < Size; y++) Array.Copy(tile, y * Size, sheet, (oy + y) * width + ox, Size);
        }
        return sheet;
    }

    // ---- floor ----

    /// <summary>A flagstone: lit from the upper left, a soft bevel, grain, and per variant a few marks.</summary>
    private static void Floor(Color[] px, string name)
    {
        int seed = StableHash(name);
        int variant = name switch { "Floor 2" => 2, "Floor 3" => 3, _ => 1 };
        var half = new Vector2(0.5f - 0.035f, 0.5f - 0.035f);
        const float corner = 0.09f;
        PaintInto(px, Size, Size, Size, (p, pixel) =>
        {
            float d = RoundBox(p, half, corner);
            var n = Gradient(q => RoundBox(q, half, corner), p);
            float grain = Fractal((p.X + 0.5f) * 6f, (p.Y + 0.5f) * 6f, 6, 3, seed) - 0.5f;
            float blotch = Noise((p.X + 0.5f) * 2f, (p.Y + 0.5f) * 2f, 2, seed + 5) - 0.5f;
            // Light across the face from the upper left, with the grain on top.
            float lit = 0.5f + 0.35f * (p.Y - p.X) * 0.7f + 0.35f * grain + 0.25f * blotch;
            var c = Ramp(lit, stoneShade, stone, stoneLit);
            // The bevel: the edge facing the light is lighter, the other darker.
            float bevel = Smooth(-0.07f, 0f, d);
            c = Shade(c, bevel * 0.28f * Vector2.Dot(-n, light) - bevel * 0.06f);
            c = Marks(c, p, pixel, variant, seed);
            // The joint between stones, a little lighter at its bottom where the next stone's edge catches light.
            float cover = Coverage(d, pixel);
            var gap = Shade(joint, 0.06f * grain);
            return Color.Lerp(gap, c, cover);
        });
    }

    private static Color Marks(Color c, Vector2 p, float pixel, int variant, int seed)
    {
        if (variant == 2)
        {
            // A few pebbles pressed into the stone, each with a dark rim and a lit top.
            for (int i = 0; i < pebbles.Length; i++)
            {
                var (at, r) = pebbles[i];
                float d = Circle(p, at, r);
                var pebble = Shade(stone, -0.1f + 0.3f * Smooth(-r, r, p.Y - at.Y));
                c = Color.Lerp(c, Shade(stoneShade, -0.2f), Coverage(d - pixel, pixel) * 0.6f);
                c = Color.Lerp(c, pebble, Coverage(d, pixel));
            }
        }
        else if (variant == 3)
        {
            // A hairline crack wandering across one corner.
            float wander = 0.04f * (Noise((p.X + 0.5f) * 5f, 0.3f, 0, seed) - 0.5f);
            float crack = MathF.Abs(p.Y - (0.34f - 0.9f * (p.X + 0.5f)) - wander) - 0.006f;
            float reach = Smooth(0.05f, -0.1f, p.X);
            c = Color.Lerp(c, Shade(joint, 0.1f), Coverage(crack, pixel) * reach * 0.85f);
            c = Color.Lerp(c, Shade(c, 0.18f), Coverage(MathF.Abs(crack - 0.012f) - 0.004f, pixel) * reach * 0.5f);
        }
        return c;
    }

    // ---- lava ----

    /// <summary>
    /// Frame <paramref name="frame"/> of the lava: dark crust drifting on a glowing flow,
    /// hot veins between the plates and, for the variants, a bubble swelling and bursting.
    /// The noise repeats once per cell in space and once per loop in time.
    /// </summary>
    private static void Lava(Color[] px, string name, int frame)
    {
        float tau = frame / (float)LavaFrameCount;
        const int timeSteps = 2;
        int variant = name switch { "Lava 1" => 1, "Lava 2" => 2, _ => 0 };
        PaintInto(px, Size, Size, Size, (p, pixel) =>
        {
            float u = p.X + 0.5f, v = p.Y + 0.5f;
            float t = tau * timeSteps;
            // The flow bends the pattern; the bends change with time and repeat with it.
            float wx = Noise(u * 2f, v * 2f, t, 2, timeSteps, 31) - 0.5f;
            float wy = Noise(u * 2f, v * 2f, t + 1f, 2, timeSteps, 47) - 0.5f;
            // The crust drifts one cell to the right over the loop, so the loop closes.
            float cu = u - tau + 0.22f * wx, cv = v + 0.22f * wy;
            // Two lattices, one turned by 45°, so the plates have no grain along the cells.
            float plates = 0.55f * Noise(4f * (cu + cv), 4f * (cv - cu), 4, 5) + 0.45f * Noise(cu * 4f, cv * 4f, 4, 6);
            float crust = Smooth(0.5f, 0.6f, plates);
            float fine = Noise(u * 8f + 2f * wx, v * 8f + 2f * wy, t * 2f, 8, timeSteps * 2, 9) - 0.5f;
            float molten = 0.57f + 0.34f * fine + 0.12f * (Noise(u * 2f, v * 2f, t, 2, timeSteps, 77) - 0.5f);
            // Cracks glow through the crust; its edge is hottest, where it melts.
            float crack = 1f - MathF.Abs(Noise(cu * 8f, cv * 8f, 8, 13) * 2f - 1f);
            float cooled = 0.12f + 0.1f * fine + 0.5f * MathF.Pow(crack, 6f);
            float heat = molten + (cooled - molten) * crust;
            heat += 0.3f * Smooth(0.5f, 0f, MathF.Abs(crust - 0.45f)) * (1f - crust);
            // The whole surface breathes a little brighter and darker over the loop.
            heat += 0.04f * MathF.Sin(tau * MathF.PI * 2f);
            if (variant > 0) heat = Bubble(heat, p, pixel, tau, variant);
            return Ramp(heat, lavaRamp);
        });
    }

    /// <summary>A bubble that swells over most of the loop, bursts with a flash and is gone for the rest.</summary>
    private static float Bubble(float heat, Vector2 p, float pixel, float tau, int variant)
    {
        var at = variant == 1 ? new Vector2(-0.12f, 0.1f) : new Vector2(0.14f, -0.12f);
        float phase = (tau + (variant == 1 ? 0f : 0.5f)) % 1f;
        if (phase < 0.7f)
        {
            float r = 0.03f + 0.11f * Smooth(0f, 0.7f, phase);
            float d = Circle(p, at, r);
            float inside = Coverage(d, pixel);
            // A dome: hot round its foot, a darker skin stretched over the top with a glint.
            float skin = Smooth(0f, -r, d);
            float dome = 0.62f - 0.22f * skin + 0.3f * Coverage(Circle(p, at + new Vector2(-0.35f, 0.35f) * r, r * 0.25f), pixel);
            float rim = Coverage(MathF.Abs(d) - 0.012f, pixel);
            heat = heat + (dome - heat) * inside;
            return MathF.Max(heat, 0.82f * rim);
        }
        // Burst: a bright ring spreading out and fading.
        float k = (phase - 0.7f) / 0.3f;
        float ring = MathF.Abs(Vector2.Distance(p, at) - (0.14f + 0.1f * k)) - 0.01f;
        return MathF.Max(heat, (1f - k) * 0.95f * Coverage(ring, pixel * 2f));
    }

    // ---- walls ----

    /// <summary>
    /// The level's outer walls seen from above: a dark stone top with a fine grain that
    /// runs on from cell to cell, and with <paramref name="rim"/> a bevelled edge so each
    /// block reads as one stone.
    /// </summary>
    private static void Wall(Color[] px, int seed, bool rim)
    {
        var half = new Vector2(0.5f - 0.02f, 0.5f - 0.02f);
        PaintInto(px, Size, Size, Size, (p, pixel) =>
        {
            float u = p.X + 0.5f, v = p.Y + 0.5f;
            float grain = Fractal(u * 4f, v * 4f, 4, 3, 1234) - 0.5f;
            var c = Shade(Color.Lerp(wallDeep, wallTop, 0.6f + 0.8f * grain), 0f);
            if (!rim) return c;
            float d = RoundBox(p, half, 0.07f);
            var n = Gradient(q => RoundBox(q, half, 0.07f), p);
            float band = Smooth(-0.09f, -0.02f, d);
            float facing = Vector2.Dot(-n, light);
            // A lit edge toward the light and a shadowed one away from it, over a thin dark joint.
            c = Color.Lerp(c, facing > 0f ? wallEdge : wallDeep, band * MathF.Abs(facing) * 0.85f);
            c = Color.Lerp(c, Shade(wallDeep, -0.35f), Smooth(-0.015f, 0.02f, d));
            return c;
        });
    }

    // ---- helpers ----

    /// <summary>The outward direction of a distance field at p, for lighting bevels.</summary>
    private static Vector2 Gradient(Func<Vector2, float> field, Vector2 p)
    {
        const float e = 0.002f;
        var g = new Vector2(
            field(p + new Vector2(e, 0f)) - field(p - new Vector2(e, 0f)),
            field(p + new Vector2(0f, e)) - field(p - new Vector2(0f, e)));
        float len = g.Length();
        return len > 1e-6f ? g / len : Vector2.Zero;
    }
}
