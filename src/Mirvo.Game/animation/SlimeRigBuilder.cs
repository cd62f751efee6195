using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;

namespace Mirvo.Game.Animation;

/// <summary>
/// Builds the slime under the character's object: the rig object that carries the
/// animation, <c>root_bones</c> with the four edge bones (each one's x axis pointing
/// out of the body), the eye with its pupil, eyelids and eyelid mask, and the mouth
/// with its four outline bones. The body is one skinned sprite bent by the edge
/// bones around <c>root_bones</c>; the mouth is a small skinned sprite bent by its
/// outline bones, so the expressions reshape it.
/// </summary>
public static class SlimeRigBuilder
{
    public const int BodyOrder = 10, EyeOrder = 11, PupilOrder = 12, EyelidOrder = 13, MouthOrder = 14;

    private static readonly Lazy<Sprite> body = new(SlimeArt.Body);
    private static readonly Lazy<Sprite> eyeWhite = new(SlimeArt.EyeWhite);
    private static readonly Lazy<Sprite> pupil = new(SlimeArt.Pupil);
    private static readonly Lazy<Sprite> eyelidUpper = new(() => SlimeArt.Eyelid(upper: true));
    private static readonly Lazy<Sprite> eyelidLower = new(() => SlimeArt.Eyelid(upper: false));
    private static readonly Lazy<Sprite> mouth = new(SlimeArt.Mouth);

    /// <summary>
    /// Builds the rig as a child of <paramref name="character"/> at <paramref name="centre"/>
    /// (the middle of its cell) and returns its animation, with every reference set.
    /// </summary>
    public static MirvoAnimation Build(World world, GameObject character, Vector3 centre)
    {
        MirvoAnimation? built = null;
        // Woken as one tree, so the animation's creation finds the rig finished.
        world.Construct("Rig", rig =>
        {
            rig.transform.localPosition = centre;
            built = BuildRig(world, rig, character);
        }, character.transform);
        return built!;
    }

    private static MirvoAnimation BuildRig(World world, GameObject rig, GameObject character)
    {
        var rootBones = Bone(world, "root_bones", rig.transform, Vector2.Zero);
        var up = Bone(world, "up", rootBones, new Vector2(0f, 0.5f), 90f);
        var down = Bone(world, "down", rootBones, new Vector2(0f, -0.5f), 270f);
        var left = Bone(world, "left", rootBones, new Vector2(-0.5f, 0f), 180f);
        var right = Bone(world, "right", rootBones, new Vector2(0.5f, 0f));

        var eye = Bone(world, "eye", rootBones, new Vector2(0f, 0.12f));
        var eyeCenter = Bone(world, "eyeCenter", eye, Vector2.Zero);
        var lidUpper = Bone(world, "Eyelid_Upper", eye, new Vector2(0f, SlimeArt.EyelidReach));
        var lidLower = Bone(world, "Eyelid_Lower", eye, new Vector2(0f, -SlimeArt.EyelidReach));

        var mouthBone = Bone(world, "mouth", rootBones, new Vector2(0f, -0.2f));
        var mouthTop = Bone(world, "mouth_top", mouthBone, new Vector2(0f, 0.01f));
        var mouthBottom = Bone(world, "mouth_bottom", mouthBone, new Vector2(0f, -0.03f));
        var mouthLeft = Bone(world, "mouth_left", mouthBone, new Vector2(-0.1f, 0.02f));
        var mouthRight = Bone(world, "mouth_right", mouthBone, new Vector2(0.1f, 0.02f));

        // The body: its middle stays with root_bones, its rim goes with the nearest edges.
        var bodyObject = world.CreateObject("Body", rootBones);
        var bodySkin = bodyObject.AddComponent<SkinnedSpriteRenderer>();
        bodySkin.sprite = body.Value;
        bodySkin.sortingOrder = BodyOrder;
        bodySkin.bones = new[] { rootBones, up, down, left, right, eye, mouthBone };
        bodySkin.mesh = SkinnedMesh.Grid(body.Value, 24, 24, BodyWeight);
        bodySkin.BindPose();

        var eyeSprite = eye.gameObject.AddComponent<SpriteRenderer>();
        eyeSprite.sprite = eyeWhite.Value;
        eyeSprite.sortingOrder = EyeOrder;
        var pupilSprite = eyeCenter.gameObject.AddComponent<SpriteRenderer>();
        pupilSprite.sprite = pupil.Value;
        pupilSprite.sortingOrder = PupilOrder;
        Lid(lidUpper, eyelidUpper.Value);
        Lid(lidLower, eyelidLower.Value);
        // The lids show only over the eye white; the range keeps this mask off everything else.
        var maskObject = world.CreateObject("EyelidMask", eye);
        var mask = maskObject.AddComponent<SpriteMask>();
        mask.sprite = eyeWhite.Value;
        mask.isCustomRangeActive = true;
        mask.backSortingOrder = PupilOrder;
        mask.frontSortingOrder = EyelidOrder;

        var mouthObject = world.CreateObject("MouthShape", mouthBone);
        var mouthSkin = mouthObject.AddComponent<SkinnedSpriteRenderer>();
        mouthSkin.sprite = mouth.Value;
        mouthSkin.sortingOrder = MouthOrder;
        mouthSkin.bones = new[] { mouthTop, mouthBottom, mouthLeft, mouthRight };
        var outline = new[] { new Vector2(0f, 0.01f), new Vector2(0f, -0.03f), new Vector2(-0.1f, 0.02f), new Vector2(0.1f, 0.02f) };
        mouthSkin.mesh = SkinnedMesh.Grid(mouth.Value, 12, 6, p => SkinWeights.FromDistances(p, outline, 2f));
        mouthSkin.BindPose();

        var animation = rig.AddComponent<MirvoAnimation>();
        animation.root = character.transform;
        animation.root_bones = rootBones;
        animation.up = up;
        animation.down = down;
        animation.left = left;
        animation.right = right;
        animation.eye = eye;
        animation.eyeCenter = eyeCenter;
        animation.eyelidUpper = lidUpper;
        animation.eyelidLower = lidLower;
        animation.mouth = mouthBone;
        animation.mouth_top = mouthTop;
        animation.mouth_bottom = mouthBottom;
        animation.mouth_left = mouthLeft;
        animation.mouth_right = mouthRight;
        animation.spriteRenderer = bodySkin;
        animation.eyelidSpriteMask = mask;
        // The pupil wanders a little around the middle of the eye while the slime idles.
        animation.eyeCenterMoveRadius = 0.05f;
        return animation;
    }

