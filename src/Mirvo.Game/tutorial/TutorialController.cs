using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Tutorial;

/// <summary>
/// Runs the tutorial steps; lives on the game manager's object. It wires the interface's
/// popups to their triggers once, at start-up, and decides when a step is shown: only in
/// its scenes, after its prerequisites, once per run. Showing a step pauses the game,
/// points the arrow and the camera; dismissing it undoes all three.
///
/// Steps wait their turn: one that is decided while another popup is up, or while the
/// game is not running (the loading screen, the first level's film, the pause menu),
/// appears as soon as it can, so two popups never share the screen and the arrow.
/// </summary>
public partial class TutorialController : Component
{
    public static string NoTriggerError(string popupName) =>
        "Tutorial Popup " + popupName + " has no trigger associated.\n Please assign a TutorialTrigger in the inspector.";

    // The controller of the latest start-up (the session's wiredTutorials); an earlier
    // start-up's controller in the same world lets go.

    /// <summary>Every tutorial popup of the interface, in child order.</summary>
    public List<TutorialPopupController> controllers = new();
    /// <summary>Their triggers, in the same order, without the popups that have none.</summary>
    public List<TutorialTrigger> tutorialTriggers = new();
    /// <summary>The steps shown in this run, or decided and waiting to be.</summary>
    public List<TutorialTrigger> usedTriggers = new();

    private readonly Queue<(TutorialPopupController popup, Message message)> waiting = new();
    private readonly Action<TutorialPopupController, Message> onPopupTriggered;
    private readonly Action<TutorialPopupController> onPopupHidden;
    private bool pausedByTutorial;
    private MessageHub? subscribedHub;

    public TutorialController()
    {
        onPopupTriggered = TutorialPopupController_tutorialMessageTriggered;
        onPopupHidden = TutorialPopupController_TutorialHidden;
    }

    /// <summary>The popup on screen; null when none is.</summary>
    public TutorialPopupController? shownPopup { get; private set; }

    /// <summary>Steps decided but not shown yet, because another popup is up or the game is not running.</summary>
    public int waitingCount => waiting.Count;

    /// <summary>Wires the interface's popups; called once when the game starts (again, it wires afresh).</summary>
    public virtual void FirstInit()
    {
        var run = GameSession.Of(world);
        var wired = run.wiredTutorials;
        if (wired != null && wired != this) TutorialPopupController.Unregister(run, wired.onPopupTriggered, wired.onPopupHidden);
        run.wiredTutorials = this;
        TutorialPopupController.Register(run, onPopupTriggered, onPopupHidden);
        SubscribeLevelChanges();
        usedTriggers.Clear();
        waiting.Clear();
        shownPopup = null;
        pausedByTutorial = false;

        var ui = GameManager._instance?.ui;
        controllers = ui != null ? ui.gameObject.GetComponentsInChildren<TutorialPopupController>(true) : new List<TutorialPopupController>();
        tutorialTriggers.Clear();
        foreach (var popup in controllers)
        {
            if (popup.trigger == null)
            {
                Log.Error(NoTriggerError(popup.gameObject.name));
                // Left up, a popup nothing can show would also be one nothing takes away.
                popup.Hide();
                continue;
            }
            tutorialTriggers.Add(popup.trigger);
            popup.trigger.Init();
            popup.Init();
        }
    }

    private void SubscribeLevelChanges()
    {
        var hub = GameManager._instance?.messageHub;
        if (hub == null || hub == subscribedHub) return;
        subscribedHub = hub;
        // Early, so the arrow is off a corpse or a level object before they go.
        hub._StartListening(MessageType.LevelUnloaded, OnLevelUnloaded, MethodPriority.Filter, true);
        hub._StartListening(MessageType.LevelBeingReset, OnLevelBeingReset, MethodPriority.Filter, true);
        hub._StartListening(MessageType.TurnUndone, OnTurnUndone, MethodPriority.Default, true);
    }

    protected override void OnDestroy()
    {
        var run = GameSession.Of(world);
        if (run.wiredTutorials != this) return;
        TutorialPopupController.Unregister(run, onPopupTriggered, onPopupHidden);
        run.wiredTutorials = null;
    }

    // ---- from message to popup ----

