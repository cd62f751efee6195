using Mirvo.Engine;
using Mirvo.Game.Audio;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Tests.Enemies;
using Mirvo.Tests.Player;

namespace Mirvo.Tests.Audio;

/// <summary>The per-play pitch and gain of the sounds heard over and over, and of no others.</summary>
public class SoundVariationTests
{
    private static readonly float Lowest = MathF.Pow(2f, -SoundVariation.Semitones / 12f);
    private static readonly float Highest = MathF.Pow(2f, SoundVariation.Semitones / 12f);
    private static readonly float Softest = MathF.Pow(10f, -SoundVariation.Decibels / 20f);
    private static readonly float Loudest = MathF.Pow(10f, SoundVariation.Decibels / 20f);

    [Fact]
    public void A_seed_gives_the_same_plays_every_time_each_within_a_semitone_and_1_5_dB_and_spread_across_them()
    {
        var a = new SoundVariation(7);
        var b = new SoundVariation(7);
        var plays = Enumerable.Range(0, 2000).Select(_ => a.Next()).ToList();
        Assert.Equal(plays, Enumerable.Range(0, 2000).Select(_ => b.Next()));
        Assert.NotEqual(plays.Take(20), Enumerable.Range(0, 20).Select(_ => new SoundVariation(8).Next()));

        Assert.All(plays, p => Assert.InRange(p.pitch, Lowest, Highest));
        Assert.All(plays, p => Assert.InRange(p.gain, Softest, Loudest));
        // Drawn over the whole range, not bunched at the middle or stuck at one end.
        Assert.InRange(plays.Min(p => p.pitch), Lowest, MathF.Pow(2f, -0.9f / 12f));
        Assert.InRange(plays.Max(p => p.pitch), MathF.Pow(2f, 0.9f / 12f), Highest);
        Assert.InRange(plays.Min(p => p.gain), Softest, MathF.Pow(10f, -1.4f / 20f));
        Assert.InRange(plays.Max(p => p.gain), MathF.Pow(10f, 1.4f / 20f), Loudest);
    }

    // A bump, a throw that lands and is taken back, two steps past an enemy, and the goal.
    private static List<HeardShot> PlayALevel(int? seed)
    {
        using var f = new PlayerFixture(".#@..G", "^.....");
        var heard = new HeardSounds(f.world);
        f.world.audio = heard;
        f.gm.sfxSource = f.gm.gameObject.AddComponent<AudioSource>();
        if (seed.HasValue) f.gm.sfxVariation = new SoundVariation(seed.Value);
        f.AddEnemy(new Cell(0, 0));

        f.StepAndSettle(Direction.LEFT);
        f.player.calculatedThrowDistFromSwipe = 1;
        Assert.True(f.player.ThrowSpawnPoint(Direction.RIGHT));
        f.host.Frames(60);
        for (int i = 0; i < 3; i++)
        {
            f.StepAndSettle(Direction.RIGHT);
            f.host.Frames(40);
        }
        f.host.Frames(150);
        return heard.shots;
    }

    private static readonly string[] varied = { "Move", "Slime shoot", "Slime land", "Slime absorb", "Eaten", "Enemy move" };

    [Fact]
    public void The_same_seed_plays_a_level_the_same_and_only_the_steps_and_the_slime_s_sounds_vary()
    {
        var first = PlayALevel(3);
        Assert.Equal(first, PlayALevel(3));
        Assert.NotEqual(first.Select(s => s.pitch), PlayALevel(4).Select(s => s.pitch));
        // Without a seed of its own, the game takes the headless world's: repeatable too.
        Assert.Equal(PlayALevel(null), PlayALevel(null));

        var names = first.Select(s => s.clip.name).Distinct().ToList();
        foreach (var name in new[] { "Wall bump", "Move", "Slime shoot", "Slime land", "Enemy move", "Level won", "Win fanfare" }) Assert.Contains(name, names);
        foreach (var shot in first)
        {
            if (varied.Contains(shot.clip.name))
            {
                Assert.InRange(shot.pitch, Lowest, Highest);
                Assert.InRange(shot.volume, Softest, Loudest);
            }
            else
            {
                // As the game asks for it: full volume, or half for the fanfare, at the clip's own pitch.
                Assert.Equal(1f, shot.pitch);
                Assert.Equal(shot.clip.name == "Win fanfare" ? 0.5f : 1f, shot.volume);
            }
        }
        Assert.True(first.Where(s => varied.Contains(s.clip.name)).Select(s => s.pitch).Distinct().Count() > 3);
    }
}
