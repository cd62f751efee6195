using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>
/// Builds the main menu's interface in the current scene: the title with its slime,
/// the options, the help pages, the credits, the back button over the level map, the
/// version and the offer to skip the introductory levels. Works with or without a
/// level map in the scene; the menu finds the map when it starts.
/// </summary>
public static class MainMenuBuilder
{
    public const string RootName = "MainMenu";

    private static readonly Color Backdrop = new(0.10f, 0.11f, 0.16f, 0.97f);
    private static readonly Color TitleVeil = new(0.02f, 0.02f, 0.05f, 0.25f);
    private static readonly Color SlimeGreen = new(0.45f, 0.85f, 0.55f);
    private static readonly Color Ground = new(0.36f, 0.40f, 0.52f);
    private static readonly Color Lava = new(0.95f, 0.42f, 0.18f);
    private static readonly Color Goal = new(1f, 0.92f, 0.45f);

    public static readonly string[] CreditLines =
    {
        "Mirvo",
        "",
        "Game design, code, art and sound",
        "the Mirvo team",
        "",
        "Made with our own small engine on .NET and raylib",
        "",
        "Thank you for playing!",
    };

    public static void Build(World world)
    {
        var stage = TitleStage.Build(world);
        world.Construct(RootName, root =>
        {
            root.AddComponent<Canvas>().sortingOrder = 5;
            root.AddComponent<MainMenu>();
            var parts = new Parts();

            parts.title = BuildTitle(root.transform, parts);
            parts.levelSelect = BuildLevelSelectBar(root.transform, parts);
            parts.options = BuildOptions(root.transform, parts);
            parts.help = BuildHelp(root.transform, parts);
            parts.credits = BuildCredits(root.transform, parts);

            var version = UIFactory.CreateLabel(root.transform, "VersionText", "", 28f, TextAnchor.LowerRight);
            version.Rect().Place(UIAnchor.BottomRight, new Vector2(-24f, 16f), new Vector2(600f, 40f));
            version.color = new Color(0.7f, 0.72f, 0.8f);

            var skip = BuildSkipPanel(root.transform, out var yes, out var no);
            var quit = BuildQuitPanel(root.transform, out var quitYes, out var quitNo);

            var menu = root.AddComponent<Menu>();
            menu.menuOverlay = parts.title;
            menu.titleStage = stage.gameObject;
            menu.levelSelectOverlay = parts.levelSelect;
            menu.optionsOverlay = parts.options;
            menu.helpOverlay = parts.help;
            menu.creditsOverlay = parts.credits;
            menu.levelSelectButton = parts.levelsButton;
            menu.sfxSlider = parts.sfx;
            menu.musicSlider = parts.music;
            menu.zoomSlider = parts.zoom;
            menu.sensSlider = parts.sens;
            menu.vibrateToggle = parts.vibrate;
            menu.markWallsToggle = parts.markWalls;
            menu.optionsPanel = parts.optionsPanel;
            menu.versionText = version;
            menu.skipDemoPanel = skip;
            menu.skipDemoYesButton = yes;
            menu.skipDemoNoButton = no;
            parts.Bind(menu);
            // Escape only puts the question off until the next visit; the buttons answer it for good.
            skip.onBack += menu.HideDemoSkipPanel;
            menu.quitPanel = quit;
            quitYes.onClick += menu.QuitGame;
            quitNo.onClick += menu.HideQuitPanel;
            quit.onBack += menu.HideQuitPanel;
            // Escape on the title is the way out of the game, so it asks first.
            parts.titlePanel!.onBack += menu.ShowQuitPanel;
            quit.Hide();
        });
    }

    // The buttons' targets are the menu, which is added last so it wakes with everything in place.
    private sealed class Parts
    {
        public GameObject? title, levelSelect, options, help, credits;
        public UIButton? playButton, levelsButton, optionsButton, helpButton, creditsButton, quitButton, mapBack, helpBack, creditsBack, helpNext, helpPrevious;
        public UIPanel? titlePanel, helpPanel, creditsPanel;
        public OptionsPanel? optionsPanel;
        public UISlider? sfx, music, zoom, sens;
        public UIToggle? vibrate, markWalls;
        public HelpMenu? helpMenu;

