using Mirvo.Engine;
using Mirvo.Engine.Raylib;
using Mirvo.Game.Audio;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Tests.Enemies;
using Mirvo.Tests.Level;
using Mirvo.Tests.Player;
using Xunit.Abstractions;

namespace Mirvo.Tests.Audio;

/// <summary>
/// The loudest moments the game makes, found by playing them: each small level is played
/// headless while a backend writes down every one-shot (its game time, volume and pitch);
/// the one-shots are then mixed at those offsets the way raylib plays them on a stereo
/// device (a mono clip on both channels, its pitch by resampling), over the level's music
/// at full volume, its loudest moment lined up with theirs, and passed through the limiter.
/// For the ceiling each channel takes the whole of every clip, which is more than raylib
/// gives it: a limiter that holds there holds on the device.
/// </summary>
public class PileUpTests(ITestOutputHelper output)
{
    private const int Rate = 44100;

    // The first branch's theme once round its form at full volume, once for every test here
    // (made in one go: a stream would outrun the music's thread and hear mostly silence).
    private static readonly Lazy<float[]> levelMusic = new(() => SoundBank.levelMusic.ReadSamples());

    private static HeardSounds Listen(World world, GameManager gm)
    {
        var heard = new HeardSounds(world);
        world.audio = heard;
        gm.sfxSource = gm.gameObject.AddComponent<AudioSource>();
        return heard;
    }

    private static List<HeardShot> Play(string stack) => stack switch
    {
        "the last life lost in lava" => WithPlayer(new PlayerFixture(0, "L@"), f => f.player.Move(Direction.LEFT)),
        "a life lost in lava" => WithPlayer(new PlayerFixture(1, "L@"), f => f.player.Move(Direction.LEFT)),
        "a step onto an enemy" => WithEnemies(new EnemyLevel("@<."), Direction.RIGHT),
        "eaten by an enemy's step" => WithEnemies(new EnemyLevel("@.<"), Direction.RIGHT),
        "a throw onto a spawn-point switch" => OnSwitches(new SwitchLevel("@.P", "..p")),
        "a win" => WithPlayer(new PlayerFixture("@G"), f => f.player.Move(Direction.RIGHT)),
        _ => throw new ArgumentException(stack),
    };

    // Long enough for every sound a turn sets off (the fanfare comes some 1.5 s after the step).
    private const int Frames = 200;

    private static List<HeardShot> WithPlayer(PlayerFixture f, Action<PlayerFixture> turn)
    {
        using (f)
        {
            var heard = Listen(f.world, f.gm);
            turn(f);
            f.host.Frames(Frames);
            return heard.shots;
        }
    }

    private static List<HeardShot> WithEnemies(EnemyLevel level, Direction step)
    {
        using (level)
        {
            var heard = level.ListenToSounds();
            level.player.Move(step);
            level.host.Frames(Frames);
            return heard.shots;
        }
    }

    private static List<HeardShot> OnSwitches(SwitchLevel level)
    {
        using (level)
        {
            var heard = Listen(level.world, level.gm);
            level.Throw(Direction.RIGHT, 2);
            level.host.Frames(Frames);
            return heard.shots;
        }
    }

    /// <summary>The one-shots summed into one channel at their offsets, volumes and pitches.</summary>
    private static float[] Effects(IReadOnlyList<HeardShot> shots)
    {
        long start = shots.Min(s => s.timeTicks);
        var placed = shots.Select(s => (at: (int)((s.timeTicks - start) * Rate / GameClock.TicksPerSecond), samples: AsPlayed(s))).ToList();
        var sum = new float[placed.Max(p => p.at + p.samples.Length)];
        foreach (var (at, samples) in placed)
        {
            for (int i = 0; i < samples.Length; i++) sum[at + i] += samples[i];
        }
        return sum;
    }

    // The clip at the output's rate, its pitch a change of speed, at the volume raylib is given.
    private static float[] AsPlayed(HeardShot shot)
    {
        var clip = shot.clip;
        double step = clip.sampleRate * (double)shot.pitch / Rate;
        var samples = new float[(int)((clip.sampleCount - 1) / step) + 1];
        float volume = Math.Clamp(shot.volume, 0f, RaylibAudioBackend.MaxOneShotVolume);
        for (int i = 0; i < samples.Length; i++)
        {
            double at = i * step;
            int k = (int)at;
            float next = k + 1 < clip.sampleCount ? clip.SampleAt(k + 1) : 0f;
            samples[i] = volume * (clip.SampleAt(k) + (float)(at - k) * (next - clip.SampleAt(k)));
        }
        return samples;
    }

