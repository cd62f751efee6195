using Mirvo.Game.Player;
using static Mirvo.Game.Messaging.MessageType;

namespace Mirvo.Tests.UI;

/// <summary>The lives bar follows lava deaths, and shows the full count again at a reset.</summary>
public class LivesPanelTests
{
    [Fact]
    public void A_lava_death_drops_one_life_through_the_in_between_picture_and_a_reset_fills_the_bar()
    {
        using var level = new InterfaceLevel(3, "@L.");
        var bar = level.ui.livesPanel!;
        Assert.Equal(4, bar.shownPicture);

        level.f.player.Move(Direction.RIGHT);
        Assert.True(level.host.FramesUntil(() => level.f.Count(PlayerDiedInLavaAnimationFinished) > 0, 200) > 0);
        long finished = level.FrameOf(PlayerDiedInLavaAnimationFinished);
        Assert.Equal(3, bar.shownPicture);
        Assert.True(level.host.FramesUntil(() => bar.shownPicture == 2, 20) > 0);
        // 0.1 s of the in-between picture.
        Assert.Equal(finished + 5, level.frame);

        level.Click("ResetButton");
        level.host.Frames(40);
        Assert.Equal(4, bar.shownPicture);
    }

    [Fact]
    public void Losing_the_last_spare_life_leaves_an_empty_transparent_bar()
    {
        using var level = new InterfaceLevel(1, "@L.");
        var bar = level.ui.livesPanel!;
        Assert.Equal(0, bar.shownPicture);
        level.f.player.Move(Direction.RIGHT);
        Assert.True(level.host.FramesUntil(() => level.f.Count(PlayerDiedInLavaAnimationFinished) > 0, 200) > 0);
        level.host.Frames(10);
        Assert.Equal(-1, bar.shownPicture);
        Assert.Equal(0f, bar.lifebarImage!.color.a);
    }

    [Fact]
    public void A_reset_during_the_drop_ends_it_with_the_full_bar()
    {
        using var level = new InterfaceLevel(3, "@L.");
        var bar = level.ui.livesPanel!;
        level.f.player.Move(Direction.RIGHT);
        Assert.True(level.host.FramesUntil(() => level.f.Count(PlayerDiedInLavaAnimationFinished) > 0, 200) > 0);
        Assert.Equal(3, bar.shownPicture);
        // A reset restores the character's lives, then reaches the bar in the dark while its drop still runs.
        level.f.player.SetVarsToDeathState();
        level.f.Broadcast(LevelBeingReset, null);
        Assert.Equal(4, bar.shownPicture);
        Assert.Null(bar.flyRoutine);
        level.host.Frames(10);
        Assert.Equal(4, bar.shownPicture);
    }

    [Fact]
    public void The_bar_pictures_hold_one_to_six_drops_and_the_drops_between()
    {
        var pictures = Mirvo.Game.UI.LifeBarArt.Pictures();
        Assert.Equal(12, pictures.Length);
        // More slime is drawn the more lives the bar shows; an in-between picture lies between its two rest pictures.
        var amounts = pictures.Select(p => p.ReadPixels().Sum(c => c.a)).ToArray();
        for (int n = 1; n < 6; n++)
        {
            Assert.True(amounts[2 * n - 2] < amounts[2 * n - 1] && amounts[2 * n - 1] < amounts[2 * n], $"pictures around {n} lives");
        }
    }
}
