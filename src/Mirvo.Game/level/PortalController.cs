using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Level;

/// <summary>
/// A portal on one cell, linked to a target portal. It carries the character
/// there once its step into the portal has finished animating, an enemy that ends
/// its move on it, and a flying spawn point, which flies on out of the target
/// portal for the cells it has left. Path search never routes through a portal.
/// </summary>
public class PortalController : TileUpdater
{
    /// <summary>Tag of the spawn point's trigger body; nothing else goes through in flight.</summary>
    public const string SpawnPointTag = "SpawnPoint";
    public const string PortalTag = "Portal";
    /// <summary>The collision layer the portals' trigger areas lie on.</summary>
    public const int PortalLayer = 8;
    /// <summary>
    /// Reach of the portal's area around its cell's corner. With the spawn point's body
    /// it touches a blob flying through the cell, but not one passing a neighbouring cell,
    /// even diagonally (0.71 away).
    /// </summary>
    public const float TriggerRadius = 0.4f;

    /// <summary>Cells of all portals of the level; path search avoids them.</summary>
    public static List<Cell> tilesWithPortals
    {
        get => GameSession.current.level.tilesWithPortals;
        set => GameSession.current.level.tilesWithPortals = value;
    }

    /// <summary>Ids of enemies sent through a portal whose trip is still being shown; it decides nothing.</summary>
    public static List<int> enemiesTeleported
    {
        get => GameSession.current.level.enemiesTeleported;
        set => GameSession.current.level.enemiesTeleported = value;
    }

    // The level's state also keeps the landing a portal has already carried on to its
    // pair: the pair hears the same message and must not send the blob straight back.
    private LevelState level => GameSession.Of(world).level;

    public PortalController? targetPortal;
    public AudioClip? tpSound;
    /// <summary>A spawn point flight has passed through this pair and has not landed or returned yet.</summary>
    public bool used;
    /// <summary>The character has stepped onto this portal and goes through when its step animation ends.</summary>
    public bool tpPlayerNext;
    public Transform? outerCircle;
    public Transform? innerCircle;
    public float outerCircleRotationSpeed = -65f;
    public float innerCircleRotationSpeed = 65f;
    public TriggerArea? trigger;

    protected override void Awake()
    {
        if (transform.childCount > 0) outerCircle = transform.GetChild(0);
        if (transform.childCount > 1) innerCircle = transform.GetChild(1);
        trigger = GetComponent<TriggerArea>();
        if (trigger == null)
        {
            trigger = gameObject.AddComponent<TriggerArea>();
            trigger.radius = TriggerRadius;
        }
        trigger.layer = PortalLayer;
        trigger.tag = PortalTag;
        trigger.onTriggerEnter = OnBodyEntered;
        tpSound ??= Mirvo.Game.Audio.SoundBank.teleport;
    }

    public override void Init()
    {
        base.Init();
        MessageHub.StartListening(MessageType.SpawnPointReachedTile, OnSpawnPointReachedTile, MethodPriority.Default, false);
        MessageHub.StartListening(MessageType.SpawnPointReturned, OnSpawnPointReturned, MethodPriority.Default, false);
        MessageHub.StartListening(MessageType.PlayerMoveAnimationStateUpdated, OnPlayerMoveAnimationStateUpdated, MethodPriority.Default, false);
        tpPlayerNext = false;
        used = false;
        level.tilesWithPortals.Add(tilemapPosition);
        level.enemiesTeleported = new List<int>();
        if (targetPortal == null) Log.Warning($"The portal \"{name}\" has no targetPortal; nothing goes through it.");
    }

    protected override void Update()
    {
        float dt = world.clock.deltaTime;
        Spin(outerCircle, outerCircleRotationSpeed * dt);
        Spin(innerCircle, innerCircleRotationSpeed * dt);
    }

