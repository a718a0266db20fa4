/*
 * Finds trigger pairs that began or ended and solid contacts that began, then tells the behaviours
 * on both sides. DetectTriggers sweeps the collider list along X, while DetectContacts reads the
 * contacts Jitter holds for each body; both compare this step's pair keys with the previous
 * step's, so a lasting touch is announced once. Findings wait in lists until Deliver sends and
 * empties them, so it must run before the next detection, which clears those lists unsent.
 * Callbacks may take colliders out of the world, hence the repeated world checks.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brawlor.Engine;

public sealed partial class PhysicsWorld
{

    private void DetectTriggers()
    {
        var list = _colliders;
        int n = list.Count;
        // The sort and the sweep both read the bounding boxes, so poses are refreshed first.
        for (int i = 0; i < n; i++) RefreshPose(list[i]);
        // insertion sort by min X: nearly sorted from the last step
        for (int i = 1; i < n; i++)
        {
            var x = list[i];
            float key = x.aabbMin.X;
            int k = i - 1;
            while (k >= 0 && list[k].aabbMin.X > key) { list[k + 1] = list[k]; k--; }
            list[k + 1] = x;
        }

        _triggerCur.Clear();
        _newTriggers.Clear();
        // Two colliders without a body never pair: a bodiless one is swept only against those with a
        // body after it (their places in the sorted list), so arenas full of pick-ups cost nothing here.
        var moving = _moving;
        moving.Clear();
        for (int i = 0; i < n; i++) if (list[i].body is not null) moving.Add(i);
        int nextMoving = 0;
        for (int i = 0; i < n; i++)
        {
            var a = list[i];
            float maxX = a.aabbMax.X;
            if (a.body is not null)
            {
                nextMoving++;
                for (int k = i + 1; k < n; k++)
                {
                    var b = list[k];
                    // The list is sorted by min X, so the sweep can stop here: if a ends at 2 and
                    // b starts at 2.5, later entries start no earlier than 2.5.
                    if (b.aabbMin.X > maxX) break;
                    TestPair(a, b);
                }
            }
            else
            {
                // Pairs with earlier bodied colliders were swept from their side. With bodies at
                // places 1 and 4, a bodiless collider at place 2 has nextMoving 1 and starts at
                // place 4.
                for (int m = nextMoving; m < moving.Count; m++)
                {
                    var b = list[moving[m]];
                    if (b.aabbMin.X > maxX) break;
                    TestPair(a, b);
                }
            }
        }
        _endedTriggers.Clear();
        // A known pair missing from this step's set has parted. A collider that left the list was
        // not swept, so its pairs end here too.
        foreach (var kv in _triggerPairs)
        {
            if (_triggerCur.Contains(kv.Key)) continue;
            _endedTriggers.Add(kv.Value);
            _triggerPairs.Remove(kv.Key);
        }
        (_triggerPrev, _triggerCur) = (_triggerCur, _triggerPrev);
    }

    private readonly List<int> _moving = new(256);

    private void TestPair(Collider a, Collider b)
    {
        if (!a.isTrigger && !b.isTrigger) return;
        if (ReferenceEquals(a.body, b.body)) return; // same body, or both static
        // The sweep already ensured overlap on X, so only Y and Z are compared, ahead of the
        // costlier shape test.
        if (b.aabbMin.Y > a.aabbMax.Y || b.aabbMax.Y < a.aabbMin.Y || b.aabbMin.Z > a.aabbMax.Z || b.aabbMax.Z < a.aabbMin.Z) return;
        if (!LayersCollide(a.gameObject.layer, b.gameObject.layer)) return;
        if (!Overlaps(a, b)) return;
        long pairKey = PairKey(a, b);
        _triggerCur.Add(pairKey);
        // The entry stays in _triggerPairs while the touch lasts, because the exit needs both
        // colliders and the key alone does not hold them.
        if (!_triggerPrev.Contains(pairKey))
        {
            var e = PairEntry.Make(a, b, pairKey);
            _newTriggers.Add(e);
            _triggerPairs[pairKey] = e;
        }
    }

    /// <summary>
    /// Gives the same key whichever collider comes first: ids 7 and 3 both ways yield 3 in the
    /// upper 32 bits and 7 in the lower, 12884901895.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        if (a.prim is SphereShape sa && b.prim is SphereShape sb)
        {
            // Squared distances avoid a square root: radii 0.5 and 0.3 overlap up to a squared
            // distance of 0.64, exact touching included.
            float r = sa.Radius + sb.Radius;
            return Vector3.DistanceSquared(a.worldPos, b.worldPos) <= r * r;
        }
        var qa = a.worldRot.ToJ(); var qb = b.worldRot.ToJ();
        var pa = a.worldPos.ToJ(); var pb = b.worldPos.ToJ();
        var shapeA = a.prim!; var shapeB = b.prim!;
        return NarrowPhase.Overlap(shapeA, shapeB, qa, qb, pa, pb);
    }

    // ---- solid contacts ----

    private void DetectContacts()
    {
        _contactCur.Clear();
        _newContacts.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.jb!;
            if (rb.solidCount == 0) continue;
            foreach (var arb in jb.Contacts)
            {
                ref ContactData cd = ref arb.Handle.Data;
                uint valid = cd.UsageMask & 0xFu;
                if (valid == 0) continue;
                if (!_byShape.TryGetValue(cd.Key.Key1, out var a) || !_byShape.TryGetValue(cd.Key.Key2, out var b)) continue;
                long pairKey = PairKey(a, b);
                // Add must run before the look at the previous set: an ongoing pair has to be
                // recorded again, or it would count as new next step. Add also returns false when
                // the pair was already met, for instance from the other body.
                if (!_contactCur.Add(pairKey) || _contactPrev.Contains(pairKey)) continue;
                ref ContactData.Contact ct = ref cd.Contact0;
                // Takes the lowest used slot: a mask of 6 (binary 0110) skips Contact0 and picks
                // Contact1.
                if ((valid & 1u) == 0) ct = ref (valid & 2u) != 0 ? ref cd.Contact1 : ref (valid & 4u) != 0 ? ref cd.Contact2 : ref cd.Contact3;
                var e = PairEntry.Make(a, b, pairKey);
                e.point = (arb.Body1.Position + ct.RelativePosition1).ToV();
                e.normal = ct.Normal.ToV();
                _newContacts.Add(e);
            }
        }
        (_contactPrev, _contactCur) = (_contactCur, _contactPrev);
    }

    // ---- delivery ----

    private void Deliver()
    {
        SortByKey(_newTriggers);
        for (int i = 0; i < _newTriggers.Count; i++)
        {
            var e = _newTriggers[i];
            if (e.a.world != this || e.b.world != this) continue;
            SendTrigger(e.a, e.b);
            // The first callback may have removed either collider, so both are checked again
            // before the other side hears.
            if (e.a.world != this || e.b.world != this) continue;
            SendTrigger(e.b, e.a);
        }
        _newTriggers.Clear();

        // Pairs that parted, including those whose collider left the world or was switched off;
        // only pairs whose both sides are still here hear about it.
        SortByKey(_endedTriggers);
        for (int i = 0; i < _endedTriggers.Count; i++)
        {
            var e = _endedTriggers[i];
            if (e.a.world != this || e.b.world != this) continue;
            SendTrigger(e.a, e.b, exit: true);
            if (e.a.world != this || e.b.world != this) continue;
            SendTrigger(e.b, e.a, exit: true);
        }
        _endedTriggers.Clear();

        SortByKey(_newContacts);
        for (int i = 0; i < _newContacts.Count; i++)
        {
            var e = _newContacts[i];
            if (e.a.world != this || e.b.world != this) continue;
            var n = e.normal;
            // Makes the normal point from b towards a. With a at height 2, b at 0 and a normal of
            // (0, -1, 0), the dot product is -2 and the normal flips to (0, 1, 0).
            if (Vector3.Dot(n, e.a.worldPos - e.b.worldPos) < 0f) n = -n;
            var va = e.a.body?.preStepVelocity ?? Vector3.Zero;
            var vb = e.b.body?.preStepVelocity ?? Vector3.Zero;
            // Each side gets the other's velocity relative to its own: if a falls at (0, -5, 0)
            // onto a bodiless b, a reads (0, 5, 0) and b reads (0, -5, 0).
            Fill(_collisionA, e.a, e.b, e.point, n, vb - va);
            SendCollision(e.a, _collisionA);
            if (e.a.world != this || e.b.world != this) continue;
            Fill(_collisionB, e.b, e.a, e.point, -n, va - vb);
            SendCollision(e.b, _collisionB);
        }
        _newContacts.Clear();
    }

    private static void Fill(Collision c, Collider self, Collider other, Vector3 p, Vector3 n, Vector3 rel)
    {
        c.self = self; c.otherCollider = other; c.contactPoint = p; c.contactNormal = n; c.relVelocity = rel;
    }

    /// <summary>
    /// Tells the collider's own object, then the object holding its body when that is a different
    /// one; objects between the two hear nothing.
    /// </summary>
    private static void SendTrigger(Collider self, Collider other, bool exit = false)
    {
        var go = self.gameObject;
        SendTriggerTo(go, other, exit);
        var rb = self.body;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) SendTriggerTo(rb.gameObject, other, exit);
    }

    private static void SendTriggerTo(SceneObject go, Collider other, bool exit)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            // Caught per behaviour, so one that throws does not keep the rest from being told.
            try
            {
                if (exit) b.OnTriggerExit(other);
                else b.OnTriggerEnter(other);
            }
            catch (Exception ex) { Debug.LogException(ex, b); }
        }
    }

    private static void SendCollision(Collider self, Collision c)
    {
        var go = self.gameObject;
        SendCollisionTo(go, c);
        var rb = self.body;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) SendCollisionTo(rb.gameObject, c);
    }

    private static void SendCollisionTo(SceneObject go, Collision c)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { b.OnCollisionEnter(c); }
            catch (Exception ex) { Debug.LogException(ex, b); }
        }
    }
}
