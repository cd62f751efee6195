using System.Numerics;
using System.Reflection;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.UI;

/// <summary>
/// The main menu: switches between the title, the level map, the options, the credits
/// and the help pages, starts the game at the last played level, offers to skip the
/// introductory levels on the first visit, and dissolves the slime blocking a branch
/// the first time the map is seen with that branch open.
/// </summary>
public partial class Menu : Component
{
    /// <summary>The level map leaves camera drags alone while this is the title.</summary>
    public static MenuState state
    {
        get => GameSession.current.menuState;
        set => GameSession.current.menuState = value;
    }

    /// <summary>Raised when a volume changes, so whatever plays sound can follow.</summary>
    public static event Action? AudioOptionsUpdated
    {
        add => GameSession.current.audioOptionsUpdated += value;
        remove => GameSession.current.audioOptionsUpdated -= value;
    }

    // This menu's own world's screen; the class-wide name above forwards to the same field.
    private MenuState menuState
    {
        get => GameSession.Of(world).menuState;
        set => GameSession.Of(world).menuState = value;
    }

    public GameObject? menuOverlay, optionsOverlay, creditsOverlay, helpOverlay;
    /// <summary>The cave and slime in the world behind the title; shown with the title only.</summary>
    public GameObject? titleStage;
    /// <summary>The back button over the level map; the map itself is free underneath.</summary>
    public GameObject? levelSelectOverlay;
    public UIButton? levelSelectButton;
    public UISlider? sfxSlider, musicSlider, sensSlider, zoomSlider;
    public UIToggle? markWallsToggle, vibrateToggle;
    /// <summary>The options' panel, shared with the pause menu: fullscreen, the controls, the vibration's note.</summary>
    public OptionsPanel? optionsPanel;
    public UILabel? versionText;
    public UIPanel? skipDemoPanel;
    public UIButton? skipDemoYesButton, skipDemoNoButton;
    public Transform? camTransform;
    public SlimeUnblocker? unblockSlimeLow, unblockSlimeHigh;
    /// <summary>The level map's object, if this menu has one; it is shown only on the map screen.</summary>
    public GameObject? levelMap;

    public bool focusLowerSlime, focusUpperSlime;

    /// <summary>Kind name of the level map's controller, looked up at run time so the menu works with or without a map.</summary>
    public const string LevelSelectControllerKind = "LevelSelectController";
    public const string FirstLevelAfterSkip = "1-01";

    private Component? levelSelectController;

    protected override void Awake()
    {
        focusLowerSlime = false;
        focusUpperSlime = false;
        var run = GameSession.Of(world);
        markWallsToggle?.SetIsOnWithoutNotify(run.symbolsEnabled);
        run.mainMenuLoaded += GameManager_MainMenuLoaded;
        run.enteredMainMenuWithUnlockedProgressionBranches += GameManager_EnteredMainMenuWithUnlockedProgressionBranches;
        ShowTitleScreen();
        if (GameManager._instance?.messageHub != null)
        {
            MessageHub.StartListening(MessageType.MainMenuLevelNodesPlaced, OnLevelNodesPlaced, MethodPriority.Default, false);
        }
    }

    protected override void OnDestroy()
    {
        var run = GameSession.Of(world);
        run.mainMenuLoaded -= GameManager_MainMenuLoaded;
        run.enteredMainMenuWithUnlockedProgressionBranches -= GameManager_EnteredMainMenuWithUnlockedProgressionBranches;
    }

    protected override void Start()
    {
        FindLevelMap();
        camTransform ??= world.mainCamera?.transform;
        FindUnblockers();
        // The map has placed its nodes and read the level order by now; it shows with its screen.
        ApplyMapVisibility();
        if (levelSelectButton != null) levelSelectButton.gameObject.SetActive(levelMap != null);

        SetUpOptions();
        if (versionText != null) versionText.text = "Vers. " + world.platform.versionText;
        var data = GameManager._instance?._playerData;
        if (data != null && data.skipDemoPanelUsed) HideDemoSkipPanel();
        else ShowSkipDemoPanel();
    }