    public void TutorialPopupController_tutorialMessageTriggered(TutorialPopupController popup, Message message)
    {
        // Only popups of this game's interface.
        if (!controllers.Contains(popup)) return;
        var trigger = popup.trigger;
        if (trigger == null || usedTriggers.Contains(trigger)) return;
        if (!trigger.IsForScene(world.scenes.activeScene.name)) return;
        for (int i = 0; i < trigger.prerequisites.Length; i++)
        {
            if (!usedTriggers.Contains(trigger.prerequisites[i])) return;
        }
        // Counted at once, so a later step on the same message finds its prerequisite done.
        usedTriggers.Add(trigger);
        waiting.Enqueue((popup, message));
        if (shownPopup == null && CanShow()) ShowNextWaiting();
    }

    // Only over a level that is on screen and playing: not while its load is finishing or
    // the first level's film plays over it (both would set the game running again under
    // the popup), not behind the pause menu, a win or a lost level.
    private static bool CanShow()
    {
        var gm = GameManager._instance;
        if (gm == null || gm.gameState != GameState.Running || gm.loadRoutine != null || gm.cutscene != null) return false;
        return gm.ui == null || gm.ui.gameObject.activeInHierarchy;
    }

    protected override void Update()
    {
        if (waiting.Count == 0 || shownPopup != null || !CanShow()) return;
        ShowNextWaiting();
    }

    private bool ShowNextWaiting()
    {
        while (waiting.Count > 0)
        {
            var (popup, message) = waiting.Dequeue();
            if (Show(popup, message)) return true;
        }
        return false;
    }

    private bool Show(TutorialPopupController popup, Message message)
    {
        var trigger = popup.trigger!;
        if (popup.isDestroyed || !trigger.IsForScene(world.scenes.activeScene.name))
        {
            // Its level was left before it could appear: a later message may still show it.
            usedTriggers.Remove(trigger);
            return false;
        }
        ParseHighlightCommand(popup, message);
        ParseCameraCommand(popup, message);
        if (!pausedByTutorial)
        {
            pausedByTutorial = true;
            MessageHub.PushQueue(new Message(MessageType.GamePaused, null));
        }
        popup.Show();
        shownPopup = popup;
        return true;
    }

    // ---- dismissing ----

    public void TutorialPopupController_TutorialHidden(TutorialPopupController popup)
    {
        if (!controllers.Contains(popup)) return;
        popup.Hide();
        // A second dismissal in the same frame (the button and a key) must not unpause twice.
        if (popup != shownPopup) return;
        shownPopup = null;
        ParkArrows();
        var cam = GameManager._instance?.cameraController;
        if (cam != null && !cam.isDestroyed) cam.Unfocus();
        // The next step takes over the pause: the game does not run for a frame in between.
        if (ShowNextWaiting()) return;
        pausedByTutorial = false;
        MessageHub.PushQueue(new Message(MessageType.GameUnpaused, null));
    }

    // A reset or a scene change takes the popup away like the pause panel: the reset frees
    // the character and the next scene starts running, so nothing is unpaused here.
    private void HideSilently()
    {
        if (shownPopup != null) shownPopup.Hide();
        shownPopup = null;
        pausedByTutorial = false;
        ParkArrows();
    }

    public void OnLevelBeingReset(Message m) => HideSilently();

    /// <summary>
    /// The turn that called for a step is taken back: its popup goes (with the pause it made),
    /// the camera comes back, and a step decided but not shown yet may come again later.
    /// </summary>
    public void OnTurnUndone(Message m)
    {
        bool unpause = pausedByTutorial;
        HideSilently();
        var cam = GameManager._instance?.cameraController;
        if (cam != null && !cam.isDestroyed) cam.Unfocus();
        while (waiting.Count > 0) usedTriggers.Remove(waiting.Dequeue().popup.trigger!);
        if (unpause) MessageHub.PushQueue(new Message(MessageType.GameUnpaused, null));
    }

    public void OnLevelUnloaded(Message m)
    {
        HideSilently();
        // Decided for the level being left and never seen: a later visit may show them.
        while (waiting.Count > 0) usedTriggers.Remove(waiting.Dequeue().popup.trigger!);
    }
}
