namespace Mirvo.Engine.Tiled;

/// <summary>A placed object, in pixels from the map's top-left corner.</summary>
public sealed class TiledObject
{
    public readonly int id;
    public readonly string name;

    /// <summary>Written "class" by Tiled 1.9, "type" by the others; "" when unset.</summary>
    public readonly string className;

    public readonly float x;
    public readonly float y;
    public readonly float width;
    public readonly float height;

    /// <summary>Degrees clockwise.</summary>
    public readonly float rotation;

    public readonly bool visible;

    /// <summary>For a tile object, its gid with the flip bits masked off; 0 otherwise.</summary>
    public readonly uint gid;

    public readonly TiledFlip flip;

    /// <summary>For a tile object, the tile it shows.</summary>
    public readonly TiledTileRef? tile;

    public readonly TiledProperties properties;

    internal TiledObject(int id, string name, string className, float x, float y, float width, float height, float rotation, bool visible,
        uint rawGid, TiledTileRef? tile, TiledProperties properties)
    {
        this.id = id;
        this.name = name;
        this.className = className;
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        this.rotation = rotation;
        this.visible = visible;
        gid = rawGid & ~TiledTileLayer.FlagMask;
        flip = (TiledFlip)(rawGid & TiledTileLayer.FlagMask);
        this.tile = tile;
        this.properties = properties;
    }

    public override string ToString() => $"object {id} '{name}'";
}