        public void Bind(Menu menu)
        {
            playButton!.onClick += menu.StartGame;
            levelsButton!.onClick += menu.ShowLevelSelect;
            optionsButton!.onClick += menu.ShowOptionsScreen;
            helpButton!.onClick += menu.ShowHelpScreen;
            creditsButton!.onClick += menu.ShowCreditsScreen;
            quitButton!.onClick += menu.ShowQuitPanel;
            mapBack!.onClick += menu.ShowTitleScreen;
            helpBack!.onClick += menu.ShowTitleScreen;
            creditsBack!.onClick += menu.ShowTitleScreen;
            helpNext!.onClick += helpMenu!.ShowNextHelpImage;
            helpPrevious!.onClick += helpMenu.ShowLastHelpImage;
            optionsPanel!.closed += menu.ShowTitleScreen;
            helpPanel!.onBack += menu.ShowTitleScreen;
            creditsPanel!.onBack += menu.ShowTitleScreen;
        }
    }

    private static UIPanel Screen(Transform parent, string name, out GameObject overlay)
    {
        var background = UIFactory.CreateImage(parent, name, Backdrop);
        background.Rect().Stretch();
        overlay = background.gameObject;
        return overlay.AddComponent<UIPanel>();
    }

    private static UIButton Button(Transform parent, string name, string text, Vector2 anchor, Vector2 at, Vector2 size, float fontSize = 44f)
    {
        var button = UIFactory.CreateButton(parent, name, text, fontSize);
        button.Rect().Place(anchor, at, size);
        return button;
    }

    private static UILabel Heading(Transform parent, string text)
    {
        var label = UIFactory.CreateLabel(parent, "Heading", text, 72f);
        label.Rect().Place(UIAnchor.Top, new Vector2(0f, -50f), new Vector2(1200f, 110f)).FitWidth();
        return label;
    }

    private static GameObject BuildTitle(Transform parent, Parts parts)
    {
        var panel = Screen(parent, "TitleScreen", out var overlay);
        // The cave and the slime behind the buttons are the world's (see TitleStage); only a veil stays here.
        overlay.GetComponent<UIImage>()!.color = TitleVeil;
        parts.titlePanel = panel;
        var title = UIFactory.CreateLabel(panel.transform, "Title", MirvoGame.Title, 160f);
        title.Rect().Place(UIAnchor.Top, new Vector2(0f, -90f), new Vector2(1200f, 200f));
        title.color = new Color(0.95f, 0.93f, 0.85f);

        float y = 170f;
        parts.playButton = Button(panel.transform, "PlayButton", "Play", UIAnchor.Center, new Vector2(260f, y), new Vector2(440f, 110f), 56f);
        parts.levelsButton = Button(panel.transform, "LevelsButton", "Level map", UIAnchor.Center, new Vector2(260f, y -= 130f), new Vector2(440f, 96f));
        parts.optionsButton = Button(panel.transform, "OptionsButton", "Options", UIAnchor.Center, new Vector2(260f, y -= 120f), new Vector2(440f, 96f));
        parts.helpButton = Button(panel.transform, "HelpButton", "How to play", UIAnchor.Center, new Vector2(260f, y -= 120f), new Vector2(440f, 96f));
        parts.creditsButton = Button(panel.transform, "CreditsButton", "Credits", UIAnchor.Center, new Vector2(260f, y -= 120f), new Vector2(440f, 96f));
        parts.quitButton = Button(panel.transform, "QuitButton", "Quit", UIAnchor.Center, new Vector2(260f, y - 120f), new Vector2(440f, 96f));
        panel.firstSelected = parts.playButton;
        title.Rect().FitWidth();
        overlay.AddComponent<TitleArranger>().buttons = new[]
        {
            parts.playButton.Rect(), parts.levelsButton.Rect(), parts.optionsButton.Rect(),
            parts.helpButton.Rect(), parts.creditsButton.Rect(), parts.quitButton.Rect(),
        };
        return overlay;
    }

