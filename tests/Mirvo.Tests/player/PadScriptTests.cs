using Mirvo.Engine;
using Xunit;

namespace Mirvo.Tests.Player;

/// <summary>The scripted gamepad CI plays with: its lines, its timing in frames, and how it joins a real pad.</summary>
public class PadScriptTests
{
    [Theory]
    [InlineData("tap Sooth", "unknown button \"Sooth\"")]
    [InlineData("tap", "\"tap\" needs one button")]
    [InlineData("down A B", "\"down\" needs one button")]
    [InlineData("wait soon", "\"wait\" needs a whole number of frames")]
    [InlineData("wait -3", "\"wait\" needs a whole number of frames")]
    [InlineData("stick 2 0", "\"stick\" needs x and y, each from -1 to 1")]
    [InlineData("press South", "unknown step \"press\" (tap, down, up, wait or stick)")]
    [InlineData("tap 3", "unknown button \"3\"")]
    [InlineData("tap Count", "unknown button \"Count\"")]
    public void A_bad_line_says_what_is_wrong_and_is_not_played(string line, string problem)
    {
        var script = new PadScript();
        Assert.Equal(problem, script.Add(line));
        Assert.Equal(0, script.waiting);
    }

    [Fact]
    public void Steps_play_in_order_waiting_the_frames_they_say()
    {
        var script = new PadScript();
        foreach (string line in new[] { "# a comment", "", "tap a", "wait 2", "down DPadRight   # held", "wait 1", "up dpadright", "stick 0.5 -1" })
            Assert.Null(script.Add(line));

        var input = new InputState();
        var log = new List<string>();
        for (int frame = 0; frame < 6; frame++)
        {
            script.Apply(input, ReadOnlySpan<bool>.Empty);
            log.Add($"{(input.GetGamepadButtonDown(GamepadButton.South) ? "S" : "")}{(input.GetGamepadButtonDown(GamepadButton.DPadRight) ? "R" : "")}{(input.GetGamepadButtonUp(GamepadButton.DPadRight) ? "r" : "")}");
            input.BeginFrame();
        }
        // The tap is a press in frame 0 (let go in 1); right is held in frame 2 and let go in 3.
        Assert.Equal(new[] { "S", "", "R", "r", "", "" }, log);
        Assert.Equal(new System.Numerics.Vector2(0.5f, -1f), script.stick);
    }

    [Fact]
    public void A_button_is_held_while_the_real_pad_or_the_script_holds_it()
    {
        var script = new PadScript();
        var real = new bool[(int)GamepadButton.Count];
        var input = new InputState();
        void Frame()
        {
            script.Apply(input, real);
            input.BeginFrame();
        }

        real[(int)GamepadButton.East] = true;
        script.Add("down East");
        script.Add("wait 1");
        script.Add("up East");
        Frame();
        Frame();
        Assert.True(input.GetGamepadButton(GamepadButton.East));
        real[(int)GamepadButton.East] = false;
        Frame();
        Assert.False(input.GetGamepadButton(GamepadButton.East));
    }

    [Fact]
    public void The_file_is_followed_as_it_grows_and_bad_lines_are_logged_with_their_number()
    {
        using var host = new HeadlessHost();
        string path = Path.Combine(Path.GetTempPath(), $"mirvo-pad-{Guid.NewGuid():N}.txt");
        try
        {
            File.WriteAllText(path, "tap South\nflap East\ndown ");
            using var file = new PadScriptFile(path);
            file.Poll();
            // The last line is not finished yet: it waits for its end.
            Assert.Equal(1, file.script.waiting);
            File.AppendAllText(path, "North\r\n");
            file.Poll();
            Assert.Equal(2, file.script.waiting);
            string warning = Assert.Single(host.log.Lines(LogLevel.Warning));
            Assert.Equal($"MIRVO_PAD_SCRIPT \"{path}\" line 2: unknown step \"flap\" (tap, down, up, wait or stick); skipped.", warning);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
