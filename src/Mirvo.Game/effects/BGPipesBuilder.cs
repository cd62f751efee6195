using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Effects;

/// <summary>
/// Lays a few pipes around a level's playing field, just outside its edges and behind
/// everything else, each leaning toward the character on its own. The pictures are
/// shared by every level and turned to fit each side.
/// </summary>
public static class BGPipesBuilder
{
    public const string ObjectName = "BGPipe";
    /// <summary>Far below the tiles of the background layer.</summary>
    public const int SortingOrder = -50;
    /// <summary>How far outside the field's edge a pipe runs.</summary>
    public const float Gap = 0.85f;

    public static void Build(World world, Tilemap grid)
    {
        if (grid.tileCount == 0) return;
        var range = grid.UsedCellRange();
        var o = grid.transform.position;
        float left = o.X + range.min.x, right = o.X + range.max.x;
        float bottom = o.Y + range.min.y, top = o.Y + range.max.y;
        float w = right - left, h = top - bottom;

        // Up the left side, bending away near the top.
        Elbow(world, "Left", new Vector2(left - Gap, top - 0.35f * h), 0f);
        // Down the right side, bending away near the bottom.
        Elbow(world, "Right", new Vector2(right + Gap, bottom + 0.3f * h), 180f);
        // Along the top from the left, rising off at about the middle.
        Elbow(world, "Top", new Vector2(left + 0.55f * w, top + Gap), -90f);
        // Straight along the bottom.
        Add(world, "Bottom", PipeArt.Straight(), new Vector2(left + 0.5f * w, bottom - Gap), 90f);
    }

    private static void Elbow(World world, string side, Vector2 joint, float degrees)
    {
        // The picture's middle lies off the joint; turn that offset with the picture.
        var offset = Vector2.Transform(PipeArt.ElbowJoint, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f));
        Add(world, side, PipeArt.Elbow(), joint - offset, degrees);
    }

    private static void Add(World world, string side, Sprite picture, Vector2 at, float degrees)
    {
        var obj = world.CreateObject(ObjectName + side);
        obj.transform.position = new Vector3(at.X, at.Y, 0f);
        obj.transform.localEulerAngles = new Vector3(0f, 0f, degrees);
        var look = obj.AddComponent<SpriteRenderer>();
        look.sprite = picture;
        look.sortingLayer = SortingLayers.Background;
        look.sortingOrder = SortingOrder;
        obj.AddComponent<BGPipesController>();
    }
}