    protected override void Update()
    {
        // The map has no panel of its own (its arrows move its focus), so Escape there is the menu's.
        if (menuState != MenuState.LevelSelect || world.ui.activePanel != null || world.ui.navigationConsumed) return;
        var input = world.input;
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East)) ShowTitleScreen();
    }

    // ---- screens ----

    public void ShowTitleScreen() => Show(MenuState.TitleScreen, menuOverlay);

    public void ShowLevelSelect() => Show(MenuState.LevelSelect, levelSelectOverlay);

    public void ShowOptionsScreen() => Show(MenuState.OptionsScreen, optionsOverlay);

    public void ShowCreditsScreen() => Show(MenuState.CreditsScreen, creditsOverlay);

    public void ShowHelpScreen() => Show(MenuState.HelpScreen, helpOverlay);

    private void Show(MenuState next, GameObject? overlay)
    {
        // Options changed and then a crash would otherwise be lost until the next quit.
        if (menuState == MenuState.OptionsScreen && next != MenuState.OptionsScreen) GameManager._instance?.SavePlayerData();
        menuState = next;
        menuOverlay?.SetActive(menuOverlay == overlay);
        if (titleStage != null && !titleStage.isDestroyed) titleStage.SetActive(menuOverlay == overlay);
        optionsOverlay?.SetActive(optionsOverlay == overlay);
        creditsOverlay?.SetActive(creditsOverlay == overlay);
        helpOverlay?.SetActive(helpOverlay == overlay);
        levelSelectOverlay?.SetActive(levelSelectOverlay == overlay);
        ApplyMapVisibility();
    }

    private void ApplyMapVisibility()
    {
        // Before Start the map may still be setting itself up; it is hidden there.
        if (levelMap != null && !levelMap.isDestroyed) levelMap.SetActive(menuState == MenuState.LevelSelect);
    }

    /// <summary>Loads the last played level (the first level on a new game), unless a load is under way.</summary>
    public void StartGame()
    {
        var gm = GameManager._instance;
        if (gm == null || gm.isDestroyed || gm.gameState == GameState.Loading) return;
        string level = gm.playerData.lastPlayedLevel;
        if (world.scenes.catalog.Get(level) == null)
        {
            Log.Warning($"The last played level \"{level}\" is not in the build; starting at {GameManager.FirstLevelName}.");
            level = GameManager.FirstLevelName;
        }
        gm.LoadScene(level, true, false);
    }

    // ---- the game manager's notifications ----

    public void GameManager_MainMenuLoaded(string name)
    {
        if (name == GameManager._instance?.levelSplitName) ShowLevelSelect();
    }

    public void GameManager_EnteredMainMenuWithUnlockedProgressionBranches(List<ProgressionBranch> branches)
    {
        if (branches.Contains(ProgressionBranch.Portals)) focusLowerSlime = true;
        if (branches.Contains(ProgressionBranch.Final)) focusUpperSlime = true;
    }

    public void OnLevelNodesPlaced(Message message)
    {
        var data = GameManager._instance?._playerData;
        if (focusLowerSlime)
        {
            Unblock(unblockSlimeLow);
            if (data != null) data.levelBranchSplitAnimationPlayed = true;
        }
        if (focusUpperSlime)
        {
            Unblock(unblockSlimeHigh);
            if (data != null) data.levelBranchUniteAnimationPlayed = true;
            ShowLevelSelect();
        }
    }

    private void Unblock(SlimeUnblocker? blocker)
    {
        if (blocker == null || blocker.isDestroyed) return;
        if (camTransform != null)
        {
            var at = blocker.transform.position;
            camTransform.position = new Vector3(at.X, at.Y, camTransform.position.Z);
        }
        // Run here: the blob lives under the map, which is hidden on the title screen.
        StartCoroutine(blocker.DissolveRoutine());
    }

    // ---- finding the map's parts ----

    private void FindLevelMap()
    {
        var all = world.FindObjectsOfType<Component>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].GetType().Name != LevelSelectControllerKind) continue;
            levelSelectController = all[i];
            levelMap ??= all[i].gameObject;
            return;
        }
    }

    private void FindUnblockers()
    {
        if (unblockSlimeLow != null && unblockSlimeHigh != null) return;
        foreach (var blocker in world.FindObjectsOfType<SlimeUnblocker>())
        {
            if (blocker.branchToUnlock == ProgressionBranch.Final) unblockSlimeHigh ??= blocker;
            else unblockSlimeLow ??= blocker;
        }
    }

    private void RefreshMapNodes()
    {
        if (levelSelectController == null || levelSelectController.isDestroyed) return;
        var update = levelSelectController.GetType().GetMethod("UpdateNodes", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        update?.Invoke(levelSelectController, null);
    }
}
