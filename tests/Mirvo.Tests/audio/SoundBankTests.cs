using Mirvo.Engine;
using Mirvo.Game.Audio;

namespace Mirvo.Tests.Audio;

public class SoundBankTests
{
    public static TheoryData<string> Effects()
    {
        var names = new TheoryData<string>();
        foreach (var (name, _) in SoundBank.effects) names.Add(name);
        return names;
    }

    private static AudioClip Effect(string name) => SoundBank.effects.Single(e => e.name == name).clip();

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_a_clean_clip_at_the_effects_level(string name)
    {
        var clip = Effect(name);
        var s = clip.ReadSamples();
        Assert.Equal(Synth.SampleRate, clip.sampleRate);
        Assert.InRange(clip.length, 0.03f, 3f);
        Assert.All(s, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
        // Levelled by loudness, not by peak: the menus' click under the events, the fanfare
        // over them (it is played at half volume). A spiky sound may stop short of its level
        // at the peak's ceiling, never past it.
        double level = name switch
        {
            nameof(SoundBank.buttonClick) => Synth.InterfaceLoudness,
            nameof(SoundBank.winFanfare) => SoundBank.FanfareLoudness,
            _ => Synth.EventLoudness,
        };
        Assert.InRange(Loudness.LoudestWindow(s, clip.sampleRate, Synth.CueSeconds), level - 1.0, level + 0.1);
        Assert.True(Synth.Peak(s) <= Synth.EffectPeak, $"{name} peaks over −1 dBFS");
        // No offset, and it starts and stops at silence: no click at either end.
        Assert.InRange(s.Average(), -1e-4, 1e-4);
        Assert.Equal(0f, s[0], 3);
        Assert.Equal(0f, s[^1], 3);
        Assert.True(Rms(s, 0, 44) < Rms(s, 0, s.Length) * 0.5f, $"{name} starts with a jump");
    }

    [Fact]
    public void Each_effect_is_made_once_and_shared()
    {
        Assert.Same(SoundBank.move, SoundBank.move);
        Assert.Equal(SoundBank.effects.Count, SoundBank.effects.Select(e => e.clip().id).Distinct().Count());
    }

    [Fact]
    public void Notes_rise_and_fall_over_at_least_the_shortest_clean_times_whatever_they_ask_for()
    {
        var sharp = new Envelope(0f, 0f, 1f, 0f);
        Assert.Equal((Envelope.MinAttack, Envelope.MinRelease), (sharp.attack, sharp.release));

        var b = Synth.Buffer(0.1);
        Synth.AddTone(b, 0, new Tone(Waveform.Square, 220f, 0.05f, sharp, 1f));
        int attack = Synth.SampleAt(Envelope.MinAttack), end = Synth.SampleAt(0.05 + Envelope.MinRelease);
        Assert.True(MathF.Abs(b[0]) < 0.01f);
        Assert.True(Rms(b, 0, attack / 2) < 0.5f * Rms(b, attack, attack * 4));
        // Still sounding just before the release ends, silent after it.
        Assert.True(Rms(b, end - attack * 2, end - attack) > 0f);
        Assert.All(b[(end + 1)..], x => Assert.Equal(0f, x));
    }

    internal static float Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }
}
