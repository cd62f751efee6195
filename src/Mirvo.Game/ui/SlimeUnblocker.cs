using System.Collections;
using Mirvo.Engine;
using Mirvo.Game.Effects;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>
/// A blob of slime on the level map that blocks a branch until it opens; the main
/// menu dissolves it the first time the map is shown with the branch open. A dissolved
/// blob stays where it is, invisible, until the next visit of the map finds its branch
/// open and switches it off.
/// </summary>
public class SlimeUnblocker : Component
{
    public float dissolveTime = 2f;
    public ProgressionBranch branchToUnlock;
    public AudioClip? dissolveSoundEffect;
    /// <summary>
    /// The blob. A sprite renderer dissolves through the eroded pictures of its sprite
    /// (the blocker's own picture when it has none); any other renderer fades out.
    /// </summary>
    public Renderer? myRenderer;

    private Sprite[]? steps;
    private float baseAlpha = 1f;
    private float _threshold = 1f;

    /// <summary>The dissolve's threshold (the material's _Threshold): 1 = whole, 0 = gone; the blob's looks follow it.</summary>
    public float threshold
    {
        get => _threshold;
        set
        {
            _threshold = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    protected override void Awake()
    {
        myRenderer ??= (Renderer?)GetComponent<SpriteRenderer>() ?? GetComponent<Renderer>();
        if (myRenderer is SpriteRenderer sprite)
        {
            sprite.sprite ??= SlimeBlobArt.Blob();
            steps = SlimeBlobArt.Dissolving(sprite.sprite);
        }
        if (myRenderer != null) baseAlpha = myRenderer.color.a;
        dissolveSoundEffect ??= Mirvo.Game.Audio.SoundBank.unblockDissolve;
        HideIfUnlocked();
    }

    public void HideIfUnlocked()
    {
        var data = GameManager._instance?._playerData;
        if (data == null) return;
        bool final = branchToUnlock == ProgressionBranch.Final;
        if ((data.levelBranchSplitAnimationPlayed && !final) || (data.levelBranchUniteAnimationPlayed && final)) gameObject.SetActive(false);
    }

    public void Dissolve() => StartCoroutine(DissolveRoutine());

    public IEnumerator DissolveRoutine()
    {
        float t = 0f;
        yield return new WaitForSeconds(1f);
        GameManager._instance?.PlaySfx(dissolveSoundEffect, 1f);
        while (t < dissolveTime)
        {
            threshold = 1f - t / dissolveTime;
            yield return null;
            t += world.clock.deltaTime;
        }
        threshold = 0f;
    }

    private void Apply()
    {
        if (myRenderer == null || myRenderer.isDestroyed) return;
        if (steps != null && myRenderer is SpriteRenderer sprite)
        {
            sprite.sprite = steps[SlimeBlobArt.StepFor(_threshold)];
            return;
        }
        var c = myRenderer.color;
        myRenderer.color = new Color(c.r, c.g, c.b, baseAlpha * _threshold);
    }
}
