using Mirvo.Engine;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Tutorial;

/// <summary>A tutorial text panel whose continue button tells the game; a step's trigger may wait for that.</summary>
public class TutorialTextPanelController : Component
{
    public UILabel? textComp;

    public void ClickContinueButton() => MessageHub.PushQueue(new Message(MessageType.TutorialContinueButtonKlicked, null));
}
