namespace Mirvo.Game.Replays;

/// <summary>A replay file that cannot be played: names the file and, where there is one, the line.</summary>
public sealed class ReplayFormatException : Exception
{
    public readonly string file;
    /// <summary>From 1; 0 when the problem is the file as a whole.</summary>
    public readonly int line;
    public readonly string problem;

    public ReplayFormatException(string file, int line, string problem, Exception? inner = null)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}", inner)
    {
        this.file = file;
        this.line = line;
        this.problem = problem;
    }
}
