using Mirvo.Engine;
using Mirvo.Game.Messaging;
using Mirvo.Game.Rules;

namespace Mirvo.Game.Flow;

/// <summary>
/// The commands a player gives a level besides its moves, as the keys, the buttons and a
/// replay give them: take back the last turn, and start the level again.
/// </summary>
public static class LevelCommands
{
    public const string CannotUndoNotice = "This level cannot take turns back: its rules could not be read.";

    /// <summary>
    /// Takes back the last turn of the attempt (or the last restart); false when there is
    /// nothing to take back. A turn still being shown is cut short; a lost level comes back
    /// from the dark before the losing turn. A won level is over: its panel offers a retry,
    /// after which the winning move can be taken back too.
    /// </summary>
    public static bool Undo(World world)
    {
        var session = GameSession.Of(world);
        var gm = session.manager;
        var level = session.level;
        var attempt = level.attempt;
        var player = gm?.player;
        if (gm == null || gm.isDestroyed || player == null || player.isDestroyed || gm.messageHub == null) return false;
        if (gm.gameState == GameState.Loading || attempt.history.Count == 0) return false;
        // Behind the pause menu nothing moves; a tutorial's popup is only read, and goes with the undo.
        if (gm.gameState == GameState.Paused && gm.tutorials?.shownPopup == null) return false;
        if (attempt.turnUnderWay && Won(level)) return false;

        var rules = LevelTurns.RulesOf(world, gm);
        var entry = attempt.history[^1];
        if (rules == null || entry.state is not { } state)
        {
            world.notices.Post(CannotUndoNotice);
            return false;
        }

        // Whatever the cut turn had queued would land on the restored level.
        DropTurnMessages(gm.messageHub);
        LevelTurns.Forget(world);
        attempt.Undone();
        TurnRestore.Apply(world, gm, rules.level, state);
        Log.Info(entry.isRestart ? "Undo restart" : "Undo");
        gm.messageHub.BroadcastImmediate(new Message(MessageType.TurnUndone, new TurnUndoneData(player, state, entry.isRestart)));
        return true;
    }

    /// <summary>Starts the level again, as the restart key and the buttons do; the restart can itself be undone.</summary>
    public static void Restart(World world)
    {
        var session = GameSession.Of(world);
        var gm = session.manager;
        var hub = gm?.messageHub;
        if (gm == null || hub == null) return;
        var attempt = session.level.attempt;
        // A second press while the first restart fades changes nothing of the way back.
        if (!attempt.restartPending) attempt.Restarted(attempt.turnUnderWay ? null : ReadNow(world, gm));
        hub._PushQueue(new Message(MessageType.ResetLevel, null));
    }

    private static TurnState? ReadNow(World world, GameManager gm)
    {
        var rules = LevelTurns.RulesOf(world, gm);
        if (rules == null || gm.player == null) return null;
        try
        {
            return TurnStateReader.Read(rules.level, world, gm, gm.player, Outcome.Playing);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static bool Won(LevelState level)
    {
        var turn = level.lastTurn;
        if (turn == null) return false;
        foreach (var e in turn.all)
        {
            if (e.kind == TurnEventKind.Won) return true;
        }
        return false;
    }

    // The turn's own news: steps, landings, arrivals, deaths, the level's end. What the player
    // did around it (a pause, a reset asked for) stays.
    private static void DropTurnMessages(MessageHub hub)
    {
        int n = hub.messageQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var m = hub.messageQueue.Dequeue();
            if (!BelongsToTurn(m.type)) hub.messageQueue.Enqueue(m);
        }
    }

    private static bool BelongsToTurn(MessageType type) => type switch
    {
        MessageType.LevelWon or MessageType.LevelFailed => true,
        _ => (int)type / 100 is 1 or 2 or 5 or 7 or 8 or 9 or 11,
    };
}
