namespace Mirvo.Game.Rules;

/// <summary>A level the rules cannot play as the game would; the message says why, to follow "the level cannot be played: ".</summary>
public sealed class LevelLayoutException : Exception
{
    public LevelLayoutException(string message) : base(message)
    {
    }
}
