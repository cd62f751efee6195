using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;
using Mirvo.Game.Tutorial;

namespace Mirvo.Game.Hints;

/// <summary>
/// Help on asking: H, the pad's north button or the Hint button show the next move of a
/// shortest win from where the player stands, on the board, without ever making it. The
/// search runs on the thread pool from a copy of the position, so no frame waits for it;
/// an answer for a position the player has since left is thrown away. A hint stands until
/// the player moves, undoes, restarts or leaves, and each one shown counts for the attempt.
/// When nothing wins any more it says so and offers to take the last move back.
/// </summary>
public sealed class HintController : Component
{
    /// <summary>The defaults; the player's own are in the settings (<see cref="Bindings"/>).</summary>
    public const Key HintKey = Key.H;
    public const GamepadButton HintPadButton = GamepadButton.North;

    /// <summary>
    /// States a hint may look at: shipped levels need at most some fifteen thousand, and a
    /// state is at most <see cref="TurnState.Capacity"/> bytes, so a huge map stops at a few dozen megabytes.
    /// </summary>
    public const int StateBudget = 200_000;

    public const string ThinkingText = "Looking for a hint…";
    // The keys named are the player's own (tutorial/BindingText.cs).
    public const string NoWinText = "No way to win from here: press {key:undo} to undo";
    public const string NoWinAtStartText = "No way to win from here: press {key:restart} to restart";
    public const string NothingToUndoText = "Nothing to undo: press {key:restart} to restart";
    public const string GaveUpText = "Could not find a hint in time";
    public const string CannotHelpText = "Hints cannot help on this level";
    public const string FailedText = "Could not find a hint: the search went wrong";

    // A restart asked for or under way, a level won, lost or left: the position is gone.
    private static readonly MessageType[] LeavingMessages =
    {
        MessageType.ResetLevel, MessageType.LevelBeingReset, MessageType.LevelWon, MessageType.LevelFailed, MessageType.LevelUnloaded,
    };

    public UIButton? hintButton;
    public GameObject? messageBox;
    public UILabel? messageText;
    public UIButton? undoButton;

    /// <summary>The budget of each search; tests lower it to see a search give up.</summary>
    public int stateBudget = StateBudget;

    /// <summary>How a search is started: on the thread pool. Tests run it inline, or hold its answer back.</summary>
    public Func<LevelSearch, TurnState, CancellationToken, Task<Hint>> startSearch = HintSearch.InBackground;

    /// <summary>The search under way, until the frame that takes its answer.</summary>
    public Task<Hint>? search { get; private set; }

    /// <summary>The hint on the board, if one is.</summary>
    public Hint? shownHint { get; private set; }

    /// <summary>What the hint says in the window, or null while it says nothing.</summary>
    public string? message => messageBox != null && messageBox.activeSelf ? messageText?.text : null;

    public HintBoard? board { get; private set; }

    private CancellationTokenSource? cancel;
    // A request stands for the position it was made at: waiting for the turn to end, searching, or answered.
    private bool asked;
    private bool waitingForTurn;
    private TurnState askedState;
    private Attempt? askedAttempt;
    private int askedRecord, askedMoves;
    private MessageHub? subscribedHub;
    private Action<Message>? onLeft;

