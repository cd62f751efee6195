using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.LevelMap;
using Mirvo.Tests.Flow;

namespace Mirvo.Tests.LevelMap;

/// <summary>
/// A headless run whose menu is a level map written to a temporary Tiled file:
/// nodes and anchors at world positions (centres, one unit per cell), and a small
/// level per node to play.
/// </summary>
public sealed class MenuMap : IDisposable
{
    public const int MapHeight = 60;

    public readonly TestGame game = new();
    /// <summary>The main menu's screen the run starts on; the map's camera only follows drags on the map screen.</summary>
    public Mirvo.Game.UI.MenuState screen = Mirvo.Game.UI.MenuState.TitleScreen;
    private readonly List<string> objects = new();
    private readonly List<string> levels = new();
    private readonly string file = Path.Combine(Path.GetTempPath(), "mirvo-menu-" + Guid.NewGuid().ToString("N") + ".tmx");

    public MenuMap Node(string level, ProgressionBranch branch, float x, float y)
    {
        levels.Add(level);
        objects.Add(Object(level, LevelSelectMap.NodeClass, x, y,
            $"<properties><property name=\"levelName\" value=\"{level}\"/><property name=\"progressionBranch\" value=\"{branch}\"/></properties>"));
        return this;
    }

    public MenuMap Anchor(string name, string className, float x, float y)
    {
        objects.Add(Object(name, className, x, y, ""));
        return this;
    }

    private string Object(string name, string className, float x, float y, string inner)
    {
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        float px = (x - 0.5f) * 64f, py = (MapHeight - y - 0.5f) * 64f;
        return $"<object id=\"{objects.Count + 1}\" name=\"{name}\" type=\"{className}\" x=\"{F(px)}\" y=\"{F(py)}\" width=\"64\" height=\"64\">{inner}</object>";
    }

    /// <summary>Writes the map and starts the game in the menu; <paramref name="prepare"/> runs on the fresh player data first.</summary>
    public MenuMap Start(Action<GameManager>? prepare = null, string? xml = null)
    {
        File.WriteAllText(file, xml ?? Xml());
        game.sceneListJson = JsonSerializer.Serialize(new { sceneNames = new[] { GameManager.MenuSceneName }.Concat(levels), defaultUnlockedLevels = levels.Take(1) });
        game.catalog.Add(GameManager.MenuSceneName, (w, s) =>
        {
            MirvoGame.AddGameManager(w);
            // The scene wakes after it is built: the player data exists only once the manager is awake.
            if (prepare != null) w.CreateObject("Prepare").AddComponent<AwakeHook>().run = () => prepare(GameManager._instance!);
            LevelSelectMap.Build(w, file);
        });
        foreach (var level in levels) game.catalog.Add(level, (w, s) => TestGame.BuildLevel(w));
        game.Start(GameManager.MenuSceneName, w => GameSession.Of(w).menuState = screen);
        host.Frames(1);
        return this;
    }

    private string Xml()
    {
        var sb = new StringBuilder();
        sb.Append($"<?xml version=\"1.0\" encoding=\"UTF-8\"?><map version=\"1.8\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"40\" height=\"{MapHeight}\" tilewidth=\"64\" tileheight=\"64\" infinite=\"0\"><objectgroup id=\"1\" name=\"LevelMap\">");
        foreach (var o in objects) sb.Append(o);
        sb.Append("</objectgroup></map>");
        return sb.ToString();
    }

    public HeadlessHost host => game.host;

    public GameManager gm => game.gm;

    public PlayerData data => gm.playerData;

    public LevelSelectController map => game.world.FindObjectOfType<LevelSelectController>()!;

    public Camera camera => map.worldCam!;

    public LevelSelectNode node(string level) => map.nodes.Single(n => n.levelName == level);

    public static Vector2 At(GameObject obj) => new(obj.transform.position.X, obj.transform.position.Y);

    /// <summary>Presses and lets go of the mouse over a world point.</summary>
    public void Click(Vector2 worldPoint)
    {
        var screen = camera.WorldToScreenPoint(new Vector3(worldPoint, 0f));
        host.input.mousePosition = new Vector2(screen.X, screen.Y);
        host.input.SetMouseButton(0, true);
        host.Frames(1);
        host.input.SetMouseButton(0, false);
        host.Frames(1);
    }

    public void Dispose()
    {
        game.Dispose();
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
    }
}
