using System.Numerics;
using Mirvo.Engine;
using Mirvo.Engine.Tiled;
using Mirvo.Game.Player;

namespace Mirvo.Game.Flow;

/// <summary>
/// Turns a Tiled map into a level scene: the game manager first (so it is awake
/// before the rest), the tile grid, one object per placed level object with its
/// designer fields set, and a camera framed on the playing field. Everything is
/// checked when the file is opened; a broken file is one error in the log naming
/// the file and the problem, and the level does not load.
/// </summary>
public sealed class LevelLoader
{
    public const string TileLayerName = "Tiles";

    private readonly LevelVocabulary vocabulary;
    private readonly TilePalette palette;

    public LevelLoader(LevelVocabulary vocabulary, TilePalette palette)
    {
        this.vocabulary = vocabulary;
        this.palette = palette;
    }

    /// <summary>Reads and checks the map; the builder of its scene, or null when it cannot be played.</summary>
    public Action<World, Scene>? Open(string path) => Open(path, out _);

    /// <summary>
    /// As <see cref="Open(string)"/>; for a map that cannot be played, also the problem in one
    /// line short enough for the screen, naming the file without its folder. The log has the full path.
    /// </summary>
    public Action<World, Scene>? Open(string path, out string? problem)
    {
        TiledMap map;
        try
        {
            map = TmxReader.ReadMap(path);
        }
        catch (TiledFormatException e)
        {
            Log.Error($"The level \"{path}\" cannot be loaded: {e.Message}");
            problem = e.line > 0 ? $"{Path.GetFileName(e.file)}:{e.line}: {e.problem}" : $"{Path.GetFileName(e.file)}: {e.problem}";
            return null;
        }
        var bad = Check(map);
        if (bad != null)
        {
            Log.Error($"The level \"{path}\" cannot be loaded: {bad}");
            problem = $"{Path.GetFileName(path)}: {bad}";
            return null;
        }
        problem = null;
        return (world, scene) =>
        {
            // What a replay names the level by: the very bytes the game plays.
            var level = GameSession.Of(world).level;
            level.levelFileScene = scene.name;
            level.levelFileSha256 = map.sha256;
            Build(world, map);
        };
    }

    private string? Check(TiledMap map)
    {
        var layer = GridLayer(map);
        if (layer == null) return "it has no tile layer";
        for (int row = 0; row < layer.height; row++)
        {
            for (int col = 0; col < layer.width; col++)
            {
                uint gid = layer.gids[row * layer.width + col];
                if (gid == 0) continue;
                var tile = layer.Resolve(gid);
                string name = tile?.className ?? "";
                if (name.Length == 0) return $"the tile at column {col}, row {row} of layer \"{layer.name}\" has no name (set its class in the tileset)";
                if (!palette.Knows(name)) return $"the tile at column {col}, row {row} of layer \"{layer.name}\" is named \"{name}\", which is not a tile of the game";
            }
        }

        var counts = new Dictionary<LevelObjectKind, int>();
        foreach (var obj in AllObjects(map))
        {
            var kind = vocabulary.Find(obj.className);
            if (kind == null)
            {
                return obj.className.Length == 0
                    ? $"{Describe(obj)} has no class; give it one of: {string.Join(", ", vocabulary.all.Select(k => k.className))}"
                    : $"{Describe(obj)} has the class \"{obj.className}\", which is not a kind of level object";
            }
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
            // The camera too: one framed off the map shows none of the level.
            if (CellOf(map, obj) == null)
            {
                // Column and row as the tile messages count them, from Tiled's top left.
                var at = WorldCentre(map, obj);
                return FormattableString.Invariant(
                    $"{Describe(obj)} is outside the {map.width}x{map.height} map: its centre is in column {MathF.Floor(at.X)}, row {MathF.Floor(map.height - at.Y)}; every level object must stand on a cell of the map");
            }
            foreach (var p in obj.properties)
            {
                string? bad = DesignerFields.Check(kind.componentType, p);
                if (bad != null) return $"{Describe(obj)} {bad}";
                if (p.type != TiledPropertyType.Object) continue;
                int target = p.AsObjectId();
                if (target == 0) continue;
                var referenced = map.FindObject(target);
                if (referenced == null) return $"{Describe(obj)}: its property \"{p.name}\" refers to object {target}, which is not in the map";
                var refType = DesignerFields.ReferenceType(kind.componentType, p.name)!;
                var refKind = vocabulary.Find(referenced.className);
                if (refType != typeof(GameObject) && (refKind == null || !refType.IsAssignableFrom(refKind.componentType)))
                {
                    return $"{Describe(obj)}: its property \"{p.name}\" must refer to a {refType.Name}, but object {target} is a \"{referenced.className}\"";
                }
            }
            if (UnplayableValues(kind, obj) is { } unplayable) return $"{Describe(obj)} {unplayable}";
        }
        foreach (var kind in vocabulary.all)
        {
            int n = counts.GetValueOrDefault(kind);
            if (n < kind.count.min) return kind.count.min == 1 ? $"it has no {kind.className} object" : $"it needs at least {kind.count.min} {kind.className} objects";
            if (n > kind.count.max) return $"it has {n} {kind.className} objects, but a level holds at most {kind.count.max}";
        }
        foreach (var p in map.properties)
        {
            string? bad = DesignerFields.Check(typeof(GameManager), p);
            if (bad != null) return $"the map {bad}";
            if (p.type == TiledPropertyType.Object) return $"the map property \"{p.name}\" cannot refer to an object";
            if (p.name == nameof(GameManager.fewestMoves) && p.type == TiledPropertyType.Int && p.AsInt() < 1)
            {
                return $"the map property \"{p.name}\" is {p.AsInt()}, but a level takes at least one move (the solver writes it: --write-fewest)";
            }
            if (p.name == nameof(GameManager.requires) && Mirvo.Game.Rules.Ideas.Problem(p.AsString()) is { } idea) return $"the map property \"{p.name}\" {idea}";
        }
        return null;
    }

