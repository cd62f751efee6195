namespace Mirvo.Engine.Tiled;

/// <summary>A tile a tileset says something about: its class, properties or own image.</summary>
public sealed class TiledTile
{
    /// <summary>The id inside its tileset, from 0.</summary>
    public readonly int id;

    /// <summary>The tile's class (written "class" by Tiled 1.9, "type" by the others); "" when unset.</summary>
    public readonly string className;

    public readonly TiledProperties properties;

    /// <summary>The tile's own picture in an image-collection tileset.</summary>
    public readonly TiledImage? image;

    internal TiledTile(int id, string className, TiledProperties properties, TiledImage? image)
    {
        this.id = id;
        this.className = className;
        this.properties = properties;
        this.image = image;
    }

    public override string ToString() => className.Length > 0 ? $"tile {id} ({className})" : $"tile {id}";
}