    // Over the map: only a way back; the map takes the arrows for panning, so this is no panel.
    private static GameObject BuildLevelSelectBar(Transform parent, Parts parts)
    {
        var bar = UIFactory.CreateRect(parent, "LevelSelectBar").Stretch();
        parts.mapBack = Button(bar.transform, "MapBackButton", "Back", UIAnchor.TopLeft, new Vector2(40f, -28f), new Vector2(220f, 96f));
        return bar.gameObject;
    }

    // The same panel as the pause menu's; the menu listens to the save's options itself.
    private static GameObject BuildOptions(Transform parent, Parts parts)
    {
        var options = OptionsPanelBuilder.Build(parent, ownsSaveOptions: false);
        parts.optionsPanel = options;
        parts.sfx = options.sfxSlider;
        parts.music = options.musicSlider;
        parts.zoom = options.zoomSlider;
        parts.sens = options.sensSlider;
        parts.vibrate = options.vibrateToggle;
        parts.markWalls = options.markWallsToggle;
        return options.gameObject;
    }

    private static GameObject BuildHelp(Transform parent, Parts parts)
    {
        var panel = Screen(parent, "HelpScreen", out var overlay);
        parts.helpPanel = panel;
        Heading(panel.transform, "How to play");
        var help = overlay.AddComponent<HelpMenu>();
        const string G = Flow.TileNames.Ground, L = Flow.TileNames.Lava, W = Flow.TileNames.Wall, T = Flow.TileNames.Target;
        help.helpImages = new[]
        {
            HelpPage(panel.transform, 0, "Swipe, drag or press the arrow keys to move one tile.\nReach the pipe to finish the level.", new(G, HelpPictures.Thing.Slime), new(G), new(G), new(T)),
            HelpPage(panel.transform, 1, "Lava costs a life. Your body stays in it as a bridge\nthat you and the enemies can cross once.", new(G, HelpPictures.Thing.Slime), new(L, HelpPictures.Thing.Corpse), new(L), new(T)),
            HelpPage(panel.transform, 2, "Throw your spawn point (right drag, or hold Space) up to three tiles\nto choose where you come back after the lava.", new(G, HelpPictures.Thing.Slime), new(L), new(G), new(G, HelpPictures.Thing.SpawnPoint)),
            HelpPage(panel.transform, 3, "Every enemy takes a step after yours.\nWatch where they go before you move.", new(G, HelpPictures.Thing.Slime), new(G), new(G, HelpPictures.Thing.Enemy), new(G)),
            HelpPage(panel.transform, 4, "Switches raise and lower walls, and portals carry you,\nthe enemies and a flying spawn point to their partner.", new(G, HelpPictures.Thing.Switch), new(W), new(G, HelpPictures.Thing.Portal), new(G, HelpPictures.Thing.Portal)),
        };
        help.pageCount = UIFactory.CreateLabel(panel.transform, "HelpPageCount", "", 40f);
        help.pageCount.Rect().Place(UIAnchor.Bottom, new Vector2(0f, 170f), new Vector2(240f, 56f));
        // Only the first page shows at first; the others wait their turn.
        for (int i = 1; i < help.helpImages.Length; i++) help.helpImages[i].SetActive(false);
        parts.helpMenu = help;
        parts.helpPrevious = Button(panel.transform, "HelpPreviousButton", "<", UIAnchor.Bottom, new Vector2(-300f, 60f), new Vector2(160f, 96f), 56f);
        parts.helpBack = Button(panel.transform, "HelpBackButton", "Back", UIAnchor.Bottom, new Vector2(0f, 60f), new Vector2(320f, 96f));
        parts.helpNext = Button(panel.transform, "HelpNextButton", ">", UIAnchor.Bottom, new Vector2(300f, 60f), new Vector2(160f, 96f), 56f);
        panel.firstSelected = parts.helpNext;
        return overlay;
    }

