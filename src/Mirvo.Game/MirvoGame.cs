using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.CameraControl;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Game.Tutorial;
using Mirvo.Game.UI;

namespace Mirvo.Game;

/// <summary>Puts the game's scenes and object templates into an engine.</summary>
public static class MirvoGame
{
    public const string Title = "Mirvo";

    /// <summary>The scene the application opens with.</summary>
    public const string FirstScene = GameManager.MenuSceneName;

    public const string SpawnPointTemplate = "SpawnPoint";

    /// <summary>The desktop game reloads a level whose file changes; tests leave this off.</summary>
    public static bool watchLevelFiles;

    /// <summary>The level object class that places the camera.</summary>
    public const string CameraClassName = "Camera";

    /// <summary>
    /// The scenes of the build, in the order of the scene list: the menu is made by
    /// code until the level map arrives; every other scene is content/levels/NAME.tmx.
    /// </summary>
    public static SceneCatalog CreateCatalog(ResourceStore resources)
    {
        var catalog = new SceneCatalog();
        var list = resources.LoadJson<SceneList>(GameManager.ScenesListAssetName) ?? new SceneList();
        if (!list.sceneNames.Contains(GameManager.MenuSceneName)) list.sceneNames.Insert(0, GameManager.MenuSceneName);
        var palette = TilePalette.FromTileset(resources.contentRoot == null ? null : Path.Combine(resources.contentRoot, "tilesets", "mirvo.tsx"));
        var loader = new LevelLoader(CreateVocabulary(), palette);
        foreach (var name in list.sceneNames)
        {
            if (name == GameManager.MenuSceneName)
            {
                catalog.Add(name, (w, s) => BuildTitleScene(w, palette));
                continue;
            }
            string path = resources.contentRoot == null ? name + ".tmx" : Path.Combine(resources.contentRoot, "levels", name + ".tmx");
            catalog.Add(name, () => loader.Open(path));
        }
        return catalog;
    }

    /// <summary>The classes of level objects designers place in Tiled (see content/README.md).</summary>
    public static LevelVocabulary CreateVocabulary()
    {
        var v = new LevelVocabulary();
        v.Register(new LevelObjectKind("StartPoint", typeof(StartPointObject), "where the character starts and comes back to when the level is reset", count: (1, 1), snapToCell: false));
        v.Register(new LevelObjectKind("Player", typeof(PlayerController), "the character", DecoratePlayer, (1, 1)));
        v.Register(new LevelObjectKind("SpawnPoint", typeof(SpawnPointController), "the spawn point; without one it starts on the start point", DecorateSpawnPoint, (0, 1)));
        v.Register(new LevelObjectKind(CameraClassName, typeof(CameraPlacement), "where the camera starts and how close it zooms; without one it frames the playing field", count: (0, 1), snapToCell: false));
        return v;
    }

    public static ObjectTemplates CreateTemplates()
    {
        var templates = new ObjectTemplates();
        templates.Register(GameManager.UiTemplateName, BuildInterface);
        CorpseController.RegisterTemplate(templates);
        templates.Register(SpawnPointTemplate, w =>
        {
            var obj = w.CreateObject("SpawnPoint");
            obj.AddComponent<SpawnPointController>();
            DecorateSpawnPoint(w, obj);
            return obj;
        });
        return templates;
    }

    /// <summary>A child in the middle of the cell whose corner the object stands on.</summary>
    private static GameObject CellBody(World world, GameObject obj)
    {
        var body = world.CreateObject("Body", obj.transform);
        body.transform.localPosition = new Vector3(0.5f, 0.5f, 0f);
        return body;
    }

    // The character: its animation on a rig in the middle of the cell, and the
    // drawn body under it, which the animation stretches, fades and shrinks.
    private static void DecoratePlayer(World world, GameObject obj)
    {
        var rig = CellBody(world, obj);
        rig.name = "Rig";
        var animation = rig.AddComponent<MirvoAnimation>();
        var bodyObject = world.CreateObject("Body", rig.transform);
        var body = bodyObject.AddComponent<ShapeRenderer>();
        body.shape = ShapeKind.Circle;
        body.size = new Vector2(0.8f, 0.8f);
        body.color = new Color(0.45f, 0.85f, 0.55f);
        body.sortingOrder = 10;
        animation.root = obj.transform;
        animation.root_bones = bodyObject.transform;
        animation.spriteRenderer = body;
    }

    // The blob's body carries its looks ("Idle", "Vanish"); the SpawnPointController on the
    // object itself is what portals recognise the flying blob by.
    private static void DecorateSpawnPoint(World world, GameObject obj)
    {
        var body = CellBody(world, obj);
        var blob = body.AddComponent<ShapeRenderer>();
        blob.shape = ShapeKind.Circle;
        blob.size = new Vector2(0.45f, 0.45f);
        blob.color = new Color(1f, 0.85f, 0.35f, 0.95f);
        blob.sortingOrder = 5;
        body.AddComponent<SpawnPointAnimator>();
    }

    /// <summary>Every scene starts with its game manager, so it is awake before the scene's other objects.</summary>
    public static GameObject AddGameManager(World world, TilePalette? palette = null)
    {
        var obj = world.CreateObject("GameManager");
        var gm = obj.AddComponent<GameManager>();
        obj.AddComponent<TutorialController>();
        gm.spawnPointObject = SpawnPointTemplate;
        palette?.Equip(gm);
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
    private static void BuildTitleScene(World world, TilePalette palette)
    {
        AddGameManager(world, palette);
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

        world.CreateObject("TitleScreen").AddComponent<TitleScreen>();

        var hint = world.CreateObject("Hint");
        hint.transform.position = new Vector3(0f, -3.2f, 0f);
        var hintText = hint.AddComponent<TextRenderer>();
        hintText.text = "Press Enter to play";
        hintText.fontSize = 0.4f;
        hintText.color = new Color(0.75f, 0.78f, 0.85f);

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
        root.AddComponent<DebugOverlay>();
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
