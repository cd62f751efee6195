namespace Mirvo.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
