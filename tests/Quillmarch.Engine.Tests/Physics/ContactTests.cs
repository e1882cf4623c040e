/*
 * Checks when contact callbacks fire between colliders, in what order and with what data. Each
 * test builds its own Runtime, arranges bodies, zones or tile floors through PhysicsKit, and then
 * steps physics by hand or through a HeadlessHost. ContactLog components on the objects turn the
 * callbacks into strings such as "enter zone", and the asserts compare those strings. A log
 * records only what happens once it is attached, so it goes on before the steps under test, and
 * several tests clear it after settling so that only later events are compared.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Physics;

namespace Quillmarch.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void A_box_passing_through_a_trigger_enters_once_stays_while_inside_and_exits_once_on_both_sides()
    {
        var runtime = new Runtime();
        var zone = PhysicsKit.Zone(runtime, "zone", Vector2.Zero, new Vector2(4, 1));
        // With gravity off the box falls 0.1 per step from y = 3. It meets the zone at y = 1 after
        // about 20 steps and leaves at y = -1 after about 40, so 80 steps cover the whole pass.
        var box = PhysicsKit.Box(runtime, "box", new Vector2(0, 3));
        box.GravityScale = 0;
        box.Velocity = new Vector2(0, -5);
        // Each side has its own log and must name the other one, which proves that both objects of
        // the pair get the callbacks.
        var logs = new[] { (box.GameObject.Log(), "zone"), (zone.GameObject.Log(), "box") };

        runtime.Steps(80);

        foreach (var (log, other) in logs)
        {
            var events = log.Events;
            Assert.Equal($"enter {other}", events[0]);
            Assert.Equal($"exit {other}", events[^1]);
            Assert.All(events.Skip(1).SkipLast(1), e => Assert.Equal($"stay {other}", e));
            Assert.InRange(events.Count(e => e.StartsWith("stay")), 18, 22);   // about 2 units of overlap at 0.1 per step
        }
    }

    [Fact]
    public void A_box_resting_on_two_separate_tile_blocks_enters_its_pair_once_and_stays()
    {
        var runtime = new Runtime();
        var floor = PhysicsKit.Tiles(runtime, "floor", [(0, -1), (2, -1)]);
        // The box spans x from 0 to 3, so it lands on both blocks at once. They are two fixtures
        // of one collider, and callbacks count pairs of colliders, so one enter is expected rather
        // than two.
        var box = PhysicsKit.Box(runtime, "box", new Vector2(1.5f, 1f), new Vector2(3, 1));
        var log = box.GameObject.Log();

        runtime.Steps(100);

        Assert.Equal(2, floor.GetComponent<TilemapCollider>()!.FixtureCount);
        Assert.Equal(1, log.Events.Count("enter floor"));
        Assert.Equal(0, log.Events.Count("exit floor"));
        Assert.True(log.Events.Count("stay floor") > 60);
        var landing = Assert.Single(log.Collisions);
        // A Collision is told from the receiver's side: Collider is the floor, OtherCollider the
        // box's own, and the normal points up from the floor towards the box. The relative
        // velocity is the floor's as seen from the falling box, hence a positive Y.
        Assert.Equal(floor.GetComponent<TilemapCollider>(), landing.Collider);
        Assert.Equal(box.GetComponent<BoxCollider>(), landing.OtherCollider);
        Assert.Equal(new Vector2(0, 1), landing.Normal, new Vector2Comparer(1e-3f));
        Assert.True(landing.RelativeVelocity.Y > 3, $"the floor came at the box at {landing.RelativeVelocity}");
    }

    [Theory]
    [InlineData("switch off")]
    [InlineData("disable collider")]
    [InlineData("destroy")]
    public void A_trigger_pair_exits_when_the_other_side_goes_away(string how)
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime, 0.02f);
        var zone = PhysicsKit.Zone(runtime, "zone", Vector2.Zero, new Vector2(4, 4));
        var box = PhysicsKit.Box(runtime, "box", Vector2.Zero);
        box.GravityScale = 0;
        var log = box.GameObject.Log();
        var zoneLog = zone.GameObject.Log();
        host.RunFrames(3);

        switch (how)
        {
            case "switch off": zone.GameObject.SetActive(false); break;
            case "disable collider": zone.Enabled = false; break;
            default: zone.GameObject.Destroy(); break;
        }
        // Counted after the change but before the next frame, so that the last assert shows
        // whether the zone hears anything more.
        int zoneEventsBefore = zoneLog.Events.Count;
        host.RunFrames(5);

        Assert.Equal(1, log.Events.Count("exit zone"));
        Assert.Equal("exit zone", log.Events[^1]);
        Assert.Equal(1, log.Events.Count("enter zone"));
        // Callbacks do not reach a switched-off object, so the zone's own log must stay as it was
        // while the box still gets its exit. The other two cases make no claim about the zone's
        // log.
        if (how == "switch off") Assert.Equal(zoneEventsBefore, zoneLog.Events.Count);
    }

    [Fact]
    public void A_side_switched_off_and_on_between_two_steps_exits_and_enters_again()
    {
        var runtime = new Runtime();
        var zone = PhysicsKit.Zone(runtime, "zone", Vector2.Zero, new Vector2(4, 4));
        var box = PhysicsKit.Box(runtime, "box", Vector2.Zero);
        box.GravityScale = 0;
        var log = box.GameObject.Log();
        runtime.Steps(3);
        log.Events.Clear();

        // No step runs between the two calls, so the zone looks unchanged when physics next runs.
        // The pair must still be broken: the first step gives exit and enter, the second the stay.
        zone.GameObject.SetActive(false);
        zone.GameObject.SetActive(true);
        runtime.Steps(2);

        Assert.Equal(["exit zone", "enter zone", "stay zone"], log.Events);
    }

    [Fact]
    public void A_pair_that_keeps_touching_exits_as_a_collision_and_enters_as_a_trigger_when_a_side_turns_into_one()
    {
        var runtime = new Runtime();
        var (box, log) = PhysicsKit.BoxOnFloor(runtime, 0.5f, 30);
        // This empties Events alone. Collisions keeps the landing, which the last assert counts.
        log.Events.Clear();

        box.GetComponent<BoxCollider>()!.IsTrigger = true;
        runtime.Steps(2);

        Assert.Equal(["exit floor", "enter floor", "stay floor"], log.Events);
        Assert.Single(log.Collisions);   // the landing: the second enter was a trigger's
    }

    [Fact]
    public void A_box_sliding_along_the_floor_reports_where_it_touches_at_every_step_it_stays()
    {
        var runtime = new Runtime();
        var (box, log) = PhysicsKit.BoxOnFloor(runtime, 0.5f, 30);
        // Without friction the box holds its speed of 5, so the contact point can be expected to
        // move by the same 0.1 at each step.
        box.GetComponent<BoxCollider>()!.Friction = 0;
        box.Velocity = new Vector2(5, 0);
        // The settling steps have already recorded stays, and those would spoil the count of 10.
        log.Stays.Clear();

        runtime.Steps(10);

        Assert.Equal(10, log.Stays.Count);
        Assert.All(log.Stays, c => Assert.Equal(new Vector2(0, 1), c.Normal, new Vector2Comparer(1e-3f)));
        var xs = log.Stays.Select(c => c.Point.X).ToList();
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.Equal(0.1f, p.Second - p.First, 0.01f));   // 5 units a second, 0.02 s a step
    }

    [Fact]
    public void A_box_sliding_from_one_block_onto_another_reports_a_point_on_a_block_it_still_touches()
    {
        var runtime = new Runtime();
        PhysicsKit.Tiles(runtime, "floor", [(0, -1), (2, -1)]);   // two blocks, [0, 1] and [2, 3], one pair of colliders
        // The box spans -0.25 to 1.25 and starts on the first block only. It reaches the second
        // when its centre passes 1.25 and leaves the first at 1.75, so the limits 1.2 and 1.8
        // below pick out the positions where just one block is touched. PhysicsKit.Box fixes the
        // rotation, so the box does not tip over the gap.
        var box = PhysicsKit.Box(runtime, "box", new Vector2(0.5f, 0.5f), new Vector2(1.5f, 1));
        box.GetComponent<BoxCollider>()!.Friction = 0;
        var log = box.GameObject.Log();
        runtime.Steps(30);
        var points = new List<(float BoxX, float PointX)>();
        // ContactLog adds to Stays before it raises OnEvent, so the last entry is the contact
        // being reported now.
        log.OnEvent = (phase, _) => { if (phase == "stay") points.Add((box.Transform.Position.X, log.Stays[^1].Point.X)); };

        box.Velocity = new Vector2(5, 0);
        runtime.Steps(25);

        Assert.Equal(25, points.Count);
        // On one block only (the box is 1.5 wide), the point is on that block, give or take the clipping's margin.
        Assert.All(points.Where(p => p.BoxX < 1.2f), p => Assert.InRange(p.PointX, -0.15f, 1.15f));
        Assert.All(points.Where(p => p.BoxX > 1.8f), p => Assert.InRange(p.PointX, 1.85f, 3.15f));
        // Assert.All passes on an empty sequence, so these two checks make sure that both ends of
        // the slide were sampled.
        Assert.Contains(points, p => p.BoxX < 1.2f);
        Assert.Contains(points, p => p.BoxX > 1.8f);
    }

    [Fact]
    public void A_side_switched_off_by_a_callback_exits_at_the_next_step_and_only_then()
    {
        var runtime = new Runtime();
        var zone = PhysicsKit.Zone(runtime, "zone", Vector2.Zero, new Vector2(6, 2));
        var boxes = new[] { PhysicsKit.Box(runtime, "box0", new Vector2(-1, 0)), PhysicsKit.Box(runtime, "box1", new Vector2(1, 0)) };
        foreach (var b in boxes) b.GravityScale = 0;
        var log = zone.GameObject.Log();
        runtime.Steps(3);
        log.Events.Clear();

        // box0's stay comes before box1's in the same step, so box1 goes off while its own stay is
        // still waiting to be delivered.
        log.OnEvent = (_, other) => { if (other == boxes[0].GetComponent<BoxCollider>()) boxes[1].GameObject.SetActive(false); };
        runtime.Steps(3);

        // The first step still delivers box1's stay, the second gives its exit, and the third has
        // box0 alone.
        Assert.Equal(["stay box0", "stay box1", "stay box0", "exit box1", "stay box0"], log.Events);
    }

    [Fact]
    public void Callbacks_that_switch_off_and_destroy_objects_mid_delivery_are_safe()
    {
        var runtime = new Runtime();
        var errors = new List<LogEntry>();
        runtime.Log.MessageLogged += e => { if (e.Level >= LogLevel.Error) errors.Add(e); };
        var host = new HeadlessHost(runtime, 0.02f);
        var zone = PhysicsKit.Zone(runtime, "zone", Vector2.Zero, new Vector2(10, 2));
        // The boxes stand at x = -3, -1, 1 and 3, one unit apart edge to edge, so they touch the
        // zone but not each other.
        var boxes = Enumerable.Range(0, 4).Select(i => PhysicsKit.Box(runtime, $"box{i}", new Vector2(-3 + 2 * i, 0))).ToList();
        foreach (var b in boxes) b.GravityScale = 0;
        var seen = new List<string>();
        zone.GameObject.Log().OnEvent = (phase, other) =>
        {
            seen.Add($"{phase} {other.Name}");
            if (phase != "enter") return;
            other.GameObject.SetActive(false);          // the pickup is taken back to the pool
            // The zone destroys itself while box3's enter is still to come, and the expected list
            // shows that this enter arrives all the same.
            if (other.Name == "box2") zone.GameObject.Destroy();
        };
        // Any callback on any box destroys box3, so it is destroyed repeatedly and before its own
        // turn.
        foreach (var b in boxes) b.GameObject.Log().OnEvent = (_, _) => boxes[3].GameObject.Destroy();

        host.RunFrames(5);

        Assert.Empty(errors);
        Assert.Equal(["enter box0", "enter box1", "enter box2", "enter box3"], seen.Take(4));
        Assert.True(zone.GameObject.IsDestroyed);
        Assert.All(boxes.Take(3), b => Assert.False(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_solid_landing_enters_stays_and_exits_when_lifted_away()
    {
        var runtime = new Runtime();
        var (box, log) = PhysicsKit.BoxOnFloor(runtime, 2, 60);

        // Two steps are too few to fall back from y = 5, so the exit must be the last event.
        box.Transform.Position = new Vector2(0, 5);
        runtime.Steps(2);

        Assert.Equal("enter floor", log.Events[0]);
        Assert.Equal("exit floor", log.Events[^1]);
        Assert.Equal(1, log.Events.Count("exit floor"));
        Assert.All(log.Events.Skip(1).SkipLast(1), e => Assert.Equal("stay floor", e));
    }

    [Fact]
    public void Layers_the_matrix_keeps_apart_pass_through_each_other_without_contacts()
    {
        var runtime = new Runtime();
        var layers = runtime.Physics.Layers;
        PhysicsKit.Floor(runtime);
        var zone = PhysicsKit.Zone(runtime, "zone", new Vector2(0, -3), new Vector2(4, 2));
        var item = PhysicsKit.Box(runtime, "item", new Vector2(0, 2), layer: "Item");
        // Both pairs are cut before the first step. The item then falls through the floor, whose
        // top is at 0, and through the zone between -4 and -2.
        layers.SetCollision(layers.IndexOf("Item"), layers.IndexOf("Ground"), false);
        layers.SetCollision(layers.IndexOf("Item"), layers.IndexOf("Marker"), false);
        var log = item.GameObject.Log();

        runtime.Steps(100);

        Assert.True(item.Transform.Position.Y < -5);
        Assert.Empty(log.Events);
        // The layers are given in the opposite order to the SetCollision call, which shows that
        // the matrix is symmetric.
        Assert.False(layers.Collides(layers.IndexOf("Ground"), layers.IndexOf("Item")));
        Assert.True(layers.Collides(layers.IndexOf("Ground"), layers.IndexOf("Player")));
    }

    [Fact]
    public void An_object_moved_to_another_layer_by_code_is_refiltered_at_the_next_step()
    {
        var runtime = new Runtime();
        var layers = runtime.Physics.Layers;
        layers.SetCollision(layers.IndexOf("Die"), layers.IndexOf("Ground"), false);
        PhysicsKit.Floor(runtime);
        var box = PhysicsKit.Box(runtime, "box", new Vector2(0, 0.5f));
        runtime.Steps(30);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);

        box.GameObject.Layer = layers.IndexOf("Die");
        runtime.Steps(30);

        Assert.True(box.Transform.Position.Y < -1);
        // Registering a name that already exists must give back its index, not a new layer.
        Assert.Equal(layers.Register("Die"), box.GameObject.Layer);
    }

    [Fact]
    public void Contacts_are_delivered_in_the_order_the_colliders_were_made()
    {
        var runtime = new Runtime();
        var order = new List<string>();
        // ToList creates the zones here and in order, as Select alone would run nothing. At 0.1
        // apart they all overlap the box, so one step brings all three enters.
        var zones = Enumerable.Range(0, 3).Select(i => PhysicsKit.Zone(runtime, $"zone{i}", new Vector2(i * 0.1f, 0), Vector2.One)).ToList();
        var box = PhysicsKit.Box(runtime, "box", Vector2.Zero);
        box.GravityScale = 0;
        box.GameObject.Log().OnEvent = (phase, other) => order.Add($"{phase} {other.Name}");

        runtime.StepPhysics();

        Assert.Equal(["enter zone0", "enter zone1", "enter zone2"], order);
    }
}
