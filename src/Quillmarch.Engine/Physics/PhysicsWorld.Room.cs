using System.Reflection;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// Room in Aether made ahead, in a load. Aether has no capacity setting: it makes a contact when its pool is
/// empty and doubles its tree's nodes when all are in use, both in the middle of a step. Bodies added to make it
/// grow would shift the proxy ids that order its contacts, so the room is made as Aether makes it itself, through
/// its private fields: a pooled contact is what a destroyed one is left as (its reset without fixtures), and the
/// tree's new nodes are linked after its free ones, so it hands out the same ids in the same order as its own
/// growth would. Where a field is missing (another Aether) nothing is made and Aether grows as before.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? s_contactPool = typeof(ContactManager).GetField("_contactPoolList", Private);
    private static readonly ConstructorInfo? s_newContact = typeof(Contact).GetConstructor(Private, [typeof(Fixture), typeof(int), typeof(Fixture), typeof(int)]);
    private static readonly MethodInfo? s_setNext = typeof(Contact).GetProperty(nameof(Contact.Next))?.GetSetMethod(nonPublic: true);
    private static readonly FieldInfo? s_tree = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_tree", Private);
    private static readonly FieldInfo? s_nodes = typeof(DynamicTree<FixtureProxy>).GetField("_nodes", Private);
    private static readonly FieldInfo? s_capacity = typeof(DynamicTree<FixtureProxy>).GetField("_nodeCapacity", Private);
    private static readonly FieldInfo? s_freeList = typeof(DynamicTree<FixtureProxy>).GetField("_freeList", Private);
    // A free node's next is kept in its parent, as Aether keeps it.
    private static readonly FieldInfo? s_next = s_nodes?.FieldType.GetElementType()?.GetField("Parent", Private);
    private static readonly FieldInfo? s_height = s_nodes?.FieldType.GetElementType()?.GetField("Height", Private);

    /// <summary>Contacts made in all, pooled or in use, and the tree's nodes: what the tests read.</summary>
    internal (int Contacts, int Nodes) Room => (ContactsMade(), Tree() is { } tree ? (int)s_capacity!.GetValue(tree)! : 0);

    /// <summary>Room for <paramref name="contacts"/> contacts at once and a tree of <paramref name="nodes"/> nodes (a body's fixture takes one, with about as many inner nodes).</summary>
    public void MakeRoom(int contacts, int nodes)
    {
        if (s_contactPool?.GetValue(_world.ContactManager) is Contact pool && s_newContact is not null && s_setNext is not null)
            for (int made = ContactsMade(); made < contacts; made++)
            {
                var contact = s_newContact.Invoke([null, 0, null, 0]);
                s_setNext.Invoke(contact, [pool.Next]);
                s_setNext.Invoke(pool, [contact]);
            }
        if (Tree() is { } tree) GrowTree(tree, nodes);
    }

    private int ContactsMade()
    {
        if (s_contactPool?.GetValue(_world.ContactManager) is not Contact pool) return 0;
        int made = _world.ContactManager.ContactCount;
        for (var c = pool.Next; c != pool; c = c.Next) made++;
        return made;
    }

    private DynamicTree<FixtureProxy>? Tree() =>
        s_capacity is not null && s_freeList is not null && s_next is not null && s_height is not null
            ? s_tree?.GetValue(_world.ContactManager.BroadPhase) as DynamicTree<FixtureProxy> : null;

    /// <summary>Doubles the tree's nodes as Aether does, until they reach <paramref name="nodes"/>, the new ones free after the free ones there are.</summary>
    private static void GrowTree(DynamicTree<FixtureProxy> tree, int nodes)
    {
        if (s_nodes!.GetValue(tree) is not Array old) return;
        int capacity = old.Length, grown = capacity;
        while (grown < nodes) grown *= 2;
        if (grown == capacity) return;

        var fresh = Array.CreateInstance(old.GetType().GetElementType()!, grown);
        Array.Copy(old, fresh, capacity);
        for (int i = capacity; i < grown; i++) FreeNode(fresh, i, i + 1 < grown ? i + 1 : -1);
        int last = (int)s_freeList!.GetValue(tree)!;
        if (last == -1) s_freeList.SetValue(tree, capacity);
        else
        {
            while (s_next!.GetValue(fresh.GetValue(last)) is int next && next != -1) last = next;
            FreeNode(fresh, last, capacity);
        }
        s_nodes.SetValue(tree, fresh);
        s_capacity!.SetValue(tree, grown);
    }

    private static void FreeNode(Array nodes, int index, int next)
    {
        object node = nodes.GetValue(index)!;
        s_next!.SetValue(node, next);
        s_height!.SetValue(node, -1);
        nodes.SetValue(node, index);
    }
}
