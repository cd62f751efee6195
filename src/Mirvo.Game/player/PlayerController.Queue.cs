using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Rules;

namespace Mirvo.Game.Player;

// Moves given while a turn plays are kept and played as soon as input is taken again, so
// fast typing lands where the player meant; and the undo keys, which are heard at any time.
public partial class PlayerController
{
    /// <summary>
    /// How many moves wait at most: enough for a player typing a step ahead or two, few enough
    /// that a burst of presses never commits the character to a long walk it cannot take back mid-way.
    /// </summary>
    public const int MaxQueuedMoves = 2;

    /// <summary>Fixed steps a held undo key waits before it repeats, then between repeats.</summary>
    public const int UndoRepeatDelaySteps = 20, UndoRepeatSteps = 6;

    /// <summary>The pad's button that takes a turn back, by default.</summary>
    public const GamepadButton UndoButton = GamepadButton.LeftShoulder;

    private readonly Move[] queuedMoves = new Move[MaxQueuedMoves];
    private int queuedCount;
    private bool undoHeld;
    private long nextUndoRepeatStep;

    /// <summary>Moves waiting for the turn under way to end.</summary>
    public int queuedMoveCount => queuedCount;

    /// <summary>The next queued move; only while <see cref="queuedMoveCount"/> is above 0.</summary>
    public Move QueuedMove(int i) => (uint)i < (uint)queuedCount ? queuedMoves[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>
    /// A turn is being played out: input is refused only until it ends. Not a walk, a pause,
    /// a death, a won or lost level or a load: moves given then are not kept.
    /// </summary>
    internal bool TurnIsPlaying()
    {
        var gm = GameManager._instance;
        if (gm == null || gm.isDestroyed || gm.gameState != GameState.Running) return false;
        var states = stateStack.list;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i] is PlayerStates.Dead or PlayerStates.Locked or PlayerStates.Suspended or PlayerStates.WalkSequence) return false;
        }
        return !IsInputAccepted();
    }

    /// <summary>Keeps a move given during a turn; false when it was not kept (no turn plays, or the queue is full).</summary>
    private bool QueueMove(Move move)
    {
        if (!TurnIsPlaying() || queuedCount >= MaxQueuedMoves) return false;
        queuedMoves[queuedCount++] = move;
        return true;
    }

    public void DropQueuedMoves() => queuedCount = 0;

    /// <summary>A finger or mouse swipe long enough to step; a tap is no move and is not kept.</summary>
    private void QueueSwipe(System.Numerics.Vector2 d)
    {
        if (d.Length() >= calculatedMinDistanceForWalk) QueueMove(Rules.Move.Step(SwipeDirection(d)));
    }

    /// <summary>
    /// Once a frame, before any other input: the last turn has played out when input is taken
    /// again, and the queue then plays; a queue whose turn went another way (a death, the end
    /// of the level, a pause) is dropped quietly.
    /// </summary>
    private void TendQueue()
    {
        bool accepted = IsInputAccepted();
        if (accepted) GameSession.Of(world).level.attempt.Settle();
        if (queuedCount == 0) return;
        if (!accepted)
        {
            if (!TurnIsPlaying()) DropQueuedMoves();
            return;
        }
        // A bump takes no turn, so the next queued move may follow in the same frame.
        while (queuedCount > 0 && IsInputAccepted())
        {
            var move = queuedMoves[0];
            for (int i = 1; i < queuedCount; i++) queuedMoves[i - 1] = queuedMoves[i];
            queuedCount--;
            PlayQueued(move);
        }
    }

    private void PlayQueued(Move move)
    {
        if (!move.isThrow)
        {
            // A key still held walks on from this step at its own pace.
            if (stepKeyHeld && heldStepDir == move.direction)
            {
                heldStepTaken = true;
                lastKeyStepTicks = world.clock.timeTicks;
            }
            dirToMove = move.direction;
            Move(move.direction);
            return;
        }
        calculatedThrowDistFromSwipe = move.distance;
        canThrow = true;
        throwDirection = move.direction;
        if (!ThrowSpawnPoint(move.direction)) BroadcastThrowRefused();
    }

    // ---- undo ----

    /// <summary>Z, Backspace or the pad's shoulder (as bound): once on the press, then again and again while held.</summary>
    private void HandleUndoInput(InputState input)
    {
        // While the keyboard aims, Z is the lower-left diagonal.
        bool aiming = aimingByKeys || bindings.KeyHeld(input, BindingAction.Aim);
        bool held = bindings.Held(input, BindingAction.Undo, aiming);
        bool pressed = bindings.Pressed(input, BindingAction.Undo, aiming);
        long step = world.clock.fixedStepCount;
        if (pressed && !undoHeld)
        {
            undoHeld = true;
            nextUndoRepeatStep = step + UndoRepeatDelaySteps;
            LevelCommands.Undo(world);
            return;
        }
        if (!held)
        {
            undoHeld = false;
            return;
        }
        if (!undoHeld || step < nextUndoRepeatStep) return;
        nextUndoRepeatStep = step + UndoRepeatSteps;
        LevelCommands.Undo(world);
    }

    /// <summary>The level stands as before the turn taken back: alive, waiting for input, nothing aimed or queued.</summary>
    public void OnTurnUndone(Message m)
    {
        CancelDesktopAim();
        stepKeyHeld = false;
        mouseGesture = MouseGesture.None;
        DropQueuedMoves();
        stateStack.Flush();
        state = PlayerStates.Alive;
        if (the_renderer != null) the_renderer.enabled = true;
    }
}
