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
