using Mirvo.Engine;
using Mirvo.Game.Audio;
using Mirvo.Game.Flow;
using Xunit.Abstractions;

namespace Mirvo.Tests.Audio;

public class MusicTests(ITestOutputHelper output)
{
    /// <summary>Every theme: the menus' (null) and each branch's.</summary>
    public static TheoryData<ProgressionBranch?> Themes() => new(AllThemes());

    private static IEnumerable<ProgressionBranch?> AllThemes() =>
        new ProgressionBranch?[] { null }.Concat(Enum.GetValues<ProgressionBranch>().Select(b => (ProgressionBranch?)b));

    // A theme of one section at a running pace: its form comes round after 8 s.
    private static Theme Tiny()
    {
        var style = MusicTracks.ThemeOf(ProgressionBranch.Portals).style with { tempo = 480 };
        var h = new Harmony(64, 0, 3, 5, 4, 0, 3, 5, 1, 3, 4, 2, 5, 0, 3, 1, 4);
        return new Theme(style, new[] { new Section("A", h, MelodyWriter.Write(h, 3, -2, 8), Lead.Bell, false) });
    }

    private static float[] Streamed(Theme theme, int samples, int[] reads)
    {
        var stream = new MusicStream(theme);
        var heard = new float[samples];
        int at = 0, k = 0;
        while (at < samples)
        {
            while (stream.Fill()) { }
            int n = Math.Min(reads[k++ % reads.Length], samples - at);
            Assert.Equal(n, stream.Read(heard.AsSpan(at, n)));
            at += n;
        }
        return heard;
    }

    [Fact]
    public void A_theme_played_as_it_is_made_is_the_theme_made_in_one_go_sample_for_sample_round_the_form()
    {
        // Past the end of the tiny form and into it again, the audio thread reading odd amounts.
        var theme = Tiny();
        Assert.Equal(8.0, theme.length / (double)Synth.SampleRate, 2);
        int samples = Synth.SampleAt(10);
        var whole = new float[samples];
        new ThemeRenderer(theme).Render(whole);
        var streamed = Streamed(theme, samples, new[] { 700, 333, 1501, 64 });
        Assert.Equal(whole, streamed);

        // Round the form the notes are the first bars' again, later by the form's length, and
        // the tails of the last go on sounding over the first: no seam, no silence.
        var last = new List<NoteEvent>();
        var again = new List<NoteEvent>();
        theme.WriteBar(0, last);
        theme.WriteBar(theme.bars, again);
        Assert.Equal(last.Select(e => e with { start = e.start + theme.length }), again);
        int wrap = (int)theme.length, tenth = Synth.SampleAt(0.1);
        Assert.True(SoundBankTests.Rms(whole, wrap - tenth, wrap) > 0.01f, "the form fades out before it comes round");
        Assert.True(SoundBankTests.Rms(whole, wrap, wrap + tenth) > 0.01f, "the form starts again from silence");
    }

    /// <summary>A theme opened on a maker of the test's own, its stream kept to watch.</summary>
    private sealed class Watched(MusicMaker maker, Theme theme) : IStreamedSound
    {
        public MusicStream? stream;

        public long length => theme.length;

        public ISoundStream Open() => stream = maker.Start(theme, () => theme);

        public void Render(Span<float> into) => new ThemeRenderer(theme).Render(into);
    }

    [Fact]
    public void Through_the_mixer_a_theme_made_on_the_music_thread_is_heard_as_it_was_written()
    {
        var theme = Tiny();
        var watched = new Watched(new MusicMaker(), theme);
        var mixer = new StreamMixer(Synth.SampleRate);
        mixer.Play(new AudioSource(), new AudioClip("tiny", watched, Synth.SampleRate), loop: true, volume: 1f);
        var heard = new float[Synth.SampleAt(3)];
        for (int at = 0; at < heard.Length; at += 512)
        {
            // The audio thread asks only for what is made, as a device does in time.
            Assert.True(SpinWait.SpinUntil(() => watched.stream!.buffered >= 512, TimeSpan.FromSeconds(30)), "the music was never made");
            mixer.Mix(heard.AsSpan(at, Math.Min(512, heard.Length - at)));
        }
        var whole = new float[heard.Length];
        new ThemeRenderer(theme).Render(whole);
        // Past the fade-in, sample for sample.
        int faded = Synth.SampleAt(StreamMixer.FadeSeconds) + 1;
        Assert.Equal(whole[faded..], heard[faded..]);
        watched.stream!.Dispose();
    }

