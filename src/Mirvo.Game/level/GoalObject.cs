using Mirvo.Game.Player;
using System.Collections;
using Mirvo.Engine;
using Mirvo.Game.Art;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Level;

/// <summary>
/// The cell the character must reach. The rest of the game knows the goal's cell
/// by its tile's name, "Target", so the goal puts that tile under itself. Only a
/// step onto it wins: arriving through a portal is a teleport, not a step.
/// </summary>
public class GoalObject : TileUpdater
{
    /// <summary>The tile written under the goal; without one, the Target tile.</summary>
    public Tile? goalTile;
    public Routine? winningRoutine;

    protected override void Awake()
    {
        var grid = GameManager._instance?.tilemap;
        if (grid == null) return;
        tilemapPosition = CellUnder(transform.position);
        if (goalTile == null)
        {
            var under = grid.TileAt(tilemapPosition);
            goalTile = under != null && under.name == TileNames.Target ? under : new Tile(TileNames.Target, TileArt.Sprite(TileNames.Target));
        }
        grid.SetTileAt(tilemapPosition, goalTile);
    }

    public override void OnPlayerMoved(Message msg)
    {
        if (msg.data is not PlayerMoveData move || move.targetPos != tilemapPosition) return;
        winningRoutine = StartCoroutine(Winning());
        // Queued: the enemies and the other tile objects finish their turn for this step first.
        MessageHub.PushQueue(new Message(MessageType.LevelWon, null));
    }

    /// <summary>The victory sound, for as long as it lasts.</summary>
    public IEnumerator Winning()
    {
        var gm = GameManager.instance;
        var clip = gm?.winningLevelSound;
        gm?.PlaySfx(clip, 1f);
        yield return new WaitForSeconds(clip?.length ?? 0f);
        winningRoutine = null;
    }
}
