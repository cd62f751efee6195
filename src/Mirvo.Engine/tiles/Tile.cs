namespace Mirvo.Engine;

/// <summary>A shared, authored tile. The game tells tiles apart by name alone.</summary>
public sealed class Tile
{
    public readonly string name;
    public Sprite? sprite;
    public Color color = Color.white;

    public Tile(string name, Sprite? sprite = null)
    {
        this.name = name;
        this.sprite = sprite;
    }

    public override string ToString() => name;
}
