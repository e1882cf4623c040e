using System.Numerics;
using Quillmarch.Engine.Animation;

namespace Quillmarch.Engine.Tests.Animation;

/// <summary>A bone keeps the local matrix of values that did not change; a change to any one of them must show, in it and below it.</summary>
public sealed class BoneMatrixTests
{
    // The arm's values set twice, a matrix made after each; then where the arm's matrix takes (2, 0) (the tip)
    // and (0, 1).
    public static TheoryData<Action<Bone>, Action<Bone>, Vector2, Vector2> Changes => new()
    {
        { b => b.X = 1, b => b.X = 1.5f, new(3.5f, 0), new(1.5f, 1) },
        { b => b.Y = 1, b => b.Y = -1, new(2, -1), new(0, 0) },
        { b => b.Rotation = 30, b => b.Rotation = 90, new(0, 2), new(-1, 0) },
        { b => b.ScaleX = 2, b => b.ScaleX = 0.5f, new(1, 0), new(0, 1) },
        { b => b.ScaleY = 2, b => b.ScaleY = 3, new(2, 0), new(0, 3) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_bone_changed_again_shows_its_new_values_in_its_matrix_and_its_children(Action<Bone> first, Action<Bone> then, Vector2 tip, Vector2 up)
    {
        var skeleton = new Skeleton(ProbeRig.Data());
        var arm = skeleton.FindBone("arm")!;
        first(arm);
        skeleton.UpdateWorldTransform();
        then(arm);
        skeleton.UpdateWorldTransform();

        AnimationStateTests.AssertNear(tip, skeleton.FindBone("tip")!.WorldPosition);
        AnimationStateTests.AssertNear(up, Vector2.Transform(Vector2.UnitY, arm.Matrix));
    }
}
