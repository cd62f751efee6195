using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Tests.UI;
using Xunit;
using static Mirvo.Game.Messaging.MessageType;
using static Mirvo.Tests.Tutorial.TutorialSteps;

namespace Mirvo.Tests.Player;

/// <summary>Presses and releases that come between two frames, however quick, each show in a frame of their own.</summary>
public class LatchTests
{
    // Per frame, what came in before it ("P" a press, "R" a release), and what the frame
    // shows: D pressed this frame, U released this frame, H held, - nothing.
    public static TheoryData<string, string, string> Sequences => new()
    {
        { "a tap within one frame", "PR,,", "D,U,-" },
        { "a press and a release a frame apart", "P,,R,", "D,H,U,-" },
        { "let go and pressed again within one frame", "P,RP,,", "D,U,D,H" },
        { "a double tap within one frame", "PRPR,,,,", "D,U,D,U,-" },
        { "a press repeated while held", "P,P,", "D,H,H" },
        { "a release with nothing held", "R,", "-,-" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Mouse_and_pad_buttons_show_every_change_one_frame_each(string what, string events, string shown)
    {
        foreach (bool pad in new[] { false, true })
        {
            var input = new InputState();
            var seen = new List<string>();
            foreach (string frame in events.Split(','))
            {
                foreach (char e in frame)
                {
                    if (pad && e == 'P') input.PressGamepadButton(GamepadButton.South);
                    else if (pad) input.ReleaseGamepadButton(GamepadButton.South);
                    else if (e == 'P') input.PressMouseButton(0);
                    else input.ReleaseMouseButton(0);
                }
                seen.Add(pad
                    ? Show(input.GetGamepadButtonDown(GamepadButton.South), input.GetGamepadButtonUp(GamepadButton.South), input.GetGamepadButton(GamepadButton.South))
                    : Show(input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), input.GetMouseButton(0)));
                input.BeginFrame();
            }
            Assert.True(shown == string.Join(",", seen), $"{what} ({(pad ? "pad" : "mouse")}): {string.Join(",", seen)}");
        }
    }

    private static string Show(bool down, bool up, bool held) => down ? "D" : up ? "U" : held ? "H" : "-";

    [Fact]
    public void Letting_go_of_everything_drops_the_changes_still_waiting()
    {
        var input = new InputState();
        input.PressMouseButton(0);
        input.ReleaseMouseButton(0);
        input.PressMouseButton(0);
        input.ReleaseAll();
        input.BeginFrame();
        input.BeginFrame();
        Assert.False(input.GetMouseButton(0));
        Assert.False(input.GetMouseButtonDown(0));
    }

    [Fact]
    public void A_tap_within_one_frame_clicks_a_button_once()
    {
        using var f = new UIFixture(1280, 720);
        var button = f.Button(f.canvas.transform, "Button", 0f, 0f);
        int clicks = 0;
        button.onClick += () => clicks++;
        f.host.Frames(1);

        f.input.mousePosition = f.Screen(0f, 0f);
        f.input.PressMouseButton(0);
        f.input.ReleaseMouseButton(0);
        f.host.Frames(4);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tap_within_one_frame_takes_the_tutorials_OK()
    {
        using var level = new InterfaceLevel("@..");
        var gm = level.f.gm;
        var popup = Add(gm, Trigger("Hello", TutorialContinueButtonKlicked, "L1"));
        Wire(gm);
        Send(gm, level.host, TutorialContinueButtonKlicked);
        Assert.True(popup.isShown);

        level.f.world.ui.Layout();
        level.host.input.mousePosition = popup.button!.rect.center;
        level.host.input.PressMouseButton(0);
        level.host.input.ReleaseMouseButton(0);
        level.host.Frames(3);
        Assert.False(popup.isShown);
        Assert.Equal(GameState.Running, gm.gameState);
    }

    [Fact]
    public void A_tap_within_one_frame_takes_Play_them_on_the_first_visit()
    {
        using var run = new MenuGame();
        run.Start();
        var no = run.Widget<Mirvo.Engine.UISelectable>("SkipDemoNoButton");
        run.host.Frames(1);
        run.host.input.mousePosition = no.rect.center;
        run.host.input.PressMouseButton(0);
        run.host.input.ReleaseMouseButton(0);
        run.host.Frames(3);
        Assert.False(run.menu.skipDemoPanel!.gameObject.activeSelf);
        Assert.True(run.data.skipDemoPanelUsed);
    }
}
