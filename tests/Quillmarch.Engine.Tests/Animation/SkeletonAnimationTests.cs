/*
 * Runs a skeleton player inside a runtime whose content comes from a temporary directory and whose
 * frames come from a headless host. The constructor writes the probe rig to disk, then builds the
 * log, runtime and host that the tests reach through fields. Spawn makes an object whose player
 * loads that rig by path; a test then sets an animation, skin or colour, runs frames or calls the
 * player directly, and reads bone positions, the draw list or the collected log. Expected times
 * and poses follow from the host's step of 0.25 s a frame.
 */
using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tests.Animation;

/// <summary>The player component on an object: loading by path, the frame's animation stage, mirroring, skins and drawing.</summary>
public sealed class SkeletonAnimationTests : IDisposable
{
    private readonly string _contentDir = Directory.CreateTempSubdirectory("quillmarch-anim-").FullName;
    private readonly List<LogEntry> _logged = new();
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;

    /// <summary>
    /// The handler is attached before the runtime is built, so messages logged during its
    /// construction are collected too.
    /// </summary>
    public SkeletonAnimationTests()
    {
        Directory.CreateDirectory(Path.Combine(_contentDir, "skeletons"));
        File.WriteAllText(Path.Combine(_contentDir, "skeletons", "probe.json"), ProbeRig.Json);
        var log = new Log();
        log.MessageLogged += _logged.Add;
        _runtime = new Runtime(new RuntimeOptions { Content = new ContentStore(_contentDir), Log = log });
        _host = new HeadlessHost(_runtime, 0.25f);
    }

    public void Dispose() => Directory.Delete(_contentDir, recursive: true);

    /// <summary>
    /// The path carries no extension yet must find skeletons/probe.json. No frame is run here, so
    /// callers see the player just as setting the path leaves it.
    /// </summary>
    private SkeletonAnimation Spawn(Vector2 position, Vector2 scale)
    {
        var go = _runtime.CreateObject("fighter");
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.SkeletonPath = "skeletons/probe";
        return anim;
    }

    /// <summary>
    /// Four frames of 0.25 s take the swing to 1 s, by which time the tip's offset from the object
    /// at (10, 2) has turned from (2, 0) to (0, 2). A scale of -1 flips only x, so the start
    /// becomes (8, 2) while the end stays (10, 4).
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 12f, 2f)]
    [InlineData(1f, 4, 10f, 4f)]
    [InlineData(-1f, 0, 8f, 2f)]    // mirrored: the arm points the other way
    [InlineData(-1f, 4, 10f, 4f)]
    public void Bone_world_positions_follow_the_animation_and_the_objects_mirror(float scaleX, int frames, float x, float y)
    {
        var anim = Spawn(new Vector2(10, 2), new Vector2(scaleX, 1));
        anim.AnimationState.SetAnimation(0, "swing", loop: false);

        _host.RunFrames(frames);

        AnimationStateTests.AssertNear(new Vector2(x, y), anim.Skeleton.FindBone("tip")!.WorldPosition);
    }

    [Fact]
    public void World_positions_track_the_object_between_animation_updates()
    {
        var anim = Spawn(Vector2.Zero, Vector2.One);
        // No frame runs after the move, so the offset (2, 0) plus (-3, 1) must give (-1, 1) on the
        // next read.
        anim.Transform.LocalPosition = new Vector2(-3, 1);
        AnimationStateTests.AssertNear(new Vector2(-1, 1), anim.Skeleton.FindBone("tip")!.WorldPosition);
    }

    [Fact]
    public void The_animation_stage_advances_by_scaled_frame_time()
    {
        var anim = Spawn(Vector2.Zero, Vector2.One);
        var entry = anim.AnimationState.SetAnimation(0, "swing", loop: true);
        _runtime.Time.TimeScale = 0.5f;

        _host.RunFrames(2);

        Assert.Equal(0.25f, entry.TrackTime, 4);
    }

    [Fact]
    public void Players_share_one_read_of_their_rig()
    {
        var first = Spawn(Vector2.Zero, Vector2.One);
        var second = Spawn(Vector2.Zero, Vector2.One);
        Assert.Same(first.Skeleton.Data, second.Skeleton.Data);
    }

    [Fact]
    public void A_player_given_its_rig_draws_its_set_up_pose_without_being_touched()
    {
        Spawn(Vector2.Zero, Vector2.One);
        var list = new DrawList();
        _runtime.Draw(list);
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void An_unknown_skin_is_logged_and_keeps_the_look()
    {
        var anim = Spawn(Vector2.Zero, Vector2.One);
        anim.Skin = "Red";
        anim.Skin = "Nobody";

        Assert.Equal("Red", anim.Skin);
        Assert.Contains(_logged, e => e.Level == LogLevel.Warning && e.Message.Contains("Nobody", StringComparison.Ordinal));
    }

    [Fact]
    public void Slots_draw_as_sprites_tinted_by_renderer_skin_and_slot_at_the_bone()
    {
        var anim = Spawn(new Vector2(10, 2), new Vector2(-1, 1));
        anim.Skin = "Red";
        anim.Color = new Color(255, 255, 255, 128);
        anim.SortingLayer = "Fighters";
        anim.OrderInLayer = 3;
        _host.RunFrame();
        var list = new DrawList();

        _runtime.Draw(list);

        var sprite = Assert.Single(list.Items.ToArray());
        Assert.Equal("fx/dot", sprite.Sprite);
        // The renderer's alpha of 128 comes out as 64, so the rig's own tint has to halve it
        // again.
        Assert.Equal(new Color(255, 0, 0, 64), sprite.Color);
        Assert.Equal((SortingLayers.IndexOf("Fighters"), 3), (sprite.Layer, sprite.Order));
        // The unit square's centre lands on the tip bone.
        AnimationStateTests.AssertNear(anim.Skeleton.FindBone("tip")!.WorldPosition, Vector2.Transform(new Vector2(0.5f, 0.5f), sprite.Transform));
    }

    [Fact]
    public void A_warm_player_allocates_nothing_per_frame()
    {
        var anim = Spawn(Vector2.Zero, Vector2.One);
        int events = 0, completions = 0;
        var entry = anim.AnimationState.SetAnimation(0, "swing", loop: true);
        entry.Event += (e, ev) => events++;
        entry.Complete += e => completions++;
        var list = new DrawList();
        // Warm-up lets one-time costs, such as compilation and growth of the draw list, fall
        // before the first reading of the allocation counter.
        for (int i = 0; i < 100; i++) { anim.Animate(0.07f); list.Clear(); anim.Draw(list); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { anim.Animate(0.07f); list.Clear(); anim.Draw(list); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves the measured loop did real work: with the warm-up, 1100 calls of 0.07 s advance
        // the track by 77 s, and the callbacks must have fired along the way.
        Assert.True(completions > 60 && events > 180);
    }
}
