using Mirvo.Engine;
using Mirvo.Game.Audio;

namespace Mirvo.Tests.Audio;

public class MusicTests
{
    public static TheoryData<string> Tracks() => new() { MusicTracks.MenuName, MusicTracks.LevelName };

    private static AudioClip Cached(string name) => name == MusicTracks.MenuName ? SoundBank.menuMusic : SoundBank.levelMusic;

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_is_a_loop_that_plays_through_its_seam_without_a_click_or_a_gap(string name)
    {
        var clip = Cached(name);
        var s = clip.ReadSamples();
        Assert.Equal(name, clip.name);
        Assert.InRange(clip.length, 30f, 60f);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        // About −9 dBFS at the peak, under the effects.
        Assert.InRange(Synth.Peak(s), 0.34f, 0.37f);
        Assert.InRange(s.Average(), -1e-4, 1e-4);

        // The step from the last sample back to the first is no bigger than three in
        // four of the steps inside the track: a filter or an echo starting cold at the
        // seam, or a note cut off there, makes it several times bigger.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        float ordinary = steps[(int)(steps.Length * 0.75)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= ordinary, $"the seam steps {MathF.Abs(s[0] - s[^1])}, ordinary steps reach {ordinary}");

        // And the music goes on across it: no fade out at the end, no fade in at the start.
        float whole = SoundBankTests.Rms(s, 0, s.Length);
        int tenth = Synth.SampleAt(0.1);
        Assert.True(SoundBankTests.Rms(s, 0, tenth) > whole * 0.25f, "the loop starts from near silence");
        Assert.True(SoundBankTests.Rms(s, s.Length - tenth, s.Length) > whole * 0.25f, "the loop ends in near silence");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_comes_out_the_same_every_time_it_is_made(string name)
    {
        var again = name == MusicTracks.MenuName ? MusicTracks.Menu() : MusicTracks.Level();
        Assert.Equal(Cached(name).pcm, again.pcm);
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
}
