using System.Numerics;
using Mirvo.Engine;
using static Mirvo.Game.Art.ArtKit;

namespace Mirvo.Game.Art;

/// <summary>
/// Pictures of the interface: the big star of the level-won panel (the level map's
/// star, drawn large) and the twinkle its sparks are made of, white so each spark
/// takes its colour from its tint.
/// </summary>
public static class InterfaceArt
{
    private static readonly Lazy<Sprite> star = new(() => MapArt.StarPicture("PanelStar", 256, 256f));
    private static readonly Lazy<Sprite> spark = new(() => Paint("Spark", 32, 32, 32f, Spark));

    public static Sprite StarSprite => star.Value;
    public static Sprite SparkSprite => spark.Value;

    // The goal's pipe seen from the side, in the goal's colours: 150 × 200 reference
    // pixels, a wide lip on top (its dark mouth open upward) over a round body.
    private static readonly Lazy<Sprite> pipe = new(() => Paint("PanelPipe", 150, 200, 100f, Pipe));

    /// <summary>The level-won panel's pipe, 1.5 × 2 units; its lip fills the top fifth.</summary>
    public static Sprite PipeSprite => pipe.Value;

    private static Color Pipe(Vector2 p, float pixel)
    {
        // Round across: lit from the left, dark at the right edge.
        Color Tube(float x, float half)
        {
            float across = Math.Clamp(x / half, -1f, 1f);
            float light = 0.55f + 0.4f * MathF.Sqrt(1f - across * across) - 0.25f * across;
            return Ramp(Clamp01(light), GoalArt.pipeDark, GoalArt.pipe, GoalArt.pipeLit);
        }
        var body = RoundBox(p - new Vector2(0f, -0.18f), new Vector2(0.6f, 0.82f), 0.04f);
        var lip = RoundBox(p - new Vector2(0f, 0.8f), new Vector2(0.74f, 0.19f), 0.08f);
        var c = Tube(p.X, 0.6f).WithAlpha(Coverage(body, pixel));
        c = Color.Lerp(Shade(GoalArt.pipeDark, -0.3f).WithAlpha(c.a), c, Coverage(body + pixel * 2f, pixel));
        float onLip = Coverage(lip, pixel);
        var lipColor = Color.Lerp(Shade(GoalArt.pipeDark, -0.3f), Tube(p.X, 0.74f), Coverage(lip + pixel * 2f, pixel));
        // The mouth: a dark slot across the lip's top.
        var mouth = RoundBox(p - new Vector2(0f, 0.93f), new Vector2(0.56f, 0.05f), 0.05f);
        lipColor = Color.Lerp(lipColor, GoalArt.hole, Coverage(mouth, pixel));
        return Color.Lerp(c, lipColor.WithAlpha(1f), onLip).WithAlpha(MathF.Max(c.a, onLip));
    }

    // Four soft rays round a bright point.
    private static Color Spark(Vector2 p, float pixel)
    {
        var a = Vector2.Abs(p);
        float rays = MathF.Max(Smooth(0.1f, 0f, a.X) * Smooth(0.5f, 0f, a.Y), Smooth(0.1f, 0f, a.Y) * Smooth(0.5f, 0f, a.X));
        float core = Smooth(0.22f, 0f, p.Length());
        float alpha = Clamp01(MathF.Max(rays, core));
        return Color.Lerp(new Color(1f, 0.95f, 0.8f), Color.white, core).WithAlpha(alpha);
    }
}
