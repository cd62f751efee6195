using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Tutorial;
using Mirvo.Game.UI;

namespace Mirvo.Tests.Flow;

public class GameManagerStartupTests : IDisposable
{
    private static readonly List<string> trace = new();
    private readonly TestGame game = new();

    public GameManagerStartupTests()
    {
        trace.Clear();
        game.templates.Register(GameManager.UiTemplateName, w =>
        {
            var root = w.CreateObject(GameManager.UiTemplateName);
            root.AddComponent<RecordingUI>();
            return root;
        });
        game.catalog.Add("Menu", (w, s) =>
        {
            var obj = w.CreateObject("GameManager");
            obj.AddComponent<GameManager>();
            obj.AddComponent<RecordingTutorials>();
        });
        game.catalog.Add("L1", (w, s) => TestGame.BuildLevel(w));
        game.catalog.Add("L2", (w, s) => TestGame.BuildLevel(w));
    }

    public void Dispose() => game.Dispose();

    private sealed class RecordingUI : UIController
    {
        protected override void Awake()
        {
            var hub = GameManager._instance?.messageHub;
            trace.Add($"ui.Awake hub={hub != null}");
            hub!._StartListening(MessageType.GameInitialized, m => trace.Add("GameInitialized"), MethodPriority.Default, true);
            hub._StartListening(MessageType.LevelInitialized, m => trace.Add($"LevelInitialized {m.data}"), MethodPriority.Default, true);
        }

        public override void FirstInit()
        {
            base.FirstInit();
            trace.Add("ui.FirstInit");
        }

        public override void AlwaysInit(string sceneName) => trace.Add($"ui.AlwaysInit {sceneName}");
    }

    private sealed class RecordingTutorials : TutorialController
    {
        public override void FirstInit() => trace.Add("tutorials.FirstInit");
    }

    [Fact]
    public void First_start_up_runs_in_its_stated_order_and_leaves_the_manager_in_charge()
    {
        var host = game.Start("Menu");
        Assert.Equal(new[] { "ui.Awake hub=True", "ui.FirstInit", "tutorials.FirstInit", "ui.AlwaysInit Menu", "GameInitialized" }, trace);

        var gm = game.gm;
        Assert.True(host.platform.screenKeptAwake);
        Assert.False(host.platform.simulateMouseWithTouches);
        Assert.True(SwitchObject.SYMBOLS_ENABLED);
        Assert.Equal(SceneService.KeepAcrossScenesName, gm.gameObject.scene.name);
        Assert.Equal(SceneService.KeepAcrossScenesName, gm.ui!.gameObject.scene.name);
        Assert.Equal(Path.Combine(game.dataFolder, "mirvosavegame.bin"), GameManager.datapath);
        // Unlock states were decided after the player data was loaded.
        Assert.Equal(LevelUnlockState.Unlocked, gm.playerData.GetLevelData("L1").unlockState);
        Assert.Equal(LevelUnlockState.Locked, gm.playerData.GetLevelData("L2").unlockState);
        // Starting in the menu loads nothing beside it and reads the level order from it at once.
        host.Frames(2);
        Assert.Single(host.world.scenes.loadedScenes);
        Assert.True(GameManager.firstLoadExecuted);
        // The seven persistent handlers are there.
        gm.messageHub!.UpdateListeners();
        foreach (var kind in new[] { MessageType.LevelFailed, MessageType.LevelBeingReset, MessageType.UILevelResetComplete, MessageType.LevelWon, MessageType.GamePaused, MessageType.GameUnpaused })
        {
            Assert.Contains(gm.messageHub.messageDict[kind], a => a.persist && a.action.Target == gm);
        }
    }

    [Fact]
    public void A_game_that_starts_in_a_level_reads_the_menu_beside_it_and_destroys_the_menus_manager()
    {
        var host = game.Start("L1");
        var gm = game.gm;
        var levelGrid = gm.tilemap;
        Assert.Contains("LevelInitialized 1", trace);
        Assert.False(GameManager.firstLoadExecuted);

        host.Frames(1);
        Assert.True(GameManager.firstLoadExecuted);
        Assert.Same(gm, GameManager._instance);
        Assert.Same(levelGrid, gm.tilemap);
        Assert.Single(host.world.FindObjectsOfType<GameManager>());
        Assert.Equal(new[] { "ui.AlwaysInit L1" }, trace.FindAll(t => t.StartsWith("ui.AlwaysInit", StringComparison.Ordinal)));

        host.Frames(2);
        Assert.Null(host.world.scenes.GetSceneByName("Menu"));
        Assert.Equal("L1", host.world.scenes.activeScene.name);
        Assert.Equal(GameState.Running, gm.gameState);
        Assert.False(gm.ui!.loadingScreen?.activeSelf ?? false);
    }

    [Fact]
    public void A_saved_wall_marking_choice_holds_from_the_start()
    {
        var list = new SceneList { sceneNames = new() { "Menu", "L1", "L2" } };
        var saved = new PlayerData(list) { labelWalls = false };
        Assert.True(SaveFile.Save(Path.Combine(game.dataFolder, GameManager.SaveFileName), saved));
        game.Start("Menu");
        Assert.False(SwitchObject.SYMBOLS_ENABLED);
    }
}
