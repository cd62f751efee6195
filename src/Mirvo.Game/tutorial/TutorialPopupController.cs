using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Tutorial;

/// <summary>
/// One tutorial popup of the interface. It listens to its trigger and tells the tutorial
/// controller that it wants to be shown; its OK button (or Enter, Space, Escape) tells it
/// that it was dismissed. The controller decides and does the showing and hiding.
/// </summary>
public class TutorialPopupController : Component
{
    /// <summary>The keys that dismiss a shown popup.</summary>
    public static readonly Key[] dismissKeys = { Key.Enter, Key.Space, Key.Escape };

    public static event Action<TutorialPopupController, Message>? TutorialPopupTriggered
    {
        add => GameSession.current.tutorialPopupTriggered += value;
        remove => GameSession.current.tutorialPopupTriggered -= value;
    }

    public static event Action<TutorialPopupController>? TutorialHidden
    {
        add => GameSession.current.tutorialHidden += value;
        remove => GameSession.current.tutorialHidden -= value;
    }

    public TutorialTrigger? trigger;
    /// <summary>The popup's own button; its click dismisses the popup.</summary>
    public UIButton? button;

    private readonly Action<Message> onTriggered;
    private TutorialTrigger? listeningTo;
    private bool buttonBound;
    private bool dismissKeyPressed;
    private long shownOnFrame = -1;

    public TutorialPopupController() => onTriggered = Trigger_triggered;

    public bool isShown => gameObject.activeSelf;

    protected override void Awake() => BindButton();

    private void BindButton()
    {
        if (buttonBound) return;
        button ??= GetComponentInChildren<UIButton>(true);
        if (button == null) return;
        button.onClick += Clicked;
        buttonBound = true;
    }

    /// <summary>Hides the popup and listens to its trigger; called again, it listens only once.</summary>
    public void Init()
    {
        BindButton();
        Hide();
        if (listeningTo != null) listeningTo.triggered -= onTriggered;
        listeningTo = trigger;
        if (trigger != null) trigger.triggered += onTriggered;
    }

    public void Trigger_triggered(Message message) => GameSession.Of(world).tutorialPopupTriggered?.Invoke(this, message);

    public void Clicked() => GameSession.Of(world).tutorialHidden?.Invoke(this);

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    protected override void OnEnable()
    {
        dismissKeyPressed = false;
        shownOnFrame = world.clock.frameCount;
    }

    // A key dismisses on its release, and only one pressed while the popup was up: Space
    // is also the aim key, and a press that began before would throw or aim on release.
    // The press that brought the popup up (the key that skipped the film) does not count.
    protected override void Update()
    {
        var input = world.input;
        if (!dismissKeyPressed)
        {
            if (world.clock.frameCount == shownOnFrame) return;
            for (int i = 0; i < dismissKeys.Length; i++)
            {
                if (input.GetKeyDown(dismissKeys[i])) dismissKeyPressed = true;
            }
            return;
        }
        for (int i = 0; i < dismissKeys.Length; i++)
        {
            if (input.GetKey(dismissKeys[i])) return;
        }
        dismissKeyPressed = false;
        Clicked();
    }

    internal static void Register(GameSession run, Action<TutorialPopupController, Message> triggered, Action<TutorialPopupController> hidden)
    {
        Unregister(run, triggered, hidden);
        run.tutorialPopupTriggered += triggered;
        run.tutorialHidden += hidden;
    }

    internal static void Unregister(GameSession run, Action<TutorialPopupController, Message> triggered, Action<TutorialPopupController> hidden)
    {
        run.tutorialPopupTriggered -= triggered;
        run.tutorialHidden -= hidden;
    }
}