    /// <summary>A row of the game's own tiles and pieces, and the page's text under it.</summary>
    private static GameObject HelpPage(Transform parent, int number, string caption, params HelpPictures.Cell[] cells)
    {
        var page = UIFactory.CreateRect(parent, "HelpPage" + number).Stretch(top: 180f, bottom: 240f);
        HelpPictures.Row(page.transform, new Vector2(0f, 90f), cells);
        var text = UIFactory.CreateLabel(page.transform, "Caption", caption, 40f, TextAnchor.UpperCenter);
        // A narrow window wraps the two lines into more, downwards.
        text.wrap = true;
        text.Rect().Place(UIAnchor.Center, new Vector2(0f, -130f), new Vector2(1600f, 240f)).FitWidth();
        return page.gameObject;
    }

    private static GameObject BuildCredits(Transform parent, Parts parts)
    {
        var panel = Screen(parent, "CreditsScreen", out var overlay);
        parts.creditsPanel = panel;
        Heading(panel.transform, "Credits");
        var text = UIFactory.CreateLabel(panel.transform, "CreditsText", string.Join("\n", CreditLines), 44f);
        text.Rect().Stretch(200f, 200f, 200f, 200f);
        parts.creditsBack = Button(panel.transform, "CreditsBackButton", "Back", UIAnchor.Bottom, new Vector2(0f, 60f), new Vector2(320f, 96f));
        return overlay;
    }

    private static UIPanel BuildQuitPanel(Transform parent, out UIButton quit, out UIButton stay)
    {
        var dim = UIFactory.CreateImage(parent, "QuitPanel", new Color(0f, 0f, 0f, 0.6f));
        dim.Rect().Stretch();
        var panel = dim.gameObject.AddComponent<UIPanel>();
        var box = UIFactory.CreateImage(panel.transform, "Box", UIFactory.PanelColor, 28f);
        box.Rect().Place(UIAnchor.Center, Vector2.Zero, new Vector2(900f, 360f)).FitWidth();
        UIFactory.CreateLabel(box.transform, "Question", "Quit Mirvo?", 64f).Rect().Place(UIAnchor.Top, new Vector2(0f, -50f), new Vector2(800f, 90f)).FitWidth();
        quit = Button(box.transform, "QuitYesButton", "Quit", UIAnchor.Bottom, new Vector2(-200f, 50f), new Vector2(340f, 100f));
        stay = Button(box.transform, "QuitNoButton", "Stay", UIAnchor.Bottom, new Vector2(200f, 50f), new Vector2(340f, 100f));
        // Escape then Enter leaves: whoever asked to quit meant it. Escape again stays.
        panel.firstSelected = quit;
        return panel;
    }

    private static UIPanel BuildSkipPanel(Transform parent, out UIButton yes, out UIButton no)
    {
        var dim = UIFactory.CreateImage(parent, "SkipDemoPanel", new Color(0f, 0f, 0f, 0.6f));
        dim.Rect().Stretch();
        var panel = dim.gameObject.AddComponent<UIPanel>();
        var box = UIFactory.CreateImage(panel.transform, "Box", UIFactory.PanelColor, 28f);
        box.Rect().Place(UIAnchor.Center, Vector2.Zero, new Vector2(1100f, 520f)).FitWidth();
        UIFactory.CreateLabel(box.transform, "Question", "Played before?", 64f).Rect().Place(UIAnchor.Top, new Vector2(0f, -40f), new Vector2(1000f, 90f)).FitWidth();
        var text = UIFactory.CreateLabel(box.transform, "Explanation", "Skip the introductory levels and open\nthe four branches that follow them?", 42f);
        text.Rect().Place(UIAnchor.Center, new Vector2(0f, 20f), new Vector2(1000f, 140f)).FitWidth();
        yes = Button(box.transform, "SkipDemoYesButton", "Skip them", UIAnchor.Bottom, new Vector2(-240f, 50f), new Vector2(400f, 100f));
        no = Button(box.transform, "SkipDemoNoButton", "Play them", UIAnchor.Bottom, new Vector2(240f, 50f), new Vector2(400f, 100f));
        panel.firstSelected = no;
        return panel;
    }
}
