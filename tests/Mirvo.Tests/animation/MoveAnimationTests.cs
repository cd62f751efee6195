using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Player;
using static Mirvo.Game.Animation.MirvoAnimation;

namespace Mirvo.Tests.Animation;

/// <summary>
/// The step's bones, the shake after it and the bump into a wall, on the fixed
/// clock (one frame is one fixed step of 0.02 s). The step's timing and its
/// messages are in StepAnimationTests; here the curves are straight lines and the
/// idle animations are stopped, so each bone reads as the rules' numbers.
/// </summary>
public class MoveAnimationTests
{
    private static readonly string[] open3x3 = { "...", ".@.", "..." };

    /// <summary>A character in the middle of a small field, its curves linear, its own routines stopped.</summary>
    private static PlayerFixture Still(params string[] rows)
    {
        var f = new PlayerFixture(rows.Length == 0 ? open3x3 : rows);
        var a = f.animation;
        a.StopAllCoroutines();
        a.moveCurvePart1 = EasingCurve.linear01;
        a.moveCurvePart2 = EasingCurve.linear01;
        f.messages.Clear();
        return f;
    }

    private static Vector2 P(Transform t) => new(t.localPosition.X, t.localPosition.Y);

    private static Vector2 P2(Vector3 v) => new(v.X, v.Y);

    private static void Near(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, was {actual}");
    }

    private static Transform Bone(MirvoAnimation a, string name) => a.allTransforms[Array.IndexOf(SlimeRig.boneNames, name)];

    public static TheoryData<Direction, string, string, string> Fronts => new()
    {
        { Direction.UP, "up", "right", "left" },
        { Direction.RIGHT, "right", "up", "down" },
        { Direction.DOWN, "down", "right", "left" },
        { Direction.LEFT, "left", "up", "down" },
    };

    [Theory]
    [MemberData(nameof(Fronts))]
    public void The_front_edge_reaches_one_unit_out_the_rest_follow_the_bulge_and_the_catch_up_brings_every_bone_home(
        Direction dir, string front, string side1, string side2)
    {
        using var f = Still();
        var a = f.animation;
        a.addRandomMovementOnNonMoveAxis = false;
        var d = a.moveDirections[(int)dir];
        Transform p = Bone(a, front), s1 = Bone(a, side1), s2 = Bone(a, side2);
        Vector2 p0 = P(p), s10 = P(s1), s20 = P(s2), eye0 = P(a.eye), mouth0 = P(a.mouth);
        var start = f.player.transform.position;

        a.ExecuteMove(dir);
        // The pupil looks toward the step from the first fixed step on.
        Near(a.eyeCenterDefaultPos + d * EYECENTER_DIRVECTOR_LENGTH, P(a.eyeCenter), "pupil");
        f.host.Frames(4);

        // The height of the stretch, the fifth step of the first half.
        Near(p0 + d, P(p), "front edge");
        Near(s10 + d * 0.5f, P(s1), "first side");
        Near(s20 + d * 0.5f, P(s2), "second side");
        Near(eye0 + d, P(a.eye), "eye");
        Near(mouth0 + d, P(a.mouth), "mouth");
        Assert.Equal(start, f.player.transform.position);

        f.host.Frames(5);
        Assert.True(a.moving);
        foreach (var (bone, rest) in new[] { (p, p0), (s1, s10), (s2, s20), (a.eye, eye0), (a.mouth, mouth0) }) Near(rest, P(bone), bone.gameObject.name);
        Near(new Vector2(start.X, start.Y) + d, new Vector2(f.player.transform.position.X, f.player.transform.position.Y), "character");
        f.host.Frames(1);
        Assert.False(a.moving);
    }

    [Theory]
    [InlineData(Direction.UP)]
    [InlineData(Direction.DOWN)]
    [InlineData(Direction.LEFT)]
    [InlineData(Direction.RIGHT)]
    public void The_bulge_leans_up_on_sideways_steps_and_right_on_vertical_ones_within_its_range(Direction dir)
    {
        using var f = Still();
        var a = f.animation;
        bool vertical = dir is Direction.UP or Direction.DOWN;
        for (int i = 0; i < 12; i++)
        {
            var side = a.bonesToMoveByDirections[(MoveDirections)dir][1];
            var s0 = P(side);
            a.ExecuteMove(dir);
            f.host.Frames(4);
            // The side bone follows b × 0.5; b's sideways part is a draw from [0.25, 0.5].
            var moved = (P(side) - s0) / a.secondaryBoneMoveModifier;
            float sideways = vertical ? moved.X : moved.Y;
            Assert.InRange(sideways, a.minNonMoveAxisAmount - 1e-4f, a.maxNonMoveAxisAmount + 1e-4f);
            f.host.Frames(7);
        }
    }

