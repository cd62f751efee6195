using System.Collections;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>
/// A blob of slime on the level map that blocks a branch until it opens; the main
/// menu dissolves it the first time the map is shown with the branch open.
/// </summary>
public class SlimeUnblocker : Component
{
    public float dissolveTime = 2f;
    public ProgressionBranch branchToUnlock;
    public AudioClip? dissolveSoundEffect;
    public ShapeRenderer? myRenderer;
    /// <summary>1 = whole, 0 = gone; the blob's looks follow it.</summary>
    public float threshold = 1f;
    private float baseAlpha = 1f;

    protected override void Awake()
    {
        myRenderer ??= GetComponent<ShapeRenderer>();
        if (myRenderer != null) baseAlpha = myRenderer.color.a;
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
            SetThreshold(1f - t / dissolveTime);
            yield return null;
            t += world.clock.deltaTime;
        }
        SetThreshold(0f);
    }

    private void SetThreshold(float value)
    {
        threshold = value;
        if (myRenderer == null) return;
        var c = myRenderer.color;
        myRenderer.color = new Color(c.r, c.g, c.b, baseAlpha * value);
    }
}
