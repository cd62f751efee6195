using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Player;

/// <summary>
/// The slime blob the character comes back at after a lava death. Thrown, it first
/// flies back into the character, then out to the landing cell the player's throw
/// found; it stays on floor and on corpses, and falls back into the character from
/// lava and from the goal. A wall rising on its cell or its corpse bridge vanishing
/// dissolves it: it reforms under a living character, otherwise it is gone.
/// </summary>
/// <remarks>
/// Flight and return are stepped once per frame, as the designers tuned them: the
/// flight at up to <see cref="maxFlySpeed"/> units per second of frame time, the
/// return a fixed fraction (<see cref="flyLerpT"/>) of the remaining way each frame.
/// At 50 frames per second a straight throw of three cells lands on the 16th frame
/// after the one it was thrown in.
/// </remarks>
public class SpawnPointController : Component
{
    public const float minFlySpeed = 3f;
    public const float maxFlySpeed = 9f;
    /// <summary>In the air the blob is drawn above everything in the level.</summary>
    public const int flightSortingOrder = 99;
    /// <summary>The frame length the return's <see cref="flyLerpT"/> was tuned at.</summary>
    public const float TunedFrameSeconds = 0.02f;
    public const string NotFlyingError = "Tried to update flight while spawn point is not flying. Not a valid action";

    public SpawnPointState state = SpawnPointState.Idle;
    public Cell tilePosition;
    public bool hasStartPos;
    public Cell startPos;
    public float dissolveTime = 3f;
    public float flyLerpT = 0.05f;
    public float distToSnapToTile = 0.2f;
    public int currMaxFlyDistance;
    public Cell currentTargetedTilePosition;
    public Cell ogOfFlightPosition;
    public Vector3 currentTargetPosition;
    public List<string> nonTargetTileNames = new()
    {
        TileNames.Wall, TileNames.Lava, TileNames.Target, TileNames.BlackWall, TileNames.BlackWallRim,
    };
    public AudioClip? slimeLandAudio, slimeAbsorbAudio, slimeShootAudio;
    public Renderer? the_renderer;
    public int defaultSortingOrder;
    public SpawnPointAnimator? the_animator;
    public Routine? absorbRoutine, dissolveRoutine, flyRoutine;

    /// <summary>The flight the rules decided when the throw was taken; the flight shows it.</summary>
    public readonly Mirvo.Game.Rules.FlightPlan plan = new();
    /// <summary>This flight follows <see cref="plan"/>; portals it flies past do not steer it.</summary>
    public bool followsPlan;
    /// <summary>The last landing was the one <see cref="plan"/> decided, portal carry included.</summary>
    public bool landingPlanned;
    private int nextHop;

    private (MessageType type, Action<Message> handler)[]? subscriptions;

    protected override void Awake()
    {
        var grid = GameManager._instance?.tilemap;
        var p = transform.position;
        tilePosition = grid != null ? grid.CellAtWorldPosition(p) : new Cell((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), 0);
        the_renderer ??= GetComponentInChildren<Renderer>();
        if (the_renderer != null) defaultSortingOrder = the_renderer.sortingOrder;
        the_animator ??= GetComponentInChildren<SpawnPointAnimator>();
        if (the_animator != null) the_animator.vanishDuration = dissolveTime;
        slimeLandAudio ??= Mirvo.Game.Audio.SoundBank.slimeLand;
        slimeAbsorbAudio ??= Mirvo.Game.Audio.SoundBank.slimeAbsorb;
        slimeShootAudio ??= Mirvo.Game.Audio.SoundBank.slimeShoot;

        subscriptions = new (MessageType, Action<Message>)[]
        {
            (MessageType.CorpseVanished, OnCorpseVanished),
            (MessageType.WallActivated, OnWallActivated),
            (MessageType.SpawnPointThrowCancelled, OnSpawnPointThrowCancelled),
            (MessageType.LevelReinitialized, OnLevelReinitialized),
            (MessageType.SpawnPointStartedInPlayerLocation, OnStartAtPlayerLocation),
            (MessageType.SpawnPointStartedInNonPlayerLocation, OnStartAtNonPlayerLocation),
            (MessageType.LevelBeingReset, OnLevelBeingReset),
        };
        try
        {
            foreach (var (type, handler) in subscriptions) MessageHub.StartListening(type, handler, MethodPriority.Default, false);
        }
        catch (MessagingException e)
        {
            Log.Error("The spawn point could not subscribe to its messages; it will not react to the level.", e);
        }
    }

