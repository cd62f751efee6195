using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;
using Mirvo.Game.Flow;
using Mirvo.Game.Tutorial;

namespace Mirvo.Game.UI;

/// <summary>Builds the interface every level shares: the template the game manager makes once per run.</summary>
public static class LevelInterfaceBuilder
{
    // The in-level interface, kept for the whole run: the level's name, the lives bar and the
    // two buttons in the top corners, the pause panel, the fade overlays and the loading
    // screen, each layer a canvas of its own above the one before.
    public static GameObject Build(World world)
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

        ui.levelWonPanel = LevelWonPanelBuilder.Build(world, root);
        Mirvo.Game.Effects.FireworksBuilder.AddTo(world, ui.levelWonPanel.GetComponent<LevelWonPanelController>()!);
        StillTherePanelBuilder.Build(world, root);
        TutorialPopupBuilder.Build(world, root);
        return root;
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
