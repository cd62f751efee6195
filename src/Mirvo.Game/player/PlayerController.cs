using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Player;

/// <summary>
/// The character's turn logic: its cell, lives and state stack, and what a step
/// into the next cell does (wall, enemy, lava, lava bridged by a corpse, goal,
/// portal). Every completed step is announced with PlayerMoved, which gives the
/// enemies and the tile objects their turn. Input lives in the Input part, the
/// spawn point's throw in the Throw part.
/// </summary>
public partial class PlayerController : Component, ICellPlaced
{
    public enum PlayerStates
    {
        None = -1,
        /// <summary>Also what an empty stack reads as.</summary>
        Dead = 0,
        Alive = 1,
        ThrowingSpawnPoint = 2,
        AbsorbingSpawnPoint = 3,
        Locked = 4,
        WalkSequence = 5,
        /// <summary>Overlay: a step animation plays.</summary>
        PlayingMoveAnimation = 6,
        /// <summary>Overlay: the game is paused.</summary>
        Suspended = 7,
    }

    public const string NoSpriteError = "The player has no sprite component among its children; it will not be drawn.";

    /// <summary>How close to a cell's corner a portal must stand to count as being on that cell.</summary>
    public const float PortalProbeRadius = 0.1f;

    public int lives = 3;
    public int startingLives;
    public float respawnTime = 0.2f;
    public Cell playerPos;
    public Direction dirToMove = Direction.UP;
    public Direction throwDirection = Direction.UP;

    /// <summary>Offsets of the four step directions, indexed by a cardinal <see cref="Direction"/>.</summary>
    public readonly Cell[] directions =
    {
        new(0, 1, 0), new(0, -1, 0), new(-1, 0, 0), new(1, 0, 0),
    };

    public readonly Dictionary<Cell, Direction> dirMap = new()
    {
        [new Cell(0, 1, 0)] = Direction.UP,
        [new Cell(0, -1, 0)] = Direction.DOWN,
        [new Cell(-1, 0, 0)] = Direction.LEFT,
        [new Cell(1, 0, 0)] = Direction.RIGHT,
    };

    /// <summary>Offsets of all eight directions, in <see cref="Direction"/> order.</summary>
    public readonly Cell[] throwDirections =
    {
        new(0, 1, 0), new(0, -1, 0), new(-1, 0, 0), new(1, 0, 0),
        new(-1, 1, 0), new(1, 1, 0), new(-1, -1, 0), new(1, -1, 0),
    };

    public Renderer? the_renderer;

    /// <summary>The collision layers on which the entered cell is searched for a portal's trigger area.</summary>
    public int portalLayer = ~0;

    public AudioClip? getEatenAudio;

    public StackedList<PlayerStates> stateStack = new();

    private MirvoAnimation? _mirvoAnimation;

    public MirvoAnimation? MirvoAnimation => _mirvoAnimation;

    public Tilemap? tilemap => GameManager.instance?.tilemap;

    public void PlaceOnCell(Cell cell) => playerPos = cell;

    // ---- the state stack ----

    /// <summary>
    /// The top of the stack. A base state written while the pause or a step
    /// animation lies on top goes in under that overlay; a state already in the
    /// stack is not written again.
    /// </summary>
    public PlayerStates state
    {
        get => stateStack.Peek();
        set
        {
            if (stateStack.Contains(value)) return;
            var top = stateStack.Peek();
            if (top == PlayerStates.Suspended)
            {
                stateStack.Pop();
                stateStack.Pop();
                stateStack.Push(value);
                stateStack.Push(PlayerStates.Suspended);
            }
            else if (top == PlayerStates.PlayingMoveAnimation && stateStack.Count >= 2)
            {
                stateStack.Pop();
                stateStack.Pop();
                stateStack.Push(value);
                stateStack.Push(PlayerStates.PlayingMoveAnimation);
            }
            else
            {
                if (stateStack.Count > 0) stateStack.Pop();
                stateStack.Push(value);
            }
        }
    }

    // ---- creation and scene start ----