    protected override void OnDestroy()
    {
        StopAllCoroutines();
        absorbRoutine = dissolveRoutine = flyRoutine = null;
        var hub = GameManager._instance?.messageHub;
        if (hub == null || subscriptions == null) return;
        foreach (var (type, handler) in subscriptions)
        {
            // A scene change has usually flushed these already.
            try { hub._StopListening(type, handler); }
            catch (MessagingException) { }
        }
    }

    public void SetOGPos(Cell pos)
    {
        startPos = pos;
        hasStartPos = true;
    }

    public bool isNotDissolving() => state != SpawnPointState.Dissolving;

    /// <summary>Whether the blob can rest on a tile; an empty cell has nothing to rest on.</summary>
    public bool TileIsValidTarget(Tile? tile)
    {
        if (tile == null) return false;
        return !nonTargetTileNames.Contains(tile.name) && !tile.name.StartsWith(TileNames.Lava, StringComparison.Ordinal);
    }

    // ---- throwing ----

    /// <summary>Throws the blob from the character's cell <paramref name="ogPos"/> toward <paramref name="position"/>.</summary>
    public void Shoot(Cell position, Cell ogPos, bool startAbsorbRoutine, int throwDist) => Shoot(position, ogPos, startAbsorbRoutine, throwDist, planned: false);

    /// <summary>
    /// As above; with <paramref name="planned"/> the flight follows <see cref="plan"/>, filled in
    /// by the rules for this throw: it flies to each portal of the plan in turn, comes out of
    /// its partner, and ends on the plan's target, whatever the length of the frames.
    /// </summary>
    public void Shoot(Cell position, Cell ogPos, bool startAbsorbRoutine, int throwDist, bool planned)
    {
        followsPlan = planned;
        nextHop = 0;
        if (planned) position = plan.hops.Count > 0 ? plan.hops[0].entry : plan.target;
        if (state is SpawnPointState.Dissolving or SpawnPointState.Dissolved) PlayLook(SpawnPointAnimator.Idle);
        // A throw ends whatever the blob was doing; two flights must never steer it at once.
        Stop(ref dissolveRoutine);
        Stop(ref flyRoutine);
        state = SpawnPointState.Flying;
        if (startAbsorbRoutine)
        {
            Stop(ref absorbRoutine);
            Absorb(ogPos);
        }
        currMaxFlyDistance = throwDist;
        currentTargetedTilePosition = position;
        ogOfFlightPosition = ogPos;
        currentTargetPosition = CellWorld(position);
        var r = StartCoroutine(FlyToPosition());
        flyRoutine = r.isDone ? null : r;
    }

    /// <summary>Starts the return into the character standing on <paramref name="plrPos"/>.</summary>
    public void Absorb(Cell plrPos)
    {
        if (state == SpawnPointState.Returning) return;
        currentTargetedTilePosition = plrPos;
        ogOfFlightPosition = tilePosition;
        state = SpawnPointState.Returning;
        // When the blob already lies under the character the return ends inside this call.
        var r = StartCoroutine(AbsorbToPlayer(CellWorld(plrPos), plrPos));
        absorbRoutine = r.isDone ? null : r;
    }

    public IEnumerator AbsorbToPlayer(Vector3 plrPos, Cell tilePos)
    {
        PlaySfx(slimeAbsorbAudio);
        while (Vector3.Distance(transform.position, plrPos) > distToSnapToTile)
        {
            // Tuned as a fraction of the way per frame at 50 frames a second; at other frame
            // rates the return takes the same time, instead of, at 4 frames a second, 14 s.
            float k = 1f - MathF.Pow(1f - flyLerpT, world.clock.deltaTime / TunedFrameSeconds);
            transform.position = Vector3.Lerp(transform.position, plrPos, k);
            yield return null;
        }
        transform.position = plrPos;
        tilePosition = tilePos;
        absorbRoutine = null;
        state = SpawnPointState.Idle;
        Post(MessageType.SpawnPointReturned, this);
    }

