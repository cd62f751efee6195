namespace Mirvo.Game.Flow;

/// <summary>The object classes a level may use, by the class name designers give them in Tiled.</summary>
public sealed class LevelVocabulary
{
    private readonly Dictionary<string, LevelObjectKind> kinds = new(StringComparer.Ordinal);

    public void Register(LevelObjectKind kind) => kinds[kind.className] = kind;

    public LevelObjectKind? Find(string className) => kinds.GetValueOrDefault(className);

    public IEnumerable<LevelObjectKind> all => kinds.Values;
}
