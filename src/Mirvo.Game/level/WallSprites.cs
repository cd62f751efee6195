using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;
using static Mirvo.Game.Art.ArtKit;

namespace Mirvo.Game.Level;

/// <summary>
/// The pictures of movable walls and switches, drawn by code once: the plain wall,
/// the fence, and per switch symbol the marked wall (also on lava) and the plate's
/// symbol. Six symbols, each a shape and a colour (see <see cref="SwitchArt"/>), so
/// they stay apart for players who cannot tell the colours apart. A movable wall is
/// a clay block standing on its cell, told from the level's dark outer walls by its
/// colour and its height; its symbol sits in a dark socket on top, where every
/// colour shows.
/// </summary>
public static class WallSprites
{
    public const int SymbolCount = SwitchArt.SymbolCount;
    private const int Size = 64;

    public static readonly Color[] symbolColors = SwitchArt.symbolColors;

    private static readonly Color clayLit = new(0.86f, 0.60f, 0.44f);
    private static readonly Color clay = new(0.70f, 0.44f, 0.32f);
    private static readonly Color clayFront = new(0.44f, 0.25f, 0.20f);
    private static readonly Color clayDeep = new(0.24f, 0.13f, 0.12f);
    private static readonly Color socket = new(0.16f, 0.11f, 0.11f);
    private static readonly Color lavaGlow = new(1.00f, 0.52f, 0.14f);
    private static readonly Color iron = new(0.36f, 0.29f, 0.27f);
    private static readonly Color ironLit = new(0.74f, 0.62f, 0.54f);

    // The block's footprint, and where its top face ends and its front face begins.
    private static readonly Vector2 blockHalf = new(0.45f, 0.45f);
    private const float FrontTop = -0.29f;
    private static readonly Vector2 faceCentre = new(0f, (0.45f + FrontTop) / 2f);

    // The fence's bars; above the pictures, which are painted as the class starts.
    private static readonly float[] barX = { -0.34f, -0.115f, 0.115f, 0.34f };
    private const float BarHalf = 0.045f;

    public static readonly Sprite wallSprite = Make("wall", (p, px) => Block(p, px, onLava: false, symbol: -1));
    public static readonly Sprite gitterSprite = Make("fence", Fence);
    public static readonly Sprite[] wallSprites = Table("wall", i => (p, px) => Block(p, px, onLava: false, symbol: i));
    public static readonly Sprite[] wallSpritesLava = Table("wall lava", i => (p, px) => Block(p, px, onLava: true, symbol: i));
    public static readonly Sprite[] innerSwitchSprites = Table("switch symbol", i => (p, px) => SwitchArt.PaintSymbol(Color.clear, p, px, i, Vector2.Zero, 0.43f, 0.12f));
    public static readonly Sprite switchNotActiveSprite = SwitchArt.Plate("switch up", pressed: false);
    public static readonly Sprite switchActiveSprite = SwitchArt.Plate("switch down", pressed: true);

    private static Sprite Make(string name, Func<Vector2, float, Color> brush) => Paint(name, Size, Size, Size, brush);

    private static Sprite[] Table(string name, Func<int, Func<Vector2, float, Color>> brush)
    {
        var table = new Sprite[SymbolCount];
        for (int i = 0; i < SymbolCount; i++) table[i] = Make($"{name} {i}", brush(i));
        return table;
    }