    public IEnumerator FlyToPosition()
    {
        if (absorbRoutine != null) yield return absorbRoutine;

        Post(MessageType.SpawnPointThrown, new SpawnPointThrowData(tilePosition, this));
        SetSortingOrder(flightSortingOrder);
        float speed = maxFlySpeed;
        state = SpawnPointState.Flying;
        if (the_animator != null) the_animator.speed = 0f;
        PlaySfx(slimeShootAudio);

        while (Vector3.Distance(transform.position, currentTargetPosition) > distToSnapToTile || TakeNextHop())
        {
            float dt = world.clock.deltaTime;
            float ood = 1f / dt;
            transform.position = MoveTowards(transform.position, currentTargetPosition, speed * dt);
            // Infinite (a zero-length frame, or nothing left to fly) ends at the top speed.
            speed = Math.Clamp(speed * ood * ood / currMaxFlyDistance, minFlySpeed, maxFlySpeed);
            // Grows from nothing three units before the target to full size on it; farther out
            // the factor is negative, which draws the blob mirrored, as it always has.
            float t = (Vector3.Distance(transform.position, currentTargetPosition) - 3f) / -3f;
            transform.localScale = new Vector3(t, t, 1f);
            yield return null;
        }
        flyRoutine = null;
        Land();
    }

    /// <summary>
    /// At a portal of the plan: out of its partner, on toward the next portal or the
    /// target. False when the plan has no portal left (or the flight has none).
    /// </summary>
    private bool TakeNextHop()
    {
        if (!followsPlan || nextHop >= plan.hops.Count) return false;
        var (entry, exit) = plan.hops[nextHop++];
        foreach (var portal in world.FindObjectsOfType<PortalController>())
        {
            // Used until the landing, as a portal that felt the blob fly through marks itself.
            if (portal.tilemapPosition == entry || portal.tilemapPosition == exit) portal.used = true;
        }
        var flown = entry - ogOfFlightPosition;
        currMaxFlyDistance -= Math.Max(Math.Abs(flown.x), Math.Abs(flown.y));
        ogOfFlightPosition = exit;
        transform.position = CellWorld(exit);
        currentTargetedTilePosition = nextHop < plan.hops.Count ? plan.hops[nextHop].entry : plan.target;
        currentTargetPosition = CellWorld(currentTargetedTilePosition);
        return true;
    }

    private void Land()
    {
        // The rules decided how the landing ends with the throw; the flight only showed it.
        landingPlanned = followsPlan;
        followsPlan = false;
        transform.localScale = Vector3.One;
        if (the_animator != null) the_animator.speed = 1f;
        SetSortingOrder(defaultSortingOrder);

        var flown = currentTargetedTilePosition - ogOfFlightPosition;
        if (Math.Max(Math.Abs(flown.x), Math.Abs(flown.y)) < currMaxFlyDistance)
        {
            Post(MessageType.SpawnPointThrownAgainstWall, this);
        }
        tilePosition = currentTargetedTilePosition;
        transform.position = CellWorld(tilePosition);
        state = SpawnPointState.Idle;

        // A wall can rise on the target while the blob is in the air (its own switch lets go
        // as it comes back into the character before flying out). Landing inside it would
        // bring the character back inside the wall, so it dissolves as if the wall rose now.
        if (landingPlanned ? plan.dissolvesOnLanding : WallObject.IsWallAt(tilePosition))
        {
            // Still a landing: the character's throw is over and the switches let go.
            Post(MessageType.SpawnPointReachedTile, this);
            StartDissolve();
            return;
        }

        var gm = GameManager.instance;
        if (landingPlanned ? !plan.fallsIn : TileIsValidTarget(gm?.tilemap?.TileAt(tilePosition)) || HasCorpseAt(tilePosition))
        {
            PlaySfx(slimeLandAudio);
            Post(MessageType.SpawnPointReachedTile, this);
            return;
        }
        Absorb(gm?.player != null ? gm.player.playerPos : ogOfFlightPosition);
        Post(MessageType.SpawnPointFellInLavaAndIsReturning, this);
    }

