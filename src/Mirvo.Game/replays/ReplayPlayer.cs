using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;

namespace Mirvo.Game.Replays;

/// <summary>
/// Plays a replay back in the running game: opens its level and gives its entries one by
/// one the moment the game takes input again, as a player would: steps through
/// <see cref="PlayerController.Move(Direction)"/>, throws aimed as the input aims them,
/// undos and restarts as the level's commands. Nothing is saved while it plays, and no
/// replay is kept of it. It lives on an object of its own kept across scenes, made
/// before the game starts, and sets <see cref="result"/> when it is done.
/// </summary>
public sealed class ReplayPlayer : Component
{
    /// <summary>Far longer than any turn, a lost level's fade and reset included.</summary>
    public const float MaxSecondsPerTurn = 30f;
    public const float MaxSecondsToOpen = 30f;
    public const string SavingBlockedText = "A replay is being played back: nothing is saved.";

    public Replay replay = new();
    /// <summary>The file it came from, for what is said about it.</summary>
    public string file = "";
    /// <summary>Calm time before each entry, so someone watching can follow; none when checking.</summary>
    public float pauseSeconds;
    /// <summary>In the window: the keys and the mouse do not play along, and the end is told on screen.</summary>
    public bool inWindow;
    /// <summary>Close the game once the verdict is in.</summary>
    public bool quitWhenDone;

    public ReplayResult? result { get; private set; }

    private enum Phase { Opening, Loading, Playing, Done }

    private Phase phase;
    private GameManager? gm;
    private int next;
    private int quiet;
    private float calmSeconds, waitedSeconds;
    private bool won, lost;

    // First of all updates: the player's own input must not play along in the window.
    public override int executionOrder => -10_000;

    /// <summary>Makes the player for <paramref name="world"/>, before the game boots in it.</summary>
    public static ReplayPlayer Attach(World world, Replay replay, string file)
    {
        var obj = world.CreateObject("ReplayPlayer");
        world.KeepAcrossScenes(obj);
        var player = obj.AddComponent<ReplayPlayer>();
        player.replay = replay;
        player.file = file;
        return player;
    }

    protected override void Update()
    {
        if (phase == Phase.Done) return;
        if (inWindow) world.input.ReleaseAll();
        float dt = world.clock.deltaTime;
        switch (phase)
        {
            case Phase.Opening: Open(); break;
            case Phase.Loading: WaitForLevel(dt); break;
            case Phase.Playing: Play(dt); break;
        }
    }

    private void Open()
    {
        gm = GameSession.Of(world).manager;
        if (gm == null || gm.isDestroyed || gm.messageHub == null) return;
        gm.BlockSaving(SavingBlockedText);
        var hub = gm.messageHub;
        hub._StartListening(MessageType.LevelWon, m => won |= phase == Phase.Playing && !lost, MethodPriority.Default, true);
        hub._StartListening(MessageType.LevelFailed, m => lost |= phase == Phase.Playing && !won, MethodPriority.Default, true);
        if (inWindow) world.notices.Post($"Playing back the replay \"{Path.GetFileName(file)}\" of {replay.level}. Nothing is saved.");
        gm.LoadScene(replay.level, true, true);
        phase = Phase.Loading;
    }

    private void WaitForLevel(float dt)
    {
        waitedSeconds += dt;
        var g = gm!;
        bool opened = world.scenes.activeScene.name == replay.level && g.loadRoutine == null;
        if (!opened)
        {
            // A level that fails to open sends the game back to the menu.
            if (g.loadRoutine == null && waitedSeconds > dt) Finish(ReplayResult.Refused($"{file}: the level \"{replay.level}\" could not be opened (the log says why)"));
            else if (waitedSeconds > MaxSecondsToOpen) Finish(ReplayResult.Refused($"{file}: the level \"{replay.level}\" did not open within {MaxSecondsToOpen} s"));
            return;
        }
        var level = GameSession.Of(world).level;
        if (level.levelFileScene != replay.level || level.levelFileSha256 != replay.levelSha256)
        {
            Finish(ReplayResult.Refused($"{file}: the level \"{replay.level}\" has changed since the replay was recorded, so its moves would not mean the same"));
            return;
        }
        phase = Phase.Playing;
        waitedSeconds = 0f;
    }

