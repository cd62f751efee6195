namespace Mirvo.Soak;

/// <summary>One level's count: a turn passes when every check after it held.</summary>
public sealed class LevelTally
{
    public readonly string level;
    public int passed;
    public int failed;
    /// <summary>How often the random play won and lost the level: a run that never loses tests little.</summary>
    public int wins, losses;

    public LevelTally(string level) => this.level = level;
}
