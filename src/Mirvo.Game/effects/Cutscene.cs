using System.Collections;
using Mirvo.Engine;

namespace Mirvo.Game.Effects;

/// <summary>
/// A cutscene told in still pictures on the object's image: each shown for
/// <see cref="intervall"/> seconds, then the image goes off. A scene's button or
/// trigger starts it; the game's own films are video clips (see Flow.Cutscenes).
/// </summary>
public class Cutscene : Component
{
    public Sprite[] sprites = Array.Empty<Sprite>();
    public float intervall = 0.8f;
    /// <summary>The image the pictures are shown on; the object's own when unset.</summary>
    public UIImage? image;

    private Routine? playing;

    public bool isPlaying => playing != null && !playing.isDone;

    public void PlayOpeningCutscene()
    {
        StopCoroutine(playing);
        playing = StartCoroutine(Pictures());
    }

    private IEnumerator Pictures()
    {
        image ??= GetComponent<UIImage>();
        if (image == null) yield break;
        image.enabled = true;
        image.color = Color.white;
        var wait = new WaitForSeconds(intervall);
        foreach (var picture in sprites)
        {
            image.sprite = picture;
            yield return wait;
        }
        image.enabled = false;
    }
}
