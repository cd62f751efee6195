using System.Numerics;
using Mirvo.Engine;
using static Mirvo.Game.Art.ArtKit;

namespace Mirvo.Game.Art;

/// <summary>
/// The level map's pictures: a level's node (a round cream tile in a copper rim,
/// tinted down while locked, with a padlock), the star a finished level wears on its
/// badge, the copper flanges where branches leave the trunk, and the colours of the
/// copper pipes between the nodes.
/// </summary>
public static class MapArt
{
    public const float PixelsPerUnit = 96f;

    public static readonly Color pipeOutline = new(0.22f, 0.12f, 0.09f);
    public static readonly Color pipeBody = new(0.74f, 0.44f, 0.27f);
    public static readonly Color pipeShine = new(0.98f, 0.76f, 0.54f);
    public static readonly Color labelColor = new(0.28f, 0.16f, 0.12f);
    /// <summary>The words over a locked node: warm white, readable on rock and lava alike.</summary>
    public static readonly Color reasonColor = new(1f, 0.93f, 0.8f);

    private static readonly Color cream = new(0.99f, 0.92f, 0.76f);
    private static readonly Color creamShade = new(0.86f, 0.72f, 0.54f);
    private static readonly Color copper = new(0.70f, 0.40f, 0.24f);
    private static readonly Color copperLit = new(0.96f, 0.70f, 0.48f);
    private static readonly Color copperDark = new(0.32f, 0.16f, 0.10f);
    private static readonly Color gold = new(1.00f, 0.80f, 0.24f);
    private static readonly Color goldLit = new(1.00f, 0.95f, 0.64f);
    private static readonly Color goldDark = new(0.62f, 0.34f, 0.06f);
    private static readonly Vector2 light = Vector2.Normalize(new Vector2(-0.6f, 0.8f));

    private static readonly Lazy<Sprite> node = new(() => Paint("MapNode", 168, 168, PixelsPerUnit, (p, px) => Node(p, px, 0.8f)));
    private static readonly Lazy<Sprite> star = new(() => StarPicture("MapStar", 72, 140f));
    private static readonly Lazy<Sprite> badge = new(() => Paint("MapStarBadge", 112, 112, 140f, (p, px) => Badge(p * (140f / 160f), px * (140f / 160f))));
    private static readonly Lazy<Sprite> padlock = new(() => Paint("MapLock", 48, 56, 100f, (p, px) => Padlock(p * (100f / 160f), px * (100f / 160f))));
    private static readonly Lazy<Sprite> flange = new(() => Paint("MapFlange", 80, 80, PixelsPerUnit, Flange));

    /// <summary>A level's node, 1.6 units across (a node's reach of 0.8 each way).</summary>
    public static Sprite NodeSprite => node.Value;
    /// <summary>The star of a finished level, about half a unit across.</summary>
    public static Sprite StarSprite => star.Value;
    /// <summary>The dark badge behind the star, 0.8 units across.</summary>
    public static Sprite StarBadgeSprite => badge.Value;
    public static Sprite LockSprite => padlock.Value;
    /// <summary>Where a branch joins the trunk, 0.8 units across.</summary>
    public static Sprite FlangeSprite => flange.Value;

    /// <summary>A five-pointed golden star, <paramref name="size"/> pixels, lit from the upper left.</summary>
    public static Sprite StarPicture(string name, int size, float pixelsPerUnit) => Paint(name, size, size, pixelsPerUnit, (p, px) =>
    {
        float scale = size / pixelsPerUnit * 0.5f;
        var q = p / scale;
        float d = Star(q - new Vector2(0f, -0.05f), 5, 0.95f, 0.45f) * scale;
        float cover = Coverage(d - 0.035f * scale, px);
        if (cover <= 0f) return Color.clear;
        // Each point has a lit side and a shaded side, like a cut stone.
        float a = MathF.Atan2(q.X, q.Y - -0.05f);
        float sector = MathF.PI * 2f / 5f;
        float local = a - sector * MathF.Round(a / sector);
        float facet = local < 0f ? 0.85f : 0.45f;
        var c = Ramp(facet + 0.2f * q.Y, goldDark, gold, goldLit);
        c = Color.Lerp(c, goldLit, 0.5f * Smooth(0.35f, 0f, q.Length()));
        c = Color.Lerp(goldDark, c, Coverage(d, px));
        c = Color.Lerp(c, Shade(goldDark, -0.4f), Smooth(0f, 0.035f * scale, d));
        return c.WithAlpha(cover);
    });

