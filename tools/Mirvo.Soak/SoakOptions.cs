namespace Mirvo.Soak;

/// <summary>What one soak run plays: how many turns per level, the seed, and one level or all of the scene list.</summary>
public sealed class SoakOptions
{
    /// <summary>Twelve seconds of game time: far longer than any single turn, a lost level's fade included.</summary>
    public const int DefaultMaxFramesPerTurn = 600;

    public int turns = 200;
    public int seed = 1;
    public string? level;
    public int maxFramesPerTurn = DefaultMaxFramesPerTurn;
    /// <summary>Where the run's save goes; a fresh temporary folder when null.</summary>
    public string? dataFolder;
    public TextWriter output = Console.Out;

    /// <summary>Reads the command line; null with <paramref name="error"/> set when it cannot be used.</summary>
    public static SoakOptions? Parse(string[] args, out string? error)
    {
        var o = new SoakOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--turns" when int.TryParse(value, out var t) && t > 0: o.turns = t; i++; break;
                case "--seed" when int.TryParse(value, out var s): o.seed = s; i++; break;
                case "--level" when !string.IsNullOrEmpty(value): o.level = value; i++; break;
                case "--max-frames" when int.TryParse(value, out var f) && f > 0: o.maxFramesPerTurn = f; i++; break;
                default:
                    error = $"cannot use \"{args[i]}\"";
                    return null;
            }
        }
        return o;
    }

    public const string Usage = "usage: Mirvo.Soak [--turns N] [--seed S] [--level NAME] [--max-frames F]\n"
        + "  plays N random legal turns on every level of the scene list (or one), checking the game after each";
}
