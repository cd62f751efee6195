using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Effects;

/// <summary>
/// Pipes behind the level, painted by code and shaded like a lit cylinder, with flange
/// rings along them. Two pictures serve every level, turned to fit each side: a long
/// straight run, and a run that bends off at 45° at one end. Made once and shared.
/// </summary>
public static class PipeArt
{
    public const float PixelsPerUnit = 48f;
    public const float Radius = 0.28f;
    /// <summary>Length of the runs, enough to cross or flank any level.</summary>
    public const float RunLength = 16f;

    private static readonly Color dark = new(0.09f, 0.10f, 0.15f);
    private static readonly Color body = new(0.21f, 0.24f, 0.32f);
    private static readonly Color light = new(0.40f, 0.45f, 0.56f);

    // The bend's path: up the run to the joint, then off up and to the left.
    private static readonly Vector2[] elbowPath = { new(0f, -RunLength), Vector2.Zero, new(-2.5f, 2.5f) };
    private static readonly Vector2[] straightPath = { new(0f, -RunLength), new(0f, RunLength) };
    private static Sprite? elbow, straight;

    /// <summary>A run coming up to the joint and bending off up and to the left; see <see cref="ElbowJoint"/>.</summary>
    public static Sprite Elbow() => LazyInitializer.EnsureInitialized(ref elbow, () => Pipe("pipe-elbow", elbowPath, new[] { 3f, 9f, RunLength + 1.8f }));

    /// <summary>Where the bend is, from the middle of <see cref="Elbow"/>'s picture, in units.</summary>
    public static Vector2 ElbowJoint => -Centre(elbowPath);

    /// <summary>A straight upright run, 2 × <see cref="RunLength"/> long, centred on its picture.</summary>
    public static Sprite Straight() => LazyInitializer.EnsureInitialized(ref straight, () => Pipe("pipe-straight", straightPath, new[] { 6f, 13f, 19f, 26f }));

    private static Sprite Pipe(string name, Vector2[] path, float[] flanges)
    {
        float reach = Radius * 1.35f + 0.05f;
        var min = path[0];
        var max = path[0];
        foreach (var p in path)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        var size = max - min + new Vector2(2f * reach, 2f * reach);
        var local = new Vector2[path.Length];
        for (int i = 0; i < path.Length; i++) local[i] = path[i] - centre;
        var sprite = EffectPainter.Paint(name, size.X, size.Y, PixelsPerUnit, (p, px) => Shade(p, px, local, flanges));
        // Only ever drawn (the level's background, the title, a film): its bytes go once it is on the card.
        sprite.dropPixelsAfterUpload = true;
        return sprite;
    }

    private static Vector2 Centre(Vector2[] path)
    {
        var min = path[0];
        var max = path[0];
        foreach (var p in path)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min + max) * 0.5f;
    }

    private static Color Shade(Vector2 p, float px, Vector2[] path, float[] flanges)
    {
        // The nearest point of the path: the offset across the pipe and the distance along it.
        float best = float.MaxValue, across = 0f, along = 0f, walked = 0f;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            var ab = b - a;
            float len = ab.Length();
            if (len <= 0f) continue;
            var dir = ab / len;
            float t = Math.Clamp(Vector2.Dot(p - a, dir), 0f, len);
            var q = a + dir * t;
            float d = Vector2.Distance(p, q);
            if (d < best)
            {
                best = d;
                float side = dir.X * (p.Y - a.Y) - dir.Y * (p.X - a.X);
                across = side >= 0f ? d : -d;
                along = walked + t;
            }
            walked += len;
        }
        float radius = Radius;
        bool onFlange = false;
        foreach (float f in flanges)
        {
            if (MathF.Abs(along - f) < 0.09f)
            {
                radius = Radius * 1.3f;
                onFlange = true;
            }
        }
        float cover = EffectPainter.Coverage(best - radius, px);
        if (cover <= 0f) return Color.clear;
        // Light from above and to the left: bright a little off the middle, dark at the far side.
        float s = Math.Clamp(across / radius, -1f, 1f);
        float lit = MathF.Sqrt(MathF.Max(0f, 1f - s * s)) * (0.75f + 0.25f * -s);
        var c = Color.Lerp(dark, body, EffectPainter.Smooth(lit * 1.6f));
        c = Color.Lerp(c, light, 0.7f * EffectPainter.Smooth((lit - 0.7f) / 0.3f));
        if (onFlange) c = Color.Lerp(c, light, 0.25f);
        c = Color.Lerp(c, dark, 0.8f * (1f - EffectPainter.Smooth((radius - best) / (2.5f * px))));
        return c.WithAlpha(cover);
    }
}
