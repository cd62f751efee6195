using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.UI;

// The fade sequences: to black, reset the level in the dark, back. Each fade's end starts the next step.
public partial class UIController
{
    public const string FadeToBlack = "FadeToBlack";
    public const string FadeFromBlack = "FadeFromBlack";
    public const string FadeToPureBlack = "FadeToPureBlack";
    public const string FadeFromPureBlack = "FadeFromPureBlack";

    public float fadeToBlackTime = 0.6f;
    public float fadeFromBlackTime = 0.4f;
    public float fadeToPureBlackTime = 0.3f;
    public float fadeFromPureBlackTime = 0.3f;
    /// <summary>A faint veil over the level after an undo, gone in this many seconds; it takes no clicks.</summary>
    public float rewindFlashTime = 0.15f;
    public float rewindFlashAlpha = 0.3f;
    public UIImage? rewindOverlay;

    /// <summary>Whether an overlay is up: the level is being failed or reset.</summary>
    public bool isFading => IsShown(blackOverlay) || IsShown(pureBlackOverlay);

    /// <summary>Plays one of the four fades; its end calls the matching completion.</summary>
    public void PlayAnimation(string name)
    {
        switch (name)
        {
            case FadeToBlack: Fade(blackOverlay, 1f, fadeToBlackTime, CompleteFadeToBlack); break;
            case FadeFromBlack: Fade(blackOverlay, 0f, fadeFromBlackTime, CompleteLevelReset); break;
            case FadeToPureBlack: Fade(pureBlackOverlay, 1f, fadeToPureBlackTime, CompleteFadeToPureBlack); break;
            case FadeFromPureBlack: Fade(pureBlackOverlay, 0f, fadeFromPureBlackTime, CompleteFadeFromPureBlack); break;
            default: Log.Error($"The interface has no animation \"{name}\"."); break;
        }
    }

    public void CompleteFadeToBlack()
    {
        PlayAnimation(FadeFromBlack);
        PushResetUIMessage();
    }

    public void CompleteLevelReset()
    {
        HideOverlay(blackOverlay);
        MessageHub.PushQueue(new Message(MessageType.UILevelResetComplete, null));
    }

    public void CompleteFadeToPureBlack()
    {
        PlayAnimation(FadeFromPureBlack);
        PushResetUIMessage();
    }

    public void CompleteFadeFromPureBlack()
    {
        HideOverlay(pureBlackOverlay);
        MessageHub.PushQueue(new Message(MessageType.UILevelResetComplete, null));
    }

    /// <summary>While the screen is dark: the camera goes back to the whole level and the level objects reset.</summary>
    public static void PushResetUIMessage()
    {
        var gm = GameManager._instance;
        var cam = gm?.cameraController;
        if (cam != null && !cam.isDestroyed) cam.Unfocus();
        MessageHub.PushQueue(new Message(MessageType.LevelBeingReset, null));
    }

    private void Fade(UIImage? overlay, float target, float seconds, Action onComplete)
    {
        var group = overlay?.GetComponent<CanvasGroup>();
        if (overlay == null || group == null || !overlay.gameObject.activeInHierarchy)
        {
            // Without an overlay to fade, the sequence still has to go on, or the level would never come back.
            onComplete();
            return;
        }
        group.FadeTo(target, seconds, onComplete);
    }

    private void FlashRewind()
    {
        var group = rewindOverlay?.GetComponent<CanvasGroup>();
        if (rewindOverlay == null || group == null) return;
        ShowOverlay(rewindOverlay);
        if (!rewindOverlay.gameObject.activeInHierarchy)
        {
            HideOverlay(rewindOverlay);
            return;
        }
        group.alpha = rewindFlashAlpha;
        group.FadeTo(0f, rewindFlashTime, () => HideOverlay(rewindOverlay));
    }

    private static bool IsShown(UIImage? overlay) => overlay != null && overlay.gameObject.activeSelf;

    private static void ShowOverlay(UIImage? overlay) => overlay?.gameObject.SetActive(true);

    private static void HideOverlay(UIImage? overlay)
    {
        if (overlay == null) return;
        var group = overlay.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.StopFade();
            group.alpha = 0f;
        }
        overlay.gameObject.SetActive(false);
    }

    private void StopFades()
    {
        HideOverlay(blackOverlay);
        HideOverlay(pureBlackOverlay);
        HideOverlay(rewindOverlay);
    }
}
