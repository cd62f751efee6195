namespace Mirvo.Soak;

/// <summary>The run could not start: no content, an unknown level, a game that did not boot.</summary>
public sealed class SoakSetupException : Exception
{
    public SoakSetupException(string message) : base(message) { }
}
