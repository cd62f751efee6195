using Mirvo.Game.Messaging;
using static Mirvo.Game.Messaging.MessageType;

namespace Mirvo.Tests.UI;

/// <summary>Game events buzz the device for their lengths, only when the player allows it, unless forced.</summary>
public class VibrationTests
{
    public static TheoryData<MessageType, long> Events => new()
    {
        { PlayerWalkedAgainstWall, 125 },
        { CorpseVanished, 50 },
        { PlayerLostAllLives, 250 },
        { SwitchToggled, 25 },
        { SpawnPointThrownAgainstWall, 75 },
        { PlayerTeleported, 25 },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void An_event_vibrates_for_its_length_only_with_vibration_on(MessageType type, long ms)
    {
        using var level = new InterfaceLevel("@..");
        level.f.Queue(type, null);
        level.host.Frames(1);
        Assert.Equal(new[] { ms }, level.vibrations);

        level.ui.useVibration = false;
        level.f.Queue(type, null);
        level.host.Frames(1);
        Assert.Equal(new[] { ms }, level.vibrations);
    }

    [Fact]
    public void A_forced_vibration_ignores_the_option_and_the_option_comes_from_the_save()
    {
        using var level = new InterfaceLevel("@..");
        Assert.Equal(level.f.gm.playerData.useVibration, level.ui.useVibration);
        level.ui.useVibration = false;
        level.ui.TriggerVibration(40, force: true);
        level.ui.TriggerVibration(40);
        Assert.Equal(new long[] { 40 }, level.vibrations);
    }

    [Fact]
    public void A_bridge_vanishing_while_the_character_is_locked_does_not_vibrate()
    {
        using var level = new InterfaceLevel("@..");
        level.f.player.state = Mirvo.Game.Player.PlayerController.PlayerStates.Locked;
        level.f.Queue(CorpseVanished, null);
        level.host.Frames(1);
        Assert.Empty(level.vibrations);
    }
}
