/*
 * Reads a grandchild's world position, changes something above it and reads again, to catch a kept
 * matrix that was not refreshed. The cases supply the change as a delegate along with the expected
 * position.
 */
using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Tests.Core;

/// <summary>World matrices are kept between reads: every change above a transform must still reach it.</summary>
public sealed class TransformTests
{
    /// <summary>
    /// The child starts at (1, 0) + (2, 1) = (3, 1). A quarter turn of the top maps (x, y) to (-y,
    /// x), giving (-1, 3); dropping the parent without keeping the place leaves the local (2, 1).
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform, Transform>, Vector2> Changes => new()
    {
        { "grandparent moves", (top, _, _) => top.LocalPosition = new Vector2(10, 0), new(13, 1) },
        { "grandparent turns", (top, _, _) => top.LocalRotation = 90, new(-1, 3) },
        { "grandparent mirrors", (top, _, _) => top.LocalScale = new Vector2(-1, 1), new(-3, 1) },
        { "parent placed in the world", (_, middle, _) => middle.Position = new Vector2(5, 5), new(7, 6) },
        { "re-parented to the root, staying put", (_, _, child) => child.SetParent(null), new(3, 1) },
        { "re-parented without staying put", (_, _, child) => child.SetParent(null, keepWorldPosition: false), new(2, 1) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_child_read_before_a_change_above_it_follows_the_change(string change, Action<Transform, Transform, Transform> act, Vector2 expected)
    {
        var runtime = new Runtime();
        var top = runtime.CreateObject("Top").Transform;
        var middle = runtime.CreateObject("Middle", top).Transform;
        var child = runtime.CreateObject("Child", middle).Transform;
        middle.LocalPosition = new Vector2(1, 0);
        child.LocalPosition = new Vector2(2, 1);
        // This read is part of the test: it makes the child compute its matrices before the
        // change, so a stale one would show.
        Assert.Equal(new Vector2(3, 1), child.Position);

        act(top, middle, child);
        var p = child.Position;
        Assert.True(Vector2.Distance(expected, p) < 1e-4f, $"{change}: expected {expected}, got {p}");
    }
}
