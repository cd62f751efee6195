using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.UI;
using Xunit.Abstractions;
using static Mirvo.Game.Messaging.MessageType;

namespace Mirvo.Tests.UI;

/// <summary>
/// The interface as the canvas lays it out, at a wide, a 4:3 and a portrait window: no two
/// elements of one screen overlap and every one lies inside the window.
/// </summary>
public class PanelLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 800, 600 }, { 480, 720 } };

    private readonly ITestOutputHelper output;

    public PanelLayoutTests(ITestOutputHelper output) => this.output = output;

    private void AssertLaidOut(Transform root, int width, int height, Func<InterfaceElements.Element, InterfaceElements.Element, bool>? allowed = null)
    {
        // The star's sparks fly over everything by design.
        var elements = InterfaceElements.Under(root, "StarParticles", "Particle");
        foreach (var e in elements) output.WriteLine(e.ToString());
        Assert.NotEmpty(elements);
        var faults = InterfaceElements.Faults(elements, width, height, allowed);
        faults.AddRange(SmallText(root, width, height));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Every text the interface draws now less than 14 screen pixels high, whatever scales it.</summary>
    private static IEnumerable<string> SmallText(Transform root, int width, int height)
    {
        const float readable = 14f;
        var list = new DrawList();
        root.gameObject.world.ui.Describe(list);
        for (int i = 0; i < list.count; i++)
        {
            var c = list[i];
            if (c.kind != DrawKind.Text || string.IsNullOrWhiteSpace(c.text)) continue;
            if (c.fontSize < readable - 0.01f) yield return $"\"{c.text}\" is {c.fontSize:0.#} px high at {width}×{height}";
        }
    }

    private static InterfaceLevel Level(int width, int height)
    {
        var level = new InterfaceLevel("@....");
        level.f.world.screen.width = width;
        level.f.world.screen.height = height;
        level.host.Frames(2);
        return level;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_won_panel_with_every_line_shown(int width, int height)
    {
        using var level = Level(width, height);
        var won = level.ui.levelWonPanel!.GetComponent<LevelWonPanelController>()!;
        level.f.Queue(LevelWon, null);
        Assert.True(level.host.FramesUntil(() => won.isShown, 300) > 0, "the panel never opened");
        // The longest score line with the mark and the hints beside it, and the unlock line.
        won.ShowScore(new WinScore("L1", moves: 118, best: 118, fewest: 118, hintsUsed: 3));
        level.host.Frames(120);
        level.f.world.ui.Layout();
        // The slime drops into the pipe by design.
        AssertLaidOut(won.panel!.transform, width, height, (a, b) => a.name == "SquishyFalldown" && b.name == "Pipe");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_levels_interface(int width, int height)
    {
        using var level = Level(width, height);
        level.f.world.ui.Layout();
        AssertLaidOut(level.f.world.Find("LevelCanvas")!.transform, width, height);
    }

    public static TheoryData<int, int, bool> WindowsAndShapes()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (480, 720) })
        {
            data.Add(w, h, true);
            data.Add(w, h, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndShapes))]
    public void Neither_the_card_nor_a_button_covers_the_board(int width, int height, bool tall)
    {
        // Eleven rows, or sixteen columns: the height or the width decides the view, not the zoom setting.
        string[] rows = tall
            ? Enumerable.Repeat("....", 11).Select((r, i) => i == 5 ? ".@.." : r).ToArray()
            : Enumerable.Repeat("................", 4).Select((r, i) => i == 1 ? "......@........." : r).ToArray();
        using var level = new InterfaceLevel(rows);
        level.f.world.screen.width = width;
        level.f.world.screen.height = height;
        level.host.Frames(2);
        level.f.world.ui.Layout();
        var map = level.f.gm.tilemap!;
        var cam = level.f.world.mainCamera!;
        var range = map.UsedCellRange();
        var a = cam.WorldToScreenPoint(map.CellWorldPosition(range.min) - new System.Numerics.Vector3(0.5f, 0.5f, 0f));
        var b = cam.WorldToScreenPoint(map.CellWorldPosition(range.max) + new System.Numerics.Vector3(0.5f, 0.5f, 0f));
        var board = new InterfaceElements.Element("Board", new ScreenRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
        output.WriteLine(board.ToString());
        var canvas = level.f.world.Find("LevelCanvas")!.transform;
        var elements = InterfaceElements.Under(canvas);
        // The card is a plain backing, so it is taken by its rectangle.
        var card = canvas.Find("LevelInfoBacking")!.gameObject.GetComponent<RectTransform>()!.rect;
        elements.Add(new InterfaceElements.Element("LevelInfoBacking", card));
        foreach (var e in elements) output.WriteLine(e.ToString());
        Assert.Contains(elements, e => e.name == "HintButton");
        Assert.Contains(elements, e => e.name == "MoveCounter");
        var faults = InterfaceElements.Faults(elements.Append(board).ToList(), width, height).Where(f => f.Contains("Board")).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Tutorial_popups_without_a_picture_shrink_round_their_words(int width, int height)
    {
        using var f = new UIFixture(width, height);
        var trigger = new Mirvo.Game.Tutorial.TutorialTrigger { name = "Steps" };
        const string longText = "Walk onto the lava and you leave a corpse behind; the next time you cross, the corpse carries you over, once. Throw the spawn point first so you come back where you want.";
        ScreenRect Box(Mirvo.Game.Tutorial.ControlsPicture picture, string text)
        {
            var popup = Mirvo.Game.Tutorial.TutorialPopupBuilder.AddPopup(f.canvas.gameObject, new Mirvo.Game.Tutorial.TutorialStep(trigger, "Lava", text, picture));
            f.host.Frames(1);
            AssertLaidOut(popup.transform, width, height);
            var box = popup.transform.Find("Box")!.gameObject.GetComponent<RectTransform>()!.rect;
            popup.gameObject.SetActive(false);
            return box;
        }
        var pictured = Box(Mirvo.Game.Tutorial.ControlsPicture.Step, "Press an arrow key.");
        foreach (var other in new[] { Mirvo.Game.Tutorial.ControlsPicture.Walk, Mirvo.Game.Tutorial.ControlsPicture.Throw, Mirvo.Game.Tutorial.ControlsPicture.Reset })
            Box(other, "Press an arrow key.");
        var bare = Box(Mirvo.Game.Tutorial.ControlsPicture.None, "Press an arrow key.");
        var wordy = Box(Mirvo.Game.Tutorial.ControlsPicture.None, longText);
        Assert.True(bare.width < pictured.width * 0.6f && bare.height < pictured.height, $"{bare} against {pictured}");
        // A long text keeps its lines: the box grows down rather than cutting it.
        Assert.True(wordy.height > bare.height, $"{wordy} against {bare}");
    }

    // The title is taken as whatever it holds: its widgets, its words and its pictures.
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_title_screen(int width, int height)
    {
        using var run = new Mirvo.Tests.UI.MenuGame();
        run.Start();
        run.Click("SkipDemoNoButton");
        run.game.world.screen.width = width;
        run.game.world.screen.height = height;
        run.host.Frames(2);
        run.game.world.ui.Layout();
        AssertLaidOut(run.menu.menuOverlay!.transform, width, height);

        // The slime and the ledge under it, from the world, are framed and clear of the words and buttons.
        var world = run.game.world;
        var cam = world.mainCamera!;
        var slime = world.Find("Slime")!.transform.position;
        float k = cam.orthographicSize / TitleStage.LayoutHalfHeight;
        InterfaceElements.Element OnScreen(string name, System.Numerics.Vector3 centre, float halfWidth, float halfHeight)
        {
            var lo = cam.WorldToScreenPoint(centre - new System.Numerics.Vector3(halfWidth, halfHeight, 0f));
            var hi = cam.WorldToScreenPoint(centre + new System.Numerics.Vector3(halfWidth, halfHeight, 0f));
            return new InterfaceElements.Element(name, new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y));
        }
        float half = 0.5f * TitleStage.SlimeScale * k;
        var stage = new List<InterfaceElements.Element>
        {
            OnScreen("Slime", slime, half, half),
            // The floor tile it stands on.
            OnScreen("Ledge", slime - new System.Numerics.Vector3(0f, half + 0.5f * k, 0f), 0.5f * k, 0.5f * k),
        };
        foreach (var e in stage) output.WriteLine(e.ToString());
        var all = InterfaceElements.Under(run.menu.menuOverlay!.transform).Concat(stage).ToList();
        var faults = InterfaceElements.Faults(all, width, height).Where(f => f.Contains("Slime") || f.Contains("Ledge")).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_how_to_play_page_with_its_count(int width, int height)
    {
        using var run = new Mirvo.Tests.UI.MenuGame();
        run.Start();
        run.Click("SkipDemoNoButton");
        run.game.world.screen.width = width;
        run.game.world.screen.height = height;
        run.menu.ShowHelpScreen();
        var help = run.menu.helpOverlay!.GetComponent<HelpMenu>()!;
        int n = help.helpImages.Length;
        for (int i = 0; i < n; i++)
        {
            run.host.Frames(30);
            run.game.world.ui.Layout();
            Assert.Equal($"{i + 1} / {n}", help.pageCount!.text);
            var elements = InterfaceElements.Under(run.menu.helpOverlay!.transform);
            // Drawn from the game's tiles: every cell of the row is a picture.
            Assert.Contains(elements, e => e.name == "Tile0");
            AssertLaidOut(run.menu.helpOverlay!.transform, width, height);
            help.ShowNextHelpImage();
        }
        Assert.Equal("1 / " + n, help.pageCount!.text);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_pause_menu(int width, int height)
    {
        using var level = Level(width, height);
        level.Click("PauseButton");
        level.host.Frames(60);
        level.f.world.ui.Layout();
        AssertLaidOut(level.f.world.Find("PauseCanvas")!.transform, width, height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_still_there_panel(int width, int height)
    {
        using var level = Level(width, height);
        var still = level.f.world.Find("StillThereCanvas")!.GetComponent<StillTherePanelController>()!;
        level.f.gm.timeoutTime = 0.5f;
        Assert.True(level.host.FramesUntil(() => still.isShown, 200) > 0, "the panel never opened");
        level.host.Frames(2);
        level.f.world.ui.Layout();
        AssertLaidOut(still.panel!.transform, width, height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_quit_question_and_the_offer_to_skip(int width, int height)
    {
        using var run = new Mirvo.Tests.UI.MenuGame();
        run.Start();
        run.game.world.screen.width = width;
        run.game.world.screen.height = height;
        run.host.Frames(2);
        run.game.world.ui.Layout();
        AssertLaidOut(run.menu.skipDemoPanel!.transform, width, height);
        run.Click("SkipDemoNoButton");
        run.menu.ShowQuitPanel();
        run.host.Frames(2);
        run.game.world.ui.Layout();
        AssertLaidOut(run.menu.quitPanel!.transform, width, height);
    }

    // The same panel is the pause menu's.
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_options_and_the_controls_screen(int width, int height)
    {
        using var run = new Mirvo.Tests.UI.MenuGame();
        run.Start();
        run.Click("SkipDemoNoButton");
        run.game.world.screen.width = width;
        run.game.world.screen.height = height;
        run.menu.ShowOptionsScreen();
        run.host.Frames(2);
        run.game.world.ui.Layout();
        var options = run.menu.optionsPanel!;
        // The controls screen is shut, so only the options are taken.
        AssertLaidOut(options.transform, width, height);
        options.ShowControls();
        run.host.Frames(2);
        run.game.world.ui.Layout();
        AssertLaidOut(options.controls!.transform, width, height);
    }
}
