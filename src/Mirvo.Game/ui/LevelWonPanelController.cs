using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.UI;

/// <summary>
/// The victory panel: after a win it waits for the character's victory animation (a tap
/// cuts it short), then shows itself with a fanfare and offers the next level, the menu
/// and a retry, plus a liked / disliked rating that lasts until the next level starts.
/// It sits on an object that stays active with the interface; only <see cref="panel"/>
/// is shown and hidden.
/// </summary>
public class LevelWonPanelController : Component
{
    public enum PlayerFeedbackChoice
    {
        None = 0,
        Liked = 1,
        Disliked = 2,
    }

    public PlayerFeedbackChoice feedbackChoice;
    /// <summary>The visible part of the panel.</summary>
    public UIPanel? panel;
    public RectTransform? squishyFalldown;
    public Vector2 squishyFalldownDefaultPos;
    public UIButton? nextLevelButton;
    public UIButton? mainMenuButton;
    public UIToggle? likedToggle;
    public UIToggle? dislikedToggle;
    public PipeSlideAnimator? winningScreenFallDownAnimator;
    public AudioClip? winFanfare;
    public Routine? skipRoutine;
    public Routine? goToNextLevelRoutine;
    /// <summary>"Moves 14 · Best 12 · Fewest 11", from the game manager's record of the win.</summary>
    public UILabel? scoreText;
    /// <summary>The star and "Perfect!", shown when the win took no more moves than the fewest.</summary>
    public RectTransform? perfectMark;
    /// <summary>"Hints used: 2", shown only when the attempt asked for any.</summary>
    public UILabel? hintsText;

    /// <summary>Where the mark and the hints stand when both are shown, side by side under the score.</summary>
    private const float SideBySide = 155f;

    public bool isShown => panel != null && panel.gameObject.activeSelf;

    public void FirstInit()
    {
        var hub = GameManager._instance?.messageHub;
        if (hub != null)
        {
            hub._StartListening(MessageType.LevelWon, OnLevelWon, MethodPriority.Default, true);
            hub._StartListening(MessageType.LevelInitialized, OnLevelInitialized, MethodPriority.Default, true);
            hub._StartListening(MessageType.PlayerVictoryAnimationFinished, OnPlayerVictoryAnimationFinished, MethodPriority.Default, true);
            hub._StartListening(MessageType.ResetLevel, OnLevelReset, MethodPriority.Default, true);
            hub._StartListening(MessageType.LevelFailed, OnLevelReset, MethodPriority.Default, true);
            hub._StartListening(MessageType.TurnUndone, OnLevelReset, MethodPriority.Default, true);
        }
        if (mainMenuButton != null) mainMenuButton.onClick += LoadMainMenu;
        if (nextLevelButton != null) nextLevelButton.onClick += LoadNextLevel;
        if (likedToggle != null) likedToggle.onValueChanged += OnLikedToggleTriggered;
        if (dislikedToggle != null) dislikedToggle.onValueChanged += OnDislikedToggleTriggered;
        if (squishyFalldown != null) squishyFalldownDefaultPos = squishyFalldown.anchoredPosition;
        if (winningScreenFallDownAnimator != null) winningScreenFallDownAnimator.squishy ??= squishyFalldown;
        panel?.Hide();
    }

    public void OnLevelInitialized(Message m)
    {
        // A tap watcher left from a level abandoned before its panel opened must not open it here.
        StopSkipRoutine();
        likedToggle?.SetIsOnWithoutNotify(false);
        dislikedToggle?.SetIsOnWithoutNotify(false);
        feedbackChoice = PlayerFeedbackChoice.None;
        panel?.Hide();
        winningScreenFallDownAnimator?.Stop();
        if (squishyFalldown != null) squishyFalldown.anchoredPosition = squishyFalldownDefaultPos;
        if (nextLevelButton != null) nextLevelButton.interactable = false;
    }

    public void OnLevelReset(Message m)
    {
        // A win undone by a reset, a later loss or an undo leaves nothing for a tap to open.
        StopSkipRoutine();
        panel?.Hide();
    }