    [Fact]
    public void A_vertical_step_onto_the_goal_moves_no_side_eye_or_mouth_and_stretches_the_body_by_a_quarter()
    {
        using var f = Still();
        var a = f.animation;
        Transform s1 = a.right, s2 = a.left;
        Vector2 s10 = P(s1), s20 = P(s2), eye0 = P(a.eye), mouth0 = P(a.mouth), up0 = P(a.up);
        var sides = new List<(Vector2, Vector2, Vector2, Vector2)>();

        a.ExecuteMoveIntoTarget(Direction.UP);
        for (int i = 0; i < 5; i++)
        {
            sides.Add((P(s1), P(s2), P(a.eye), P(a.mouth)));
            if (i < 4) f.host.Frames(1);
        }

        Assert.All(sides, s => Assert.Equal((s10, s20, eye0, mouth0), s));
        Near(up0 + new Vector2(0f, 1f), P(a.up), "front edge");
        Assert.Equal(new Vector3(1.25f, 1.25f, 0f), a.root_bones.localScale);
        f.host.Frames(6);
        Assert.False(a.moving);
        Assert.Equal(new Vector3(1f, 1f, 0f), a.root_bones.localScale);
        // In the goal the jiggle stands still.
        Assert.Equal(0f, a.jiggleIntensity);
    }

    [Fact]
    public void A_sideways_step_onto_the_goal_lifts_its_bulge_by_the_fixed_0_65()
    {
        using var f = Still();
        var a = f.animation;
        Vector2 right0 = P(a.right), up0 = P(a.up);

        a.ExecuteMoveIntoTarget(Direction.RIGHT);
        f.host.Frames(4);

        // b = (1, 0.65): the front reaches its axis plus half of b, the side bone half of b.
        Near(right0 + new Vector2(1.5f, 0.325f), P(a.right), "front edge");
        Near(up0 + new Vector2(0.5f, 0.325f), P(a.up), "side");
        Assert.Equal(Vector3.One, a.root_bones.localScale);
    }

    [Fact]
    public void A_step_into_a_portal_leaves_the_character_shrunk_to_nothing()
    {
        using var f = Still();
        var a = f.animation;

        a.ExecuteMoveIntoTeleporter(Direction.LEFT);
        f.host.Frames(10);

        Assert.False(a.moving);
        foreach (var bone in new[] { a.root_bones, a.eye, a.mouth, a.right }) Assert.Equal(Vector3.Zero, bone.localScale);
        Assert.Equal(1, f.messages.Count(m => m.type == MessageType.PlayerMoveAnimationStateUpdated && !(bool)m.data!));
    }

