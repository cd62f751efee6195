using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>Builds the panel that asks, after a while without input, whether anyone is still playing.</summary>
public static class StillTherePanelBuilder
{
    // The inactivity panel, above the victory panel: the count-down and two ways out.
    public static void Build(World world, GameObject root)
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
}
