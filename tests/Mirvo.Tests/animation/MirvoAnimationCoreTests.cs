/*
 * Checks the rig that PlayerFixture builds for the slime, the rest data the animation component
 * captures from it, and the blending and reset routines that the larger animations rest on.
 * Structural tests read bones, tables and the skinned body directly. Tests of routines first stop
 * the idle coroutines, start one blend by hand and run frames to see when it ends. Bone order
 * matters throughout: poses are lists matched to bones by index, so the rig, the shipped pose and
 * the captured defaults must agree entry by entry.
 */
using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Tests.Player;
using static Mirvo.Game.Animation.MirvoAnimation;

namespace Mirvo.Tests.Animation;

/// <summary>The slime's rig as the game builds it, what the animation captures from it, and the primitives on the component.</summary>
public class MirvoAnimationCoreTests
{
    /// <summary>
    /// Drops the depth, because the captured default places are two-dimensional.
    /// </summary>
    private static Vector2 P(Transform t) => new(t.localPosition.X, t.localPosition.Y);

    [Fact]
    public void The_rig_holds_every_posed_bone_in_record_order_with_each_edge_pointing_out_of_the_body()
    {
        using var f = new PlayerFixture("@");
        var a = f.animation;
        // As built, before the jiggle turns the edges.
        a.ResetEverythingToDefaultPos();

        Assert.Equal(SlimeRig.boneCount, a.allTransforms.Count);
        Assert.All(a.allTransforms, b => Assert.NotNull(b));
        // A transform listed twice would take two entries of each pose, and the later one would
        // overwrite the earlier.
        Assert.Equal(a.allTransforms.Count, a.allTransforms.Distinct().Count());
        Assert.Same(a.root_bones, a.allTransforms[0]);
        Assert.Same(a.mouth_right, a.allTransforms[^1]);
        Assert.Same(f.player.transform, a.root);
        foreach (var edge in a.jiggleBones)
        {
            // Turns the bone's own x axis into world space. A dot product above 0.999 with the
            // outward direction allows a deviation of about 2.5 degrees.
            var axis = Vector3.Transform(Vector3.UnitX, Quaternion.Normalize(edge.rotation));
            var outward = Vector3.Normalize(edge.position - a.root_bones.position);
            Assert.True(Vector3.Dot(axis, outward) > 0.999f, $"{edge.gameObject.name}'s x axis points {axis}, not out along {outward}");
        }
        // The eyelid sprites are found by their objects' names.
        Assert.Equal("Eyelid_Upper", a.spriteRendererEyelidUpper!.gameObject.name);
        Assert.Equal("Eyelid_Lower", a.spriteRendererEyelidLower!.gameObject.name);
    }

