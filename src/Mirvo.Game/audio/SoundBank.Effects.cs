using Mirvo.Engine;

namespace Mirvo.Game.Audio;

// The recipes of the effects. The slime's own sounds are soft and wet (sine blops,
// filtered noise); the ones heard every turn are short and low so they never tire.
public static partial class SoundBank
{
    private static Tone Sine(float f, float gate, Envelope e, float level) => new(Waveform.Sine, f, gate, e, level);

    // A character's step: a small wet blop rising in pitch. Its body sits in the
    // 300–1,100 Hz a small speaker gives back; a little weight under it for bigger ones.
    private static AudioClip Move()
    {
        var b = Synth.Buffer(0.2);
        var r = new SynthRandom(11);
        Synth.AddTone(b, 0, Sine(310f, 0.045f, Envelope.Struck(0.04f, 0.003f, 0.035f), 1f).Glide(580f, 0.06f));
        Synth.AddTone(b, 0, new Tone(Waveform.Triangle, 620f, 0.03f, Envelope.Struck(0.025f, 0.003f, 0.02f), 0.22f).Glide(1150f, 0.05f));
        Synth.AddTone(b, 0, Sine(150f, 0.03f, Envelope.Struck(0.03f, 0.003f, 0.03f), 0.3f).Glide(240f, 0.05f));
        Synth.AddNoise(b, 0.004, 0.03f, Envelope.Struck(0.02f, 0.003f, 0.02f), 0.3f, ref r, NoiseFilter.BandPass, 1500f, 700f, 1.4f);
        Synth.LowPass(b, 4000f);
        return Synth.Effect("Move", b);
    }

    // Into the lava: a hiss with popping bubbles over a sinking, wobbling moan.
    private static AudioClip PlayerDeath()
    {
        var b = Synth.Buffer(1.0);
        var r = new SynthRandom(23);
        Synth.AddNoise(b, 0, 0.45f, new Envelope(0.01f, 0.3f, 0.2f, 0.3f), 0.45f, ref r, NoiseFilter.HighPass, 3500f, 2200f, 0.7f);
        Synth.AddTone(b, 0.02, new Tone(Waveform.Square, 330f, 0.4f, new Envelope(0.01f, 0.5f, 0.6f, 0.2f), 0.35f).Glide(105f, 0.5f).Vibrato(7f, 0.5f));
        Synth.AddTone(b, 0.02, Sine(165f, 0.4f, new Envelope(0.01f, 0.5f, 0.6f, 0.2f), 0.5f).Glide(52f, 0.5f));
        // The bubbles pop while the lava still hisses, thinning out.
        for (int i = 0; i < 9; i++) Bubble(b, 0.04 + i * 0.045 + r.NextFloat() * 0.03, 350f + r.NextFloat() * 500f, 0.35f * (1f - i / 12f));
        Synth.LowPass(b, 5000f);
        return Synth.Effect("Player death", b);
    }

    // A bubble: a sine that rises as it rings out.
    private static void Bubble(float[] b, double at, float f, float level) =>
        Synth.AddTone(b, at, Sine(f, 0.012f, Envelope.Struck(0.018f, 0.002f, 0.015f), level).Glide(f * 1.7f, 0.03f));

    // Out of lives: three falling notes and a long sigh, kind rather than harsh.
    private static AudioClip GameOver()
    {
        var b = Synth.Buffer(2.2);
        float[] notes = { 67f, 63f, 60f };
        for (int i = 0; i < notes.Length; i++) SoftLead(b, i * 0.22, Synth.Midi(notes[i]), 0.16f, 0.5f);
        var last = new Tone(Waveform.Triangle, Synth.Midi(55f), 0.6f, new Envelope(0.02f, 0.6f, 0.7f, 0.45f), 0.6f).Glide(Synth.Midi(54f), 0.8f).Vibrato(5f, 0.25f);
        Synth.AddTone(b, 0.66, last);
        Synth.AddTone(b, 0.66, new Tone(Waveform.Square, Synth.Midi(43f), 0.6f, new Envelope(0.03f, 0.6f, 0.6f, 0.45f), 0.12f));
        Synth.LowPass(b, 2600f);
        Synth.Echo(b, 0.19f, 0.25f, 0.25f);
        return Synth.Effect("Game over", b);
    }

