using Mirvo.Engine;
using Mirvo.Engine.Raylib;
using Xunit;

namespace Mirvo.Tests.Host;

/// <summary>Which of raylib's own lines reach the game's log, and how.</summary>
public class TraceFilterTests
{
    [Fact]
    public void Each_problem_is_logged_once_at_its_level_and_the_missing_sound_device_not_at_all()
    {
        var filter = new TraceFilter();
        // raylib's level, its text, and the line expected in the log (null: none).
        var cases = new (int level, string text, string? logged)[]
        {
            (TraceFilter.Warning, "FONT: Character [0x0000007c] size is bigger than expected font size", "Warning raylib: FONT: Character [0x0000007c] size is bigger than expected font size"),
            (TraceFilter.Warning, "FONT: Character [0x0000007c] size is bigger than expected font size", null),
            (TraceFilter.Warning, "FONT: Character [0x0000007d] size is bigger than expected font size", "Warning raylib: FONT: Character [0x0000007d] size is bigger than expected font size"),
            (TraceFilter.Warning, "AUDIO: Failed to initialize playback device", null),
            (TraceFilter.Warning, "AUDIO: Failed to initialize context", null),
            (TraceFilter.Error, "SHADER: [ID 3] Failed to link shader program", "Error raylib: SHADER: [ID 3] Failed to link shader program"),
            (TraceFilter.Fatal, "PLATFORM: Failed to initialize graphics device", "Error raylib: PLATFORM: Failed to initialize graphics device"),
            (TraceFilter.Info, "TEXTURE: [ID 4] Texture loaded successfully ", "Info raylib: TEXTURE: [ID 4] Texture loaded successfully"),
            (TraceFilter.Debug, "RLGL: something only a raylib developer reads", null),
            (TraceFilter.Warning, "   ", null),
        };
        foreach (var (level, text, logged) in cases)
        {
            bool taken = filter.Take(level, text, out var logLevel, out string line);
            Assert.True((logged == null) == !taken, $"\"{text}\" taken: {taken}");
            if (taken) Assert.Equal(logged, $"{logLevel} {line}");
        }
        Assert.Equal(5, filter.dropped);
    }
}