    [Fact]
    public void Creation_captures_the_rest_places_and_builds_the_step_tables()
    {
        using var f = new PlayerFixture("@");
        var a = f.animation;

        Assert.Equal(new[] { a.mouth, a.mouth_left, a.mouth_right, a.mouth_top, a.mouth_bottom }, a.mouthTransforms);
        Assert.Equal(new[] { a.up, a.down, a.left, a.right }, a.bonesToShakeAfterMove);
        // The edge facing the step comes first, then its two neighbours; the opposite edge is left
        // out. For UP that is up, right, left, without down.
        Assert.Equal(new[] { a.up, a.right, a.left }, a.bonesToMoveByDirections[MoveDirections.UP]);
        Assert.Equal(new[] { a.right, a.up, a.down }, a.bonesToMoveByDirections[MoveDirections.RIGHT]);
        Assert.Equal(new[] { a.down, a.right, a.left }, a.bonesToMoveByDirections[MoveDirections.DOWN]);
        Assert.Equal(new[] { a.left, a.up, a.down }, a.bonesToMoveByDirections[MoveDirections.LEFT]);
        // Same order as the edges in bonesToShakeAfterMove, up, down, left, right, so one index
        // fits both lists.
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(0, -1), new Vector2(-1, 0), new Vector2(1, 0) }, a.moveDirections);
        Assert.Equal(6, a.bonesToShakeAfterMoveDefaultPositions.Count);
        Assert.Equal(a.mouthDefaultPos, a.bonesToShakeAfterMoveDefaultPositions[5]);
        // Closed, the lids meet 0.24 in from where they rest open.
        Assert.Equal(a.eyelidUpperOpenPos + new Vector2(0f, -0.24f), a.eyelidUpperClosedPos);
        Assert.Equal(a.eyelidLowerOpenPos + new Vector2(0f, 0.24f), a.eyelidLowerClosedPos);
        Assert.Equal(a.jiggleIntensity, a.defaultJiggleIntensity);
    }

    [Fact]
    public void The_body_is_one_skinned_sprite_whose_rim_follows_the_edge_bones_and_whose_middle_stays()
    {
        using var f = new PlayerFixture("@");
        var a = f.animation;
        a.StopAllCoroutines();
        a.ResetEverythingToDefaultPos();
        var body = Assert.IsType<SkinnedSpriteRenderer>(a.spriteRenderer);
        Assert.Contains(a.root_bones, body.bones);
        foreach (var edge in a.jiggleBones) Assert.Contains(edge, body.bones);
        // No frame is run in this test, so the vertices must be recomputed by hand, here and again
        // after the edge has moved.
        body.Deform();
        // A copy, so that the second Deform cannot change the positions it is compared with.
        var rest = body.deformedVertices.ToArray();
        var centre = new Vector2(a.root_bones.position.X, a.root_bones.position.Y);
        // Vertices are picked by place and not by number, which keeps the test valid if the mesh
        // is cut differently.
        int front = Nearest(rest, new Vector2(a.right.position.X, a.right.position.Y));
        int middle = Nearest(rest, centre);

        // The rim need not follow the full 0.3, as a vertex may share its weight between bones;
        // more than 0.2 shows that the edge leads it.
        a.right.localPosition += new Vector3(0.3f, 0f, 0f);
        body.Deform();

        Assert.True(body.deformedVertices[front].X - rest[front].X > 0.2f, "the rim by the right edge goes with it");
        Assert.True(MathF.Abs(body.deformedVertices[middle].X - rest[middle].X) < 0.02f, "the middle stays with root_bones");
    }

    /// <summary>
    /// Returns an index so that the same vertex can be read before and after deforming. The strict
    /// comparison keeps the lower index on a tie; the list must not be empty, since the result is
    /// used as an index.
    /// </summary>
    private static int Nearest(Vector2[] points, Vector2 to)
    {
        int best = 0;
        for (int i = 1; i < points.Length; i++)
        {
            if (Vector2.Distance(points[i], to) < Vector2.Distance(points[best], to)) best = i;
        }
        return best;
    }

    [Fact]
    public void The_shipped_rest_pose_and_default_mouth_are_the_rig_as_built()
    {
        using var f = new PlayerFixture("@");
        var a = f.animation;
        var store = new ResourceStore(ResourceStore.FindContentRoot());
        var rest = AnimationAssets.LoadBoneTransformInfo(store, "defaultBoneTransformInfo", SlimeRig.boneNames).allTransformInfo;
        var mouth = AnimationAssets.LoadMouthExpression(store, "mouthExpression_Default");

        // A step starts by snapping to the rest pose: any difference would make the slime jump.
        for (int i = 0; i < SlimeRig.boneCount; i++)
        {
            Assert.True(Vector3.Distance(a.defaultTransformInfos[i].position, rest[i].position) < 1e-5f, SlimeRig.boneNames[i]);
            Assert.True(Vector3.Distance(a.defaultTransformInfos[i].scale, rest[i].scale) < 1e-5f, SlimeRig.boneNames[i]);
            Assert.True(MathF.Abs(a.defaultTransformInfos[i].rotation.Z - rest[i].rotation.Z) < 1e-3f, SlimeRig.boneNames[i]);
        }
        // Indices follow the bone order: 9 is the mouth itself, then come top, bottom, left and
        // right, ending with mouth_right at 13. Reordering the bones means changing these numbers
        // too.
        Assert.Equal(rest[10].position, mouth.top.position);
        Assert.Equal(rest[11].position, mouth.bottom.position);
        Assert.Equal(rest[12].position, mouth.left.position);
        Assert.Equal(rest[13].position, mouth.right.position);
        Assert.Equal(rest[9].position, mouth.root.position);
    }

    /// <summary>
    /// Each row gives a condition, what happens during the blend, and whether that ends it. A bump
    /// into a wall separates the last two conditions: it is input, but not successful input.
    /// </summary>
    public static TheoryData<AnimationCancelCondition, string, bool> CancelCases => new()
    {
        { AnimationCancelCondition.NONE, "moving", false },
        { AnimationCancelCondition.PLAYER_INPUT_SUCCESS, "throwing", true },
        { AnimationCancelCondition.PLAYER_INPUT_SUCCESS, "walkingIntoWall", false },
        { AnimationCancelCondition.PLAYER_INPUT_ALL, "walkingIntoWall", true },
    };

    [Theory]
    [MemberData(nameof(CancelCases))]
    public void A_blend_on_the_character_gives_way_to_what_its_condition_names(AnimationCancelCondition condition, string flag, bool cancels)
    {
        using var f = new PlayerFixture("@");
        var a = f.animation;
        a.StopAllCoroutines();
        var target = new List<TransformInfo>(a.defaultTransformInfos);
        // Raising only the root by 1 makes its height change with each blend step, so an unchanged
        // height means that the blend wrote nothing.
        target[0] = target[0] with { position = new Vector3(0f, 1f, 0f) };
        // 0.2 s is 10 steps and only two are run before the event, so a blend found finished
        // afterwards was cancelled and did not simply run out.
        var blend = a.StartCoroutine(a.LerpEverything(0.2f, false, condition, new[] { new BoneTransformInfo(target) }));
        f.host.Frames(2);

        switch (flag)
        {
            case "throwing": a.throwing = true; break;
            case "walkingIntoWall": a.walkingIntoWall = true; break;
            default: a.ExecuteMove(Mirvo.Game.Player.Direction.RIGHT); break;
        }
        // Read after the event, because a move may itself put the root somewhere else; only what
        // the following frame writes is judged.
        float before = a.root_bones.localPosition.Y;
        f.host.Frames(1);

        Assert.Equal(cancels, blend.isDone);
        Assert.Equal(cancels, a.root_bones.localPosition.Y == before);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    public void The_mouth_blend_forgets_the_after_step_handle_when_it_ends_even_without_a_step(float durationMod)
    {
        using var f = new PlayerFixture("@");
        var a = f.animation;
        a.StopAllCoroutines();
        // A routine that never ends by itself keeps the handle set, so only the mouth blend can be
        // what clears it.
        a.postMoveFaceLerpCR = a.StartCoroutine(Forever());

        var blend = a.StartCoroutine(a.LerpFacialExpression(a.mouthExpression_Happy, durationMod));
        // trunc(0.5 × 2 / 0.02) = 50 steps; with no step at all it ends inside its start.
        int steps = blend.isDone ? 0 : f.host.FramesUntil(() => blend.isDone, 100);

        Assert.Equal(durationMod == 0f ? 0 : 50, steps);
        Assert.Null(a.postMoveFaceLerpCR);
    }

    [Fact]
    public void Resetting_everything_stops_every_routine_of_the_character_and_restores_the_built_pose_but_no_flag()
    {
        using var f = new PlayerFixture("@");
        var a = f.animation;
        // 0.8 s gives the idle routines time to start, so that the reset has something to stop.
        // Handles still null are filtered out below.
        f.host.Frames(40);
        var own = a.StartCoroutine(Forever());
        var idle = new[] { a.BlinkingCR, a.MovingEyeBallAroundCR, a.JigglingCR }.Where(r => r != null).ToList();
        a.eye.localPosition = new Vector3(0.3f, 0.3f, 0f);
        a.up.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        a.walkingIntoWall = true;

        a.ResetEverythingToDefaultPos();

        // A routine that survived the reset would move the bones during these frames, and the pose
        // checks after them would fail.
        f.host.Frames(5);
        Assert.True(own.isDone);
        Assert.All(idle, r => Assert.True(r!.isDone));
        Assert.Equal(a.defaultTransformInfos[5].position, a.eye.localPosition);
        Assert.True(Quaternion.Dot(a.jiggleBonesDefaultRotations[0], a.up.localRotation) > 0.99999f);
        Assert.True(a.walkingIntoWall);

        // The mouth's own place is moved as well, to show that the mouth reset restores its parts
        // but leaves the mouth bone where it is.
        a.mouth.localPosition = new Vector3(0.2f, 0f, 0f);
        a.mouth_top.localPosition = new Vector3(0.5f, 0.5f, 0f);
        a.ResetMouthToDefault();
        Assert.Equal(a.mouthTopDefaultPos, P(a.mouth_top));
        Assert.Equal(new Vector3(0.2f, 0f, 0f), a.mouth.localPosition);
    }

    /// <summary>
    /// Has no end of its own, so its isDone can only turn true when something stops it from
    /// outside.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true) yield return WaitForFixedUpdate.instance;
    }
}
