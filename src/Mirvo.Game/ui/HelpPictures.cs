using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;

namespace Mirvo.Game.UI;

/// <summary>
/// The how-to-play pages' pictures: a row of the real floor, lava, wall and goal tiles
/// with the real slime, enemy, corpse, spawn point, switch and portal art on them, so a
/// page shows what the level will.
/// </summary>
public static class HelpPictures
{
    /// <summary>What stands on a cell of a help row.</summary>
    public enum Thing { None, Slime, Enemy, Corpse, SpawnPoint, Portal, Switch }

    public readonly record struct Cell(string tile, Thing thing = Thing.None);

    public const float TileSize = 150f, Gap = 12f;

    /// <summary>Lays the row's cells side by side, centred at <paramref name="at"/> of <paramref name="parent"/>.</summary>
    public static void Row(Transform parent, Vector2 at, params Cell[] cells)
    {
        float left = -(cells.Length - 1) * (TileSize + Gap) * 0.5f;
        for (int i = 0; i < cells.Length; i++)
        {
            var centre = at + new Vector2(left + i * (TileSize + Gap), 0f);
            var tile = Picture(parent, "Tile" + i, TileArt.Sprite(cells[i].tile), centre, TileSize);
            Put(tile.transform, cells[i].thing);
        }
    }

    // Each thing at its size on a cell of TileSize, as the level draws it on a one-unit cell.
    private static void Put(Transform cell, Thing thing)
    {
        switch (thing)
        {
            case Thing.Slime:
                Slime(cell, Vector2.Zero, TileSize * 0.8f);
                break;
            case Thing.Enemy:
                var body = Picture(cell, "Enemy", EnemyArt.BodySprite, Vector2.Zero, TileSize * 0.8f);
                for (int side = -1; side <= 1; side += 2)
                {
                    var eye = Picture(body.transform, "Eye", EnemyArt.EyeSprite, new Vector2(side * TileSize * 0.14f, TileSize * 0.08f), TileSize * 0.2f);
                    Picture(eye.transform, "Pupil", EnemyArt.PupilSprite, Vector2.Zero, TileSize * 0.1f);
                }
                break;
            case Thing.Corpse:
                Picture(cell, "Corpse", CorpseArt.BodySprite, Vector2.Zero, TileSize * 0.9f);
                break;
            case Thing.SpawnPoint:
                Picture(cell, "SpawnPoint", SpawnPointArt.BlobSprite, Vector2.Zero, TileSize * 0.55f);
                break;
            case Thing.Portal:
                Picture(cell, "PortalCore", PortalArt.CoreSprite, Vector2.Zero, TileSize);
                Picture(cell, "PortalOuter", PortalArt.OuterRingSprite, Vector2.Zero, TileSize);
                Picture(cell, "PortalInner", PortalArt.InnerRingSprite, Vector2.Zero, TileSize * 0.7f);
                break;
            case Thing.Switch:
                Picture(cell, "Switch", SwitchArt.Plate("HelpSwitch", pressed: false), Vector2.Zero, TileSize);
                break;
        }
    }

    /// <summary>The slime from its own body and eye pictures, <paramref name="size"/> wide.</summary>
    public static UIImage Slime(Transform parent, Vector2 at, float size)
    {
        var body = Picture(parent, "Slime", SlimeArt.Body(), at, size);
        // One eye, where the rig puts it: the slime a player meets in the levels.
        var eye = Picture(body.transform, "Eye", SlimeArt.EyeWhite(), new Vector2(0f, size * 0.12f), size * 0.4f);
        Picture(eye.transform, "Pupil", SlimeArt.Pupil(), new Vector2(0f, -size * 0.02f), size * 0.18f);
        return body;
    }

    // A picture kept to its own shape inside a square of the given size.
    private static UIImage Picture(Transform parent, string name, Sprite sprite, Vector2 at, float size)
    {
        var image = UIFactory.CreateImage(parent, name, Color.white);
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.Rect().Place(UIAnchor.Center, at, new Vector2(size, size));
        return image;
    }
}
