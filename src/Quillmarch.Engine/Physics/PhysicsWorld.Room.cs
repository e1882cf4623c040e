using System.Reflection;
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

    /// <summary>Contacts made in all, pooled or in use, and the tree's nodes: what the tests read.</summary>
    internal (int Contacts, int Nodes) Room => (ContactsMade(), Tree() is { } tree ? Capacity(tree) : 0);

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

    private object? Tree()
    {
        var broadPhase = _world.ContactManager.BroadPhase;
        for (var t = broadPhase.GetType(); t is not null; t = t.BaseType)
            if (t.GetField("_tree", Private) is { } field) return field.GetValue(broadPhase);
        return null;
    }

    private static int Capacity(object tree) => tree.GetType().GetField("_nodeCapacity", Private)?.GetValue(tree) as int? ?? 0;

    /// <summary>Doubles the tree's nodes as Aether does, until they reach <paramref name="nodes"/>, the new ones free after the free ones there are.</summary>
    private static void GrowTree(object tree, int nodes)
    {
        var type = tree.GetType();
        if (type.GetField("_nodes", Private) is not { } nodesField || type.GetField("_nodeCapacity", Private) is not { } capacityField
            || type.GetField("_freeList", Private) is not { } freeField || nodesField.GetValue(tree) is not Array old
            || old.GetType().GetElementType() is not { } nodeType
            || nodeType.GetField("Parent", Private) is not { } nextField || nodeType.GetField("Height", Private) is not { } heightField)
            return;
        int capacity = old.Length, grown = capacity;
        while (grown < nodes) grown *= 2;
        if (grown == capacity) return;

        var fresh = Array.CreateInstance(nodeType, grown);
        Array.Copy(old, fresh, capacity);
        // A free node's next is kept in its parent, as Aether keeps it.
        for (int i = capacity; i < grown; i++) SetNode(fresh, i, nextField, i + 1 < grown ? i + 1 : -1, heightField);
        int last = (int)freeField.GetValue(tree)!;
        if (last == -1) freeField.SetValue(tree, capacity);
        else
        {
            while (nextField.GetValue(fresh.GetValue(last)) is int next && next != -1) last = next;
            SetNode(fresh, last, nextField, capacity, heightField);
        }
        nodesField.SetValue(tree, fresh);
        capacityField.SetValue(tree, grown);
    }

    private static void SetNode(Array nodes, int index, FieldInfo nextField, int next, FieldInfo heightField)
    {
        object node = nodes.GetValue(index)!;
        nextField.SetValue(node, next);
        heightField.SetValue(node, -1);
        nodes.SetValue(node, index);
    }
}
