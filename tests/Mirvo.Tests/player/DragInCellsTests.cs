using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Player;

/// <summary>An aiming drag is measured in cells as the board is drawn, whatever the zoom.</summary>
public class DragInCellsTests
{
    private static readonly string[] Open =
    {
        ".......",
        ".......",
        ".......",
        "...P...",
        ".......",
        ".......",
        ".......",
    };

    private static readonly Cell Middle = new(3, 3);

    [Theory]
    [InlineData(90f, 270f, 3)]
    [InlineData(90f, 269f, 2)]
    [InlineData(135f, 270f, 2)]
    [InlineData(180f, 270f, 1)]
    [InlineData(180f, 170f, 0)]
    public void A_right_drag_throws_as_many_cells_as_it_crosses_on_screen(float pixelsPerCell, float drag, int cells)
    {
        using var level = new InputLevel(Open);
        level.camera.orthographicSize = level.world.screen.height / (2f * pixelsPerCell);
        Assert.Equal(pixelsPerCell, level.player.PixelsPerCell(), 2);
        var from = level.ScreenOf(Middle);
        level.Drag(DesktopControls.RightButton, from, from + new Vector2(drag, 0f));

        if (cells == 0)
        {
            // Shorter than a cell as drawn: the dead zone, no throw.
            Assert.Empty(level.Heard(MessageType.SpawnPointThrown));
            Assert.Single(level.Heard(MessageType.SpawnPointThrowCancelled));
            return;
        }
        Assert.Single(level.Heard(MessageType.SpawnPointThrown));
        Assert.Equal(Middle + new Cell(cells, 0), level.gm.theSpawnPoint!.currentTargetedTilePosition);
    }
}
