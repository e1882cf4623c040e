using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// Turns Aether's contacts into enter / stay / exit callbacks per pair of colliders.
/// Rules: a pair is touching after a step when any fixture of one touches any fixture of the other, however
/// many contact points that takes. A pair reports Enter at the first step it touches, Stay at every later
/// step while it still does, and Exit at the first step it no longer does — also when a side was switched
/// off or destroyed (a side switched off and on again between two steps exits and enters again). A pair with
/// a trigger on either side reports the trigger callbacks, otherwise the collision callbacks. Each event goes
/// to every enabled component on both colliders' objects, each seeing the other collider, the lower-created
/// side first; events run in order of the pairs' collider creation. A callback may switch off or destroy
/// anything: the events were all collected before the first one runs, and a component switched off by an
/// earlier callback no longer receives any. A pair touching through several contacts reports the normal and
/// point of the one Aether lists first. Components that do not override a callback are not called for it.
/// Aether's contact list is walked again only after it reported a contact starting or stopping to touch, or when a
/// side's life moved on; until then every pair stays, its normal and point read again from the same contact.
/// </summary>
internal sealed class ContactTracker
{
    private List<Pair> _previous = new(64);
    private List<Pair> _current = new(64);
    // This step's touching contacts as Aether lists them, and their pairs' keys and places for sorting.
    private readonly List<Contact> _gathered = new(64);
    private readonly List<long> _keys = new(64);
    private readonly List<int> _order = new(64);
    private bool _touchingChanged = true;
    private Log? _log;

    private enum Phase { Enter, Stay, Exit }

    /// <summary>
    /// A touching pair with A the lower-created collider; the normal points from A towards B. The key orders pairs
    /// by their colliders' creation; the contact is the pair's first listed one, which the normal and point come from.
    /// </summary>
    private record struct Pair(Collider A, Collider B, long Key, Contact Contact, int GenerationA, int GenerationB, bool IsTrigger, Vector2 Normal, Vector2 Point)
    {
        public readonly bool SameLife(in Pair other) => GenerationA == other.GenerationA && GenerationB == other.GenerationB && IsTrigger == other.IsTrigger;

        /// <summary>Neither side was switched off or turned trigger since the pair was made.</summary>
        public readonly bool IsCurrent => GenerationA == A.Generation && GenerationB == B.Generation && IsTrigger == (A.IsTrigger || B.IsTrigger);
    }

    /// <summary>
    /// Aether reports each contact that starts touching and each that stops (a destroyed one too, in or out of a
    /// step): until the next report the touching contacts and their order in Aether's list stay as they were.
    /// </summary>
    public void Watch(ContactManager contacts)
    {
        contacts.BeginContact = _ =>
        {
            _touchingChanged = true;
            return true;
        };
        contacts.EndContact = _ => _touchingChanged = true;
    }