    protected override void Awake()
    {
        startingLives = lives;
        the_renderer = GetComponentInChildren<Renderer>(true);
        if (the_renderer == null) Log.Error(NoSpriteError);
        _mirvoAnimation = GetComponentInChildren<MirvoAnimation>(true);
        getEatenAudio ??= Mirvo.Game.Audio.SoundBank.eaten;
        AwakeInput();
    }

    /// <summary>The input part's work at creation (its thresholds).</summary>
    partial void AwakeInput();

    protected override void Start()
    {
        stateStack = new StackedList<PlayerStates>();
        throwDirection = Direction.UP;
        var gm = GameManager.instance;
        var grid = gm?.tilemap;
        var p = transform.position;
        playerPos = grid != null ? grid.CellAtWorldPosition(p) : new Cell((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), 0);
        state = PlayerStates.Alive;
        transform.position = CellWorld(playerPos);
        Queue(MessageType.PlayerObjectLoaded, this);

        MessageHub.StartListening(MessageType.SpawnPointReachedTile, SpawnPointPlaced);
        MessageHub.StartListening(MessageType.LevelWon, OnLevelWon);
        MessageHub.StartListening(MessageType.EnemyMoved, OnEnemyMoved);
        MessageHub.StartListening(MessageType.LevelReinitialized, OnLevelReinitialized);
        MessageHub.StartListening(MessageType.SpawnPointReturned, OnSpawnPointReturned);
        MessageHub.StartListening(MessageType.SpawnPointFellInLavaAndIsReturning, OnSpawnPointFellInLava);
        MessageHub.StartListening(MessageType.LerpPlayerPosition, OnTransformPositionUpdated);
        MessageHub.StartListening(MessageType.PlayerMoveAnimationStateUpdated, OnAnimationStateUpdated);
        MessageHub.StartListening(MessageType.GamePaused, OnGamePaused);
        MessageHub.StartListening(MessageType.GameUnpaused, OnGameUnpaused);
        MessageHub.StartListening(MessageType.EnemyTeleported, OnEnemyTeleported);
        MessageHub.StartListening(MessageType.PlayerRespawned, OnRespawned);
        MessageHub.StartListening(MessageType.ResetLevel, OnResetLevelTriggered);
        MessageHub.StartListening(MessageType.SquishyMovingIntoEnemyFinish, OnSquishyMovingIntoEnemyFinish);
        MessageHub.StartListening(MessageType.TurnUndone, OnTurnUndone);
    }

    // ---- a step ----

    /// <summary>One step in a cardinal direction.</summary>
    public void Move(Direction dir)
    {
        if ((uint)dir >= (uint)directions.Length) throw new ArgumentOutOfRangeException(nameof(dir), dir, "The character steps only up, down, left or right.");
        // The step animation reads dirToMove; a caller that forgot to set it would animate the wrong way.
        dirToMove = dir;
        Step(directions[(int)dir]);
    }

    /// <summary>One step by a one-cell cardinal offset (walk sequences).</summary>
    public void Move(Cell dir)
    {
        dirToMove = dirMap[dir];
        Step(dir);
    }

    private void Step(Cell offset)
    {
        var ogPos = playerPos;
        var trgPos = ogPos + offset;
        var tile = tilemap?.TileAt(trgPos);
        // The rules decide the turn now, from the level as it stands, so the enemies and the
        // switches under the character take their decisions in the turn's own order however
        // they are subscribed.
        var gm = GameManager.instance;
        if (gm != null) Mirvo.Game.Rules.LevelTurns.BeginStep(world, gm, dirToMove);
        // Kept now: the way back is to the level as the rules read it before the step.
        var before = GameSession.Of(world).level.stateBeforeLastTurn;
        try
        {
            var result = HandleTileEntry(tile, ogPos, trgPos, false);
            // The step animation has pushed its overlay by now, so a step that ends
            // in a death still gives the enemies their turn.
            var s = state;
            if (result != ogPos && (s == PlayerStates.Alive || s == PlayerStates.PlayingMoveAnimation))
            {
                Broadcast(MessageType.PlayerMoved, new PlayerMoveData(this, ogPos, result));
            }
            // A step that was not refused is a turn, a death in it included: only a bump leaves the character where it was.
            if (playerPos != ogPos) GameSession.Of(world).level.attempt.Took(Rules.Move.Step(dirToMove), before);
        }
        finally
        {
            Mirvo.Game.Rules.LevelTurns.EndStep(world);
        }
    }

