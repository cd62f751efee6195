using Mirvo.Engine;
using Mirvo.Game.Animation;

namespace Mirvo.Game.Enemies;

// The easing curves. The designers author them as content/data/enemy_<field>.json;
// the shapes below are what those files were first written from, and what an enemy
// plays when a file is missing or broken (one error in the log names the file).
public partial class EnemyAnimation
{
    public const string CurveAssetPrefix = "enemy_";

    /// <summary>Eased, and there by 0.45: the step reads it only up to 5/11 of the way.</summary>
    private static readonly EasingCurve builtInGlide = new(
        new CurveKey(0f, 0f, 0f, 1.5f), new CurveKey(0.45f, 1f), new CurveKey(1f, 1f));

    /// <summary>The pounce, the shrink and the puff: also there by 0.45, since the wall animation stops below 0.5.</summary>
    private static readonly EasingCurve builtInMovingRoot = new(
        new CurveKey(0f, 0f), new CurveKey(0.45f, 1f), new CurveKey(1f, 1f));

    /// <summary>The mouth hangs open a moment, then snaps shut.</summary>
    private static readonly EasingCurve builtInClose = new(
        new CurveKey(0f, 0f), new CurveKey(0.7f, 1f, 2.5f, 0f), new CurveKey(1f, 1f));

    /// <summary>Jaws fly open and ease into the widest gape.</summary>
    private static readonly EasingCurve builtInOpen = new(new CurveKey(0f, 0f, 0f, 2f), new CurveKey(1f, 1f));

    /// <summary>Two chomps: up and down, twice.</summary>
    private static readonly EasingCurve builtInChew = new(
        new CurveKey(0f, 0f, 0f, 6.2831855f), new CurveKey(0.25f, 1f), new CurveKey(0.5f, 0f, -6.2831855f, 6.2831855f),
        new CurveKey(0.75f, 1f), new CurveKey(1f, 0f, -6.2831855f, 0f));

    private void LoadCurves(ResourceStore store)
    {
        moveAnimationCurve_part2 = LoadCurve(store, nameof(moveAnimationCurve_part2), builtInGlide);
        moveAndEatSqushynimationCurve_movingRoot = LoadCurve(store, nameof(moveAndEatSqushynimationCurve_movingRoot), builtInMovingRoot);
        moveAndEatSqushynimationCurve_chewing = LoadCurve(store, nameof(moveAndEatSqushynimationCurve_chewing), builtInClose);
        eatSqushyAnimationCurve = LoadCurve(store, nameof(eatSqushyAnimationCurve), builtInOpen);
        chewingAnimationCurve = LoadCurve(store, nameof(chewingAnimationCurve), builtInChew);
    }

    private static EasingCurve LoadCurve(ResourceStore store, string field, EasingCurve builtIn)
    {
        string name = CurveAssetPrefix + field;
        // A world without a content folder (a headless test) has nothing to read and nothing is wrong.
        if (store.contentRoot == null && store.ReadText(name) == null) return builtIn;
        return AnimationAssets.LoadCurve(store, name, builtIn);
    }
}
