using Mirvo.Engine;

namespace Mirvo.Tests.Animation;

/// <summary>Does nothing but own the routines under test.</summary>
public sealed class RoutineOwner : Component
{
}
