/*
 * Drives the character's animation component through aims, throws, deaths, victory, respawns and
 * portal exits, and checks bones, flags and coroutine handles frame by frame. Each test builds its
 * own PlayerFixture and lets the opening respawn run out before it acts. Handlers called directly
 * take effect at once and may run their first animation step before returning, so a sample taken
 * before any frame already counts. Queued messages and player moves need f.host.Frames to be run
 * before their effect shows. Expected frame counts come from durations divided by the 0.02 s step.
 */
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Player;
using static Mirvo.Game.Messaging.MessageType;

namespace Mirvo.Tests.Animation;

/// <summary>The character's event animations on a small level, one fixed step per frame (Δ = 0.02).</summary>
public class EventAnimationTests
{
    /// <summary>
    /// Passed straight to handlers and never queued, so its LevelWon type sets off no victory; the
    /// handlers that get it are told apart by the method called.
    /// </summary>
    private static readonly Message none = new(LevelWon, null);

    /// <summary>A level whose character has finished coming back at the start.</summary>
    private static PlayerFixture Settled(params string[] rows)
    {
        // Thirty frames are 0.6 s. Without them the opening respawn could still be writing bones
        // while a test measures them.
        var f = new PlayerFixture(rows);
        f.host.Frames(30);
        return f;
    }

    /// <summary>
    /// Calls the handler directly, so the pupil and mouth have already reacted when this returns. A
    /// test repeats the call to imitate the stream of updates during one long aim.
    /// </summary>
    private static void Aim(PlayerFixture f, Vector2 gesture) =>
        f.animation.OnSpawnPointThrowDirUpdated(new Message(SpawnPointThrowDirectionUpdated,
            new PlayerTakeAimData(f.player, new Cell(1, 0), new Vector3(gesture, 0f), 1)));

    /// <summary>The rest pose with root_bones at another scale.</summary>
    private static BoneTransformInfo RootScaled(MirvoAnimation a, Vector2 scale, float duration = 0f)
    {
        // The list is copied before its first entry, root_bones, is replaced; editing the
        // component's own list would change the rest pose that later resets rely on.
        var poses = new List<TransformInfo>(a.defaultBoneTransformInfo.allTransformInfo);
        poses[0] = poses[0] with { scale = new Vector3(scale, 1f) };
        return new BoneTransformInfo(poses, EasingCurve.linear01, duration);
    }