    public void Update(World world, Log log)
    {
        _log = log;
        if (!_touchingChanged && AllCurrent())
        {
            // Every pair stays; what its contact says is read for all before the first callback runs.
            var pairs = CollectionsMarshal.AsSpan(_previous);
            foreach (ref var p in pairs)
                if (!p.IsTrigger) (p.Normal, p.Point) = Surface(p.Contact, p.A, trigger: false);
            foreach (ref readonly var p in pairs) Deliver(Phase.Stay, p);
            return;
        }
        Gather(world);
        var previous = CollectionsMarshal.AsSpan(_previous);
        var current = CollectionsMarshal.AsSpan(_current);
        int i = 0, j = 0;
        while (i < previous.Length || j < current.Length)
        {
            int order = i >= previous.Length ? 1 : j >= current.Length ? -1 : previous[i].Key.CompareTo(current[j].Key);
            if (order < 0) Deliver(Phase.Exit, previous[i++]);
            else if (order > 0) Deliver(Phase.Enter, current[j++]);
            else
            {
                if (previous[i].SameLife(current[j])) Deliver(Phase.Stay, current[j]);
                else
                {
                    Deliver(Phase.Exit, previous[i]);
                    Deliver(Phase.Enter, current[j]);
                }
                i++;
                j++;
            }
        }
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    private void Gather(World world)
    {
        // Cleared before the walk: a callback after it that ends a contact makes the next step walk again.
        _touchingChanged = false;
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            // Trigger contacts are touching but switched off (see PhysicsWorld), so Enabled says nothing here.
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b) continue;
            _keys.Add(a.Id < b.Id ? (long)a.Id << 32 | (uint)b.Id : (long)b.Id << 32 | (uint)a.Id);
            _order.Add(_gathered.Count);
            _gathered.Add(c);
        }
        // Sorting plain numbers keeps the comparisons inlined and the moves small; each pair is made once, after.
        var keys = CollectionsMarshal.AsSpan(_keys);
        var order = CollectionsMarshal.AsSpan(_order);
        keys.Sort(order);
        for (int k = 0; k < keys.Length; k++)
        {
            // Several fixtures or contacts of one pair collapse into the one listed first.
            int first = order[k];
            while (k + 1 < keys.Length && keys[k + 1] == keys[k]) first = Math.Min(first, order[++k]);
            var c = _gathered[first];
            var (a, b) = ((Collider)c.FixtureA.Tag, (Collider)c.FixtureB.Tag);
            _current.Add(a.Id < b.Id ? MakePair(c, a, b, keys[k]) : MakePair(c, b, a, keys[k]));
        }
        _gathered.Clear();
        _keys.Clear();
        _order.Clear();
    }

    /// <summary>The pair as contact <paramref name="c"/> shows it now; <paramref name="a"/> is the lower-created side.</summary>
    private bool AllCurrent()
    {
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(_previous))
            if (!p.IsCurrent) return false;
        return true;
    }

    private static Pair MakePair(Contact c, Collider a, Collider b, long key)
    {
        bool trigger = a.IsTrigger || b.IsTrigger;
        var (normal, point) = Surface(c, a, trigger);
        return new Pair(a, b, key, c, a.Generation, b.Generation, trigger, normal, point);
    }

    /// <summary>The normal from <paramref name="a"/>'s side and the first point of a solid pair's contact; nothing for a trigger's.</summary>
    private static (Vector2 Normal, Vector2 Point) Surface(Contact c, Collider a, bool trigger)
    {
        Vector2 normal = default, point = default;
        if (!trigger && c.Manifold.PointCount > 0)
        {
            c.GetWorldManifold(out var n, out var points);
            normal = n.ToNumerics();
            point = points[0].ToNumerics();
        }
        // Aether's normal points from its fixture A towards its B.
        if (c.FixtureA.Tag != a) normal = -normal;
        return (normal, point);
    }

    private void Deliver(Phase phase, in Pair pair)
    {
        var callback = Callback(phase, pair.IsTrigger);
        bool toA = (pair.A.GameObject.Stages & callback) != 0, toB = (pair.B.GameObject.Stages & callback) != 0;
        if (!toA && !toB) return;
        if (pair.IsTrigger)
        {
            if (toA) Send(callback, pair.A, new Collision(pair.B, pair.A, default, default, default));
            if (toB) Send(callback, pair.B, new Collision(pair.A, pair.B, default, default, default));
            return;
        }
        var velocityA = pair.A.AttachedRigidbody?.StepStartVelocity ?? Vector2.Zero;
        var velocityB = pair.B.AttachedRigidbody?.StepStartVelocity ?? Vector2.Zero;
        if (toA) Send(callback, pair.A, new Collision(pair.B, pair.A, -pair.Normal, velocityB - velocityA, pair.Point));
        if (toB) Send(callback, pair.B, new Collision(pair.A, pair.B, pair.Normal, velocityA - velocityB, pair.Point));
    }

    private static CallbackStages.Stage Callback(Phase phase, bool trigger) => (phase, trigger) switch
    {
        (Phase.Enter, true) => CallbackStages.Stage.TriggerEnter,
        (Phase.Stay, true) => CallbackStages.Stage.TriggerStay,
        (Phase.Exit, true) => CallbackStages.Stage.TriggerExit,
        (Phase.Enter, false) => CallbackStages.Stage.CollisionEnter,
        (Phase.Stay, false) => CallbackStages.Stage.CollisionStay,
        _ => CallbackStages.Stage.CollisionExit,
    };

    /// <summary>To every enabled component on the receiver's object; <see cref="Collision.Collider"/> is the other side.</summary>
    private void Send(CallbackStages.Stage callback, Collider receiver, in Collision contact)
    {
        var components = receiver.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Stages & callback) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (callback)
                {
                    case CallbackStages.Stage.TriggerEnter: c.OnTriggerEnter(contact.Collider); break;
                    case CallbackStages.Stage.TriggerStay: c.OnTriggerStay(contact.Collider); break;
                    case CallbackStages.Stage.TriggerExit: c.OnTriggerExit(contact.Collider); break;
                    case CallbackStages.Stage.CollisionEnter: c.OnCollisionEnter(contact); break;
                    case CallbackStages.Stage.CollisionStay: c.OnCollisionStay(contact); break;
                    default: c.OnCollisionExit(contact); break;
                }
            }
            catch (Exception e) { _log!.Exception(e, $"{c} failed in its {callback} callback"); }
        }
    }
}
