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
        templates.Register(GameManager.UiTemplateName, BuildInterface);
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

    // The menu's game manager and camera, then the title screen and the options.
    private static void BuildTitleScene(World world, TilePalette palette)
    {
        AddGameManager(world, palette);
        AddCamera(world);
        MainMenuBuilder.Build(world);
    }

    // The in-level interface, kept for the whole run: the level's name, the lives bar and the
    // two buttons in the top corners, the pause panel, the fade overlays and the loading
    // screen, each layer a canvas of its own above the one before.
    private static GameObject BuildInterface(World world)
    {
        var root = world.CreateObject(GameManager.UiTemplateName);
        var ui = root.AddComponent<UIController>();
        ui.btnClickSound ??= Mirvo.Game.Audio.SoundBank.buttonClick;
        root.AddComponent<DebugOverlay>();

        var level = UIFactory.CreateCanvas(world, "LevelCanvas", 10, root.transform);
        // A dark card under the name, the lives and the moves, so they read over bright tiles.
        var backing = UIFactory.CreateImage(level.transform, "LevelInfoBacking", new Color(0.08f, 0.05f, 0.06f, 0.62f), 22f);
        backing.raycastTarget = false;
        backing.Rect().Place(UIAnchor.TopLeft, new Vector2(20f, -16f), new Vector2(520f, 250f));
        ui.levelText = UIFactory.CreateLabel(level.transform, "LevelText", "", 52f, TextAnchor.MiddleLeft);
        ui.levelText.Rect().Place(UIAnchor.TopLeft, new Vector2(40f, -28f), new Vector2(480f, 80f));

        var livesRect = UIFactory.CreateRect(level.transform, "LivesPanel").Place(UIAnchor.TopLeft, new Vector2(40f, -116f), new Vector2(LifeBarArt.SlotWidth * (LifeBarArt.MaxLives + 1) * 1.25f, LifeBarArt.Height * 1.25f));
        var lives = livesRect.gameObject.AddComponent<LivesPanelController>();
        lives.sfxShootSlime ??= Mirvo.Game.Audio.SoundBank.livesShoot;
        var bar = UIFactory.CreateImage(livesRect.transform, "Lifebar", Color.white);
        bar.Rect().Stretch();
        bar.preserveAspect = true;
        bar.raycastTarget = false;
        lives.lifebarImage = bar;
        lives.livesSprites = LifeBarArt.Pictures();
        lives.slimeSpawn = UIFactory.CreateRect(livesRect.transform, "SlimeSpawn").Place(UIAnchor.BottomLeft, new Vector2(LifeBarArt.SlotWidth * 0.6f, 10f), new Vector2(10f, 10f));
        lives.uiCanvas = level;
        lives.slimeShooter = Mirvo.Game.Effects.SlimeShotBuilder.AddShooter(world, livesRect.gameObject);
        lives.UpdateLifebar(-1);
        ui.livesPanel = lives;

        // The attempt's moves, under the lives bar, a little quieter than the level's name.
        var moves = UIFactory.CreateLabel(level.transform, "MoveCounter", MoveCounter.Text(0), 40f, TextAnchor.MiddleLeft);
        moves.Rect().Place(UIAnchor.TopLeft, new Vector2(40f, -196f), new Vector2(480f, 60f));
        moves.color = UIFactory.TextColor.WithAlpha(0.85f);
        moves.gameObject.AddComponent<MoveCounter>().label = moves;

        var restart = level.gameObject.AddComponent<RestartButton>();
        ui.pauseButton = UIFactory.CreateButton(level.transform, "PauseButton", "Pause", 44f);
        ui.pauseButton.Rect().Place(UIAnchor.TopRight, new Vector2(-40f, -28f), new Vector2(200f, 96f));
        ui.resetButton = UIFactory.CreateButton(level.transform, "ResetButton", "Reset", 44f);
        ui.resetButton.Rect().Place(UIAnchor.TopRight, new Vector2(-260f, -28f), new Vector2(200f, 96f));
        ui.resetButton.onClick += restart.ResetButton;
        ui.undoButton = UIFactory.CreateButton(level.transform, "UndoButton", "Undo", 44f);
        ui.undoButton.Rect().Place(UIAnchor.TopRight, new Vector2(-480f, -28f), new Vector2(200f, 96f));
        ui.undoButton.onClick += restart.UndoButton;
        var hintController = Mirvo.Game.Hints.HintController.Build(world, root, level.transform);
        var levelBar = level.gameObject.AddComponent<LevelBarArranger>();
        levelBar.card = backing.Rect();
        levelBar.levelText = ui.levelText.Rect();
        levelBar.moves = moves.Rect();
        levelBar.buttons = new[] { ui.pauseButton.Rect(), ui.resetButton.Rect(), ui.undoButton.Rect() };
        levelBar.hintBox = hintController.messageBox?.GetComponent<RectTransform>();

        var pauseCanvas = UIFactory.CreateCanvas(world, "PauseCanvas", 20, root.transform);
        var pause = pauseCanvas.gameObject.AddComponent<PauseMenu>();
        var dim = UIFactory.CreateImage(pauseCanvas.transform, "PausePanel", new Color(0f, 0f, 0f, 0.55f));
        dim.Rect().Stretch();
        var panel = dim.gameObject.AddComponent<UIPanel>();
        var box = UIFactory.CreateImage(panel.transform, "Box", UIFactory.PanelColor, 28f);
        box.Rect().Place(UIAnchor.Center, Vector2.Zero, new Vector2(560f, 680f));
        UIFactory.CreateLabel(box.transform, "Title", "Paused", 64f).Rect().Place(UIAnchor.Top, new Vector2(0f, -30f), new Vector2(500f, 90f));
        var continueButton = PauseButton(box, "ContinueButton", "Continue", -150f);
        var resetLevel = PauseButton(box, "ResetLevelButton", "Reset level", -270f);
        var optionsButton = PauseButton(box, "PauseOptionsButton", "Options", -390f);
        var menu = PauseButton(box, "MenuButton", "Menu", -510f);
        continueButton.onClick += pause.ContinueButtonClicked;
        resetLevel.onClick += pause.ResetButtonClicked;
        optionsButton.onClick += pause.OptionsButtonClicked;
        menu.onClick += pause.MenuButtonClicked;
        // The main menu's options panel, over the pause panel; Back returns to it.
        pause.options = OptionsPanelBuilder.Build(panel.transform, ownsSaveOptions: true);
        pause.options.closed += pause.OptionsClosed;
        pause.options.Close();
        panel.firstSelected = continueButton;
        panel.onBack += pause.ContinueButtonClicked;
        // Start opened the pause (the level's key); on the open panel it closes it again.
        panel.startGoesBack = true;
        pause.panel = panel;
        panel.Hide();
        ui.pauseMenu = pause;
        ui.pauseButton.onClick += pause.PauseButtonClicked;

        var fades = UIFactory.CreateCanvas(world, "FadeCanvas", 50, root.transform);
        ui.blackOverlay = Overlay(fades, "BlackOverlay", new Color(0.05f, 0.04f, 0.08f));
        ui.pureBlackOverlay = Overlay(fades, "PureBlackOverlay", Color.black);
        ui.rewindOverlay = Overlay(fades, "RewindOverlay", new Color(0.55f, 0.75f, 1f));
        ui.rewindOverlay.raycastTarget = false;
        ui.rewindOverlay.GetComponent<CanvasGroup>()!.blocksRaycasts = false;

        var loading = UIFactory.CreateCanvas(world, "LoadingScreen", 100, root.transform).gameObject;
        UIFactory.CreateImage(loading.transform, "Cover", new Color(0.05f, 0.05f, 0.08f)).Rect().Stretch();
        UIFactory.CreateLabel(loading.transform, "LoadingLabel", "Loading…", 56f).Rect().Place(UIAnchor.Center, Vector2.Zero, new Vector2(600f, 100f));
        loading.SetActive(false);
        ui.loadingScreen = loading;

        ui.levelWonPanel = BuildLevelWonPanel(world, root);
        Mirvo.Game.Effects.FireworksBuilder.AddTo(world, ui.levelWonPanel.GetComponent<LevelWonPanelController>()!);
        BuildStillTherePanel(world, root);
        TutorialPopupBuilder.Build(world, root);
        return root;
    }

    // The victory panel, between the pause panel and the fades: the character drops into a
    // pipe and takes the star, then next / retry / menu and the two rating toggles.
    private static GameObject BuildLevelWonPanel(World world, GameObject root)
    {
        var canvas = UIFactory.CreateCanvas(world, "LevelWonCanvas", 30, root.transform);
        var won = canvas.gameObject.AddComponent<LevelWonPanelController>();
        won.winFanfare ??= Mirvo.Game.Audio.SoundBank.winFanfare;
        var dim = UIFactory.CreateImage(canvas.transform, "LevelWonPanel", new Color(0f, 0f, 0f, 0.5f));
        dim.Rect().Stretch();
        var panel = dim.gameObject.AddComponent<UIPanel>();
        var box = UIFactory.CreateImage(panel.transform, "Box", UIFactory.PanelColor, 28f);
        box.Rect().Place(UIAnchor.Center, Vector2.Zero, new Vector2(760f, 940f));
        UIFactory.CreateLabel(box.transform, "Title", "Level complete!", 64f).Rect().Place(UIAnchor.Top, new Vector2(0f, -30f), new Vector2(700f, 90f));

        // How well it went: the moves, the best and the fewest; under it the mark for a
        // perfect win and the hints asked for, each shown only when it applies.
        won.scoreText = UIFactory.CreateLabel(box.transform, "ScoreText", "", 38f);
        won.scoreText.Rect().Place(UIAnchor.Top, new Vector2(0f, -122f), new Vector2(720f, 52f));
        var mark = UIFactory.CreateRect(box.transform, "PerfectMark").Place(UIAnchor.Top, new Vector2(0f, -186f), new Vector2(230f, 48f));
        var markStar = UIFactory.CreateImage(mark.transform, "PerfectStar", Color.white);
        markStar.sprite = InterfaceArt.StarSprite;
        markStar.preserveAspect = true;
        markStar.Rect().Place(UIAnchor.Left, new Vector2(4f, 0f), new Vector2(48f, 48f));
        var markText = UIFactory.CreateLabel(mark.transform, "PerfectText", "Perfect!", 36f, TextAnchor.MiddleLeft);
        markText.color = new Color(1f, 0.85f, 0.3f);
        markText.Rect().Place(UIAnchor.Left, new Vector2(62f, 0f), new Vector2(168f, 48f));
        won.perfectMark = mark;
        won.hintsText = UIFactory.CreateLabel(box.transform, "HintsText", "", 32f);
        won.hintsText.Rect().Place(UIAnchor.Top, new Vector2(0f, -186f), new Vector2(300f, 48f));

        // The pipe band, from −250 to −540: the slime rests above the pipe's lip and drops
        // into it (drawn first, so the pipe hides it); the star waits beside the pipe.
        var squishy = UIFactory.CreateImage(box.transform, "SquishyFalldown", Color.white);
        squishy.sprite = SlimeArt.Body();
        squishy.raycastTarget = false;
        squishy.Rect().Place(UIAnchor.Top, new Vector2(0f, -250f), new Vector2(100f, 90f));
        // One eye, as the rig in the levels has it.
        var eye = UIFactory.CreateImage(squishy.transform, "Eye", Color.white);
        eye.sprite = SlimeArt.EyeWhite();
        eye.raycastTarget = false;
        eye.Rect().Place(UIAnchor.Center, new Vector2(0f, 11f), new Vector2(38f, 41f));
        var pupil = UIFactory.CreateImage(eye.transform, "Pupil", Color.white);
        pupil.sprite = SlimeArt.Pupil();
        pupil.raycastTarget = false;
        pupil.Rect().Place(UIAnchor.Center, new Vector2(0f, -2f), new Vector2(18f, 18f));
        var pipe = UIFactory.CreateImage(box.transform, "Pipe", Color.white);
        pipe.sprite = InterfaceArt.PipeSprite;
        pipe.raycastTarget = false;
        pipe.Rect().Place(UIAnchor.Top, new Vector2(0f, -340f), new Vector2(150f, 200f));
        var star = UIFactory.CreateImage(box.transform, "Star", Color.white);
        star.sprite = InterfaceArt.StarSprite;
        star.preserveAspect = true;
        star.raycastTarget = false;
        star.Rect().Place(UIAnchor.Top, new Vector2(230f, -375f), Vector2.Zero);
        var burst = UIFactory.CreateRect(box.transform, "StarParticles").Place(UIAnchor.Top, new Vector2(230f, -375f), new Vector2(10f, 10f));
        var starEvents = star.gameObject.AddComponent<StarAnimationEventController>();
        starEvents.starPS = burst.gameObject.AddComponent<StarBurst>();
        var starAnimator = star.gameObject.AddComponent<StarAnimator>();
        starAnimator.star = star.Rect();
        starAnimator.events = starEvents;
        var slide = box.gameObject.AddComponent<PipeSlideAnimator>();
        slide.squishy = squishy.Rect();
        // From −250 down to −445..−535: inside the pipe, whose bottom is at −540.
        slide.fallDistance = 195f;
        slide.events = box.gameObject.AddComponent<PipeSlideAnimationEventController>();
        slide.events.star = starAnimator;

        var stars = UIFactory.CreateLabel(box.transform, "CollectStarsText", "Finish %s more levels to open the last branch.", 30f);
        stars.Rect().Place(UIAnchor.Top, new Vector2(0f, -550f), new Vector2(700f, 50f));
        stars.gameObject.AddComponent<CollectStarsTextController>();

        var liked = UIFactory.CreateToggle(box.transform, "LikedToggle", "Liked it");
        liked.Rect().Place(UIAnchor.Top, new Vector2(-170f, -615f), new Vector2(300f, 64f));
        var disliked = UIFactory.CreateToggle(box.transform, "DislikedToggle", "Not really");
        disliked.Rect().Place(UIAnchor.Top, new Vector2(170f, -615f), new Vector2(300f, 64f));

        var next = UIFactory.CreateButton(box.transform, "NextLevelButton", "Next level", 44f);
        next.Rect().Place(UIAnchor.Top, new Vector2(0f, -700f), new Vector2(420f, 96f));
        var retry = UIFactory.CreateButton(box.transform, "RetryButton", "Retry", 44f);
        retry.Rect().Place(UIAnchor.Top, new Vector2(-110f, -815f), new Vector2(200f, 96f));
        var menu = UIFactory.CreateButton(box.transform, "LevelWonMenuButton", "Menu", 44f);
        menu.Rect().Place(UIAnchor.Top, new Vector2(110f, -815f), new Vector2(200f, 96f));
        retry.onClick += won.RetryLevel;
        panel.firstSelected = next;

        won.panel = panel;
        won.squishyFalldown = squishy.Rect();
        won.nextLevelButton = next;
        won.mainMenuButton = menu;
        won.likedToggle = liked;
        won.dislikedToggle = disliked;
        won.winningScreenFallDownAnimator = slide;
        panel.Hide();
        return canvas.gameObject;
    }

    // The inactivity panel, above the victory panel: the count-down and two ways out.
    private static void BuildStillTherePanel(World world, GameObject root)
    {
        var canvas = UIFactory.CreateCanvas(world, "StillThereCanvas", 40, root.transform);
        var still = canvas.gameObject.AddComponent<StillTherePanelController>();
        still.timeoutTime = 10f;
        var dim = UIFactory.CreateImage(canvas.transform, "StillTherePanel", new Color(0f, 0f, 0f, 0.6f));
        dim.Rect().Stretch();
        var panel = dim.gameObject.AddComponent<UIPanel>();
        var box = UIFactory.CreateImage(panel.transform, "Box", UIFactory.PanelColor, 28f);
        box.Rect().Place(UIAnchor.Center, Vector2.Zero, new Vector2(760f, 560f));
        UIFactory.CreateLabel(box.transform, "Title", "Still there?", 64f).Rect().Place(UIAnchor.Top, new Vector2(0f, -30f), new Vector2(700f, 90f));
        still.stillThereText = UIFactory.CreateLabel(box.transform, "StillThereText", "", 32f);
        still.stillThereText.wrap = true;
        still.stillThereText.Rect().Place(UIAnchor.Top, new Vector2(0f, -130f), new Vector2(700f, 240f));
        var go = UIFactory.CreateButton(box.transform, "StillThereContinueButton", "Continue", 44f);
        go.Rect().Place(UIAnchor.Top, new Vector2(-160f, -420f), new Vector2(280f, 96f));
        var menu = UIFactory.CreateButton(box.transform, "StillThereMenuButton", "Menu", 44f);
        menu.Rect().Place(UIAnchor.Top, new Vector2(160f, -420f), new Vector2(280f, 96f));
        go.onClick += still.ContinueButtonKlicked;
        menu.onClick += still.MenuButtonKlicked;
        panel.firstSelected = go;
        panel.onBack += still.ContinueButtonKlicked;
        still.panel = panel;
        panel.Hide();
    }

    private static UIButton PauseButton(UIImage box, string name, string text, float y)
    {
        var button = UIFactory.CreateButton(box.transform, name, text, 44f);
        button.Rect().Place(UIAnchor.Top, new Vector2(0f, y), new Vector2(420f, 96f));
        return button;
    }

    // A full-screen cover that fades through its group and takes every click while it is up.
    private static UIImage Overlay(Canvas canvas, string name, Color color)
    {
        var image = UIFactory.CreateImage(canvas.transform, name, color);
        image.Rect().Stretch();
        image.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        image.gameObject.SetActive(false);
        return image;
    }
}
