using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Content;

namespace Quillmarch.Engine.Tests.Animation;

/// <summary>
/// A skeleton poses its bones and slots when they are read; what it shows must be exactly what posing
/// everything at the update shows, whatever is read when, and whatever changes the tracks in between.
/// </summary>
public sealed class PoseOnDemandTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_skeleton_read_bit_by_bit_shows_exactly_the_pose_of_its_update()
    {
        var data = SkeletonCache.Get(ContentStore.BesideProgram(), "skeletons/fighter");
        var names = data.AnimationNames.Order(StringComparer.Ordinal).ToArray();
        // "lazy" is read a little at a time; "eager" is finished and recomputed in full after every update.
        var (lazy, eager) = (new Skeleton(data), new Skeleton(data));
        var (lazyState, eagerState) = (new AnimationState(data), new AnimationState(data));
        foreach (var s in (Skeleton[])[lazy, eager]) s.SetSkin("Ember");
        var (tip, eagerTip) = (lazy.FindBone("hat_tip")!, eager.FindBone("hat_tip")!);
        var random = new Random(11);

        for (int frame = 0; frame < 1200; frame++)
        {
            lazyState.Update(Frame, lazy);
            eagerState.Update(Frame, eager);
            eager.UpdateWorldTransform();

            // The tracks change before anything is read: the pose is still the update's.
            if (frame % 23 == 0 || random.Next(30) == 0)
            {
                string name = names[random.Next(names.Length)];
                bool loop = random.Next(2) == 0;
                float mix = random.Next(3) switch { 0 => 0.2f, 1 => 0f, _ => data.DefaultMix };
                foreach (var state in (AnimationState[])[lazyState, eagerState]) state.SetAnimation(0, name, loop).MixDuration = mix;
            }
            int slot = random.Next(lazy.Slots.Length);
            switch (frame % 4)
            {
                case 0: AssertSamePose(eager, lazy, frame); break;
                case 1: Assert.Equal(eagerTip.WorldPosition, tip.WorldPosition); break;
                case 2: Assert.Same(eager.Slots[slot].Attachment, lazy.Slots[slot].Attachment); break;
            }
        }
    }

    [Fact]
    public void Writing_a_bone_after_an_update_keeps_the_update_matrices_until_they_are_recomputed()
    {
        var data = ProbeRig.Data();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "raise", loop: true);
        state.Update(0.1f, skeleton);

        skeleton.FindBone("arm")!.Rotation = 0;
        AnimationStateTests.AssertNear(new(0, 2), skeleton.FindBone("tip")!.WorldPosition);
        skeleton.UpdateWorldTransform();
        AnimationStateTests.AssertNear(new(2, 0), skeleton.FindBone("tip")!.WorldPosition);
    }

    /// <summary>Children before their parents, so each read poses a chain.</summary>
    private static void AssertSamePose(Skeleton expected, Skeleton actual, int frame)
    {
        for (int i = expected.Bones.Length - 1; i >= 0; i--)
        {
            var (e, a) = (expected.Bones[i], actual.Bones[i]);
            Assert.True(e.Matrix == a.Matrix && e.Rotation == a.Rotation && e.X == a.X && e.ScaleY == a.ScaleY,
                $"frame {frame}: bone '{e.Name}' differs ({e.Matrix} against {a.Matrix})");
        }
        for (int i = 0; i < expected.Slots.Length; i++)
        {
            var (e, a) = (expected.Slots[i], actual.Slots[i]);
            Assert.True(e.Attachment == a.Attachment && e.Color == a.Color, $"frame {frame}: slot '{e.Name}' differs");
        }
    }
}
