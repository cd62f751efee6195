using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using static Mirvo.Tests.Animation.BoneRig;

namespace Mirvo.Tests.Animation;

public class AnimationAssetsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private static readonly string[] twoBones = { "root_bones", "up" };

    public void Dispose() => host.Dispose();

    [Fact]
    public void Poses_expressions_and_curves_survive_a_round_trip()
    {
        var pose = new BoneTransformInfo(new[]
        {
            new TransformInfo(V(0.1f, -0.25f, 0f), V(0f, 0f, 359.5f), V(1.35f, 0.6f, 1f)),
            new TransformInfo(V(0f, 0.5f, 0f), V(0f, 0f, 90f), V(1f, 1f, 1f)),
        }, new EasingCurve(new CurveKey(0f, 0f, 0f, 2.5f), new CurveKey(1f, 1f, -0.3f, 0f)), 0.08f);
        var back = AnimationAssets.ParseBoneTransformInfo(AnimationAssets.WriteBoneTransformInfo(pose, twoBones), twoBones);
        Assert.Equal(pose.allTransformInfo, back.allTransformInfo);
        Assert.Equal(pose.duration, back.duration);
        Assert.Equal(pose.animationCurve.keys, back.animationCurve.keys);

        var list = AnimationAssets.ParseBoneTransformInfoList(AnimationAssets.WriteBoneTransformInfoList(new[] { pose, pose }));
        Assert.Equal(2, list.Count);

        var mouth = new MouthExpressionInfo { root = new TransformInfo(V(0, -0.2f, 0), Vector3.Zero, V(0.8f, 0.8f, 1)), right = new TransformInfo(V(0.13f, 0.04f, 0), Vector3.Zero, Vector3.One) };
        var mouthBack = AnimationAssets.ParseMouthExpression(AnimationAssets.WriteMouthExpression(mouth));
        Assert.Equal(mouth.root, mouthBack.root);
        Assert.Equal(mouth.right, mouthBack.right);
    }

    [Fact]
    public void Written_by_hand_a_pose_may_leave_out_what_is_at_rest()
    {
        var pose = AnimationAssets.ParseBoneTransformInfo("""
            // 2D vectors get z = 0; no scale means full size
            { "allTransformInfo": [ { "position": [1, 2] }, { "bone": "up", "rotation": [0, 0, 90] }, { } ] }
            """, twoBones);
        Assert.Equal(new TransformInfo(V(1, 2, 0), Vector3.Zero, Vector3.One), pose.allTransformInfo[0]);
        Assert.Equal(3, pose.allTransformInfo.Count);
        Assert.Equal(0f, pose.duration);
        Assert.Equal(0.5f, pose.animationCurve.Evaluate(0.5f), 5);
    }

    public static TheoryData<string?, string> BrokenPoses => new()
    {
        { null, "was not found" },
        { "{ \"allTransformInfo\": [ ", "is not valid" },
        { "{ \"allTransformInfo\": [ { \"postion\": [0, 0] }, {} ] }", "postion is not a known field" },
        { "{ \"allTransformInfo\": [ {} ] }", "the rig has 2 bones" },
        { "{ \"allTransformInfo\": [ { \"bone\": \"up\" }, {} ] }", "labelled \"up\" but bone root_bones" },
        { "{ \"allTransformInfo\": [ { \"scale\": [1, \"big\"] }, {} ] }", "allTransformInfo[0].scale[1] must be a number" },
        { "{ \"duration\": 1 }", "allTransformInfo is missing" },
        { "[]", "must be an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenPoses))]
    public void A_broken_pose_is_one_error_naming_the_file_and_the_rest_pose_stands_in(string? text, string problem)
    {
        var store = new ResourceStore(Path.Combine(Path.GetTempPath(), "mirvo-no-such-content"));
        if (text != null) store.AddText("bump", text);
        var rest = new[] { new TransformInfo(V(0, 0, 0), Vector3.Zero, Vector3.One), new TransformInfo(V(0, 0.5f, 0), V(0, 0, 90), Vector3.One) };

        var pose = AnimationAssets.LoadBoneTransformInfo(store, "bump", twoBones, rest);

        Assert.Equal(rest, pose.allTransformInfo);
        var error = Assert.Single(host.log.Lines(LogLevel.Error));
        Assert.Contains(Path.Combine("data", "bump.json"), error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void Other_broken_assets_fall_back_too()
    {
        var store = new ResourceStore();
        store.AddText("curve", "{ \"keys\": [] }");
        store.AddText("mouth", "{ \"root\": {}, \"top\": {} }");
        store.AddText("bumps", "[ { \"allTransformInfo\": [ {}, {} ] } ]");

        Assert.Equal(0.3f, AnimationAssets.LoadCurve(store, "curve").Evaluate(0.3f), 5);
        Assert.Equal(TransformInfo.identity, AnimationAssets.LoadMouthExpression(store, "mouth").bottom);
        Assert.Equal(4, AnimationAssets.LoadBoneTransformInfoList(store, "bumps", twoBones, 4).Count);
        Assert.Equal(3, host.log.Lines(LogLevel.Error).Count());
        Assert.True(host.log.Contains(LogLevel.Error, "keys is empty"));
        Assert.True(host.log.Contains(LogLevel.Error, "bottom is missing"));
        Assert.True(host.log.Contains(LogLevel.Error, "1 poses, 4 are needed"));
    }

    [Fact]
    public void Every_shipped_animation_asset_loads_cleanly_and_none_is_left_unlisted()
    {
        string content = ResourceStore.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        var store = new ResourceStore(content);
        foreach (var name in AnimationAssets.poseAssets)
            Assert.Equal(SlimeRig.boneCount, AnimationAssets.LoadBoneTransformInfo(store, name, SlimeRig.boneNames).allTransformInfo.Count);
        foreach (var (name, count) in AnimationAssets.poseListAssets)
            Assert.True(AnimationAssets.LoadBoneTransformInfoList(store, name, SlimeRig.boneNames, count).Count >= count);
        foreach (var name in AnimationAssets.mouthExpressionAssets) AnimationAssets.LoadMouthExpression(store, name);
        foreach (var name in AnimationAssets.curveAssets)
        {
            var curve = AnimationAssets.LoadCurve(store, name);
            Assert.InRange(curve.Evaluate(0f), -0.01f, 0.01f);
        }
        AimMouth.Load(store);
        Assert.Empty(host.log.Lines(LogLevel.Error));

        var listed = AnimationAssets.poseAssets.Concat(AnimationAssets.poseListAssets.Select(p => p.name))
            .Concat(AnimationAssets.mouthExpressionAssets).Concat(AnimationAssets.curveAssets).Concat(AnimationAssets.tuningAssets).ToHashSet();
        var unlisted = Directory.GetFiles(Path.Combine(content, "data"), "*.json").Select(Path.GetFileNameWithoutExtension)
            .Where(n => n != "NOWRITE_curr_scenes_list" && !listed.Contains(n!));
        Assert.Empty(unlisted);
    }

    [Fact]
    public void The_step_curves_end_where_the_step_does_and_the_rest_pose_keeps_the_edges_pointing_out()
    {
        var store = new ResourceStore(ResourceStore.FindContentRoot());
        Assert.Equal(1f, AnimationAssets.LoadCurve(store, "moveCurvePart1").Evaluate(1f), 5);
        Assert.Equal(1f, AnimationAssets.LoadCurve(store, "moveCurvePart2").Evaluate(1f), 5);

        var rest = AnimationAssets.LoadBoneTransformInfo(store, "defaultBoneTransformInfo", SlimeRig.boneNames).allTransformInfo;
        for (int i = 1; i <= 4; i++)
        {
            // The x axis of each edge bone, turned by its rotation, points the way the bone sits from the centre.
            var axis = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(rest[i].rotation));
            var outward = Vector3.Normalize(rest[i].position);
            Assert.True(Vector3.Dot(axis, outward) > 0.999f, SlimeRig.boneNames[i]);
        }
    }
}
