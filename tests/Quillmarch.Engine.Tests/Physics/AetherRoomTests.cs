/*
 * Checks that a physics World prepared by AetherRoom.Make runs exactly like an untouched one and
 * takes contacts and proxies up to the room's limits without allocating. Behaviour is compared as
 * text: Pile plays one seeded scenario in the world it is given, Snapshot writes the state after
 * each batch of steps, and the two lists must match line by line. Allocation is measured by
 * calling the contact manager and broad phase directly, with no step run. In both tests Make is
 * called on an empty world, before any body is added.
 */
using System.Globalization;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Quillmarch.Engine.Physics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmarch.Engine.Tests.Physics;

public sealed class AetherRoomTests
{
    /// <summary>
    /// The same bodies dropped, removed, added and moved in a fresh world and in one with room, past the room
    /// (more proxies and contacts than it holds): every proxy id, fat box, place, speed and contact in the same
    /// order, bit for bit. Node ids handed out in another order show at once in the proxy ids.
    /// </summary>
    [Fact]
    public void A_world_with_room_runs_as_a_fresh_one()
    {
        var withRoom = new World(AetherVector2.Zero);
        AetherRoom.Make(withRoom);

        Assert.Equal(Pile(new World(AetherVector2.Zero)), Pile(withRoom));
    }

    /// <summary>
    /// The false case is the control: it shows that the same calls do allocate in a plain world, so
    /// the zeros of the true case mean something.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_room_takes_its_contacts_and_proxies_without_allocating(bool room)
    {
        var world = new World(AetherVector2.Zero);
        if (room) AetherRoom.Make(world);
        // Bodies apart, so adding them makes no contact.
        var bodies = new Body[12];
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i] = new Body { BodyType = BodyType.Dynamic, Position = new AetherVector2(i * 10, 0) };
            bodies[i].CreateCircle(0.5f, 1f);
            world.Add(bodies[i]);
        }

        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int made = 0;
        // With b below a, each pair comes up once; a repeated pair would add no contact. Twelve
        // bodies give 12 × 11 / 2 = 66 pairs, so the count asserted below can be reached only
        // while AetherRoom.Contacts is at most 66.
        for (int a = 1; a < bodies.Length; a++)
            for (int b = 0; b < a && made < AetherRoom.Contacts; b++, made++)
                world.ContactManager.OnBroadphaseCollision(bodies[a].FixtureList[0].Proxies[0].ProxyId, bodies[b].FixtureList[0].Proxies[0].ProxyId);
        long contactBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        // Starts at the number of bodies because each already holds one proxy for its circle; the
        // total then ends exactly at AetherRoom.Proxies.
        for (int i = bodies.Length; i < AetherRoom.Proxies; i++)
        {
            var box = new AABB(new AetherVector2(i * 10, 10), new AetherVector2(i * 10 + 1, 11));
            world.ContactManager.BroadPhase.AddProxy(ref box);
        }
        long proxyBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(AetherRoom.Contacts, world.ContactManager.ContactCount);
        if (room) Assert.Equal((0L, 0L), (contactBytes, proxyBytes));
        else Assert.True(contactBytes > 0 && proxyBytes > 0, $"{contactBytes} B, {proxyBytes} B");
    }

    /// <summary>A seeded pile of boxes and circles on a floor, changed in rounds; what the world holds after each change.</summary>
    private static List<string> Pile(World world)
    {
        world.Gravity = new AetherVector2(0, -9.81f);
        // Both runs draw the same numbers from this seed. That holds only while the number and
        // order of the draws do not depend on the world.
        var random = new Random(3);
        var trace = new List<string>();
        var bodies = new List<Body>();
        var floor = new Body { Position = new AetherVector2(0, -1) };
        floor.CreateRectangle(60, 2, 1, AetherVector2.Zero);
        world.Add(floor);
        // The floor takes index 0. The picks below use 1 + Next(Count - 1), which for 101 bodies
        // gives 1 to 100, so the floor is never removed or moved.
        bodies.Add(floor);
        var step = new SolverIterations { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };

        void Add(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var body = new Body { BodyType = BodyType.Dynamic, Position = new AetherVector2(random.NextSingle() * 50 - 25, random.NextSingle() * 40 + 1) };
                float size = random.NextSingle() * 0.7f + 0.5f;
                if (i % 2 == 0) body.CreateRectangle(size, size, 1, AetherVector2.Zero);
                else body.CreateCircle(size / 2, 1);
                world.Add(body);
                bodies.Add(body);
                // The id is noted as soon as the body is added, before a step can hide which node
                // the broad phase handed out.
                trace.Add($"added {bodies.Count - 1}: proxy {body.FixtureList[0].Proxies[0].ProxyId}");
            }
        }
        void Step(int count)
        {
            for (int i = 0; i < count; i++) world.Step(0.02f, ref step);
            Snapshot(world, bodies, trace);
        }

        Add(100);
        Step(90);
        // Removing bodies gives their proxy ids back, so the next Add shows whether both worlds
        // reuse them in the same order.
        for (int i = 0; i < 30; i++)
        {
            var body = bodies[1 + random.Next(bodies.Count - 1)];
            world.Remove(body);
            bodies.Remove(body);
        }
        Step(20);
        Add(50);
        Step(40);
        // Bodies put back into the pile at random get new fat boxes and new neighbours, while
        // their speeds stay as they were.
        for (int i = 0; i < 15; i++)
            bodies[1 + random.Next(bodies.Count - 1)].Position = new AetherVector2(random.NextSingle() * 50 - 25, random.NextSingle() * 10 + 1);
        Step(40);
        Add(60);
        Step(40);
        // Guards the test itself: if the pile stayed within the room, growth past it would go
        // unchecked and the comparison would still pass.
        Assert.True(world.ProxyCount > AetherRoom.Proxies && world.ContactCount > AetherRoom.Contacts, $"the pile goes past the room: {world.ProxyCount} proxies, {world.ContactCount} contacts");
        return trace;
    }

    private static void Snapshot(World world, List<Body> bodies, List<string> trace)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            int proxy = body.FixtureList[0].Proxies[0].ProxyId;
            world.ContactManager.BroadPhase.GetFatAABB(proxy, out var fat);
            // The "R" format gives text that reads back as the same float, so a difference in the
            // last bit changes the line. The invariant culture keeps the decimal point fixed.
            trace.Add(string.Join(' ', i, proxy, Bits(fat.LowerBound), Bits(fat.UpperBound), Bits(body.Position), Bits(body.LinearVelocity), body.Rotation.ToString("R", CultureInfo.InvariantCulture), body.Awake));
        }
        // The contact list is a ring whose head holds no contact, so the walk starts after the
        // head and ends on returning to it. Contacts are written in list order, which makes that
        // order part of the comparison.
        for (var c = world.ContactList.Next; c != world.ContactList; c = c.Next)
            trace.Add($"contact {bodies.IndexOf(c.FixtureA.Body)}-{bodies.IndexOf(c.FixtureB.Body)} {c.IsTouching} {c.Enabled} {c.Manifold.PointCount}");
    }

    private static string Bits(AetherVector2 v) => $"{v.X.ToString("R", CultureInfo.InvariantCulture)},{v.Y.ToString("R", CultureInfo.InvariantCulture)}";
}
