using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Level;

/// <summary>
/// A movable wall on one cell, raised and lowered by its switches. A raised wall
/// blocks the character, enemies, thrown spawn points and the path search. The
/// level's state keeps the walls standing raised; the game manager empties that list
/// when a level starts and first thing on a reset, and every wall puts itself back.
/// </summary>
public class WallObject : Component
{
    /// <summary>
    /// The cells of the raised walls, kept with <see cref="tilesWithWalls"/>; this is
    /// what the grid rules ask on every cell they look at. A grid test may put a
    /// bare cell here to stand for a wall.
    /// </summary>
    public static List<Cell> raisedWalls => GameSession.current.level.raisedWalls;

    /// <summary>How often the level's wall lists were emptied (tests follow the reset order with it).</summary>
    public static int classInitCount
    {
        get => GameSession.current.level.wallInitCount;
        set => GameSession.current.level.wallInitCount = value;
    }

    public Cell tilemapPosition;
    /// <summary>Designer data: bars instead of a block; a fence keeps its picture whatever its switches show.</summary>
    public bool isFence;
    /// <summary>
    /// Designer data: the wall starts (and after a reset comes back) lowered, so its
    /// switch raises it where it lowers the others.
    /// </summary>
    public bool startsLowered;
    /// <summary>The raised wall's picture. The blocking animations switch it on for a moment.</summary>
    public SpriteRenderer? The_renderer;
    /// <summary>The mark a lowered wall leaves on the floor; shown while <see cref="The_renderer"/> is off.</summary>
    public SpriteRenderer? loweredRenderer;

    public static List<WallObject> tilesWithWalls => GameSession.current.level.tilesWithWalls;

    /// <summary>True when a raised wall stands on the cell.</summary>
    public static bool IsWallAt(Cell cell) => raisedWalls.Contains(cell);

    public static void Init() => Init(GameSession.current.level);

    /// <summary>Empties the level's wall lists; every wall puts itself back as the level is set up.</summary>
    public static void Init(LevelState level)
    {
        level.wallInitCount++;
        level.tilesWithWalls = new List<WallObject>();
        level.raisedWalls.Clear();
    }

    private LevelState level => GameSession.Of(world).level;

    /// <summary>True while this wall stands raised.</summary>
    public bool isRaised => level.tilesWithWalls.Contains(this);

    protected override void Awake()
    {
        tilemapPosition = TileUpdater.CellUnder(transform.position);
        var gm = GameManager._instance;
        if (gm != null) transform.position = gm.CellWorldPosition(tilemapPosition);
        MessageHub.StartListening(MessageType.PlayerObjectLoaded, OnPlayerObjectLoaded, MethodPriority.Default, false);
        MessageHub.StartListening(MessageType.LevelBeingReset, OnLevelReinitialized, MethodPriority.Default, false);

        The_renderer ??= GetComponentInChildren<SpriteRenderer>(true);
        if (The_renderer != null)
        {
            if (isFence) The_renderer.sprite = WallSprites.gitterSprite;
            The_renderer.sprite ??= WallSprites.wallSprite;
            isFence = The_renderer.sprite == WallSprites.gitterSprite;
        }
        SyncLoweredMark();
    }

    // ---- raising and lowering ----

    /// <summary>Raise: the wall blocks its cell again. Tells the spawn point, which dissolves if it lies there.</summary>
    public void Activate()
    {
        Join();
        Show(true);
        MessageHub.PushQueue(new Message(MessageType.WallActivated, this));
    }

    /// <summary>Lower: the cell is free.</summary>
    public void Deactivate()
    {
        var lvl = level;
        if (lvl.tilesWithWalls.Remove(this)) lvl.raisedWalls.Remove(tilemapPosition);
        Show(false);
    }

    /// <summary>Raised or lowered at once, with no animation and nothing announced (an undo puts it back).</summary>
    public void StandRaised(bool raised)
    {
        if (!raised)
        {
            Deactivate();
            return;
        }
        Join();
        Show(true);
    }

    public void SetSprite(Sprite sprite)
    {
        if (isFence || The_renderer == null) return;
        The_renderer.sprite = sprite;
        if (loweredRenderer != null) loweredRenderer.sprite = sprite;
    }

    // ---- level life cycle ----

    public void OnPlayerObjectLoaded(Message m) => StandAsAtStart();

    public void OnLevelReinitialized(Message m) => StandAsAtStart();

    // No WallActivated here: nothing rose during play, the level is only set up again.
    private void StandAsAtStart()
    {
        if (startsLowered)
        {
            Deactivate();
            return;
        }
        Join();
        Show(true);
    }

    private void Join()
    {
        var lvl = level;
        if (lvl.tilesWithWalls.Contains(this)) return;
        lvl.tilesWithWalls.Add(this);
        lvl.raisedWalls.Add(tilemapPosition);
    }

    private void Show(bool raised)
    {
        if (The_renderer != null) The_renderer.enabled = raised;
        SyncLoweredMark();
    }

    private void SyncLoweredMark()
    {
        if (loweredRenderer == null) return;
        loweredRenderer.enabled = The_renderer == null || !The_renderer.enabled;
        if (The_renderer != null) loweredRenderer.sprite = The_renderer.sprite;
    }
}
