using System.Runtime.CompilerServices;

namespace Mirvo.Game.Audio;

/// <summary>
/// Plays a theme a piece at a time. Each note is added whole into its bus (a ring a few
/// seconds long) just before the piece it starts in is played, so a note that runs on
/// carries into the pieces after it; the buses' filters, the lead's echo and the room
/// keep their state between pieces. However the music is cut into pieces, the samples
/// are the same: the notes go in the same order and every filter sees the same input.
/// After the form's last bar its first comes again, with the tails still sounding.
/// </summary>
internal sealed class ThemeRenderer
{
    /// <summary>The most samples made at once between two looks at the notes.</summary>
    public const int Chunk = 1024;

    // The lead rings through an echo; the pad is filtered as one bed; the rest (plucks, bass, drums) is played as it is.
    private const int LeadBus = 0, PadBus = 1, RestBus = 2;

    private readonly Theme theme;
    private readonly float[][] buses;
    private readonly List<NoteEvent> pending = new(256);
    private int next;
    private long nextBar;
    private long position;
    private SynthRandom random;

    private readonly EchoLine echo;
    private readonly OnePole padLow = new(4200f), padLower = new(5200f);
    // The room hears no bass (it would only blur), and the end loses any offset.
    private readonly OnePole sendHigh = new(220f), offset = new(12f);
    private readonly Reverb room;
    private readonly float roomMix, gain;

    public ThemeRenderer(Theme theme)
    {
        this.theme = theme;
        buses = new[] { new float[Instruments.RingLength], new float[Instruments.RingLength], new float[Instruments.RingLength] };
        random = new SynthRandom(theme.style.seed ^ 0xD1CE);
        echo = new EchoLine(theme.barSamples / 8f * 3f / Synth.SampleRate, 0.28f, 0.22f);
        room = new Reverb(theme.style.roomSize, theme.style.damping);
        roomMix = theme.style.roomMix;
        gain = theme.style.gain;
    }

    /// <summary>Samples made so far, from the start of the music.</summary>
    public long made => position;

    /// <summary>Makes the next <c>output.Length</c> samples of the theme.</summary>
    public void Render(Span<float> output)
    {
        for (int from = 0; from < output.Length;)
        {
            int n = Math.Min(Chunk, output.Length - from);
            Schedule(position + n);
            Play(output.Slice(from, n));
            from += n;
        }
    }

    // Adds every note that starts before `until` to its bus.
    private void Schedule(long until)
    {
        while (theme.BarStart(nextBar) < until)
        {
            if (next == pending.Count)
            {
                pending.Clear();
                next = 0;
            }
            theme.WriteBar(nextBar++, pending);
        }
        while (next < pending.Count && pending[next].start < until) Write(pending[next++]);
    }

    private void Write(in NoteEvent e)
    {
        var lead = buses[LeadBus];
        var rest = buses[RestBus];
        switch (e.voice)
        {
            case Voice.Marimba: Instruments.Marimba(lead, e.start, e.freq, e.level); break;
            case Voice.Bell: Instruments.Bell(lead, e.start, e.freq, e.level); break;
            case Voice.Kalimba: Instruments.Kalimba(lead, e.start, e.freq, e.level); break;
            case Voice.Pad: Instruments.Pad(buses[PadBus], e.start, e.freq, e.a, e.level); break;
            case Voice.Pluck: Instruments.Pluck(rest, e.start, e.freq, e.level, e.a, e.b); break;
            case Voice.Bass: Instruments.Bass(rest, e.start, e.freq, e.a, e.level); break;
            case Voice.Kick: Instruments.Kick(rest, e.start, e.level); break;
            case Voice.Snare: Instruments.Snare(rest, e.start, e.level, ref random); break;
            default: Instruments.Shaker(rest, e.start, e.level, ref random, 7500f, 0.025f); break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Play(Span<float> output)
    {
        float[] lead = buses[LeadBus], pad = buses[PadBus], rest = buses[RestBus];
        int ringLength = lead.Length;
        int at = (int)(position % ringLength);
        for (int i = 0; i < output.Length; i++)
        {
            float l = echo.Tick(lead[at]);
            float p = padLower.Low(padLow.Low(pad[at]));
            float r = rest[at];
            lead[at] = pad[at] = rest[at] = 0f;
            float wet = room.Tick(sendHigh.High(l + p * 0.6f + r * 0.35f));
            float mix = offset.High(l + p + r + wet * roomMix);
            output[i] = MathF.Tanh(mix * gain);
            if (++at == ringLength) at = 0;
        }
        position += output.Length;
    }
}