    private void Build(World world, TiledMap map)
    {
        var gmObject = MirvoGame.AddGameManager(world, palette);
        var gm = gmObject.GetComponent<GameManager>()!;
        foreach (var p in map.properties) DesignerFields.Apply(gm, p);

        var layer = GridLayer(map)!;
        var grid = world.CreateObject("Tilemap").AddComponent<Tilemap>();
        for (int row = 0; row < layer.height; row++)
        {
            for (int col = 0; col < layer.width; col++)
            {
                var tile = layer.Resolve(layer.gids[row * layer.width + col]);
                if (tile != null) grid.SetTileAt(new Cell(col, map.height - 1 - row), palette.Get(tile.Value.className));
            }
        }
        gm.tilemap = grid;
        grid.gameObject.AddComponent<Mirvo.Game.Art.LavaAnimator>();

        var made = new Dictionary<int, (GameObject obj, Component component, TiledObject source)>();
        foreach (var obj in AllObjects(map))
        {
            var kind = vocabulary.Find(obj.className)!;
            var go = world.CreateObject(obj.name.Length > 0 ? obj.name : obj.className);
            var centre = WorldCentre(map, obj);
            // Checked on opening: every object is on a cell.
            var cell = CellOf(map, obj)!.Value;
            go.transform.position = kind.snapToCell ? grid.CellWorldPosition(cell) : centre;
            var component = go.AddComponent(kind.componentType);
            foreach (var p in obj.properties) DesignerFields.Apply(component, p);
            if (component is ICellPlaced placed) placed.PlaceOnCell(cell);
            kind.decorate?.Invoke(world, go);
            if (!obj.visible) go.SetActive(false);
            made[obj.id] = (go, component, obj);
        }
        foreach (var (go, component, source) in made.Values)
        {
            // List entries are appended, so they go in by index: "walls[0]" before "walls[1]", however the file orders them.
            foreach (var p in source.properties.OrderBy(p => DesignerFields.ListIndex(p.name)))
            {
                if (p.type != TiledPropertyType.Object || p.AsObjectId() == 0) continue;
                DesignerFields.SetReference(component, p.name, made[p.AsObjectId()].obj);
            }
        }

        FrameCamera(world, map);
        Mirvo.Game.Effects.BGPipesBuilder.Build(world, grid);
        world.CreateObject("LevelShortcuts").AddComponent<Mirvo.Game.UI.LevelShortcuts>();
        world.CreateObject("ThrowDistanceLine").AddComponent<Mirvo.Game.Player.ThrowDistanceLineController>();
    }

    /// <summary>
    /// The camera stands where the level's Camera object is, or over the middle of
    /// the map; its controller then sizes the view to the zoom setting and the window.
    /// </summary>
    private static void FrameCamera(World world, TiledMap map)
    {
        var cam = MirvoGame.AddCamera(world);
        float z = cam.transform.position.Z;
        var placed = world.FindObjectOfType<Mirvo.Game.CameraControl.CameraPlacement>();
        if (placed == null)
        {
            cam.transform.position = new Vector3(map.width / 2f, map.height / 2f, z);
            return;
        }
        var at = placed.transform.position;
        cam.transform.position = new Vector3(at.X, at.Y, z);
        cam.GetComponent<Mirvo.Game.CameraControl.CameraController>()!.maxZoom = placed.maxZoom;
    }

    /// <summary>The centre of the object's box in world units (one unit per cell, y up).</summary>
    public static Vector3 WorldCentre(TiledMap map, TiledObject obj)
    {
        float cx = obj.x + obj.width / 2f;
        // A tile object's y is its bottom edge; other shapes' y is their top edge.
        float cy = obj.gid != 0 ? obj.y - obj.height / 2f : obj.y + obj.height / 2f;
        return new Vector3(cx / map.tileWidth, map.height - cy / map.tileHeight, 0f);
    }

    /// <summary>
    /// The map cell under the object's centre, as the level's grid (at the origin, one unit
    /// per cell) has it; null when the centre is off the map, or too far out to be a number.
    /// </summary>
    public static Cell? CellOf(TiledMap map, TiledObject obj)
    {
        var at = WorldCentre(map, obj);
        // Written so that NaN and infinities fail too.
        if (!(at.X >= 0f && at.X < map.width && at.Y >= 0f && at.Y < map.height)) return null;
        return new Cell((int)MathF.Floor(at.X), (int)MathF.Floor(at.Y), 0);
    }

    // The designer values the rules would not play as the game does (a respawn after the
    // enemies' wait, a throw farther than the keys aim), judged on the object as the map sets it.
    private static string? UnplayableValues(LevelObjectKind kind, TiledObject obj)
    {
        if (kind.componentType != typeof(PlayerController) && kind.componentType != typeof(SpawnPointController)) return null;
        var probe = (Component)Activator.CreateInstance(kind.componentType)!;
        foreach (var p in obj.properties) DesignerFields.Apply(probe, p);
        return Mirvo.Game.Rules.LevelLayout.DesignerProblem(probe);
    }

    private static TiledTileLayer? GridLayer(TiledMap map) => map.FindTileLayer(TileLayerName) ?? map.tileLayers.FirstOrDefault();

    private static IEnumerable<TiledObject> AllObjects(TiledMap map) => map.objectGroups.SelectMany(g => g.objects);

    private static string Describe(TiledObject obj) => obj.name.Length > 0 ? $"object {obj.id} (\"{obj.name}\")" : $"object {obj.id}";
}
