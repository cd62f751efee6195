using Mirvo.Engine;

namespace Mirvo.Game.Art;

/// <summary>
/// Keeps the lava moving: every lava tile of the grid shows the frame of its loop
/// (<see cref="TileArt.LavaFrames"/>) for the game time. Tiles are shared per name, so
/// this swaps one picture per lava name, and only when the frame changes; the tiles
/// are looked up once, after the level has put its final tiles in place.
/// </summary>
public class LavaAnimator : Component
{
    public Tilemap? tilemap;
    public float framesPerSecond = TileArt.LavaFramesPerSecond;

    private readonly List<Tile> lavaTiles = new();
    private readonly List<Sprite[]> loops = new();
    private bool scanned;
    private int shownFrame = -1;

    /// <summary>The frame of the loop the lava shows now; -1 before the first.</summary>
    public int currentFrame => shownFrame;

    protected override void Awake() => tilemap ??= GetComponent<Tilemap>();

    /// <summary>Finds the grid's lava tiles again, after tiles were changed during play.</summary>
    public void Rescan()
    {
        lavaTiles.Clear();
        loops.Clear();
        scanned = true;
        shownFrame = -1;
        if (tilemap == null) return;
        foreach (var pair in tilemap.AllTiles())
        {
            var tile = pair.Value;
            if (!TileArt.IsLava(tile.name) || lavaTiles.Contains(tile)) continue;
            lavaTiles.Add(tile);
            loops.Add(TileArt.LavaFrames(tile.name));
        }
    }

    // After the updates, so the placeholder tiles a level swaps out at its start are gone.
    protected override void LateUpdate()
    {
        if (!scanned) Rescan();
        if (lavaTiles.Count == 0) return;
        int frame = (int)(MathF.Max(0f, world.clock.time) * framesPerSecond) % TileArt.LavaFrameCount;
        if (frame == shownFrame) return;
        shownFrame = frame;
        for (int i = 0; i < lavaTiles.Count; i++) lavaTiles[i].sprite = loops[i][frame];
    }
}
