using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Player;

// The player's side of a throw: where, in the aimed direction, the spawn point can land.
public partial class PlayerController
{
    /// <summary>
    /// Throws the spawn point up to <see cref="calculatedThrowDistFromSwipe"/> cells in
    /// <paramref name="dir"/>; false, with the character back to <c>Alive</c>, when no cell
    /// in range can take it.
    /// </summary>
    public bool ThrowSpawnPoint(Direction dir)
    {
        canThrow = false;
        state = PlayerStates.ThrowingSpawnPoint;

        var gm = GameManager.instance;
        int n = calculatedThrowDistFromSwipe;
        var d = throwDirections[(int)dir];
        var p = playerPos;
        var grid = gm?.tilemap;

        // The range ends before the first wall, or the first corner too tight to pass;
        // cells without a tile are flown over.
        int range = 0;
        if (gm != null && grid != null && n >= 1)
        {
            range = n;
            for (int k = 1; k <= n; k++)
            {
                var c = p + d * k;
                if (grid.TileAt(c) == null) continue;
                if (SpawnPointController.CornerBlocked(gm, c, d) || !gm.IsTileWalkable(c))
                {
                    range = k - 1;
                    break;
                }
            }
        }

        // It lands on the farthest cell in range that has a tile, lava and goal included.
        for (int k = range; k >= 1; k--)
        {
            var c = p + d * k;
            if (grid!.TileAt(c) == null) continue;
            var spawnPoint = gm!.theSpawnPoint;
            if (spawnPoint == null || spawnPoint.isDestroyed)
            {
                spawnPoint = CreateSpawnPoint(gm);
                if (spawnPoint == null) break;
            }
            // The rules decide the whole flight now, portals included; the flight only shows it.
            bool planned = Mirvo.Game.Rules.FlightPlan.TryDecide(world, gm, dir, n, spawnPoint.plan);
            spawnPoint.Shoot(c, p, true, n, planned);
            var level = GameSession.Of(world).level;
            level.attempt.Took(Rules.Move.Throw(dir, n), planned ? level.stateBeforeLastTurn : null);
            return true;
        }

        state = PlayerStates.Alive;
        return false;
    }

    private SpawnPointController? CreateSpawnPoint(GameManager gm)
    {
        var obj = string.IsNullOrEmpty(gm.spawnPointObject) ? null : world.Instantiate(gm.spawnPointObject);
        var created = obj?.GetComponent<SpawnPointController>();
        if (created == null)
        {
            Log.Error("The level has no spawn point and none could be made to throw.");
            if (obj != null) Destroy(obj);
            return null;
        }
        obj!.transform.position = transform.position;
        // It was woken before it was moved here, so it would think it lay on the grid's origin.
        created.tilePosition = playerPos;
        gm.theSpawnPoint = created;
        return created;
    }
}
