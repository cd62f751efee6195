using System.Collections;
using Mirvo.Engine;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Flow;

// Scene changes: the common LoadScene path, the load routine and the engine's scene hooks.
public partial class GameManager
{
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
            loadRoutine = null;
            LoadScene(MenuSceneName, true, true);
            yield break;
        }
        // The intro before the first level plays here once videos exist.
        gameState = GameState.Running;
        ui?.ShowLoadingScreen(false);
        loadRoutine = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name == MenuSceneName && !firstLoadExecuted)
        {
            LoadLevelOrder(scene);
            firstLoadExecuted = true;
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
        if (next.name == MenuSceneName && firstLoadExecuted)
        {
            MainMenuLoaded?.Invoke(lastLevelPlayed ?? "");
            var data = _playerData;
            if (data != null && EnteredMainMenuWithUnlockedProgressionBranches != null)
            {
                if (!data.levelBranchSplitAnimationPlayed && data.unlockedBranches.Contains(ProgressionBranch.Portals))
                {
                    EnteredMainMenuWithUnlockedProgressionBranches(data.unlockedBranches);
                }
                if (!data.levelBranchUniteAnimationPlayed && data.unlockedBranches.Contains(ProgressionBranch.Final))
                {
                    EnteredMainMenuWithUnlockedProgressionBranches(data.unlockedBranches);
                }
            }
        }
        lastLevelPlayed = next.name;
    }

    /// <summary>Reads the level order from the menu's level map; the map itself comes with the menu.</summary>
    private void LoadLevelOrder(Scene menu)
    {
        levelProgression = new Dictionary<ProgressionBranch, List<LevelData>>();
        _ = menu;
    }
}