    /// <summary>
    /// The effects over the music where the music's loudest sample of the same sign meets
    /// the effects' own loudest, in stereo: the worst the two can do together.
    /// </summary>
    private static float[] OverMusic(float[] effects, float[] music)
    {
        int loudest = Array.IndexOf(effects, effects.MaxBy(MathF.Abs));
        float sign = MathF.Sign(effects[loudest]);
        int from = loudest, to = music.Length - (effects.Length - loudest);
        int meet = from;
        for (int i = from; i < to; i++)
        {
            if (music[i] * sign > music[meet] * sign) meet = i;
        }
        var mixed = new float[effects.Length];
        for (int i = 0; i < mixed.Length; i++) mixed[i] = effects[i] + music[meet - loudest + i];
        return mixed;
    }

    /// <summary>
    /// What raylib gives each channel of a mono sound in the middle of a stereo device: its
    /// pan law, 0.5·p·(3 − p²) at p = ½, as its own output measures (a clip of 0.5 at full
    /// volume leaves at 0.34375 on both channels).
    /// </summary>
    private const float CentreGain = 0.6875f;

    private static float[] Stereo(float[] mono, float gain = 1f)
    {
        var s = new float[mono.Length * 2];
        for (int i = 0; i < mono.Length; i++) s[2 * i] = s[2 * i + 1] = gain * mono[i];
        return s;
    }

    // Through the limiter, with a look-ahead of silence after it so every sample comes out.
    private static float[] Limited(float[] stereo)
    {
        var limiter = new OutputLimiter(Rate, 2);
        var s = new float[stereo.Length + 2 * limiter.latencyFrames];
        stereo.CopyTo(s, 0);
        for (int at = 0; at < s.Length; at += 1024) limiter.Process(s.AsSpan(at, Math.Min(1024, s.Length - at)));
        return s[(2 * limiter.latencyFrames)..];
    }

    private static float Peak(float[] s) => s.Max(MathF.Abs);

    private static string Db(float x) => $"{20 * MathF.Log10(x):0.0} dBFS";

    [Theory]
    [InlineData("the last life lost in lava", "Move, Player death, Game over")]
    [InlineData("a life lost in lava", "Move, Player death, Lives shoot")]
    [InlineData("a step onto an enemy", "Move, Eaten, Game over")]
    [InlineData("eaten by an enemy's step", "Move, Eaten, Game over, Enemy move")]
    [InlineData("a throw onto a spawn-point switch", "Slime absorb, Slime shoot, Slime land, Switch")]
    [InlineData("a win", "Move, Level won, Win fanfare")]
    public void The_loudest_stacks_of_the_game_over_the_music_at_full_volume_never_leave_above_minus_1_dBFS(string stack, string heard)
    {
        var shots = Play(stack);
        Assert.Equal(heard, string.Join(", ", shots.Select(s => s.clip.name)));

        var mixed = Stereo(OverMusic(Effects(shots), levelMusic.Value));
        var limited = Limited(mixed);

        output.WriteLine($"{stack}: {Db(Peak(mixed))} mixed, {Db(Peak(limited))} limited");
        Assert.True(Peak(limited) <= OutputLimiter.Ceiling, $"{stack} leaves at {Db(Peak(limited))}");
        // Limited, not muted: the pile-up still comes out near the ceiling.
        Assert.True(Peak(limited) >= MathF.Min(Peak(mixed), OutputLimiter.Threshold) * 0.95f);
    }

    [Fact]
    public void A_step_alone_at_the_loudest_its_variation_plays_it_comes_out_exactly_as_it_went_in()
    {
        // At the level raylib really hands the limiter: the question is what a player hears.
        var shots = WithPlayer(new PlayerFixture("@.."), f => f.player.Move(Direction.RIGHT));
        var step = Assert.Single(shots);
        Assert.Same(SoundBank.move, step.clip);
        float loudest = MathF.Pow(10f, SoundVariation.Decibels / 20f);

        var alone = Stereo(Effects(new[] { step with { volume = loudest } }), CentreGain);
        output.WriteLine($"a step alone: {Db(Peak(alone))}");
        Assert.Equal(alone, Limited(alone));
    }
}
