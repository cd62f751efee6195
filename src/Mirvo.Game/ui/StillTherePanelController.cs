using System.Collections;
using System.Globalization;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.UI;

/// <summary>
/// The "are you still there?" panel: it pauses the game and counts down once a second;
/// unanswered, it returns to the main menu. It sits on an object that stays active with
/// the interface; only <see cref="panel"/> is shown and hidden, and hiding it ends the
/// count-down.
/// </summary>
public class StillTherePanelController : Component
{
    public const string CountdownText = "There wasn't any input for a while. \n \nThe game will quit to main menu in \n";
    public const string SecondsText = " seconds.";

    /// <summary>True from the opening of the panel until Continue; the next level start clears it too.</summary>
    public static bool timeoutTriggered
    {
        get => GameSession.current.level.timeoutTriggered;
        set => GameSession.current.level.timeoutTriggered = value;
    }

    /// <summary>Seconds of the count-down; unset, it never runs out.</summary>
    public float timeoutTime = float.MaxValue;
    public Routine? timeoutRoutine;
    public UILabel? stillThereText;
    public UIPanel? panel;

    public bool isShown => panel != null && panel.gameObject.activeSelf;

    public void TriggerTimeout()
    {
        panel?.Show();
        GameSession.Of(world).level.timeoutTriggered = true;
        StopCountdown();
        // Queued first: a count-down of no length loads the menu at once, whose flush then drops the pause.
        MessageHub.PushQueue(new Message(MessageType.GamePaused, null));
        var routine = StartCoroutine(TimeoutRoutine());
        if (!routine.isDone) timeoutRoutine = routine;
    }

    public void ContinueButtonKlicked()
    {
        Hide();
        GameSession.Of(world).level.timeoutTriggered = false;
        MessageHub.PushQueue(new Message(MessageType.GameUnpaused, null));
    }

    public void MenuButtonKlicked()
    {
        GameManager.instance?.LoadScene(GameManager.MenuSceneName, true, false);
        Hide();
    }

    /// <summary>Hides the panel, which ends its count-down.</summary>
    public void Hide()
    {
        StopCountdown();
        panel?.Hide();
    }

    private void StopCountdown()
    {
        if (timeoutRoutine != null) StopCoroutine(timeoutRoutine);
        timeoutRoutine = null;
    }

    private IEnumerator TimeoutRoutine()
    {
        var second = new WaitForSeconds(1f);
        float t = timeoutTime;
        while (t > 0f)
        {
            if (stillThereText != null) stillThereText.text = CountdownText + t.ToString(CultureInfo.InvariantCulture) + SecondsText;
            t -= 1f;
            yield return second;
        }
        panel?.Hide();
        timeoutRoutine = null;
        MenuButtonKlicked();
    }
}
