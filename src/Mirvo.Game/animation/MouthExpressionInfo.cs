namespace Mirvo.Game.Animation;

/// <summary>One facial expression: the poses of the mouth and of its four outline bones.</summary>
public sealed class MouthExpressionInfo
{
    /// <summary>Pose of mouth.</summary>
    public TransformInfo root = TransformInfo.identity;
    /// <summary>Pose of mouth_top.</summary>
    public TransformInfo top = TransformInfo.identity;
    /// <summary>Pose of mouth_bottom.</summary>
    public TransformInfo bottom = TransformInfo.identity;
    /// <summary>Pose of mouth_left.</summary>
    public TransformInfo left = TransformInfo.identity;
    /// <summary>Pose of mouth_right.</summary>
    public TransformInfo right = TransformInfo.identity;
}
