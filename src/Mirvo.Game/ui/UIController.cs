using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.UI;

/// <summary>
/// The interface over every level: the level name, the pause and reset buttons, the
/// lives bar, the two fade overlays of a lost level and a requested reset, and the
/// loading screen. Made once from the "UIPrefab" template and kept for the whole run;
/// it turns game events into short vibrations and gives every button a click sound.
/// </summary>
public partial class UIController : Component
{
    public UILabel? levelText;
    /// <summary>Carries the <see cref="LevelWonPanelController"/>.</summary>
    public GameObject? levelWonPanel;
    public UIButton? pauseButton;
    public UIButton? resetButton;
    public UIButton? undoButton;
    public AudioClip? btnClickSound;
    /// <summary>Fades in after a lost level.</summary>
    public UIImage? blackOverlay;
    /// <summary>Fades in for a reset the player asked for.</summary>
    public UIImage? pureBlackOverlay;
    public bool useVibration = true;
    public GameObject? loadingScreen;
    public LivesPanelController? livesPanel;
    public PauseMenu? pauseMenu;

    private bool subscribedToScenes;

    /// <summary>Whether the pause and reset buttons are up: not from a win until the level starts again.</summary>
    public bool globalButtonsShown => pauseButton != null ? pauseButton.gameObject.activeSelf : resetButton?.gameObject.activeSelf ?? false;

    public virtual void FirstInit()
    {
        // The interface lives for the whole run, like the game manager.
        world.KeepAcrossScenes(gameObject);
        // The options screen calls UpdateAudioVolumes when its sliders move.
        if (!subscribedToScenes)
        {
            world.scenes.sceneLoaded += OnSceneLoaded;
            subscribedToScenes = true;
        }
        var gm = GameManager._instance;
        useVibration = gm?._playerData?.useVibration ?? true;
        HideOverlay(blackOverlay);
        HideOverlay(pureBlackOverlay);
        // Timed tutorial panels live in the interface and start hidden; each arms itself when a level loads.
        foreach (var panel in gameObject.GetComponentsInChildren<Mirvo.Game.Tutorial.TutorialVanishController>(true)) panel.FirstInit();
        livesPanel?.FirstInit();
        Subscribe();
        UpdateAudioVolumes();
        levelWonPanel?.GetComponent<LevelWonPanelController>()?.FirstInit();
        AddClickSound(gameObject);
    }

    private void Subscribe()
    {
        var hub = GameManager._instance?.messageHub;
        if (hub == null) return;
        hub._StartListening(MessageType.LevelWon, OnLevelWon, MethodPriority.Default, true);
        hub._StartListening(MessageType.PlayerObjectLoaded, OnLevelStarted, MethodPriority.Default, true);
        hub._StartListening(MessageType.LevelFailed, OnLevelFailed, MethodPriority.Default, true);
        hub._StartListening(MessageType.PlayerWalkedAgainstWall, OnWalkedAgainstWall, MethodPriority.Default, true);
        hub._StartListening(MessageType.CorpseVanished, OnCorpseVanished, MethodPriority.Default, true);
        hub._StartListening(MessageType.PlayerLostAllLives, OnPlayerLostAllLives, MethodPriority.Default, true);
        hub._StartListening(MessageType.SwitchToggled, OnSwitchToggled, MethodPriority.Default, true);
        hub._StartListening(MessageType.SpawnPointThrownAgainstWall, OnSpawnPointThrownAgainstWall, MethodPriority.Default, true);
        hub._StartListening(MessageType.PlayerTeleported, OnPlayerTeleported, MethodPriority.Default, true);
        hub._StartListening(MessageType.ResetLevel, OnResetLevel, MethodPriority.Default, true);
        hub._StartListening(MessageType.UILevelResetComplete, OnLevelResetComplete, MethodPriority.Default, true);
        hub._StartListening(MessageType.TurnUndone, OnTurnUndone, MethodPriority.Default, true);
    }

    protected override void OnDestroy()
    {
        if (subscribedToScenes) world.scenes.sceneLoaded -= OnSceneLoaded;
        subscribedToScenes = false;
    }

