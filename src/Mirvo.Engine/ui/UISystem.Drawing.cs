namespace Mirvo.Engine;

public sealed partial class UISystem
{
    /// <summary>Colour of the frame around the widget the keys have reached.</summary>
    public Color focusFrameColor = new(1f, 0.85f, 0.3f);
    /// <summary>Width of that frame and its distance from the widget, reference pixels.</summary>
    public float focusFrameWidth = 5f;

    /// <summary>
    /// Lays the canvases out again (the game may have changed them during the frame) and
    /// appends their commands: canvases by sort order, widgets in hierarchy order, each
    /// canvas's focus frame on top of it.
    /// </summary>
    public void Describe(DrawList list)
    {
        Layout();
        ApplyStates();
        int focusNode = -1;
        for (int i = 0; i < nodeCount; i++)
        {
            ref var n = ref nodes[i];
            if (n.alpha > 0f)
            {
                var comps = n.obj.components;
                for (int k = 0; k < comps.Count; k++)
                {
                    if (comps[k] is UIGraphic g && g.live) g.Describe(list, n.rect, n.alpha, n.scale);
                }
            }
            if (focusVisible && focused != null && n.obj == focused.gameObject && n.alpha > 0f) focusNode = i;
            bool lastOfCanvas = i == nodeCount - 1 || nodes[i + 1].canvas != n.canvas;
            if (lastOfCanvas && focusNode >= 0)
            {
                AddFocusFrame(list, ref nodes[focusNode]);
                focusNode = -1;
            }
        }
    }

    private void AddFocusFrame(DrawList list, ref UINode n)
    {
        float w = focusFrameWidth * n.scale;
        // A soft halo round the frame, so the focus reads on any colour of button, not as a tint alone.
        float g = 3f * w;
        ref var halo = ref list.Add();
        halo.kind = DrawKind.Rectangle;
        halo.position = new System.Numerics.Vector2(n.rect.x - g, n.rect.y - g);
        halo.size = new System.Numerics.Vector2(n.rect.width + 2f * g, n.rect.height + 2f * g);
        halo.outline = MathF.Max(1f, 2f * w);
        halo.cornerRadius = 4f * w;
        halo.color = focusFrameColor.WithAlpha(focusFrameColor.a * n.alpha * 0.35f);
        ref var c = ref list.Add();
        c.kind = DrawKind.Rectangle;
        c.position = new System.Numerics.Vector2(n.rect.x - w, n.rect.y - w);
        c.size = new System.Numerics.Vector2(n.rect.width + 2f * w, n.rect.height + 2f * w);
        c.outline = MathF.Max(1f, w);
        c.cornerRadius = 3f * w;
        c.color = focusFrameColor.WithAlpha(focusFrameColor.a * n.alpha);
    }
}
