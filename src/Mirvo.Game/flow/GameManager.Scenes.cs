using System.Collections;
using Mirvo.Engine;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Flow;

// Scene changes: the common LoadScene path, the load routine, the engine's scene
// hooks, the next level, and the films before the first level and after the last.
public partial class GameManager
{
    public const string FirstLevelName = "0-01";
    public const string LastLevelName = "5-10";
    /// <summary>The value of <see cref="nextLevelToLoad"/> that means the next level of the branch.</summary>
    public const string NextOfBranch = "default";
    public const string CutsceneObjectName = "Cutscene";
    public const float MusicFadeSeconds = 0.5f;
    /// <summary>The camera's far distance while a film covers the level, and the normal one.</summary>
    public const float FilmFarClipPlane = 1f, SceneFarClipPlane = 1000f;

    public VideoClip? intro = Cutscenes.intro;
    public VideoClip? outro = Cutscenes.outro;
    /// <summary>The film on screen, or being prepared.</summary>
    public VideoPlayer? cutscene;
    public Routine? outroRoutine;
    private Routine? musicFade;

    /// <summary>At first start-up, when the game starts in a level, the menu is loaded beside it to read the level order.</summary>
    public void LoadMainMenuAsync()
    {
        if (world.scenes.activeScene.name == MenuSceneName) return;
        var load = world.scenes.LoadSceneAsync(MenuSceneName, LoadSceneMode.Additive);
        if (loadRoutine != null) StopCoroutine(loadRoutine);
        loadRoutine = StartCoroutine(LoadRoutine(load));
    }

    public void LoadScene(string name, bool supressAnalytics, bool supressLastPlayedLevelSave)
    {
        if (!supressLastPlayedLevelSave) SaveLastPlayedLevel();
        gameState = GameState.Loading;
        if (supressAnalytics) messageHub!.BroadcastImmediate(new Message(MessageType.AnalyticsSupress, null));
        LeaveScene();
        StartLoad(world.scenes.LoadSceneAsync(name, LoadSceneMode.Single));
    }

    public void LoadScene(int buildIndex, bool supressLastPlayedLevelSave)
    {
        if (!supressLastPlayedLevelSave) SaveLastPlayedLevel();
        gameState = GameState.Loading;
        LeaveScene();
        StartLoad(world.scenes.LoadSceneAsync(buildIndex, LoadSceneMode.Single));
    }

    private void LeaveScene()
    {
        AbandonCutscene();
        messageHub!.BroadcastImmediate(new Message(MessageType.LevelUnloaded, world.scenes.activeScene.name));
        messageHub.Flush();
    }

    private void StartLoad(SceneOperation load)
    {
        if (loadRoutine != null) StopCoroutine(loadRoutine);
        loadRoutine = StartCoroutine(LoadRoutine(load));
    }

    public void SaveLastPlayedLevel()
    {
        string active = world.scenes.activeScene.name;
        if (!noLoadNames.Contains(active) && _playerData != null) _playerData.lastPlayedLevel = active;
    }

    private IEnumerator LoadRoutine(SceneOperation load)
    {
        ui?.ShowLoadingScreen(true);
        while (!load.isDone) yield return null;
        if (load.failed && load.name != MenuSceneName && load.name != world.scenes.activeScene.name)
        {
            // A broken level was logged when it was opened; the scene left behind has
            // lost its subscriptions to the flush, so go back to the menu.
            world.notices.Post(load.error == null
                ? $"The level \"{load.name}\" could not be opened, so you are back in the menu. The log (mirvo.log in the data folder) says why."
                : $"The level \"{load.name}\" could not be opened ({load.error}), so you are back in the menu.");
            loadRoutine = null;
            LoadScene(MenuSceneName, true, true);
            yield break;
        }
        if (world.scenes.activeScene.name != FirstLevelName)
        {
            gameState = GameState.Running;
            ui?.ShowLoadingScreen(false);
            loadRoutine = null;
            yield break;
        }

        // The first level opens with the slime's story.
        SetFarClipPlane(FilmFarClipPlane);
        FindUiParent();
        FadeMusic(0f);
        var player = CreateVideoPlayer(intro);
        player.loopPointReached += OnIntroOver;
        cutscene = player;
        while (!player.isPrepared)
        {
            if (player.isDestroyed) break;
            yield return null;
        }
        player.Play();
        // Showing the loading screen's state switches the interface object on, so hide it after.
        ui?.ShowLoadingScreen(false);
        uiParent?.SetActive(false);
        // The level's start set Running; the game stays in Loading while the film plays
        // instead, so nothing under it takes input, and the tap, click or key that skips
        // it is not also taken as a step, a walk or the pause key.
        gameState = GameState.Loading;
        loadRoutine = null;
    }

    public void OnIntroOver(VideoPlayer player)
    {
        player.loopPointReached -= OnIntroOver;
        player.gameObject.SetActive(false);
        if (cutscene == player) cutscene = null;
        FadeMusic(_playerData?.musicVolume ?? 1f);
        uiParent?.SetActive(true);
        SetFarClipPlane(SceneFarClipPlane);
        if (loadRoutine == null) gameState = GameState.Running;
    }

    /// <summary>An object "Cutscene" whose player covers the screen; it is being prepared and waits for Play.</summary>
    public VideoPlayer CreateVideoPlayer(VideoClip? clip)
    {
        var obj = world.CreateObject(CutsceneObjectName);
        var player = obj.AddComponent<VideoPlayer>();
        player.clip = clip;
        player.Prepare();
        return player;
    }

