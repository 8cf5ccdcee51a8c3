/*
 * Answers ray and sphere queries against the colliders held in a static and a dynamic tree. Each
 * query validates its input, calls EnsureSynced, gathers candidates from both trees, filters them
 * with Accepts and then runs the exact shape test in ShapeQueries. Ray queries carry their state
 * in visitor structs, while the sphere queries share the _queryCandidates list. Results are
 * ordered by collider id, or by distance and then id, so they do not depend on the order in which
 * the trees visit items.
 */
using System.Numerics;

namespace Silverback.Platform.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>All 32 layers.</summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Scratch list of collider ids, reused to avoid an allocation per sphere query. Its contents
    /// last until the next CollectSphereCandidates call, so two sphere queries must not run at the
    /// same time.
    /// </summary>
    private readonly List<int> _queryCandidates = new(64);

    /// <summary>
    /// The nearest collider a ray meets within <paramref name="maxDistance"/> (unbounded by default) on the
    /// layers of <paramref name="layerMask"/>. A ray that starts inside a convex collider does not see it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Also normalises direction in place, which is what makes the distances below world units.
        if (!ValidateRay(origin, ref direction, maxDistance)) return false;
        EnsureSynced();
        var visitor = new NearestRayVisitor(this, origin, direction, layerMask, HitsTriggers(triggers));
        if (maxDistance <= ShortRayLength)
        {
            // Short probes (ground and forward checks): the box around the segment is thin, and box overlap
            // tests are cheaper than slab tests, so gather the few colliders there and test each.
            Vector3 end = origin + direction * maxDistance;
            // Min and Max put the corners in order for rays that run towards negative axes: from
            // the origin along (0,-1,0) for 2 units, Y spans -2 to 0. An infinite maxDistance does
            // not reach this branch, where multiplying it by a zero component would give NaN.
            var box = new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end));
            // The visitor is a struct, so gather works on a copy; without copying it back below,
            // the hit would be lost.
            var gather = new ShortRayVisitor(visitor, maxDistance);
            _staticTree.Query(box, ref gather);
            _dynamicTree.Query(box, ref gather);
            visitor = gather.Ray;
        }
        else
        {
            _staticTree.Raycast(origin, direction, maxDistance, ref visitor);
            // A static hit shortens the dynamic search: with a limit of 10 and a hit at 3, this
            // tree is searched to 3. Without a hit Best is still infinity and the limit stays 10.
            _dynamicTree.Raycast(origin, direction, MathF.Min(maxDistance, visitor.Best), ref visitor);
        }
        if (visitor.Collider is null) return false;
        hit = new RaycastHit
        {
            Point = origin + direction * visitor.Best,
            Normal = visitor.Normal,
            Distance = visitor.Best,
            Collider = visitor.Collider,
        };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// A default or zero-direction Ray is rejected by ValidateRay and returns false.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray (one hit each), nearest first, written into <paramref name="results"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Cleared before validation, so a rejected ray leaves an empty list, not the previous
        // results.
        results.Clear();
        if (!ValidateRay(origin, ref direction, maxDistance)) return 0;
        EnsureSynced();
        var visitor = new AllRayVisitor(this, origin, direction, layerMask, HitsTriggers(triggers), results);
        _staticTree.Raycast(origin, direction, maxDistance, ref visitor);
        _dynamicTree.Raycast(origin, direction, maxDistance, ref visitor);
        // The trees report hits in their own order and the static ones come first, so sorting has
        // to wait for both.
        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>
    /// List.Sort is not stable, so equal distances are settled by collider id to keep the order
    /// repeatable.
    /// </summary>
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
    {
        int d = a.Distance.CompareTo(b.Distance);
        return d != 0 ? d : a.Collider.Id.CompareTo(b.Collider.Id);
    };

    /// <summary>Colliders on the mask that touch or overlap a sphere, in a stable order, written into <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!ValidateSphere(center, radius)) return 0;
        EnsureSynced();
        bool hitTriggers = HitsTriggers(triggers);
        CollectSphereCandidates(center, radius);
        foreach (int id in _queryCandidates)
        {
            Collider? c = ColliderById(id);
            if (c is null || !Accepts(c, layerMask, hitTriggers)) continue;
            // The trees were asked about a box, which is larger than the sphere. A point at
            // (0.9,0.9,0.9) lies in the box of a unit sphere at the origin but is about 1.56 away,
            // so the exact test is needed.
            if (ShapeQueries.OverlapsSphere(c.Shape, center, radius)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Whether any collider on the mask touches or overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!ValidateSphere(center, radius)) return false;
        EnsureSynced();
        bool hitTriggers = HitsTriggers(triggers);
        CollectSphereCandidates(center, radius);
        foreach (int id in _queryCandidates)
        {
            Collider? c = ColliderById(id);
            if (c is not null && Accepts(c, layerMask, hitTriggers) && ShapeQueries.OverlapsSphere(c.Shape, center, radius))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Fills _queryCandidates with the ids whose tree entries meet the sphere's enclosing box. The
    /// ids are still unfiltered: callers must look each one up, allow for null, and apply Accepts
    /// and the exact test.
    /// </summary>
    private void CollectSphereCandidates(Vector3 center, float radius)
    {
        _queryCandidates.Clear();
        var box = Aabb.FromCenterExtents(center, new Vector3(radius));
        var visitor = new CollectVisitor(_queryCandidates);
        _staticTree.Query(box, ref visitor);
        _dynamicTree.Query(box, ref visitor);
        // Ids give a stable, creation-like order independent of the trees' shape.
        _queryCandidates.Sort();
    }

    /// <summary>
    /// An explicit Collide wins over the global setting, UseGlobal follows QueriesHitTriggers, and
    /// other values leave triggers out.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>Layer and trigger filter; also refreshes a shape whose transform moved since the last sync.</summary>
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers)
    {
        if (c.IsTrigger && !hitTriggers) return false;
        // Layer 3 tests bit 8. Comparing with zero rather than "greater than zero" matters for
        // layer 31, whose bit makes the int negative.
        if ((layerMask & (1 << c.GameObject.Layer)) == 0) return false;
        // Must come before ShapeValid is read here and before callers read c.Shape. Running it
        // after the cheap filters spares the work for rejected colliders.
        c.RefreshShapeIfStale();
        return c.ShapeValid;
    }

    /// <summary>
    /// Returns true with direction scaled to unit length, or false with it untouched. Zero and
    /// infinite distances are accepted.
    /// </summary>
    private bool ValidateRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!MathX.IsFinite(origin) || !MathX.IsFinite(direction))
        {
            WarnLimited("ray-nan", $"Ray cast ignored: non-finite origin {origin} or direction {direction}.");
            return false;
        }
        float len = direction.Length();
        if (!(len > 1e-12f))
        {
            WarnLimited("ray-zero", $"Ray cast ignored: the direction from {origin} has zero length.");
            return false;
        }
        // NaN needs its own check because the "less than zero" test below is false for it.
        if (float.IsNaN(maxDistance))
        {
            WarnLimited("ray-distance", "Ray cast ignored: the maximum distance is NaN.");
            return false;
        }
        // A negative distance is a plain miss and is not warned about.
        if (maxDistance < 0f) return false;
        direction /= len;
        return true;
    }

    /// <summary>
    /// A radius of 0 passes and makes the query a point test; a negative, NaN or infinite one is
    /// warned about and rejected.
    /// </summary>
    private bool ValidateSphere(Vector3 center, float radius)
    {
        if (!MathX.IsFinite(center) || !float.IsFinite(radius))
        {
            WarnLimited("sphere-nan", $"Sphere query ignored: non-finite centre {center} or radius {radius}.");
            return false;
        }
        if (radius < 0f)
        {
            WarnLimited("sphere-radius", $"Sphere query ignored: negative radius {radius}.");
            return false;
        }
        return true;
    }

    /// <summary>Rays up to this long are answered through a box query around the segment.</summary>
    private const float ShortRayLength = 4f;

    /// <summary>
    /// Lets the nearest-hit logic run on a box query, which supplies items but no distance limit.
    /// </summary>
    private struct ShortRayVisitor : IOverlapVisitor
    {
        public NearestRayVisitor Ray;
        private readonly float _maxDistance;

        public ShortRayVisitor(NearestRayVisitor ray, float maxDistance)
        {
            Ray = ray;
            _maxDistance = maxDistance;
        }

        public bool Visit(int item)
        {
            // The shortened limit that Visit returns can be dropped, because the ray visitor also
            // limits itself by its own Best.
            Ray.Visit(item, _maxDistance);
            // Returned for hits and misses alike, since a later item may be nearer.
            return true;
        }
    }

    /// <summary>
    /// Keeps the nearest hit so far. Best, Normal and Collider change together, and a null Collider
    /// means nothing has been hit.
    /// </summary>
    private struct NearestRayVisitor : IRayVisitor
    {
        private readonly PhysicsSystem _system;
        private readonly Vector3 _origin, _dir;
        private readonly int _mask;
        private readonly bool _triggers;
        public float Best;
        public Vector3 Normal;
        public Collider? Collider;

        public NearestRayVisitor(PhysicsSystem system, Vector3 origin, Vector3 dir, int mask, bool triggers)
        {
            _system = system;
            _origin = origin;
            _dir = dir;
            _mask = mask;
            _triggers = triggers;
            Best = float.PositiveInfinity;
            Normal = default;
            Collider = null;
        }

        /// <summary>
        /// Returns the limit for the rest of the search: the new hit distance on an improvement,
        /// otherwise the limit it was given.
        /// </summary>
        public float Visit(int item, float maxDistance)
        {
            Collider? c = _system.ColliderById(item);
            if (c is null || !Accepts(c, _mask, _triggers)) return maxDistance;
            float limit = MathF.Min(maxDistance, Best);
            // Equal distances go to the smaller id, whichever is visited first. If collider 7 is
            // hit at 2 and collider 4 then also reports 2, collider 4 replaces it.
            if (ShapeQueries.Raycast(c.Shape, _origin, _dir, limit, out float t, out Vector3 n) &&
                (t < Best || (t == Best && Collider is not null && c.Id < Collider.Id)))
            {
                Best = t;
                Normal = n;
                Collider = c;
                return t;
            }
            return maxDistance;
        }
    }

    /// <summary>
    /// Writes straight into the caller's list, so copies of this struct still add to the same
    /// results.
    /// </summary>
    private struct AllRayVisitor : IRayVisitor
    {
        private readonly PhysicsSystem _system;
        private readonly Vector3 _origin, _dir;
        private readonly int _mask;
        private readonly bool _triggers;
        private readonly List<RaycastHit> _results;

        public AllRayVisitor(PhysicsSystem system, Vector3 origin, Vector3 dir, int mask, bool triggers,
            List<RaycastHit> results)
        {
            _system = system;
            _origin = origin;
            _dir = dir;
            _mask = mask;
            _triggers = triggers;
            _results = results;
        }

        public float Visit(int item, float maxDistance)
        {
            Collider? c = _system.ColliderById(item);
            if (c is not null && Accepts(c, _mask, _triggers) &&
                ShapeQueries.Raycast(c.Shape, _origin, _dir, maxDistance, out float t, out Vector3 n))
            {
                _results.Add(new RaycastHit { Point = _origin + _dir * t, Normal = n, Distance = t, Collider = c });
            }
            // The limit is returned unchanged even after a hit; shortening it would drop colliders
            // farther along the ray.
            return maxDistance;
        }
    }
}