    private static void Spin(Transform? ring, float degrees)
    {
        if (ring == null) return;
        ring.localRotation = Quaternion.Normalize(ring.localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f)));
    }

    // ---- the character ----

    public override void OnPlayerMoved(Message msg)
    {
        if (msg.data is not PlayerMoveData move) return;
        // Assigned, not only set: a step whose animation never reported its end (cut
        // off by a reset) must not send the character through on some later step.
        tpPlayerNext = move.targetPos == tilemapPosition;
    }

    public void OnPlayerMoveAnimationStateUpdated(Message msg)
    {
        if (!tpPlayerNext || msg.data is not bool moving || moving) return;
        tpPlayerNext = false;
        var gm = GameManager.instance;
        var player = gm?.player;
        if (gm == null || player == null || targetPortal == null) return;
        // A character that died on the way in (or whose level ended) stays where it fell.
        if (player.stateStack.Contains(PlayerController.PlayerStates.Dead) || player.stateStack.Contains(PlayerController.PlayerStates.Locked)) return;
        // The rules decided the trip with the step; its animation's end only shows it.
        if (Mirvo.Game.Rules.LevelTurns.TripDecision(world, tilemapPosition, out bool trips) && !trips) return;
        gm.PlaySfx(tpSound, 1f);
        player.Teleport(targetPortal.tilemapPosition);
    }

    // ---- enemies ----

    public override void OnEnemyMoved(Message msg)
    {
        if (msg.data is not EnemyMoveData move || targetPortal == null) return;
        var enemy = move.enemy;
        // Every portal hears the same EnemyMoved; the target portal hears it after the
        // enemy has arrived and must not send it back.
        if (ReferenceEquals(level.carriedEnemyArrival, msg)) return;
        if (enemy.currentTilePosition != tilemapPosition) return;
        // The rules decided the trip with the turn; a portal the rules say does not carry it, does not.
        if (Mirvo.Game.Rules.LevelTurns.ArrivalDecision(world, enemy, out _, out bool trips) && !trips) return;
        level.carriedEnemyArrival = msg;
        enemy.Teleport(targetPortal.tilemapPosition);
        if (!level.enemiesTeleported.Contains(enemy.luid)) level.enemiesTeleported.Add(enemy.luid);
    }

    public override void OnEnemyTeleported(Message msg)
    {
        if (msg.data is EnemyMoveData move) level.enemiesTeleported.Remove(move.enemy.luid);
    }

    // ---- the spawn point ----

    private void OnBodyEntered(TriggerArea body)
    {
        var gm = GameManager.instance;
        if (gm == null || targetPortal == null) return;
        if (gm.player != null && gm.player.playerPos == tilemapPosition) return;
        if (used || body.tag != SpawnPointTag) return;
        var sp = gm.theSpawnPoint;
        // Its flight started here: it has just come out of this portal.
        if (sp == null || sp.ogOfFlightPosition == tilemapPosition || sp.state != SpawnPointState.Flying) return;
        // A flight the rules have planned is carried by its plan, not by what it brushes past.
        if (sp.followsPlan) return;
        targetPortal.used = true;
        used = true;
        sp.UpdateFlight(tilemapPosition, targetPortal.tilemapPosition);
    }

    public void OnSpawnPointReachedTile(Message msg)
    {
        if (msg.data is SpawnPointController sp && !used && targetPortal != null
            && sp.tilePosition == tilemapPosition && !ReferenceEquals(level.carriedLanding, msg)
            && (!sp.landingPlanned || sp.plan.carried))
        {
            // It came to rest here without going through: it belongs on the other side.
            level.carriedLanding = msg;
            sp.tilePosition = targetPortal.tilemapPosition;
            sp.transform.position = GameManager.instance?.CellWorldPosition(sp.tilePosition) ?? new Vector3(sp.tilePosition.x, sp.tilePosition.y, 0f);
        }
        used = false;
    }

    public void OnSpawnPointReturned(Message msg) => used = false;
}