    private static void SoftLead(float[] b, double at, float f, float gate, float level)
    {
        Synth.AddTone(b, at, new Tone(Waveform.Triangle, f, gate, new Envelope(0.008f, 0.2f, 0.6f, 0.08f), level));
        Synth.AddTone(b, at, new Tone(Waveform.Square, f, gate, new Envelope(0.008f, 0.2f, 0.6f, 0.08f), level * 0.18f));
    }

    // Walking into a wall: a dull, falling "can't". A muted square gives the bump its
    // harmonics in the mids, where a laptop speaker still plays it; the filter closing
    // over it keeps it dull, the sine under it the thud.
    private static AudioClip WallBump()
    {
        var b = Synth.Buffer(0.25);
        var r = new SynthRandom(31);
        var squash = new Tone(Waveform.Square, 260f, 0.04f, Envelope.Struck(0.045f, 0.002f, 0.04f), 1f).Glide(170f, 0.07f);
        Synth.AddFilteredTone(b, 0, squash, NoiseFilter.LowPass, 1500f, 450f, 0.9f);
        Synth.AddTone(b, 0, Sine(120f, 0.03f, Envelope.Struck(0.04f, 0.002f, 0.04f), 0.35f).Glide(60f, 0.06f));
        Synth.AddNoise(b, 0, 0.02f, Envelope.Struck(0.015f, 0.002f, 0.02f), 0.4f, ref r, NoiseFilter.LowPass, 1200f, 400f);
        return Synth.Effect("Wall bump", b);
    }

    // A floor switch going down: a bright click, a hollow clunk (a struck block's uneven
    // partials), and the walls grinding over as a rough train of mid-band grit.
    private static AudioClip SwitchDown()
    {
        var b = Synth.Buffer(0.6);
        var r = new SynthRandom(41);
        Synth.AddNoise(b, 0, 0.004f, Envelope.Struck(0.004f, 0.002f, 0.01f), 0.3f, ref r, NoiseFilter.BandPass, 3200f, 2800f, 1.5f);
        foreach (var (ratio, level, decay) in new[] { (1f, 0.8f, 0.07f), (1.59f, 0.45f, 0.045f), (2.37f, 0.25f, 0.025f) })
            Synth.AddTone(b, 0.012, Sine(410f * ratio, 0.02f, Envelope.Struck(decay, 0.002f, 0.04f), level).Glide(380f * ratio, 0.04f));
        Synth.AddTone(b, 0.012, Sine(130f, 0.03f, Envelope.Struck(0.05f, 0.002f, 0.04f), 0.4f).Glide(90f, 0.05f));
        // The grind: short grains of noise, uneven in level and pitch, thinning out.
        for (double t = 0.07; t < 0.36; t += 0.018 + r.NextFloat() * 0.012)
        {
            float centre = 500f + r.NextFloat() * 500f;
            float level = 0.9f * (0.5f + r.NextFloat()) * (float)(1.0 - (t - 0.07) / 0.4);
            Synth.AddNoise(b, t, 0.012f, Envelope.Struck(0.01f, 0.003f, 0.012f), level, ref r, NoiseFilter.BandPass, centre, centre * 0.8f, 1.6f);
        }
        Synth.AddNoise(b, 0.06, 0.25f, new Envelope(0.04f, 0.15f, 0.4f, 0.1f), 0.3f, ref r, NoiseFilter.BandPass, 700f, 450f, 0.8f);
        Synth.LowPass(b, 6000f);
        return Synth.Effect("Switch", b);
    }

    // Reaching the goal: a quick rising major arpeggio on bells, with a glint on top.
    private static AudioClip LevelWon()
    {
        var b = Synth.Buffer(1.6);
        var r = new SynthRandom(53);
        float[] notes = { 72f, 76f, 79f, 84f };
        for (int i = 0; i < notes.Length; i++) BellNote(b, i * 0.075, Synth.Midi(notes[i]), 0.5f);
        BellNote(b, 0.3, Synth.Midi(88f), 0.25f);
        Synth.AddNoise(b, 0.28, 0.1f, new Envelope(0.02f, 0.15f, 0f, 0.2f), 0.06f, ref r, NoiseFilter.HighPass, 7000f, 9000f);
        Synth.Echo(b, 0.15f, 0.3f, 0.3f);
        return Synth.Effect("Level won", b);
    }

