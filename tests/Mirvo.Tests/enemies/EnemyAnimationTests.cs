using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.Enemies;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Enemies;

/// <summary>
/// The enemy's animation bone by bone, in fixed steps (one per frame). A turn's
/// animation starts in the 15th frame after the character's step (0.3 s), so a
/// test that samples after each frame sees iteration k after frame 15 + k.
/// </summary>
public class EnemyAnimationTests
{
    private const int FirstAnimatedFrame = 15;

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>After the character's step, one sample per frame from the first animated frame on.</summary>
    private static List<T> SampleTurn<T>(EnemyLevel level, Direction dir, int frames, Func<T> sample)
    {
        level.player.Move(dir);
        level.host.Frames(FirstAnimatedFrame - 1);
        var samples = new List<T>();
        for (int i = 0; i < frames; i++)
        {
            level.host.Frames(1);
            samples.Add(sample());
        }
        return samples;
    }

    [Fact]
    public void A_step_swells_for_six_fixed_steps_then_glides_for_six_with_t_from_0_to_5_11_and_ends_at_rest()
    {
        using var level = new EnemyLevel("@.....", ".>....");
        var anim = level.EnemyAt(1, 0).enemyAnimation!;
        anim.moveAnimationCurve_part2 = EasingCurve.linear01;
        var scales = SampleTurn(level, Direction.RIGHT, 13, () => XY(anim.rootBone!.localScale).X);

        var expected = new List<float>();
        for (int i = 0; i < 6; i++) expected.Add(1f + 0.5f * i / 11f);
        // The glide starts from wherever the wind-up stopped and heads back to full size.
        float swollen = expected[5];
        for (int i = 0; i < 6; i++) expected.Add(swollen + (1f - swollen) * i / 11f);
        expected.Add(1f);
        Assert.Equal(expected, scales, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    [Fact]
    public void The_authored_glide_arrives_by_the_last_step_it_is_read_at_so_the_mouth_untwists_and_nothing_jumps_at_the_end()
    {
        using var level = new EnemyLevel("@.....", ".>....");
        var enemy = level.EnemyAt(1, 0);
        var anim = enemy.enemyAnimation!;
        var angles = SampleTurn(level, Direction.RIGHT, 12, () => Signed(anim.mouth!.localEulerAngles.Z));

        // The glide starts from the mouth's full turn, up to 25° either way, and its last step has it straight again.
        Assert.InRange(MathF.Abs(angles[6]), 0f, 25.001f);
        Assert.Equal(0f, angles[11], 3);
        // The last glide step already stands on the next cell, so the snap at the end moves nothing.
        Near(XY(level.gm.CellWorldPosition(new Cell(2, 0))), XY(anim.moveTargetPosition));
    }

    public static TheoryData<string, string[], Direction[], Vector2, Vector2> Glances => new()
    {
        // name, level, the character's steps, where the eye and the pupil end up (from rest)
        { "first step right", new[] { "@.....", ".>...." }, new[] { Direction.RIGHT }, new(0.1f, 0f), new(0.05f, 0f) },
        { "walking on right", new[] { "@.....", ".>...." }, new[] { Direction.RIGHT, Direction.RIGHT }, new(0.1f, 0f), new(0.05f, 0f) },
        { "turned around", new[] { "@.....", "#>.#.." }, new[] { Direction.RIGHT, Direction.RIGHT }, new(-0.1f, 0f), new(-0.05f, 0f) },
        { "up: the pupil moves less", new[] { "@....", ".....", "...^." }, new[] { Direction.RIGHT }, new(0f, 0.1f), new(0f, 0.02f) },
    };

    [Theory]
    [MemberData(nameof(Glances))]
    public void The_eyes_glance_into_a_new_walking_direction_and_stay_there_while_it_keeps_walking_that_way(string name, string[] rows, Direction[] steps, Vector2 eyeShift, Vector2 pupilShift)
    {
        using var level = new EnemyLevel(rows);
        var anim = level.enemies[0].enemyAnimation!;
        var eyeRest = anim.eyeDefaultPos;
        var pupilRest = anim.eyeCenterDefaultPos;
        for (int i = 0; i < steps.Length - 1; i++) level.Turn(steps[i]);

        var eyes = SampleTurn(level, steps[^1], 13, () => XY(anim.eyeBone!.localPosition));
        Near(eyeRest + eyeShift, eyes[^1]);
        Near(pupilRest + pupilShift, XY(anim.eyeCenterBone!.localPosition));
        if (name == "walking on right")
        {
            // Not a twitch: the eye does not move at all on a second step the same way.
            Assert.All(eyes, e => Near(eyeRest + eyeShift, e));
        }
    }

    [Fact]
    public void A_bite_opens_the_mask_from_nothing_to_full_in_twelve_steps_reports_once_shut_and_only_then_chews()
    {
        using var level = new EnemyLevel("@<..");
        var anim = level.EnemyAt(1, 0).enemyAnimation!;
        anim.eatSqushyAnimationCurve = EasingCurve.linear01;
        var mask = anim.mouthOpenSpriteMaskTransform!;
        var mouthRest = XY(anim.mouth!.localPosition);
        (Vector2 mask, Vector2 body, Vector2 mouth)? atFinish = null;
        level.gm.messageHub!._StartListening(MessageType.SquishyMovingIntoEnemyFinish,
            m => atFinish = (XY(mask.localScale), XY(anim.rootBone!.localScale), XY(anim.mouth.localPosition)), MethodPriority.PreFilter, false);

        // The bite starts inside the step into the enemy, and its first opening step with it.
        level.player.Move(Direction.RIGHT);
        var opening = new List<Vector2> { XY(mask.localScale) };
        for (int i = 0; i < 11; i++)
        {
            level.host.Frames(1);
            opening.Add(XY(mask.localScale));
        }
        for (int i = 0; i < 12; i++) Near(new Vector2(i / 11f, i / 11f), opening[i]);
        Near(new Vector2(1.75f, 1.75f), XY(anim.rootBone!.localScale));

        var mouths = new List<Vector2>();
        while (atFinish == null && mouths.Count < 40)
        {
            level.host.Frames(1);
            mouths.Add(XY(anim.mouth.localPosition));
        }
        Assert.Equal((Vector2.Zero, Vector2.One, mouthRest), atFinish);
        Assert.Equal(26, mouths.Count);
        Assert.All(mouths, m => Near(mouthRest, m));
        level.host.Frames(8);
        Assert.True(anim.mouth.localPosition.Y > mouthRest.Y + 0.02f, "the mouth chews after the bite");
    }

    [Fact]
    public void A_step_onto_the_character_leans_the_open_mouth_toward_it_and_opens_in_twelve_plain_steps()
    {
        using var level = new EnemyLevel("@.<.");
        var anim = level.EnemyAt(2, 0).enemyAnimation!;
        var openRest = anim.mouthOpenTransformDefaultPos;
        var opening = SampleTurn(level, Direction.RIGHT, 12, () => XY(anim.mouthOpenSpriteMaskTransform!.localScale));

        for (int i = 0; i < 12; i++) Near(new Vector2(i / 11f, i / 11f), opening[i]);
        Near(openRest + new Vector2(-0.05f, 0f), XY(anim.mouthOpenTransform!.localPosition));
    }

    [Fact]
    public void Through_a_portal_the_enemy_shrinks_to_nothing_moves_while_unseen_and_grows_back_in_even_steps()
    {
        using var level = new EnemyLevel("@....", ">....");
        var enemy = level.EnemyAt(0, 0);
        var anim = enemy.enemyAnimation!;
        var from = level.gm.CellWorldPosition(new Cell(0, 0));
        var to = level.gm.CellWorldPosition(new Cell(4, 0));

        enemy.Teleport(new Cell(4, 0));
        var samples = new List<(float scale, Vector3 at)> { (anim.rootBone!.localScale.X, enemy.transform.position) };
        for (int i = 0; i < 49; i++)
        {
            level.host.Frames(1);
            samples.Add((anim.rootBone.localScale.X, enemy.transform.position));
        }

        // 25 steps in on the old cell, shrinking to nothing; then 25 out on the new one, growing by 1/24 a step.
        Assert.All(samples.Take(25), s => Assert.Equal(from, s.at));
        Assert.Equal(0f, samples[24].scale);
        for (int i = 1; i < 25; i++) Assert.True(samples[i].scale <= samples[i - 1].scale);
        for (int i = 0; i < 25; i++)
        {
            Assert.Equal(to, samples[25 + i].at);
            Assert.Equal(i / 24f, samples[25 + i].scale, 5);
        }
    }

    [Fact]
    public void The_mouth_mask_reveals_the_open_mouth_only_while_open_and_the_body_swells_with_its_root_bone()
    {
        using var level = new EnemyLevel("@<..");
        var anim = level.EnemyAt(1, 0).enemyAnimation!;
        var mask = anim.gameObject.GetComponentInChildren<SpriteMask>()!;
        var open = anim.mouthOpenTransform!.gameObject.GetComponent<SpriteRenderer>()!;
        var body = anim.gameObject.GetComponentInChildren<SkinnedSpriteRenderer>()!;
        static float Width(ReadOnlySpan<Vector2> v)
        {
            float min = float.MaxValue, max = float.MinValue;
            foreach (var p in v) { min = MathF.Min(min, p.X); max = MathF.Max(max, p.X); }
            return max - min;
        }

        // The range (4, 10] takes the open mouth (6) and, while it is swallowed, the character's
        // body (10); the character's eye, eyelids and mouth (11 to 14) keep their own mask. The
        // enemy's body (5) asks for no mask, so it is drawn whole.
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, open.maskInteraction);
        Assert.Equal(SpriteMaskInteraction.None, body.maskInteraction);
        var clipped = Enumerable.Range(3, 16).Where(order => mask.Affects(SortingLayers.Default, order));
        Assert.Equal(new[] { 5, 6, 7, 8, 9, 10 }, clipped);
        Assert.True(mask.Affects(open.sortingLayer, open.sortingOrder));

        var mouthCentre = XY(anim.mouthOpenTransform.position);
        Assert.False(mask.Contains(mouthCentre));
        body.Deform();
        float restWidth = Width(body.deformedVertices);

        level.player.Move(Direction.RIGHT);
        level.host.Frames(11);
        Assert.True(mask.Contains(XY(anim.mouthOpenTransform.position)));
        body.Deform();
        Assert.Equal(1.75f * restWidth, Width(body.deformedVertices), 3);

        level.host.Frames(60);
        Assert.False(mask.Contains(XY(anim.mouthOpenTransform.position)));
    }

    [Fact]
    public void LevelReinitialized_puts_every_bone_back_in_its_saved_rest_pose()
    {
        using var level = new EnemyLevel("@<..");
        var anim = level.EnemyAt(1, 0).enemyAnimation!;
        Assert.Equal(anim.allTransforms.Length, anim.transformInfos.Length);
        var rest = anim.allTransforms.Select(AnimationsHelper.CreateTransformInfo).ToArray();
        level.player.Move(Direction.RIGHT);
        level.host.Frames(20);
        Assert.NotEqual(rest, anim.allTransforms.Select(AnimationsHelper.CreateTransformInfo).ToArray());

        level.Queue(MessageType.LevelReinitialized, null);
        level.host.Frames(1);
        var now = anim.allTransforms.Select(AnimationsHelper.CreateTransformInfo).ToArray();
        for (int i = 0; i < rest.Length; i++)
        {
            Assert.Equal(rest[i].position, now[i].position);
            Assert.Equal(rest[i].scale, now[i].scale);
        }
    }

    [Fact]
    public void After_the_level_comes_back_the_first_step_glances_again_even_the_same_way_as_before()
    {
        using var level = new EnemyLevel("@.....", ".>....");
        var anim = level.EnemyAt(1, 0).enemyAnimation!;
        level.Turn(Direction.RIGHT);
        level.Queue(MessageType.LevelReinitialized, null);
        level.host.Frames(1);
        Near(anim.eyeDefaultPos, XY(anim.eyeBone!.localPosition));

        level.Turn(Direction.RIGHT);
        Near(anim.eyeDefaultPos + new Vector2(0.1f, 0f), XY(anim.eyeBone.localPosition));
    }

    // ---- the curves ----

    [Fact]
    public void The_shipped_curves_load_cleanly_and_the_ones_read_only_below_one_half_arrive_by_then()
    {
        using var level = new EnemyLevel("@....", ".....");
        level.world.resources.contentRoot = ResourceStore.FindContentRoot();
        var anim = level.world.CreateObject("Probe").AddComponent<EnemyAnimation>();
        Assert.Empty(level.host.log.Lines(LogLevel.Error));

        // The step reads its glide up to 5/11, the wall animation up to 11/23 (at 0.02 s a fixed step).
        foreach (var curve in new[] { anim.moveAnimationCurve_part2, anim.moveAndEatSqushynimationCurve_movingRoot, anim.blockWallAnimationCurve })
        {
            Assert.Equal(0f, curve.Evaluate(0f), 4);
            Assert.Equal(1f, curve.Evaluate(5f / 11f), 4);
        }
        Assert.Same(anim.moveAndEatSqushynimationCurve_movingRoot, anim.blockWallAnimationCurve);
        // Opening and closing run 0 to 1; chewing ends with the mouth where it started.
        foreach (var curve in new[] { anim.eatSqushyAnimationCurve, anim.moveAndEatSqushynimationCurve_chewing })
            Assert.Equal((0f, 1f), (MathF.Round(curve.Evaluate(0f), 4), MathF.Round(curve.Evaluate(1f), 4)));
        Assert.Equal((0f, 0f), (MathF.Round(anim.chewingAnimationCurve.Evaluate(0f), 4), MathF.Round(anim.chewingAnimationCurve.Evaluate(1f), 4)));
    }

    [Fact]
    public void A_broken_curve_asset_is_one_error_naming_it_and_the_enemy_plays_its_built_in_curve_instead()
    {
        using var level = new EnemyLevel("@....", ".....");
        var builtIn = level.world.CreateObject("Plain").AddComponent<EnemyAnimation>().chewingAnimationCurve;
        level.world.resources.AddText(EnemyAnimation.CurveAssetPrefix + "chewingAnimationCurve", "{ \"keys\": [ { \"time\": 0 } ] }");
        level.world.resources.AddText(EnemyAnimation.CurveAssetPrefix + "eatSqushyAnimationCurve", "{ \"keys\": [ { \"time\": 0, \"value\": 0.5 } ] }");

        var anim = level.world.CreateObject("Probe").AddComponent<EnemyAnimation>();
        var error = Assert.Single(level.host.log.Lines(LogLevel.Error));
        Assert.Contains("enemy_chewingAnimationCurve", error);
        Assert.Same(builtIn, anim.chewingAnimationCurve);
        // A valid asset is what the enemy plays.
        Assert.Equal(0.5f, anim.eatSqushyAnimationCurve.Evaluate(0.7f));
    }
}