    /// <summary>The Hint button at the bottom right of the level's interface, and the line the hint speaks in above the board's bottom edge.</summary>
    public static HintController Build(World world, GameObject root, Transform levelCanvas)
    {
        var hints = root.AddComponent<HintController>();
        hints.hintButton = UIFactory.CreateButton(levelCanvas, "HintButton", "Hint", 44f);
        hints.hintButton.Rect().Place(UIAnchor.BottomRight, new Vector2(-40f, 28f), new Vector2(200f, 96f));
        hints.hintButton.onClick += hints.Ask;

        var box = UIFactory.CreatePanel(levelCanvas, "HintMessage", 18f);
        box.Rect().Place(UIAnchor.Bottom, new Vector2(0f, 28f), new Vector2(1100f, 110f));
        hints.messageText = UIFactory.CreateLabel(box.transform, "HintText", "", 34f, TextAnchor.MiddleLeft);
        hints.messageText.wrap = true;
        hints.messageText.Rect().Stretch(32f, 8f, 250f, 8f);
        hints.undoButton = UIFactory.CreateButton(box.transform, "HintUndoButton", "Undo", 40f);
        hints.undoButton.Rect().Place(UIAnchor.Right, new Vector2(-20f, 0f), new Vector2(200f, 84f));
        hints.undoButton.onClick += hints.Undo;
        hints.messageBox = box.gameObject;
        box.gameObject.SetActive(false);
        hints.board = new HintBoard(world, root.transform);
        return hints;
    }

    protected override void Update()
    {
        var gm = GameManager._instance;
        if (gm == null || gm.isDestroyed) return;
        if (subscribedHub != gm.messageHub) Subscribe(gm.messageHub);
        // The button comes and goes with the pause and reset buttons.
        bool buttons = gm.ui != null && gm.ui.globalButtonsShown;
        if (hintButton != null && hintButton.gameObject.activeSelf != buttons) hintButton.gameObject.SetActive(buttons);

        if (asked && Left(gm)) Forget();
        var input = world.input;
        bool aiming = gm.player != null && !gm.player.isDestroyed && gm.player.aimingByKeys;
        if (gm.bindings.Pressed(input, BindingAction.Hint, aiming)) Ask();
        if (waitingForTurn && gm.player != null && gm.player.IsInputAccepted()) StartSearch(gm);
        if (search != null && search.IsCompleted) Finish(gm);
    }

    /// <summary>Asks for a hint at the position on the board; a hint already standing or coming for it is the answer.</summary>
    public void Ask()
    {
        var gm = GameManager._instance;
        if (gm == null || gm.isDestroyed || asked || !CanAsk(gm)) return;
        asked = true;
        var attempt = gm.level.attempt;
        askedAttempt = attempt;
        askedRecord = attempt.record.Count;
        askedMoves = attempt.moves.Count;
        if (LevelTurns.RulesOf(world, gm) == null)
        {
            Say(CannotHelpText);
            return;
        }
        Say(ThinkingText);
        // Asked while a turn plays out: the search starts from where the turn ends.
        waitingForTurn = true;
        if (gm.player!.IsInputAccepted()) StartSearch(gm);
    }

    /// <summary>The undo the hint offers when nothing wins any more.</summary>
    public void Undo()
    {
        if (!LevelCommands.Undo(world)) Say(NothingToUndoText);
    }

    /// <summary>The hint goes: the player moved, took a move back, restarted or left.</summary>
    public void Forget()
    {
        if (cancel != null)
        {
            cancel.Cancel();
            cancel.Dispose();
            cancel = null;
        }
        search = null;
        asked = false;
        waitingForTurn = false;
        shownHint = null;
        askedAttempt = null;
        board?.Hide();
        messageBox?.SetActive(false);
    }

    // Only in a running level the player could move in: not paused, won, lost or fading.
    private bool CanAsk(GameManager gm)
    {
        var ui = gm.ui;
        if (gm.gameState != GameState.Running || ui == null || !ui.globalButtonsShown || ui.isFading) return false;
        if (ui.pauseMenu != null && ui.pauseMenu.isOpen) return false;
        var player = gm.player;
        return player != null && !player.isDestroyed && player.state != PlayerController.PlayerStates.Locked;
    }

    // Every move, undo and restart of the attempt leaves its mark in the attempt's counts.
    private bool Left(GameManager gm)
    {
        var attempt = gm.level.attempt;
        return attempt != askedAttempt || attempt.record.Count != askedRecord || attempt.moves.Count != askedMoves;
    }

