using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

/// <summary>
/// The music's mixer, at a low sample rate so a fade is a few dozen samples: at 100 a
/// second it lasts 60, and a volume change settles within a sample.
/// </summary>
public class StreamMixerTests
{
    private const int Rate = 100;
    private const int FadeSamples = (int)(StreamMixer.FadeSeconds * Rate);

    private readonly StreamMixer mixer = new(Rate);
    private readonly AudioSource music = new();

    private static AudioClip Clip(params float[] samples) => new("clip", samples, Rate);

    // The audio thread asks for buffers of whatever size it likes: odd ones find seams.
    private float[] Mix(int samples, int buffer = 7)
    {
        var all = new float[samples];
        for (int at = 0; at < samples; at += buffer)
        {
            var part = all.AsSpan(at, Math.Min(buffer, samples - at));
            mixer.Mix(part);
        }
        return all;
    }

    private static float Smooth(float f) => f * f * (3f - 2f * f);

    [Fact]
    public void A_loop_fades_in_once_and_wraps_sample_by_sample_without_a_gap()
    {
        mixer.Play(music, Clip(0.25f, 0.5f, 0.75f), loop: true, volume: 1f);
        var output = Mix(200);

        for (int i = 0; i < FadeSamples - 2; i++)
            Assert.Equal((i % 3 + 1) * 0.25f * Smooth((i + 1) / (float)FadeSamples), output[i], 3);
        for (int i = FadeSamples + 1; i < output.Length; i++)
            Assert.Equal((i % 3 + 1) * 0.25f, output[i]);
        Assert.True(mixer.IsPlaying(music));
    }

    [Fact]
    public void A_clip_played_once_ends_in_silence_and_stops_playing()
    {
        mixer.Play(music, Clip(1f, 1f, 1f, 1f, 1f), loop: false, volume: 1f);
        var output = Mix(20);
        Assert.All(output[..5], s => Assert.True(s > 0f));
        Assert.All(output[5..], s => Assert.Equal(0f, s));
        Assert.False(mixer.IsPlaying(music));
    }

    [Fact]
    public void A_stopped_track_fades_out_over_the_fade_time_then_its_voice_is_free()
    {
        mixer.Play(music, Clip(1f), loop: true, volume: 1f);
        Mix(FadeSamples * 2);
        mixer.Stop(music);
        // It no longer belongs to the source, though it is still heard.
        Assert.False(mixer.IsPlaying(music));

        var output = Mix(FadeSamples + 10);
        for (int i = 1; i < FadeSamples - 1; i++) Assert.True(output[i] < output[i - 1], $"sample {i} does not fall");
        Assert.Equal(Smooth(1f - 1f / FadeSamples), output[0], 3);
        Assert.All(output[FadeSamples..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_new_track_on_the_same_source_crossfades_with_the_old()
    {
        mixer.Play(music, Clip(0.75f), loop: true, volume: 1f);
        Mix(FadeSamples * 2);
        mixer.Play(music, Clip(0.5f), loop: true, volume: 1f);

        var output = Mix(FadeSamples * 2);
        for (int k = 0; k < FadeSamples - 2; k++)
        {
            float f = (k + 1) / (float)FadeSamples;
            Assert.Equal(0.75f * Smooth(1f - f) + 0.5f * Smooth(f), output[k], 3);
        }
        Assert.Equal(0.5f, output[^1]);
    }

    [Fact]
    public void A_volume_change_glides_rather_than_steps()
    {
        var slow = new StreamMixer(1000);
        slow.Play(music, new AudioClip("one", [1f], 1000), loop: true, volume: 1f);
        var warm = new float[2000];
        slow.Mix(warm);
        slow.SetVolume(music, 0f);

        var output = new float[200];
        slow.Mix(output);
        Assert.InRange(output[0], 0.5f, 0.99f);
        Assert.True(output[50] < output[10]);
        Assert.InRange(output[^1], 0f, 0.001f);
    }

    [Fact]
    public void The_audio_thread_mixing_while_the_game_plays_and_stops_never_sees_a_voice_half_made()
    {
        var clips = new[] { Clip(1f, -1f), Clip(0.25f) };
        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        var audio = new Thread(() =>
        {
            var buffer = new float[64];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    buffer.AsSpan().Clear();
                    mixer.Mix(buffer);
                    foreach (var s in buffer) if (!float.IsFinite(s)) throw new InvalidOperationException("not a number");
                }
            }
            catch (Exception e) { failure = e; }
        });
        audio.Start();
        var other = new AudioSource();
        for (int i = 0; i < 20_000; i++)
        {
            mixer.Play(i % 2 == 0 ? music : other, clips[i % 2], loop: i % 3 != 0, volume: 0.5f);
            if (i % 5 == 0) mixer.Stop(music);
            if (i % 7 == 0) mixer.SetVolume(other, 1f);
            if (i % 11 == 0) mixer.Clear();
        }
        stop.Cancel();
        audio.Join();
        Assert.Null(failure);
    }

    [Fact]
    public void A_clip_kept_at_half_the_rate_plays_back_as_it_was_made_and_loops_without_a_seam()
    {
        // A loop of exactly 40 periods of a tone far below a quarter of the rate, kept as every other sample.
        const int rate = 44100, length = 44100;
        var made = new float[length];
        for (int i = 0; i < length; i++) made[i] = 0.5f * MathF.Sin(2f * MathF.PI * 40 * i / length);
        var kept = new AudioClip("tone", made.Where((_, i) => i % 2 == 0).ToArray(), rate / 2);
        Assert.Equal(rate / 2, kept.sampleRate);
        Assert.Equal(length / 2, kept.sampleCount);

        var full = new StreamMixer(rate);
        full.Play(music, kept, loop: true, volume: 1f);
        // Past the fade-in, then on across the loop's end twice.
        var heard = new float[3 * length];
        for (int at = 0; at < heard.Length; at += 509) full.Mix(heard.AsSpan(at, Math.Min(509, heard.Length - at)));
        float worst = 0f, worstStep = 0f;
        for (int i = length; i < heard.Length; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(heard[i] - made[i % length]));
            worstStep = MathF.Max(worstStep, MathF.Abs(heard[i] - heard[i - 1]));
        }
        // Within a hundredth of full scale of what was made, and no step bigger than the tone's own.
        Assert.True(worst < 0.01f, $"off by {worst}");
        float toneStep = 0.5f * 2f * MathF.PI * 40 / length;
        Assert.True(worstStep < 1.1f * toneStep, $"a step of {worstStep} against the tone's {toneStep}");
    }

