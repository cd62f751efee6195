using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.UI;
using Mirvo.Tests.Player;

namespace Mirvo.Tests.UI;

/// <summary>
/// A small level (drawn as <see cref="PlayerFixture"/> draws it) with the real interface
/// over it, a 1280×720 window, the pointer helpers to click its buttons, and a device
/// that remembers how long it was asked to vibrate.
/// </summary>
public sealed class InterfaceLevel : IDisposable
{
    public readonly PlayerFixture f;
    public readonly List<long> vibrations = new();

    public InterfaceLevel(int lives, params string[] rows)
    {
        f = new PlayerFixture(lives, rows);
        f.world.screen.width = 1280;
        f.world.screen.height = 720;
        VibrationController.vibrator = new RecordingDevice(vibrations);
        f.host.Frames(1);
        f.messages.Clear();
    }

    public InterfaceLevel(params string[] rows)
        : this(3, rows)
    {
    }

    public UIController ui => f.gm.ui!;

    public HeadlessHost host => f.host;

    public long frame => f.frame;

    /// <summary>The frame in which the first message of this kind was delivered since the last clear.</summary>
    public long FrameOf(MessageType type) => f.messages.First(m => m.type == type).frame;

    public UIButton Button(string name) => f.world.Find(name)!.GetComponent<UIButton>()!;

    /// <summary>Presses and lets go over the button, one frame each, as a mouse would.</summary>
    public void Click(UIButton button)
    {
        // A panel shown in the last frame is laid out only at the start of the next one.
        f.world.ui.Layout();
        var at = button.rect.center;
        host.input.mousePresent = true;
        host.input.mousePosition = at;
        host.input.SetMouseButton(0, true);
        host.Frames(1);
        host.input.SetMouseButton(0, false);
        host.Frames(1);
    }

    public void Click(string name) => Click(Button(name));

    public void Dispose() => f.Dispose();

    private sealed class RecordingDevice : IPlatform
    {
        private readonly List<long> seen;

        public RecordingDevice(List<long> seen) => this.seen = seen;

        public void KeepScreenAwake(bool value) { }

        public bool simulateMouseWithTouches { get; set; }

        public void Vibrate(long milliseconds) => seen.Add(milliseconds);

        public string versionText => "test";

        public void ReclaimMemory() { }

        public bool fullscreen { get; set; }

        public int frameRateCap { get; set; }
    }
}