    /// <summary>
    /// Resolves the entry into <paramref name="trgPos"/>: the cell the character
    /// now stands on, or <paramref name="ogPos"/> when it does not (a wall, or
    /// eaten on entry).
    /// </summary>
    public Cell HandleTileEntry(Tile? tile, Cell ogPos, Cell trgPos, bool isTeleport)
    {
        var gm = GameManager.instance;
        if (gm == null) return ogPos;

        // The rules decided the entry with the turn; the cells are only asked when they did not.
        if (!Rules.LevelTurns.EntryDecision(world, trgPos, isTeleport, out var entry)) entry = JudgeEntry(gm, tile, trgPos);

        if (entry == Rules.Entry.Bumped)
        {
            gm.PlaySfx(gm.wallBumpSound, 1f);
            Queue(MessageType.PlayerWalkedAgainstWall, new PlayerMoveData(this, ogPos, trgPos));
            return ogPos;
        }

        playerPos = trgPos;
        gm.PlayVariedSfx(gm.moveSound, 1f);

        if (entry == Rules.Entry.Eaten)
        {
            var enemy = EnemyOn(playerPos);
            if (enemy != null) Broadcast(MessageType.SquishyMovingIntoEnemyStart, enemy.enemyAnimation);
            state = PlayerStates.Dead;
            gm.PlayVariedSfx(getEatenAudio, 1f);
            // Arriving through a portal there is no step to animate: the character
            // appears on the enemy's cell and is bitten there.
            if (isTeleport || _mirvoAnimation == null || enemy == null)
            {
                transform.position = CellWorld(playerPos);
                if (enemy == null) DieDefinite();
            }
            else _mirvoAnimation.ExecuteMoveIntoEnemy(dirToMove);
            return ogPos;
        }

        if (entry is Rules.Entry.DiedToRespawn or Rules.Entry.DiedForGood)
        {
            lives--;
            gm.PlaySfx(gm.playerDeathSound, 1f);
            if (entry == Rules.Entry.DiedForGood)
            {
                state = PlayerStates.Dead;
                DieDefinite();
            }
            else
            {
                CorpseController.Spawn(playerPos);
                state = PlayerStates.Dead;
                Broadcast(MessageType.PlayerDiedByWalkingIntoLava, new PlayerMoveData(this, ogPos, trgPos));
                StartCoroutine(RespawnRoutine());
            }
        }

        if (isTeleport || _mirvoAnimation == null)
        {
            transform.position = CellWorld(playerPos);
        }
        else if (PortalAt(CellWorld(playerPos)))
        {
            _mirvoAnimation.ExecuteMoveIntoTeleporter(dirToMove);
        }
        else if (tile != null && tile.name == TileNames.Target)
        {
            _mirvoAnimation.ExecuteMoveIntoTarget(dirToMove);
        }
        else
        {
            _mirvoAnimation.ExecuteMove(dirToMove);
        }
        return playerPos;
    }

    /// <summary>The entry judged from the level as it stands, for a turn the rules were not asked about.</summary>
    private Rules.Entry JudgeEntry(GameManager gm, Tile? tile, Cell trgPos)
    {
        if (!gm.IsTileWalkable(trgPos)) return Rules.Entry.Bumped;
        if (EnemyOn(trgPos) != null) return Rules.Entry.Eaten;
        if (tile == null || !gm.IsTileLava(tile) || CorpseOn(trgPos)) return Rules.Entry.Walked;
        return lives - 1 < 0 || !CanRespawnAt(gm.theSpawnPoint) ? Rules.Entry.DiedForGood : Rules.Entry.DiedToRespawn;
    }

    /// <summary>
    /// Only a resting spawn point takes the character back. One in the air (thrown,
    /// or flying back after falling into lava) has no cell to come back to, and a
    /// dissolving or dissolved one is gone.
    /// </summary>
    private static bool CanRespawnAt(SpawnPointController? sp) =>
        sp != null && !sp.isDestroyed && sp.state == SpawnPointState.Idle;

