using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.LevelMap;
using Xunit;
using MenuState = Mirvo.Game.UI.MenuState;

namespace Mirvo.Tests.LevelMap;

/// <summary>Keys and the pad walk the map along its pipes and play a node; a locked one shakes and says why.</summary>
public class LevelMapFocusTests : IDisposable
{
    private readonly MenuMap menu = new();

    public LevelMapFocusTests()
    {
        menu.screen = MenuState.LevelSelect;
        // The trunk zig-zags up from (2.5, 2.5): D1, D2 right of it, D3 above D1; the side
        // branches run right from their adapters, the last one up from its own.
        menu.Node("D1", ProgressionBranch.Default, 2.5f, 2.5f)
            .Node("D2", ProgressionBranch.Default, 3.5f, 2.5f)
            .Node("D3", ProgressionBranch.Default, 4.5f, 2.5f)
            .Anchor("Adapter3", LevelSelectMap.AdapterClass, 2.5f, 14.5f)
            .Anchor("Adapter4", LevelSelectMap.AdapterClass, 2.5f, 20.5f)
            .Anchor("Adapter5", LevelSelectMap.AdapterClass, 30.5f, 30.5f)
            .Node("E1", ProgressionBranch.Enemies, 10.5f, 2.5f)
            .Node("E2", ProgressionBranch.Enemies, 11.5f, 2.5f)
            .Node("P1", ProgressionBranch.Portals, 13.5f, 2.5f)
            .Node("F1", ProgressionBranch.Final, 20.5f, 2.5f);
    }

    public void Dispose()
    {
        menu.Dispose();
    }

    private static void Open(GameManager gm, params string[] levels)
    {
        foreach (var level in levels) gm.playerData.levels[level].unlockState = LevelUnlockState.Unlocked;
    }

    private Vector3 cam => menu.camera.transform.position;

    private void Tap(Action<InputState, bool> hold)
    {
        hold(menu.host.input, true);
        menu.host.Frames(1);
        hold(menu.host.input, false);
        menu.host.Frames(1);
    }

    public static TheoryData<string> Pads => new() { "keys", "d-pad", "stick" };

    [Theory]
    [MemberData(nameof(Pads))]
    public void Right_then_up_walks_the_trunk_and_confirm_plays_the_focused_level(string pad)
    {
        menu.Start(gm =>
        {
            Open(gm, "D2", "D3");
            gm.playerData.lastPlayedLevel = "D1";
        });
        Assert.Same(menu.node("D1"), menu.map.focused);
        Action<InputState, bool> right, up, confirm;
        switch (pad)
        {
            case "keys":
                right = (i, h) => i.SetKey(Key.Right, h);
                up = (i, h) => i.SetKey(Key.Up, h);
                confirm = (i, h) => i.SetKey(Key.Enter, h);
                break;
            case "d-pad":
                right = (i, h) => i.SetGamepadButton(GamepadButton.DPadRight, h);
                up = (i, h) => i.SetGamepadButton(GamepadButton.DPadUp, h);
                confirm = (i, h) => i.SetGamepadButton(GamepadButton.South, h);
                break;
            default:
                menu.host.input.gamepadConnected = true;
                right = (i, h) => i.leftStick = h ? new Vector2(1f, 0f) : Vector2.Zero;
                up = (i, h) => i.leftStick = h ? new Vector2(0.1f, 0.9f) : Vector2.Zero;
                confirm = (i, h) => i.SetGamepadButton(GamepadButton.South, h);
                break;
        }

        // Nothing lies left of the first node: the focus stays.
        Tap((i, h) => i.SetKey(Key.Left, h));
        Assert.Same(menu.node("D1"), menu.map.focused);
        Tap(right);
        Assert.Same(menu.node("D2"), menu.map.focused);
        Tap(up);
        Assert.Same(menu.node("D3"), menu.map.focused);

        // The camera glides after the focus and settles on it.
        menu.host.Frames(60);
        Assert.Equal(new Vector2(2.5f, 8.5f), new Vector2(cam.X, cam.Y));

        Tap(confirm);
        Assert.True(menu.host.FramesUntil(() => menu.game.world.scenes.activeScene.name == "D3", 20) >= 0);
    }

    [Fact]
    public void The_trunk_end_leads_into_each_side_branch_and_they_lead_on_to_the_last()
    {
        menu.Start();
        var names = (string n) => menu.map.Neighbours(menu.node(n)).Select(x => x.levelName).OrderBy(x => x);
        Assert.Equal(new[] { "D2", "E1", "P1" }, names("D3"));
        Assert.Equal(new[] { "E1", "F1" }, names("E2"));
        Assert.Equal(new[] { "D3", "F1" }, names("P1"));
        // Up from the trunk's end is the higher branch, right the lower one.
        Assert.Same(menu.node("P1"), menu.map.NeighbourToward(menu.node("D3"), Vector2.UnitY));
        Assert.Same(menu.node("D2"), menu.map.NeighbourToward(menu.node("D3"), -Vector2.UnitY));
    }

