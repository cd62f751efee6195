using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.Art;
using Mirvo.Game.Effects;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>
/// The title's little corner of the cave, in the world behind the title's buttons: a
/// ledge of floor over dark rock, a lava pool glowing beside it, the goal's pipe mouth,
/// a pipe along the top, and on the ledge the slime itself, the same rig as in play,
/// breathing, blinking and looking about. It keeps itself in front of the camera, at a
/// size made for a view five units high and scaled to the camera's.
/// </summary>
public class TitleStage : Component
{
    public const string ObjectName = "TitleStage";
    /// <summary>The view height the stage is laid out for, in world units; other views scale it.</summary>
    public const float LayoutHalfHeight = 5f;
    /// <summary>Where the slime stands in the layout, under the title and left of the buttons.</summary>
    public static readonly Vector2 SlimeAt = new(-4.2f, -0.35f);
    public const float SlimeScale = 1.5f;
    /// <summary>Below this width in reference pixels the title is laid out narrow: buttons down the middle, the ledge under them.</summary>
    public const float NarrowWidth = 1400f;
    /// <summary>How far the stage moves on a narrow window: the slime to the bottom, nearer the middle.</summary>
    public static readonly Vector2 NarrowShift = new(3.4f, -2.7f);

    public static bool IsNarrow(float referenceWidth) => referenceWidth < NarrowWidth;

    /// <summary>The slime's animation; the same one the level's player carries.</summary>
    public MirvoAnimation? slime;
    private SpriteRenderer[] lava = Array.Empty<SpriteRenderer>();
    private Sprite[] lavaLoop = Array.Empty<Sprite>();
    private SpriteRenderer? lavaGlow, goalGlow;
    private Transform? pipeTop;
    private static readonly Vector2 PipeTopAt = new(0f, 3.6f);

    public static TitleStage Build(World world, Transform? parent = null)
    {
        TitleStage? stage = null;
        world.Construct(ObjectName, root =>
        {
            stage = root.AddComponent<TitleStage>();
            stage.Lay(world, root);
        }, parent);
        return stage!;
    }

    private void Lay(World w, GameObject root)
    {
        var t = root.transform;
        // The ledge the slime stands on, then the pool, then the goal.
        float floorY = SlimeAt.Y - 0.5f * SlimeScale - 0.5f;
        for (int x = -8; x <= -4; x++) Tile(w, t, TileNames.Ground, new Vector2(x, floorY), 1);
        var pool = new List<SpriteRenderer>();
        for (int x = -3; x <= -2; x++) pool.Add(Tile(w, t, TileNames.Lava0, new Vector2(x, floorY), 1));
        lava = pool.ToArray();
        lavaLoop = TileArt.LavaFrames(TileNames.Lava0);
        Tile(w, t, TileNames.Target, new Vector2(-1f, floorY), 1);
        // Rock under the ledge and on either side of it, wider than any window.
        for (int x = -12; x <= 12; x++)
        {
            bool ledge = x >= -8 && x <= -1;
            if (!ledge) Tile(w, t, TileNames.BlackWallRim, new Vector2(x, floorY), 0);
            for (int y = 1; y <= 4; y++) Tile(w, t, TileNames.BlackWall, new Vector2(x, floorY - y), 0);
        }

        lavaGlow = Glow(w, t, "LavaGlow", new Vector2(-2.5f, floorY + 0.3f), new Vector2(3.2f, 2.2f), new Color(1f, 0.45f, 0.12f, 0.55f));
        goalGlow = Glow(w, t, "GoalGlow", new Vector2(-1f, floorY + 0.2f), new Vector2(1.8f, 1.8f), new Color(1f, 0.92f, 0.5f, 0.6f));

        // A pipe runs along the top behind the title and one comes down the left side.
        pipeTop = Pipe(w, t, "PipeTop", PipeArt.Straight(), PipeTopAt, 90f);
        Pipe(w, t, "PipeLeft", PipeArt.Straight(), new Vector2(-8.2f, -6f), 0f);

        // The slime stands on its own object, so the rig's breathing and looking about play as in a level.
        var character = w.CreateObject("Slime", t);
        character.transform.localPosition = new Vector3(SlimeAt, 0f);
        character.transform.localScale = new Vector3(SlimeScale, SlimeScale, 1f);
        slime = SlimeRigBuilder.Build(w, character, Vector3.Zero);
    }

    private static SpriteRenderer Tile(World w, Transform parent, string name, Vector2 at, int order)
    {
        var obj = w.CreateObject("Tile", parent);
        obj.transform.localPosition = new Vector3(at, 0f);
        var look = obj.AddComponent<SpriteRenderer>();
        look.sprite = TileArt.Sprite(name);
        look.sortingLayer = SortingLayers.Background;
        look.sortingOrder = order;
        return look;
    }

    private static SpriteRenderer Glow(World w, Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var obj = w.CreateObject(name, parent);
        obj.transform.localPosition = new Vector3(at, 0f);
        obj.transform.localScale = new Vector3(size, 1f);
        var look = obj.AddComponent<SpriteRenderer>();
        look.sprite = GoalArt.GlowSprite;
        look.color = color;
        look.sortingLayer = SortingLayers.Background;
        look.sortingOrder = 2;
        return look;
    }

    private static Transform Pipe(World w, Transform parent, string name, Sprite picture, Vector2 at, float degrees)
    {
        var obj = w.CreateObject(name, parent);
        obj.transform.localPosition = new Vector3(at, 0f);
        obj.transform.localEulerAngles = new Vector3(0f, 0f, degrees);
        var look = obj.AddComponent<SpriteRenderer>();
        look.sprite = picture;
        look.sortingLayer = SortingLayers.Background;
        look.sortingOrder = -50;
        return obj.transform;
    }

    protected override void LateUpdate()
    {
        var cam = world.mainCamera;
        if (cam != null)
        {
            var at = cam.transform.position;
            float k = cam.orthographicSize / LayoutHalfHeight;
            var shift = IsNarrow(Canvas.ReferenceSizeOf(world.screen.width, world.screen.height).X) ? NarrowShift : Vector2.Zero;
            transform.position = new Vector3(at.X + shift.X * k, at.Y + shift.Y * k, 0f);
            // The pipe along the top stays at the top.
            if (pipeTop != null) pipeTop.localPosition = new Vector3(PipeTopAt - shift, 0f);
            transform.localScale = new Vector3(k, k, 1f);
        }
        // The same loop and rate as the level's lava, on the game's clock.
        float time = MathF.Max(0f, world.clock.time);
        if (lavaLoop.Length > 0)
        {
            var frame = lavaLoop[(int)(time * TileArt.LavaFramesPerSecond) % lavaLoop.Length];
            foreach (var tile in lava) tile.sprite = frame;
        }
        // The pool's light breathes slowly; the goal's a little faster.
        if (lavaGlow != null) lavaGlow.color = lavaGlow.color with { a = 0.45f + 0.15f * MathF.Sin(time * 1.7f) };
        if (goalGlow != null) goalGlow.color = goalGlow.color with { a = 0.5f + 0.15f * MathF.Sin(time * 2.6f) };
    }
}