    /// <summary>
    /// A raised block seen from above and a little in front: its lit top, its darker front
    /// face, a shadow on the floor, or on lava a glow round its foot; with a symbol, the
    /// symbol in a socket in the middle of the top.
    /// </summary>
    private static Color Block(Vector2 p, float pixel, bool onLava, int symbol)
    {
        var c = Color.clear;
        float foot = RoundBox(p - new Vector2(0.025f, -0.03f), blockHalf, 0.09f);
        if (onLava)
        {
            c = Over(c, lavaGlow, 0.9f * Smooth(0.06f, -0.02f, RoundBox(p, blockHalf, 0.09f)));
        }
        else
        {
            c = Over(c, Color.black, 0.4f * Smooth(0.05f, -0.02f, foot));
        }

        float body = RoundBox(p, blockHalf, 0.09f);
        float cover = Coverage(body, pixel);
        if (cover <= 0f) return c;
        float grain = Fractal((p.X + 0.5f) * 5f, (p.Y + 0.5f) * 5f, 5, 3, 321) - 0.5f;

        // The front face: dark, darker toward the floor, or lit orange from the lava below.
        var front = Color.Lerp(clayFront, clayDeep, Smooth(FrontTop, -0.45f, p.Y));
        if (onLava) front = Color.Lerp(front, lavaGlow, 0.55f * Smooth(FrontTop + 0.04f, -0.45f, p.Y));
        front = Shade(front, 0.12f * grain);

        // The top: lit from the upper left, a bevel round its rim, a fine grain.
        var topHalf = new Vector2(blockHalf.X, (0.45f - FrontTop) / 2f);
        float top = RoundBox(p - faceCentre, topHalf, 0.08f);
        float lit = 0.5f + 0.55f * ((p.Y - faceCentre.Y) - p.X) + 0.45f * grain;
        var face = Ramp(lit, Shade(clay, -0.12f), clay, clayLit);
        float rim = Smooth(-0.06f, -0.01f, top);
        var outward = Vector2.Normalize(new Vector2(p.X, (p.Y - faceCentre.Y) * 1.2f) + new Vector2(1e-4f, 0f));
        face = Shade(face, rim * 0.3f * Vector2.Dot(outward, Vector2.Normalize(new Vector2(-0.6f, 0.8f))));
        face = Color.Lerp(face, clayDeep, Coverage(-top - 0.008f, pixel) * Smooth(0.012f, -0.005f, top) * 0.6f);

        var block = Color.Lerp(front, face, Coverage(top, pixel));
        // A dark outline holds the block together against floor and lava alike.
        block = Color.Lerp(block, clayDeep, Smooth(-0.02f, 0f, body));

        if (symbol >= 0)
        {
            float hole = Circle(p, faceCentre, 0.25f);
            var well = Color.Lerp(socket, Shade(socket, 0.12f), Smooth(0.2f, -0.2f, p.Y - faceCentre.Y));
            // The socket's upper lip shades its inside; its lower lip catches light.
            well = Color.Lerp(well, Color.black, 0.4f * Smooth(0.05f, 0.2f, p.Y - faceCentre.Y) * Smooth(-0.06f, 0f, hole));
            block = Color.Lerp(block, Shade(clayLit, 0.25f), Coverage(MathF.Abs(hole - 0.012f) - 0.01f, pixel) * Smooth(0.05f, -0.2f, p.Y - faceCentre.Y));
            block = Color.Lerp(block, well, Coverage(hole, pixel));
            block = SwitchArt.PaintSymbol(block, p, pixel, symbol, faceCentre, 0.19f, 0.14f);
        }
        else
        {
            // A plain block carries a carved ring where a marked one has its socket.
            float groove = MathF.Abs(Circle(p, faceCentre, 0.2f)) - 0.012f;
            block = Color.Lerp(block, clayFront, 0.55f * Coverage(groove, pixel));
        }
        return Over(c, block, cover);
    }

    /// <summary>Bars to look through: a fence stands on the cell like a wall but does not hide it.</summary>
    private static Color Fence(Vector2 p, float pixel)
    {
        var shadowAt = p - new Vector2(0.035f, -0.045f);
        var c = Over(Color.clear, Color.black, 0.35f * Coverage(FenceShape(shadowAt) - 0.01f, pixel * 3f));
        float d = FenceShape(p);
        float cover = Coverage(d, pixel);
        if (cover <= 0f) return c;
        // Round bars lit from the left; the rails lit from above.
        float across = BarAcross(p.X);
        bool onRail = RailDistance(p) < BarDistance(p);
        float light = onRail ? Smooth(-0.04f, 0.04f, p.Y - RailCentre(p.Y)) : across;
        var metal = Ramp(0.25f + 0.65f * light, Shade(iron, -0.45f), iron, ironLit);
        metal = Color.Lerp(metal, Shade(iron, -0.55f), Smooth(-0.012f, 0f, d));
        return Over(c, metal, cover);
    }

    private static float FenceShape(Vector2 p) => MathF.Min(BarDistance(p), RailDistance(p));

    private static float BarDistance(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (float x in barX)
        {
            // Each bar ends in a spear tip at the top.
            float shaft = RoundBox(p - new Vector2(x, -0.02f), new Vector2(BarHalf, 0.4f), 0.02f);
            float tip = Polygon(p - new Vector2(x, 0.4f), 3, 0.085f);
            d = MathF.Min(d, MathF.Min(shaft, tip));
        }
        return d;
    }

    private static float RailCentre(float y) => y > 0f ? 0.2f : -0.25f;

    private static float RailDistance(Vector2 p) =>
        RoundBox(p - new Vector2(0f, RailCentre(p.Y)), new Vector2(0.46f, 0.035f), 0.02f);

    /// <summary>0 on a bar's shaded right side to 1 on its lit left side, from the nearest bar.</summary>
    private static float BarAcross(float x)
    {
        float best = float.MaxValue, offset = 0f;
        foreach (float bx in barX)
        {
            float o = x - bx;
            if (MathF.Abs(o) < best)
            {
                best = MathF.Abs(o);
                offset = o;
            }
        }
        return Smooth(BarHalf, -BarHalf * 0.6f, offset);
    }
}
