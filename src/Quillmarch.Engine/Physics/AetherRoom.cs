using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// Room made ahead in a new Aether world. Aether has no capacity setting: it makes a contact when its pool is
/// empty and doubles its broad phase's tree when every node is taken, in the middle of a step, the first time a
/// process needs more than ever before. So a new world is made to need that much once, and everything it took
/// is given back before anything else enters: placeholder leaves and bodies fill the tree, contacts are made
/// between the bodies, then all are removed. The world left behind runs exactly as a fresh one: destroyed
/// contacts in the pool are reset as new ones are, and the tree hands out the same node ids (which order the
/// broad phase's pairs, and so the contacts and the solver) provided its free nodes come back in ascending
/// order, as a fresh tree links them. They do when the leaves go in the reverse order of their coming and no
/// insertion rotated the tree; see <see cref="Spot"/>.
/// </summary>
internal static class AetherRoom
{
    // Past the most a match was seen to need at once: 41 contacts and 72 proxies (one per fixture) in 200 simulated
    // matches of each of three seeds, with adverts and without.
    public const int Contacts = 64;
    public const int Proxies = 128;

    /// <summary>Room for <see cref="Contacts"/> contacts and <see cref="Proxies"/> proxies at once in a new world (its tree empty and fresh).</summary>
    public static void Make(World world)
    {
        var broadPhase = world.ContactManager.BroadPhase;
        int bodyCount = 2;
        while (bodyCount * (bodyCount - 1) / 2 < Contacts) bodyCount++;
        int levels = 0;
        while (1 << levels < Proxies) levels++;

        var leaves = new int[Proxies - bodyCount];
        for (int i = 0; i < leaves.Length; i++)
        {
            var point = Spot(i, levels);
            var box = new AABB(point, point);
            leaves[i] = broadPhase.AddProxy(ref box);
        }
        // Bodies last: adding one finds new pairs, which also empties the broad phase's list of moved leaves.
        var bodies = new Body[bodyCount];
        for (int i = 0; i < bodyCount; i++)
        {
            bodies[i] = new Body { BodyType = BodyType.Dynamic, Position = Spot(leaves.Length + i, levels) };
            bodies[i].CreateCircle(0.1f, 1f);
            world.Add(bodies[i]);
        }
        // Aether's own pair callback makes a contact without asking whether the two overlap.
        int made = 0;
        for (int a = 1; a < bodyCount && made < Contacts; a++)
            for (int b = 0; b < a && made < Contacts; b++, made++)
                world.ContactManager.OnBroadphaseCollision(ProxyOf(bodies[a]), ProxyOf(bodies[b]));

        for (int i = bodyCount - 1; i >= 0; i--) world.Remove(bodies[i]);
        for (int i = leaves.Length - 1; i >= 0; i--) broadPhase.RemoveProxy(leaves[i]);
    }

    private static int ProxyOf(Body body) => body.FixtureList[0].Proxies[0].ProxyId;

    /// <summary>
    /// Where the i-th leaf stands: on a line, each bit of i a step to the right, the lowest bit the longest step and
    /// each higher bit a quarter of the one below. Every combination of the bits below i's highest is there before
    /// i, so the tree's cheapest-perimeter descent takes i beside the leaf with the same ones (i less its highest
    /// bit), a shorter step away than any two leaves before: the tree fills level by level and never leans enough
    /// to rotate. The sums stay exact in floats up to 4,096 leaves.
    /// </summary>
    private static AetherVector2 Spot(int i, int levels)
    {
        float x = 0;
        for (int bit = 0; bit < levels; bit++)
            if ((i >> bit & 1) != 0) x += 1 << 2 * (levels - 1 - bit);
        return new AetherVector2(x, 0);
    }
}
