namespace Mirvo.Game.Animation;

/// <summary>
/// The character's bones in pose-record order: every BoneTransformInfo lists one
/// pose per bone in exactly this order, and the animation's allTransforms holds
/// the bones in it too.
///
///  0 root_bones    parent of every deforming bone; scaled and spun as a whole
///  1 up            body edge, at (0, 0.5) turned 90°   (each edge's x axis points out of the body)
///  2 down          body edge, at (0, -0.5) turned 270°
///  3 left          body edge, at (-0.5, 0) turned 180°
///  4 right         body edge, at (0.5, 0)
///  5 eye
///  6 eyeCenter     the pupil, child of eye
///  7 eyelidUpper   child of eye; closes downward (its object, "Eyelid_Upper", carries the lid)
///  8 eyelidLower   child of eye; closes upward (its object, "Eyelid_Lower", carries the lid)
///  9 mouth
/// 10 mouth_top     the four outline bones are children of mouth
/// 11 mouth_bottom
/// 12 mouth_left
/// 13 mouth_right
///
/// The character's top object (root) is not a posed bone: its position is its
/// place in the level, which only the step animation moves. SlimeRigBuilder
/// builds this rig under the character.
/// </summary>
public static class SlimeRig
{
    public static readonly string[] boneNames =
    {
        "root_bones", "up", "down", "left", "right", "eye", "eyeCenter", "eyelidUpper", "eyelidLower",
        "mouth", "mouth_top", "mouth_bottom", "mouth_left", "mouth_right",
    };

    public static int boneCount => boneNames.Length;
}
