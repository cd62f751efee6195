using System.Numerics;

namespace Mirvo.Engine;

/// <summary>Text placed in the world, centred on the object.</summary>
public sealed class TextRenderer : Renderer
{
    public string text = "";
    /// <summary>Height of a line in world units.</summary>
    public float fontSize = 0.5f;

    protected override void Submit(DrawList list)
    {
        if (string.IsNullOrEmpty(text)) return;
        ref var c = ref Begin(list, DrawKind.Text);
        c.text = text;
        c.size = new Vector2(fontSize * WorldScale2D.Y, fontSize * WorldScale2D.Y);
    }
}
