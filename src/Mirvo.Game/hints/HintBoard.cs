using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;

namespace Mirvo.Game.Hints;

/// <summary>
/// Where a hint shows on the board: an arrow on the character's next cell for a step; for a
/// throw the aim as a dotted line from the character, one dot a cell as far as it is thrown,
/// and a ring on the cell where the spawn point comes to rest. Made once, then only moved,
/// shown and hidden.
/// </summary>
public sealed class HintBoard
{
    /// <summary>Above the level's objects and the aiming line, so nothing hides the hint.</summary>
    public const int SortingOrder = 60;

    private static readonly Cell[] offsets =
    {
        new(0, 1), new(0, -1), new(-1, 0), new(1, 0),
        new(-1, 1), new(1, 1), new(-1, -1), new(1, -1),
    };

    private static readonly float[] arrowAngles = { 90f, -90f, 180f, 0f };

    public readonly GameObject arrow;
    public readonly GameObject landing;
    public readonly DottedLineRenderer aimLine;
    private readonly Transform arrowPicture;

    public HintBoard(World world, Transform parent)
    {
        var root = world.CreateObject("HintMarkers", parent);

        arrow = world.CreateObject("HintArrow", root.transform);
        var picture = world.CreateObject("Arrow", arrow.transform);
        picture.transform.localPosition = new Vector3(0.5f, 0.5f, 0f);
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.sprite = HintArt.ArrowSprite;
        sprite.sortingOrder = SortingOrder;
        var pulse = picture.AddComponent<GlowPulse>();
        pulse.period = 0.9f;
        pulse.scaleAmount = 0.12f;
        pulse.dimmest = 0.5f;
        arrowPicture = picture.transform;

        landing = world.CreateObject("HintLanding", root.transform);
        var mark = world.CreateObject("Ring", landing.transform);
        mark.transform.localPosition = new Vector3(0.5f, 0.5f, 0f);
        var ring = mark.AddComponent<SpriteRenderer>();
        ring.sprite = HintArt.LandingSprite;
        ring.sortingOrder = SortingOrder;
        var ringPulse = mark.AddComponent<GlowPulse>();
        ringPulse.period = 0.9f;
        ringPulse.scaleAmount = 0.1f;

        var line = world.CreateObject("HintAim", root.transform);
        aimLine = line.AddComponent<DottedLineRenderer>();
        aimLine.color = HintArt.lilac;
        aimLine.sortingOrder = SortingOrder;
        aimLine.dotSize = 0.16f;

        Hide();
    }

    public bool shown => arrow.activeSelf || landing.activeSelf || aimLine.enabled;

    /// <summary>Shows <paramref name="hint"/>'s move as the character on <paramref name="from"/> would make it.</summary>
    public void Show(in Hint hint, Cell from, GameManager gm)
    {
        Hide();
        var move = hint.move;
        var d = offsets[(int)move.direction];
        if (!move.isThrow)
        {
            arrow.transform.position = gm.CellWorldPosition(from + d);
            arrowPicture.localRotation = Euler.ToQuaternion(0f, 0f, arrowAngles[(int)move.direction]);
            arrow.SetActive(true);
            return;
        }
        // The line starts in the middle of the character's cell, like the aiming line.
        aimLine.transform.position = gm.CellWorldPosition(from) + new Vector3(0.5f, 0.5f, 0f);
        int n = move.distance;
        aimLine.SetPositionCount(n + 1);
        aimLine.SetColorKeyCount(0);
        for (int e = 0; e <= n; e++) aimLine.SetPosition(e, new Vector3(d.x * e, d.y * e, 1f));
        aimLine.enabled = true;
        if (!hint.lands) return;
        landing.transform.position = gm.CellWorldPosition(hint.landing);
        landing.SetActive(true);
    }

    public void Hide()
    {
        arrow.SetActive(false);
        landing.SetActive(false);
        aimLine.enabled = false;
    }

    /// <summary>How the hint names a direction in words.</summary>
    public static string Name(Direction d) => d switch
    {
        Direction.UP => "up",
        Direction.DOWN => "down",
        Direction.LEFT => "left",
        Direction.RIGHT => "right",
        Direction.UPLEFT => "up and left",
        Direction.UPRIGHT => "up and right",
        Direction.DOWNLEFT => "down and left",
        _ => "down and right",
    };
}
