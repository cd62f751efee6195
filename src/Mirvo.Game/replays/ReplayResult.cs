namespace Mirvo.Game.Replays;

/// <summary>The verdict on a replay and the line that says it, e.g. "replay: 3-05 won in 11 moves (as recorded)".</summary>
public sealed record ReplayResult(ReplayVerdict verdict, string text, ReplayOutcome? outcome = null, int moves = 0)
{
    /// <summary>0 as recorded, 1 when the game played it differently, 2 when it could not be played.</summary>
    public int exitCode => verdict switch
    {
        ReplayVerdict.AsRecorded => 0,
        ReplayVerdict.Differs => 1,
        _ => 2,
    };

    public static ReplayResult Refused(string problem) => new(ReplayVerdict.Refused, "replay: " + problem);
}
