using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Player;
using Mirvo.Tests.Enemies;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Performance;

/// <summary>
/// An enemy's turn costs no garbage once warm: the same walk, with one enemy and with
/// four pacing behind the wall, allocates the same bytes turn for turn.
/// </summary>
// Counts the bytes its thread allocates: see RunsAlone.
[Collection(RunsAlone.Name)]
public class EnemyTurnAllocationTests
{
    private static string[] Rows(string corridorTops) => new[]
    {
        "#########",
        corridorTops,
        "#.#.#.#.#",
        "#.#.#.#.#",
        "#########",
        "#@.....T#",
        "#########",
    };

    /// <summary>Bytes allocated over the measured turns, from each step to the next accepted input.</summary>
    private static long WalkBytes(string corridorTops, int turns, out int enemyMoves)
    {
        using var level = new EnemyLevel(Rows(corridorTops));
        level.messages.Capacity = 100_000; // the recorder's own growth is not the game's
        // The slime's blinks and glances draw from the random source the enemies' steps draw
        // from too, so they would fall on other turns with more enemies: kept out of the way.
        var slime = level.world.FindObjectOfType<Mirvo.Game.Animation.MirvoAnimation>()!;
        slime.blinkIntervallMin = slime.blinkIntervallMax = 1e6f;
        slime.eyeballMoveIntervallMin = slime.eyeballMoveIntervallMax = 1e6f;
        int dir = 1;
        long bytes = 0;
        enemyMoves = 0;
        for (int turn = 0; turn < 12 + turns; turn++)
        {
            int x = level.player.playerPos.x;
            if (x >= 4) dir = -1;
            if (x <= 1) dir = 1;
            bool measured = turn >= 12;
            System.Console.Error.WriteLine($"{corridorTops} turn {turn}"); // the first turns fill the pools and lazy caches
            int movedBefore = level.messages.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            level.player.Move(dir > 0 ? Direction.RIGHT : Direction.LEFT);
            int frames = level.host.FramesUntil(() => !EnemyController.AreEnemiesMoving && level.player.state == PlayerController.PlayerStates.Alive, 200);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(frames < 200, "the turn never ended");
            if (!measured) continue;
            bytes += spent;
            for (int i = movedBefore; i < level.messages.Count; i++)
            {
                if (level.messages[i].type == Mirvo.Game.Messaging.MessageType.EnemyMoved) enemyMoves++;
            }
        }
        return bytes;
    }

    [Fact]
    public void Four_enemies_on_the_move_cost_no_more_bytes_a_turn_than_one()
    {
        const int turns = 20;
        // Each walk twice, by turns, and the lesser kept: what the game makes once per process
        // (a type's first use, a shared cache) lands on whichever walk meets it first, which
        // depends on what the tests beside this one ran before; a cost of every enemy's every
        // turn shows in both.
        long one = long.MaxValue, four = long.MaxValue;
        int movesOfOne = 0, movesOfFour = 0;
        for (int round = 0; round < 2; round++)
        {
            one = Math.Min(one, WalkBytes("#v#.#.#.#", turns, out movesOfOne));
            four = Math.Min(four, WalkBytes("#v#v#v#v#", turns, out movesOfFour));
        }
        Assert.Equal(turns, movesOfOne);
        Assert.Equal(4 * turns, movesOfFour);
        double perEnemyTurn = (four - one) / (3.0 * turns);
        Assert.True(four <= one, $"{perEnemyTurn:F0} B per enemy per turn ({one} B with one enemy, {four} B with four, over {turns} turns)");
    }
}
