using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Tutorial;

/// <summary>
/// When a tutorial step may appear: the messages that can show it, the level scenes it
/// belongs to, the steps that must have been shown first, and what it points the arrow
/// and the camera at. Authored as a JSON file per step (content/data/tutorials/, read by
/// <see cref="TutorialTriggerAssets"/>); its popup listens to <see cref="triggered"/>.
/// </summary>
public class TutorialTrigger
{
    public const string NoSubscribersError = "Tutorial trigger event has no subscribers.";

    public string name = "";
    public TutorialTrigger[] prerequisites = Array.Empty<TutorialTrigger>();
    public MessageType[] triggerMessages = Array.Empty<MessageType>();
    public string[] triggerScenes = Array.Empty<string>();
    public CameraFocusMode cameraFocus;
    public HighlightTarget highlightTarget;
    public Cell tilePosition;

    /// <summary>Raised with the message that arrived, whatever the scene or the prerequisites; the controller decides.</summary>
    public event Action<Message>? triggered;

    private readonly Action<Message> onMessage;
    private bool subscribed;

    public TutorialTrigger() => onMessage = TriggerRecieved;

    public static string NoMessagesWarning(string name) => "Tutorial trigger " + name + " has no trigger messages and will never be shown.";

    /// <summary>Listens to every trigger message for the rest of the run; a second call changes nothing.</summary>
    public void Init()
    {
        if (triggerMessages.Length == 0)
        {
            Log.Warning(NoMessagesWarning(name));
            return;
        }
        if (subscribed) return;
        var hub = GameManager._instance?.messageHub;
        if (hub == null) return;
        // Listed twice, a message would show the step to itself twice over.
        for (int i = 0; i < triggerMessages.Length; i++)
        {
            if (Array.IndexOf(triggerMessages, triggerMessages[i]) == i) hub._StartListening(triggerMessages[i], onMessage, MethodPriority.Default, true);
        }
        subscribed = true;
    }

    public void TriggerRecieved(Message message) => Trigger(message);

    public void Trigger(Message message)
    {
        var handlers = triggered;
        if (handlers == null)
        {
            Log.Error(NoSubscribersError);
            return;
        }
        handlers(message);
    }

    public bool IsForScene(string sceneName) => Array.IndexOf(triggerScenes, sceneName) >= 0;

    public override string ToString() => name;
}
