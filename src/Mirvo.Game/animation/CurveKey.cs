namespace Mirvo.Game.Animation;

/// <summary>
/// One key point of an <see cref="EasingCurve"/>: the curve passes through
/// (time, value) with the slope inTangent on the left and outTangent on the right.
/// An infinite tangent holds the left key's value up to the next key (a stepped key).
/// </summary>
public readonly record struct CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f);
