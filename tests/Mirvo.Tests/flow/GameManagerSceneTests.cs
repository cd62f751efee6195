using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Flow;

public class GameManagerSceneTests : IDisposable
{
    private readonly TestGame game = new();
    private GameManager? levelTwoManager;
    private Tilemap? levelTwoGrid;

    public GameManagerSceneTests()
    {
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        game.catalog.Add("L1", (w, s) => TestGame.BuildLevel(w));
        game.catalog.Add("L2", (w, s) => TestGame.BuildLevel(w, (gm, grid) =>
        {
            levelTwoManager = gm;
            levelTwoGrid = grid;
            gm.nextLevelToLoad = "Menu";
            gm.spawnPointObject = "OtherSpawnPoint";
            gm.floorTiles.Add(new Tile("should not be taken"));
        }));
        game.templates.Register("SpawnPoint", w =>
        {
            var obj = w.CreateObject("SpawnPoint");
            obj.AddComponent<SpawnPointController>();
            return obj;
        });
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Entering_a_level_hands_its_settings_to_the_first_manager_and_keeps_the_rest()
    {
        var host = game.Start("Menu");
        var gm = game.gm;
        var floor = new Tile("Floor A");
        gm.floorTiles.Add(floor);
        var unloaded = new List<object?>();
        var sceneListener = new List<string>();
        gm.messageHub!._StartListening(MessageType.LevelUnloaded, m => unloaded.Add(m.data), MethodPriority.Default, true);
        gm.messageHub._StartListening(MessageType.GamePaused, m => sceneListener.Add("paused"), MethodPriority.Default, false);
        host.Frames(1);

        gm.LoadScene("L2", supressAnalytics: true, supressLastPlayedLevelSave: false);
        Assert.Equal(GameState.Loading, gm.gameState);
        Assert.Equal(new object?[] { "Menu" }, unloaded);
        host.Frames(2);

        Assert.Same(gm, GameManager._instance);
        Assert.True(levelTwoManager!.isDestroyed);
        Assert.Same(levelTwoGrid, gm.tilemap);
        Assert.Equal("Menu", gm.nextLevelToLoad);
        Assert.Equal("OtherSpawnPoint", gm.spawnPointObject);
        Assert.Equal(new[] { "Floor A" }, gm.floorTiles.ConvertAll(t => t.name));
        Assert.Equal(GameState.Running, gm.gameState);
        Assert.Equal("L2", gm.player!.gameObject.scene.name);
        // The menu's own subscription went with the flush.
        gm.messageHub.BroadcastImmediate(new Message(MessageType.GamePaused, null));
        Assert.Empty(sceneListener);
    }

    [Fact]
    public void Placeholder_tiles_are_replaced_by_their_variants_and_other_tiles_stay()
    {
        var floorA = new Tile("Floor A");
        var floorB = new Tile("Floor B");
        var lava = new Tile("Lava Bubbling");
        var wall = new Tile("Wall Final");
        game.catalog.Add("Tiles", (w, s) => TestGame.BuildLevel(w, (gm, grid) =>
        {
            gm.floorTiles.AddRange(new[] { floorA, floorB });
            gm.lavaTiles.Add(lava);
            gm.wallTile = wall;
            grid.SetTileAt(new Cell(0, 0), new Tile("Lava"));
            grid.SetTileAt(new Cell(1, 0), new Tile("Lava 0"));
            grid.SetTileAt(new Cell(2, 0), new Tile("Wall"));
            grid.SetTileAt(new Cell(3, 0), new Tile("Target"));
            grid.SetTileAt(new Cell(3, 1), new Tile("Lava Edge"));
        }));
        game.Start("Tiles");
        var g = game.gm.tilemap!;
        Assert.Equal("Lava Bubbling", g.TileAt(new Cell(0, 0))!.name);
        Assert.Equal("Lava Bubbling", g.TileAt(new Cell(1, 0))!.name);
        Assert.Equal("Wall Final", g.TileAt(new Cell(2, 0))!.name);
        Assert.Equal("Target", g.TileAt(new Cell(3, 0))!.name);
        Assert.Equal("Lava Edge", g.TileAt(new Cell(3, 1))!.name);
        foreach (var (cell, tile) in g.AllTiles())
        {
            if (cell.y == 2 || (cell.y == 1 && cell.x < 3)) Assert.Contains(tile.name, new[] { "Floor A", "Floor B" });
        }
        Assert.Equal(SortingLayers.Background, g.sortingLayer);
    }

    public static TheoryData<bool, int, int, MessageType, int, int> SpawnPoints => new()
    {
        // placed?, at x, y -> message, cell
        { false, 0, 0, MessageType.SpawnPointStartedInPlayerLocation, 1, 1 },
        { true, 3, 2, MessageType.SpawnPointStartedInNonPlayerLocation, 3, 2 },
        { true, 1, 1, MessageType.SpawnPointStartedInPlayerLocation, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(SpawnPoints))]
    public void The_spawn_point_is_found_or_created_and_told_where_it_starts(bool placed, int x, int y, MessageType expected, int cx, int cy)
    {
        game.catalog.Add("Spawn", (w, s) => TestGame.BuildLevel(w, (gm, grid) => gm.spawnPointObject = "SpawnPoint", withSpawnPoint: placed, spawnCell: new Cell(x, y)));
        var host = game.Start("Spawn");
        var started = new List<(MessageType, Cell)>();
        foreach (var kind in new[] { MessageType.SpawnPointStartedInPlayerLocation, MessageType.SpawnPointStartedInNonPlayerLocation })
        {
            game.gm.messageHub!._StartListening(kind, m => started.Add((m.type, (Cell)m.data!)), MethodPriority.Default, false);
        }
        host.Frames(1);
        var sp = game.gm.theSpawnPoint!;
        Assert.NotNull(sp);
        Assert.Equal(new[] { (expected, new Cell(cx, cy)) }, started);
        Assert.Equal(new Cell(cx, cy), sp.tilePosition);
        if (!placed) Assert.Equal(new Vector3(1f, 1f, 0f), sp.transform.position);
        else Assert.Equal(new Cell(cx, cy), sp.startPos);
    }

    [Fact]
    public void A_level_reset_runs_the_managers_early_handler_first_and_its_late_handler_last()
    {
        var host = game.Start("L1");
        host.Frames(1); // the player takes its cell from where it stands when it starts
        var gm = game.gm;
        var player = gm.player!;
        player.playerPos = new Cell(3, 2);
        var seen = new List<string>();
        int wallInitsBefore = WallObject.classInitCount;
        gm.messageHub!._StartListening(MessageType.LevelBeingReset, m => seen.Add($"default walls={WallObject.classInitCount - wallInitsBefore} player={player.playerPos}"), MethodPriority.Default, false);
        gm.messageHub._StartListening(MessageType.LevelBeingReset, m => seen.Add($"ui player={player.playerPos}"), MethodPriority.UpdateUI, false);
        MessageHub.PushQueue(new Message(MessageType.LevelBeingReset, null));
        host.Frames(1);
        Assert.Equal(new[] { "default walls=1 player=(3, 2, 0)", "ui player=(3, 2, 0)" }, seen);
        Assert.Equal(new Cell(1, 1), player.playerPos);
        Assert.Equal(new Vector3(1f, 1f, 0f), player.transform.position);

        var reinitialised = 0;
        gm.messageHub._StartListening(MessageType.LevelReinitialized, m => reinitialised++, MethodPriority.Default, false);
        gm.gameState = GameState.LevelTransition;
        MessageHub.PushQueue(new Message(MessageType.UILevelResetComplete, null));
        host.Frames(1);
        Assert.Equal(1, reinitialised);
        Assert.Equal(GameState.Running, gm.gameState);
    }

    [Fact]
    public void Idle_time_counts_in_levels_only_and_a_held_key_keeps_it_at_zero()
    {
        var host = game.Start("L1");
        var gm = game.gm;
        host.input.SetKey(Key.Space, true);
        float highest = 0f;
        for (int i = 0; i < 200; i++)
        {
            host.Frames(1);
            highest = Math.Max(highest, gm.currentTimeoutTime);
        }
        Assert.True(highest <= 1f, $"idle time reached {highest}");
        host.input.SetKey(Key.Space, false);
        float atRelease = gm.currentTimeoutTime;
        host.Frames(150);
        Assert.Equal(atRelease + 3f, gm.currentTimeoutTime);

        gm.LoadScene("Menu", true, false);
        host.Frames(2);
        Assert.Null(gm.timeout_routine);
        float inMenu = gm.currentTimeoutTime;
        host.Frames(100);
        Assert.Equal(inMenu, gm.currentTimeoutTime);

        gm.LoadScene("L2", true, false);
        host.Frames(2);
        Assert.NotNull(gm.timeout_routine);
        host.Frames(50);
        Assert.Equal(2f, gm.currentTimeoutTime);
    }

    [Fact]
    public void The_player_data_is_saved_when_the_application_pauses_resumes_or_quits()
    {
        var host = game.Start("Menu");
        foreach (var applicationEvent in new Action[] { host.Pause, host.Resume, host.Quit })
        {
            if (File.Exists(GameManager.datapath)) File.Delete(GameManager.datapath);
            applicationEvent();
            Assert.True(File.Exists(GameManager.datapath));
        }
    }

    [Fact]
    public void An_error_in_a_handler_during_the_drain_is_logged_and_the_rest_of_the_queue_waits_a_frame()
    {
        var host = game.Start("L1");
        var hub = game.gm.messageHub!;
        var got = new List<string>();
        hub._StartListening(MessageType.SwitchToggled, (Action<Message>)Broken, MethodPriority.Default, false);
        hub._StartListening(MessageType.CorpseSpawned, m =>
        {
            got.Add("corpse");
            MessageHub.PushQueue(new Message(MessageType.WallActivated, null));
        }, MethodPriority.Default, false);
        hub._StartListening(MessageType.WallActivated, m => got.Add("wall"), MethodPriority.Default, false);
        MessageHub.PushQueue(new Message(MessageType.SwitchToggled, null));
        MessageHub.PushQueue(new Message(MessageType.CorpseSpawned, null));
        host.Frames(1);
        Assert.Empty(got);
        Assert.True(host.log.Contains(LogLevel.Error, "broken handler"));
        host.Frames(1);
        // A message queued during the drain is delivered in that same drain.
        Assert.Equal(new[] { "corpse", "wall" }, got);
    }

    private static void Broken(Message m) => throw new InvalidOperationException("broken handler");

    [Fact]
    public void Without_a_manager_its_instance_warns_and_with_one_the_hubs_own_errors_pass_through()
    {
        using (var h = new HeadlessHost())
        {
            Assert.Null(GameManager.instance);
            Assert.True(h.log.Contains(LogLevel.Warning, GameManager.MissingInstanceWarning));
            Assert.Throws<MessagingException>(() => MessageHub.PushQueue(new Message(MessageType.None, null)));
        }
        game.Start("Menu");
        var e = Assert.Throws<MessagingException>(() => MessageHub.StopListening(MessageType.CameraZoomInFinished, _ => { }));
        Assert.Contains("But noting is listening this message type.", e.Message);
        Assert.Null(e.InnerException);
    }
}