    private static Color Node(Vector2 p, float pixel, float radius)
    {
        var c = Over(Color.clear, Color.black, 0.4f * Smooth(0.09f, -0.02f, Circle(p, new Vector2(0.04f, -0.06f), radius - 0.04f)));
        float d = Circle(p, Vector2.Zero, radius - 0.06f);
        if (d > pixel) return c;
        float r = p.Length();
        float facing = r > 1e-4f ? Vector2.Dot(p / r, light) : 0f;
        // The copper rim, rounded: lit on the side toward the light.
        var rim = Ramp(0.5f + 0.45f * facing, copperDark, copper, copperLit);
        var face = Color.Lerp(creamShade, cream, Smooth(-radius, radius * 0.6f, p.Y - 0.4f * p.X));
        float faceEdge = Circle(p, Vector2.Zero, radius - 0.2f);
        // The face sits a little low in the rim: its upper left edge is in shadow.
        face = Color.Lerp(face, creamShade, 0.7f * Smooth(-0.08f, 0f, faceEdge) * MathF.Max(0f, facing));
        face = Color.Lerp(face, Color.white, 0.5f * Clamp01(0.5f - Ellipse(p - new Vector2(-0.22f, 0.3f), new Vector2(0.2f, 0.08f)) / 0.06f));
        var body = Color.Lerp(rim, face, Coverage(faceEdge, pixel));
        body = Color.Lerp(body, copperDark, Coverage(MathF.Abs(faceEdge) - 0.008f, pixel) * 0.7f);
        body = Color.Lerp(body, Shade(copperDark, -0.4f), Smooth(-0.025f, 0f, d));
        return Over(c, body, Coverage(d, pixel));
    }

    private static Color Badge(Vector2 p, float pixel)
    {
        float d = Circle(p, Vector2.Zero, 0.29f);
        float cover = Coverage(d, pixel);
        if (cover <= 0f) return Color.clear;
        var c = Color.Lerp(new Color(0.20f, 0.12f, 0.14f), new Color(0.36f, 0.22f, 0.22f), Smooth(-0.3f, 0.3f, p.Y));
        c = Color.Lerp(c, gold, Smooth(-0.035f, -0.015f, d));
        c = Color.Lerp(c, goldDark, Smooth(-0.01f, 0f, d));
        return c.WithAlpha(cover);
    }

    private static Color Padlock(Vector2 p, float pixel)
    {
        // The shackle, a thick arc, over the body.
        var shackleCentre = new Vector2(0f, 0.03f);
        float arc = p.Y >= shackleCentre.Y
            ? MathF.Abs(Vector2.Distance(p, shackleCentre) - 0.085f) - 0.022f
            : MathF.Max(MathF.Abs(MathF.Abs(p.X) - 0.085f) - 0.022f, -0.05f - p.Y);
        float body = RoundBox(p - new Vector2(0f, -0.07f), new Vector2(0.13f, 0.1f), 0.03f);
        float d = MathF.Min(arc, body);
        float cover = Coverage(d - 0.015f, pixel);
        if (cover <= 0f) return Color.clear;
        var metal = Ramp(Smooth(-0.17f, 0.1f, p.Y - 0.3f * p.X), copperDark, new Color(0.62f, 0.56f, 0.52f), new Color(0.92f, 0.88f, 0.82f));
        var c = Color.Lerp(copperDark, metal, Coverage(d, pixel));
        // The keyhole.
        float hole = MathF.Min(Circle(p, new Vector2(0f, -0.05f), 0.025f), RoundBox(p - new Vector2(0f, -0.1f), new Vector2(0.01f, 0.04f), 0.005f));
        c = Color.Lerp(c, copperDark, Coverage(hole, pixel) * Coverage(body, pixel));
        return c.WithAlpha(cover);
    }

    private static Color Flange(Vector2 p, float pixel)
    {
        float d = Circle(p, Vector2.Zero, 0.36f);
        var c = Over(Color.clear, Color.black, 0.35f * Smooth(0.06f, -0.01f, Circle(p, new Vector2(0.03f, -0.04f), 0.36f)));
        if (d > pixel) return c;
        float r = p.Length();
        float facing = r > 1e-4f ? Vector2.Dot(p / r, light) : 0f;
        var ring = Ramp(0.5f + 0.4f * facing, copperDark, copper, copperLit);
        var hub = Ramp(Smooth(-0.2f, 0.2f, p.Y - p.X), copperDark, copper, copperLit);
        float hubEdge = Circle(p, Vector2.Zero, 0.2f);
        var body = Color.Lerp(ring, hub, Coverage(hubEdge, pixel));
        body = Color.Lerp(body, copperDark, Coverage(MathF.Abs(hubEdge) - 0.01f, pixel));
        // Four bolts round the ring.
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI * 0.25f + i * MathF.PI * 0.5f;
            var at = 0.28f * new Vector2(MathF.Cos(a), MathF.Sin(a));
            float bolt = Circle(p, at, 0.04f);
            var boltColour = Color.Lerp(copperDark, copperLit, Smooth(-0.04f, 0.04f, (p - at).Y - (p - at).X));
            body = Color.Lerp(body, copperDark, Coverage(bolt - pixel, pixel));
            body = Color.Lerp(body, boltColour, Coverage(bolt, pixel));
        }
        body = Color.Lerp(body, Shade(copperDark, -0.4f), Smooth(-0.02f, 0f, d));
        return Over(c, body, Coverage(d, pixel));
    }
}