    private static void BellNote(float[] b, double at, float f, float level)
    {
        Synth.AddTone(b, at, Sine(f, 0.01f, Envelope.Struck(0.35f, 0.002f, 0.3f), level));
        Synth.AddTone(b, at, Sine(f * 2.76f, 0.01f, Envelope.Struck(0.12f, 0.002f, 0.1f), level * 0.25f));
        Synth.AddTone(b, at, Sine(f * 5.4f, 0.01f, Envelope.Struck(0.05f, 0.002f, 0.05f), level * 0.1f));
    }

    // The level-won panel plays the fanfare at half volume (−6 dB) over the music: made
    // this much louder than an event, it still stands some 4 LU over the music there.
    internal const double FanfareLoudness = Synth.EventLoudness + 5.0;

    // The level-won panel: a short brass call over a held chord and a drum. The chord is
    // held under the whole call and swells into the last note, octaves doubled, so the
    // fanfare is a full sound from start to end rather than a few notes in silence.
    private static AudioClip WinFanfare()
    {
        var b = Synth.Buffer(2.4);
        (double at, float note, float gate)[] call = { (0, 67f, 0.11f), (0.14, 67f, 0.11f), (0.28, 67f, 0.11f), (0.42, 72f, 1.4f) };
        foreach (var (at, note, gate) in call)
        {
            Brass(b, at, Synth.Midi(note), gate, 0.42f);
            Brass(b, at, Synth.Midi(note + 12f), gate, 0.12f);
        }
        // Under the repeated call, the dominant; under the last note, the tonic with its bass.
        foreach (float note in new[] { 43f, 55f, 59f, 62f }) Brass(b, 0, Synth.Midi(note), 0.4f, 0.17f);
        foreach (float note in new[] { 48f, 60f, 64f, 67f }) Brass(b, 0.42, Synth.Midi(note), 1.4f, note == 48f ? 0.16f : 0.17f);
        Synth.AddTone(b, 0.42, Sine(98f, 0.05f, Envelope.Struck(0.25f, 0.003f, 0.2f), 0.3f).Glide(80f, 0.2f));
        var room = new Reverb(0.5f, 0.5f);
        room.Apply(b, 0.3f);
        // The brass pushed a little, as a section playing out: fuller, and its peaks rounded.
        Synth.Normalize(b, 1f);
        Synth.SoftClip(b, 1.6f);
        return Synth.Effect("Win fanfare", b, FanfareLoudness);
    }

    // A brass note: a saw whose brightness swells with the breath and stays while it is held.
    private static void Brass(float[] b, double at, float f, float gate, float level)
    {
        var note = Synth.Buffer(gate + 0.5);
        Synth.AddTone(note, 0, new Tone(Waveform.Saw, f, gate, new Envelope(0.025f, 0.3f, 0.85f, 0.18f), level).Vibrato(5.5f, 0.08f));
        var svf = new Svf();
        for (int i = 0; i < note.Length; i++)
        {
            if ((i & 15) == 0)
            {
                float t = i / (float)Synth.SampleRate;
                svf.Tune(f * (1.2f + 4f * (1f - MathF.Exp(-t / 0.06f)) * MathF.Exp(-t / 1.2f)) + 600f, 0.7f, Synth.SampleRate);
            }
            svf.Process(note[i]);
            int index = Synth.SampleAt(at) + i;
            if (index < b.Length) b[index] += svf.low;
        }
    }

    // The spawn point thrown: a rising whoop with air behind it.
    private static AudioClip SlimeShoot()
    {
        var b = Synth.Buffer(0.45);
        var r = new SynthRandom(61);
        Synth.AddTone(b, 0, Sine(190f, 0.14f, new Envelope(0.006f, 0.12f, 0.4f, 0.1f), 0.9f).Glide(880f, 0.18f));
        Synth.AddTone(b, 0, new Tone(Waveform.Triangle, 380f, 0.1f, new Envelope(0.006f, 0.1f, 0.3f, 0.08f), 0.2f).Glide(1760f, 0.18f));
        Synth.AddNoise(b, 0, 0.16f, new Envelope(0.02f, 0.1f, 0.3f, 0.12f), 0.35f, ref r, NoiseFilter.BandPass, 500f, 3500f, 1.1f);
        return Synth.Effect("Slime shoot", b);
    }

