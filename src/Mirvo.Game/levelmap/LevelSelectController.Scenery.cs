using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;
using Mirvo.Game.Effects;
using Mirvo.Game.Flow;
using Mirvo.Game.UI;

namespace Mirvo.Game.LevelMap;

// The map as a place: a rock floor with lava seeping through it, each branch on a bed
// of its own colour, and a sign by each branch's first node with its name and what it
// teaches drawn as the thing itself, so a player can tell the branches apart before
// entering one.
public partial class LevelSelectController
{
    /// <summary>A branch's sign: its name, its bed's tint and its icon.</summary>
    public static (string name, Color tint, Func<Sprite> icon) BranchLook(ProgressionBranch branch) => branch switch
    {
        ProgressionBranch.Default => ("First steps", new Color(0.36f, 0.46f, 0.30f), SlimeBlobArt.Blob),
        ProgressionBranch.DefaultHard => ("Lava and bodies", new Color(0.52f, 0.28f, 0.18f), () => CorpseArt.BodySprite),
        ProgressionBranch.Enemies => ("Enemies", new Color(0.48f, 0.22f, 0.30f), () => EnemyArt.BodySprite),
        ProgressionBranch.Portals => ("Portals", new Color(0.24f, 0.30f, 0.52f), () => PortalArt.OuterRingSprite),
        ProgressionBranch.SpawnPointSwitch => ("Spawn switches", new Color(0.22f, 0.44f, 0.44f), () => switchIcon.Value),
        _ => ("The deep", new Color(0.30f, 0.22f, 0.44f), () => GoalArt.GlowSprite),
    };

    private static readonly Lazy<Sprite> switchIcon = new(() => SwitchArt.Plate("MapSwitchIcon", false));
    private static readonly Color rock = new(0.17f, 0.14f, 0.13f);
    private static readonly Color signBoard = new(0.93f, 0.85f, 0.68f);

    private GameObject? scenery;

    /// <summary>The sign of each branch that has nodes, by branch.</summary>
    public readonly Dictionary<ProgressionBranch, GameObject> signs = new();

    private bool sceneryDue;
    private long sceneryDueAfterFrame = -1;

    /// <summary>Whether the map's scenery is still to be built (the frame after the title's first).</summary>
    public bool sceneryPending => sceneryDue;

    private void BuildSceneryNow()
    {
        sceneryDue = false;
        BuildScenery();
    }

    /// <summary>The scenery put off at Start, once a frame has been shown without it or the map is in sight; after every Update, so a switch to the map this frame is drawn whole.</summary>
    protected override void LateUpdate()
    {
        if (!sceneryDue) return;
        if (sceneryDueAfterFrame < 0) sceneryDueAfterFrame = world.clock.frameCount;
        if (world.clock.frameCount > sceneryDueAfterFrame || GameSession.Of(world).menuState != MenuState.TitleScreen) BuildSceneryNow();
    }

    private void BuildScenery()
    {
        if (scenery != null && !scenery.isDestroyed) world.Destroy(scenery);
        signs.Clear();
        if (nodes.Length == 0) return;
        scenery = world.CreateObject("Scenery", transform);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var n in nodes)
        {
            lo = Vector2.Min(lo, Flat(n.transform.position));
            hi = Vector2.Max(hi, Flat(n.transform.position));
        }
        // The floor reaches past the map by more than half a screen, so no edge shows.
        var margin = new Vector2(LevelSelectMap.CameraSize * 2.2f, LevelSelectMap.CameraSize * 1.4f);
        Shape("Rock", (lo + hi) / 2f, hi - lo + 2f * margin, rock, -30, ShapeKind.Rectangle);

        // Pebbles and lava pools scattered where no node sits, the same on every opening.
        int seed = 17;
        var size = hi - lo + 2f * margin;
        // About one stone to every four square units: a floor, not a starfield.
        int count = Math.Clamp((int)(size.X * size.Y / 4f), 40, 1200);
        for (int i = 0; i < count; i++)
        {
            var at = lo - margin + new Vector2(ArtKit.Hash(i, seed) * size.X, ArtKit.Hash(i, seed + 1) * size.Y);
            bool lava = i % 23 == 0;
            if (NearNode(at, lava ? 3f : 1.7f)) continue;
            float r = lava ? 0.9f + ArtKit.Hash(i, seed + 2) * 1.2f : 0.15f + ArtKit.Hash(i, seed + 2) * 0.5f;
            var c = lava ? new Color(0.95f, 0.42f, 0.10f) : ArtKit.Shade(rock, 0.02f + ArtKit.Hash(i, seed + 3) * 0.06f);
            if (lava) Shape("LavaCrust", at, new Vector2(r + 0.35f, (r + 0.35f) * 0.7f), new Color(0.30f, 0.12f, 0.08f), -28, ShapeKind.Circle);
            Shape(lava ? "Lava" : "Pebble", at, new Vector2(r, r * 0.7f), c, -27, ShapeKind.Circle);
        }

        foreach (var group in nodes.GroupBy(n => n.progressionBranch))
        {
            var (name, tint, icon) = BranchLook(group.Key);
            foreach (var n in group) Shape("Bed", Flat(n.transform.position), new Vector2(3.2f, 3.2f), tint.WithAlpha(0.55f), -26, ShapeKind.Circle);
            signs[group.Key] = Sign(group.First(), name, icon());
        }
    }

    private bool NearNode(Vector2 at, float reach)
    {
        foreach (var n in nodes)
        {
            if (Vector2.Distance(Flat(n.transform.position), at) < reach) return true;
        }
        return false;
    }

    // A board below-left of the branch's first node, clear of the pipes that leave it.
    private GameObject Sign(LevelSelectNode first, string name, Sprite icon)
    {
        var sign = world.CreateObject("BranchSign", scenery!.transform);
        sign.transform.position = first.transform.position + new Vector3(0f, -1.7f, 0f);
        Shape("Board", Flat(sign.transform.position), new Vector2(0.5f + 0.26f * name.Length + 0.9f, 0.8f), signBoard, 3, ShapeKind.Rectangle, sign);
        var iconObj = world.CreateObject("Icon", sign.transform);
        float width = 0.5f + 0.26f * name.Length + 0.9f;
        iconObj.transform.localPosition = new Vector3(-width / 2f + 0.5f, 0f, 0f);
        var world_ = icon.worldSize;
        float scale = 0.62f / MathF.Max(0.01f, MathF.Max(world_.X, world_.Y));
        iconObj.transform.localScale = new Vector3(scale, scale, 1f);
        var r = iconObj.AddComponent<SpriteRenderer>();
        r.sprite = icon;
        r.sortingOrder = 4;
        var label = world.CreateObject("Name", sign.transform);
        label.transform.localPosition = new Vector3(0.4f, -0.02f, 0f);
        var text = label.AddComponent<TextRenderer>();
        text.text = name;
        text.fontSize = 0.42f;
        text.color = MapArt.labelColor;
        text.sortingOrder = 5;
        return sign;
    }

    private void Shape(string name, Vector2 at, Vector2 size, Color color, int order, ShapeKind kind, GameObject? parent = null)
    {
        var obj = world.CreateObject(name, (parent ?? scenery!).transform);
        obj.transform.position = new Vector3(at, 0f);
        var s = obj.AddComponent<ShapeRenderer>();
        s.shape = kind;
        s.size = size;
        s.color = color;
        s.sortingOrder = order;
    }
}
