using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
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
/// earlier callback no longer receives any.
/// </summary>
internal sealed class ContactTracker
{
    private static readonly Comparison<Pair> ByColliders = static (a, b) => a.A.Id != b.A.Id ? a.A.Id.CompareTo(b.A.Id) : a.B.Id.CompareTo(b.B.Id);

    private List<Pair> _previous = new(64);
    private List<Pair> _current = new(64);
    private Log? _log;

    private enum Phase { Enter, Stay, Exit }

    /// <summary>A touching pair with A the lower-created collider; the normal points from A towards B.</summary>
    private readonly record struct Pair(Collider A, Collider B, int GenerationA, int GenerationB, bool IsTrigger, Vector2 Normal, Vector2 Point)
    {
        public bool SameColliders(in Pair other) => A == other.A && B == other.B;
        public bool SameLife(in Pair other) => GenerationA == other.GenerationA && GenerationB == other.GenerationB && IsTrigger == other.IsTrigger;
    }

    public void Update(World world, Log log)
    {
        _log = log;
        Gather(world);
        var previous = CollectionsMarshal.AsSpan(_previous);
        var current = CollectionsMarshal.AsSpan(_current);
        int i = 0, j = 0;
        while (i < previous.Length || j < current.Length)
        {
            int order = i >= previous.Length ? 1 : j >= current.Length ? -1 : ByColliders(previous[i], current[j]);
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
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            // Trigger contacts are touching but switched off (see PhysicsWorld), so Enabled says nothing here.
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b) continue;
            bool trigger = a.IsTrigger || b.IsTrigger;
            Vector2 normal = default, point = default;
            if (!trigger && c.Manifold.PointCount > 0)
            {
                c.GetWorldManifold(out var n, out var points);
                normal = n.ToNumerics();
                point = points[0].ToNumerics();
            }
            if (a.Id > b.Id)
            {
                (a, b) = (b, a);
                normal = -normal;
            }
            _current.Add(new Pair(a, b, a.Generation, b.Generation, trigger, normal, point));
        }
        if (_current.Count < 2) return;
        var span = CollectionsMarshal.AsSpan(_current);
        span.Sort(ByColliders);
        // Several fixtures or contacts of one pair collapse into its first entry.
        int kept = 1;
        for (int k = 1; k < span.Length; k++)
            if (!span[k].SameColliders(span[kept - 1])) span[kept++] = span[k];
        _current.RemoveRange(kept, _current.Count - kept);
    }

    private void Deliver(Phase phase, in Pair pair)
    {
        if (pair.IsTrigger)
        {
            Send(phase, pair.A, new Collision(pair.B, pair.A, default, default, default), trigger: true);
            Send(phase, pair.B, new Collision(pair.A, pair.B, default, default, default), trigger: true);
            return;
        }
        var velocityA = pair.A.AttachedRigidbody?.StepStartVelocity ?? Vector2.Zero;
        var velocityB = pair.B.AttachedRigidbody?.StepStartVelocity ?? Vector2.Zero;
        Send(phase, pair.A, new Collision(pair.B, pair.A, -pair.Normal, velocityB - velocityA, pair.Point), trigger: false);
        Send(phase, pair.B, new Collision(pair.A, pair.B, pair.Normal, velocityA - velocityB, pair.Point), trigger: false);
    }

    /// <summary>To every enabled component on the receiver's object; <see cref="Collision.Collider"/> is the other side.</summary>
    private void Send(Phase phase, Collider receiver, in Collision contact, bool trigger)
    {
        var components = receiver.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase, trigger)
                {
                    case (Phase.Enter, true): c.OnTriggerEnter(contact.Collider); break;
                    case (Phase.Stay, true): c.OnTriggerStay(contact.Collider); break;
                    case (Phase.Exit, true): c.OnTriggerExit(contact.Collider); break;
                    case (Phase.Enter, false): c.OnCollisionEnter(contact); break;
                    case (Phase.Stay, false): c.OnCollisionStay(contact); break;
                    default: c.OnCollisionExit(contact); break;
                }
            }
            catch (Exception e) { _log!.Exception(e, $"{c} failed in its {(trigger ? "trigger" : "collision")} {phase} callback"); }
        }
    }
}
