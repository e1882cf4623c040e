/*
 * Checks the questions game code asks of the physics world: overlaps with circles, boxes and
 * points, raycasts, and which layers a body touches. Each test places objects through PhysicsKit
 * or by hand, runs at least one physics step, and only then asks. Layer masks choose what a query
 * sees, and triggers count unless a call excludes them. Overlap queries write into a buffer owned
 * by the caller and return how many entries they filled, which is what lets the last test demand
 * that a warmed-up arena allocates nothing.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics;

namespace Quillmarch.Engine.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void An_overlap_fills_at_most_the_buffer_nearest_first()
    {
        var runtime = new Runtime();
        // The distances are shuffled so that creation order differs from nearest-first order.
        // Otherwise a query that returned colliders as they were made would pass too.
        var enemies = new[] { 6, 2, 8, 1, 4, 7, 3, 5 }
            .Select(d => PhysicsKit.Box(runtime, $"enemy{d}", new Vector2(d, 0), new Vector2(0.5f, 0.5f), layer: "Enemy")).ToList();
        // Nearer than any enemy but on another layer, so it would come first if the mask were
        // ignored.
        PhysicsKit.Box(runtime, "friend", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), layer: "Player");
        foreach (var e in enemies) e.GravityScale = 0;
        runtime.StepPhysics();
        // The circle reaches all eight enemies and the buffer holds five, so the result must be
        // the five nearest, not just any five.
        var buffer = new Collider[5];

        int count = runtime.Physics.OverlapCircle(Vector2.Zero, 10, runtime.Physics.Layers.GetMask("Enemy"), buffer);

        Assert.Equal(5, count);
        Assert.Equal(["enemy1", "enemy2", "enemy3", "enemy4", "enemy5"], buffer.Select(c => c.Name));
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void Overlaps_see_triggers_unless_told_not_to(bool includeTriggers, int expected)
    {
        var runtime = new Runtime();
        PhysicsKit.Floor(runtime, -3, 3);
        PhysicsKit.Zone(runtime, "jump marker", new Vector2(0, 0.5f), new Vector2(1, 1));
        var fighter = PhysicsKit.Box(runtime, "fighter", new Vector2(0.5f, 0.5f), layer: "Player");
        fighter.GravityScale = 0;
        runtime.StepPhysics();
        var buffer = new Collider[5];

        // The circle covers x from 0.1 to 0.5 and y from -0.2 to 0.2. It reaches the floor's top
        // at 0, the marker, which ends at x = 0.5, and the fighter, which starts at x = 0: three
        // colliders, or two without the trigger.
        int count = runtime.Physics.OverlapCircle(new Vector2(0.3f, 0), 0.2f, LayerMask.All, buffer, includeTriggers);

        Assert.Equal(expected, count);
        // Where only the marker is, the any-overlap test answers as the count would.
        Assert.Equal(includeTriggers, runtime.Physics.CheckCircle(new Vector2(-0.35f, 0.6f), 0.1f, LayerMask.All, includeTriggers));
    }

    [Theory]
    [InlineData("circle", "circle")]
    [InlineData("circle", "box")]
    [InlineData("box", "circle")]
    [InlineData("box", "box")]
    public void Circles_and_boxes_overlap_each_other_up_to_where_their_edges_meet(string query, string shape)
    {
        var runtime = new Runtime();
        // Each 0.6 across: two shapes overlap while their centres are less than 0.6 apart.
        foreach (var x in new[] { 0.55f, 10.65f })
        {
            var go = runtime.CreateObject(shape);
            go.Transform.Position = new Vector2(x, 0);
            if (shape == "circle") go.AddComponent(new CircleCollider { Radius = 0.3f });
            else go.AddComponent(new BoxCollider { Size = new Vector2(0.6f, 0.6f) });
        }
        runtime.StepPhysics();
        var buffer = new Collider[2];

        int Overlaps(Vector2 at) => query == "circle"
            ? runtime.Physics.OverlapCircle(at, 0.3f, LayerMask.All, buffer)
            : runtime.Physics.OverlapBox(at, new Vector2(0.6f, 0.6f), 0, LayerMask.All, buffer);

        Assert.Equal(1, Overlaps(Vector2.Zero));
        Assert.Equal(0, Overlaps(new Vector2(10, 0)));
        // CheckCircle takes a circle only, so the box queries end here. For circles the yes-or-no
        // answer must agree with the count.
        if (query != "circle") return;
        Assert.True(runtime.Physics.CheckCircle(Vector2.Zero, 0.3f, LayerMask.All));
        Assert.False(runtime.Physics.CheckCircle(new Vector2(10, 0), 0.3f, LayerMask.All));
    }

    [Fact]
    public void A_mask_picks_the_layers_a_query_sees()
    {
        var runtime = new Runtime();
        var layers = runtime.Physics.Layers;
        PhysicsKit.Floor(runtime);
        var fighter = PhysicsKit.Box(runtime, "fighter", new Vector2(0, 0.5f), layer: "Player");
        runtime.Steps(5);
        var buffer = new Collider[5];

        // The circle's centre lies on the floor's surface, where the fighter's underside also
        // rests. Both are within reach, and the mask alone decides which are returned.
        Assert.Equal(1, runtime.Physics.OverlapCircle(new Vector2(0, 0), 0.2f, layers.GetMask("Ground"), buffer));
        Assert.Equal("floor", buffer[0].Name);
        Assert.Equal(2, runtime.Physics.OverlapCircle(new Vector2(0, 0), 0.2f, layers.GetMask("Ground", "Player"), buffer));
        Assert.Equal(0, runtime.Physics.OverlapCircle(new Vector2(0, 0), 0.2f, layers.GetMask("Die", "Item"), buffer));
        Assert.True(runtime.Physics.CheckCircle(new Vector2(0, 0), 0.2f, layers.GetMask("Ground")));
        Assert.False(runtime.Physics.CheckCircle(new Vector2(0, 0), 0.2f, layers.GetMask("Die", "Item")));
        // A misspelt layer name must throw. An empty mask would instead make the query quietly
        // find nothing.
        Assert.Throws<ArgumentException>(() => layers.GetMask("Grund"));
        Assert.NotNull(fighter);
    }

    [Fact]
    public void A_turned_box_overlaps_along_its_own_axes()
    {
        var runtime = new Runtime();
        var above = PhysicsKit.Zone(runtime, "above", new Vector2(0, 3), new Vector2(0.5f, 0.5f));
        PhysicsKit.Zone(runtime, "beside", new Vector2(3, 0), new Vector2(0.5f, 0.5f));
        runtime.StepPhysics();
        var buffer = new Collider[5];

        // The angle is in degrees. Turned by 90, the box is 0.5 wide and reaches from -3 to 3 in
        // y, so it meets "above", which starts at 2.75. Unturned, it would find "beside" instead.
        int count = runtime.Physics.OverlapBox(Vector2.Zero, new Vector2(6, 0.5f), 90, LayerMask.All, buffer);

        Assert.Equal(1, count);
        Assert.Equal(above, buffer[0]);
    }

    [Fact]
    public void The_touching_test_sees_the_layers_touched_in_the_last_step()
    {
        var runtime = new Runtime();
        var layers = runtime.Physics.Layers;
        PhysicsKit.Floor(runtime);
        PhysicsKit.Zone(runtime, "damage", new Vector2(0, 0.5f), new Vector2(2, 1));
        var fighter = PhysicsKit.Box(runtime, "fighter", new Vector2(0, 3), layer: "Player");
        var body = fighter.GetComponent<BoxCollider>()!;
        var ground = layers.GetMask("Ground");

        // The fighter's underside starts 2.5 above the floor, so after five steps it is still in
        // the air. The next sixty bring it to rest inside the damage zone.
        runtime.Steps(5);
        Assert.False(fighter.IsTouchingLayers(ground));
        runtime.Steps(60);

        Assert.True(fighter.IsTouchingLayers(ground));
        // The body and its collider must give the same answer. The collider also counts the
        // trigger zone's Marker layer unless triggers are excluded.
        Assert.True(body.IsTouchingLayers(ground));
        Assert.False(body.IsTouchingLayers(layers.GetMask("Enemy")));
        Assert.True(body.IsTouchingLayers(layers.GetMask("Marker")));
        Assert.False(body.IsTouchingLayers(layers.GetMask("Marker"), includeTriggers: false));
    }

    [Fact]
    public void A_ray_stops_at_the_nearest_collider_on_its_mask()
    {
        var runtime = new Runtime();
        var layers = runtime.Physics.Layers;
        PhysicsKit.Zone(runtime, "near marker", new Vector2(2, 0), Vector2.One);
        var wall = PhysicsKit.Tiles(runtime, "wall", [(5, -1), (5, 0), (5, 1)]);
        PhysicsKit.Tiles(runtime, "far wall", [(9, -1), (9, 0), (9, 1)]);
        runtime.StepPhysics();

        // The ray runs through the middle of cell (5, 0), whose left face is at x = 5. That gives
        // the distance of 5 and a normal pointing back towards the start. The marker is nearer but
        // off the mask.
        Assert.True(runtime.Physics.Raycast(new Vector2(0, 0.5f), Vector2.UnitX, 20, layers.GetMask("Ground"), out var hit));
        Assert.Equal(wall.GetComponent<TilemapCollider>(), hit.Collider);
        Assert.Equal(5f, hit.Distance, 0.02f);
        Assert.Equal(new Vector2(-1, 0), hit.Normal, new Vector2Comparer(1e-3f));
        // With all layers allowed, the ray stops at a trigger as well.
        Assert.True(runtime.Physics.Raycast(new Vector2(0, 0.5f), Vector2.UnitX, 20, LayerMask.All, out hit));
        Assert.Equal("near marker", hit.Collider.Name);
        // A length of 4 ends one unit short of the wall, so there is no hit.
        Assert.False(runtime.Physics.Raycast(new Vector2(0, 0.5f), Vector2.UnitX, 4, layers.GetMask("Ground"), out _));
    }

    [Fact]
    public void A_warm_arena_steps_recycles_pickups_and_answers_queries_without_allocating()
    {
        var runtime = new Runtime();
        var layers = runtime.Physics.Layers;
        PhysicsKit.Floor(runtime, -15, 15);
        var fighters = Enumerable.Range(0, 4).Select(i => PhysicsKit.Box(runtime, $"fighter{i}", new Vector2(-6 + 4 * i, 2), new Vector2(0.8f, 1.6f), "Player")).ToList();
        var items = Enumerable.Range(0, 5).Select(i => PhysicsKit.Box(runtime, $"item{i}", new Vector2(-4 + 2 * i, 0.5f), new Vector2(0.2f, 0.64f), "Item", trigger: true)).ToList();
        foreach (var item in items) item.GravityScale = 0;
        var buffer = new Collider[5];
        var ground = layers.GetMask("Ground");
        var players = layers.GetMask("Player");
        // The results of the queries are dropped because only their allocations matter here. The
        // step counter starts at 0 in each call, so the warm-up and the measured round give the
        // same orders.
        void Play(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                foreach (var f in fighters)
                {
                    // Fifty steps one way and fifty back keep the fighters on the floor, which
                    // reaches from -15 to 16. The vertical speed is passed through so that gravity
                    // still acts.
                    f.Velocity = new Vector2(s % 100 < 50 ? 5 : -5, f.Velocity.Y);
                    var p = f.Transform.Position;
                    f.IsTouchingLayers(ground);
                    runtime.Physics.OverlapCircle(p, 0.2f, ground, buffer);
                    runtime.Physics.OverlapBox(p + new Vector2(1, 0), new Vector2(3, 2), 0, players, buffer);
                    runtime.Physics.OverlapPoint(p, LayerMask.All);
                    runtime.Physics.Raycast(p, -Vector2.UnitY, 3, ground, out _);
                }
                var pickup = items[s % items.Count].GameObject;   // taken and handed back to the pool
                pickup.SetActive(false);
                pickup.Transform.Position = new Vector2(-4 + s % 9, 0.5f);
                pickup.SetActive(true);
                runtime.StepPhysics();
            }
        }
        // Warm-up: one-time costs such as JIT compilation and buffers growing to their working
        // size fall here, outside the measurement.
        Play(200);

        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
