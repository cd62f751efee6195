using Mirvo.Engine.Tiled;
using Mirvo.Game.Flow;
using Mirvo.Game.Rules;

namespace Mirvo.Solver;

/// <summary>What a map's designer says of the level for the solver: the ideas it must need, and whether it is short on purpose.</summary>
public sealed record LevelDesign(IReadOnlyList<Idea> requires, bool breather)
{
    public static readonly LevelDesign None = new(Array.Empty<Idea>(), false);

    /// <summary>The map's "requires" and "breather"; an idea the solver does not know throws <see cref="FormatException"/> naming the map and the word.</summary>
    public static LevelDesign Read(string path)
    {
        var properties = TmxReader.ReadMap(path).properties;
        var requires = properties.Find(nameof(GameManager.requires));
        var breather = properties.Find(nameof(GameManager.breather));
        var ideas = new List<Idea>();
        if (requires != null)
        {
            ideas = Ideas.Parse(requires.raw, out var unknown);
            if (unknown != null) throw new FormatException($"{path}: the map property \"{requires.name}\" {Ideas.Problem(requires.raw)}");
        }
        return new LevelDesign(ideas, breather is { type: TiledPropertyType.Bool } && breather.AsBool());
    }

    public string DescribeRequires() => string.Join(", ", requires.Select(Ideas.NameOf));
}