    [Fact]
    public void A_step_onto_an_enemy_closes_the_eyes_at_once_fills_the_mouth_with_fear_and_is_seen_only_through_masks_at_its_end()
    {
        using var f = Still();
        var a = f.animation;
        var scared = a.mouthExpression_Scared;
        scared.top = scared.top with { position = new Vector3(0f, 0.07f, 0f) };
        var upperLid = a.eyelidUpper.gameObject.GetComponent<Renderer>()!;
        var lowerLid = a.eyelidLower.gameObject.GetComponent<Renderer>()!;

        a.ExecuteMoveIntoEnemy(Direction.RIGHT);

        Assert.False(upperLid.enabled);
        Assert.False(lowerLid.enabled);
        f.host.Frames(2);
        // Linear in the step's own time, whatever the curve: halfway through the first half.
        Assert.Equal(a.mouthTopDefaultPos.Y + (0.07f - a.mouthTopDefaultPos.Y) * 0.5f, a.mouth_top.localPosition.Y, 4);
        Assert.Equal(0.7f, a.eyeCenter.localScale.X, 4);
        f.host.Frames(7);
        Assert.True(a.moving);
        Assert.Equal(SpriteMaskInteraction.None, a.spriteRenderer!.maskInteraction);

        f.host.Frames(1);
        Assert.False(a.moving);
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, a.spriteRenderer.maskInteraction);
        Assert.False(a.eyelidSpriteMask!.enabled);
        Assert.False(upperLid.enabled);
    }

    [Fact]
    public void After_an_ordinary_step_the_mouth_returns_to_its_default_over_twice_the_base_duration()
    {
        using var f = Still();
        var a = f.animation;
        var happyBottom = new Vector3(0f, -0.09f, 0f);
        a.mouthExpression_Happy.bottom = a.mouthExpression_Happy.bottom with { position = happyBottom };

        a.ExecuteMove(Direction.RIGHT);
        Assert.Equal(happyBottom, a.mouth_bottom.localPosition);
        f.host.Frames(10);

        Assert.NotNull(a.postMoveFaceLerpCR);
        // trunc(0.5 × 2 / 0.02) = 50 steps, the first still happy, the last at the default.
        f.host.Frames(49);
        Assert.NotNull(a.postMoveFaceLerpCR);
        Near(P2(a.mouthExpression_Default.bottom.position), P(a.mouth_bottom), "mouth bottom");
        f.host.Frames(1);
        Assert.Null(a.postMoveFaceLerpCR);
    }

    // ---- the shake ----

    [Fact]
    public void The_shake_swings_alternate_a_quarter_back_fade_to_a_tenth_and_end_where_they_began()
    {
        using var f = Still();
        var a = f.animation;
        var now = a.bonesToShakeAfterMove.Select(P).ToList();

        var targets = a.CreateShakeAfterMoveTargetPositions(8, new Vector2(1f, 0f));

        var amplitudes = new[] { 0.015f, -0.003268f, 0.011143f, -0.002304f, 0.007286f, -0.001339f, 0.003429f, -0.000375f };
        Assert.Equal(9, targets.Count);
        for (int i = 0; i < 8; i++)
        {
            for (int b = 0; b < 4; b++)
            {
                Assert.Equal(now[b].X + amplitudes[i], targets[i][b].X, 5);
                Assert.Equal(now[b].Y, targets[i][b].Y, 5);
            }
        }
        Assert.Equal(now, targets[8]);
    }

    [Fact]
    public void A_shake_takes_longer_swings_as_it_fades_and_clears_its_flag_and_handle_at_the_end()
    {
        using var f = Still();
        var a = f.animation;
        var rest = a.bonesToShakeAfterMove.Select(P).ToList();

        a.shakeAfterMoveCR = a.StartCoroutine(a.ShakeAfterMove(new Vector2(0f, 1f)));
        Assert.True(a.shakingAfterMove);
        // Nine swings of trunc(e² × 0.1 / 0.02) steps, e from 1 to 2: 5 + 6 + 7 + 9 + 11 + 13 + 15 + 17 + 20.
        int steps = f.host.FramesUntil(() => a.shakeAfterMoveCR == null, 200);

        Assert.Equal(103, steps);
        Assert.False(a.shakingAfterMove);
        Assert.Equal(rest, a.bonesToShakeAfterMove.Select(P).ToList());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_shake_of_fewer_than_two_swings_stays_finite(int swings)
    {
        using var f = Still();
        var a = f.animation;
        var targets = a.CreateShakeAfterMoveTargetPositions(swings, new Vector2(1f, 0f));

        Assert.Equal(swings + 1, targets.Count);
        Assert.All(targets.SelectMany(t => t), p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
        if (swings == 1) Assert.Equal(a.shakeAfterMoveIntensity, targets[0][0].X - P(a.up).X, 5);
        a.shakeAfterMove = true;
        a.shakeAfterMoveSteps = swings;
        a.ExecuteMove(Direction.RIGHT);
        f.host.Frames(40);
        Assert.False(a.shakingAfterMove);
    }

    [Fact]
    public void A_step_stops_a_running_shake_and_puts_the_edges_back_before_it_stretches()
    {
        using var f = Still();
        var a = f.animation;
        a.addRandomMovementOnNonMoveAxis = false;
        var downRest = P(a.down);
        a.shakeAfterMoveCR = a.StartCoroutine(a.ShakeAfterMove(new Vector2(0f, 1f)));
        f.host.Frames(3);
        Assert.NotEqual(downRest, P(a.down));

        a.ExecuteMove(Direction.UP);
        f.host.Frames(1);

        // The step's first-half write of the back edge: it has not moved from its rest place.
        Assert.Equal(downRest, P(a.down));
        Assert.True(a.shakingAfterMove, "a stopped shake keeps its flag until a respawn clears it");
        f.host.Frames(200);
        Assert.Equal(downRest, P(a.down));
    }

    // ---- the bump ----

    /// <summary>Bump key frames that push the back edge 0.2 toward the wall over five fixed steps.</summary>
    private static void KnownBumps(MirvoAnimation a)
    {
        var rest = a.defaultTransformInfos;
        a.walkIntoWall_Keyframes = new List<BoneTransformInfo>();
        for (int k = 0; k < 4; k++)
        {
            var poses = new List<TransformInfo>(rest);
            int back = k switch { 0 => 2, 1 => 1, 2 => 4, _ => 3 };
            var d = a.moveDirections[k];
            poses[back] = poses[back] with { position = poses[back].position + new Vector3(d * 0.2f, 0f) };
            a.walkIntoWall_Keyframes.Add(new BoneTransformInfo(poses, EasingCurve.linear01, 0.1f));
        }
    }

    private static void Bump(PlayerFixture f, int dx, int dy)
    {
        var at = f.player.playerPos;
        f.Broadcast(MessageType.PlayerWalkedAgainstWall, new PlayerMoveData(f.player, at, at + new Cell(dx, dy)));
    }

    [Fact]
    public void Walking_into_a_wall_presses_against_it_springs_back_and_shakes_off_the_knock_the_other_way()
    {
        using var f = Still("#@.");
        var a = f.animation;
        KnownBumps(a);
        var rightRest = P(a.right);

        f.player.Move(Direction.LEFT);
        f.host.Frames(1);
        Assert.True(a.walkingIntoWall);
        f.host.Frames(4);
        Near(rightRest + new Vector2(-0.2f, 0f), P(a.right), "back edge at the wall");

        // The spring back starts in the step the press ends and takes trunc(0.15 / 0.02) = 7 steps; then the shake.
        f.host.Frames(7);
        Assert.True(a.walkingIntoWall);
        f.host.Frames(1);
        Assert.False(a.walkingIntoWall);
        Assert.Null(a.walkIntoWallCR);
        Assert.NotNull(a.shakeAfterMoveCR);
        f.host.Frames(1);
        Assert.True(P(a.right).X > rightRest.X, "the shake swings away from the wall first");
    }

    [Fact]
    public void A_bump_while_one_plays_changes_nothing()
    {
        using var f = Still(".@.");
        var a = f.animation;
        KnownBumps(a);
        Bump(f, 1, 0);
        var first = a.walkIntoWallCR;
        f.host.Frames(2);
        var midway = P(a.left);

        Bump(f, 1, 0);
        Bump(f, 0, 1);

        Assert.Same(first, a.walkIntoWallCR);
        Assert.Equal(midway, P(a.left));
        f.host.Frames(1);
        Assert.True(P(a.left).X > midway.X, "the first bump plays on");
    }

    [Fact]
    public void A_step_during_a_bump_stops_it_at_once_and_clears_its_flag()
    {
        using var f = Still(".@.");
        var a = f.animation;
        KnownBumps(a);
        a.addRandomMovementOnNonMoveAxis = false;
        Bump(f, 1, 0);
        f.host.Frames(2);
        Assert.True(a.walkingIntoWall);

        a.ExecuteMove(Direction.UP);

        Assert.False(a.walkingIntoWall);
        Assert.Null(a.walkIntoWallCR);
        f.host.Frames(30);
        Assert.Null(a.shakeAfterMoveCR);
        Assert.Equal(a.defaultTransformInfos[3].position, a.left.localPosition);
    }

    [Fact]
    public void A_throw_during_a_bump_ends_it_at_the_next_fixed_step_without_the_spring_back_or_the_shake()
    {
        using var f = Still(".@.");
        var a = f.animation;
        KnownBumps(a);
        Bump(f, -1, 0);
        f.host.Frames(2);
        var pressed = P(a.right);

        a.throwing = true;
        f.host.Frames(1);

        Assert.Null(a.walkIntoWallCR);
        Assert.True(a.walkingIntoWall, "left up until the next step or respawn");
        f.host.Frames(20);
        Assert.Equal(pressed, P(a.right));
        Assert.Null(a.shakeAfterMoveCR);
    }

    // ---- set-up errors ----

    [Fact]
    public void A_step_in_no_straight_direction_is_refused_before_anything_is_announced()
    {
        using var f = Still();
        var a = f.animation;

        a.ExecuteMove(Direction.UPLEFT);

        Assert.True(f.host.log.Contains(LogLevel.Error, "up, down, left or right"));
        Assert.False(a.moving);
        Assert.Null(a.moveRoutine);
        Assert.Equal(0, f.messages.Count(m => m.type == MessageType.PlayerMoveAnimationStateUpdated));
    }

    [Fact]
    public void A_bump_that_is_no_straight_step_is_logged_and_does_not_block_the_next_one()
    {
        using var f = Still(".@.");
        var a = f.animation;
        KnownBumps(a);

        Bump(f, 1, 1);

        Assert.True(f.host.log.Contains(LogLevel.Error, "is not up, down, left or right"));
        Assert.Null(a.walkIntoWallCR);
        Assert.False(a.walkingIntoWall);
        Bump(f, 1, 0);
        Assert.NotNull(a.walkIntoWallCR);
    }
}
