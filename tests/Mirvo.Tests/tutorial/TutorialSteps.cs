using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Tutorial;

namespace Mirvo.Tests.Tutorial;

/// <summary>
/// Tutorial steps made in a test and laid into the running game's interface, as the
/// builder lays the shipped ones; <see cref="Wire"/> then does the start-up wiring again.
/// </summary>
public static class TutorialSteps
{
    public static TutorialTrigger Trigger(string name, MessageType message, string scene,
        HighlightTarget highlight = HighlightTarget.None, CameraFocusMode camera = CameraFocusMode.None, params TutorialTrigger[] prerequisites) =>
        new()
        {
            name = name,
            triggerMessages = new[] { message },
            triggerScenes = new[] { scene },
            highlightTarget = highlight,
            cameraFocus = camera,
            prerequisites = prerequisites,
        };

    /// <summary>A popup for the trigger, last in the interface's child order.</summary>
    public static TutorialPopupController Add(GameManager gm, TutorialTrigger trigger)
    {
        var canvas = TutorialPopupBuilder.Canvas(gm.ui!.gameObject);
        return TutorialPopupBuilder.AddPopup(canvas, new TutorialStep(trigger, trigger.name, "Some words about " + trigger.name + "."));
    }

    public static TutorialController Wire(GameManager gm)
    {
        var tutorials = gm.tutorials!;
        tutorials.FirstInit();
        return tutorials;
    }

    /// <summary>Queues the message and runs the frame that delivers it.</summary>
    public static void Send(GameManager gm, HeadlessHost host, MessageType type, object? data = null)
    {
        gm.messageHub!._PushQueue(new Message(type, data));
        host.Frames(1);
    }
}
