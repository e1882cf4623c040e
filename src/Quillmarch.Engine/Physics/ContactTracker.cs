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
/// Aether reports every contact that starts or stops touching; only the pairs it named are looked at again (on
/// one side's body, whose contacts Aether lists in the same order as the world's), every other pair stays with
/// the contact it had, its normal and point read again.
/// </summary>
internal sealed class ContactTracker
{
    // The touching pairs by key, brought up to date in place; the pairs that exit at this update, by key. Each
    // list holds at least twice the most a match was seen to need (27 pairs, 21 exits, 31 named in a match's first
    // step).
    private readonly List<Pair> _pairs = new(64);
    private readonly List<Pair> _exits = new(64);
    // The pairs Aether named since the last update, by key; a second list takes the reports made during delivery.
    private List<Named> _named = new(64);
    private List<Named> _updating = new(64);
    private Log? _log;

    private enum Phase { Enter, Stay, Exit }

    /// <summary>
    /// A touching pair with A the lower-created collider; the normal points from A towards B. The key orders pairs
    /// by their colliders' creation; the contact is the pair's first listed one, which the normal and point come
    /// from. Phase says whether this update enters or stays.
    /// </summary>
    private record struct Pair(Collider A, Collider B, long Key, Contact Contact, int GenerationA, int GenerationB, bool IsTrigger, Phase Phase)
    {
        public Vector2 Normal;
        public Vector2 Point;
    }

    /// <summary>Two colliders with a contact that started or stopped touching; A is the lower-created.</summary>
    private readonly record struct Named(Collider A, Collider B, long Key);

    /// <summary>
    /// Aether reports each contact that starts touching and each that stops (a destroyed one too, in or out of a
    /// step): until the next report on a pair its touching contacts and their order stay as they were. The
    /// colliders are taken at once: a destroyed contact goes back to Aether's pool and may join another pair.
    /// </summary>
    public void Watch(ContactManager contacts)
    {
        contacts.BeginContact = c =>
        {
            Name(c);
            return true;
        };
        contacts.EndContact = Name;
    }

    private void Name(Contact c)
    {
        var (a, b) = (Collider.Of(c.FixtureA), Collider.Of(c.FixtureB));
        if (a.Id > b.Id) (a, b) = (b, a);
        long key = Key(a, b);
        var named = CollectionsMarshal.AsSpan(_named);
        int lo = 0, hi = named.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (named[mid].Key < key) lo = mid + 1;
            else hi = mid;
        }
        if (lo < named.Length && named[lo].Key == key) return;
        _named.Insert(lo, new Named(a, b, key));
    }

    private static long Key(Collider a, Collider b) => (long)a.Id << 32 | (uint)b.Id;

    public void Update(Log log)
    {
        _log = log;
        // Reports made by the callbacks below are for the next update.
        (_named, _updating) = (_updating, _named);
        var named = CollectionsMarshal.AsSpan(_updating);
        // Every pair as it is now, all before the first callback runs; only the named ones can have another contact.
        int i = 0, j = 0;
        while (i < _pairs.Count || j < named.Length)
        {
            int order = i >= _pairs.Count ? 1 : j >= named.Length ? -1 : _pairs[i].Key.CompareTo(named[j].Key);
            if (order < 0)
            {
                Refresh(ref CollectionsMarshal.AsSpan(_pairs)[i++]);
                continue;
            }
            ref readonly var n = ref named[j++];
            var contact = FirstTouching(n.A, n.B);
            if (order == 0 && contact is null)
            {
                _exits.Add(_pairs[i]);
                _pairs.RemoveAt(i);
            }
            else if (order == 0)
            {
                ref var pair = ref CollectionsMarshal.AsSpan(_pairs)[i++];
                pair.Contact = contact!;
                Refresh(ref pair);
            }
            else if (contact is not null)
            {
                _pairs.Insert(i, new Pair(n.A, n.B, n.Key, contact, n.A.Generation, n.B.Generation, n.A.IsTrigger || n.B.IsTrigger, Phase.Enter));
                ReadSurface(ref CollectionsMarshal.AsSpan(_pairs)[i++]);
            }
        }
        _updating.Clear();

        // Exits go first at a key: a pair whose side started a new life exits and enters again.
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        var exits = CollectionsMarshal.AsSpan(_exits);
        int e = 0;
        foreach (ref readonly var p in pairs)
        {
            while (e < exits.Length && exits[e].Key <= p.Key) Deliver(Phase.Exit, exits[e++]);
            Deliver(p.Phase, p);
        }
        while (e < exits.Length) Deliver(Phase.Exit, exits[e++]);
        _exits.Clear();
    }

    /// <summary>A pair that touched before: it stays, or, when a side was switched off or turned trigger since, exits and enters again.</summary>
    private void Refresh(ref Pair pair)
    {
        int generationA = pair.A.Generation, generationB = pair.B.Generation;
        bool trigger = pair.A.IsTrigger || pair.B.IsTrigger;
        pair.Phase = Phase.Stay;
        if (generationA != pair.GenerationA || generationB != pair.GenerationB || trigger != pair.IsTrigger)
        {
            _exits.Add(pair);
            (pair.GenerationA, pair.GenerationB, pair.IsTrigger, pair.Phase) = (generationA, generationB, trigger, Phase.Enter);
        }
        ReadSurface(ref pair);
    }

    /// <summary>
    /// The first touching contact between the two as Aether's world lists them, found on one side's body (a
    /// moving body's list is the short one); null when a side is not live.
    /// </summary>
    private static Contact? FirstTouching(Collider a, Collider b)
    {
        if (a.LiveBody is null || b.LiveBody is null) return null;
        var body = (a.AttachedRigidbody is null ? b : a).LiveBody!;
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching) continue;
            object tagA = c.FixtureA.Tag, tagB = c.FixtureB.Tag;
            if ((tagA == a && tagB == b) || (tagA == b && tagB == a)) return c;
        }
        return null;
    }

    /// <summary>The normal from A's side and the first point of a solid pair's contact now; a trigger's has none.</summary>
    private static void ReadSurface(ref Pair pair)
    {
        var c = pair.Contact;
        if (pair.IsTrigger || c.Manifold.PointCount == 0)
        {
            (pair.Normal, pair.Point) = (default, default);
            return;
        }
        c.GetWorldManifold(out var normal, out var points);
        // Aether's normal points from its fixture A towards its B.
        pair.Normal = c.FixtureA.Tag == pair.A ? normal.ToNumerics() : -normal.ToNumerics();
        pair.Point = points[0].ToNumerics();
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
        var components = receiver.GameObject.ComponentList;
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
