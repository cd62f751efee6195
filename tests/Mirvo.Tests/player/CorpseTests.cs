using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Player;

public class CorpseTests
{
    /// <summary>Sound that remembers which clips were played.</summary>
    private sealed class HeardSounds : IAudioBackend
    {
        public readonly List<AudioClip> oneShots = new();

        public void Play(AudioSource source, AudioClip clip, bool loop, float volume) { }
        public void Stop(AudioSource source) { }
        public void SetVolume(AudioSource source, float volume) { }
        public bool IsPlaying(AudioSource source) => false;
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) => oneShots.Add(clip);
    }

    private static (HeardSounds sounds, AudioClip clip) Listen(PlayerFixture f, CorpseController corpse)
    {
        var sounds = new HeardSounds();
        f.world.audio = sounds;
        f.gm.sfxSource = f.gm.gameObject.AddComponent<AudioSource>();
        var clip = new AudioClip("bridge", new float[1]);
        corpse.bridgeDissolveSound = clip;
        return (sounds, clip);
    }

    [Fact]
    public void A_corpse_carries_one_crossing_and_dissolves_before_anyone_else_hears_the_step_off_it()
    {
        using var f = new PlayerFixture("@C.");
        var corpse = Assert.Single(CorpseController.activeCorpses);
        var (sounds, clip) = Listen(f, corpse);
        var seenByOthers = new List<bool>();
        f.gm.messageHub!._StartListening(MessageType.PlayerMoved, m => seenByOthers.Add(CorpseController.activeCorpses.Contains(corpse)), MethodPriority.Default, false);

        f.StepAndSettle(Direction.RIGHT);
        Assert.Equal(3, f.player.lives);
        Assert.Equal(new Cell(1, 0), f.player.playerPos);
        Assert.Same(corpse, Assert.Single(CorpseController.activeCorpses));

        f.player.Move(Direction.RIGHT);
        Assert.Equal(new[] { true, false }, seenByOthers);
        Assert.True(corpse.destroyFlag);
        f.host.Frames(1);
        var vanished = Assert.Single(f.messages, m => m.type == MessageType.CorpseVanished);
        Assert.Equal(new Cell(1, 0), vanished.data);
        // The character's step is heard too; the bridge once.
        Assert.Equal(new[] { clip }, sounds.oneShots.Where(c => c == clip));

        // The dissolve shows, then the object goes.
        f.host.Frames(12);
        Assert.InRange(corpse._Threshold, 0.2f, 0.9f);
        f.host.Frames(15);
        Assert.True(corpse.gameObject.isDestroyed);
    }

    [Fact]
    public void Bumping_into_a_wall_from_a_corpse_leaves_it_in_place()
    {
        using var f = new PlayerFixture("@C#");
        f.StepAndSettle(Direction.RIGHT);
        f.StepAndSettle(Direction.RIGHT);
        Assert.Single(CorpseController.activeCorpses);
        Assert.Equal(new Cell(1, 0), f.player.playerPos);
    }

    [Fact]
    public void Dying_from_a_corpse_into_open_lava_dissolves_it_and_leaves_a_new_one()
    {
        using var f = new PlayerFixture("@CL");
        f.StepAndSettle(Direction.RIGHT);
        var old = CorpseController.activeCorpses[0];
        f.player.Move(Direction.RIGHT);

        Assert.True(old.destroyFlag);
        var fresh = Assert.Single(CorpseController.activeCorpses);
        Assert.Equal(new Cell(2, 0), fresh.tilePosition);
        Assert.Equal(2, f.player.lives);
    }

    public static TheoryData<MessageType, bool, Cell, Cell, bool> Leaves => new()
    {
        { MessageType.PlayerMoved, false, new Cell(1, 0), new Cell(2, 0), true },
        { MessageType.EnemyMoved, true, new Cell(1, 0), new Cell(2, 0), true },
        { MessageType.PlayerTeleported, false, new Cell(1, 0), new Cell(2, 0), true },
        { MessageType.PlayerDiedByWalkingIntoLava, false, new Cell(1, 0), new Cell(2, 0), true },
        // Staying on the cell, or arriving on it, is no crossing.
        { MessageType.PlayerMoved, false, new Cell(1, 0), new Cell(1, 0), false },
        { MessageType.EnemyMoved, true, new Cell(2, 0), new Cell(1, 0), false },
        { MessageType.PlayerMoved, false, new Cell(0, 0), new Cell(2, 0), false },
    };

    [Theory]
    [MemberData(nameof(Leaves))]
    public void Anything_leaving_the_corpse_cell_dissolves_it(MessageType type, bool byEnemy, Cell ogPos, Cell targetPos, bool dissolves)
    {
        using var f = new PlayerFixture("@C.");
        var corpse = CorpseController.activeCorpses[0];
        object payload = byEnemy
            ? new EnemyMoveData(f.AddEnemy(ogPos), ogPos, targetPos)
            : new PlayerMoveData(f.player, ogPos, targetPos);
        f.Broadcast(type, payload);
        Assert.Equal(dissolves, corpse.destroyFlag);
        Assert.Equal(dissolves ? 0 : 1, CorpseController.activeCorpses.Count);
    }

    [Fact]
    public void A_level_reset_dissolves_every_corpse_silently()
    {
        using var f = new PlayerFixture("C@C");
        var corpses = CorpseController.activeCorpses.ToList();
        var (sounds, _) = Listen(f, corpses[0]);
        corpses[1].bridgeDissolveSound = corpses[0].bridgeDissolveSound;

        f.Broadcast(MessageType.LevelBeingReset, null);
        f.host.Frames(30);

        Assert.Empty(CorpseController.activeCorpses);
        Assert.All(corpses, c => Assert.True(c.gameObject.isDestroyed));
        Assert.Equal(0, f.Count(MessageType.CorpseVanished));
        Assert.Empty(sounds.oneShots);
    }

    [Fact]
    public void A_corpse_removed_before_it_ever_heard_a_message_dissolves_without_error()
    {
        using var f = new PlayerFixture("@.L");
        var corpse = CorpseController.Spawn(new Cell(2, 0))!;
        // Its subscriptions are still waiting for the next delivery; the hub refuses to remove them.
        corpse.RemoveCorpse(true);
        f.host.Frames(30);

        Assert.True(corpse.gameObject.isDestroyed);
        Assert.Empty(CorpseController.activeCorpses);
        Assert.Single(f.messages, m => m.type == MessageType.CorpseVanished);
        f.StepAndSettle(Direction.RIGHT);
        Assert.Empty(f.host.log.Lines(LogLevel.Error));
        // Nothing of it stays subscribed once it is gone.
        foreach (var list in f.gm.messageHub!.messageDict.Values)
        {
            Assert.DoesNotContain(list, a => ReferenceEquals(a.the_action.Target, corpse));
        }
    }

    [Fact]
    public void A_corpse_the_designers_placed_bridges_from_its_first_frame()
    {
        using var f = new PlayerFixture("@L");
        var placed = f.world.CreateObject("Corpse");
        placed.transform.position = f.gm.CellWorldPosition(new Cell(1, 0)) + new System.Numerics.Vector3(0.5f, 0.5f, 0f);
        var corpse = placed.AddComponent<CorpseController>();
        f.host.Frames(1);

        Assert.True(corpse.initialized);
        Assert.Equal(new Cell(1, 0), corpse.tilePosition);
        Assert.Contains(MessageType.CorpseSpawned, f.Types());
        f.StepAndSettle(Direction.RIGHT);
        Assert.Equal(3, f.player.lives);
    }
}
