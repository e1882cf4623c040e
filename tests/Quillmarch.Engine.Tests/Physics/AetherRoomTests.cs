using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Physics;

namespace Quillmarch.Engine.Tests.Physics;

public sealed class AetherRoomTests
{
    private const int Contacts = 256, Nodes = 256;

    /// <summary>
    /// Boxes dropped on a floor in rows, one of them gone before the room is made (its tree nodes free, as a
    /// match's earlier objects leave them): where every box ends, the tree's node of each (the proxy ids that
    /// order Aether's contacts), and the room Aether holds at the end.
    /// </summary>
    private static (List<Vector2> Places, List<int> Proxies, (int Contacts, int Nodes) Room) Pile(bool roomAhead)
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime, 0.02f);
        PhysicsKit.Floor(runtime, -8, 8);
        PhysicsKit.Box(runtime, "gone", new Vector2(0, 30)).GameObject.Destroy();
        host.RunFrames(2);
        if (roomAhead) runtime.Physics.MakeRoom(Contacts, Nodes);

        var boxes = new List<Rigidbody>();
        for (int row = 0; row < 6; row++)
            for (int i = 0; i < 8; i++)
                boxes.Add(PhysicsKit.Box(runtime, $"box{row}.{i}", new Vector2(-4.5f + i * 1.1f + row % 2 * 0.5f, 1 + row * 1.5f)));
        host.RunFrames(200);
        return ([.. boxes.Select(b => b.Transform.Position)],
            [.. boxes.Select(b => b.GetComponent<BoxCollider>()!.LiveBody!.FixtureList[0].Proxies[0].ProxyId)],
            runtime.Physics.Room);
    }

    [Fact]
    public void Room_made_ahead_is_used_and_changes_nowhere_a_pile_of_boxes_ends()
    {
        var (grown, grownProxies, natural) = Pile(roomAhead: false);
        var (ahead, aheadProxies, made) = Pile(roomAhead: true);

        // The pile needs more than Aether starts with, and no more than the room made.
        Assert.InRange(natural.Contacts, 20, Contacts);
        Assert.InRange(natural.Nodes, 32, Nodes);
        Assert.Equal((Contacts, Nodes), made);
        Assert.Equal(grownProxies, aheadProxies);
        Assert.Equal(grown, ahead);
    }
}
