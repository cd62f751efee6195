using Mirvo.Game.Rules;

namespace Mirvo.Solver;

/// <summary>One map the solver works on: read first (one at a time, by the game), then measured.</summary>
internal sealed class Level
{
    public readonly string file;
    public readonly string name;
    public LevelDesign design = LevelDesign.None;
    public LevelLayout? layout;
    public LevelMeasure? measure;
    /// <summary>Why the map could not be read, or null.</summary>
    public string? error;

    public Level(string file)
    {
        this.file = file;
        name = Path.GetFileNameWithoutExtension(file);
    }
}