    [Theory]
    [InlineData("E1", false, "Finish 0-15 first")]
    [InlineData("F1", false, "Finish 44 more levels")]
    [InlineData("E2", true, "Finish E1 first")]
    public void A_locked_node_chosen_shakes_and_says_why(string level, bool enemiesOpen, string reason)
    {
        menu.Start(gm =>
        {
            // One level finished: 44 of the 45 are still to go before the last branch opens.
            gm.playerData.levels["D1"].unlockState = LevelUnlockState.Finished;
            if (enemiesOpen) gm.playerData.unlockedBranches.Add(ProgressionBranch.Enemies);
        });
        var node = menu.node(level);
        Assert.True(node.locked);
        var home = node.transform.position;
        menu.map.Focus(node, snap: true);
        Tap((i, h) => i.SetKey(Key.Enter, h));

        Assert.NotEqual(GameState.Loading, menu.gm.gameState);
        Assert.Equal(reason, node.reasonText!.text);
        Assert.True(node.reasonText.enabled);
        Assert.NotEqual(home, node.transform.position);
        menu.host.Frames(LevelSelectNode.ShakeFrames);
        Assert.Equal(home, node.transform.position);
        menu.host.Frames(LevelSelectNode.ReasonFrames);
        Assert.False(node.reasonText.enabled);

        // A click tells the same.
        menu.Click(MenuMap.At(node.gameObject));
        Assert.True(node.reasonText.enabled);
        Assert.Equal(reason, node.reasonText.text);
    }

    [Theory]
    [InlineData("E2", "E2", 12.5f, 17.5f)]
    // A last played level the map cannot open falls back to the first open, unfinished one.
    [InlineData("P1", "D2", 7.5f, 5.5f)]
    public void The_map_opens_centred_on_the_current_level(string lastPlayed, string current, float x, float y)
    {
        menu.Start(gm =>
        {
            gm.playerData.unlockedBranches.Add(ProgressionBranch.Enemies);
            gm.playerData.levels["D1"].unlockState = LevelUnlockState.Finished;
            Open(gm, "D2", "E2");
            gm.playerData.lastPlayedLevel = lastPlayed;
            // The camera's remembered place gives way to the current level.
            gm.playerData.lastMainMenuCameraPos = new Vector3(20f, 20f, -10f);
        });
        Assert.Same(menu.node(current), menu.map.current);
        Assert.Same(menu.node(current), menu.map.focused);
        Assert.Equal(new Vector3(x, y, -10f), cam);
        var marker = menu.game.world.Find("CurrentMarker")!;
        Assert.Same(menu.node(current).transform, marker.transform.parent);
    }

    [Fact]
    public void Each_branch_is_signed_by_name_beside_its_first_node_even_while_closed()
    {
        menu.Start();
        string Sign(ProgressionBranch b) => menu.map.signs[b].GetComponentInChildren<TextRenderer>()!.text;
        Assert.Equal(
            new[] { "First steps", "Enemies", "Portals", "The deep" },
            new[] { ProgressionBranch.Default, ProgressionBranch.Enemies, ProgressionBranch.Portals, ProgressionBranch.Final }.Select(Sign));
        Assert.False(menu.map.signs.ContainsKey(ProgressionBranch.SpawnPointSwitch), "a branch without nodes has no sign");
        foreach (var (branch, first) in new[] { (ProgressionBranch.Enemies, "E1"), (ProgressionBranch.Portals, "P1") })
        {
            var at = menu.map.signs[branch].transform.position;
            Assert.True(Vector3.Distance(at, menu.node(first).transform.position) < 2f, $"{branch}'s sign is by {first}");
        }
    }

    [Theory]
    // Under the title the map is out of sight: its scenery waits a frame, off the title's first.
    [InlineData(MenuState.TitleScreen, 1)]
    [InlineData(MenuState.LevelSelect, 0)]
    public void The_map_scenery_is_built_at_once_in_sight_and_the_frame_after_under_the_title(MenuState screen, int framesWithout)
    {
        menu.screen = screen;
        menu.Start();
        for (int frame = 1; frame <= framesWithout; frame++)
        {
            Assert.True(menu.map.sceneryPending, $"frame {frame}");
            Assert.Empty(menu.map.signs);
            menu.host.Frames(1);
        }
        Assert.False(menu.map.sceneryPending);
        Assert.Equal(4, menu.map.signs.Count);
        Assert.NotNull(menu.game.world.Find("Scenery"));
    }
}