    /// <summary>Moves the character onto <paramref name="pos"/> at once (portals); no extra turn for the enemies.</summary>
    public void Teleport(Cell pos)
    {
        var ogPos = playerPos;
        var result = HandleTileEntry(tilemap?.TileAt(pos), ogPos, pos, true);
        if (result != ogPos) Broadcast(MessageType.PlayerTeleported, new PlayerMoveData(this, ogPos, result));
    }

    // ---- death and respawn ----

    /// <summary>Ends the level as failed. Once the level is over (locked), a second call changes nothing.</summary>
    public void DieDefinite()
    {
        // Respawning onto an enemy fails the level at once and also starts that
        // enemy's bite, whose end calls here again: one failure is enough.
        if (stateStack.Contains(PlayerStates.Locked)) return;
        Queue(MessageType.PlayerLostAllLives, this);
        GameManager.instance?.PlaySfx(GameManager.instance.gameOverSound, 1f);
        SetVarsToDeathState();
        Queue(MessageType.LevelFailed, this);
    }

    /// <summary>The state between a failure (or a reset) and the next start of the level.</summary>
    public void SetVarsToDeathState()
    {
        // Also hides the walk target marker, which would otherwise stay on screen.
        StopWalkSequenceRoutine();
        StopAllCoroutines();
        stateStack.Flush();
        multiTapCountRoutine = null;
        state = PlayerStates.Locked;
        lives = startingLives;
    }

    /// <summary>
    /// Back on <paramref name="cell"/> with <paramref name="lives"/>, as between two turns (an
    /// undo): a respawn, walk or tap count under way is stopped. The state stack and the looks
    /// follow the undo's message.
    /// </summary>
    public void RestoreTo(Cell cell, int lives)
    {
        StopWalkSequenceRoutine();
        StopAllCoroutines();
        multiTapCountRoutine = null;
        sequentialTaps = 0;
        playerPos = cell with { z = playerPos.z };
        this.lives = lives;
        transform.position = CellWorld(playerPos);
    }

    public IEnumerator RespawnRoutine()
    {
        yield return new WaitForSeconds(respawnTime);
        var sp = GameManager.instance?.theSpawnPoint;
        // Whether it comes back was decided with the turn; the wait only shows the death.
        bool decided = Rules.LevelTurns.RespawnDecision(world, out bool respawns, out _);
        if (sp == null || sp.isDestroyed || sp.state == SpawnPointState.Dissolved || (decided && !respawns && sp.state != SpawnPointState.Dissolving))
        {
            DieDefinite();
            yield break;
        }
        if (sp.state == SpawnPointState.Dissolving || (decided && !respawns))
        {
            // A spawn point dissolving under a dead character ends dissolved.
            yield return new WaitUntil(sp.isNotDissolving);
            DieDefinite();
            yield break;
        }
        ExecuteRespawn();
    }

    public void ExecuteRespawn()
    {
        var sp = GameManager.instance?.theSpawnPoint;
        if (sp == null || sp.isDestroyed)
        {
            DieDefinite();
            return;
        }
        playerPos = sp.tilePosition;
        transform.position = CellWorld(playerPos);
        if (the_renderer != null) the_renderer.enabled = true;
        // A step animation longer than the respawn delay is cut off by the respawn
        // and never reports its end; its overlay must not outlive it, or input
        // would stay refused for good.
        stateStack.Remove(PlayerStates.PlayingMoveAnimation);
        state = PlayerStates.Alive;
        Queue(MessageType.PlayerRespawned, this);
    }

    // ---- message handlers ----

    public void SpawnPointPlaced(Message m) => state = PlayerStates.Alive;

    public void OnLevelWon(Message m)
    {
        StopWalkSequenceRoutine();
        state = PlayerStates.Locked;
    }

    public void OnEnemyMoved(Message m)
    {
        var s = state;
        if (s != PlayerStates.Alive && s != PlayerStates.WalkSequence) return;
        if (m.data is not EnemyMoveData move) return;
        // Eaten or not was decided with the turn; the cells are only asked when the rules were not.
        bool eats = Mirvo.Game.Rules.LevelTurns.ArrivalDecision(world, move.enemy, out bool decided, out _) ? decided : move.targetPos == playerPos;
        if (!eats) return;
        StopWalkSequenceRoutine();
        GameManager.instance?.PlayVariedSfx(getEatenAudio, 1f);
        DieDefinite();
    }

