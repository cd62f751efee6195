using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Player;

public class GuardTests
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var guard in new[] { "a step animation plays", "the level loads", "an enemy moves", "the spawn point flies", "the spawn point dissolves", "the game is paused" })
        {
            foreach (var kind in new[] { "finger", "key", "mouse" }) data.Add(guard, kind);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_step_is_taken_while(string guard, string kind)
    {
        using var level = new InputLevel("P.....E");
        int before = guard == "a step animation plays" ? 1 : 0;
        // A step given while a turn plays out is kept for its end; loading and the pause keep nothing.
        int kept = guard is "the level loads" or "the game is paused" ? 0 : 1;
        var lift = Apply(level, guard, kind);

        StepRight(level, kind);
        level.host.Frames(1);
        Assert.Equal(before, level.Steps().Count);

        lift();
        Assert.True(level.UntilInputTaken() >= 0);
        if (kept == 1) level.host.Frames(1);
        Assert.Equal(before + kept, level.Steps().Count);
        Assert.True(level.UntilInputTaken() >= 0);
        StepRight(level, kind);
        Assert.Equal(before + kept + 1, level.Steps().Count);
    }

    /// <summary>Sets the guard up; returns what lifts it again.</summary>
    private static Action Apply(InputLevel level, string guard, string kind)
    {
        var gm = level.gm;
        var sp = gm.theSpawnPoint!;
        var enemy = EnemyController.activeEnemies[0];
        switch (guard)
        {
            case "a step animation plays":
                StepRight(level, kind);
                return () => { };
            case "the level loads":
                gm.gameState = GameState.Loading;
                return () => gm.gameState = GameState.Running;
            case "an enemy moves":
                enemy.isMoving = true;
                return () => enemy.isMoving = false;
            case "the spawn point flies":
                sp.state = SpawnPointState.Flying;
                return () => sp.state = SpawnPointState.Idle;
            case "the spawn point dissolves":
                sp.state = SpawnPointState.Dissolving;
                return () => sp.state = SpawnPointState.Idle;
            default:
                gm.messageHub!.BroadcastImmediate(new Message(MessageType.GamePaused, null));
                return () => gm.messageHub!.BroadcastImmediate(new Message(MessageType.GameUnpaused, null));
        }
    }

    private static void StepRight(InputLevel level, string kind)
    {
        var from = new Vector2(400f, 300f);
        var to = from + new Vector2(200f, 0f);
        switch (kind)
        {
            case "finger":
                level.Swipe(from, to);
                break;
            case "mouse":
                level.Drag(DesktopControls.LeftButton, from, to);
                break;
            default:
                level.host.TapKey(Key.Right);
                break;
        }
    }
}