    [Fact]
    public void A_stream_whose_maker_falls_behind_gives_what_there_is_says_so_once_and_goes_on_where_it_was()
    {
        var theme = Tiny();
        var whole = new float[ThemeRenderer.Chunk * 4];
        new ThemeRenderer(theme).Render(whole);
        var log = new MemoryLogSink();
        Log.AddThreadSink(log);
        try
        {
            var stream = new MusicStream(theme);
            var into = new float[ThemeRenderer.Chunk * 2];
            Assert.Equal(0, stream.Read(into));
            Assert.True(stream.Fill());
            // Asked for two pieces with one made, twice over.
            Assert.Equal(ThemeRenderer.Chunk, stream.Read(into));
            Assert.Equal(0, stream.Read(into));
            stream.Fill();
            stream.Fill();
            stream.Fill();
            Assert.Equal(ThemeRenderer.Chunk * 2, stream.Read(into));
            Assert.Equal(whole.AsSpan(ThemeRenderer.Chunk, ThemeRenderer.Chunk * 2).ToArray(), into);
            Assert.Single(log.entries, e => e.level == LogLevel.Warning && e.text.Contains("too late"));

            stream.Dispose();
            Assert.False(stream.Fill());
        }
        finally
        {
            Log.RemoveThreadSink(log);
        }
    }

    [Fact]
    public void A_theme_started_early_is_the_one_first_played_from_its_start_and_any_other_lets_it_go()
    {
        var maker = new MusicMaker();
        var tiny = Tiny();
        object menu = new(), level = new();
        var early = maker.Prime(menu, () => tiny);
        var first = maker.Start(menu, () => tiny);
        Assert.Same(early, first);
        // Played from its start: the first sample is the theme's first.
        var whole = new float[ThemeRenderer.Chunk];
        new ThemeRenderer(tiny).Render(whole);
        var heard = new float[ThemeRenderer.Chunk];
        SpinWait.SpinUntil(() => first.Read(heard) > 0 || first.isClosed, TimeSpan.FromSeconds(30));
        Assert.Equal(whole[0], heard[0]);
        Assert.False(first.isClosed);
        // Started again, it is a new stream from the start; another theme's start lets an unplayed early one go.
        var fresh = maker.Start(menu, () => tiny);
        Assert.NotSame(first, fresh);
        fresh.Dispose();
        var unplayed = maker.Prime(menu, () => tiny)!;
        var other = maker.Start(level, () => tiny);
        Assert.True(unplayed.isClosed);
        first.Dispose();
        other.Dispose();
    }

