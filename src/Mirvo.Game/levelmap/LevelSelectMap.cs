using System.Numerics;
using Mirvo.Engine;
using Mirvo.Engine.Tiled;
using Mirvo.Game.Art;
using Mirvo.Game.Effects;
using Mirvo.Game.Flow;
using Mirvo.Game.UI;

namespace Mirvo.Game.LevelMap;

/// <summary>
/// Builds the level map of the main menu from its Tiled file (content/levels/Menu.tmx):
/// one node per level, the five adapters the branches start from, the connector at
/// the end of the first branch, the slime blobs that block branches not yet open,
/// and the map's camera. The map's own properties set the controller's fields. A
/// broken file is one error in the log and no map.
/// </summary>
public static class LevelSelectMap
{
    public const string FileName = "Menu.tmx";
    public const string NodeClass = "LevelSelectNode";
    public const string AdapterClass = "Adapter";
    public const string ConnectorClass = "PipeConnector";
    public const string BlockerClass = "SlimeUnblocker";
    /// <summary>The blob is drawn this much larger than its picture, so it covers the pipe it sits on.</summary>
    public const float BlockerScale = 1.5f;
    public const string RootName = "LevelSelect";
    public const string CameraName = "LevelSelectCamera";
    public const string PipeTemplate = "LevelSelectPipe";
    public const float CameraSize = 9f;

    public static readonly string[] AdapterNames = { "Adapter1", "Adapter2", "Adapter3", "Adapter4", "Adapter5" };

    /// <summary>Reads the map and builds it into the scene being made; null (and one error) when the file is broken.</summary>
    public static LevelSelectController? Build(World world, string path)
    {
        TiledMap map;
        try
        {
            map = TmxReader.ReadMap(path);
        }
        catch (TiledFormatException e)
        {
            Log.Error($"The level map \"{path}\" cannot be loaded: {e.Message}");
            return null;
        }
        var problem = Check(map);
        if (problem != null)
        {
            Log.Error($"The level map \"{path}\" cannot be loaded: {problem}");
            return null;
        }
        return Build(world, map);
    }

    private static string? Check(TiledMap map)
    {
        var seen = new HashSet<string>();
        bool hasConnector = false;
        foreach (var obj in map.objectGroups.SelectMany(g => g.objects))
        {
            switch (obj.className)
            {
                case NodeClass:
                    foreach (var p in obj.properties)
                    {
                        if (p.type == TiledPropertyType.Object) return $"{Describe(obj)} has the object property \"{p.name}\"; a node refers to no objects";
                        string? bad = DesignerFields.Check(typeof(LevelSelectNode), p);
                        if (bad != null) return $"{Describe(obj)} {bad}";
                    }
                    if (obj.properties.Find("levelName") is not { } level || level.raw.Length == 0) return $"{Describe(obj)} has no levelName";
                    break;
                case AdapterClass:
                    if (Array.IndexOf(AdapterNames, obj.name) < 0) return $"{Describe(obj)} is an {AdapterClass} named \"{obj.name}\"; name it one of {string.Join(", ", AdapterNames)}";
                    if (!seen.Add(obj.name)) return $"there are two adapters named \"{obj.name}\"";
                    break;
                case BlockerClass:
                    foreach (var p in obj.properties)
                    {
                        if (p.type == TiledPropertyType.Object) return $"{Describe(obj)} has the object property \"{p.name}\"; a blocker refers to no objects";
                        string? bad = DesignerFields.Check(typeof(SlimeUnblocker), p);
                        if (bad != null) return $"{Describe(obj)} {bad}";
                    }
                    // Without it the blob would silently guard the default branch, which is always open.
                    if (obj.properties.Find("branchToUnlock") == null) return $"{Describe(obj)} has no branchToUnlock";
                    break;
                case ConnectorClass:
                    if (hasConnector) return $"it has two {ConnectorClass} objects";
                    hasConnector = true;
                    break;
                default:
                    return obj.className.Length == 0
                        ? $"{Describe(obj)} has no class; give it one of: {NodeClass}, {AdapterClass}, {ConnectorClass}, {BlockerClass}"
                        : $"{Describe(obj)} has the class \"{obj.className}\", which is not a part of the level map";
            }
        }
        foreach (var p in map.properties)
        {
            if (p.type == TiledPropertyType.Object) return $"the map property \"{p.name}\" cannot refer to an object";
            string? bad = DesignerFields.Check(typeof(LevelSelectController), p);
            if (bad != null) return $"the map {bad}";
        }
        return null;
    }

