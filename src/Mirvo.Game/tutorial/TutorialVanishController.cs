using System.Collections;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Tutorial;

/// <summary>
/// A timed tutorial panel of the interface: in its level, <see cref="delay"/> seconds after
/// the level starts, it shows itself — once per run — and <see cref="hideMessage"/> takes it
/// away. A pause during the delay cancels it; the unpause starts it again from the beginning.
/// </summary>
public class TutorialVanishController : Component
{
    public const string DefaultLevel = "Level3";

    public string level_to_show = DefaultLevel;
    public MessageType hideMessage;
    public float delay;
    public bool hasBeenShown;
    public Routine? initRoutine;

    private readonly Action<Message> onHide;
    private bool hideSubscribed;

    public TutorialVanishController() => onHide = Hide;

    public bool isShown => gameObject.activeSelf;

    protected override void Awake()
    {
        hasBeenShown = false;
        var hub = GameManager._instance?.messageHub;
        if (hub == null) return;
        hub._StartListening(MessageType.PlayerObjectLoaded, Init, MethodPriority.Default, true);
        // After the character's controller has left its pause, so its state can be read.
        hub._StartListening(MessageType.GameUnpaused, OnGameUnpaused, MethodPriority.UpdateUI, true);
        hub._StartListening(MessageType.GamePaused, OnGamePaused, MethodPriority.Default, true);
    }

    /// <summary>Called by the interface's set-up.</summary>
    public void FirstInit() => gameObject.SetActive(false);

    public void Init(Message message)
    {
        var gm = GameManager._instance;
        if (gm == null) return;
        StopDelay(gm);
        // A level start follows a scene change, whose flush has dropped the hide subscription.
        if (message.type == MessageType.PlayerObjectLoaded) hideSubscribed = false;
        // On the game manager's object: the delay runs while this panel is hidden.
        var routine = gm.StartCoroutine(InitRoutine());
        initRoutine = routine.isDone ? null : routine;
    }

    public IEnumerator InitRoutine()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        ExecInit();
    }

    public void ExecInit()
    {
        initRoutine = null;
        var gm = GameManager._instance;
        bool show = !hasBeenShown && gm != null && gm.gameState == GameState.Running && world.scenes.activeScene.name == level_to_show;
        if (!show)
        {
            // Shown once is enough: a later visit to its level finds it gone, like any other level.
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        hasBeenShown = true;
        if (hideSubscribed || gm!.messageHub == null) return;
        gm.messageHub._StartListening(hideMessage, onHide, MethodPriority.Default, false);
        hideSubscribed = true;
    }

    public void Hide(Message message)
    {
        gameObject.SetActive(false);
        if (!hideSubscribed) return;
        hideSubscribed = false;
        GameManager._instance?.messageHub?._StopListening(hideMessage, onHide);
    }

    public void OnGamePaused(Message message)
    {
        var gm = GameManager._instance;
        if (gm != null) StopDelay(gm);
    }

    public void OnGameUnpaused(Message message)
    {
        var player = GameManager._instance?.player;
        bool suspended = player != null && !player.isDestroyed && player.state == PlayerController.PlayerStates.Suspended;
        if (!suspended && !hasBeenShown) Init(message);
    }

    private void StopDelay(GameManager gm)
    {
        if (initRoutine == null) return;
        gm.StopCoroutine(initRoutine);
        initRoutine = null;
    }
}
