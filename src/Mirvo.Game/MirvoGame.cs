using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.Art;
using Mirvo.Game.CameraControl;
using Mirvo.Game.Enemies;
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

    /// <summary>The desktop game reloads a level whose file changes; tests leave this off. Per world, like all the game's state.</summary>
    public static bool watchLevelFiles
    {
        get => GameSession.current.watchLevelFiles;
        set => GameSession.current.watchLevelFiles = value;
    }

    /// <summary>The level object class that places the camera.</summary>
    public const string CameraClassName = "Camera";

    /// <summary>
    /// The scenes of the build, in the order of the scene list: the menu is made by
    /// code until the level map arrives; every other scene is content/levels/NAME.tmx.
    /// </summary>
    public static SceneCatalog CreateCatalog(ResourceStore resources)
    {
        var catalog = new SceneCatalog();
        var list = SceneList.Load(resources, GameManager.ScenesListAssetName) ?? new SceneList();
        if (!list.sceneNames.Contains(GameManager.MenuSceneName)) list.sceneNames.Insert(0, GameManager.MenuSceneName);
        var palette = TilePalette.FromTileset(resources.contentRoot == null ? null : Path.Combine(resources.contentRoot, "tilesets", "mirvo.tsx"));
        var loader = new LevelLoader(CreateVocabulary(), palette);
        foreach (var name in list.sceneNames)
        {
            if (catalog.Get(name) != null)
            {
                // The scenes before the duplicate still make a game; the player data stops at the same name.
                Log.Error(SceneList.DuplicateNameError);
                Log.Error($"The scene \"{name}\" is in the scene list twice; the scenes from there on are left out of the build.");
                break;
            }
            if (name == GameManager.MenuSceneName)
            {
                string mapPath = resources.contentRoot == null ? Mirvo.Game.LevelMap.LevelSelectMap.FileName : Path.Combine(resources.contentRoot, "levels", Mirvo.Game.LevelMap.LevelSelectMap.FileName);
                catalog.Add(name, (w, s) =>
                {
                    AddGameManager(w, palette);
                    // Without its map the menu still opens, on a camera of its own.
                    if (Mirvo.Game.LevelMap.LevelSelectMap.Build(w, mapPath) == null) w.CreateObject("Main Camera").AddComponent<Camera>().backgroundColor = new Color(0.10f, 0.11f, 0.16f);
                    MainMenuBuilder.Build(w);
                });
                continue;
            }
            string path = LevelFilePath(resources, name);
            catalog.Add(name, (out string? problem) => loader.Open(path, out problem));
        }
        return catalog;
    }

    /// <summary>The map file the build reads the level <paramref name="name"/> from.</summary>
    public static string LevelFilePath(ResourceStore resources, string name) =>
        resources.contentRoot == null ? name + ".tmx" : Path.Combine(resources.contentRoot, "levels", name + ".tmx");

    /// <summary>The classes of level objects designers place in Tiled (see content/README.md).</summary>
    public static LevelVocabulary CreateVocabulary()
    {
        var v = new LevelVocabulary();
        v.Register(new LevelObjectKind("StartPoint", typeof(StartPointObject), "where the character starts and comes back to when the level is reset", count: (1, 1), snapToCell: false));
        v.Register(new LevelObjectKind("Player", typeof(PlayerController), "the character", DecoratePlayer, (1, 1), fields: ["lives", "respawnTime", "hasThrowSpawnPointAbility", "maxThrowDist"]));
        v.Register(new LevelObjectKind("SpawnPoint", typeof(SpawnPointController), "the spawn point; without one it starts on the start point", DecorateSpawnPoint, (0, 1), fields: ["dissolveTime"]));
        v.Register(new LevelObjectKind("Portal", typeof(PortalController), "a portal; its targetPortal is where it sends the character, enemies and the flying spawn point", DecoratePortal, fields: ["targetPortal"]));
        v.Register(new LevelObjectKind("Goal", typeof(GoalObject), "the cell the character must reach; it puts the Target tile under itself", DecorateGoal));
        v.Register(new LevelObjectKind("Wall", typeof(WallObject), "a wall its switches raise and lower; raised at the start unless startsLowered", DecorateWall, fields: ["isFence", "startsLowered"]));
        v.Register(new LevelObjectKind("Switch", typeof(SwitchObject), "a floor switch the character and enemies toggle by stepping on it; it moves the walls of wallsToDeactivate", DecorateSwitch, fields: ["wallsToDeactivate"]));
        v.Register(new LevelObjectKind("SpawnPointSwitch", typeof(SpawnPointInfluencableSwitch), "a floor switch held down only while the spawn point lies on it", DecorateSwitch, fields: ["wallsToDeactivate"]));
        v.Register(new LevelObjectKind("Enemy", typeof(EnemyController), "an enemy patrolling in a straight line, one step after every step of the character; startWalkDirection (UP, DOWN, LEFT or RIGHT) is its first step", DecorateEnemy, fields: ["startWalkDirection"]));
        v.Register(new LevelObjectKind(CameraClassName, typeof(CameraPlacement), "where the camera starts and how close it zooms; without one it frames the playing field", count: (0, 1), snapToCell: false, fields: ["maxZoom"]));
        return v;
    }

    public static ObjectTemplates CreateTemplates()
    {
        var templates = new ObjectTemplates();
        templates.Register(GameManager.UiTemplateName, LevelInterfaceBuilder.Build);
        CorpseController.RegisterTemplate(templates);
        templates.Register(WalkTargetArt.TemplateName, WalkTargetArt.Build);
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

    // The character: the slime's rig in the middle of the cell, its animation on the rig.
    private static void DecoratePlayer(World world, GameObject obj) =>
        SlimeRigBuilder.Build(world, obj, new Vector3(0.5f, 0.5f, 0f));

    // The blob's body carries its looks ("Idle", "Vanish"); the trigger body tagged
    // "SpawnPoint" on the object itself is what portals recognise the flying blob by.
    private static void DecorateSpawnPoint(World world, GameObject obj)
    {
        var body = CellBody(world, obj);
        var blob = body.AddComponent<SpriteRenderer>();
        blob.sprite = SpawnPointArt.BlobSprite;
        blob.sortingOrder = 5;
        body.AddComponent<SpawnPointAnimator>();
        // The body portals feel flying through them; it moves with the object itself.
        var trigger = obj.AddComponent<TriggerArea>();
        trigger.radius = 0.2f;
        trigger.tag = PortalController.SpawnPointTag;
    }

    // Two broken rings turning against each other over the vortex; the portal finds the
    // rings as its first and second child, so the vortex comes after them.
    private static void DecoratePortal(World world, GameObject obj)
    {
        Ring(world, obj, "OuterCircle", PortalArt.OuterRingSprite, 2);
        Ring(world, obj, "InnerCircle", PortalArt.InnerRingSprite, 3);
        Ring(world, obj, "Vortex", PortalArt.CoreSprite, 1);
    }

    private static void Ring(World world, GameObject obj, string name, Sprite picture, int order)
    {
        var ring = world.CreateObject(name, obj.transform);
        ring.transform.localPosition = new Vector3(0.5f, 0.5f, 0f);
        var sprite = ring.AddComponent<SpriteRenderer>();
        sprite.sprite = picture;
        sprite.sortingOrder = order;
    }

    // The Target tile under it is the pipe's mouth; a breathing golden light over it
    // finds the goal among the floor at a glance.
    private static void DecorateGoal(World world, GameObject obj)
    {
        var flag = CellBody(world, obj);
        flag.name = "Flag";
        var glow = flag.AddComponent<SpriteRenderer>();
        glow.sprite = GoalArt.GlowSprite;
        glow.sortingOrder = 1;
        flag.AddComponent<GlowPulse>();
    }

    // A movable wall: the block while raised, and a faint mark on the floor while lowered.
    private static void DecorateWall(World world, GameObject obj)
    {
        var wall = obj.GetComponent<WallObject>()!;
        var body = CellBody(world, obj);
        var raised = body.AddComponent<SpriteRenderer>();
        raised.sortingOrder = 3;
        var markObject = world.CreateObject("LoweredMark", body.transform);
        // Sunk into the floor: the block's own picture, small and faint, so its symbol still shows.
        markObject.transform.localScale = new Vector3(0.72f, 0.72f, 1f);
        var mark = markObject.AddComponent<SpriteRenderer>();
        mark.color = new Color(0.55f, 0.45f, 0.42f, 0.45f);
        mark.sortingOrder = 1;
        mark.enabled = false;
        wall.The_renderer = raised;
        wall.loweredRenderer = mark;
    }

    // A switch: the plate, and its symbol on top.
    private static void DecorateSwitch(World world, GameObject obj)
    {
        var sw = obj.GetComponent<SwitchObject>()!;
        var body = CellBody(world, obj);
        var plate = body.AddComponent<SpriteRenderer>();
        plate.sprite = sw.switchNotActiveSprite;
        plate.sortingOrder = 1;
        var symbolObject = world.CreateObject("Symbol", body.transform);
        // On the plate's disc, which sits up and to the left while the switch is up.
        symbolObject.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var symbol = symbolObject.AddComponent<SpriteRenderer>();
        symbol.sortingOrder = 2;
        sw.the_renderer = plate;
        sw.innerSpriteRenderer = symbol;
    }

    // The enemy: its rig, looks and animation (enemies/EnemyRig.cs).
    private static void DecorateEnemy(World world, GameObject obj) => EnemyRig.Build(world, obj);

    /// <summary>Every scene starts with its game manager, so it is awake before the scene's other objects.</summary>
    public static GameObject AddGameManager(World world, TilePalette? palette = null)
    {
        var obj = world.CreateObject("GameManager");
        var gm = obj.AddComponent<GameManager>();
        obj.AddComponent<Mirvo.Game.Audio.GameAudio>();
        obj.AddComponent<TutorialController>();
        gm.spawnPointObject = SpawnPointTemplate;
        gm.walkSequenceTargetTemplate = WalkTargetArt.TemplateName;
        // Two minutes without a touch or key in a level ask whether anyone is still there.
        gm.timeoutTime = 120f;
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
}
