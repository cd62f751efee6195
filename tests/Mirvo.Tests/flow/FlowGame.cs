using System.Text.Json;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

/// <summary>
/// A headless run over a menu and small levels, each scene with its own camera, for
/// the flow between scenes. The scene list names the levels; a level may also be
/// built without being listed, to stand for a scene the list forgot.
/// </summary>
public sealed class FlowGame : IDisposable
{
    public readonly TestGame game = new();

    public FlowGame(params string[] listed)
    {
        var names = new List<string> { GameManager.MenuSceneName };
        names.AddRange(listed);
        game.sceneListJson = JsonSerializer.Serialize(new { sceneNames = names, defaultUnlockedLevels = new[] { listed.FirstOrDefault() ?? "" } });
        game.catalog.Add(GameManager.MenuSceneName, (w, s) =>
        {
            TestGame.BuildMenu(w);
            MirvoGame.AddCamera(w);
        });
        foreach (var name in listed) AddLevel(name);
    }

    public void AddLevel(string name) => game.catalog.Add(name, (w, s) =>
    {
        TestGame.BuildLevel(w);
        MirvoGame.AddCamera(w);
    });

    public HeadlessHost host => game.host;

    public GameManager gm => game.gm;

    public string active => game.world.scenes.activeScene.name;

    public AudioSource music => gm.musicSource!;

    public Camera camera => game.world.mainCamera!;

    /// <summary>Starts the game in a scene and gives the manager a music channel.</summary>
    public void Start(string firstScene)
    {
        game.Start(firstScene);
        var source = gm.gameObject.AddComponent<AudioSource>();
        gm.musicSource = source;
        host.Frames(1);
    }

    /// <summary>Loads a scene as a button would and waits until the load routine is done.</summary>
    public void Enter(string scene)
    {
        gm.LoadScene(scene, true, true);
        Assert.True(host.FramesUntil(() => gm.loadRoutine == null, 20) > 0, $"{scene} never finished loading");
        Assert.Equal(scene, active);
    }

    /// <summary>The level order as the level map will hand it over: a branch's levels from left to right.</summary>
    public void Branch(ProgressionBranch branch, params string[] levels)
    {
        foreach (var level in levels) gm.AddToLevelOrder(level, branch);
    }

    public LevelData Level(string name) => gm.playerData.levels[name];

    public void Win()
    {
        Mirvo.Game.Messaging.MessageHub.PushQueue(new Mirvo.Game.Messaging.Message(Mirvo.Game.Messaging.MessageType.LevelWon, null));
        host.Frames(1);
    }

    /// <summary>A clip of one shot, a whole number of frames long.</summary>
    public static VideoClip ShortClip(string name, float seconds) => new(name, new VideoShot(seconds, Color.black, name));

    public void Dispose() => game.Dispose();
}
