using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Flow;

/// <summary>
/// The lists and counters of the level being played that the level's objects share:
/// who is on which cell, which walls stand, the ids handed out. The game manager
/// empties each at the moments it always has (a level's start, a reset), and the
/// objects put themselves back; keeping them here rather than in the kinds' classes
/// is what lets two worlds play two levels at once.
/// </summary>
public sealed class LevelState
{
    /// <summary>Every enemy of the current scene, in the order they were created.</summary>
    public List<EnemyController> activeEnemies = new();
    /// <summary>The id an enemy's Init hands out next.</summary>
    public int currentLUID;
    /// <summary>Enemies whose step is decided and whose move animation has not yet completed.</summary>
    public int numberOfEnemiesMoving;

    public List<CorpseController> activeCorpses = new();

    /// <summary>Cells of all portals of the level; path search avoids them.</summary>
    public List<Cell> tilesWithPortals = new();
    /// <summary>Ids of enemies sent through a portal whose arrival has not been reported yet.</summary>
    public List<int> enemiesTeleported = new();
    /// <summary>The landing a portal has already carried on to its pair.</summary>
    public Message? carriedLanding;

    /// <summary>
    /// The enemy's arrival a portal has already carried on to its pair: the pair hears the
    /// same message and must not send the enemy straight back. Judged per arrival, so an
    /// enemy back on a portal one turn later goes through again, its last trip still showing or not.
    /// </summary>
    public Message? carriedEnemyArrival;

    /// <summary>The walls standing raised.</summary>
    public List<WallObject> tilesWithWalls = new();
    /// <summary>The cells of the raised walls, kept with <see cref="tilesWithWalls"/>.</summary>
    public readonly List<Cell> raisedWalls = new();
    /// <summary>How often the wall lists were emptied.</summary>
    public int wallInitCount;

    /// <summary>The id the next switch to start takes.</summary>
    public int switchCount;

    /// <summary>The still-there panel is up for the current idle spell.</summary>
    public bool timeoutTriggered;

    /// <summary>The rules of the level being played, read from it when first asked; null until then, or when they cannot play it.</summary>
    public Mirvo.Game.Rules.TurnRules? rules;
    /// <summary>The rules were asked and cannot play this level; the game decides on its own, as it did before it had them.</summary>
    public bool rulesRefused;
    /// <summary>The events of the last turn asked of the rules; reused.</summary>
    public Mirvo.Game.Rules.TurnEvents? turnEvents;
    /// <summary>The rules' enemies and switches, as the level's objects, in the rules' own order.</summary>
    public EnemyController[]? ruleEnemies;
    public SwitchObject[]? ruleSwitches;
    /// <summary>The turn of the step being announced, while it is; null otherwise, or when the rules were not asked.</summary>
    public Mirvo.Game.Rules.TurnEvents? stepTurn;
    /// <summary>The turn the rules decided for the move being played, until the next move; null when they were not asked.</summary>
    public Mirvo.Game.Rules.TurnEvents? lastTurn;

    /// <summary>The state the rules read before the move being played, when they were asked.</summary>
    public Mirvo.Game.Rules.TurnState? stateBeforeLastTurn;

    /// <summary>The attempt at this level: its counted moves, hints and record.</summary>
    public readonly Attempt attempt = new();

    /// <summary>The scene last built from a level file, and the SHA-256 of that file's bytes as they were read.</summary>
    public string levelFileScene = "", levelFileSha256 = "";
}
