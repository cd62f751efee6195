using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Animation;

public partial class MirvoAnimation
{
    // ---- creation helpers ----

    private PlayerController? FindPlayerController()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var pc = t.gameObject.GetComponent<PlayerController>();
            if (pc != null) return pc;
        }
        return null;
    }

    /// <summary>A rig put together by hand may leave references empty: they are found by the bones' names.</summary>
    private void FindMissingReferences()
    {
        root ??= playerController != null ? playerController.transform : transform.root;
        root_bones ??= FindBone("root_bones")!;
        up ??= FindBone("up")!;
        down ??= FindBone("down")!;
        left ??= FindBone("left")!;
        right ??= FindBone("right")!;
        eye ??= FindBone("eye")!;
        eyeCenter ??= FindBone("eyeCenter")!;
        eyelidUpper ??= (FindBone("eyelidUpper") ?? FindBone("Eyelid_Upper"))!;
        eyelidLower ??= (FindBone("eyelidLower") ?? FindBone("Eyelid_Lower"))!;
        mouth ??= FindBone("mouth")!;
        mouth_top ??= FindBone("mouth_top")!;
        mouth_bottom ??= FindBone("mouth_bottom")!;
        mouth_left ??= FindBone("mouth_left")!;
        mouth_right ??= FindBone("mouth_right")!;
        if (allTransforms.Count == 0)
        {
            allTransforms = new List<Transform>
            {
                root_bones, up, down, left, right, eye, eyeCenter, eyelidUpper, eyelidLower,
                mouth, mouth_top, mouth_bottom, mouth_left, mouth_right,
            };
        }
        for (int i = 0; i < allTransforms.Count; i++)
        {
            if (allTransforms[i] is null) Log.Error($"{this}: the rig has no bone \"{SlimeRig.boneNames[Math.Min(i, SlimeRig.boneCount - 1)]}\".");
        }
    }

    private Transform? FindBone(string boneName) => FindDescendant(transform, boneName);

    private static Transform? FindDescendant(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
            var deeper = FindDescendant(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>The eyelid sprites sit on objects with fixed names; this character's own are preferred.</summary>
    private Renderer? EyelidSprite(string objectName)
    {
        var own = FindDescendant(root ?? transform, objectName);
        var obj = own?.gameObject ?? world.Find(objectName);
        return obj?.GetComponent<Renderer>();
    }

    private void LoadMissingAssets()
    {
        var rest = allTransforms.TrueForAll(b => b is not null) ? AnimationsHelper.GetCurrentTransformInfoSquishy(allTransforms) : null;
        defaultBoneTransformInfo ??= LoadPose("defaultBoneTransformInfo", rest, builtInDuration: 0f);
        mouthExpression_Default ??= LoadMouth("mouthExpression_Default");
        mouthExpression_Happy ??= LoadMouth("mouthExpression_Happy");
        mouthExpression_Scared ??= LoadMouth("mouthExpression_Scared");
        mouthExpression_Round ??= LoadMouth("mouthExpression_Round");
        LoadMoveAssets(rest);
        LoadEventAssets(rest);
    }

    /// <summary>The key frames and curves of the event animations, loaded with the others when left empty.</summary>
    partial void LoadEventAssets(IReadOnlyList<TransformInfo>? restPose);

    // A world without a content folder (a headless test) has no designer data to read,
    // and nothing is wrong: the character then uses its rig as built, quietly, and a
    // key frame takes a quarter second unless told otherwise (left at 0, a caller's
    // -99 would make it last 99 seconds).
    private bool NoContent(string name) => world.resources.contentRoot == null && world.resources.ReadText(name) == null;

    private BoneTransformInfo LoadPose(string name, IReadOnlyList<TransformInfo>? restPose, float builtInDuration = 0.25f) =>
        NoContent(name) ? BuiltInPose(restPose, builtInDuration) : AnimationAssets.LoadBoneTransformInfo(world.resources, name, SlimeRig.boneNames, restPose);

    private List<BoneTransformInfo> LoadPoseList(string name, int count, IReadOnlyList<TransformInfo>? restPose, float builtInDuration = 0.25f)
    {
        if (!NoContent(name)) return AnimationAssets.LoadBoneTransformInfoList(world.resources, name, SlimeRig.boneNames, count, restPose);
        var poses = new List<BoneTransformInfo>(count);
        for (int i = 0; i < count; i++) poses.Add(BuiltInPose(restPose, builtInDuration));
        return poses;
    }

    private MouthExpressionInfo LoadMouth(string name)
    {
        if (!NoContent(name)) return AnimationAssets.LoadMouthExpression(world.resources, name);
        var e = new MouthExpressionInfo();
        if (mouth is not null && mouth_top is not null && mouth_bottom is not null && mouth_left is not null && mouth_right is not null)
        {
            e.root = AnimationsHelper.CreateTransformInfo(mouth);
            e.top = AnimationsHelper.CreateTransformInfo(mouth_top);
            e.bottom = AnimationsHelper.CreateTransformInfo(mouth_bottom);
            e.left = AnimationsHelper.CreateTransformInfo(mouth_left);
            e.right = AnimationsHelper.CreateTransformInfo(mouth_right);
        }
        return e;
    }

    private EasingCurve LoadCurve(string name, EasingCurve? builtIn = null) =>
        NoContent(name) ? builtIn ?? EasingCurve.linear01 : AnimationAssets.LoadCurve(world.resources, name, builtIn);

    private static BoneTransformInfo BuiltInPose(IReadOnlyList<TransformInfo>? restPose, float duration)
    {
        var poses = new List<TransformInfo>(SlimeRig.boneCount);
        for (int i = 0; i < SlimeRig.boneCount; i++) poses.Add(restPose != null && i < restPose.Count ? restPose[i] : TransformInfo.identity);
        return new BoneTransformInfo(poses, EasingCurve.linear01, duration);
    }
}
