using Mirvo.Engine;
using Mirvo.Game.Level;
using Mirvo.Game.Player;
using static Mirvo.Game.Player.Direction;

namespace Mirvo.Tests.Level;

public class SymbolTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switches_and_their_walls_share_a_symbol_unless_wall_marking_is_off(bool marking)
    {
        // A moves a (ground), c (lava) and d; B moves the fence b and d.
        using var level = new SwitchLevel(new[] { "@AacBbd" }, symbols: marking, lavaWalls: "c", fences: "b", links: "A=acd B=bd");
        var (a, b, c, d) = (level.Switch('A'), level.Switch('B'), level.Wall('c'), level.Wall('d'));
        Assert.Equal((0, 1), (a.switchID, b.switchID));

        Sprite Marked(int id) => marking ? WallSprites.wallSprites[id] : WallSprites.wallSprite;
        Assert.Same(Marked(0), level.Wall('a').The_renderer!.sprite);
        Assert.Same(marking ? WallSprites.wallSpritesLava[0] : WallSprites.wallSprite, c.The_renderer!.sprite);
        Assert.Same(WallSprites.innerSwitchSprites[0], a.innerSpriteRenderer!.sprite);
        Assert.Same(WallSprites.innerSwitchSprites[marking ? 1 : 0], b.innerSpriteRenderer!.sprite);
        Assert.Same(WallSprites.gitterSprite, level.Wall('b').The_renderer!.sprite);
        Assert.True(level.Wall('b').isFence);
        // A shared wall shows the last numbered switch's symbol until one of its switches first moves it.
        Assert.Same(Marked(1), d.The_renderer!.sprite);

        level.Step(RIGHT);
        Assert.Same(Marked(0), d.The_renderer.sprite);
        Assert.Same(Marked(0), d.loweredRenderer!.sprite);
        Assert.Same(WallSprites.gitterSprite, level.Wall('b').The_renderer!.sprite);
    }

    [Fact]
    public void A_seventh_switch_is_reported_and_repeats_the_first_symbol()
    {
        using var level = new SwitchLevel(new[] { "@ABCDEFG", ".abcdefg" }, symbols: true);
        var errors = level.host.log.Lines(LogLevel.Error).ToList();
        Assert.Equal(new[] { SwitchObject.TooManySwitchesError }, errors);
        var g = level.Switch('G');
        Assert.Equal((6, 0), (g.switchID, g.symbolIndex));
        Assert.Same(WallSprites.wallSprites[0], level.Wall('g').The_renderer!.sprite);
        Assert.Same(WallSprites.innerSwitchSprites[0], g.innerSpriteRenderer!.sprite);
        Assert.Same(WallSprites.wallSprites[5], level.Wall('f').The_renderer!.sprite);
    }

    [Fact]
    public void The_pictures_are_drawn_apart()
    {
        var all = WallSprites.wallSprites.Concat(WallSprites.wallSpritesLava).Concat(WallSprites.innerSwitchSprites)
            .Append(WallSprites.wallSprite).Append(WallSprites.gitterSprite)
            .Append(WallSprites.switchActiveSprite).Append(WallSprites.switchNotActiveSprite).ToList();
        var distinct = all.Select(s => string.Join(",", s.ReadPixels())).Distinct().Count();
        Assert.Equal(all.Count, distinct);
    }
}