    // The spawn point drawn back into the character: a bubbling slurp falling in pitch.
    private static AudioClip SlimeAbsorb()
    {
        var b = Synth.Buffer(0.6);
        var r = new SynthRandom(67);
        Synth.AddTone(b, 0, Sine(820f, 0.26f, new Envelope(0.01f, 0.25f, 0.5f, 0.1f), 0.7f).Glide(210f, 0.3f).Vibrato(17f, 1.2f));
        Synth.AddNoise(b, 0, 0.26f, new Envelope(0.01f, 0.2f, 0.4f, 0.1f), 0.3f, ref r, NoiseFilter.BandPass, 2600f, 500f, 1.4f);
        for (int i = 0; i < 4; i++) Bubble(b, 0.05 + i * 0.06, 500f - i * 60f, 0.3f);
        Synth.LowPass(b, 5000f);
        return Synth.Effect("Slime absorb", b);
    }

    // The spawn point landing: a soft splat, a wet band of noise falling over a plop that
    // drops in pitch (the step's blop rises), and a last small bubble.
    private static AudioClip SlimeLand()
    {
        var b = Synth.Buffer(0.35);
        var r = new SynthRandom(71);
        Synth.AddNoise(b, 0, 0.02f, Envelope.Struck(0.035f, 0.004f, 0.04f), 0.6f, ref r, NoiseFilter.BandPass, 2200f, 600f, 1.3f);
        Synth.AddTone(b, 0, Sine(640f, 0.035f, Envelope.Struck(0.05f, 0.003f, 0.04f), 0.55f).Glide(330f, 0.07f));
        Synth.AddTone(b, 0, Sine(150f, 0.03f, Envelope.Struck(0.05f, 0.002f, 0.04f), 0.3f).Glide(75f, 0.08f));
        Bubble(b, 0.07, 950f, 0.2f);
        return Synth.Effect("Slime land", b);
    }

    // Eaten by an enemy: two chomps and a gulp.
    private static AudioClip Eaten()
    {
        var b = Synth.Buffer(0.8);
        var r = new SynthRandom(79);
        for (int i = 0; i < 2; i++)
        {
            double at = i * 0.16;
            Synth.AddNoise(b, at, 0.015f, Envelope.Struck(0.03f, 0.002f, 0.03f), 0.6f, ref r, NoiseFilter.BandPass, 1400f, 700f, 1.2f);
            Synth.AddTone(b, at, Sine(230f, 0.02f, Envelope.Struck(0.045f, 0.002f, 0.04f), 0.8f).Glide(110f, 0.05f));
        }
        Synth.AddTone(b, 0.36, Sine(420f, 0.12f, new Envelope(0.01f, 0.1f, 0.5f, 0.08f), 0.7f).Glide(140f, 0.16f));
        Synth.LowPass(b, 4500f);
        return Synth.Effect("Eaten", b);
    }

    // Through a portal: a shimmering chord sweeping up, with its echo.
    private static AudioClip Teleport()
    {
        var b = Synth.Buffer(1.2);
        var r = new SynthRandom(83);
        foreach (float ratio in new[] { 1f, 1.5f, 2.01f })
        {
            var tone = Sine(300f * ratio, 0.25f, new Envelope(0.02f, 0.2f, 0.6f, 0.2f), 0.3f).Glide(1200f * ratio, 0.35f).Vibrato(11f, 0.3f);
            Synth.AddTone(b, 0, tone);
        }
        Synth.AddNoise(b, 0, 0.25f, new Envelope(0.05f, 0.2f, 0.5f, 0.2f), 0.15f, ref r, NoiseFilter.BandPass, 800f, 5000f, 1.5f);
        Synth.Echo(b, 0.09f, 0.4f, 0.35f);
        Synth.LowPass(b, 7000f);
        return Synth.Effect("Teleport", b);
    }