    [Fact]
    public void The_same_seed_makes_the_same_samples()
    {
        var style = MusicTracks.ThemeOf(ProgressionBranch.Enemies).style;
        var first = new float[Synth.SampleAt(3)];
        var second = new float[first.Length];
        new ThemeRenderer(Theme.Compose(style)).Render(first);
        new ThemeRenderer(Theme.Compose(style)).Render(second);
        Assert.Equal(first, second);
        new ThemeRenderer(Theme.Compose(style with { seed = style.seed + 1 })).Render(second);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Each_branch_and_the_menus_have_a_theme_of_their_own()
    {
        var themes = AllThemes().ToArray();
        Assert.Equal(themes.Length, themes.Select(MusicTracks.NameOf).Distinct().Count());
        var starts = themes.Select(b => MusicTracks.Render(b, 30)).ToArray();
        for (int i = 0; i < starts.Length; i++)
        {
            for (int j = i + 1; j < starts.Length; j++)
            {
                double r = Correlation(starts[i], starts[j]);
                Assert.True(Math.Abs(r) < 0.2, $"{MusicTracks.NameOf(themes[i])} and {MusicTracks.NameOf(themes[j])} correlate {r:F2}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_theme_lasts_two_minutes_or_more_before_any_of_it_repeats(ProgressionBranch? branch)
    {
        var theme = MusicTracks.ThemeOf(branch);
        Assert.True(MusicTracks.LengthOf(branch) >= 120, $"{theme.style.name} comes round after {MusicTracks.LengthOf(branch):F0} s");
        // Each bar's notes, where they fall in it: no shift shorter than the form lines the bars up with themselves.
        var bars = new string[theme.bars];
        var notes = new List<NoteEvent>();
        for (int b = 0; b < bars.Length; b++)
        {
            notes.Clear();
            theme.WriteBar(b, notes);
            bars[b] = string.Join(";", notes.Select(e => $"{e.start - theme.BarStart(b)} {e.voice} {e.freq:F2} {e.level:F3}"));
        }
        for (int shift = 1; shift < bars.Length; shift++)
        {
            Assert.True(Enumerable.Range(0, bars.Length).Any(b => bars[b] != bars[(b + shift) % bars.Length]),
                $"{theme.style.name} repeats every {shift} bars");
        }
        // And the form changes key and lead on the way.
        Assert.True(theme.sections.Select(s => s.harmony.tonic).Distinct().Count() > 1);
        Assert.True(theme.sections.Select(s => s.lead).Distinct().Count() > 1);
    }

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(Themes))]
    public void Two_minutes_of_a_theme_are_clean_bright_and_at_the_music_level(ProgressionBranch? branch)
    {
        var s = MusicTracks.Render(branch, 120);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        float peak = Synth.Peak(s);
        double rms = SoundBankTests.Rms(s, 0, s.Length);
        double mean = s.Average(x => (double)x);
        // The share of the sound above 1.5 kHz (two Butterworth poles), where a small speaker still plays well.
        var hp = Biquad.HighPass(1500, Synth.SampleRate);
        double above = 0;
        foreach (float x in s)
        {
            double y = hp.Process(x);
            above += y * y;
        }
        double bright = above / (rms * rms * s.Length);
        double loudness = Loudness.Integrated(s, Synth.SampleRate);
        output.WriteLine($"{MusicTracks.NameOf(branch)}: {loudness:F1} LUFS, peak {Loudness.SamplePeakDb(s):F1} dBFS, above 1.5 kHz {bright:P1}, small speaker loses {Loudness.SmallSpeakerLoss(s, Synth.SampleRate):F1} dB, mean {mean:E1}");
        // Around −20 LUFS, 6–8 dB under the effects, with the peaks far from full scale.
        Assert.InRange(loudness, -21, -19);
        Assert.True(peak < 0.5f, $"the music peaks at {peak}");
        Assert.True(bright > 0.025, $"only {bright:P1} of the music is above 1.5 kHz: muffled on a small speaker");
        Assert.InRange(mean, -1e-3, 1e-3);
    }

    [Fact]
    public void The_seed_writes_the_tune_and_the_same_seed_the_same_tune()
    {
        var harmony = new Harmony(65, 0, 3, 5, 4, 0, 3, 5, 1, 3, 4, 2, 5, 0, 3, 1, 4);
        var first = MelodyWriter.Write(harmony, 7, -3, 7);
        Assert.Equal(first, MelodyWriter.Write(harmony, 7, -3, 7));
        Assert.NotEqual(first, MelodyWriter.Write(harmony, 8, -3, 7));

        // Within its range, and every note on a strong beat belongs to its bar's chord.
        Assert.All(first, n => Assert.InRange(n.degree, -3, 7));
        Assert.All(first.Where(n => n.start % 4 == 0), n => Assert.True(harmony.IsChordTone(n.degree, n.start / 8), $"{n} is off its chord"));
        // The last note leans on the fifth's chord, which leads back into the first bar.
        Assert.True(harmony.IsChordTone(first[^1].degree, 15));
    }

    private static double Correlation(float[] a, float[] b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            ab += a[i] * (double)b[i];
            aa += a[i] * (double)a[i];
            bb += b[i] * (double)b[i];
        }
        return ab / Math.Sqrt(aa * bb);
    }
}
