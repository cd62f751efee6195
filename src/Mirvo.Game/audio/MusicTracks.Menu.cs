/*
 * Builds the menu loop from a seed: MelodyWriter's notes are doubled on bell and kalimba, and one
 * pass over the bars adds arpeggio, bass and drums from the same Harmony. The layers stay in
 * separate buffers until the end because the room takes them at other levels than Master does.
 * Snare and shaker share one generator, so the order of their calls is part of the sound a seed
 * gives.
 */
namespace Mirvo.Game.Audio;

// The menu theme: G major, a little quicker and brighter; bells carry the tune over
// rippling plucked arpeggios, with a light beat under them.
public static partial class MusicTracks
{
    private const double MenuTempo = 108;

    private static float[] BuildMenu(ulong seed)
    {
        // MelodyWriter writes sixteen bars whatever the harmony, so sixteen chords are listed;
        // with fewer, notes would start beyond the last bar.
        var h = new Harmony(67, 0, 4, 5, 3, 0, 4, 5, 3, 3, 0, 4, 5, 0, 4, 3, 4);
        double beat = Beat(MenuTempo), eighth = beat / 2, sixteenth = beat / 4, bar = beat * 4;
        var random = new SynthRandom(seed ^ 0xBEA7);

        var melody = Loop(h.bars, MenuTempo);
        foreach (var n in MelodyWriter.Write(h, seed, -2, 9))
        {
            float f = h.Frequency(n.degree);
            Instruments.Bell(melody, n.start * eighth, f, 0.42f);
            Instruments.Kalimba(melody, n.start * eighth, f * 0.5f, 0.16f);
        }
        EchoLooped(melody, (float)(eighth * 3), 0.3f, 0.2f);

        var pad = Loop(h.bars, MenuTempo);
        PadChords(pad, h, bar, 0.04f);

        var arpeggio = Loop(h.bars, MenuTempo);
        var bass = Loop(h.bars, MenuTempo);
        var drums = Loop(h.bars, MenuTempo);
        int[] ripple = { 0, 1, 2, 3, 4, 3, 2, 1 };
        for (int b = 0; b < h.bars; b++)
        {
            double t0 = b * bar;
            for (int s = 0; s < 16; s++)
            {
                int k = ripple[s % ripple.Length];
                // Climbs in thirds from the root and back, twice a bar: for chord 4 the degrees
                // are -3, -1, 1, 3, 5, then 3, 1, -1.
                int d = Harmony.Mod(h.ChordDegree(b, 0), 7) - 7 + 2 * k;
                Instruments.Pluck(arpeggio, t0 + s * sixteenth, h.Frequency(d), s % 4 == 0 ? 0.1f : 0.07f, 2600f, 0.16f);
            }
            int root = Harmony.Mod(h.ChordDegree(b, 0), 7) - 14;
            // Each length falls short of the gap to the next onset (2.6 of 3 eighths, 0.7 of 1,
            // 1.6 of 2), which keeps the line bouncing.
            Instruments.Bass(bass, t0, h.Frequency(root), (float)(eighth * 2.6), 0.36f);
            Instruments.Bass(bass, t0 + 3 * eighth, h.Frequency(root), (float)(eighth * 0.7), 0.26f);
            Instruments.Bass(bass, t0 + 4 * eighth, h.Frequency(root + 4), (float)(eighth * 1.6), 0.3f);
            Instruments.Bass(bass, t0 + 6 * eighth, h.Frequency(root + 7), (float)(eighth * 1.6), 0.26f);

            Instruments.Kick(drums, t0, 0.45f);
            Instruments.Kick(drums, t0 + 2 * beat, 0.38f);
            Instruments.Snare(drums, t0 + beat, 0.13f, ref random);
            Instruments.Snare(drums, t0 + 3 * beat, 0.15f, ref random);
            for (int e = 0; e < 8; e++) Instruments.Shaker(drums, t0 + e * eighth, e % 2 == 1 ? 0.08f : 0.045f, ref random, 8000f, 0.022f);
        }

        var send = new float[melody.Length];
        for (int i = 0; i < send.Length; i++) send[i] = melody[i] + pad[i] * 0.6f + arpeggio[i] * 0.7f + drums[i] * 0.12f;
        var wet = Room(send, 0.72f, 0.5f);
        return Master(new float[melody.Length], (melody, 1f), (pad, 1f), (arpeggio, 1f), (bass, 1f), (drums, 1f), (wet, 0.4f));
    }
}
