/*
 * Keeps a scene's enabled colliders in a list and answers ray and overlap queries by testing them
 * one after another. Colliders add and remove themselves as they are enabled and disabled, and the
 * list stays sorted by the number each was given on its first enable. A query filters the list by
 * layer mask, asks each remaining collider for its world outline (or its circle when the outline
 * is null), and hands the numbers to the static geometry helpers. Shapes are rebuilt on each test,
 * so there is no cache to refresh after an object moves.
 */
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine;

/// <summary>One ray hit: the collider, the world point, the distance along the ray and the surface normal.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, float Distance, Vector2 Normal)
{
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>
/// 2D queries over the scene's enabled colliders, filtered by a layer mask (bit n = layer n).
/// <para>Ray casts (<see cref="Raycast"/>, <see cref="RaycastAll"/>): hits sorted by distance; a ray that starts inside
/// a collider hits it at distance 0 at the origin; a zero direction (or distance) is a point query. Overlaps
/// (<see cref="OverlapPoint"/>, <see cref="OverlapPointAll"/>, <see cref="OverlapCircleAll"/>,
/// <see cref="OverlapBoxAll"/>): colliders in the order they were first enabled. Ties keep that order too, so results
/// are stable from run to run.</para>
/// </summary>
public sealed class Physics2D
{
    public const int AllLayers = ~0;

    /// <summary>
    /// Sorted by ascending Order. Overlap results and the tie-break between equal ray distances
    /// both rely on this.
    /// </summary>
    private readonly List<Collider2D> _colliders = [];
    internal Physics2D()
    {
    }

    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// Pre-incremented, so the first number handed out is 1; a collider reads Order 0 as "not
    /// numbered yet".
    /// </summary>
    private long _order;

    /// <summary>The next collider's place in the stable query order of this scene.</summary>
    internal long NextOrder() => Interlocked.Increment(ref _order);

    /// <summary>
    /// Adding a collider twice has no effect. One that was disabled keeps its number and returns to
    /// its old place: with orders 1 and 3 in the list, order 2 finds index 1 and goes between them.
    /// </summary>
    internal void Add(Collider2D c)
    {
        if (_colliders.Contains(c))
        {
            return;
        }
        var index = _colliders.FindIndex(x => x.Order > c.Order);
        if (index < 0)
        {
            _colliders.Add(c);
        }
        else
        {
            _colliders.Insert(index, c);
        }
    }

    internal void Remove(Collider2D c) => _colliders.Remove(c);

    /// <summary>
    /// Runs lazily over the live list, which must not change during the walk. The public queries
    /// finish it before returning, so callers may enable or disable colliders while going through a
    /// result.
    /// </summary>
    private IEnumerable<Collider2D> Candidates(int layerMask)
    {
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << c.SceneObject.Layer)) != 0 && c.IsActiveAndEnabled)
            {
                yield return c;
            }
        }
    }

    /// <summary>The nearest hit of a ray, or null.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var all = RaycastAll(origin, direction, distance, layerMask);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every collider the ray meets within <paramref name="distance"/>, nearest first.</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit2D>();
        var length = direction.Length();
        var pointQuery = length < 1e-12f || distance <= 0;
        // Scaled to unit length so that the helpers' ray parameter is a world distance: (3, 4) has
        // length 5 and becomes (0.6, 0.8). The point query branch avoids dividing by a length near
        // zero.
        var dir = pointQuery ? Vector2.Zero : direction / length;
        foreach (var c in Candidates(layerMask))
        {
            RaycastHit2D? hit = pointQuery
                ? Contains(c, origin) ? new RaycastHit2D(c, origin, 0, Vector2.Zero) : null
                : Cast(c, origin, dir, distance);
            if (hit is { } h)
            {
                hits.Add(h);
            }
        }
        // Stable: equal distances keep the collider order.
        return [.. hits.Select((h, i) => (h, i)).OrderBy(x => x.h.Distance).ThenBy(x => x.i).Select(x => x.h)];
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        Candidates(layerMask).FirstOrDefault(c => Contains(c, point));

    public List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = AllLayers) =>
        [.. Candidates(layerMask).Where(c => Contains(c, point))];

    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers) =>
        [.. Candidates(layerMask).Where(c => OverlapsCircle(c, center, radius))];

    /// <summary>Colliders overlapping a box of <paramref name="size"/> centred on <paramref name="center"/>, rotated by <paramref name="angleDegrees"/>.</summary>
    public List<Collider2D> OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees = 0, int layerMask = AllLayers)
    {
        var m = Affine2D.FromTrs(center.X, center.Y, angleDegrees, 1, 1);
        var h = size / 2f;
        // Corners are built around the origin and then transformed, so the box turns about its own
        // centre. They run in order around the outline, as the edge loops expect.
        Vector2[] box = [m.Apply(new(-h.X, -h.Y)), m.Apply(new(h.X, -h.Y)), m.Apply(new(h.X, h.Y)), m.Apply(new(-h.X, h.Y))];
        return [.. Candidates(layerMask).Where(c => OverlapsPolygon(c, box))];
    }

    // ---- geometry ----

    private static bool Contains(Collider2D c, Vector2 p)
    {
        var poly = c.WorldPolygon();
        if (poly == null)
        {
            var (center, r) = c.WorldCircle();
            return Vector2.DistanceSquared(center, p) <= r * r;
        }
        return Geometry.PolygonContains(poly, p);
    }

    private static RaycastHit2D? Cast(Collider2D c, Vector2 origin, Vector2 dir, float distance)
    {
        // Must come before the edge tests, which would report the far side where a ray leaves the
        // shape. No surface is crossed here, so the normal simply faces back along the ray.
        if (Contains(c, origin))
        {
            return new RaycastHit2D(c, origin, 0, -dir);
        }
        var poly = c.WorldPolygon();
        if (poly == null)
        {
            var (center, r) = c.WorldCircle();
            var t = Geometry.RayCircle(origin, dir, center, r);
            if (t is { } d && d <= distance)
            {
                var point = origin + dir * d;
                var n = point - center;
                // With radius 0 the hit point can equal the centre, and normalizing a zero vector
                // would give NaN.
                return new RaycastHit2D(c, point, d, n.LengthSquared() > 0 ? Vector2.Normalize(n) : -dir);
            }
            return null;
        }
        var best = float.PositiveInfinity;
        var normal = Vector2.Zero;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            if (Geometry.RaySegment(origin, dir, a, b) is { } t && t < best)
            {
                best = t;
                var edge = b - a;
                // Perpendicular to the edge, then flipped if needed to face the ray, so the
                // winding of the points doesn't matter. Edge (0, 2) gives (2, 0); against
                // direction (1, 0) the dot product is 2, so it becomes (-2, 0).
                normal = new Vector2(edge.Y, -edge.X);
                if (Vector2.Dot(normal, dir) > 0)
                {
                    normal = -normal;
                }
            }
        }
        if (best <= distance)
        {
            return new RaycastHit2D(c, origin + dir * best, best, normal.LengthSquared() > 0 ? Vector2.Normalize(normal) : -dir);
        }
        return null;
    }

    private static bool OverlapsCircle(Collider2D c, Vector2 center, float radius)
    {
        var poly = c.WorldPolygon();
        if (poly == null)
        {
            var (cc, r) = c.WorldCircle();
            // Touching counts as overlap: radii 1 and 2 with centres 3 apart compare 9 with 9.
            // Squares avoid a root.
            return Vector2.DistanceSquared(cc, center) <= (r + radius) * (r + radius);
        }
        return Geometry.CircleTouchesPolygon(poly, center, radius);
    }

    private static bool OverlapsPolygon(Collider2D c, Vector2[] other)
    {
        var poly = c.WorldPolygon();
        if (poly == null)
        {
            var (center, r) = c.WorldCircle();
            return Geometry.CircleTouchesPolygon(other, center, r);
        }
        return Geometry.PolygonsOverlap(poly, other);
    }
}