    public void OnLevelWon(Message m)
    {
        StopSkipRoutine();
        // On the game manager's object, so it keeps watching while the panel is hidden.
        var gm = GameManager._instance;
        if (gm != null) skipRoutine = gm.StartCoroutine(SkipVictoryAnimationRoutine());
    }

    public void OnPlayerVictoryAnimationFinished(Message? m)
    {
        StopSkipRoutine();
        if (isShown) return;
        GameManager._instance?.PlaySfx(winFanfare, 0.5f);
        ShowScore(GameManager._instance?.lastWin);
        panel?.Show();
        if (nextLevelButton != null) nextLevelButton.interactable = false;
        // A retried level's second win starts the fall from the top again.
        if (squishyFalldown != null) squishyFalldown.anchoredPosition = squishyFalldownDefaultPos;
        // The character falls into the pipe and takes the star; the fall unlocks "next".
        if (winningScreenFallDownAnimator != null) winningScreenFallDownAnimator.PlayFall();
        else ActivateNextLevelButton();
    }

    /// <summary>Fills the score lines from the win; without one (a win the manager did not see) they stay empty.</summary>
    public void ShowScore(WinScore? win)
    {
        if (scoreText != null) scoreText.text = win == null ? "" : ScoreLine(win.Value);
        bool perfect = win?.perfect == true;
        bool hints = win?.hintsUsed > 0;
        if (perfect && perfectMark != null) perfectMark.anchoredPosition = new Vector2(hints ? -SideBySide : 0f, perfectMark.anchoredPosition.Y);
        perfectMark?.gameObject.SetActive(perfect);
        if (hintsText != null)
        {
            hintsText.text = hints ? $"Hints used: {win!.Value.hintsUsed}" : "";
            var rect = hintsText.Rect();
            rect.anchoredPosition = new Vector2(perfect ? SideBySide : 0f, rect.anchoredPosition.Y);
            hintsText.gameObject.SetActive(hints);
        }
    }

    /// <summary>The moves, then the best and the fewest where they are known.</summary>
    public static string ScoreLine(WinScore win)
    {
        string line = $"Moves {win.moves}";
        if (win.best > 0) line += $" · Best {win.best}";
        if (win.fewest > 0) line += $" · Fewest {win.fewest}";
        return line;
    }

    public void OnLikedToggleTriggered(bool isOn)
    {
        if (isOn) feedbackChoice = PlayerFeedbackChoice.Liked;
    }

    public void OnDislikedToggleTriggered(bool isOn)
    {
        if (isOn) feedbackChoice = PlayerFeedbackChoice.Disliked;
    }

    public void LoadNextLevel()
    {
        if (goToNextLevelRoutine != null) return;
        goToNextLevelRoutine = StartCoroutine(LoadNextLevelRoutine());
    }

    public void LoadMainMenu()
    {
        if (goToNextLevelRoutine != null)
        {
            StopCoroutine(goToNextLevelRoutine);
            winningScreenFallDownAnimator?.Stop();
            goToNextLevelRoutine = null;
        }
        panel?.Hide();
        GameManager.instance?.LoadScene(GameManager.MenuSceneName, false, true);
    }

    public void RetryLevel() => LevelCommands.Restart(world);

    public void ActivateNextLevelButton()
    {
        if (nextLevelButton != null) nextLevelButton.interactable = true;
    }

    private void StopSkipRoutine()
    {
        if (skipRoutine == null) return;
        GameManager._instance?.StopCoroutine(skipRoutine);
        skipRoutine = null;
    }

    private IEnumerator SkipVictoryAnimationRoutine()
    {
        var input = world.input;
        while (true)
        {
            if (input.GetMouseButtonDown(0) || (input.touchCount > 0 && input.GetTouch(0).phase == TouchPhase.Began))
            {
                OnPlayerVictoryAnimationFinished(null);
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator LoadNextLevelRoutine()
    {
        float length = 0f;
        if (winningScreenFallDownAnimator != null)
        {
            winningScreenFallDownAnimator.PlayLeave();
            length = winningScreenFallDownAnimator.currentStateLength;
        }
        if (length > 0f) yield return new WaitForSeconds(length);
        winningScreenFallDownAnimator?.Stop();
        GameManager.instance?.LoadNextLevel();
        goToNextLevelRoutine = null;
        panel?.Hide();
    }
}
