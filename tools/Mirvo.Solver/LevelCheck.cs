using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;

namespace Mirvo.Solver;

/// <summary>The game's own check of a level file: what it would refuse to load, the solver refuses too.</summary>
internal static class LevelCheck
{
    private static readonly LevelLoader loader = new(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(null));

    /// <summary>Why the game would not load the file, or null when it would.</summary>
    public static string? Problem(string path)
    {
        var sink = new Collect();
        Log.AddThreadSink(sink);
        try
        {
            return loader.Open(path) == null ? string.Join(" ", sink.errors.DefaultIfEmpty("the game refuses the level")) : null;
        }
        finally
        {
            Log.RemoveThreadSink(sink);
        }
    }

    private sealed class Collect : ILogSink
    {
        public readonly List<string> errors = new();

        public void Write(LogLevel level, string line)
        {
            if (level == LogLevel.Error) errors.Add(line);
        }
    }
}