    /// <summary>
    /// Sends a flight that entered the portal on <paramref name="inputPortalPosition"/> on from
    /// its pair on <paramref name="newOgPosition"/>, in the same direction, for the cells it has left.
    /// </summary>
    public void UpdateFlight(Cell inputPortalPosition, Cell newOgPosition)
    {
        if (state != SpawnPointState.Flying) throw new InvalidOperationException(NotFlyingError);

        var toTarget = CellWorld(currentTargetedTilePosition) - transform.position;
        // On the target itself there is no direction left: the flight ends on the paired portal.
        var heading = toTarget.LengthSquared() > 0f ? Vector3.Normalize(toTarget) : Vector3.Zero;
        var s = new Cell(Math.Sign(heading.X), Math.Sign(heading.Y), 0);

        var used = inputPortalPosition - ogOfFlightPosition;
        currMaxFlyDistance -= Math.Max(Math.Abs(used.x), Math.Abs(used.y));
        int r = FreeCellsFrom(newOgPosition, s, currMaxFlyDistance);

        currentTargetedTilePosition = newOgPosition + s * r;
        currentTargetPosition = CellWorld(currentTargetedTilePosition);
        transform.position = CellWorld(newOgPosition);
        ogOfFlightPosition = newOgPosition;
    }

    // Beyond a portal an empty cell stops the flight as a wall does.
    private static int FreeCellsFrom(Cell e, Cell s, int max)
    {
        var gm = GameManager.instance;
        if (gm == null || max < 0) return 0;
        for (int k = 0; k <= max; k++)
        {
            var c = e + s * k;
            if (CornerBlocked(gm, c, s) || !gm.IsTileWalkable(c)) return k == 0 ? 0 : k - 1;
        }
        return max;
    }

    /// <summary>
    /// A diagonal flight into <paramref name="c"/> cannot squeeze between the two walls that
    /// touch at the corner it passes; one wall alone lets it through.
    /// </summary>
    internal static bool CornerBlocked(GameManager gm, Cell c, Cell d)
    {
        if (d.x == 0 || d.y == 0) return false;
        return !gm.IsTileWalkable(c - new Cell(d.x, 0, 0)) && !gm.IsTileWalkable(c - new Cell(0, d.y, 0));
    }

    // ---- dissolving ----

    public IEnumerator DissolveRoutine()
    {
        PlayLook(SpawnPointAnimator.Vanish);
        state = SpawnPointState.Dissolving;
        yield return new WaitForSeconds(dissolveTime);

        var player = GameManager.instance?.player;
        if (state == SpawnPointState.Dissolving && player != null && CharacterLives(player))
        {
            tilePosition = player.playerPos;
            transform.position = CellWorld(tilePosition);
            state = SpawnPointState.Idle;
            PlayLook(SpawnPointAnimator.Idle);
        }
        else if (state == SpawnPointState.Dissolving)
        {
            state = SpawnPointState.Dissolved;
        }
        dissolveRoutine = null;
    }

    // Only a blob lying on its cell can lose it; in the air its cell is the one it left.
    private void StartDissolve()
    {
        if (state != SpawnPointState.Idle) return;
        Stop(ref dissolveRoutine);
        var r = StartCoroutine(DissolveRoutine());
        dissolveRoutine = r.isDone ? null : r;
    }

    /// <summary>
    /// Whether the character is alive, looking under a step animation or a pause that lies
    /// on top: a character caught mid-step when the dissolve ends is as alive as one standing.
    /// </summary>
    private static bool CharacterLives(PlayerController player)
    {
        var states = player.stateStack.list;
        for (int i = states.Count - 1; i >= 0; i--)
        {
            var s = states[i];
            if (s is PlayerController.PlayerStates.PlayingMoveAnimation or PlayerController.PlayerStates.Suspended) continue;
            return s is PlayerController.PlayerStates.Alive or PlayerController.PlayerStates.WalkSequence
                or PlayerController.PlayerStates.ThrowingSpawnPoint or PlayerController.PlayerStates.AbsorbingSpawnPoint;
        }
        return false;
    }

