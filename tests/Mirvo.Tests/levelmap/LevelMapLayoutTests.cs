using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.LevelMap;
using Mirvo.Game.Messaging;
using Xunit;

namespace Mirvo.Tests.LevelMap;

/// <summary>The map lays its branches out as zig-zags from their starts and reads the level order off its nodes.</summary>
public class LevelMapLayoutTests : IDisposable
{
    private readonly MenuMap menu = new();

    public void Dispose() => menu.Dispose();

    private static Vector2 V(float x, float y) => new(x, y);

    [Fact]
    public void Branches_zig_zag_from_their_starts_with_pipes_that_meet_the_next_node()
    {
        // Designers only choose the order (x) and the first Default node's place; the rest moves.
        menu.Node("D1", ProgressionBranch.Default, 2.5f, 2.5f)
            .Node("D2", ProgressionBranch.Default, 3.5f, 9.5f)
            .Node("D3", ProgressionBranch.Default, 4.5f, 1.5f)
            .Anchor(LevelSelectController.ConnectorName, LevelSelectMap.ConnectorClass, 30.5f, 30.5f)
            .Anchor("Adapter1", LevelSelectMap.AdapterClass, 7.5f, 20.5f);
        for (int i = 0; i < 5; i++) menu.Node("H" + i, ProgressionBranch.DefaultHard, 10.5f + i, 1.5f);
        menu.Start();

        Assert.Equal(new[] { V(2.5f, 2.5f), V(7.5f, 5.5f), V(2.5f, 8.5f) }, new[] { "D1", "D2", "D3" }.Select(n => MenuMap.At(menu.node(n).gameObject)));
        Assert.Equal(V(2.5f, 8.5f), MenuMap.At(menu.game.world.Find(LevelSelectController.ConnectorName)!));
        // Adapter1 at (7.5, 20.5): the branch starts one step to its right.
        float sx = 12.5f, sy = 20.5f;
        Assert.Equal(new[] { V(sx, sy), V(sx + 5, sy + 3), V(sx + 10, sy), V(sx + 15, sy + 3), V(sx + 20, sy) },
            Enumerable.Range(0, 5).Select(i => MenuMap.At(menu.node("H" + i).gameObject)));
        Assert.Equal(sx + 25, menu.map.maxExtent.X);

        // Every node but the last of its branch has a pipe, and each pipe ends on the next node.
        foreach (var branch in new[] { new[] { "D1", "D2", "D3" }, Enumerable.Range(0, 5).Select(i => "H" + i).ToArray() })
        {
            for (int i = 0; i < branch.Length; i++)
            {
                var pipes = menu.node(branch[i]).gameObject.GetComponentsInChildren<PipePiece>();
                if (i == branch.Length - 1)
                {
                    Assert.Empty(pipes);
                    continue;
                }
                var end = Assert.Single(pipes).worldEnd;
                var next = MenuMap.At(menu.node(branch[i + 1]).gameObject);
                Assert.True(Vector2.Distance(new Vector2(end.X, end.Y), next) < 1e-4f, $"the pipe of {branch[i]} ends at {end}, not at {next}");
            }
        }
        Assert.Empty(menu.host.log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_branch_whose_running_position_passes_the_origin_does_not_jump_back_to_a_node()
    {
        // The fourth slot of this column is the map's origin (0, 0).
        menu.Node("D1", ProgressionBranch.Default, 0f, -9f)
            .Node("D2", ProgressionBranch.Default, 1f, 30f)
            .Node("D3", ProgressionBranch.Default, 2f, 30f)
            .Node("D4", ProgressionBranch.Default, 3f, 30f)
            .Start();
        // Its slot is odd, so it is shifted one step to the right of the column.
        Assert.Equal(V(5f, 0f), MenuMap.At(menu.node("D4").gameObject));
    }

    [Fact]
    public void The_level_order_runs_left_to_right_and_nodes_at_one_x_keep_their_file_order()
    {
        menu.Node("B", ProgressionBranch.Default, 5.5f, 2.5f)
            .Node("A", ProgressionBranch.Default, 1.5f, 2.5f)
            .Node("P2", ProgressionBranch.Portals, 9.5f, 2.5f)
            .Node("P1", ProgressionBranch.Portals, 9.5f, 8.5f)
            .Node("C", ProgressionBranch.Default, 7.5f, 2.5f)
            .Anchor("Adapter4", LevelSelectMap.AdapterClass, 20.5f, 20.5f)
            .Start();

        Assert.Equal(new[] { "A", "B", "C" }, menu.gm.levelProgression[ProgressionBranch.Default].Select(l => l.name));
        Assert.Equal(new[] { "P2", "P1" }, menu.gm.levelProgression[ProgressionBranch.Portals].Select(l => l.name));
        Assert.Equal((ProgressionBranch.Portals, 1), (menu.data.levels["P1"].progressionBranch, menu.data.levels["P1"].progressionBranchID));
        Assert.Equal(2, menu.data.levels["C"].progressionBranchID);
    }

    [Fact]
    public void Placing_the_nodes_is_announced_once()
    {
        int placed = 0;
        menu.Node("A", ProgressionBranch.Default, 1.5f, 2.5f).Start(gm =>
            gm.messageHub!._StartListening(MessageType.MainMenuLevelNodesPlaced, _ => placed++, MethodPriority.Default, true));
        menu.host.Frames(2);
        Assert.Equal(1, placed);
    }
}
