/*
 * Checks the drawing components of the engine through their public results: the registries of live
 * components, bounds, sprite quads, text runs and the choice of main light. Nothing is rendered; a
 * test builds objects in code and compares the numbers a drawing pass would read. The registries
 * and RenderSettings are static, so each test opens an EngineHost before it creates objects and
 * disposes it at the end, which keeps one test's objects out of the next one's counts. Where a
 * change is applied only by a frame, as with Object.Destroy, the test calls host.Step before it
 * reads.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Rendering;

public class RendererTests
{
    /// <summary>
    /// Being listed and being drawn are different things: the registry also holds inactive and
    /// disabled renderers, so whoever draws must filter on isActiveAndEnabled as this loop does.
    /// </summary>
    private static int CountDrawn()
    {
        var n = 0;
        foreach (var r in MeshRenderer.All)
            if (r.isActiveAndEnabled) n++;
        return n;
    }

    [Fact]
    public void RegistryListsLiveRenderersAndTheDrawnOnesAreActiveEnabledAndAlive()
    {
        using var host = new EngineHost();
        var a = Primitives.Create(PrimitiveType.Cube, "a");
        var b = Primitives.Create(PrimitiveType.Gem);
        var c = Primitives.Create(PrimitiveType.Sphere, "c");
        // Without a name argument the object takes the name of its primitive type.
        Assert.Equal("Gem", b.name);
        Assert.Same(Primitives.GetMesh(PrimitiveType.Gem), b.GetComponent<MeshRenderer>()!.mesh);
        Assert.Same(Primitives.DefaultMaterial, a.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(3, MeshRenderer.All.Length);
        Assert.Equal(3, CountDrawn());

        // Two ways to stop drawing: a whole object switched off, and one component disabled. Of
        // the three only c still counts, while a and b stay registered.
        a.SetActive(false);
        b.GetComponent<MeshRenderer>()!.enabled = false;
        Assert.Equal(1, CountDrawn());

        Object.Destroy(c);
        // The frame lets the destruction take effect. Then a and b remain listed, though neither
        // is drawn, hence 2 and 0.
        host.Step();
        Assert.Equal(2, MeshRenderer.All.Length);
        Assert.Equal(0, CountDrawn());
    }

    [Fact]
    public void ResettingTheEngineEmptiesTheRegistries()
    {
        // The first host must be disposed before the second one starts. One object per registry
        // and a changed ambient colour are left behind on purpose, so that state surviving the
        // change of hosts would show up below.
        using (new EngineHost())
        {
            Primitives.Create(PrimitiveType.Quad);
            new GameObject("s").AddComponent<SpriteRenderer>();
            new GameObject("l").AddComponent<Light>();
            RenderSettings.ambientLight = Color.red;
        }
        using var host = new EngineHost();
        Assert.Equal(0, MeshRenderer.All.Length);
        Assert.Equal(0, SpriteRenderer.All.Length);
        Assert.Equal(0, Light.All.Length);
        Assert.Equal(RenderSettings.DefaultAmbient, RenderSettings.ambientLight);
    }

    [Fact]
    public void WorldBoundsFollowTheTransform()
    {
        using var host = new EngineHost();
        var go = Primitives.Create(PrimitiveType.Cube);
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.localScale = new Vector3(2, 4, 1);
        go.transform.localEulerAngles = new Vector3(0, 90, 0);
        var b = go.GetComponent<MeshRenderer>()!.bounds;
        Assert.Equal(10f, b.center.X, 4);
        // The scaled cube measures 2 x 4 x 1 before the turn. The box is aligned to the world
        // axes, so the quarter turn gives 1 x 4 x 2 around the moved centre.
        Assert.Equal(1f, b.size.X, 4);    // turned a quarter about y: x and z swap
        Assert.Equal(4f, b.size.Y, 4);
        Assert.Equal(2f, b.size.Z, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void SpriteQuadIsSizedByPixelsPerUnitAboutThePivotAndFlipsKeepTheWinding(bool flipX, bool flipY)
    {
        using var host = new EngineHost();
        var tex = new Texture2D(400, 200);
        // 200 x 100 pixels at 100 pixels per unit make a quad of 2 x 1 units. The pivot lies 0.25
        // · 2 = 0.5 from the left edge, so x runs from -0.5 to 1.5, or from -1.5 to 0.5 when
        // flipped. The sprite covers half of the texture each way, so u and v run from 0 to 0.5.
        var sprite = Sprite.Create(tex, new Rect(0, 0, 200, 100), new Vector2(0.25f, 0.5f), 100f);
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.flipX = flipX;
        sr.flipY = flipY;
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        Assert.True(sr.GetLocalQuad(c, uv));

        Assert.Equal(new Vector2(2, 1), sr.size);
        // The pivot (a quarter across) stays at the origin; a flip mirrors the quad about it.
        var x0 = flipX ? -1.5f : -0.5f;
        // Corner 0 is the lower left and corner 2 the upper right with or without flips. A flip
        // moves the positions about the pivot and swaps the texture coordinates, but keeps the
        // corner order; that is what preserves the winding.
        Assert.Equal(new Vector3(x0, -0.5f, 0), c[0]);
        Assert.Equal(new Vector3(x0 + 2f, 0.5f, 0), c[2]);
        // The texture turns with the flip: the sprite's left edge (u = 0) is on the right when flipped in x.
        Assert.Equal(flipX ? 0.5f : 0f, uv[0].X);
        Assert.Equal(flipY ? 0.5f : 0f, uv[0].Y);
        // Triangles (0, 3, 2) and (0, 2, 1) face −z whatever the flips.
        Assert.True(Vector3.Cross(c[3] - c[0], c[2] - c[0]).Z < 0);
        Assert.True(Vector3.Cross(c[2] - c[0], c[1] - c[0]).Z < 0);
    }

    [Fact]
    public void SpriteRendererWithoutSpriteDrawsNothing()
    {
        using var host = new EngineHost();
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        // The false result tells the caller that there is no quad to draw, so the spans need not
        // be read.
        Assert.False(sr.GetLocalQuad(c, uv));
        Assert.Equal(Vector2.Zero, sr.size);
    }

    [Fact]
    public void WorldTextLabelCountsRevisionsOnlyForRealChanges()
    {
        using var host = new EngineHost();
        var label = new GameObject("t").AddComponent<WorldTextLabel>();
        var r0 = label.Revision;
        label.text = "<b>x2</b>";
        label.text = "<b>x2</b>";
        label.fontSize = -3f;                 // refused: clamped to a small positive size
        // Two steps from three assignments: the first text and the clamped font size count, the
        // repeated equal text does not. Code that caches by Revision relies on this to avoid
        // needless rebuilds.
        Assert.Equal(r0 + 2, label.Revision);
        Assert.Equal(0.01f, label.fontSize);
        // Null is stored as an empty string, and empty text yields no runs rather than one empty
        // run.
        label.text = null!;
        Assert.Equal("", label.text);
        Assert.Empty(label.runs);
        Assert.Contains(label, WorldTextLabel.All.ToArray());
    }

    [Fact]
    public void WorldTextLabelSplitsRichTextIntoRunsAndKeepsPlainTextWhole()
    {
        using var host = new EngineHost();
        var label = new GameObject("t").AddComponent<WorldTextLabel>();
        label.fontSize = 0.4f;
        label.color = Color.white;
        label.text = "Level <color=#FF0000><b>3</b></color>";
        var runs = label.runs;
        Assert.Equal(2, runs.Count);
        // Text outside the tags takes the label's own colour and size; the tags override colour
        // and weight for the "3" alone.
        Assert.Equal(new TextRun("Level ", Color.white, 0.4f, false), runs[0]);
        Assert.Equal(("3", Color.red, true), (runs[1].Text, runs[1].Color, runs[1].Bold));
        // Reading runs again without a change returns the same list, so it is not parsed anew on
        // each read.
        Assert.Same(runs, label.runs);

        label.richText = false;
        // With rich text off the tags are ordinary characters, and the whole string is one run in
        // the label's style.
        Assert.Equal([new TextRun("Level <color=#FF0000><b>3</b></color>", Color.white, 0.4f, false)], label.runs);
    }

    [Fact]
    public void MainLightIsTheFirstEnabledOne()
    {
        using var host = new EngineHost();
        var sun = new GameObject("sun").AddComponent<Light>();
        var fill = new GameObject("fill").AddComponent<Light>();
        sun.transform.localEulerAngles = new Vector3(90, 0, 0);
        Assert.Same(sun, Light.main);
        // A quarter turn about x takes +z to -y. The comparison allows a small distance because
        // the rotation is computed in floating point.
        Assert.True(Vector3.Distance(-Vector3.UnitY, sun.direction) < 1e-5f, $"pointing down: {sun.direction}");
        // Disabling the first light is enough to pass the role to the next one; nothing has to be
        // destroyed and no frame has to run.
        sun.enabled = false;
        Assert.Same(fill, Light.main);
    }
}