    private void StartSearch(GameManager gm)
    {
        waitingForTurn = false;
        var rules = LevelTurns.RulesOf(world, gm);
        if (rules == null || !TryRead(gm, rules.level, out var state))
        {
            Say(CannotHelpText);
            return;
        }
        askedState = state;
        cancel = new CancellationTokenSource();
        // The search gets rules of its own: the game's keep the turn under way.
        search = startSearch(new LevelSearch(rules.level, stateBudget), state, cancel.Token);
    }

    private bool TryRead(GameManager gm, LevelLayout level, out TurnState state)
    {
        state = default;
        // A wall raised where the level has none is a state the rules have no word for.
        foreach (var c in gm.level.raisedWalls)
        {
            if (level.FirstWallAt(c with { z = 0 }) < 0) return false;
        }
        try
        {
            state = TurnStateReader.Read(level, world, gm, gm.player!, Outcome.Playing);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"A hint cannot read the level \"{world.scenes.activeScene.name}\": {e.Message}");
            return false;
        }
    }

    private void Finish(GameManager gm)
    {
        var task = search!;
        search = null;
        cancel?.Dispose();
        cancel = null;
        if (task.IsCanceled)
        {
            Forget();
            return;
        }
        if (task.IsFaulted)
        {
            Log.Error($"The hint search on \"{world.scenes.activeScene.name}\" failed.", task.Exception!.GetBaseException());
            Say(FailedText);
            return;
        }
        var hint = task.Result;
        var player = gm.player;
        // Belt and braces: the board itself must still be where the search started.
        if (player == null || player.isDestroyed || (player.IsInputAccepted() && (!TryRead(gm, gm.level.rules!.level, out var now) || now != askedState)))
        {
            Forget();
            return;
        }
        switch (hint.outcome)
        {
            case HintOutcome.Found:
                board?.Show(hint, player.playerPos, gm);
                shownHint = hint;
                gm.level.attempt.hintsUsed++;
                Say(Describe(hint));
                break;
            case HintOutcome.NoWin:
                bool undoable = gm.level.attempt.moves.Count > 0;
                Say(undoable ? NoWinText : NoWinAtStartText);
                undoButton?.gameObject.SetActive(undoable);
                break;
            default:
                Say(GaveUpText);
                break;
        }
    }

    /// <summary>The hint in words, beside its marks on the board.</summary>
    public static string Describe(in Hint hint)
    {
        var move = hint.move;
        string what = move.isThrow
            ? $"throw the spawn point {HintBoard.Name(move.direction)}, {move.distance} {(move.distance == 1 ? "cell" : "cells")}"
            : $"step {HintBoard.Name(move.direction)}";
        return $"Hint: {what} ({hint.movesLeft} {(hint.movesLeft == 1 ? "move" : "moves")} to win)";
    }

    private void Say(string text)
    {
        if (messageText != null) messageText.text = BindingText.Fill(text, GameSession.Of(world).settings.controls);
        messageBox?.SetActive(true);
        undoButton?.gameObject.SetActive(false);
    }

    private void Subscribe(MessageHub? hub)
    {
        Unsubscribe();
        if (hub == null) return;
        onLeft ??= OnLevelLeft;
        try
        {
            foreach (var type in LeavingMessages) hub._StartListening(type, onLeft, MethodPriority.Default, true);
            subscribedHub = hub;
        }
        catch (MessagingException e)
        {
            Log.Error("The hints could not hear of restarts and level changes; a hint may stand after one.", e);
            subscribedHub = hub;
        }
    }

    private void Unsubscribe()
    {
        if (subscribedHub == null || onLeft == null) return;
        foreach (var type in LeavingMessages)
        {
            try { subscribedHub._StopListening(type, onLeft); }
            catch (MessagingException) { }
        }
        subscribedHub = null;
    }

    private void OnLevelLeft(Message m) => Forget();

    protected override void OnDestroy()
    {
        Forget();
        Unsubscribe();
    }
}