    /// <summary>The level-won panel's "next": the scene this level names, the outro after the last level, or the next of the branch.</summary>
    public void LoadNextLevel()
    {
        // A second press while the outro gets ready would start it twice.
        if (cutscene != null || outroRoutine != null) return;
        if (nextLevelToLoad != NextOfBranch)
        {
            LoadScene(nextLevelToLoad, false, false);
            return;
        }
        if (world.scenes.activeScene.name == LastLevelName)
        {
            // As for the intro: nothing under the film takes input while it plays.
            gameState = GameState.Loading;
            outroRoutine = StartCoroutine(PlayOutro());
            return;
        }
        LoadScene(NextLevelOfBranch(world.scenes.activeScene.name), false, false);
    }

    private string NextLevelOfBranch(string sceneName)
    {
        LevelData level;
        try
        {
            level = playerData.GetLevelData(sceneName);
        }
        catch (KeyNotFoundException e)
        {
            // Nothing to continue to; the menu is a way on that always exists.
            Log.Error(PlayerData.LevelNotFoundText, e);
            return MenuSceneName;
        }
        if (levelProgression.TryGetValue(level.progressionBranch, out var branch) && level.progressionBranchID + 1 < branch.Count)
        {
            return branch[level.progressionBranchID + 1].name;
        }
        return MenuSceneName;
    }

    public IEnumerator PlayOutro()
    {
        SetFarClipPlane(FilmFarClipPlane);
        FadeMusic(0f);
        var player = CreateVideoPlayer(outro);
        player.loopPointReached += OnOutroOver;
        cutscene = player;
        while (!player.isPrepared)
        {
            if (player.isDestroyed) break;
            yield return null;
        }
        player.Play();
        FindUiParent();
        uiParent?.SetActive(false);
        yield return null;
        outroRoutine = null;
    }

    public void OnOutroOver(VideoPlayer player)
    {
        player.loopPointReached -= OnOutroOver;
        if (cutscene == player) cutscene = null;
        FadeMusic(_playerData?.musicVolume ?? 1f);
        SetFarClipPlane(SceneFarClipPlane);
        LoadScene(MenuSceneName, false, false);
    }

    // Leaving a scene while a film plays or gets ready (its player goes with the scene):
    // its end never comes, so undo what its start did.
    private void AbandonCutscene()
    {
        if (outroRoutine != null)
        {
            StopCoroutine(outroRoutine);
            outroRoutine = null;
        }
        var player = cutscene;
        if (player == null) return;
        cutscene = null;
        player.loopPointReached -= OnIntroOver;
        player.loopPointReached -= OnOutroOver;
        FadeMusic(_playerData?.musicVolume ?? 1f);
        uiParent?.SetActive(true);
        SetFarClipPlane(SceneFarClipPlane);
    }

    private void FindUiParent()
    {
        if (uiParent == null || uiParent.isDestroyed) uiParent = world.Find(UiTemplateName);
    }

    private void SetFarClipPlane(float distance)
    {
        var cam = world.mainCamera;
        if (cam != null) cam.farClipPlane = distance;
    }

    // One fade at a time: a film skipped within half a second would otherwise have the
    // fade down still pulling the music while the fade up runs.
    private void FadeMusic(float volume)
    {
        if (musicFade != null) StopCoroutine(musicFade);
        musicFade = musicSource != null && !musicSource.isDestroyed ? Utility.AdjustAudioVolume(musicSource, volume, MusicFadeSeconds, this) : null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name == MenuSceneName && !session.firstLoadExecuted)
        {
            LoadLevelOrder(scene);
            session.firstLoadExecuted = true;
            if (world.scenes.activeScene.name != MenuSceneName) world.scenes.UnloadSceneAsync(MenuSceneName);
        }
        else if (scene.name == MenuSceneName || noLoadNames.Contains(scene.name))
        {
            // Menus and credits carry no level state.
        }
        else
        {
            messageHub?.BroadcastImmediate(new Message(MessageType.LevelInitialized, world.scenes.activeScene.buildIndex));
        }
    }

    private void OnActiveSceneChanged(Scene? previous, Scene next)
    {
        var run = session;
        if (next.name == MenuSceneName && run.firstLoadExecuted)
        {
            run.mainMenuLoaded?.Invoke(lastLevelPlayed ?? "");
            var data = _playerData;
            if (data != null && run.enteredMainMenuWithUnlockedProgressionBranches != null)
            {
                if (!data.levelBranchSplitAnimationPlayed && data.unlockedBranches.Contains(ProgressionBranch.Portals))
                {
                    run.enteredMainMenuWithUnlockedProgressionBranches?.Invoke(data.unlockedBranches);
                }
                if (!data.levelBranchUniteAnimationPlayed && data.unlockedBranches.Contains(ProgressionBranch.Final))
                {
                    run.enteredMainMenuWithUnlockedProgressionBranches?.Invoke(data.unlockedBranches);
                }
            }
        }
        lastLevelPlayed = next.name;
    }

    /// <summary>
    /// Reads the level order from the menu's level map. Until the map exists the order
    /// starts empty; the map will hand its nodes, left to right, to <see cref="AddToLevelOrder"/>.
    /// </summary>
    private void LoadLevelOrder(Scene menu)
    {
        levelProgression = new Dictionary<ProgressionBranch, List<LevelData>>();
        foreach (var root in menu.GetRootGameObjects())
        {
            foreach (var map in root.GetComponentsInChildren<Mirvo.Game.LevelMap.LevelSelectController>(true)) map.LoadLevelOrder();
        }
    }
}
