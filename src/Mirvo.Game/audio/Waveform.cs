namespace Mirvo.Game.Audio;

/// <summary>The basic shapes an oscillator makes.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
