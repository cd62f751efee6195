using Mirvo.Engine;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Flow;

// Each level's best, kept in a file of its own beside the save, and the fewest moves a
// level can be won in, which the level's map says (written there by the solver).
public partial class GameManager
{
    /// <summary>The fewest moves that win this level, from its map; 0 when the map does not say.</summary>
    public int fewestMoves;

    /// <summary>Every level's best, read at start-up.</summary>
    public BestScores bestScores = new();

    /// <summary>The last win, as the won panel shows it; null before the first.</summary>
    public WinScore? lastWin;

    private string bestScoresPath = "";
    private string? unreadableScoresProblem;
    private bool scoresChanged, toldScoresFailed;

    /// <summary>Why the bests are not written in this run, or null when they may be: the save's own reasons, or a scores file that could not be opened.</summary>
    public string? scoresBlockedReason => saveBlockedReason ?? unreadableScoresProblem;

    public void LoadBestScores()
    {
        bestScoresPath = BestScoresFile.PathBeside(session.datapath);
        var read = BestScoresFile.Read(bestScoresPath);
        bestScores = read.scores;
        switch (read.outcome)
        {
            case SaveReadOutcome.Unreadable:
                unreadableScoresProblem = Show($"Your best scores could not be opened ({read.problem}). They are left untouched, and nothing is saved over them until they can be read.");
                break;
            case SaveReadOutcome.Damaged:
                Show(read.damagedCopy == null
                    ? $"Your best scores file was damaged ({read.problem}). The scores that could be read are kept."
                    : $"Your best scores file was damaged ({read.problem}). The scores that could be read are kept; the old file is kept as \"{read.damagedCopy}\".");
                break;
        }
    }

    // Before the won panel opens, which reads lastWin.
    public void OnLevelWonScores(Message m)
    {
        string scene = world.scenes.activeScene.name;
        var attempt = level.attempt;
        int moves = attempt.moves.Count;
        if (bestScores.Record(scene, moves, attempt.hintsUsed)) scoresChanged = true;
        lastWin = new WinScore(scene, moves, bestScores.Get(scene)?.bestMoves ?? 0, fewestMoves, attempt.hintsUsed);
        SaveBestScores();
    }

    /// <summary>Writes the bests if they changed since the last write and this run may; returns whether the file was written.</summary>
    public bool SaveBestScores()
    {
        if (!scoresChanged || bestScoresPath.Length == 0) return false;
        if (unreadableScoresProblem != null) ReadUnreadableScoresAgain();
        if (scoresBlockedReason != null) return false;
        if (BestScoresFile.Save(bestScoresPath, bestScores, out string? problem))
        {
            scoresChanged = false;
            return true;
        }
        if (!toldScoresFailed)
        {
            toldScoresFailed = true;
            world.notices.Post($"Your best scores could not be saved ({problem}). The game tries again after the next win.");
        }
        return false;
    }

    // As the save does: once the file can be read, this run's bests join what it holds.
    private void ReadUnreadableScoresAgain()
    {
        var read = BestScoresFile.Read(bestScoresPath);
        if (read.outcome == SaveReadOutcome.Unreadable) return;
        unreadableScoresProblem = null;
        bestScores.MergeFrom(read.scores);
        Log.Info($"The best scores file \"{bestScoresPath}\" can be read again; this run's bests are joined to it.");
    }
}
