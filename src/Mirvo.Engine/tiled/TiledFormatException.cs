namespace Mirvo.Engine.Tiled;

/// <summary>
/// A Tiled file that cannot be read as a level. The message always starts with the
/// file (as the caller named it) and, where known, the line, so an author can jump to it.
/// </summary>
public sealed class TiledFormatException : Exception
{
    public readonly string file;

    /// <summary>1-based line in the file, or 0 when the problem has no place (a missing file).</summary>
    public readonly int line;

    public readonly string problem;

    public TiledFormatException(string file, int line, string problem, Exception? inner = null)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}", inner)
    {
        this.file = file;
        this.line = line;
        this.problem = problem;
    }
}
