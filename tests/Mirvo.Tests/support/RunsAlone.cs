namespace Mirvo.Tests.Support;

/// <summary>
/// Test classes that must not run beside others; xunit runs this collection by itself,
/// after the side-by-side ones. Two kinds belong here: tests that change what the whole
/// process sees (an environment variable the engine reads), and tests that count the
/// bytes their thread allocates, because a collection started by another thread charges
/// this thread with the unused rest of its allocation buffer (a few kilobytes in a frame
/// that allocates nothing).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "runs alone";
}
