using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Enemies;

/// <summary>
/// An enemy patrolling in a straight line. It takes one step after every step
/// of the character, turns around where the way ahead is blocked, and eats the
/// character when its step ends on the character's cell. Its logical cell moves
/// the moment a step is decided; the animation follows 0.3 s later and places
/// the object while it glides.
/// </summary>
public partial class EnemyController : Component
{
    public const float timeToWaitBeforeMove = 0.3f;

    public const string NoAnimationError = "has no EnemyAnimation among its children; its steps are not animated.";

    /// <summary>Every enemy of the current scene, in the order they were created.</summary>
    public static List<EnemyController> activeEnemies
    {
        get => GameSession.current.level.activeEnemies;
        set => GameSession.current.level.activeEnemies = value;
    }

    /// <summary>The id <see cref="Init"/> hands out next.</summary>
    public static int currentLUID
    {
        get => GameSession.current.level.currentLUID;
        set => GameSession.current.level.currentLUID = value;
    }

    /// <summary>Enemies whose step is decided and whose move animation has not yet completed.</summary>
    public static int numberOfEnemiesMoving
    {
        get => GameSession.current.level.numberOfEnemiesMoving;
        set => GameSession.current.level.numberOfEnemiesMoving = value;
    }


    /// <summary>Cell offsets indexed by <see cref="Direction"/>.</summary>
    private static readonly Cell[] offsets =
    {
        new(0, 1), new(0, -1), new(-1, 0), new(1, 0),
        new(-1, 1), new(1, 1), new(-1, -1), new(1, -1),
    };

    private int _luid = -1;

    /// <summary>The direction of the first step; the level designers set it per enemy.</summary>
    public Direction startWalkDirection = Direction.UP;

    public Cell tilePositionBeforeMoving;

    /// <summary>The enemy's logical cell; it changes when a step is decided, before the step is animated.</summary>
    public Cell currentTilePosition;

    /// <summary>Played once when the last moving enemy of a turn finishes its step.</summary>
    public AudioClip? enemyMoveAudio;

    public Cell startingPosition;

    public EnemyStates state = EnemyStates.Idle;

    public Cell currentWalkDirection;

    /// <summary>Its last portal trip came out on the character's cell: the end of the trip eats it.</summary>
    public bool tripEatsCharacter;

    private EnemyAnimation? _enemyAnimation;

    public List<string> blockingTiles = new()
    {
        TileNames.Lava, TileNames.Wall, TileNames.BlackWall, TileNames.BlackWallRim,
    };

    public int luid => _luid;

    public EnemyAnimation? enemyAnimation
    {
        get => _enemyAnimation;
        set => _enemyAnimation = value;
    }

    /// <summary>True while at least one enemy of the level is taking its step; the character waits for it.</summary>
    public static bool AreEnemiesMoving
    {
        get
        {
            var enemies = activeEnemies;
            for (int i = 0; i < enemies.Count; i++)
            {
                if (enemies[i].state == EnemyStates.Moving) return true;
            }
            return false;
        }
    }

    /// <summary>The state as a flag, for callers that only ask whether this enemy is under way.</summary>
    public bool isMoving
    {
        get => state == EnemyStates.Moving;
        set => state = value ? EnemyStates.Moving : EnemyStates.Idle;
    }

    public static void ResetLUID() => currentLUID = 0;

    /// <summary>Hands out the level-unique id; the game manager calls it on every enemy at each level start.</summary>
    public virtual void Init()
    {
        var lvl = level;
        _luid = lvl.currentLUID;
        lvl.currentLUID++;
    }

    private LevelState level => GameSession.Of(world).level;

    // ---- creation and scene start ----

    protected override void Awake()
    {
        // A freshly loaded scene has nobody under way, whatever the last one left behind.
        var lvl = level;
        lvl.numberOfEnemiesMoving = 0;
        lvl.activeEnemies ??= new List<EnemyController>();
        lvl.activeEnemies.Add(this);
        state = EnemyStates.Idle;
        _enemyAnimation ??= GetComponentInChildren<EnemyAnimation>(true);
        enemyMoveAudio ??= Mirvo.Game.Audio.SoundBank.enemyMove;
    }

