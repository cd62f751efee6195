namespace Mirvo.Game.Audio;

/// <summary>Which band of a filtered noise is heard.</summary>
public enum NoiseFilter
{
    LowPass,
    BandPass,
    HighPass,
}
