using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// A soft shadow under a rounded widget: its rectangle, moved by <see cref="offset"/>
/// and blurred over <see cref="softness"/>, drawn in <see cref="UIGraphic.color"/>. Put
/// it on the widget's object before the widget's own image, so it is drawn first. It
/// is made of nine small pictures (corners, edges, middle) made once per roundness and
/// stretched, so a shadow of any size costs nine commands and no allocation.
/// </summary>
public sealed class UIShadow : UIGraphic
{
    /// <summary>Reference pixels over which the shadow fades out; it reaches half of this beyond the rectangle.</summary>
    public float softness = 24f;
    /// <summary>Where the shadow lies from the widget, reference pixels (y up: negative is below).</summary>
    public Vector2 offset = new(0f, -8f);
    /// <summary>The widget's corner radius, reference pixels; the shadow is at least as round as its blur.</summary>
    public float cornerRadius = 18f;

    private const int Steps = 16;
    private const int Resolution = 32;
    private static readonly (Sprite corner, Sprite vertical, Sprite horizontal)?[] cache = new (Sprite, Sprite, Sprite)?[Steps + 1];
    private static readonly object cacheLock = new();
    private static Sprite? solid;

    public UIShadow()
    {
        color = new Color(0f, 0f, 0f, 0.45f);
        raycastTarget = false;
    }

    protected internal override void Describe(DrawList list, ScreenRect rect, float alpha, float scale)
    {
        if (!(rect.width > 0f && rect.height > 0f)) return;
        float blur = MathF.Max(1f, softness * scale);
        float radius = MathF.Max(cornerRadius * scale, blur * 0.5f);
        radius = MathF.Min(radius, MathF.Min(rect.width, rect.height) * 0.5f);
        float reach = radius + blur * 0.5f;
        // The roundness is how much of a corner piece is the corner's own curve.
        int step = Math.Clamp((int)MathF.Round(radius / reach * Steps), Steps / 2, Steps);
        var pieces = PiecesFor(step);

        var o = offset * scale;
        float left = rect.x + o.X + radius, right = rect.x + rect.width + o.X - radius;
        float bottom = rect.y + o.Y + radius, top = rect.y + rect.height + o.Y - radius;
        float w = right - left, h = top - bottom;

        Piece(list, pieces.corner, new Vector2(right, top), new Vector2(reach, reach), false, false, alpha);
        Piece(list, pieces.corner, new Vector2(left - reach, top), new Vector2(reach, reach), true, false, alpha);
        Piece(list, pieces.corner, new Vector2(right, bottom - reach), new Vector2(reach, reach), false, true, alpha);
        Piece(list, pieces.corner, new Vector2(left - reach, bottom - reach), new Vector2(reach, reach), true, true, alpha);
        if (w > 0f)
        {
            Piece(list, pieces.vertical, new Vector2(left, top), new Vector2(w, reach), false, false, alpha);
            Piece(list, pieces.vertical, new Vector2(left, bottom - reach), new Vector2(w, reach), false, true, alpha);
        }
        if (h > 0f)
        {
            Piece(list, pieces.horizontal, new Vector2(right, bottom), new Vector2(reach, h), false, false, alpha);
            Piece(list, pieces.horizontal, new Vector2(left - reach, bottom), new Vector2(reach, h), true, false, alpha);
        }
        if (w > 0f && h > 0f) Piece(list, solid!, new Vector2(left, bottom), new Vector2(w, h), false, false, alpha);
    }

    private void Piece(DrawList list, Sprite sprite, Vector2 min, Vector2 size, bool flipX, bool flipY, float alpha)
    {
        ref var c = ref Begin(list, DrawKind.Sprite, new ScreenRect(min.X, min.Y, size.X, size.Y), alpha);
        c.sprite = sprite;
        c.pivot = Vector2.Zero;
        c.flipX = flipX;
        c.flipY = flipY;
    }

    /// <summary>
    /// The pieces for a corner whose curve is <paramref name="step"/>/<see cref="Steps"/> of its
    /// reach: the top-right corner (its curve's centre at the picture's bottom left), the top
    /// edge (inside at the bottom) and the right edge (inside on the left).
    /// </summary>
    private static (Sprite corner, Sprite vertical, Sprite horizontal) PiecesFor(int step)
    {
        lock (cacheLock)
        {
            if (cache[step] is { } known) return known;
            solid ??= new Sprite("shadow middle", 1, 1, new[] { Color.white });
            float radius = step / (float)Steps;
            int n = Resolution;
            var corner = new Color[n * n];
            var vertical = new Color[n];
            var horizontal = new Color[n];
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    var q = new Vector2((x + 0.5f) / n, (n - y - 0.5f) / n);
                    corner[y * n + x] = Color.white.WithAlpha(Falloff(q.Length() - radius, 1f - radius));
                }
            }
            for (int i = 0; i < n; i++)
            {
                float t = (i + 0.5f) / n;
                vertical[n - 1 - i] = Color.white.WithAlpha(Falloff(t - radius, 1f - radius));
                horizontal[i] = Color.white.WithAlpha(Falloff(t - radius, 1f - radius));
            }
            var made = (
                new Sprite($"shadow corner {step}", n, n, corner),
                new Sprite($"shadow edge {step}", 1, n, vertical),
                new Sprite($"shadow side {step}", n, 1, horizontal));
            cache[step] = made;
            return made;
        }
    }

    /// <summary>Opaque inside, fading smoothly to nothing over a blur of twice <paramref name="halfBlur"/> centred on the edge.</summary>
    private static float Falloff(float distance, float halfBlur)
    {
        float t = Math.Clamp((distance + halfBlur) / (2f * halfBlur), 0f, 1f);
        float s = t * t * (3f - 2f * t);
        return 1f - s;
    }
}
