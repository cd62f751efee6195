using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The <see cref="OutputLimiter"/> on raylib's whole output: the effects and the music
/// stream alike pass through it after raylib has mixed them, as 32-bit floats in two
/// interleaved channels (the format raylib opens its device in), so a pile-up of sounds
/// never reaches the speaker clipped. raylib runs the processor on its audio thread,
/// under its own lock, which attaching and detaching also take: once
/// <see cref="Detach"/> returns no call is under way.
/// </summary>
internal static unsafe class MixLimiter
{
    public const int Channels = 2;

    /// <summary>
    /// raylib opens the device at the system's own rate and does not tell it; most run at
    /// 48 kHz, where the look-ahead holds the sound back 144 frames (3 ms); at 44.1 kHz the
    /// look-ahead and the release are a tenth longer.
    /// </summary>
    public const int AssumedSampleRate = 48000;

    // raylib's processor carries no pointer of ours, so the one limiter is found here.
    private static OutputLimiter? current;

    public static void Attach()
    {
        if (current != null) return;
        current = new OutputLimiter(AssumedSampleRate, Channels);
        Raylib.AttachAudioMixedProcessor(&Limit);
    }

    public static void Detach()
    {
        if (current == null) return;
        Raylib.DetachAudioMixedProcessor(&Limit);
        current = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Limit(void* buffer, uint frames)
    {
        current?.Process(new Span<float>(buffer, (int)frames * Channels));
    }
}