    /// <summary>A stream that has <see cref="ready"/> samples of a steady level made; each read takes from them.</summary>
    private sealed class Made(float level) : IStreamedSound, ISoundStream
    {
        public int ready;
        public int opened, disposed;

        public long length => 0;

        public void Render(Span<float> into) => into.Fill(level);

        public ISoundStream Open()
        {
            opened++;
            return this;
        }

        public int Read(Span<float> into)
        {
            int n = Math.Min(ready, into.Length);
            into[..n].Fill(level);
            ready -= n;
            return n;
        }

        public void Dispose() => disposed++;
    }

    [Fact]
    public void A_stream_that_falls_behind_dips_to_silence_without_a_click_and_comes_back_where_it_was()
    {
        const int rate = 2000, fade = (int)(StreamMixer.FadeSeconds * rate), dip = rate / 200;
        var mixer = new StreamMixer(rate);
        var made = new Made(0.5f) { ready = fade * 2 };
        mixer.Play(music, new AudioClip("made", made, rate), loop: false, volume: 1f);
        var heard = new float[fade * 4];
        for (int at = 0; at < heard.Length; at += 13) mixer.Mix(heard.AsSpan(at, Math.Min(13, heard.Length - at)));
        Assert.Equal(0.5f, heard[fade * 2 - 1], 3);
        // Nothing made past there: the voice holds the last sample and dips over a few ms, then is silent, still playing.
        Assert.All(heard[(fade * 2 + dip)..], x => Assert.Equal(0f, x));
        Assert.True(mixer.IsPlaying(music));

        made.ready = fade;
        var back = new float[fade];
        mixer.Mix(back);
        Assert.Equal(0.5f, back[^1], 3);
        var all = heard.Concat(back).ToArray();
        for (int i = 1; i < all.Length; i++) Assert.True(MathF.Abs(all[i] - all[i - 1]) <= 0.5f / dip + 0.01f, $"a step of {all[i] - all[i - 1]} at {i}");

        // Replaced by another track: it fades out, and the stream is let go once it is silent.
        mixer.Play(music, Clip(0.1f), loop: true, volume: 1f);
        made.ready = rate * 10;
        mixer.Mix(new float[fade + 1]);
        Assert.Equal((1, 1), (made.opened, made.disposed));
    }
}
