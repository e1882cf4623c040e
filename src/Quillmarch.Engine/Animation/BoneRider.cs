using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Animation;

/// <summary>Pictures that ride on a bone (a hat on a head, a label over it).</summary>
public static class BoneRider
{
    /// <summary>
    /// Puts <paramref name="picture"/> where <paramref name="bone"/> is now, in a run whose frames are shown. In any
    /// other nothing reads the picture's place, so the bone is not posed for it (see <see cref="Runtime.PresentsFrames"/>).
    /// </summary>
    public static void RideOn(this Transform picture, Bone? bone)
    {
        if (bone is not null && picture.GameObject.Runtime.PresentsFrames) picture.Position = bone.WorldPosition;
    }
}