    // Where the body's bones rest, in the order of the body's bone list.
    private static readonly Vector2[] bodyBones =
    {
        Vector2.Zero, new(0f, 0.5f), new(0f, -0.5f), new(-0.5f, 0f), new(0.5f, 0f), new(0f, 0.12f), new(0f, -0.2f),
    };
    private const int EdgeAndMiddleBones = 5, EyeSkinBone = 5, MouthSkinBone = 6;

    /// <summary>
    /// A point of the body follows the nearest edges and, in its middle, root_bones; the
    /// flesh around the eye and the mouth also goes most of the way with them, so that
    /// when a step carries the face out front the body swells to hold it.
    /// </summary>
    private static BoneWeight BodyWeight(Vector2 p)
    {
        Span<float> weights = stackalloc float[bodyBones.Length];
        float eye = 0.8f * (1f - SmoothStep(0.04f, 0.46f, Vector2.Distance(p, bodyBones[EyeSkinBone])));
        float mouth = 0.45f * (1f - SmoothStep(0.04f, 0.4f, Vector2.Distance(p, bodyBones[MouthSkinBone])));
        float face = MathF.Min(0.9f, eye + mouth);
        float faceScale = eye + mouth > 0f ? face / (eye + mouth) : 0f;
        var edges = SkinWeights.FromDistances(p, bodyBones.AsSpan(0, EdgeAndMiddleBones), 2.5f);
        for (int slot = 0; slot < 4; slot++) weights[edges.BoneAt(slot)] += edges.WeightAt(slot) * (1f - face);
        weights[EyeSkinBone] += eye * faceScale;
        weights[MouthSkinBone] += mouth * faceScale;
        // A vertex takes its four strongest bones.
        var w = new BoneWeight();
        for (int slot = 0; slot < 4; slot++)
        {
            int best = -1;
            for (int i = 0; i < weights.Length; i++)
            {
                if (weights[i] > 0f && (best < 0 || weights[i] > weights[best])) best = i;
            }
            if (best < 0) break;
            switch (slot)
            {
                case 0: w.bone0 = best; w.weight0 = weights[best]; break;
                case 1: w.bone1 = best; w.weight1 = weights[best]; break;
                case 2: w.bone2 = best; w.weight2 = weights[best]; break;
                default: w.bone3 = best; w.weight3 = weights[best]; break;
            }
            weights[best] = 0f;
        }
        return w.Normalized();
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Transform Bone(World world, string name, Transform parent, Vector2 position, float degrees = 0f)
    {
        var t = world.CreateObject(name, parent).transform;
        t.localPosition = new Vector3(position, 0f);
        t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * AnimationsHelper.Deg2Rad);
        return t;
    }

    private static void Lid(Transform bone, Sprite sprite)
    {
        var lid = bone.gameObject.AddComponent<SpriteRenderer>();
        lid.sprite = sprite;
        lid.sortingOrder = EyelidOrder;
        lid.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
    }
}