    private void Play(float dt)
    {
        var g = gm!;
        if (won || lost)
        {
            // A record holds the whole visit to the level: after a loss (or a win retried)
            // the player went on, and so does the replay.
            // A won level goes on only through its panel's retry.
            if (next == replay.record.Count || (won && replay.record[next] != Attempt.RestartToken))
            {
                Finish(Verdict());
                return;
            }
            won = lost = false;
        }
        // Moves come without keys: the replay stands in for someone at the controls.
        g.currentTimeoutTime = 0f;
        if (g.cutscene is { isPlaying: true } film)
        {
            film.Skip();
            quiet = 0;
            return;
        }
        if (g.tutorials?.shownPopup is { } popup)
        {
            g.tutorials.TutorialPopupController_TutorialHidden(popup);
            quiet = 0;
            return;
        }
        var p = g.player;
        if (p == null || p.isDestroyed || !Calm(g, p))
        {
            quiet = 0;
            calmSeconds = 0f;
            waitedSeconds += dt;
            if (waitedSeconds > MaxSecondsPerTurn) Finish(Stuck());
            return;
        }
        // Two calm frames in a row: nothing queued is still on its way.
        quiet++;
        calmSeconds += dt;
        if (quiet < 2 || calmSeconds < pauseSeconds) return;
        if (next == replay.record.Count)
        {
            Finish(Verdict());
            return;
        }
        string entry = replay.record[next];
        if (!Give(p, entry))
        {
            Finish(Refused(entry));
            return;
        }
        next++;
        quiet = 0;
        calmSeconds = waitedSeconds = 0f;
    }

    /// <summary>As the player would be let to give the next input: the game's own test, and nothing still on its way.</summary>
    private bool Calm(GameManager g, PlayerController p)
    {
        if (g.gameState != GameState.Running || g.loadRoutine != null || g.cutscene != null || g.ui is { isFading: true }) return false;
        if (!p.IsInputAccepted() || EnemyController.AreEnemiesMoving || GameSession.Of(world).level.enemiesTeleported.Count > 0) return false;
        return g.theSpawnPoint is not { isDestroyed: false, state: SpawnPointState.Returning };
    }

    /// <summary>Gives one entry; false when the game does not take it.</summary>
    private bool Give(PlayerController p, string entry)
    {
        switch (entry)
        {
            case Attempt.RestartToken:
                LevelCommands.Restart(world);
                return true;
            case Attempt.UndoToken:
                return LevelCommands.Undo(world);
        }
        var attempt = GameSession.Of(world).level.attempt;
        int before = attempt.record.Count;
        var move = Move.Parse(entry);
        if (!move.isThrow)
        {
            p.Move(move.direction);
        }
        else
        {
            // Aimed as the keys aim it: never farther than the level lets the character throw.
            if (!p.hasThrowSpawnPointAbility || move.distance > p.maxThrowDist) return false;
            p.calculatedThrowDistFromSwipe = move.distance;
            p.canThrow = true;
            p.throwDirection = move.direction;
            if (!p.ThrowSpawnPoint(move.direction)) return false;
        }
        // Only a move the game takes as a turn is in the attempt's record.
        return attempt.record.Count > before;
    }

    private string recordedText => Replay.OutcomeText(replay.outcome);

    private ReplayOutcome actual => won ? ReplayOutcome.Won : lost ? ReplayOutcome.Lost : ReplayOutcome.Left;

    private string Played(int moves) => $"{replay.level} {Replay.OutcomeText(actual)} in {moves} move{(moves == 1 ? "" : "s")}";

    private ReplayResult Verdict()
    {
        int moves = replay.CountedAfter(next);
        int total = replay.record.Count;
        if (next < total)
        {
            return new(ReplayVerdict.Differs, $"replay: {Played(moves)}, after {next} of the recording's {total} entries; it was recorded as {recordedText}", actual, moves);
        }
        return actual == replay.outcome
            ? new(ReplayVerdict.AsRecorded, $"replay: {Played(moves)} (as recorded)", actual, moves)
            : new(ReplayVerdict.Differs, $"replay: {Played(moves)}, but it was recorded as {recordedText}", actual, moves);
    }

    private ReplayResult Refused(string entry) =>
        new(ReplayVerdict.Differs, $"replay: {replay.level}: the game refused entry {next + 1} of {replay.record.Count} ({entry}), which the recording took; it was recorded as {recordedText}",
            actual, replay.CountedAfter(next));

    private ReplayResult Stuck() =>
        new(ReplayVerdict.Differs, $"replay: {replay.level}: the game took no input for {MaxSecondsPerTurn} s after entry {next} of {replay.record.Count}", actual, replay.CountedAfter(next));

    private void Finish(ReplayResult verdict)
    {
        result = verdict;
        phase = Phase.Done;
        Log.Info(verdict.text);
        if (inWindow) world.notices.Post(verdict.text["replay: ".Length..] + (quitWhenDone ? "" : ". You may play on; nothing is saved."));
        if (quitWhenDone) world.Quit();
    }
}
