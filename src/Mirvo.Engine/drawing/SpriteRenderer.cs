using System.Numerics;

namespace Mirvo.Engine;

public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public bool flipX;
    public bool flipY;

    protected override void Submit(DrawList list)
    {
        if (sprite == null) return;
        ref var c = ref Begin(list, DrawKind.Sprite);
        c.sprite = sprite;
        c.size = sprite.worldSize * WorldScale2D;
        c.flipX = flipX;
        c.flipY = flipY;
    }
}
