/*
 * Checks how rigid bodies and colliders behave in a Runtime: falling, forces, resting, moves made
 * by code, pooling, child colliders and repeatability. The tests build a scene with PhysicsKit,
 * change it through its components, advance it and then read transforms or ask OverlapPoint what
 * is there. A step lasts 0.02 seconds, so 50 steps are one second, and the expected numbers rest
 * on that. A collider moved by code is found at its new place only after a step or SyncTransforms.
 * The two shape tests share Slide, which returns the path of a box so that two histories can be
 * compared.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Physics;

namespace Quillmarch.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_body_falls_by_gravity_times_its_scale(float scale)
    {
        var runtime = new Runtime();
        var rb = PhysicsKit.Box(runtime, "faller", new Vector2(0, 100));
        rb.GravityScale = scale;

        runtime.Steps(50);

        // Semi-implicit Euler: after n steps of dt the drop is g·s·dt²·n(n+1)/2.
        float expected = 9.81f * scale * 0.02f * 0.02f * 50 * 51 / 2;
        // At scale 1 the drop is 9.81 × 0.0004 × 1275 ≈ 5.003. The continuous formula gives 4.905,
        // because here each step moves the body with the speed it has just gained; the tolerance
        // is tight enough to tell the two apart.
        Assert.Equal(100 - expected, rb.Transform.Position.Y, 0.01f);
        Assert.Equal(-9.81f * scale * 1f, rb.Velocity.Y, 0.01f);
    }

    [Fact]
    public void A_force_pushes_through_the_next_step_only()
    {
        var runtime = new Runtime();
        var rb = PhysicsKit.Box(runtime, "pushed", new Vector2(0, 100));
        rb.GravityScale = 0;
        var speeds = new List<float>();

        foreach (bool push in new[] { true, false, false, true, true })
        {
            if (push) rb.AddForce(new Vector2(10, 0));
            runtime.Steps(1);
            // Rounding to four places lets the list be compared exactly despite float error in the
            // sums.
            speeds.Add(MathF.Round(rb.Velocity.X, 4));
        }

        // Each push of 10 on a mass of 1 adds 10 × 0.02 in its own step and nothing after it.
        Assert.Equal([0.2f, 0.2f, 0.2f, 0.4f, 0.6f], speeds);
    }

    [Fact]
    public void The_game_sets_world_gravity()
    {
        var runtime = new Runtime();
        runtime.Physics.Gravity = new Vector2(0, -20f);
        var rb = PhysicsKit.Box(runtime, "faller", new Vector2(0, 100));
        runtime.Steps(50);
        Assert.Equal(-20f, rb.Velocity.Y, 0.01f);
    }

    [Fact]
    public void A_box_dropped_on_a_tile_floor_lands_and_rests_without_sinking_or_jitter()
    {
        var runtime = new Runtime();
        PhysicsKit.Floor(runtime);
        var rb = PhysicsKit.Box(runtime, "crate", new Vector2(0.3f, 4f));
        rb.GravityScale = 3;

        // With three times gravity the fall of 3.5 units takes about half a second, so these two
        // seconds leave time to settle before the heights are recorded.
        runtime.Steps(100);
        float rested = rb.Transform.Position.Y;
        var heights = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            runtime.StepPhysics();
            heights.Add(rb.Transform.Position.Y);
        }

        Assert.Equal(0.5f, rested, 0.02f);   // floor top at y = 0, box half height 0.5
        Assert.True(heights.Max() - heights.Min() < 1e-3f, $"jitter {heights.Max() - heights.Min()}");
        // Gravity alone adds 9.81 × 3 × 0.02 ≈ 0.59 in a step, so a speed within 0.1 shows that
        // the floor takes it up.
        Assert.True(MathF.Abs(rb.Velocity.Y) <= 0.1f);
        Assert.Equal(0.3f, rb.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void A_fighter_sized_box_runs_along_a_floor_of_many_tiles_without_snagging()
    {
        var runtime = new Runtime();
        // Two full rows run from x = -20 to 20, and a third lies under the first ten columns only.
        // The tile shape is therefore no plain rectangle, while its top stays level at y = 0.
        PhysicsKit.Tiles(runtime, "floor", Enumerable.Range(-20, 41).SelectMany(x => new[] { (x, -1), (x, -2) })
            .Concat(Enumerable.Range(-20, 10).Select(x => (x, -3))));
        var rb = PhysicsKit.Box(runtime, "runner", new Vector2(-15, 0.5f), new Vector2(0.8f, 1.6f));
        rb.GravityScale = 4;
        // The box is 1.6 tall and starts at 0.5, so its bottom is 0.3 inside the floor. These
        // steps let the contacts push it up to rest at 0.8 before the run begins.
        runtime.Steps(20);

        var speeds = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            rb.Velocity = new Vector2(10, rb.Velocity.Y);   // what a fighter's controller does each step
            runtime.StepPhysics();
            // Read after the step and before the next reset to 10, so a snag in a single step
            // still shows in the minimum.
            speeds.Add(rb.Velocity.X);
        }

        // 150 steps at 10 units a second cover 30 units, from -15 to about 15; the bound of 12
        // leaves room for friction.
        Assert.True(rb.Transform.Position.X > 12, $"only reached {rb.Transform.Position.X}");
        Assert.True(speeds.Min() > 9, $"slowed to {speeds.Min()}");
        Assert.Equal(0.8f, rb.Transform.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_the_transform_by_code_teleports_the_body_and_keeps_its_velocity(bool byItsParent)
    {
        var runtime = new Runtime();
        var parent = runtime.CreateObject("crates").Transform;
        var rb = PhysicsKit.Box(runtime, "crate", new Vector2(0, 0));
        rb.Transform.SetParent(parent);
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(1, 0);
        // This step moves the crate to 0.02, which is its place under the parent when the parent
        // is moved.
        runtime.StepPhysics();

        (byItsParent ? parent : rb.Transform).Position = new Vector2(50, 20);
        runtime.StepPhysics();

        // Moved itself, the crate goes to 50 and one step adds 0.02. Moved by its parent, it keeps
        // its own 0.02 as well: 50 + 0.02 + 0.02 = 50.04.
        Assert.Equal(byItsParent ? new Vector2(50.04f, 20) : new Vector2(50.02f, 20), rb.Transform.Position, new Vector2Comparer(1e-4f));
        Assert.Equal(new Vector2(1, 0), rb.Velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_collider_moved_by_code_is_found_where_it_was_put(bool byItsParent)
    {
        var runtime = new Runtime();
        var marker = PhysicsKit.Zone(runtime, "marker", new Vector2(0, 0), Vector2.One);
        var parent = runtime.CreateObject("markers").Transform;
        marker.Transform.SetParent(parent);
        var all = LayerMask.All;
        runtime.Steps(3);

        (byItsParent ? parent : marker.Transform).Position = new Vector2(7, 3);
        Assert.Equal(marker, runtime.Physics.OverlapPoint(Vector2.Zero, all));   // the world stands still between steps
        // Carries moved transforms into the world without running a step, so the queries below see
        // the new place.
        runtime.Physics.SyncTransforms();

        Assert.Null(runtime.Physics.OverlapPoint(Vector2.Zero, all));
        Assert.Equal(marker, runtime.Physics.OverlapPoint(new Vector2(7, 3), all));
    }

    [Fact]
    public void A_static_collider_put_under_a_moving_body_by_code_goes_where_the_body_takes_it()
    {
        var runtime = new Runtime();
        var marker = PhysicsKit.Zone(runtime, "marker", new Vector2(0, 0), Vector2.One);
        var carrier = PhysicsKit.Box(runtime, "carrier", new Vector2(0, 0));
        carrier.GravityScale = 0;
        runtime.Steps(2);
        marker.Transform.SetParent(carrier.Transform);   // stays a static body of its own: it is not adopted

        carrier.Velocity = new Vector2(5, 0);
        runtime.Steps(40);
        // The marker's transform has followed the carrier through the last step; this brings its
        // static body to the same place before the query.
        runtime.Physics.SyncTransforms();

        Assert.Null(marker.AttachedRigidbody);
        // 40 steps of 0.02 at speed 5 make 4 units.
        Assert.Equal(4, marker.Transform.Position.X, 0.01f);
        // The carrier's own box covers (4, 0) too, so the query is limited to the marker's layer.
        Assert.Equal(marker, runtime.Physics.OverlapPoint(new Vector2(4, 0), runtime.Physics.Layers.GetMask("Marker")));
    }

    [Theory]
    [InlineData("size", 1.45f, 1.55f)]           // three tall, its middle where it was: pushed up out of the floor
    [InlineData("offset", 1.45f, 1.55f)]         // its box a unit below its object: the same
    [InlineData("layer matrix", -100f, -1f)]     // its layer no longer meets the ground's: it falls through
    public void A_change_to_a_resting_box_made_by_code_holds_from_the_next_steps(string change, float minY, float maxY)
    {
        var runtime = new Runtime();
        var layers = runtime.Physics.Layers;
        var floor = runtime.CreateObject("floor");   // a plain box: a tilemap's collider is looked at every step anyway
        floor.Layer = layers.IndexOf("Ground");
        floor.Transform.Position = new Vector2(0, -0.5f);
        floor.AddComponent(new BoxCollider { Size = new Vector2(20, 1) });
        var box = PhysicsKit.Box(runtime, "box", new Vector2(0, 0.5f));
        // The box has to be resting on the floor first, so that the change acts on a contact that
        // already exists and not only on a new one.
        runtime.Steps(30);

        var collider = box.GetComponent<BoxCollider>()!;
        switch (change)
        {
            // The floor's top is at 0 and half of 3 is 1.5, so the centre must rise from 0.5 to
            // 1.5. The offset case ends at the same height: one unit down to the box's middle plus
            // its half height of 0.5.
            case "size": collider.Size = new Vector2(1, 3); break;
            case "offset": collider.Offset = new Vector2(0, -1); break;
            // With the pair switched off the box falls freely for 60 steps, about 7.2 units, and
            // ends near -6.7, well below the bound of -1.
            default: layers.SetCollision(layers.IndexOf("Default"), layers.IndexOf("Ground"), false); break;
        }
        runtime.Steps(60);

        Assert.InRange(box.Transform.Position.Y, minY, maxY);
    }

    [Fact]
    public void A_kinematic_body_moves_to_its_target_in_one_step_and_pushes_a_dynamic_box()
    {
        var runtime = new Runtime();
        PhysicsKit.Floor(runtime, -20, 20);
        var pusher = PhysicsKit.Box(runtime, "pusher", new Vector2(0, 0.5f));
        pusher.BodyType = RigidbodyType.Kinematic;
        var crate = PhysicsKit.Box(runtime, "crate", new Vector2(1.2f, 0.5f));
        runtime.Steps(10);

        for (int i = 1; i <= 25; i++)
        {
            pusher.MovePosition(new Vector2(i * 0.1f, 0.5f));
            runtime.StepPhysics();
            Assert.Equal(i * 0.1f, pusher.Transform.Position.X, 1e-3f);
        }

        // The motion towards the target is not left behind as speed, so the pusher would not drift
        // on without a new target.
        Assert.Equal(Vector2.Zero, pusher.Velocity);
        // The pusher ends at 2.5 with its right side at 3.0, which puts a crate pushed ahead of it
        // at 3.5. The bound of 3.4 allows for a slight overlap.
        Assert.True(crate.Transform.Position.X > 3.4f, $"crate at {crate.Transform.Position.X}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spinning_body_turns_its_transform_and_shape_unless_its_rotation_is_fixed(bool fixedRotation)
    {
        var runtime = new Runtime();
        var plank = PhysicsKit.Box(runtime, "plank", Vector2.Zero, new Vector2(2, 0.5f));
        plank.FixedRotation = fixedRotation;
        plank.GravityScale = 0;
        plank.AngularVelocity = 90;

        runtime.Steps(50);

        // The angular velocity is in degrees per second: 90 for one second is a quarter turn.
        Assert.Equal(fixedRotation ? 0f : 90f, plank.Transform.Rotation, 0.5f);
        // Lying flat, the plank reaches only 0.25 above its middle; upright it reaches 1. A hit at
        // 0.8 therefore shows that the shape turned, not just the transform.
        bool standsUp = runtime.Physics.OverlapPoint(new Vector2(0, 0.8f), LayerMask.All) is not null;
        Assert.Equal(!fixedRotation, standsUp);
    }

    [Fact]
    public void A_pooled_body_switched_off_and_on_starts_again_where_it_is_put_at_rest()
    {
        var runtime = new Runtime();
        PhysicsKit.Floor(runtime);
        var rb = PhysicsKit.Box(runtime, "item", new Vector2(0, 5));
        var box = rb.GetComponent<BoxCollider>()!;
        runtime.Steps(30);
        // The body must be moving when it is switched off, or the check for zero velocity further
        // down would prove nothing.
        Assert.True(rb.Velocity.Y < -1);

        rb.GameObject.SetActive(false);
        // No step runs between the switch and the query: deactivating takes the collider out of
        // the world at once.
        Assert.Null(runtime.Physics.OverlapPoint(rb.Transform.Position, LayerMask.All));
        rb.Transform.Position = new Vector2(4, 3);
        rb.GameObject.SetActive(true);

        Assert.Equal(Vector2.Zero, rb.Velocity);
        // Also without a step: switched on, the collider is found where the transform was put
        // while it was off.
        Assert.Equal(box, runtime.Physics.OverlapPoint(new Vector2(4, 3), LayerMask.All));
        runtime.Steps(150);
        Assert.Equal(new Vector2(4, 0.5f), rb.Transform.Position, new Vector2Comparer(0.02f));
        // Going off and on must not leave a second fixture beside the first.
        Assert.Equal(1, box.FixtureCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_fast_body_passes_a_thin_wall_unless_it_collides_continuously(bool continuous, bool passes)
    {
        var runtime = new Runtime();
        var wall = runtime.CreateObject("wall");
        wall.Transform.Position = new Vector2(3, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 4);
        var shot = PhysicsKit.Box(runtime, "shot", Vector2.Zero, new Vector2(0.2f, 0.2f));
        shot.GravityScale = 0;
        shot.ContinuousCollision = continuous;
        // The wall spans 2.9 to 3.1 and the shot is 0.2 wide. It stands at 2 after one step and at
        // 4 after the next, so it overlaps the wall at the end of neither, and only a continuous
        // check can catch it.
        shot.Velocity = new Vector2(100, 0);   // 2 units a step

        runtime.Steps(5);

        Assert.Equal(passes, shot.Transform.Position.X > 3);
    }

    [Fact]
    public void Simulated_off_takes_the_body_out_of_the_world()
    {
        var runtime = new Runtime();
        var rb = PhysicsKit.Box(runtime, "ghost", new Vector2(0, 5));
        rb.Simulated = false;
        runtime.Steps(20);

        Assert.Equal(new Vector2(0, 5), rb.Transform.Position);
        Assert.Null(runtime.Physics.OverlapPoint(new Vector2(0, 5), LayerMask.All));

        // Switched on again, the body falls from where it was left; 20 steps drop it about 0.8
        // units.
        rb.Simulated = true;
        runtime.Steps(20);
        Assert.True(rb.Transform.Position.Y < 5);
    }

    [Fact]
    public void A_child_collider_rides_on_its_parent_body_and_mirrors_with_a_flip()
    {
        var runtime = new Runtime();
        var rb = PhysicsKit.Box(runtime, "fighter", new Vector2(0, 10));
        rb.GravityScale = 0;
        var visual = runtime.CreateObject("visual", rb.Transform);
        var probe = runtime.CreateObject("probe", visual.Transform);
        probe.Transform.LocalPosition = new Vector2(1.5f, 0);
        var sensor = probe.AddComponent<CircleCollider>();
        sensor.Radius = 0.2f;
        sensor.IsTrigger = true;
        runtime.StepPhysics();
        // The collider sits two levels below the body, with an object in between that has no
        // Rigidbody, so the search has to go up past it.
        Assert.Equal(rb, sensor.AttachedRigidbody);
        Assert.Equal(sensor, runtime.Physics.OverlapPoint(new Vector2(1.5f, 10), LayerMask.All));

        // Mirroring the middle object turns the probe's offset of 1.5 into -1.5, though neither
        // the probe nor the body was touched.
        visual.Transform.LocalScale = new Vector2(-1, 1);
        rb.Velocity = new Vector2(0, -5);
        runtime.Steps(10);

        var where = rb.Transform.Position + new Vector2(-1.5f, 0);
        Assert.Equal(sensor, runtime.Physics.OverlapPoint(where, LayerMask.All));
        // Ten steps at speed -5 make one unit down, from 10 to 9, so the collider follows the flip
        // and the motion together.
        Assert.Equal(new Vector2(-1.5f, 9), sensor.Bounds.Center, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void Colliders_made_before_their_rigidbody_move_onto_it_when_it_arrives()
    {
        var runtime = new Runtime();
        PhysicsKit.Floor(runtime);
        var crate = runtime.CreateObject("crate");
        crate.Transform.Position = new Vector2(0, 3);
        var box = crate.AddComponent<BoxCollider>();
        var handle = runtime.CreateObject("handle", crate.Transform);
        handle.Transform.LocalPosition = new Vector2(0, 1);
        var knob = handle.AddComponent<CircleCollider>();
        // This step runs while there is no Rigidbody, so both colliders are already in the world
        // on their own when the body is added.
        runtime.StepPhysics();
        Assert.Null(box.AttachedRigidbody);

        var rb = crate.AddComponent<Rigidbody>();
        runtime.Steps(100);

        Assert.Equal(rb, box.AttachedRigidbody);
        Assert.Equal(rb, knob.AttachedRigidbody);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
        // The knob sits one unit above the crate, whose centre rests at 0.5. Left behind as a
        // static collider, it would still be at 4.
        Assert.Equal(1.5f, knob.Bounds.Center.Y, 0.05f);
    }

    [Fact]
    public void The_same_inputs_give_the_same_positions()
    {
        // A static local function cannot capture anything from the test, so each run builds its
        // own runtime, bodies and host.
        static List<Vector2> Run()
        {
            var runtime = new Runtime(new RuntimeOptions { Seed = 7 });
            PhysicsKit.Tiles(runtime, "floor", Enumerable.Range(-10, 21).Select(x => (x, -1)).Concat([(3, 0), (4, 0), (-5, 2)]));
            var bodies = Enumerable.Range(0, 6).Select(i => PhysicsKit.Box(runtime, $"b{i}", new Vector2(-4 + i * 1.3f, 3 + i))).ToList();
            var host = new HeadlessHost(runtime);
            for (int f = 0; f < 200; f++)
            {
                // The pushes come from the runtime's own seeded generator, so both runs draw the
                // same ones. Only the horizontal speed is set; falling and landing are left to the
                // physics.
                foreach (var b in bodies) b.Velocity = new Vector2(runtime.Random.Range(-5f, 5f), b.Velocity.Y);
                host.RunFrame();
            }
            return bodies.Select(b => b.Transform.Position).ToList();
        }

        // Positions are compared with no tolerance: after 200 frames of collisions even a tiny
        // difference between the runs fails the test.
        Assert.Equal(Run(), Run());
    }

    // Shapes a pooled box takes one after the other (size, scale, friction); the last is the one compared.
    public static TheoryData<string, (Vector2 Size, float Scale, float Friction)[]> ShapesTaken => new()
    {
        { "back to its first size", [(Vector2.One, 1, 0.4f), (new Vector2(2, 1), 1, 0.4f), (Vector2.One, 1, 0.4f)] },
        { "back to its first scale", [(Vector2.One, 1, 0.4f), (Vector2.One, 1.7f, 0.4f), (Vector2.One, 1, 0.4f)] },
        { "a third scale of the same size", [(Vector2.One, 1, 0.4f), (Vector2.One, 1.7f, 0.4f), (Vector2.One, 1.1f, 0.4f)] },
        { "friction changed meanwhile", [(Vector2.One, 1, 0.4f), (new Vector2(2, 1), 1, 0f), (Vector2.One, 1, 0f)] },
    };

    /// <summary>
    /// The box to match takes only the last shape. SequenceEqual allows no tolerance, so a trace of
    /// an earlier size, scale or friction that alters the motion shows in the path.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapesTaken))]
    public void A_box_back_on_a_shape_it_had_slides_as_one_made_with_it(string shapes, (Vector2 Size, float Scale, float Friction)[] taken) =>
        Assert.True(Slide(taken).SequenceEqual(Slide([taken[^1]])), shapes);

    /// <summary>
    /// The same comparison, with the shapes made by KeepShapeAhead before the box is switched on,
    /// so taking up a prepared shape must give the same path too.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapesTaken))]
    public void A_box_on_shapes_kept_ahead_slides_as_one_made_with_its_shape(string shapes, (Vector2 Size, float Scale, float Friction)[] taken) =>
        Assert.True(Slide(taken, keptAhead: true).SequenceEqual(Slide([taken[^1]])), shapes);

    /// <summary>The path of a box sliding on a floor after taking the shapes in turn (each made ahead, while the box was off, when asked).</summary>
    private static List<Vector2> Slide((Vector2 Size, float Scale, float Friction)[] taken, bool keptAhead = false)
    {
        var runtime = new Runtime();
        PhysicsKit.Floor(runtime, -20, 20);
        var rb = PhysicsKit.Box(runtime, "item", new Vector2(0, 5));
        var box = rb.GetComponent<BoxCollider>()!;
        // Without gravity the box hangs still while it takes its shapes. A run with three shapes
        // steps six times here and a run with one steps twice, yet both begin the slide from the
        // same place.
        rb.GravityScale = 0;
        if (keptAhead)
        {
            box.Enabled = false;
            foreach (var (size, scale, _) in taken)
            {
                // Size and scale are both set before KeepShapeAhead, since the shape depends on
                // the two together. Friction is left out here and applied later.
                box.Size = size;
                rb.Transform.LocalScale = new Vector2(scale);
                box.KeepShapeAhead();
            }
            box.Enabled = true;
        }
        foreach (var (size, scale, friction) in taken)
        {
            box.Size = size;
            rb.Transform.LocalScale = new Vector2(scale);
            // This step makes the box take the new shape before its friction is changed; the
            // second step lets that friction apply before the next shape comes.
            runtime.StepPhysics();
            // Set once it changes, on the shape then taken: the shapes kept aside never hear of it.
            if (box.Friction != friction) box.Friction = friction;
            runtime.StepPhysics();
        }
        rb.GravityScale = 1;
        rb.Velocity = new Vector2(4, 0);
        var path = new List<Vector2>();
        // The box needs nearly one second, about 48 steps, to fall from 5 to the floor. The
        // remaining steps are spent on the floor, where friction and shape affect the path.
        for (int i = 0; i < 150; i++)
        {
            runtime.StepPhysics();
            path.Add(rb.Transform.Position);
        }
        return path;
    }
}