    /// <summary>
    /// The end of an enemy's portal trip. Whether it eats the character was settled when the
    /// trip was taken (the character is held still from then on); where the character stands
    /// now is not asked, since it may have moved while the trip was shown.
    /// </summary>
    public void OnEnemyTeleported(Message m)
    {
        if (m.data is not EnemyMoveData move || !move.enemy.tripEatsCharacter) return;
        move.enemy.tripEatsCharacter = false;
        StopWalkSequenceRoutine();
        GameManager.instance?.PlayVariedSfx(getEatenAudio, 1f);
        DieDefinite();
    }

    public void OnLevelReinitialized(Message m)
    {
        if (the_renderer != null) the_renderer.enabled = true;
        state = PlayerStates.Alive;
    }

    public void OnSpawnPointReturned(Message m)
    {
        var s = state;
        if (s == PlayerStates.ThrowingSpawnPoint || s == PlayerStates.Locked) return;
        state = PlayerStates.Alive;
    }

    public void OnSpawnPointFellInLava(Message m) => state = PlayerStates.AbsorbingSpawnPoint;

    public void OnTransformPositionUpdated(Message m)
    {
        if (m.data is Vector2 p) transform.position = new Vector3(p.X, p.Y, 0f);
    }

    public void OnAnimationStateUpdated(Message m)
    {
        if (m.data is bool playing && playing)
        {
            // One step animation plays at a time: a step cut off by the next one
            // never reports its end, so it must not leave an overlay of its own.
            if (!stateStack.Contains(PlayerStates.PlayingMoveAnimation)) stateStack.Push(PlayerStates.PlayingMoveAnimation);
        }
        else
        {
            stateStack.Remove(PlayerStates.PlayingMoveAnimation);
        }
    }

    public void OnGamePaused(Message m)
    {
        if (!stateStack.Contains(PlayerStates.Suspended)) stateStack.Push(PlayerStates.Suspended);
    }

    public void OnGameUnpaused(Message m)
    {
        if (stateStack.Count > 0 && stateStack.Peek() == PlayerStates.Suspended) stateStack.Pop();
    }

    public void OnRespawned(Message m)
    {
        // Eaten where it comes back or not was decided with the turn.
        bool decided = Rules.LevelTurns.RespawnDecision(world, out _, out bool eaten);
        var enemies = EnemyController.activeEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.currentTilePosition != playerPos || (decided && !eaten)) continue;
            GameManager.instance?.PlayVariedSfx(getEatenAudio, 1f);
            e.enemyAnimation?.EatSquishy();
            _mirvoAnimation?.SetActiveAllSprites(false);
            DieDefinite();
        }
    }

    public void OnResetLevelTriggered(Message m) => SetVarsToDeathState();

    public void OnSquishyMovingIntoEnemyFinish(Message m) => DieDefinite();

    // ---- helpers ----

    private static EnemyController? EnemyOn(Cell cell)
    {
        var enemies = EnemyController.activeEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i].currentTilePosition == cell) return enemies[i];
        }
        return null;
    }

    private static bool CorpseOn(Cell cell)
    {
        var corpses = CorpseController.activeCorpses;
        if (corpses == null) return false;
        for (int i = 0; i < corpses.Count; i++)
        {
            if (corpses[i].tilePosition == cell) return true;
        }
        return false;
    }

    private bool PortalAt(Vector3 point) =>
        Physics2D.OverlapCircle<PortalController>(world, new Vector2(point.X, point.Y), PortalProbeRadius, portalLayer) != null;

    private Vector3 CellWorld(Cell cell)
    {
        var gm = GameManager.instance;
        return gm != null ? gm.CellWorldPosition(cell) : new Vector3(cell.x, cell.y, cell.z);
    }

    private static void Broadcast(MessageType type, object? data) =>
        GameManager.instance?.messageHub?.BroadcastImmediate(new Message(type, data));

    private static void Queue(MessageType type, object? data) =>
        GameManager.instance?.messageHub?._PushQueue(new Message(type, data));
}