    protected override void Start()
    {
        MessageHub.StartListening(MessageType.PlayerMoved, OnPlayerMoved);
        MessageHub.StartListening(MessageType.LevelBeingReset, OnLevelFailed);
        MessageHub.StartListening(MessageType.LerpEnemyPosition, OnLerpEnemyPosition);
        MessageHub.StartListening(MessageType.EnemyMoveAnimationComplete, OnEnemyMoveAnimationComplete);

        _enemyAnimation ??= GetComponentInChildren<EnemyAnimation>(true);
        if (_enemyAnimation == null) Log.Warning($"The enemy \"{name}\" {NoAnimationError}");

        currentWalkDirection = WalkOffset(startWalkDirection);
        var grid = GameManager.instance?.tilemap;
        var p = transform.position;
        currentTilePosition = grid != null ? grid.CellAtWorldPosition(p) : new Cell((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
        transform.position = CellWorld(currentTilePosition);
        startingPosition = currentTilePosition;
    }

    protected override void OnDestroy() => level.activeEnemies?.Remove(this);

    /// <summary>
    /// The step a direction names. Enemies walk along one axis; a diagonal from
    /// the map would glide across corners the blocking test never looks at, so
    /// it keeps only its left or right part.
    /// </summary>
    private Cell WalkOffset(Direction dir)
    {
        if ((uint)dir >= (uint)offsets.Length) dir = Direction.RIGHT;
        var o = offsets[(int)dir];
        if (o.x != 0 && o.y != 0)
        {
            Log.Error($"The enemy \"{name}\" walks {dir}, but enemies walk only up, down, left or right; it walks {(o.x < 0 ? "LEFT" : "RIGHT")}.");
            o = new Cell(o.x, 0);
        }
        return o;
    }

    // ---- deciding a step ----

    /// <summary>Decides the next step and, when there is one, commits it: true when the enemy will move.</summary>
    public bool CanMove()
    {
        // Asked as the character's step is announced, the rules have decided already, before any
        // switch under the character moved a wall.
        if (Mirvo.Game.Rules.LevelTurns.EnemyDecision(world, this, out bool steps, out var to, out var walk))
        {
            currentWalkDirection = offsets[(int)walk];
            if (!steps) return false;
            tilePositionBeforeMoving = currentTilePosition;
            currentTilePosition = to with { z = currentTilePosition.z };
            return true;
        }
        var next = currentTilePosition + currentWalkDirection;
        if (IsBlocked(next))
        {
            // The turn stays even when the way back is blocked too: next turn tries this way first.
            currentWalkDirection = currentWalkDirection * -1;
            next = currentTilePosition + currentWalkDirection;
            if (IsBlocked(next)) return false;
        }
        tilePositionBeforeMoving = currentTilePosition;
        currentTilePosition = next;
        return true;
    }

    /// <summary>
    /// No tile, or a blocking tile without a corpse bridging it, or a raised wall.
    /// A corpse helps only against lava-like tiles, never against a missing tile or a wall.
    /// </summary>
    private bool IsBlocked(Cell cell)
    {
        var tile = GameManager.instance?.tilemap?.TileAt(cell);
        if (tile == null) return true;
        if (nextTileNotWalkable(tile.name) && !CorpseAt(cell)) return true;
        return level.raisedWalls.Contains(cell);
    }

    public bool nextTileNotWalkable(string tileName) =>
        blockingTiles.Contains(tileName) || tileName.StartsWith(TileNames.Lava, StringComparison.Ordinal);

    private bool CorpseAt(Cell cell)
    {
        var corpses = level.activeCorpses;
        if (corpses == null) return false;
        for (int i = 0; i < corpses.Count; i++)
        {
            if (corpses[i].tilePosition == cell) return true;
        }
        return false;
    }

    // ---- one turn ----

    public void OnPlayerMoved(Message m) => StartStep();

    /// <summary>
    /// One enemy step: decided at once, inside the delivery of PlayerMoved, so
    /// the character's input is refused from then on; animated 0.3 s later.
    /// </summary>
    public IEnumerator MoveRoutine() => new StepRoutine(this);

    /// <summary>The decision, when it is for a step: the enemy is under way from now on.</summary>
    private bool BeginStep()
    {
        if (!CanMove()) return false;
        level.numberOfEnemiesMoving++;
        state = EnemyStates.Moving;
        return true;
    }

    /// <summary>The wait is over: the step is shown, or, with nothing to show it, taken at once.</summary>
    private void ShowStep()
    {
        var dir = new Vector2(currentWalkDirection.x, currentWalkDirection.y);
        var anim = _enemyAnimation;
        if (anim == null)
        {
            // Nothing would ever report the step's end, and the character would wait for good.
            transform.position = CellWorld(currentTilePosition);
            CompleteStep();
            return;
        }
        var player = GameManager.instance?.player;
        if (player != null && currentTilePosition == player.playerPos)
        {
            MessageHub.PushQueue(new Message(MessageType.EnemyMovingAndEatingSquishy, null));
            anim.ExecuteMoveAndEatSquishy(dir);
        }
        else
        {
            anim.ExecuteMove(dir);
        }
    }

    // ---- following the animation ----

    public void OnLerpEnemyPosition(Message m)
    {
        if (m.data is EnemyAnimation a && a == _enemyAnimation) transform.position = a.moveTargetPosition;
    }

    public void OnEnemyMoveAnimationComplete(Message m)
    {
        if (m.data is EnemyAnimation a && a == _enemyAnimation) CompleteStep();
    }

    private void CompleteStep()
    {
        var lvl = level;
        lvl.numberOfEnemiesMoving--;
        state = EnemyStates.Idle;
        transform.position = CellWorld(currentTilePosition);
        // One message and payload per enemy, rewritten for each step: receivers read them during the delivery.
        movedData ??= new EnemyMoveData(this, tilePositionBeforeMoving, currentTilePosition);
        movedData.Rewrite(tilePositionBeforeMoving, currentTilePosition);
        movedMessage ??= new Message(MessageType.EnemyMoved, null);
        movedMessage.type = MessageType.EnemyMoved;
        movedMessage.data = movedData;
        GameManager.instance?.messageHub?.BroadcastImmediate(movedMessage);
        // Portals tell this delivery from later ones by the message itself; the next step brings the same object.
        if (ReferenceEquals(lvl.carriedEnemyArrival, movedMessage)) lvl.carriedEnemyArrival = null;
        if (lvl.numberOfEnemiesMoving == 0)
        {
            GameManager.instance?.PlayVariedSfx(enemyMoveAudio, 1f);
            allMovedMessage ??= new Message(MessageType.AllEnemiesMoved, null);
            allMovedMessage.type = MessageType.AllEnemiesMoved;
            allMovedMessage.data = null;
            GameManager.instance?.messageHub?.BroadcastImmediate(allMovedMessage);
        }
    }

    // ---- portals ----

    /// <summary>
    /// Carried by a portal: the logical cell changes at once, the trip is
    /// animated while the enemy counts as idle, so it does not hold the character back.
    /// </summary>
    public void Teleport(Cell newPos)
    {
        var old = currentTilePosition;
        currentTilePosition = newPos;
        // Whether it comes out onto the character is settled now, as the trip is taken: by
        // the time its trip has been shown the character may have moved on, or into its way.
        var player = GameManager.instance?.player;
        bool eats = Mirvo.Game.Rules.LevelTurns.ArrivalDecision(world, this, out _, out bool trips, out bool tripEats) && trips
            ? tripEats
            : player != null && player.playerPos == newPos;
        tripEatsCharacter = eats && player != null && !player.isDestroyed;
        if (tripEatsCharacter) player!.state = PlayerController.PlayerStates.Dead;
        if (old == newPos) return;
        var dir = new Vector2(currentWalkDirection.x, currentWalkDirection.y);
        if (_enemyAnimation != null)
        {
            _enemyAnimation.ExecuteMoveIntoPortal(dir, old, newPos);
        }
        else
        {
            transform.position = CellWorld(newPos);
            MessageHub.PushQueue(new Message(MessageType.EnemyTeleported, new EnemyMoveData(this, old, newPos)));
        }
    }

    // ---- reset ----

    /// <summary>Back to the starting cell and direction (on LevelBeingReset); a running step is left to finish.</summary>
    public void OnLevelFailed(Message m)
    {
        currentWalkDirection = WalkOffset(startWalkDirection);
        currentTilePosition = startingPosition;
        transform.position = CellWorld(startingPosition);
        // A trip still being shown belongs to the level as it was: it eats nobody after the reset.
        tripEatsCharacter = false;
    }

    /// <summary>
    /// Stands on <paramref name="cell"/>, next stepping <paramref name="walk"/>, as between two
    /// turns (an undo): a step decided or under way is dropped, and nothing of it is announced.
    /// </summary>
    public void RestoreTo(Cell cell, Direction walk)
    {
        StopAllCoroutines();
        state = EnemyStates.Idle;
        currentTilePosition = cell with { z = currentTilePosition.z };
        tilePositionBeforeMoving = currentTilePosition;
        currentWalkDirection = offsets[(int)walk];
        tripEatsCharacter = false;
        transform.position = CellWorld(currentTilePosition);
    }

    // ---- helpers ----

    internal static Vector3 CellWorld(Cell cell)
    {
        var gm = GameManager.instance;
        return gm != null ? gm.CellWorldPosition(cell) : new Vector3(cell.x, cell.y, cell.z);
    }

}
