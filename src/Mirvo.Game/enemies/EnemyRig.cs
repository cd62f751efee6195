using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;

namespace Mirvo.Game.Enemies;

/// <summary>
/// Builds an enemy's looks under its object and wires its animation:
/// <code>
/// Enemy (EnemyController; the glide moves this)
///   Rig (EnemyAnimation), in the middle of the cell
///     Body         the one skinned sprite, bent by RootBone, Eye and Mouth
///     RootBone     squash and stretch, pivoted low so the enemy stays on its floor
///       Shadow
///       Eye > Pupil
///       Mouth      (scaled down) > MouthLeft, MouthMiddle, MouthRight: the grin
///       MouthOpen  the dark open mouth, drawn only inside the mask
///       MouthOpenMask (scale 0 until a bite) > MouthMaskShape (SpriteMask)
/// </code>
/// The open mouth's mask hangs from the grin's line, so the mouth opens downward
/// from the grin. Its custom range (4, 10] reveals the open mouth and, while the
/// character is being swallowed, the character's body, and leaves every other
/// renderer alone.
/// </summary>
public static class EnemyRig
{
    /// <summary>Under the body, level with the corpses.</summary>
    public const int ShadowOrder = 4;
    public const int BodyOrder = 5;
    public const int OpenMouthOrder = 6;
    public const int EyeOrder = 15;
    public const int PupilOrder = 16;
    public const int MouthPartsOrder = 17;
    public const int MaskBackOrder = 4;
    public const int MaskFrontOrder = 10;

    /// <summary>RootBone's place under the rig: low in the body, so swelling rises from the floor.</summary>
    public static readonly Vector2 RootBonePivot = new(0f, -0.25f);

    private const int MeshColumns = 16;
    private const int MeshRows = 16;

    // How far the eye and the mouth pull the body's skin with them (weights at their centres).
    private const float EyePull = 0.45f;
    private const float EyeReach = 0.22f;
    private const float ChinPull = 0.55f;
    private const float ChinReach = 0.2f;
    private static readonly Vector2 chin = EnemyArt.MouthCentre + new Vector2(0f, -0.08f);

    public static EnemyAnimation Build(World world, GameObject obj)
    {
        var rig = world.CreateObject("Rig", obj.transform);
        rig.transform.localPosition = new Vector3(0.5f, 0.5f, 0f);

        var bodyObject = world.CreateObject("Body", rig.transform);
        var rootBone = Bone(world, "RootBone", rig.transform, RootBonePivot);
        // The bones below RootBone are placed in body units, from the body's centre.
        var lift = -RootBonePivot;

        var shadow = Bone(world, "Shadow", rootBone, EnemyArt.ShadowCentre + lift);
        Sprite(shadow, EnemyArt.ShadowSprite, ShadowOrder);

        var eye = Bone(world, "Eye", rootBone, EnemyArt.EyeCentre + lift);
        Sprite(eye, EnemyArt.EyeSprite, EyeOrder);
        var pupil = Bone(world, "Pupil", eye, EnemyArt.PupilRest);
        Sprite(pupil, EnemyArt.PupilSprite, PupilOrder);

        var mouth = Bone(world, "Mouth", rootBone, EnemyArt.MouthCentre + lift);
        mouth.localScale = new Vector3(EnemyArt.MouthScale, EnemyArt.MouthScale, 1f);
        var parts = new Transform[3];
        string[] partNames = { "MouthLeft", "MouthMiddle", "MouthRight" };
        for (int i = 0; i < 3; i++)
        {
            parts[i] = Bone(world, partNames[i], mouth, EnemyArt.GrinPartOffsets[i] / EnemyArt.MouthScale);
            Sprite(parts[i], EnemyArt.GrinSprite(i), MouthPartsOrder);
        }

        var open = Bone(world, "MouthOpen", rootBone, EnemyArt.OpenMouthCentre + lift);
        Sprite(open, EnemyArt.OpenMouthSprite, OpenMouthOrder).maskInteraction = SpriteMaskInteraction.VisibleInsideMask;

        var maskBone = Bone(world, "MouthOpenMask", rootBone, EnemyArt.MouthCentre + lift);
        maskBone.localScale = new Vector3(0f, 0f, 1f);
        var shape = Bone(world, "MouthMaskShape", maskBone, EnemyArt.OpenMouthCentre - EnemyArt.MouthCentre);
        var mask = shape.gameObject.AddComponent<SpriteMask>();
        mask.sprite = EnemyArt.MouthMaskSprite;
        mask.alphaCutoff = 0.5f;
        mask.isCustomRangeActive = true;
        mask.backSortingOrder = MaskBackOrder;
        mask.frontSortingOrder = MaskFrontOrder;

        var body = bodyObject.AddComponent<SkinnedSpriteRenderer>();
        body.sprite = EnemyArt.BodySprite;
        body.sortingOrder = BodyOrder;
        body.bones = new[] { rootBone, eye, mouth };
        body.mesh = SkinnedMesh.Grid(body.sprite, MeshColumns, MeshRows, Weigh);
        body.BindPose();

        var animation = rig.AddComponent<EnemyAnimation>();
        animation.root = obj.transform;
        animation.rootBone = rootBone;
        animation.eyeBone = eye;
        animation.eyeCenterBone = pupil;
        animation.mouth = mouth;
        animation.mouth_left = parts[0];
        animation.mouth_middle = parts[1];
        animation.mouth_right = parts[2];
        animation.mouthOpenTransform = open;
        animation.mouthOpenSpriteMaskTransform = maskBone;
        animation.allTransforms = new[] { rootBone, eye, pupil, mouth, parts[1], parts[0], parts[2], open, maskBone };
        return animation;
    }

    /// <summary>
    /// A point of the body follows RootBone, and near the eye or the chin also that
    /// bone, fading with distance: the top leans where the eye glances and swells with
    /// it, the chin twists with the mouth's wind-up and bobs as it chews.
    /// </summary>
    public static BoneWeight Weigh(Vector2 bodyPoint)
    {
        float eye = EyePull * Falloff(bodyPoint - EnemyArt.EyeCentre, EyeReach);
        float mouth = ChinPull * Falloff(bodyPoint - chin, ChinReach);
        float root = MathF.Max(0.05f, 1f - eye - mouth);
        return new BoneWeight(0, root, 1, eye, 2, mouth);
    }

    private static float Falloff(Vector2 d, float reach) => MathF.Exp(-d.LengthSquared() / (reach * reach));

    private static Transform Bone(World world, string name, Transform parent, Vector2 at)
    {
        var t = world.CreateObject(name, parent).transform;
        t.localPosition = new Vector3(at.X, at.Y, 0f);
        return t;
    }

    private static SpriteRenderer Sprite(Transform on, Sprite sprite, int order)
    {
        var r = on.gameObject.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }
}