    /// <summary>
    /// Four decimals absorb float noise, so that positions and scales can be compared with exact
    /// equality, also inside whole lists.
    /// </summary>
    private static Vector2 Xy(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));

    /// <summary>
    /// The three idle routines are stopped by their handles, which leaves the other routines of the
    /// component running.
    /// </summary>
    private static void StopIdle(MirvoAnimation a)
    {
        a.StopCoroutine(a.BlinkingCR);
        a.StopCoroutine(a.MovingEyeBallAroundCR);
        a.StopCoroutine(a.JigglingCR);
    }

    // ---- aiming and throwing ----

    [Fact]
    public void An_aim_opens_the_mouth_over_six_trembling_fixed_steps_and_the_pupil_looks_along_it()
    {
        using var f = Settled("@..");
        var a = f.animation;
        // These amounts give the two sizes expected below: 1 + 0.1 and 1 + 0.2 on one step, 1 -
        // 0.1 and 1 - 0.2 on the next.
        a.prepareThrowScaleShakeAmount = new Vector2(0.1f, 0.2f);

        Aim(f, new Vector2(3f, 4f));
        Assert.True(a.throwing);
        // trunc(0.1 / 0.02) = 5, made even.
        Assert.Equal(6, a.openCloseMouthAnimSteps);
        // Only the direction of the gesture counts: (3, 4) has length 5, so its unit vector (0.6,
        // 0.8) times 0.05 gives (0.03, 0.04).
        Assert.Equal(Round(a.eyeCenterDefaultPos + new Vector2(0.03f, 0.04f)), Xy(a.eyeCenter.localPosition));

        // The first of the six samples is read before any frame, since the handler has already
        // done the first step. Five frames add the others, and the sixth frame only ends the
        // routine and clears its handle.
        var scales = new List<Vector2> { Xy(a.mouth.localScale) };
        var corners = new List<float> { a.mouth_left.localPosition.X };
        for (int i = 1; i < 6; i++)
        {
            f.host.Frames(1);
            scales.Add(Xy(a.mouth.localScale));
            corners.Add(a.mouth_left.localPosition.X);
        }
        Assert.NotNull(a.openMouthPrepareThrowCR);
        f.host.Frames(1);
        Assert.Null(a.openMouthPrepareThrowCR);

        var wide = new Vector2(1.1f, 1.2f);
        var narrow = new Vector2(0.9f, 0.8f);
        Assert.Equal(new[] { wide, narrow, wide, narrow, wide, narrow }, scales);
        // Dividing by 5 and not 6 makes the first step start at the rest place and the sixth reach
        // the full 0.05: the offsets are 0, 0.01, 0.02, 0.03, 0.04 and 0.05.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => MathF.Round(a.mouthLeftDefaultPos.X - 0.05f * i / 5f, 4)), corners.Select(x => MathF.Round(x, 4)));
        // The mouth stays open and the aim goes on until the throw or its cancellation.
        f.host.Frames(5);
        Assert.True(a.throwing);
        Assert.Equal(narrow, Xy(a.mouth.localScale));
    }

    [Fact]
    public void A_long_aim_starts_the_mouth_anew_each_time_the_last_opening_has_ended()
    {
        using var f = Settled("@..");
        var a = f.animation;
        Aim(f, new Vector2(1f, 0f));
        var first = a.openMouthPrepareThrowCR;
        // Three of the six steps, so the next update arrives in the middle of the opening; the
        // three frames after it complete the same routine.
        f.host.Frames(3);

        // While it opens, updates only move the pupil.
        Aim(f, new Vector2(0f, -2f));
        Assert.Same(first, a.openMouthPrepareThrowCR);
        Assert.Equal(Round(a.eyeCenterDefaultPos + new Vector2(0f, -0.05f)), Xy(a.eyeCenter.localPosition));
        f.host.Frames(3);
        Assert.Null(a.openMouthPrepareThrowCR);
        Assert.Equal(a.mouthLeftDefaultPos.X - 0.05f, a.mouth_left.localPosition.X, 4);

        // Back to the rest pose, and the mouth opens again from there.
        Aim(f, new Vector2(0f, -2f));
        Assert.NotNull(a.openMouthPrepareThrowCR);
        Assert.NotSame(first, a.openMouthPrepareThrowCR);
        Assert.Equal(a.mouthLeftDefaultPos.X, a.mouth_left.localPosition.X, 4);
    }

    [Fact]
    public void A_throw_swells_for_five_fixed_steps_holds_for_ten_and_shrinks_for_five()
    {
        using var f = Settled("@..");
        var a = f.animation;
        a.wretchScaleShakeAmount = new Vector2(0.1f, 0.1f);
        Aim(f, new Vector2(2f, 0f));
        f.host.Frames(2);
        // Read before the throw because it swells from whatever scale the aim has left, and must
        // return to that same scale at the end.
        float e0 = a.eye.localScale.X, m0 = a.mouth.localScale.X;

        a.OnSpawnPointThrown(none);
        Assert.Null(a.openMouthPrepareThrowCR);
        Assert.Equal(10, a.throwAnimSteps);
        // The throw goes against the gesture and at unit length: a pull of (2, 0) gives (-1, 0).
        Assert.Equal(new Vector2(-1f, 0f), a.throwDir);
        var eye = new List<float>();
        var mouth = new List<float>();
        // Each pass samples before it runs a frame, so the first entry is the starting size. The
        // limit of 40 keeps a throw that never ends from hanging the test.
        for (int i = 0; i < 40 && a.throwing; i++)
        {
            eye.Add(MathF.Round(a.eye.localScale.X, 4));
            mouth.Add(MathF.Round(a.mouth.localScale.X, 4));
            f.host.Frames(1);
        }

        // Blends from the starting scale to 2. With a start of 1, E(0.25) is 1.25 and E(1) is 2.
        float E(float t) => MathF.Round(e0 + (2f - e0) * t, 4);
        // Twenty samples in all. Swelling ends at full size and shrinking begins at it, so E(1)
        // stands twelve times in a row, two more than the hold itself.
        var expected = new[] { E(0f), E(0.25f), E(0.5f), E(0.75f), E(1f) }
            .Concat(Enumerable.Repeat(E(1f), 10))
            .Concat(new[] { E(1f), E(0.75f), E(0.5f), E(0.25f), E(0f) });
        Assert.Equal(expected, eye);
        // The mouth trembles about its swollen size through the hold.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? 2.1f : 1.9f), mouth.Skip(5).Take(10));
        Assert.Equal(MathF.Round(m0, 4), mouth[^1]);
        Assert.Null(a.ThrowingCR);
    }

    [Fact]
    public void A_cancelled_aim_puts_the_rest_pose_back_and_the_blink_resumes_at_once()
    {
        using var f = Settled("@..");
        var a = f.animation;
        Aim(f, new Vector2(1f, 1f));
        f.host.Frames(2);
        // The rest pose is back before any frame runs. The three frames further down would reveal
        // an opening routine that was still alive and writing the mouth.
        a.OnThrowCanceled(none);

        Assert.False(a.throwing);
        Assert.Null(a.openMouthPrepareThrowCR);
        Assert.Equal(a.mouthLeftDefaultPos.X, a.mouth_left.localPosition.X, 4);
        f.host.Frames(3);
        Assert.Equal(a.mouthLeftDefaultPos.X, a.mouth_left.localPosition.X, 4);

        // An aim longer than any pause between blinks holds the lids open; they move the step after it ends.
        Aim(f, new Vector2(1f, 1f));
        float open = a.eyelidUpperOpenPos.Y;
        for (int i = 0; i < 40; i++)
        {
            f.host.Frames(1);
            Assert.Equal(open, a.eyelidUpper.localPosition.Y);
        }
        a.OnThrowCanceled(none);
        f.host.Frames(1);
        Assert.True(a.eyelidUpper.localPosition.Y < open);
    }

    // ---- deaths ----

    public static TheoryData<string, int> LavaDeaths => new()
    {
        // The sinking takes the respawn time and ends in the frame the respawn comes.
        { "the shipped poses", 1 },
        // A pose that outlasts the respawn time is cut off by it, and no end is reported.
        { "a pose longer than the respawn time", 0 },
    };

    [Theory]
    [MemberData(nameof(LavaDeaths))]
    public void The_lava_death_reports_its_end_only_if_it_finishes_before_the_respawn(string poses, int reported)
    {
        // Lava lies directly left of the start, so a single move brings the death about.
        using var f = Settled("L@.");
        var a = f.animation;
        if (reported == 1)
        {
            var content = new ResourceStore(ResourceStore.FindContentRoot());
            a.dieInLava_KeyFrame1 = AnimationAssets.LoadBoneTransformInfo(content, "dieInLava_KeyFrame1", SlimeRig.boneNames);
            a.dieInLava_KeyFrame2 = AnimationAssets.LoadBoneTransformInfo(content, "dieInLava_KeyFrame2", SlimeRig.boneNames);
        }
        else
        {
            // 0.5 s is 25 fixed steps, while the respawn comes after 0.2 s, or 10 steps, so the
            // first pose alone outlasts it.
            a.dieInLava_KeyFrame1 = RootScaled(a, new Vector2(1.2f, 0.6f), duration: 0.5f);
        }
        long f0 = f.frame;
        f.player.Move(Direction.LEFT);
        Assert.True(f.host.FramesUntil(() => f.Count(PlayerRespawned) > 0, 50) > 0);
        // Another 1.2 s, long enough for a late or repeated report to show up in the count.
        f.host.Frames(60);

        Assert.Equal(reported, f.Count(PlayerDiedInLavaAnimationFinished));
        if (reported == 1)
        {
            // Five fixed steps into each pose: half of the default respawn time of 0.2 s each.
            var finished = f.messages.First(m => m.type == PlayerDiedInLavaAnimationFinished).frame;
            // Counted from the frame before the move: 2 × 5 steps of 0.02 s. The respawn may fall
            // in the same frame, hence the comparison below allows equality.
            Assert.Equal(f0 + 10, finished);
            Assert.True(finished <= f.messages.First(m => m.type == PlayerRespawned).frame, poses);
            Assert.Null(a.dieInLavaCR);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_final_death_sinks_without_a_word_but_moves_no_bone_of_a_swallowed_character(bool eaten)
    {
        using var f = Settled("@..");
        var a = f.animation;
        // The final death ends in this same second lava pose, so an unusual scale on it shows
        // whether the sinking has written the bones.
        a.dieInLava_KeyFrame2 = RootScaled(a, new Vector2(1.4f, 0.1f));
        if (eaten)
        {
            a.OnEnemyEatingSquishy(none);
            // The way into the swallowed pose takes 22 steps; 30 frames make sure it has stopped
            // moving bones before they are recorded.
            f.host.Frames(30);
        }
        // The idle animations move bones whatever happens.
        StopIdle(a);
        // ToList takes the values now. A lazy query would read the bones again after the death and
        // compare them with themselves.
        var before = a.allTransforms.Select(b => (b.localPosition, b.localScale)).ToList();

        a.OnLevelFailed(none);
        f.host.Frames(20);

        Assert.Null(a.dieForGoodCR);
        Assert.Equal(0, f.Count(PlayerDiedInLavaAnimationFinished));
        if (eaten) Assert.Equal(before, a.allTransforms.Select(b => (b.localPosition, b.localScale)));
        else Assert.Equal(new Vector2(1.4f, 0.1f), Xy(a.root_bones.localScale));
    }

    [Fact]
    public void Swallowed_the_character_shows_only_inside_masks_until_it_comes_back()
    {
        using var f = Settled("@..");
        var a = f.animation;
        var eye = a.eye.gameObject.GetComponent<Renderer>()!;
        a.OnEnemyEatingSquishy(none);
        Assert.True(a.eatenByEnemy);
        Assert.False(a.spriteRendererEyelidUpper!.enabled);
        Assert.False(a.spriteRendererEyelidLower!.enabled);

        // trunc(0.45 / 0.02) = 22 fixed steps into the swallowed pose first.
        f.host.Frames(21);
        Assert.Equal(SpriteMaskInteraction.None, a.spriteRenderer!.maskInteraction);
        f.host.Frames(1);
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, a.spriteRenderer.maskInteraction);
        // The face goes with the body: no enemy's mask reaches it.
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, eye.maskInteraction);
        Assert.False(a.eyelidSpriteMask!.enabled);

        // A queued message is delivered while the next frame runs, so one frame is enough to see
        // the masks and lids restored.
        f.Queue(LevelReinitialized, null);
        f.host.Frames(1);
        Assert.False(a.eatenByEnemy);
        Assert.Equal(SpriteMaskInteraction.None, a.spriteRenderer.maskInteraction);
        Assert.Equal(SpriteMaskInteraction.None, eye.maskInteraction);
        Assert.True(a.eyelidSpriteMask.enabled);
        Assert.True(a.spriteRendererEyelidUpper.enabled);
        Assert.True(a.spriteRendererEyelidLower.enabled);
    }

    [Fact]
    public void Hiding_the_character_hides_its_face_too_and_coming_back_shows_everything()
    {
        using var f = Settled("@..");
        var a = f.animation;
        var sprites = a.root_bones.gameObject.GetComponentsInChildren<Renderer>(true);
        // Assert.All passes on an empty list, so without this count the test could succeed with no
        // sprite found.
        Assert.True(sprites.Count >= 5);
        a.SetActiveAllSprites(false);
        Assert.All(sprites, s => Assert.False(s.enabled));

        f.Queue(PlayerRespawned, null);
        f.host.Frames(1);
        Assert.All(sprites, s => Assert.True(s.enabled));
    }

    // ---- victory ----

    [Fact]
    public void The_victory_waits_then_slides_through_both_poses_and_then_reports()
    {
        using var f = Settled("@..");
        var a = f.animation;
        // 0.2 s and 0.1 s give the 10 and 5 blend steps in the sum below; each pose has its own
        // scale, so the final check can tell which came last.
        a.victory_KeyFrame1 = RootScaled(a, new Vector2(0.8f, 1.3f), duration: 0.2f);
        a.victory_KeyFrame2 = RootScaled(a, new Vector2(0.3f, 1.8f), duration: 0.1f);
        f.Queue(LevelWon, null);
        // This frame only delivers the message. Counting starts after it, which makes the total
        // exactly 65 frames, or 1.3 s.
        f.host.Frames(1);
        long f0 = f.frame;

        Assert.True(f.host.FramesUntil(() => f.Count(PlayerVictoryAnimationFinished) > 0, 200) > 0);
        // 0.5 s on the goal, 10 fixed steps, 0.5 s stuck in the pipe, 5 fixed steps.
        Assert.Equal(f0 + 25 + 10 + 25 + 5, f.frame);
        Assert.Equal(new Vector2(0.3f, 1.8f), Xy(a.root_bones.localScale));
        Assert.True(a.MovingEyeBallAroundCR!.isDone);
        Assert.Null(a.victoryCR);
        // Further frames after the end, to catch a second report.
        f.host.Frames(30);
        Assert.Equal(1, f.Count(PlayerVictoryAnimationFinished));
    }

    // ---- coming back ----

    [Fact]
    public void A_step_during_the_respawn_ends_its_blend_and_the_idle_animations_start_all_the_same()
    {
        using var f = Settled("@..");
        var a = f.animation;
        // From scale 0.2 to 1, every unfinished stage of the blend differs from the rest scale, so
        // a write after the step could not go unnoticed.
        a.respawn_KeyFrame1 = RootScaled(a, new Vector2(0.2f, 0.2f));
        a.respawn_KeyFrame2 = new List<BoneTransformInfo> { RootScaled(a, Vector2.One) };
        f.Queue(PlayerRespawned, null);
        // One frame for delivery and a few steps of blending; the range check below proves that
        // the move really interrupts a blend under way.
        f.host.Frames(6);
        Assert.NotNull(a.respawnCR);
        float blended = a.root_bones.localScale.X;
        Assert.InRange(blended, 0.21f, 0.99f);

        f.player.Move(Direction.RIGHT);
        f.host.Frames(1);
        Assert.Null(a.respawnCR);
        Assert.False(a.BlinkingCR!.isDone);
        Assert.False(a.MovingEyeBallAroundCR!.isDone);
        // The step put the rest pose on; the blend writes nothing more over it.
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(1f, a.root_bones.localScale.X);
            f.host.Frames(1);
        }
    }

    [Theory]
    [InlineData("an aim")]
    [InlineData("a throw")]
    [InlineData("a portal exit")]
    public void A_respawn_that_cuts_an_animation_off_puts_it_down_and_the_eyes_blink_again(string cut)
    {
        using var f = Settled("@..");
        var a = f.animation;
        switch (cut)
        {
            case "an aim": Aim(f, new Vector2(1f, 0f)); break;
            case "a throw": a.OnSpawnPointThrown(none); break;
            default: a.OnPlayerTeleported(none); break;
        }
        // Far enough in for the animation to be running, and too early for any of the three to
        // have finished.
        f.host.Frames(3);

        f.Queue(PlayerRespawned, null);
        f.host.Frames(1);
        // The blink waits while either flag is up, so a respawn that stopped the routine but left
        // its flag raised would keep the eyes open for good.
        Assert.False(a.throwing);
        Assert.False(a.exitingTeleporter);
        float open = a.eyelidUpperOpenPos.Y;
        Assert.True(f.host.FramesUntil(() => a.eyelidUpper.localPosition.Y < open, 80) > 0, cut);
        // The next aim opens the mouth again.
        Aim(f, new Vector2(1f, 0f));
        // A missing handle counts as finished here, so the assertion holds only if a new opening
        // exists and is still running.
        Assert.False(a.openMouthPrepareThrowCR?.isDone ?? true, cut);
    }

    // ---- leaving a portal ----

    [Fact]
    public void Each_portal_exit_spins_either_way_at_a_speed_drawn_anew()
    {
        using var f = Settled("@..");
        var a = f.animation;
        var turns = new List<float>();
        for (int i = 0; i < 24; i++)
        {
            // Undoes the previous turn, so that the angle read after the handler is this exit's
            // first turn alone.
            a.root_bones.localRotation = Quaternion.Identity;
            a.OnPlayerTeleported(none);
            // The first turn, at the curve's end: the full speed.
            float z = a.root_bones.localEulerAngles.Z;
            // Euler angles may come back as 0 to 360; a reading of 300 is a turn of -60, and the
            // sign is needed to see both directions.
            turns.Add(z > 180f ? z - 360f : z);
        }
        Assert.Contains(turns, t => t > 0f);
        Assert.Contains(turns, t => t < 0f);
        Assert.All(turns, t => Assert.InRange(MathF.Abs(t), 50f - 1e-3f, 100f + 1e-3f));
        // Speeds drawn once and reused would give one or two distinct sizes; 24 fresh draws should
        // hardly ever coincide.
        Assert.True(turns.Select(MathF.Abs).Distinct().Count() > 20);
    }

    [Fact]
    public void Out_of_a_portal_the_character_grows_back_spins_circles_its_pupil_and_ends_upright()
    {
        using var f = Settled("@..");
        var a = f.animation;
        // Growth from nothing to full size within the first 25 frames, or 0.5 s, proves that the
        // exit restores the scale by itself.
        a.root_bones.localScale = Vector3.Zero;
        a.OnPlayerTeleported(none);
        Assert.True(a.exitingTeleporter);
        Assert.NotNull(a.exitTeleporterCR);

        f.host.Frames(25);
        Assert.Equal(1f, a.root_bones.localScale.X, 4);
        Assert.NotEqual(0f, a.root_bones.localEulerAngles.Z);

        // 2 × 0.5 s of circling, 0.25 s of rest, then [0.25 / 0.02] = 12 fixed steps back upright.
        int frames = f.host.FramesUntil(() => !a.exitingTeleporter, 200);
        // 0.25 / 0.02 is 12.5: the wait lasts until the time has passed and takes 13 frames, while
        // the step count is cut to 12. The 25 frames already run are taken off, leaving 50.
        Assert.Equal(50 + 13 + 12 - 25, frames);
        Assert.Null(a.exitTeleporterCR);
        var r = a.root_bones.rotation;
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(r, Quaternion.Identity)) > 0.99999f, $"{r}");
    }
}