    // A corpse bridge dissolving: a fizz that thins out over fading bubbles.
    private static AudioClip BridgeDissolve()
    {
        var b = Synth.Buffer(1.2);
        var r = new SynthRandom(89);
        Synth.AddNoise(b, 0, 0.5f, new Envelope(0.03f, 0.35f, 0.2f, 0.35f), 0.3f, ref r, NoiseFilter.HighPass, 2500f, 5000f, 0.7f);
        for (int i = 0; i < 8; i++) Bubble(b, 0.02 + i * 0.08 + r.NextFloat() * 0.05, 450f + r.NextFloat() * 450f, 0.35f * (1f - i / 10f));
        Synth.AddTone(b, 0, Sine(520f, 0.4f, new Envelope(0.05f, 0.4f, 0.3f, 0.3f), 0.12f).Glide(260f, 0.6f));
        return Synth.Effect("Bridge dissolve", b);
    }

    // The enemies' steps, after every turn: a creature's squelch, a low growl whose vowel
    // opens upward (the wall bump falls, the step's blop is pure) over a wet slap.
    private static AudioClip EnemyMove()
    {
        var b = Synth.Buffer(0.22);
        var r = new SynthRandom(97);
        var growl = new Tone(Waveform.Saw, 88f, 0.06f, new Envelope(0.008f, 0.05f, 0.35f, 0.04f), 1f).Glide(76f, 0.08f).Vibrato(23f, 0.6f);
        Synth.AddFilteredTone(b, 0, growl, NoiseFilter.BandPass, 420f, 950f, 1.6f);
        Synth.AddNoise(b, 0.01, 0.03f, Envelope.Struck(0.03f, 0.004f, 0.03f), 0.25f, ref r, NoiseFilter.BandPass, 650f, 1300f, 2.5f);
        Synth.AddTone(b, 0, Sine(80f, 0.03f, Envelope.Struck(0.05f, 0.006f, 0.04f), 0.2f).Glide(65f, 0.06f));
        Synth.LowPass(b, 3000f);
        // Rounded: a throaty growl, and no sharp edge of the saw left to stand over its body.
        Synth.Normalize(b, 1f);
        Synth.SoftClip(b, 3f);
        return Synth.Effect("Enemy move", b);
    }

    // A button: a small round tick.
    private static AudioClip ButtonClick()
    {
        var b = Synth.Buffer(0.08);
        var r = new SynthRandom(101);
        Synth.AddTone(b, 0, Sine(1250f, 0.005f, Envelope.Struck(0.012f, 0.002f, 0.015f), 1f).Glide(800f, 0.02f));
        Synth.AddNoise(b, 0, 0.003f, Envelope.Struck(0.004f, 0.002f, 0.01f), 0.2f, ref r, NoiseFilter.HighPass, 5000f, 5000f);
        return Synth.Effect("Button click", b, Synth.InterfaceLoudness);
    }

    // The lives bar spitting a blob toward the respawn point: a light, rising pew.
    private static AudioClip LivesShoot()
    {
        var b = Synth.Buffer(0.35);
        var r = new SynthRandom(103);
        Synth.AddTone(b, 0, new Tone(Waveform.Triangle, 480f, 0.08f, Envelope.Struck(0.08f, 0.003f, 0.06f), 0.8f).Glide(1150f, 0.1f));
        Synth.AddNoise(b, 0, 0.05f, Envelope.Struck(0.05f, 0.004f, 0.04f), 0.2f, ref r, NoiseFilter.BandPass, 1500f, 4000f, 1.2f);
        Bubble(b, 0.11, 700f, 0.25f);
        return Synth.Effect("Lives shoot", b);
    }

    // A branch blocker on the map melting away: bubbles rising out of a soft swell.
    private static AudioClip UnblockDissolve()
    {
        var b = Synth.Buffer(2.0);
        var r = new SynthRandom(107);
        Synth.AddNoise(b, 0, 0.9f, new Envelope(0.3f, 0.5f, 0.5f, 0.5f), 0.25f, ref r, NoiseFilter.LowPass, 600f, 1800f, 0.8f);
        double t = 0.03;
        for (int i = 0; t < 1.4; i++)
        {
            Bubble(b, t, 300f + r.NextFloat() * 700f + i * 12f, 0.3f);
            t += 0.03 + r.NextFloat() * 0.07 + i * 0.004;
        }
        var room = new Reverb(0.5f, 0.6f);
        room.Apply(b, 0.25f);
        return Synth.Effect("Unblock dissolve", b);
    }
}
