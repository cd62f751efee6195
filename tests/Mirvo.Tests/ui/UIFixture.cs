using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Tests.UI;

/// <summary>
/// A headless world with one canvas and helpers to point, press and type. Positions
/// are given in reference pixels from the window's centre, as layouts are written.
/// </summary>
public sealed class UIFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly Canvas canvas;

    public UIFixture(int width = 1920, int height = 1080)
    {
        Resize(width, height);
        canvas = UIFactory.CreateCanvas(world, "Canvas");
    }

    public World world => host.world;
    public InputState input => host.input;
    public UISystem ui => world.ui;

    public void Resize(int width, int height)
    {
        world.screen.width = width;
        world.screen.height = height;
    }

    /// <summary>Reference pixels from the centre to screen pixels.</summary>
    public Vector2 Screen(float x, float y)
    {
        float s = Canvas.ScaleFor(world.screen.width, world.screen.height);
        return new Vector2(world.screen.width / 2f + x * s, world.screen.height / 2f + y * s);
    }

    public UIButton Button(Transform parent, string name, float x, float y, float w = 200f, float h = 80f)
    {
        var b = UIFactory.CreateButton(parent, name, name);
        b.Rect().Place(UIAnchor.Center, new Vector2(x, y), new Vector2(w, h));
        return b;
    }

    public UIPanel Panel(string name, Transform? parent = null)
    {
        var rt = UIFactory.CreateRect(parent ?? canvas.transform, name).Stretch();
        return rt.gameObject.AddComponent<UIPanel>();
    }

    public void MouseAt(Vector2 p, bool held)
    {
        input.mousePosition = p;
        input.SetMouseButton(0, held);
        host.Frames(1);
    }

    /// <summary>Presses at one place, lets go at another, one frame each.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        MouseAt(from, true);
        MouseAt(to, true);
        MouseAt(to, false);
    }

    public void Tap(Key key, bool shift = false)
    {
        input.SetKey(Key.LeftShift, shift);
        host.TapKey(key);
        input.SetKey(Key.LeftShift, false);
    }

    public void Pad(GamepadButton button)
    {
        input.gamepadConnected = true;
        input.SetGamepadButton(button, true);
        host.Frames(1);
        input.SetGamepadButton(button, false);
        host.Frames(1);
    }

    /// <summary>The interface's draw commands of this moment, as the window would get them.</summary>
    public List<DrawCommand> Draw()
    {
        var list = new DrawList();
        ui.Describe(list);
        var result = new List<DrawCommand>();
        for (int i = 0; i < list.count; i++) result.Add(list[i]);
        return result;
    }

    public void Dispose() => host.Dispose();
}
