namespace Mirvo.Soak;

/// <summary>The kinds of turn the bot plays.</summary>
public enum SoakAction
{
    Step,
    Throw,
    Walk,
    Reset,
    Pause,
    MenuRoundTrip,
}
