/*
 * Renders the level loop for a seed into one float array. Each instrument plays into its own
 * buffer from Loop, all with the same bars and tempo, so one index is the same moment in each. The
 * tune comes first, then guitar, bass and drums bar by bar; the room is fed from the finished
 * buffers, and Master joins dry and wet.
 */
namespace Mirvo.Game.Audio;

// The level theme: F major at a walking pace; a marimba sings over a soft picked
// guitar, a pad and a round bass, with a shaker and a kick that rests in the B phrase.
public static partial class MusicTracks
{
    private const double LevelTempo = 90;

    private static float[] BuildLevel(ulong seed)
    {
        var h = new Harmony(65, 0, 3, 5, 4, 0, 3, 5, 1, 3, 4, 2, 5, 0, 3, 1, 4);
        double beat = Beat(LevelTempo), eighth = beat / 2, bar = beat * 4;
        // The XOR gives the shaker a sequence apart from the tune's, which MelodyWriter draws from
        // the bare seed.
        var random = new SynthRandom(seed ^ 0xD1CE);

        var melody = Loop(h.bars, LevelTempo);
        foreach (var n in MelodyWriter.Write(h, seed, -3, 7))
        {
            Instruments.Marimba(melody, n.start * eighth, h.Frequency(n.degree), n.length >= 3 ? 0.55f : 0.48f);
        }
        EchoLooped(melody, (float)(eighth * 3), 0.28f, 0.22f);

        var pad = Loop(h.bars, LevelTempo);
        PadChords(pad, h, bar, 0.05f);

        var guitar = Loop(h.bars, LevelTempo);
        var bass = Loop(h.bars, LevelTempo);
        var drums = Loop(h.bars, LevelTempo);
        int[] picking = { 0, 2, 1, 2, 0, 2, 1, 2 };
        for (int b = 0; b < h.bars; b++)
        {
            double t0 = b * bar;
            for (int e = 0; e < 8; e++)
            {
                int d = h.ChordDegree(b, picking[e]);
                // Folds the chord tone into one octave, then lifts the offbeats by seven degrees:
                // d = 8 gives -6 on an even eighth and 1 on an odd one.
                int degree = Harmony.Mod(d, 7) - 7 + (e % 2 == 1 ? 7 : 0);
                Instruments.Pluck(guitar, t0 + e * eighth, h.Frequency(degree), e % 2 == 0 ? 0.12f : 0.09f, 1500f, 0.28f);
            }
            int root = Harmony.Mod(h.ChordDegree(b, 0), 7) - 14;
            Instruments.Bass(bass, t0, h.Frequency(root), (float)(beat * 1.6), 0.38f);
            Instruments.Bass(bass, t0 + 2 * beat, h.Frequency(root + 4), (float)(beat * 0.9), 0.3f);
            Instruments.Bass(bass, t0 + 3.5 * beat, h.Frequency(root), (float)(beat * 0.4), 0.22f);

            // Bars 8 to 11 are the B phrase in MelodyWriter's plan, so the two must move together.
            bool rest = b is >= 8 and <= 11;
            if (!rest)
            {
                Instruments.Kick(drums, t0, 0.42f);
                Instruments.Kick(drums, t0 + 2 * beat, 0.3f);
            }
            for (int e = 0; e < 8; e++) Instruments.Shaker(drums, t0 + e * eighth, e % 2 == 1 ? 0.09f : 0.05f, ref random);
        }

        var send = new float[melody.Length];
        // The bass is left out of the send, so it stays dry.
        for (int i = 0; i < send.Length; i++) send[i] = melody[i] + pad[i] * 0.6f + guitar[i] * 0.8f + drums[i] * 0.15f;
        var wet = Room(send, 0.78f, 0.55f);
        return Master(new float[melody.Length], (melody, 1f), (pad, 1f), (guitar, 1f), (bass, 1f), (drums, 1f), (wet, 0.45f));
    }
}