    private static LevelSelectController Build(World world, TiledMap map)
    {
        if (!world.templates.Contains(PipeTemplate)) world.templates.Register(PipeTemplate, BuildPipe);
        var camObject = world.CreateObject(CameraName);
        camObject.transform.position = new Vector3(0f, 0f, LevelSelectController.CameraZ);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = CameraSize;
        cam.backgroundColor = new Color(0.12f, 0.10f, 0.12f);

        LevelSelectController? controller = null;
        world.Construct(RootName, root =>
        {
            controller = root.AddComponent<LevelSelectController>();
            foreach (var p in map.properties) DesignerFields.Apply(controller, p);
            controller.worldCam = cam;
            foreach (var obj in map.objectGroups.SelectMany(g => g.objects))
            {
                var go = world.CreateObject(obj.name.Length > 0 ? obj.name : obj.className, root.transform);
                go.transform.position = LevelLoader.WorldCentre(map, obj);
                switch (obj.className)
                {
                    case NodeClass: DecorateNode(world, go, obj); break;
                    case AdapterClass: DecorateAdapter(world, go, controller); break;
                    case BlockerClass: DecorateBlocker(go, obj); break;
                    default: DecorateConnector(world, go); break;
                }
                if (!obj.visible) go.SetActive(false);
            }
        });
        return controller!;
    }

    private static void DecorateNode(World world, GameObject go, TiledObject source)
    {
        var node = go.AddComponent<LevelSelectNode>();
        foreach (var p in source.properties) DesignerFields.Apply(node, p);
        var body = go.AddComponent<SpriteRenderer>();
        body.sprite = MapArt.NodeSprite;
        body.sortingOrder = 2;
        node.nodeRenderer = body;

        var label = world.CreateObject("Text", go.transform);
        label.transform.localPosition = new Vector3(0f, -0.02f, 0f);
        var text = label.AddComponent<TextRenderer>();
        text.fontSize = 0.5f;
        text.color = MapArt.labelColor;
        text.sortingOrder = 5;
        node.text = text;

        node.bgSprite = Picture(world, go, "StarBackground", new Vector3(0.62f, 0.62f, 0f), MapArt.StarBadgeSprite, 3);
        node.starSprite = Picture(world, go, "Star", new Vector3(0.62f, 0.63f, 0f), MapArt.StarSprite, 4);
        node.lockSprite = Picture(world, go, "Lock", new Vector3(0.52f, -0.5f, 0f), MapArt.LockSprite, 4);
    }

    private static SpriteRenderer Picture(World world, GameObject parent, string name, Vector3 at, Sprite sprite, int order)
    {
        var obj = world.CreateObject(name, parent.transform);
        obj.transform.localPosition = at;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = order;
        return renderer;
    }

    // An adapter is a joint on the trunk; the four side branches run out of it to the right.
    // The last one is where they meet again: its pipe reaches down to their ends once the
    // map is laid out.
    private static void DecorateAdapter(World world, GameObject go, LevelSelectController controller)
    {
        Joint(go);
        var piece = go.AddComponent<PipePiece>();
        piece.curved = false;
        piece.end = go.name == AdapterNames[^1] ? Vector2.Zero : new Vector2(controller.distPerXStep, 0f);
    }

    // The blob sits over the pipe it closes; the main menu dissolves it when the branch opens.
    private static void DecorateBlocker(GameObject go, TiledObject source)
    {
        go.transform.localScale = new Vector3(BlockerScale, BlockerScale, 1f);
        var blob = go.AddComponent<SpriteRenderer>();
        blob.sprite = SlimeBlobArt.Blob();
        blob.sortingOrder = 6;
        var blocker = go.AddComponent<SlimeUnblocker>();
        foreach (var p in source.properties) DesignerFields.Apply(blocker, p);
        blocker.myRenderer = blob;
    }

    // The connector carries the trunk from the end of the first branch up to the adapters.
    private static void DecorateConnector(World world, GameObject go)
    {
        Joint(go);
        go.AddComponent<PipePiece>().curved = false;
    }

    // A copper flange where the pipes meet, over their ends.
    private static void Joint(GameObject go)
    {
        var joint = go.AddComponent<SpriteRenderer>();
        joint.sprite = MapArt.FlangeSprite;
        joint.sortingOrder = 1;
    }

    private static GameObject BuildPipe(World world)
    {
        var obj = world.CreateObject("Pipe");
        obj.AddComponent<PipePiece>();
        return obj;
    }

    private static string Describe(TiledObject obj) => obj.name.Length > 0 ? $"object {obj.id} (\"{obj.name}\")" : $"object {obj.id}";
}
