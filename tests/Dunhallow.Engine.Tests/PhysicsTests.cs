/*
 * Tests the scene's 2D queries: raycasts, and overlaps with points, circles and boxes. Each test
 * places colliders through the Box and Circle helpers, or builds a polygon by hand, then queries
 * scene.Physics directly without running a frame. Names turns the results into a comma-separated
 * string, so a comparison checks the order as well as the members.
 */
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests;

public class PhysicsTests
{
    private static SceneObject Box(Scene scene, string name, Vector2 at, Vector2 size, int layer = 0, float rotation = 0)
    {
        var o = scene.CreateObject(name);
        o.LocalPosition = new Vector3(at, 0);
        o.LocalRotation = rotation;
        o.Layer = layer;
        o.AddComponent<BoxCollider2D>().Size = size;
        return o;
    }

    private static SceneObject Circle(Scene scene, string name, Vector2 at, float radius, int layer = 0)
    {
        var o = scene.CreateObject(name);
        o.LocalPosition = new Vector3(at, 0);
        o.Layer = layer;
        o.AddComponent<CircleCollider2D>().Radius = radius;
        return o;
    }

    private static string Names(IEnumerable<Collider2D> colliders) => string.Join(",", colliders.Select(c => c.SceneObject.Name));

    [Fact]
    public void RaycastAllIsOrderedByDistanceWithTiesInEnableOrder()
    {
        var scene = TestScene.Create();
        // Far is created first and expected last, so creation order alone cannot produce the
        // result.
        Box(scene, "Far", new Vector2(8, 0), Vector2.One);
        Circle(scene, "TieB", new Vector2(4, 1.5f), 1.6f);
        Box(scene, "Near", new Vector2(2, 0), Vector2.One);
        Box(scene, "TieA", new Vector2(4, -1), new Vector2(1, 3));
        Box(scene, "OtherLayer", new Vector2(1, 0), Vector2.One, layer: 3);
        Box(scene, "Behind", new Vector2(-3, 0), Vector2.One);

        // Mask 1 selects layer 0 only, which drops OtherLayer although its front face at x = 0.5
        // is the closest. The others are entered at x = 1.5 for Near, about 3.44 for TieB, 3.5 for
        // TieA and 7.5 for Far.
        var hits = scene.Physics.RaycastAll(Vector2.Zero, new Vector2(1, 0), 20, layerMask: 1);

        Assert.Equal("Near,TieB,TieA,Far", Names(hits.Select(h => h.Collider)));
        Assert.Equal(1.5f, hits[0].Distance, 4);
        Assert.Equal(new Vector2(1.5f, 0), hits[0].Point);
        Assert.Equal(new Vector2(-1, 0), hits[0].Normal);
        Assert.Equal("Near", scene.Physics.Raycast(Vector2.Zero, new Vector2(1, 0), 20, 1)!.Value.SceneObject.Name);
        // Near starts at 1.5, just beyond this maximum distance of 1.4.
        Assert.Null(scene.Physics.Raycast(Vector2.Zero, new Vector2(1, 0), 1.4f, 1));
    }

    [Theory]
    [InlineData(0f, 0f, "Inside")] // zero direction: a point query
    [InlineData(1f, 0f, "Inside,Ahead")] // from inside: hit at distance 0 first
    public void ARayFromInsideAColliderHitsItAtItsOrigin(float dx, float dy, string expected)
    {
        var scene = TestScene.Create();
        Box(scene, "Inside", Vector2.Zero, new Vector2(2, 2));
        Box(scene, "Ahead", new Vector2(1.5f, 0), Vector2.One);
        // The origin lies within Inside, which spans -1 to 1. Ahead starts at x = 1, a distance of
        // 0.8, so a ray of length 2 reaches it but a point query does not.
        var hits = scene.Physics.RaycastAll(new Vector2(0.2f, 0.1f), new Vector2(dx, dy), 2);
        Assert.Equal(expected, Names(hits.Select(h => h.Collider)));
        Assert.Equal(0, hits[0].Distance);
        Assert.Equal(new Vector2(0.2f, 0.1f), hits[0].Point);
    }

    [Fact]
    public void OverlapsFilterByLayerAndRespectRotationAndDisabledColliders()
    {
        var scene = TestScene.Create();
        Circle(scene, "Follower", new Vector2(0, 0), 0.5f, layer: 8);
        Circle(scene, "Edge", new Vector2(1.4f, 0), 0.5f, layer: 8);
        var dead = Circle(scene, "Dead", new Vector2(0.2f, 0), 0.5f, layer: 8);
        Box(scene, "Wall", new Vector2(0, 0), Vector2.One, layer: 6);
        var diamond = Box(scene, "Diamond", new Vector2(5, 0), new Vector2(2, 2), layer: 8, rotation: 45);
        dead.GetComponent<CircleCollider2D>()!.Enabled = false;

        // Edge counts although its centre is outside the query circle: 1.4 is less than the
        // radii's sum of 1.5. Dead is disabled, and Wall is on layer 6.
        Assert.Equal("Follower,Edge", Names(scene.Physics.OverlapCircleAll(Vector2.Zero, 1, 1 << 8)));
        // Without a mask both layers answer. Dead would contain this point too if it were enabled.
        Assert.Equal("Follower,Wall", Names(scene.Physics.OverlapPointAll(new Vector2(0.1f, 0.1f))));
        // The rotated square reaches x = 5 - 1.414 on its axis but not the corner of its unrotated form.
        Assert.Same(diamond, scene.Physics.OverlapPoint(new Vector2(3.7f, 0), 1 << 8)?.SceneObject);
        // Relative to the centre the point is (-0.9, 0.95); 0.9 + 0.95 = 1.85 exceeds the
        // diamond's 1.414, though the unrotated square would contain it.
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(4.1f, 0.95f), 1 << 8));
        // A thin upright box between the two circles touches neither; turned flat it crosses both.
        Assert.Empty(scene.Physics.OverlapBoxAll(new Vector2(0.7f, 0), new Vector2(0.2f, 3), 0, 1 << 8));
        // Upright, the box covers x from 0.6 to 0.8, between the circles' edges at 0.5 and 0.9.
        // Turned 90 degrees, it covers -0.8 to 2.2.
        Assert.Equal("Follower,Edge", Names(scene.Physics.OverlapBoxAll(new Vector2(0.7f, 0), new Vector2(0.2f, 3), 90, 1 << 8)));
    }

    [Fact]
    public void PolygonCollidersAreHitOnTheirOutline()
    {
        var scene = TestScene.Create();
        var o = scene.CreateObject("Wedge");
        o.LocalPosition = new Vector3(3, 0, 0);
        // Points are local to the object, so in world space the corners are (2, -1), (4, -1) and
        // (2, 1).
        o.AddComponent<PolygonCollider2D>().Points = [new(-1, -1), new(1, -1), new(-1, 1)];
        var hit = scene.Physics.Raycast(new Vector2(3, 3), new Vector2(0, -1), 10);
        Assert.NotNull(hit);
        Assert.Equal(3f, hit.Value.Distance, 4); // the slanted edge crosses x = 3 at y = 0
        // This point is inside the triangle's bounding box but beyond the slanted edge, so a
        // bounds check alone would wrongly report it.
        Assert.Empty(scene.Physics.OverlapPointAll(new Vector2(3.5f, 0.5f)));
    }
}