    // ---- messages ----

    public void OnCorpseVanished(Message m)
    {
        if (m.data is Cell cell && cell == tilePosition) StartDissolve();
    }

    public void OnWallActivated(Message m)
    {
        if (m.data is WallObject wall && wall.tilemapPosition == tilePosition) StartDissolve();
    }

    // A cancelled throw never reached the blob, so there is nothing to undo. The cancel
    // can even arrive during a real throw (both fingers lifted in one frame), which must fly on.
    public void OnSpawnPointThrowCancelled(Message m)
    {
    }

    public void OnLevelReinitialized(Message m)
    {
        state = SpawnPointState.Idle;
        SetSortingOrder(defaultSortingOrder);
        PlayLook(SpawnPointAnimator.Idle);
    }

    public void OnStartAtPlayerLocation(Message m)
    {
        if (m.data is not Cell cell) return;
        tilePosition = cell;
        var start = GameManager.instance?.startPoint;
        transform.position = CellWorld(start != null ? start.tilePosition : cell);
    }

    public void OnStartAtNonPlayerLocation(Message m)
    {
        if (m.data is not Cell cell) return;
        tilePosition = cell;
        transform.position = CellWorld(cell);
    }

    public void OnLevelBeingReset(Message m)
    {
        StopAllCoroutines();
        absorbRoutine = dissolveRoutine = flyRoutine = null;
        // A reset can catch the blob in mid-air, shrunk and with its look held.
        transform.localScale = Vector3.One;
        if (the_animator != null) the_animator.speed = 1f;
        var start = GameManager.instance?.startPoint;
        var startCell = start != null ? start.tilePosition : tilePosition;
        transform.position = CellWorld(startCell);
        tilePosition = hasStartPos ? startPos : startCell;
    }

    /// <summary>
    /// Lying on <paramref name="cell"/>, or <paramref name="gone"/> (dissolved), as between two
    /// turns (an undo): a flight, return or dissolve under way stops where it is and lands nowhere.
    /// </summary>
    public void RestoreTo(Cell cell, bool gone)
    {
        StopAllCoroutines();
        absorbRoutine = dissolveRoutine = flyRoutine = null;
        followsPlan = landingPlanned = false;
        transform.localScale = Vector3.One;
        if (the_animator != null) the_animator.speed = 1f;
        SetSortingOrder(defaultSortingOrder);
        tilePosition = cell with { z = tilePosition.z };
        transform.position = CellWorld(tilePosition);
        state = gone ? SpawnPointState.Dissolved : SpawnPointState.Idle;
        if (gone) the_animator?.ShowGone();
        else PlayLook(SpawnPointAnimator.Idle);
    }

    // ---- helpers ----

    private void Stop(ref Routine? routine)
    {
        if (routine != null) StopCoroutine(routine);
        routine = null;
    }

    private void PlayLook(string look) => the_animator?.Play(look);

    private void SetSortingOrder(int order)
    {
        if (the_renderer != null) the_renderer.sortingOrder = order;
    }

    private static bool HasCorpseAt(Cell cell)
    {
        foreach (var corpse in CorpseController.activeCorpses)
        {
            if (corpse.tilePosition == cell) return true;
        }
        return false;
    }

    private static void PlaySfx(AudioClip? clip) => GameManager.instance?.PlayVariedSfx(clip, 1f);

    private static void Post(MessageType type, object data) => MessageHub.PushQueue(new Message(type, data));

    private static Vector3 CellWorld(Cell cell) => GameManager.instance?.CellWorldPosition(cell) ?? new Vector3(cell.x, cell.y, cell.z);

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        // Never past the target: a long frame would otherwise swing the blob to and fro around it.
        if (distance <= maxStep || distance == 0f) return to;
        return from + delta / distance * maxStep;
    }
}
