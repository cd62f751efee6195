using System.Numerics;
using Mirvo.Engine;
using static Mirvo.Game.Art.ArtKit;

namespace Mirvo.Game.Art;

/// <summary>
/// The marker on the cell a walk is heading for: four warm corner brackets round a
/// small dot, breathing gently, so the destination shows without hiding what is on it.
/// </summary>
public static class WalkTargetArt
{
    public const string TemplateName = "WalkTargetMarker";

    private static readonly Color cream = new(1.00f, 0.93f, 0.74f);
    private static readonly Color edge = new(0.30f, 0.16f, 0.10f);

    private static readonly Lazy<Sprite> marker = new(() => Paint("WalkTarget", 80, 80, 80f, Marker));

    public static Sprite MarkerSprite => marker.Value;

    /// <summary>The marker's object: placed by its cell's corner, its picture in the middle of the cell.</summary>
    public static GameObject Build(World world)
    {
        var root = world.CreateObject("WalkTarget");
        var body = world.CreateObject("Marker", root.transform);
        body.transform.localPosition = new Vector3(0.5f, 0.5f, 0f);
        var sprite = body.AddComponent<SpriteRenderer>();
        sprite.sprite = MarkerSprite;
        // Over the floor and the switches, under walls and the characters.
        sprite.sortingOrder = 2;
        var pulse = body.AddComponent<GlowPulse>();
        pulse.period = 1.1f;
        pulse.scaleAmount = 0.08f;
        pulse.dimmest = 0.55f;
        return root;
    }

    private static Color Marker(Vector2 p, float pixel)
    {
        var a = Vector2.Abs(p);
        // One bracket, folded into all four corners: an L of two short bars.
        const float reach = 0.4f, arm = 0.15f, half = 0.028f;
        float bracket = MathF.Min(
            RoundBox(a - new Vector2(reach - arm * 0.5f, reach), new Vector2(arm * 0.5f + half, half), half),
            RoundBox(a - new Vector2(reach, reach - arm * 0.5f), new Vector2(half, arm * 0.5f + half), half));
        float dot = Circle(p, Vector2.Zero, 0.07f);
        float d = MathF.Min(bracket, dot);
        float cover = Coverage(d - 0.02f, pixel);
        if (cover <= 0f) return Color.clear;
        var c = Color.Lerp(edge, cream, Coverage(d, pixel));
        return c.WithAlpha(cover * 0.95f);
    }
}
