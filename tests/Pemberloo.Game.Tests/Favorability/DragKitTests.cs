/*
 * Tests dragging and merging for interface tokens and for objects in the 3D world. The pointer
 * tests hold the touch down at the end of the drag to look at the state in between, then lift it
 * and step the host to see everything return. Token tests run on the favorability screen through
 * FavorFixture, while the world test builds its own camera and cubes. The last test calls Merge
 * directly, without a pointer.
 */
using System.Numerics;
using Gravelin.Merge;
using Pemberloo.Engine;
using Xunit;

namespace Pemberloo.Game.Tests.Favorability;

public sealed class DragKitTests
{
    [Fact]
    public void A_dragged_token_follows_the_pointer_translucent_and_lets_rays_through()
    {
        using var f = new FavorFixture(FavorFixture.WithBoard(5, 1));
        var token = f.SlotAt(0).token!;
        var from = f.SlotCentre(0);
        // Without the release the drag is still under way during the checks; the touch is lifted
        // further down.
        f.Host.Drag(from, from + new Vector2(200f, -150f), 0.3f, release: false);
        f.Host.Step();

        var group = token.GetComponent<CanvasGroup>()!;
        // While the token blocks rays it would hide the slot beneath the pointer from the drop.
        Assert.False(group.blocksRaycasts);
        Assert.Equal(0.6f, group.alpha);
        // A token at rest sits at zero in its slot, so this reads directly as the distance moved.
        var moved = ((RectTransform)token.transform).anchoredPosition;
        // The drag starts once the pointer passes the drag threshold, so the token lags the finger by at most that much.
        Assert.InRange(moved.X, 180f, 200.01f);
        Assert.InRange(moved.Y, -150.01f, -130f);
        var ghost = GameObject.Find("DragGhost")!.GetComponent<Image>()!;
        Assert.True(ghost.enabled);
        Assert.Same(token.tokenImage!.sprite, ghost.sprite);

        f.Host.Touches.Up(0);
        f.Host.Step(2);
        // The token was let go away from its slot, and it must snap back exactly, with the ghost
        // hidden again.
        Assert.Equal(Vector2.Zero, ((RectTransform)token.transform).anchoredPosition);
        Assert.False(ghost.enabled);
    }

    [Fact]
    public void A_world_object_follows_the_pointer_and_returns_to_its_start_when_released()
    {
        using var host = new EngineHost();
        // The tag marks this as the main camera. It looks at the cubes from ten units away, which
        // gives their screen points a proper depth.
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        var a = Primitives.Create(PrimitiveType.Cube, "A");
        a.transform.position = new Vector3(-2f, 0f, 0f);
        a.AddComponent<BoxCollider>();
        var mergeable = a.AddComponent<MergeableObject>();
        var b = Primitives.Create(PrimitiveType.Cube, "B");
        b.transform.position = new Vector3(2f, 0f, 0f);
        b.AddComponent<BoxCollider>();
        // The target carries the same component and a collider, so the missing merge at the end is
        // not for want of a partner.
        b.AddComponent<MergeableObject>();
        host.Step();

        var from = camera.WorldToScreenPoint(a.transform.position);
        var to = camera.WorldToScreenPoint(b.transform.position);
        host.Drag(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), 0.3f, release: false);
        host.Step();
        Assert.True(mergeable.isDragging);
        // The last argument is a number of decimal places: x is compared loosely, z more tightly,
        // as the cube must stay in its plane.
        Assert.Equal(2f, a.transform.position.X, 1);
        Assert.Equal(0f, a.transform.position.Z, 3);

        host.Touches.Up(0);
        host.Step(2);
        Assert.False(mergeable.isDragging);
        Assert.Equal(new Vector3(-2f, 0f, 0f), a.transform.position);
        // A world object is not itself mergeable: nothing merged.
        Assert.False(host.Log.Contains("Merge successful."));
    }

    [Fact]
    public void Merging_with_another_interface_token_directly_logs_success()
    {
        using var f = new FavorFixture(FavorFixture.WithBoard(5, 1, 1));
        var mine = f.SlotAt(0).token!.GetComponent<MergableUI>()!;
        var other = f.SlotAt(1).token!.GetComponent<MergableUI>()!;
        // Passes the other token as the interface type and skips the drag, so the log line must
        // come from Merge itself.
        mine.Merge((IMergable)other);
        Assert.True(f.Host.Log.Contains("Merge successful."));
    }
}
