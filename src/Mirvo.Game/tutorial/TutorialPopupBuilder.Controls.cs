using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Tutorial;

// The small pictures of the controls: key caps, the mouse and fingertips, each with a
// word under or beside it, laid out in a 340 × 306 box centred on its middle.
public static partial class TutorialPopupBuilder
{
    private static readonly Color CapFace = new(0.88f, 0.90f, 0.95f);
    private static readonly Color CapSide = new(0.52f, 0.55f, 0.64f);
    private static readonly Color CapText = new(0.14f, 0.15f, 0.20f);
    private static readonly Color Caption = new(0.82f, 0.84f, 0.9f);

    private static void AddControls(Transform box, ControlsPicture picture)
    {
        switch (picture)
        {
            case ControlsPicture.Step:
                KeyCross(box, new Vector2(-85f, 50f), "{cap:stepUp}", "{cap:stepLeft}", "{cap:stepDown}", "{cap:stepRight}");
                KeyCross(box, new Vector2(85f, 50f), "{cap2:stepUp}", "{cap2:stepLeft}", "{cap2:stepDown}", "{cap2:stepRight}");
                Icon(box, TutorialArt.Fingers(1, drag: true), new Vector2(-80f, -100f));
                Word(box, "swipe", new Vector2(60f, -100f));
                break;
            case ControlsPicture.Walk:
                Icon(box, TutorialArt.Mouse(0), new Vector2(-100f, 72f));
                Word(box, "double-click", new Vector2(45f, 72f));
                Icon(box, TutorialArt.Fingers(1, drag: false), new Vector2(-100f, -80f));
                Word(box, "double tap", new Vector2(45f, -80f));
                break;
            case ControlsPicture.Throw:
                KeyCap(box, "{cap:aim}", new Vector2(-70f, 105f), new Vector2(170f, 56f));
                Word(box, "+ arrows", new Vector2(95f, 105f), 30f, 140f);
                Icon(box, TutorialArt.Mouse(1), new Vector2(-100f, 5f));
                Word(box, "right-drag", new Vector2(45f, 5f));
                Icon(box, TutorialArt.Fingers(2, drag: true), new Vector2(-100f, -100f));
                Word(box, "two-finger drag", new Vector2(45f, -100f), 28f);
                break;
            case ControlsPicture.Reset:
                KeyCap(box, "{cap:restart}", new Vector2(-70f, 40f), new Vector2(72f, 66f));
                Word(box, "reset", new Vector2(50f, 40f), 30f, 140f);
                Word(box, "or the Reset button", new Vector2(0f, -80f), 28f, 320f);
                break;
        }
    }

    // Up on top, left, down and right in the row under it.
    private static void KeyCross(Transform box, Vector2 centre, string up, string left, string down, string right)
    {
        var size = new Vector2(48f, 48f);
        const float step = 54f;
        KeyCap(box, up, centre + new Vector2(0f, 30f), size);
        KeyCap(box, left, centre + new Vector2(-step, -28f), size);
        KeyCap(box, down, centre + new Vector2(0f, -28f), size);
        KeyCap(box, right, centre + new Vector2(step, -28f), size);
    }

    private static void KeyCap(Transform box, string text, Vector2 at, Vector2 size)
    {
        var side = UIFactory.CreateImage(box, "KeySide", CapSide, 10f);
        side.raycastTarget = false;
        side.Rect().Place(UIAnchor.Center, at + new Vector2(0f, -5f), size);
        var face = UIFactory.CreateImage(box, "Key", CapFace, 10f);
        face.raycastTarget = false;
        face.Rect().Place(UIAnchor.Center, at, size);
        // The cap shows the player's key, as bound when the popup opens.
        var label = UIFactory.CreateLabel(face.transform, "Label", text, MathF.Min(size.Y * 0.6f, 34f));
        label.color = CapText;
        label.Rect().Stretch();
        BoundText.On(label, text);
    }

    private static void Icon(Transform box, Sprite sprite, Vector2 at)
    {
        var image = UIFactory.CreateImage(box, "Icon", Color.white);
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.Rect().Place(UIAnchor.Center, at, new Vector2(sprite.width * 1.2f, sprite.height * 1.2f));
    }

    private static void Word(Transform box, string text, Vector2 at, float size = 30f, float width = 190f)
    {
        var label = UIFactory.CreateLabel(box, "Caption", text, size);
        label.color = Caption;
        label.Rect().Place(UIAnchor.Center, at, new Vector2(width, 50f));
    }
}
