namespace Mirvo.Game.Messaging;

// Values are grouped by hundreds per area. The tutorial data assets name their
// trigger messages and log texts print the names, so a name, once shipped, stays.
public enum MessageType : int
{
    // Game
    None = 0,
    GameInitialized = 1,
    GamePaused = 2,
    GameUnpaused = 3,

    // Player
    PlayerMoved = 100,
    PlayerRespawned = 101,
    PlayerObjectLoaded = 102,
    PlayerTeleported = 103,
    PlayerDiedByWalkingIntoLava = 104,
    PlayerWalkedAgainstWall = 105,
    PlayerLostAllLives = 106,

    // Spawn point
    SpawnPointThrown = 200,
    SpawnPointThrowDirectionUpdated = 201,
    SpawnPointReachedTile = 202,
    SpawnPointThrowCancelled = 203,
    SpawnPointFlyingOverTile = 204,
    SpawnPointThrowAboutToBeCancelled = 205,
    SpawnPointReturned = 206,
    SpawnPointFellInLavaAndIsReturning = 207,
    SpawnPointThrownAgainstWall = 208,
    SpawnPointStartedInNonPlayerLocation = 209,
    SpawnPointStartedInPlayerLocation = 210,

    // Level
    LevelWon = 300,
    LevelFailed = 301,
    LevelReinitialized = 302,
    LevelInitialized = 303,
    LevelUnloaded = 304,
    ResetLevel = 305,
    LevelBeingReset = 306,
    /// <summary>The last turn (or restart) was taken back and the level stands as before it; a <c>TurnUndoneData</c>, broadcast at once.</summary>
    TurnUndone = 307,

    // User interface
    UILevelTransitionComplete = 400,
    UILevelResetComplete = 401,

    // Enemies
    EnemyMoved = 500,
    EnemyTeleported = 501,
    LerpEnemyPosition = 502,
    EnemyMoveAnimationComplete = 503,
    EnemyMovingAndEatingSquishy = 504,
    SquishyMovingIntoEnemyStart = 505,
    SquishyMovingIntoEnemyFinish = 506,
    AllEnemiesMoved = 507,

    // Corpses
    CorpseVanished = 700,
    CorpseSpawned = 701,

    // Walls
    WallActivated = 800,

    // Player animation
    /// <summary>Sent on every fixed step of a step; its boxed Vector2 is reused, so copy the value to keep it.</summary>
    LerpPlayerPosition = 900,
    PlayerMoveAnimationStateUpdated = 901,
    PlayerVictoryAnimationFinished = 902,
    PlayerDiedInLavaAnimationFinished = 903,

    // Analytics
    AnalyticsSupress = 1000,

    // Switches
    SwitchToggled = 1100,

    // Tutorial and camera
    CorpseVanishTutorialTriggered = 1200,
    CameraZoomInFinished = 1300,
    CameraZoomOutFinished = 1301,
    TutorialContinueButtonKlicked = 1302,

    // Main menu
    MainMenuLevelNodesPlaced = 1400,
}
