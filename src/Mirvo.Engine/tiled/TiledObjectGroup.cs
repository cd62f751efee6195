namespace Mirvo.Engine.Tiled;

public sealed class TiledObjectGroup
{
    public readonly int id;
    public readonly string name;

    /// <summary>Visible and opacity include those of the groups the layer sits in.</summary>
    public readonly bool visible;

    public readonly float opacity;
    public readonly TiledProperties properties;
    public readonly IReadOnlyList<TiledObject> objects;

    internal TiledObjectGroup(int id, string name, bool visible, float opacity, TiledProperties properties, List<TiledObject> objects)
    {
        this.id = id;
        this.name = name;
        this.visible = visible;
        this.opacity = opacity;
        this.properties = properties;
        this.objects = objects;
    }

    public override string ToString() => $"object group '{name}'";
}
