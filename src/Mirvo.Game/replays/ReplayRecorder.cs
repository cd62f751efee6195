using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Replays;

/// <summary>
/// Keeps every attempt as a replay file when it ends: the level won or lost, or left for
/// the menu, another level or a closed window with moves made. It lives on the game
/// manager's object for the whole run. A run that must not save (a second copy of the
/// game, a blocked save, a replay being played back) keeps none.
/// </summary>
public sealed class ReplayRecorder : Component
{
    public int keep = ReplayStore.DefaultKeep;

    // Where in the attempt's record the attempt not yet kept begins: a lost level resets
    // and is played on within the same record, and a won one may be retried.
    private int from;
    private bool toldFailed;

    /// <summary>Path of the last replay written, for the log and the tests.</summary>
    public string? lastWritten { get; private set; }

    public void Listen(MessageHub hub)
    {
        hub._StartListening(MessageType.LevelWon, m => AttemptEnded(ReplayOutcome.Won), MethodPriority.Default, true);
        hub._StartListening(MessageType.LevelFailed, m => AttemptEnded(ReplayOutcome.Lost), MethodPriority.Default, true);
        // Broadcast while the level being left is still the active scene, its attempt intact.
        hub._StartListening(MessageType.LevelUnloaded, m => AttemptEnded(ReplayOutcome.Left), MethodPriority.Default, true);
        hub._StartListening(MessageType.LevelInitialized, m => from = 0, MethodPriority.Default, true);
    }

    protected override void OnApplicationQuit() => AttemptEnded(ReplayOutcome.Left);

    private void AttemptEnded(ReplayOutcome outcome)
    {
        var level = GameSession.Of(world).level;
        var record = level.attempt.record;
        // A new level's start emptied the record.
        if (from > record.Count) from = 0;
        int start = from;
        from = record.Count;
        // A restart before the first move (a retry after a win) changes nothing to play back.
        while (start < record.Count && record[start] == Attempt.RestartToken) start++;
        bool moved = false;
        for (int i = start; i < record.Count && !moved; i++) moved = record[i] is not (Attempt.UndoToken or Attempt.RestartToken);
        if (!moved) return;

        string scene = level.attempt.level;
        // A level built by code has no file to check a replay against.
        if (level.levelFileScene != scene || level.levelFileSha256.Length == 0) return;
        var claim = world.dataFolder;
        var gm = GameSession.Of(world).manager;
        if (claim == null || !claim.ownsFolder || !claim.canSave || gm == null || gm.saveBlockedReason != null) return;

        var replay = new Replay
        {
            level = scene,
            levelSha256 = level.levelFileSha256,
            game = world.platform.versionText,
            outcome = outcome,
        };
        for (int i = start; i < record.Count; i++) replay.record.Add(record[i]);
        try
        {
            lastWritten = new ReplayStore(claim.path, keep).Write(replay);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay of this attempt at {scene} could not be written in \"{Path.Combine(claim.path, ReplayStore.FolderName)}\": {e.Message}");
            // Said once: a full disk would otherwise repeat it after every attempt.
            if (toldFailed) return;
            toldFailed = true;
            world.notices.Post($"Your attempts cannot be kept as replays ({e.Message}). The game goes on.");
        }
    }
}
