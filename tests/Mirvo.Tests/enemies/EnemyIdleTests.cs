using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Enemies;

/// <summary>The enemy's breathing and blinking between turns, one fixed step per frame.</summary>
public class EnemyIdleTests
{
    private static (Vector2 root, Vector2 eye) Pose(EnemyAnimation a) =>
        (new Vector2(a.rootBone!.localScale.X, a.rootBone.localScale.Y), new Vector2(a.eyeBone!.localScale.X, a.eyeBone.localScale.Y));

    [Fact]
    public void At_rest_an_enemy_breathes_a_few_percent_and_blinks_now_and_then()
    {
        using var level = new EnemyLevel("@...<");
        var a = level.EnemyAt(4, 0).enemyAnimation!;
        var poses = new List<(Vector2 root, Vector2 eye)>();
        // Well past the longest pause between blinks.
        for (int i = 0; i < 500; i++)
        {
            level.host.Frames(1);
            poses.Add(Pose(a));
        }
        Assert.True(a.atRest);
        float lowest = poses.Min(p => p.root.Y), widest = poses.Max(p => p.root.X);
        Assert.InRange(lowest, 1f - a.breathSquash - 1e-4f, 0.995f);
        Assert.True(widest > 1f, "it widens as it squashes");
        Assert.Equal(1f, poses.Max(p => p.root.Y), 3);
        // The eye shuts nearly all the way and opens again.
        Assert.InRange(poses.Min(p => p.eye.Y), 0f, 0.2f);
        Assert.Equal(1f, poses.Max(p => p.eye.Y), 3);
    }

    [Fact]
    public void Blinks_follow_the_games_seed_and_differ_between_seeds()
    {
        static List<int> Blinks(int seed)
        {
            using var level = new EnemyLevel("@...<");
            GameSession.Of(level.world).rng.Reseed(seed);
            var a = level.EnemyAt(4, 0).enemyAnimation!;
            // A fresh level takes its enemies' streams from the reseeded source.
            level.Queue(Mirvo.Game.Messaging.MessageType.LevelReinitialized, null);
            var shut = new List<int>();
            for (int i = 0; i < 1500; i++)
            {
                level.host.Frames(1);
                if (a.eyeBone!.localScale.Y < 0.5f && (shut.Count == 0 || shut[^1] < i - 10)) shut.Add(i);
            }
            return shut;
        }
        var first = Blinks(7);
        Assert.True(first.Count >= 3, "several blinks in 30 s");
        Assert.Equal(first, Blinks(7));
        Assert.NotEqual(first, Blinks(8));
        // Never two in quick succession.
        Assert.All(first.Zip(first.Skip(1)), p => Assert.True(p.Second - p.First >= 100));
    }

    [Fact]
    public void A_step_taken_mid_breath_starts_from_the_rest_pose_and_keeps_still_of_idling_until_it_lands()
    {
        using var level = new EnemyLevel("@....<");
        var enemy = level.EnemyAt(5, 0);
        var a = enemy.enemyAnimation!;
        level.host.Frames(110);
        Assert.True(a.idling);
        Assert.NotEqual(1f, a.rootBone!.localScale.Y);

        level.player.Move(Direction.RIGHT);
        // The first fixed steps of the glide are the move's own: the breath has come off.
        level.host.Frames(1);
        Assert.False(a.idling);
        Assert.True(EnemyController.AreEnemiesMoving);
        level.host.FramesUntil(() => !EnemyController.AreEnemiesMoving && !a.world.routines.AnyRunning(a), 200);
        Assert.Equal(Vector3.One, a.rootBone.localScale);
        Assert.Equal(Vector3.One, a.eyeBone!.localScale);
        // And it rests a moment in that pose before it breathes again.
        level.host.Frames(10);
        Assert.Equal(Vector3.One, a.rootBone.localScale);
    }
}
