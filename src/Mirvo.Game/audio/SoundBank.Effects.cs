using Mirvo.Engine;

namespace Mirvo.Game.Audio;

// The recipes of the effects. The slime's own sounds are soft and wet (sine blops,
// filtered noise); the ones heard every turn are short and low so they never tire.
public static partial class SoundBank
{
    private static Tone Sine(float f, float gate, Envelope e, float level) => new(Waveform.Sine, f, gate, e, level);

    // A character's step: a small rising blop with a wet edge.
    private static AudioClip Move()
    {
        var b = Synth.Buffer(0.2);
        var r = new SynthRandom(11);
        Synth.AddTone(b, 0, Sine(170f, 0.05f, Envelope.Struck(0.045f, 0.003f, 0.04f), 1f).Glide(330f, 0.07f));
        Synth.AddTone(b, 0, new Tone(Waveform.Triangle, 340f, 0.03f, Envelope.Struck(0.025f, 0.003f, 0.02f), 0.2f).Glide(600f, 0.05f));
        Synth.AddNoise(b, 0.005, 0.03f, Envelope.Struck(0.02f, 0.003f, 0.02f), 0.35f, ref r, NoiseFilter.BandPass, 1100f, 500f, 1.2f);
        Synth.LowPass(b, 3200f);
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

    // Walking into a wall: a dull thud and a squash.
    private static AudioClip WallBump()
    {
        var b = Synth.Buffer(0.25);
        var r = new SynthRandom(31);
        Synth.AddTone(b, 0, Sine(120f, 0.03f, Envelope.Struck(0.05f, 0.002f, 0.05f), 1f).Glide(58f, 0.06f));
        Synth.AddNoise(b, 0, 0.03f, Envelope.Struck(0.02f, 0.002f, 0.02f), 0.5f, ref r, NoiseFilter.LowPass, 900f, 300f);
        Synth.AddTone(b, 0.03, Sine(260f, 0.02f, Envelope.Struck(0.03f, 0.003f, 0.03f), 0.15f).Glide(200f, 0.04f));
        return Synth.Effect("Wall bump", b);
    }

    // A floor switch going down: a click, a clunk, and the walls grinding over.
    private static AudioClip SwitchDown()
    {
        var b = Synth.Buffer(0.6);
        var r = new SynthRandom(41);
        Synth.AddNoise(b, 0, 0.004f, Envelope.Struck(0.004f, 0.002f, 0.01f), 0.6f, ref r, NoiseFilter.BandPass, 3200f, 2800f, 1.5f);
        Synth.AddTone(b, 0.012, Sine(170f, 0.03f, Envelope.Struck(0.06f, 0.002f, 0.05f), 0.9f).Glide(95f, 0.05f));
        Synth.AddTone(b, 0.012, new Tone(Waveform.Square, 85f, 0.03f, Envelope.Struck(0.04f, 0.003f, 0.04f), 0.12f));
        Synth.AddNoise(b, 0.05, 0.2f, new Envelope(0.04f, 0.15f, 0.4f, 0.15f), 0.35f, ref r, NoiseFilter.LowPass, 500f, 250f, 0.9f);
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

    // The level-won panel: a short brass call over a held chord and a drum.
    private static AudioClip WinFanfare()
    {
        var b = Synth.Buffer(2.4);
        (double at, float note, float gate)[] call = { (0, 67f, 0.1f), (0.14, 67f, 0.1f), (0.28, 67f, 0.1f), (0.42, 72f, 0.75f) };
        foreach (var (at, note, gate) in call) Brass(b, at, Synth.Midi(note), gate, 0.45f);
        foreach (float note in new[] { 60f, 64f, 67f }) Brass(b, 0.42, Synth.Midi(note), 0.75f, 0.16f);
        Synth.AddTone(b, 0.42, Sine(98f, 0.05f, Envelope.Struck(0.25f, 0.003f, 0.2f), 0.5f).Glide(80f, 0.2f));
        var room = new Reverb(0.6f, 0.5f);
        room.Apply(b, 0.35f);
        return Synth.Effect("Win fanfare", b);
    }

    // A brass note: a saw whose brightness swells with the breath.
    private static void Brass(float[] b, double at, float f, float gate, float level)
    {
        var note = Synth.Buffer(gate + 0.5);
        Synth.AddTone(note, 0, new Tone(Waveform.Saw, f, gate, new Envelope(0.025f, 0.3f, 0.75f, 0.18f), level).Vibrato(5.5f, 0.08f));
        var svf = new Svf();
        for (int i = 0; i < note.Length; i++)
        {
            if ((i & 15) == 0)
            {
                float t = i / (float)Synth.SampleRate;
                svf.Tune(f * (1.2f + 4f * (1f - MathF.Exp(-t / 0.06f)) * MathF.Exp(-t / 0.5f)) + 600f, 0.7f, Synth.SampleRate);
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

    // The spawn point landing: a soft splat.
    private static AudioClip SlimeLand()
    {
        var b = Synth.Buffer(0.35);
        var r = new SynthRandom(71);
        Synth.AddNoise(b, 0, 0.02f, Envelope.Struck(0.05f, 0.002f, 0.06f), 0.8f, ref r, NoiseFilter.LowPass, 2400f, 300f, 0.9f);
        Synth.AddTone(b, 0, Sine(150f, 0.03f, Envelope.Struck(0.06f, 0.002f, 0.05f), 0.8f).Glide(70f, 0.08f));
        Bubble(b, 0.06, 420f, 0.2f);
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

    // The enemies' steps, after every turn: a low, soft squelch.
    private static AudioClip EnemyMove()
    {
        var b = Synth.Buffer(0.2);
        var r = new SynthRandom(97);
        Synth.AddTone(b, 0, Sine(95f, 0.03f, Envelope.Struck(0.05f, 0.004f, 0.04f), 1f).Glide(70f, 0.06f));
        Synth.AddNoise(b, 0, 0.02f, Envelope.Struck(0.03f, 0.004f, 0.03f), 0.3f, ref r, NoiseFilter.LowPass, 500f, 250f);
        Synth.LowPass(b, 1800f);
        return Synth.Effect("Enemy move", b);
    }

    // A button: a small round tick.
    private static AudioClip ButtonClick()
    {
        var b = Synth.Buffer(0.08);
        var r = new SynthRandom(101);
        Synth.AddTone(b, 0, Sine(1250f, 0.005f, Envelope.Struck(0.012f, 0.002f, 0.015f), 1f).Glide(800f, 0.02f));
        Synth.AddNoise(b, 0, 0.003f, Envelope.Struck(0.004f, 0.002f, 0.01f), 0.2f, ref r, NoiseFilter.HighPass, 5000f, 5000f);
        return Synth.Effect("Button click", b);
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
