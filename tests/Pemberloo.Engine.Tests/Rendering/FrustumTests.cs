/*
 * Checks which boxes a camera's view volume keeps, and that the world bounds handed to such tests
 * stay current. The first tests build a Frustum from plain vectors and compare Intersects with
 * distances worked out by hand. The later ones go through live objects: a Camera that is turned, a
 * MeshRenderer whose transform, parent and mesh change, and a SpriteRenderer that is flipped.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Rendering;

public class FrustumTests
{
    /// <summary>
    /// The size is the full edge, so a default box reaches 0.5 from its centre on each axis.
    /// </summary>
    private static Bounds Box(float x, float y, float z, float size = 1f) => new(new Vector3(x, y, z), new Vector3(size));

    /// <summary>A camera at the origin looking down +z, 60° vertical, square viewport, clip 1..100.</summary>
    private static Frustum Perspective(float aspect = 1f) =>
        Frustum.Of(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, false, 60f, 5f, 1f, 100f, aspect);

    // tan 30° ≈ 0.577: at depth 10 the view reaches 5.77 up, down and (square) sideways.
    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind the eye
    [InlineData(0f, 0f, 0.2f, false)]    // between eye and near plane
    [InlineData(0f, 0f, 101f, false)]    // past the far plane
    [InlineData(0f, 0f, 100.4f, true)]   // straddles the far plane
    [InlineData(5.5f, 0f, 10f, true)]    // inside the right edge
    [InlineData(6.5f, 0f, 10f, true)]    // its half-size reaches back over the edge
    [InlineData(7f, 0f, 10f, false)]     // wholly right of the view
    [InlineData(-7f, 0f, 10f, false)]
    [InlineData(0f, 7f, 10f, false)]
    [InlineData(0f, -7f, 10f, false)]
    [InlineData(0f, 6.2f, 10f, true)]
    public void PerspectiveKeepsBoxesTouchingTheViewAndDropsTheRest(float x, float y, float z, bool seen)
    {
        // The box's far face decides the side cases, because the view is widest there: at depth
        // 10.5 it reaches 6.06. A box at x = 6.5 starts at 6.0 and is kept; one at 7 starts at 6.5
        // and is dropped.
        Assert.Equal(seen, Perspective().Intersects(Box(x, y, z)));
    }

    /// <summary>
    /// The angle is vertical, so aspect scales the sideways reach only. A box at x = 10 starts at
    /// 9.5, inside the wide view but outside the square one, while the box at y = 7 stays out at
    /// aspect 2.
    /// </summary>
    [Fact]
    public void AspectWidensOnlyTheSides()
    {
        var wide = Perspective(aspect: 2f);
        Assert.True(wide.Intersects(Box(10f, 0f, 10f)));   // 11.5 wide at depth 10
        Assert.False(wide.Intersects(Box(0f, 7f, 10f)));
        Assert.False(Perspective().Intersects(Box(10f, 0f, 10f)));
    }

    /// <summary>
    /// Boxes are kept while their near side is within half height 5 or half width 5 × 2 = 10: y =
    /// 5.4 starts at 4.9 and is kept, y = 5.6 starts at 5.1 and is not. Depth does not widen the
    /// view as it would in perspective, where x = 10.6 at depth 50 would be well inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 50f, true)]
    [InlineData(9.6f, 0f, 50f, true)]    // half width 10 at aspect 2
    [InlineData(10.6f, 0f, 50f, false)]
    [InlineData(0f, 5.4f, 50f, true)]
    [InlineData(0f, 5.6f, 50f, false)]
    [InlineData(0f, 0f, -2f, false)]
    public void OrthographicIsABoxOfTheCamerasSize(float x, float y, float z, bool seen)
    {
        var f = Frustum.Of(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, true, 60f, 5f, 0.3f, 100f, 2f);
        Assert.Equal(seen, f.Intersects(Box(x, y, z)));
    }

    [Fact]
    public void TheCamerasFrustumFollowsItsTransform()
    {
        using var host = new EngineHost();
        var go = new GameObject("Camera");
        var camera = go.AddComponent<Camera>();
        go.transform.position = new Vector3(0f, 20f, -30f);
        go.transform.localEulerAngles = new Vector3(90f, 0f, 0f);   // looking straight down
        // A frustum is taken again after each turn. From (0, 20, -30), looking down meets the box
        // 20 below, and looking ahead meets the one 30 in front.
        var down = Frustum.Of(camera, 1f);
        Assert.True(down.Intersects(Box(0f, 0f, -30f)));
        Assert.False(down.Intersects(Box(0f, 20f, 0f)));
        go.transform.localEulerAngles = Vector3.Zero;              // looking along +z
        var ahead = Frustum.Of(camera, 1f);
        Assert.True(ahead.Intersects(Box(0f, 20f, 0f)));
        Assert.False(ahead.Intersects(Box(0f, 0f, -30f)));
    }

    /// <summary>
    /// The bounds are read after each change, so a cached value exists before the next one.
    /// Dropping a read in between would let a missed invalidation go unnoticed.
    /// </summary>
    [Fact]
    public void CachedBoundsFollowTheObjectItsParentAndItsMesh()
    {
        using var host = new EngineHost();
        var parent = new GameObject("Parent");
        var go = Primitives.Create(PrimitiveType.Cube);
        go.transform.SetParent(parent.transform, false);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Equal(Vector3.Zero, r.bounds.center);

        go.transform.localPosition = new Vector3(3f, 0f, 0f);
        Assert.Equal(3f, r.bounds.center.X, 4);

        parent.transform.position = new Vector3(0f, 5f, 0f);
        Assert.Equal(new Vector3(3f, 5f, 0f), r.bounds.center);

        // The parent's scale doubles the child's offset as well as its size, so the centre moves
        // from 3 to 6 and the edge grows from 1 to 2.
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        Assert.Equal(2f, r.bounds.size.X, 4);
        Assert.Equal(6f, r.bounds.center.X, 4);

        // A mesh changed in place (same object): the new box is used.
        var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
        mesh.bounds = new Bounds(Vector3.Zero, new Vector3(4f, 1f, 1f));
        Assert.Equal(8f, r.bounds.size.X, 4);

        // Another mesh on the filter.
        go.GetComponent<MeshFilter>()!.sharedMesh = Mesh.Quad();
        Assert.Equal(0f, r.bounds.size.Z, 4);
    }

    [Fact]
    public void SpriteBoundsChangeWithTheSpriteAndTheFlip()
    {
        using var host = new EngineHost();
        var go = new GameObject("Sprite");
        var s = go.AddComponent<SpriteRenderer>();
        // 200 by 100 pixels at 100 pixels per unit make a sprite of 2 by 1. With the pivot in the
        // corner its centre is at (1, 0.5), and flipping mirrors it about the pivot, to x = -1.
        s.sprite = Sprite.Create(new Texture2D(200, 100), new Rect(0, 0, 200, 100), new Vector2(0f, 0f), 100f);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), s.bounds.center);
        s.flipX = true;
        Assert.Equal(new Vector3(-1f, 0.5f, 0f), s.bounds.center);
        go.transform.position = new Vector3(0f, 0f, 7f);
        Assert.Equal(new Vector3(-1f, 0.5f, 7f), s.bounds.center);
    }
}
