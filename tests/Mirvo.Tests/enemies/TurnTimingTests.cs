using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.Enemies;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Enemies;

/// <summary>One turn in frames: 0.3 s after the character's step the enemies wind up for six fixed steps and glide for six.</summary>
public class TurnTimingTests
{
    private static readonly MessageType[] turnMessages =
    {
        MessageType.PlayerMoveAnimationStateUpdated, MessageType.PlayerMoved, MessageType.LerpEnemyPosition,
        MessageType.EnemyMoveAnimationComplete, MessageType.EnemyMoved, MessageType.AllEnemiesMoved,
    };

    private static string Who(object? data, EnemyController a, EnemyController b)
    {
        var enemy = data switch
        {
            EnemyAnimation anim => a.enemyAnimation == anim ? a : b.enemyAnimation == anim ? b : null,
            EnemyMoveData move => move.enemy,
            _ => null,
        };
        return enemy == a ? "A" : enemy == b ? "B" : "";
    }

    [Fact]
    public void Two_enemies_decide_inside_the_step_and_move_together_in_fixed_steps_message_by_message()
    {
        using var level = new EnemyLevel("@.....", ".>..<.");
        var a = level.EnemyAt(1, 0);
        var b = level.EnemyAt(4, 0);
        var anim = a.enemyAnimation!;
        // A straight-line glide shows the curve's parameter as the distance covered.
        anim.moveAnimationCurve_part2 = EasingCurve.linear01;
        bool? movingDuringStep = null;
        level.gm.messageHub!._StartListening(MessageType.PlayerMoved, m => movingDuringStep = a.isMoving && b.isMoving && EnemyController.AreEnemiesMoving, MethodPriority.AfterUI, false);
        var idleWhenHeard = new List<bool>();
        level.gm.messageHub._StartListening(MessageType.EnemyMoved, m => idleWhenHeard.Add(((EnemyMoveData)m.data!).enemy.state == EnemyStates.Idle), MethodPriority.AfterUI, false);
        level.host.Frames(1);
        var positionsOfA = new List<System.Numerics.Vector3>();
        level.gm.messageHub._StartListening(MessageType.LerpEnemyPosition, m => { if (m.data == anim) positionsOfA.Add(a.transform.position); }, MethodPriority.AfterUI, false);
        level.host.Frames(1);

        long p = level.frame;
        level.player.Move(Direction.RIGHT);
        Assert.True(movingDuringStep);
        // The cells change at the decision, long before anything is seen to move.
        Assert.Equal(new Cell(2, 0), a.currentTilePosition);
        Assert.Equal(new Cell(3, 0), b.currentTilePosition);
        level.host.Frames(40);

        var expected = new List<(long, MessageType, string)>
        {
            (p, MessageType.PlayerMoveAnimationStateUpdated, ""),
            (p, MessageType.PlayerMoved, ""),
            (p + 10, MessageType.PlayerMoveAnimationStateUpdated, ""),
        };
        for (int f = 21; f <= 26; f++)
        {
            expected.Add((p + f, MessageType.LerpEnemyPosition, "A"));
            expected.Add((p + f, MessageType.LerpEnemyPosition, "B"));
        }
        expected.Add((p + 27, MessageType.EnemyMoveAnimationComplete, "A"));
        expected.Add((p + 27, MessageType.EnemyMoved, "A"));
        expected.Add((p + 27, MessageType.EnemyMoveAnimationComplete, "B"));
        expected.Add((p + 27, MessageType.EnemyMoved, "B"));
        expected.Add((p + 27, MessageType.AllEnemiesMoved, ""));
        var heard = level.Only(turnMessages).Select(m => (m.frame, m.type, Who(m.data, a, b))).ToList();
        Assert.Equal(expected, heard);

        float startX = level.gm.CellWorldPosition(new Cell(1, 0)).X;
        var glideTimes = positionsOfA.Select(q => q.X - startX).ToArray();
        Assert.Equal(new[] { 0f, 1f / 11, 2f / 11, 3f / 11, 4f / 11, 5f / 11 }, glideTimes, (x, y) => Math.Abs(x - y) < 1e-5f);
        var moved = level.Only(MessageType.EnemyMoved).Select(m => (EnemyMoveData)m.data!).ToList();
        Assert.Equal((new Cell(1, 0), new Cell(2, 0)), (moved[0].ogPos, moved[0].targetPos));
        Assert.Equal(new[] { true, true }, idleWhenHeard);
        // The glide places the object each fixed step, forward only, and the end snaps it onto its cell.
        Assert.Equal(6, positionsOfA.Count);
        Assert.Equal(level.gm.CellWorldPosition(new Cell(1, 0)), positionsOfA[0]);
        for (int i = 1; i < 6; i++) Assert.True(positionsOfA[i].X > positionsOfA[i - 1].X);
        Assert.True(positionsOfA[5].X < 2f);
        Assert.Equal(level.gm.CellWorldPosition(new Cell(2, 0)), a.transform.position);
        Assert.Equal(System.Numerics.Vector3.One, anim.rootBone!.localScale);
    }

    [Fact]
    public void Input_is_refused_while_the_enemies_move_and_taken_again_once_they_are_done()
    {
        using var level = new EnemyLevel("@.....", ".>....");
        level.player.Move(Direction.RIGHT);
        long p = level.frame;
        // The character's own step is over after ten frames; from then on only the enemy holds the key back.
        level.host.Frames(11);
        while (level.frame < p + 25)
        {
            level.host.TapKey(Key.Right);
            Assert.Equal(new Cell(1, 1), level.player.playerPos);
        }
        // The presses were kept: the first is taken in the very frame the enemies are done.
        level.host.FramesUntil(() => level.player.playerPos != new Cell(1, 1), 10);
        Assert.Equal(p + 27, level.FrameOf(MessageType.AllEnemiesMoved));
        Assert.Equal(p + 27, level.frame);
        Assert.Equal(new Cell(2, 1), level.player.playerPos);
    }

    [Fact]
    public void The_move_sound_plays_once_when_the_last_moving_enemy_is_done_and_a_blocked_one_is_not_waited_for()
    {
        using var level = new EnemyLevel("@......", "#>#.<.>");
        var sounds = level.ListenToSounds();
        var clips = new Dictionary<EnemyController, AudioClip>();
        foreach (var e in level.enemies)
        {
            clips[e] = new AudioClip("step of " + e.startingPosition, new float[1]);
            e.enemyMoveAudio = clips[e];
        }
        level.player.Move(Direction.RIGHT);
        long p = level.frame;
        sounds.oneShots.Clear();
        level.host.Frames(40);

        Assert.False(level.EnemyAt(1, 0).isMoving);
        Assert.Equal(2, level.Only(MessageType.EnemyMoved).Count);
        var last = level.EnemyAt(6, 0);
        Assert.Equal(new[] { (p + 27, clips[last]) }, sounds.oneShots.ToArray());
        Assert.Single(level.Only(MessageType.AllEnemiesMoved));
    }
}
