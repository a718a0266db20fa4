/*
 * Answers overlap and ray queries by walking all registered colliders, and shuts the world down.
 * Each query filters by trigger flag and layer, refreshes the collider's pose, rejects by bounding
 * box and only then runs the exact shape test. Because poses are refreshed on demand, a query sees
 * transforms moved since the last step. OverlapSphere works in a shared hit list and a shared
 * sphere shape, which it resets at the start of each call.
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

    /// <summary>
    /// Colliders touching the sphere, ordered by the distance of their objects from the centre (ties in
    /// creation order): a query around an object reports that object's own colliders first.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Written as a negated comparison so that NaN is refused as well.
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), $"overlap radius must be a finite number ≥ 0 (got {radius})");
        _queryHits.Clear();
        // Only the shape given to the narrow phase gets a minimum size; the box and sphere tests
        // below use the radius as passed, so zero acts as a point.
        _querySphere.Radius = MathF.Max(radius, 1e-4f);
        var qc = center.ToJ();
        var qi = JQuaternion.Identity;
        var sphere = _querySphere;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!includeTriggers && c.isTrigger) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            RefreshPose(c);
            // The clamp yields the point of the box nearest the centre. For a centre at the origin
            // and a box from X 3 to 5 that point lies 3 away, so a radius of 2 skips it (9 > 4).
            var cl = Vector3.Clamp(center, c.aabbMin, c.aabbMax);
            if (Vector3.DistanceSquared(cl, center) > radius * radius) continue;
            bool hit;
            if (c.prim is SphereShape s)
            {
                float r = s.Radius + radius;
                hit = Vector3.DistanceSquared(c.worldPos, center) <= r * r;
            }
            else
            {
                var q = c.worldRot.ToJ(); var p = c.worldPos.ToJ(); var shape = c.prim!;
                hit = NarrowPhase.Overlap(sphere, shape, qi, q, qc, p);
            }
            if (hit) _queryHits.Add(new QueryHit { collider = c, dist = Vector3.DistanceSquared(c.objectPos, center) });
        }
        SortByDistance(_queryHits);
        // Hits are sorted before the cut, so a short array keeps the nearest ones. Slots past the
        // returned count are left as they were.
        int count = Math.Min(results.Length, _queryHits.Count);
        for (int i = 0; i < count; i++) results[i] = _queryHits[i].collider;
        int found = _queryHits.Count;
        _queryHits.Clear();
        return Math.Min(found, count);
    }

    /// <summary>The nearest collider hit by the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        // A zero, NaN or infinite direction counts as a miss.
        if (!(len > 1e-8f) || !float.IsFinite(len)) return false;
        var dir = direction / len;
        // Shrinks with each hit, so boxes beyond the nearest hit so far are rejected early. The
        // direction has unit length, which makes lambda a distance.
        float best = maxDistance;
        bool any = false;
        var jo = origin.ToJ(); var jd = dir.ToJ();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!includeTriggers && c.isTrigger) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            RefreshPose(c);
            if (!RayHitsBox(origin, dir, c.aabbMin, c.aabbMax, best)) continue;
            var q = c.worldRot.ToJ(); var p = c.worldPos.ToJ(); var shape = c.prim!;
            if (!NarrowPhase.RayCast(shape, q, p, jo, jd, out float lambda, out JVector normal)) continue;
            if (lambda < 0f || lambda > best) continue;
            best = lambda;
            any = true;
            hit = new RaycastHit { collider = c, distance = lambda, point = origin + dir * lambda, normal = normal.ToV() };
        }
        return any;
    }

    /// <summary>
    /// Narrows the stretch of the ray inside the box one axis at a time. From X 0 along +X, a box
    /// from 2 to 4 leaves 2 to 4; with maxT at 1.5 the end falls before the start and the ray
    /// misses. Starting at 0 rules out boxes behind the origin.
    /// </summary>
    private static bool RayHitsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT)
    {
        float t0 = 0f, t1 = maxT;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A ray parallel to these faces never crosses them, so it must already lie between
            // them; this also avoids dividing by zero.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float inv = 1f / da;
            float ta = (mn - oa) * inv, tb = (mx - oa) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    void IEngineSystem.Shutdown()
    {
        if (_disposed) return;
        // Makes a second shutdown harmless and turns later registrations and fixed steps into
        // no-ops.
        _disposed = true;
        J.Dispose();
        if (ReferenceEquals(_cached, this)) { _cached = null; _cachedRt = null; }
    }
}
