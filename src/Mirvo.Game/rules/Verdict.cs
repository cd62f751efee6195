namespace Mirvo.Game.Rules;

public enum Verdict
{
    Winnable,
    Unwinnable,
    /// <summary>The search met its state budget before settling the question.</summary>
    Undecided,
}
