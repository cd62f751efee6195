using Mirvo.Engine;
using Mirvo.Game.Effects;
using Mirvo.Game.Messaging;
using Mirvo.Game.Tutorial;
using Mirvo.Game.UI;

namespace Mirvo.Game.Flow;

/// <summary>
/// What one run of the game keeps beside its objects: the manager that owns the run,
/// the options every level reads, the class-wide events, and the level's own state.
/// There is one per world, so two worlds (tests side by side) never share any of it.
/// The class-wide names of the game (<see cref="GameManager.instance"/>,
/// <see cref="Enemies.EnemyController.activeEnemies"/> and the like) forward here
/// through the world the calling thread runs.
/// </summary>
public sealed class GameSession
{
    public const string NoWorldError = "No world runs on this thread, so the game's class-wide state cannot be reached.";

    /// <summary>The first game manager of the run; later scenes' managers hand over to it.</summary>
    public GameManager? manager;
    public bool firstLoadExecuted;
    public string datapath = "";
    public Action<string>? mainMenuLoaded;
    public Action<List<ProgressionBranch>>? enteredMainMenuWithUnlockedProgressionBranches;

    public MenuState menuState;
    public Action? audioOptionsUpdated;
    public Action<TutorialPopupController, Message>? tutorialPopupTriggered;
    public Action<TutorialPopupController>? tutorialHidden;
    /// <summary>The tutorial controller whose handlers the popups call.</summary>
    public TutorialController? wiredTutorials;
    public FireworksManager? fireworks;

    /// <summary>The device's vibration service, taken from the engine when the game starts.</summary>
    public IPlatform? vibrator;
    /// <summary>The game's helpers draw from this; the manager points it at the world's seedable source.</summary>
    public RandomSource rng = new();
    /// <summary>Walls show their switch's symbol.</summary>
    public bool symbolsEnabled;
    public bool watchLevelFiles;
    public bool isPhoneBuild;
    /// <summary>Fullscreen and the controls, read from the settings file when the game starts.</summary>
    public GameSettings settings = new();
    /// <summary>Raised when fullscreen goes on or off, so the options' toggle can follow F11.</summary>
    public Action<bool>? fullscreenChanged;

    public readonly LevelState level = new();

    /// <summary>The session of the world this thread runs.</summary>
    public static GameSession current => World.current?.Local<GameSession>() ?? throw new InvalidOperationException(NoWorldError);

    /// <summary>The session of the world this thread runs, or null when it runs none.</summary>
    public static GameSession? currentOrNull => World.current?.Local<GameSession>();

    public static GameSession Of(World world) => world.Local<GameSession>();
}
