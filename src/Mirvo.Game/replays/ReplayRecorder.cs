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

    private bool toldFailed;
    // How much of the visit's record the last file held: a file is written only when there is more.
    private int written;

    /// <summary>Path of the last replay written, for the log and the tests.</summary>
    public string? lastWritten { get; private set; }

    public void Listen(MessageHub hub)
    {
        hub._StartListening(MessageType.LevelWon, m => AttemptEnded(ReplayOutcome.Won), MethodPriority.Default, true);
        hub._StartListening(MessageType.LevelFailed, m => AttemptEnded(ReplayOutcome.Lost), MethodPriority.Default, true);
        // Broadcast while the level being left is still the active scene, its attempt intact.
        hub._StartListening(MessageType.LevelUnloaded, m => AttemptEnded(ReplayOutcome.Left), MethodPriority.Default, true);
        hub._StartListening(MessageType.LevelInitialized, m => written = 0, MethodPriority.Default, true);
    }

    protected override void OnApplicationQuit() => AttemptEnded(ReplayOutcome.Left);

    private void AttemptEnded(ReplayOutcome outcome)
    {
        var level = GameSession.Of(world).level;
        var record = level.attempt.record;
        // Each file holds the whole visit to the level so far, earlier losses and retries included:
        // an undo after a loss or a retry refers to what came before, so only the whole record
        // plays back from the level's start.
        int start = 0;
        if (record.Count <= written) return;
        written = record.Count;
        // A restart before the first move changes nothing to play back.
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
