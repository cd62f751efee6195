using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Tutorial;

/// <summary>
/// The tutorial's arrow over a level object. It hangs on the object's origin (the
/// corner of its cell), points down at the middle of the cell from just above it and
/// bobs, upright and at its own size whatever the object's rotation and scale.
/// </summary>
public class HighlightArrow : Component
{
    /// <summary>The drawn arrow, a child moved by the bobbing.</summary>
    public Transform? art;
    /// <summary>Height of the arrow's tip above the cell's top edge at the bottom of a bob, world units.</summary>
    public float lift = 0.05f;
    public float bounceHeight = 0.22f;
    public float bouncesPerSecond = 1.6f;

    private Vector3 cellSize = Vector3.One;

    protected override void OnEnable() => cellSize = GameManager._instance?.tilemap?.CellDimensions() ?? Vector3.One;

    protected override void LateUpdate()
    {
        // Stays upright and unscaled under whatever it is attached to.
        var parent = transform.parent;
        if (parent != null)
        {
            transform.rotation = Quaternion.Identity;
            var s = parent.lossyScale;
            transform.localScale = new Vector3(Inverse(s.X), Inverse(s.Y), 1f);
        }
        if (art == null) return;
        float bob = 0.5f + 0.5f * MathF.Sin(world.clock.time * bouncesPerSecond * MathF.Tau);
        float half = TutorialArt.ArrowHeight / TutorialArt.ArrowPixelsPerUnit * 0.5f;
        art.localPosition = new Vector3(cellSize.X * 0.5f, cellSize.Y + lift + half + bounceHeight * bob, 0f);
    }

    private static float Inverse(float v) => MathF.Abs(v) < 1e-5f ? 1f : 1f / v;
}
