using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Level;

/// <summary>
/// A floor switch: each time the character or an enemy ends a step on it (or the
/// character respawns on it) its walls go down, or back up. It is a toggle, not a
/// pressure plate: stepping off does nothing. It refuses while someone stands where
/// one of its walls would rise, and that someone plays the blocking animation.
/// </summary>
public class SwitchObject : TileUpdater
{
    public const string TooManySwitchesError = "Only up to six switches per level are supported; the seventh and later ones repeat the symbols from the first.";

    /// <summary>Switches numbered so far in this level; the game manager sets it to 0 when a level starts.</summary>
    public static int switchCount
    {
        get => GameSession.current.level.switchCount;
        set => GameSession.current.level.switchCount = value;
    }

    /// <summary>Walls and switches show per-switch symbols (the wall-marking option).</summary>
    public static bool SYMBOLS_ENABLED
    {
        get => GameSession.current.symbolsEnabled;
        set => GameSession.current.symbolsEnabled = value;
    }

    public bool active;
    public int switchID;
    public bool firstToggle;
    /// <summary>Designer data: the walls this switch moves.</summary>
    public List<WallObject> wallsToDeactivate = new();
    public Dictionary<WallObject, Sprite> wallToSprite = new();
    public SpriteRenderer? the_renderer;
    public SpriteRenderer? innerSpriteRenderer;
    public Sprite switchActiveSprite = WallSprites.switchActiveSprite;
    public Sprite switchNotActiveSprite = WallSprites.switchNotActiveSprite;

    /// <summary>The row of the symbol tables this switch uses; past six the symbols repeat.</summary>
    public int symbolIndex => switchID % WallSprites.SymbolCount;

    protected override void Awake()
    {
        active = false;
        if (the_renderer != null) the_renderer.sprite = switchNotActiveSprite;
        MessageHub.StartListening(MessageType.PlayerObjectLoaded, OnPlayerLoaded, MethodPriority.Default, false);
        MessageHub.StartListening(MessageType.LevelBeingReset, OnLevelReinitialized, MethodPriority.Default, false);
        MessageHub.StartListening(MessageType.PlayerRespawned, OnPlayerRespawned, MethodPriority.Default, false);
    }

    // ---- what toggles it ----

    public override void OnPlayerMoved(Message msg)
    {
        if (msg.data is not PlayerMoveData move || !SameCell(move.player.playerPos, tilemapPosition)) return;
        // The rules judged the toggle after the enemies decided their steps: one may be about to
        // step where a wall would rise, which the enemies' cells alone do not yet show.
        if (Mirvo.Game.Rules.LevelTurns.SwitchDecision(world, this, out bool toggles)) Toggle(toggles);
        else Toggle();
    }

    public override void OnEnemyMoved(Message msg)
    {
        if (msg.data is not EnemyMoveData move || !SameCell(move.enemy.currentTilePosition, tilemapPosition)) return;
        // Decided with the turn, like the character's step onto it.
        if (Mirvo.Game.Rules.LevelTurns.ArrivalSwitchDecision(world, this, move.enemy, out bool toggles)) Toggle(toggles);
        else Toggle();
    }

    public virtual void OnPlayerRespawned(Message msg)
    {
        if (msg.data is not PlayerController player || !SameCell(player.playerPos, tilemapPosition)) return;
        if (Mirvo.Game.Rules.LevelTurns.ArrivalSwitchDecision(world, this, null, out bool toggles)) Toggle(toggles);
        else Toggle();
    }

    // ---- the toggle ----

    public void Toggle() => Toggle(null);

    /// <summary>
    /// Toggles, or shows why it cannot. With <paramref name="decided"/> the rules have already said
    /// which; the enemies and the character standing on its walls show the refusal either way.
    /// </summary>
    public void Toggle(bool? decided)
    {
        var gm = GameManager.instance;
        gm?.PlaySfx(gm.buttondownSound, 1f);

        // Everyone standing where a wall would come up plays the blocking animation,
        // so a toggle refused for several reasons shows all of them.
        bool blocked = false;
        var enemies = EnemyController.activeEnemies;
        foreach (var wall in wallsToDeactivate)
        {
            for (int i = 0; i < enemies.Count; i++)
            {
                var enemy = enemies[i];
                if (!SameCell(enemy.currentTilePosition, wall.tilemapPosition)) continue;
                enemy.enemyAnimation?.BlockWall(wall);
                blocked = true;
            }
        }
        var player = gm?.player;
        if (player != null)
        {
            foreach (var wall in wallsToDeactivate)
            {
                if (!SameCell(wall.tilemapPosition, player.playerPos)) continue;
                player.MirvoAnimation?.BlockWall(wall);
                blocked = true;
                break;
            }
        }
        if (decided == false || (decided == null && blocked)) return;

        active = !active;
        SetPlate();
        foreach (var wall in wallsToDeactivate)
        {
            // The first switch to move a wall shared by several gives it its symbol.
            if (!firstToggle && wallToSprite.TryGetValue(wall, out var sprite)) wall.SetSprite(sprite);
            // A wall that starts lowered goes the other way.
            if (active == wall.startsLowered) wall.Activate();
            else wall.Deactivate();
        }
        firstToggle = true;
        MessageHub.PushQueue(new Message(MessageType.SwitchToggled, this));
    }

    // ---- level life cycle ----

    /// <summary>Numbers the switches in the order they hear the player load, and hands out the symbols.</summary>
    public void OnPlayerLoaded(Message msg)
    {
        var run = GameSession.Of(world);
        firstToggle = false;
        switchID = run.level.switchCount;
        run.level.switchCount++;

        var gm = GameManager._instance;
        int s = symbolIndex;
        wallToSprite = new Dictionary<WallObject, Sprite>();
        foreach (var wall in wallsToDeactivate)
        {
            Sprite sprite = WallSprites.wallSprite;
            if (run.symbolsEnabled)
            {
                var tile = gm?.tilemap?.TileAt(wall.tilemapPosition);
                sprite = tile != null && gm!.IsTileLava(tile) ? WallSprites.wallSpritesLava[s] : WallSprites.wallSprites[s];
            }
            wallToSprite[wall] = sprite;
        }
        foreach (var wall in wallsToDeactivate) wall.SetSprite(wallToSprite[wall]);
        if (innerSpriteRenderer != null) innerSpriteRenderer.sprite = WallSprites.innerSwitchSprites[run.symbolsEnabled ? s : 0];
        if (run.level.switchCount > WallSprites.SymbolCount) Log.Error(TooManySwitchesError);
    }

    public void OnLevelReinitialized(Message msg)
    {
        active = false;
        SetPlate();
    }

    /// <summary>Down (<paramref name="on"/>) or up, plate included, moving no wall and telling no one (an undo puts it back).</summary>
    public void ShowActive(bool on)
    {
        active = on;
        SetPlate();
    }

    private void SetPlate()
    {
        if (the_renderer != null) the_renderer.sprite = active ? switchActiveSprite : switchNotActiveSprite;
    }
}