    /// <summary>At every scene start: the interface is hidden in menus and shown, clean, in levels.</summary>
    public virtual void AlwaysInit(string sceneName)
    {
        bool noInterface = HasNoInterface(sceneName);
        // A fade or a pause cut short by the scene change must not cover the next level.
        StopFades();
        pauseMenu?.HideSilently();
        if (noInterface)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        ToggleGlobalUIButtons(true);
    }

    public void ShowLoadingScreen(bool visible)
    {
        loadingScreen?.SetActive(visible);
        // Once loaded, a menu keeps the interface hidden, as its scene start left it.
        gameObject.SetActive(visible || !HasNoInterface(world.scenes.activeScene.name));
    }

    private static bool HasNoInterface(string sceneName)
    {
        var gm = GameManager._instance;
        return gm != null ? gm.noLoadNames.Contains(sceneName) : sceneName == GameManager.MenuSceneName;
    }

    public void ToggleGlobalUIButtons(bool active)
    {
        pauseButton?.gameObject.SetActive(active);
        resetButton?.gameObject.SetActive(active);
        undoButton?.gameObject.SetActive(active);
    }

    // ---- sound ----

    public void PlayButtonClickSound() => GameManager._instance?.PlaySfx(btnClickSound, 1f);

    public void UpdateAudioVolumes()
    {
        var gm = GameManager._instance;
        var data = gm?._playerData;
        if (gm == null || data == null) return;
        if (gm.musicSource != null) gm.musicSource.volume = data.musicVolume;
        if (gm.sfxSource != null) gm.sfxSource.volume = data.sfxVolume;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var roots = scene.GetRootGameObjects();
        for (int i = 0; i < roots.Length; i++)
        {
            // The interface's own buttons were given the sound at set-up.
            if (roots[i] == gameObject) continue;
            AddClickSound(roots[i]);
        }
    }

    private void AddClickSound(GameObject root)
    {
        foreach (var button in root.GetComponentsInChildren<UIButton>(true)) button.onClick += PlayButtonClickSound;
    }

    // ---- vibration ----

    /// <summary>Vibrates for <paramref name="duration"/> ms when the player allows it, or always when forced.</summary>
    public void TriggerVibration(long duration, bool force = false)
    {
        if (useVibration || force) VibrationController.TriggerVibration(duration);
    }

    // ---- message handlers ----

    public void OnLevelWon(Message m)
    {
        ToggleGlobalUIButtons(false);
        TriggerVibration(250);
    }

    public void OnLevelStarted(Message m)
    {
        if (levelText != null) levelText.text = world.scenes.activeScene.name;
        ToggleGlobalUIButtons(true);
    }

    public void OnLevelFailed(Message m)
    {
        ShowOverlay(blackOverlay);
        PlayAnimation(FadeToBlack);
    }

    public void OnWalkedAgainstWall(Message m) => TriggerVibration(125);

    public void OnCorpseVanished(Message m)
    {
        var player = GameManager._instance?.player;
        if (player != null && !player.isDestroyed && player.state == PlayerController.PlayerStates.Locked) return;
        TriggerVibration(50);
    }

    public void OnPlayerLostAllLives(Message m) => TriggerVibration(250);

    public void OnSwitchToggled(Message m) => TriggerVibration(25);

    public void OnSpawnPointThrownAgainstWall(Message m) => TriggerVibration(75);

    public void OnPlayerTeleported(Message m) => TriggerVibration(25);

    public void OnResetLevel(Message m)
    {
        // A reset from the keyboard while paused ends the pause too: the reset frees the character.
        pauseMenu?.HideSilently();
        ShowOverlay(pureBlackOverlay);
        PlayAnimation(FadeToPureBlack);
    }

    public void OnLevelResetComplete(Message m) => ToggleGlobalUIButtons(true);

    /// <summary>A lost or restarting level comes back out of the dark at once; a short flash says time went back.</summary>
    public void OnTurnUndone(Message m)
    {
        StopFades();
        ToggleGlobalUIButtons(true);
        FlashRewind();
    }
}
