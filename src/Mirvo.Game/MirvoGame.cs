using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.CameraControl;
using Mirvo.Game.Flow;
using Mirvo.Game.Tutorial;
using Mirvo.Game.UI;

namespace Mirvo.Game;

/// <summary>Puts the game's scenes and object templates into an engine.</summary>
public static class MirvoGame
{
    public const string Title = "Mirvo";

    /// <summary>The scene the application opens with.</summary>
    public const string FirstScene = GameManager.MenuSceneName;

    public static SceneCatalog CreateCatalog()
    {
        var catalog = new SceneCatalog();
        catalog.Add(GameManager.MenuSceneName, BuildTitleScene);
        return catalog;
    }

    public static ObjectTemplates CreateTemplates()
    {
        var templates = new ObjectTemplates();
        templates.Register(GameManager.UiTemplateName, BuildInterface);
        return templates;
    }

    /// <summary>Every scene starts with its game manager, so it is awake before the scene's other objects.</summary>
    public static GameObject AddGameManager(World world, Action<GameManager>? configure = null)
    {
        var obj = world.CreateObject("GameManager");
        var gm = obj.AddComponent<GameManager>();
        obj.AddComponent<TutorialController>();
        configure?.Invoke(gm);
        return obj;
    }

    public static GameObject AddCamera(World world, float orthographicSize = 5f)
    {
        var obj = world.CreateObject("Main Camera");
        obj.transform.position = new Vector3(0f, 0f, -10f);
        var cam = obj.AddComponent<Camera>();
        cam.orthographicSize = orthographicSize;
        cam.backgroundColor = new Color(0.10f, 0.11f, 0.16f);
        obj.AddComponent<CameraController>();
        return obj;
    }

    // Until the level map arrives, the menu is a title with a bouncing slime.
    private static void BuildTitleScene(World world, Scene scene)
    {
        AddGameManager(world);
        AddCamera(world);

        var floor = world.CreateObject("Floor");
        floor.transform.position = new Vector3(0f, -1.6f, 0f);
        var floorShape = floor.AddComponent<ShapeRenderer>();
        floorShape.size = new Vector2(9f, 0.25f);
        floorShape.color = new Color(0.32f, 0.36f, 0.48f);

        var slime = world.CreateObject("Slime");
        slime.transform.position = new Vector3(0f, -1.0f, 0f);
        var body = slime.AddComponent<ShapeRenderer>();
        body.shape = ShapeKind.Circle;
        body.size = new Vector2(1.1f, 1.1f);
        body.color = new Color(0.45f, 0.85f, 0.55f);
        body.sortingOrder = 1;
        slime.AddComponent<BouncingSlime>();

        var title = world.CreateObject("Title");
        title.transform.position = new Vector3(0f, 2.4f, 0f);
        var text = title.AddComponent<TextRenderer>();
        text.text = Title;
        text.fontSize = 1.2f;
        text.color = new Color(0.95f, 0.93f, 0.85f);
    }

    private static GameObject BuildInterface(World world)
    {
        var root = world.CreateObject(GameManager.UiTemplateName);
        var ui = root.AddComponent<UIController>();
        var loading = world.CreateObject("LoadingScreen", root.transform);
        var cover = loading.AddComponent<ShapeRenderer>();
        cover.size = new Vector2(1000f, 1000f);
        cover.color = new Color(0.05f, 0.05f, 0.08f);
        cover.sortingLayer = SortingLayers.Interface;
        var label = world.CreateObject("LoadingLabel", loading.transform);
        var text = label.AddComponent<TextRenderer>();
        text.text = "Loading…";
        text.sortingLayer = SortingLayers.Interface;
        text.sortingOrder = 1;
        loading.SetActive(false);
        ui.loadingScreen = loading;
        return root;
    }
}
