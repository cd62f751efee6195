using Mirvo.Engine.Raylib;

namespace Mirvo.Tests.Host;

public class X11ProbeTests
{
    [XvfbTheory]
    [InlineData("", "Usable")]
    [InlineData("-extension GLX", "NoGlx")]
    public void The_probe_tells_a_display_with_opengl_from_one_without(string serverArguments, string verdict)
    {
        using var display = new VirtualDisplay(serverArguments.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        using var probe = X11Probe.Run(display.name);
        Assert.Equal(verdict, probe.verdict.ToString());
    }

    [Theory]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "NoCoreContext")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "NoWindowVisual")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "NoGlx")]
    // Errors the window layer goes on from, and lines that are no error.
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to read the cursor theme", "")]
    [InlineData("GLFW: Error: 65543", "NoCoreContext")]
    [InlineData("GLFW: Error: Description", "")]
    [InlineData("FONT: Character [0x0000007c] size is bigger than expected font size", "")]
    public void Only_the_window_layer_errors_it_would_crash_after_refuse_the_window(string line, string verdict)
    {
        Assert.Equal(verdict, X11Probe.GlfwRefusal(line)?.ToString() ?? "");
    }

    [Fact]
    public void A_display_nobody_serves_is_no_server()
    {
        using var probe = X11Probe.Run(VirtualDisplay.Unused());
        Assert.Equal(DisplayVerdict.NoServer, probe.verdict);
    }

    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(3, true, 3)]
    [InlineData(X11Probe.ConnectAttempts - 1, true, X11Probe.ConnectAttempts - 1)]
    [InlineData(X11Probe.ConnectAttempts, false, X11Probe.ConnectAttempts - 1)]
    public void A_turned_away_connection_is_tried_again_until_the_attempts_run_out(int refusals, bool connects, int pauses)
    {
        int tries = 0;
        var slept = new List<TimeSpan>();
        nint display = X11Probe.Connect(() => ++tries > refusals ? 42 : 0, X11Probe.ConnectAttempts, X11Probe.ConnectPause, slept.Add);

        Assert.Equal(connects ? 42 : 0, display);
        Assert.Equal(Math.Min(refusals + 1, X11Probe.ConnectAttempts), tries);
        Assert.Equal(pauses, slept.Count);
        Assert.All(slept, p => Assert.Equal(X11Probe.ConnectPause, p));
    }
}