/// <summary>
/// Polygons are corner arrays in order, either winding, with an implied edge from the last corner
/// to the first.
/// </summary>
internal static class Geometry
{
    public static bool CircleTouchesPolygon(Vector2[] poly, Vector2 center, float radius)
    {
        // A small circle deep inside a large polygon reaches no edge, so the edge loop alone would
        // miss it.
        if (PolygonContains(poly, center))
        {
            return true;
        }
        for (var i = 0; i < poly.Length; i++)
        {
            if (SegmentDistanceSquared(center, poly[i], poly[(i + 1) % poly.Length]) <= radius * radius)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Even-odd rule: each edge crossed to the right of the point flips the answer, which also
    /// works for concave shapes. Points on the border count as inside, and an empty array contains
    /// nothing.
    /// </summary>
    public static bool PolygonContains(Vector2[] poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if (SegmentDistanceSquared(p, a, b) < 1e-12f)
            {
                return true;
            }
            // The one-sided comparison counts a corner shared by two edges consistently and skips
            // horizontal edges, so the division never sees a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>Distance along a unit ray to segment a-b, or null.</summary>
    public static float? RaySegment(Vector2 o, Vector2 d, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var denom = Cross(d, e);
        // Parallel edges give no hit, even when collinear with the ray; a neighbouring edge can
        // still report the shared corner because u includes 0 and 1.
        if (MathF.Abs(denom) < 1e-12f)
        {
            return null;
        }
        var ao = a - o;
        // Solves o + d*t = a + e*u. From (0, 0) along (1, 0) to the segment (4, -1)-(4, 1): denom
        // 2, t = 8 / 2 = 4, u = 1 / 2.
        var t = Cross(ao, e) / denom;
        var u = Cross(ao, d) / denom;
        return t >= 0 && u >= 0 && u <= 1 ? t : null;
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0 for the nearer root, which needs d to be a unit vector. From (0, 0)
    /// along (1, 0) to centre (5, 0) with radius 2: b = -5, cc = 21, disc = 4, t = 5 - 2 = 3.
    /// </summary>
    public static float? RayCircle(Vector2 o, Vector2 d, Vector2 c, float r)
    {
        var m = o - c;
        var b = Vector2.Dot(m, d);
        var cc = m.LengthSquared() - r * r;
        // Starting outside and heading away from the centre, so both roots would lie behind the
        // origin.
        if (cc > 0 && b > 0)
        {
            return null;
        }
        var disc = b * b - cc;
        if (disc < 0)
        {
            return null;
        }
        var t = -b - MathF.Sqrt(disc);
        return MathF.Max(t, 0);
    }

    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for p (5, 3) and (0, 0)-(4, 0), 1.25
        // becomes 1 and the result is 10. A zero-length segment is treated as the point a.
        var t = len == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    public static bool PolygonsOverlap(Vector2[] p, Vector2[] q)
    {
        for (var i = 0; i < p.Length; i++)
        {
            for (var j = 0; j < q.Length; j++)
            {
                if (SegmentsIntersect(p[i], p[(i + 1) % p.Length], q[j], q[(j + 1) % q.Length]))
                {
                    return true;
                }
            }
        }
        // With no edges meeting, the shapes are either apart or one lies wholly within the other,
        // so one corner of each decides it.
        return (p.Length > 0 && PolygonContains(q, p[0])) || (q.Length > 0 && PolygonContains(p, q[0]));
    }

    private static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Each value's sign tells which side of one segment's line an end of the other lies on.
        // Opposite signs in both pairs mean a true crossing; a zero means that end is on the line
        // and still needs the range check below.
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c), d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
        {
            return true;
        }
        return (d1 == 0 && OnSegment(c, d, a)) || (d2 == 0 && OnSegment(c, d, b)) || (d3 == 0 && OnSegment(a, b, c)) || (d4 == 0 && OnSegment(a, b, d));
    }

    /// <summary>
    /// Only a bounding box check, so it is valid only for a point already known to be collinear
    /// with a and b.
    /// </summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        MathF.Min(a.X, b.X) <= p.X && p.X <= MathF.Max(a.X, b.X) && MathF.Min(a.Y, b.Y) <= p.Y && p.Y <= MathF.Max(a.Y, b.Y);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
