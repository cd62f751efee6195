using System.Numerics;
using System.Text.Json;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.UI;
using Mirvo.Tests.Flow;

namespace Mirvo.Tests.UI;

using Menu = Mirvo.Game.UI.Menu;

/// <summary>
/// A headless run whose "Menu" is the real main menu over a stand-in level map with the
/// two branch blockers, and a few small levels named like the game's.
/// </summary>
public sealed class MenuGame : IDisposable
{
    public static readonly string[] Levels = { "0-01", "0-02", "0-15", "1-01", "1-02", "2-01", "3-01", "4-01" };
    public static readonly Vector3 LowBlocker = new(6f, -2f, 0f), HighBlocker = new(20f, 3f, 0f);

    public readonly TestGame game = new();
    public bool withMap = true;

    public MenuGame()
    {
        var names = new List<string> { GameManager.MenuSceneName };
        names.AddRange(Levels);
        game.sceneListJson = JsonSerializer.Serialize(new { sceneNames = names, defaultUnlockedLevels = new[] { "0-01" } });
        game.catalog.Add(GameManager.MenuSceneName, (w, s) =>
        {
            MirvoGame.AddGameManager(w);
            MirvoGame.AddCamera(w);
            if (withMap)
            {
                var map = w.CreateObject("LevelMap");
                map.AddComponent<LevelSelectController>();
                Blocker(w, map, "LowBlocker", ProgressionBranch.Portals, LowBlocker);
                Blocker(w, map, "HighBlocker", ProgressionBranch.Final, HighBlocker);
            }
            MainMenuBuilder.Build(w);
        });
        foreach (var name in Levels)
        {
            game.catalog.Add(name, (w, s) =>
            {
                TestGame.BuildLevel(w);
                MirvoGame.AddCamera(w);
            });
        }
    }

    private static void Blocker(World w, GameObject map, string name, ProgressionBranch branch, Vector3 at)
    {
        var obj = w.CreateObject(name, map.transform);
        obj.transform.position = at;
        obj.AddComponent<ShapeRenderer>();
        obj.AddComponent<SlimeUnblocker>().branchToUnlock = branch;
    }

    public HeadlessHost host => game.host;

    public GameManager gm => game.gm;

    public PlayerData data => gm.playerData;

    public Menu menu => game.world.FindObjectOfType<Menu>()!;

    public string active => game.world.scenes.activeScene.name;

    public void Start()
    {
        game.Start(GameManager.MenuSceneName);
        host.Frames(2);
    }

    /// <summary>The level order as the map hands it over.</summary>
    public void Branch(ProgressionBranch branch, params string[] levels)
    {
        foreach (var level in levels) gm.AddToLevelOrder(level, branch);
    }

    public void Enter(string scene)
    {
        gm.LoadScene(scene, true, true);
        Assert.True(host.FramesUntil(() => gm.loadRoutine == null, 20) > 0, $"{scene} never finished loading");
        Assert.Equal(scene, active);
        host.Frames(1);
    }

    /// <summary>A widget of the menu by name, shown or not.</summary>
    public T Widget<T>(string name) where T : class
    {
        foreach (var root in game.world.scenes.activeScene.GetRootGameObjects())
        {
            foreach (var t in root.GetComponentsInChildren<Component>(true))
            {
                if (t.gameObject.name == name && t is T found) return found;
            }
        }
        throw new InvalidOperationException($"No {typeof(T).Name} named {name}.");
    }

    public void Click(string name)
    {
        var target = Widget<UISelectable>(name);
        host.Frames(1);
        host.input.mousePosition = target.rect.center;
        host.input.SetMouseButton(0, true);
        host.Frames(1);
        host.input.SetMouseButton(0, false);
        host.Frames(1);
    }

    public void Dispose() => game.Dispose();
}
