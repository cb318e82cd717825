/*
 * Checks how renderers share materials and when they get their own. Assigning or reading
 * sharedMaterial keeps the common object, while reading material or materials replaces it with a
 * private copy that the renderer then draws with. The remaining tests cover the Material object
 * itself: copying, named properties that mirror the plain members, and the default render queue.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Assigns through sharedMaterial and does not read material, so the renderer returned still
    /// uses the very object passed in.
    /// </summary>
    private static MeshRenderer MakeRenderer(string name, Material shared)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Cube();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void MaterialGivesTheRendererItsOwnCopyOnFirstAccessOnly()
    {
        using var host = new EngineHost();
        var shared = new Material { name = "Paint", color = Color.blue };
        var a = MakeRenderer("a", shared);
        var b = MakeRenderer("b", shared);

        // This read makes the copy. The colour is changed on the copy afterwards, so the shared
        // material and the second renderer must stay blue.
        var own = a.material;
        own.color = Color.red;

        Assert.NotSame(shared, own);
        Assert.Equal("Paint (Instance)", own.name);
        Assert.Same(own, a.material);              // no second copy
        Assert.Same(own, a.sharedMaterial);        // the copy is now what the renderer draws
        Assert.Equal(Color.blue, shared.color);    // the shared one is untouched…
        Assert.Same(shared, b.sharedMaterial);     // …and so is the other renderer
        Assert.Equal(Color.blue, b.GetSharedMaterial(0)!.color);

        // Assigning a shared material again: the next access copies that one.
        var other = new Material { name = "Other" };
        // Assigning replaces the renderer's own copy, so the next read of material must copy
        // again, this time from the new material.
        a.sharedMaterial = other;
        Assert.NotSame(other, a.material);
        Assert.Equal("Other (Instance)", a.material.name);
    }

    /// <summary>
    /// An instantiated renderer starts out pointing at the first renderer's own material but does
    /// not count as its owner. Reading material on it must therefore copy once more; otherwise
    /// turning it green would also recolour the first one, which is still the default white.
    /// </summary>
    [Fact]
    public void CopiesMadeByInstantiateMakeTheirOwnMaterialOnAccess()
    {
        using var host = new EngineHost();
        var shared = new Material { name = "Paint" };
        var a = MakeRenderer("a", shared);
        var ownOfA = a.material;

        var copy = Object.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;

        Assert.Same(ownOfA, copy.sharedMaterial);
        var ownOfCopy = copy.material;
        Assert.NotSame(ownOfA, ownOfCopy);
        ownOfCopy.color = Color.green;
        Assert.Equal(Color.white, a.material.color);
    }

    [Fact]
    public void MaterialsArrayCopiesEverySlotAndRendererWithoutMaterialGetsAFreshOne()
    {
        using var host = new EngineHost();
        var m0 = new Material { name = "m0" };
        var m1 = new Material { name = "m1" };
        var go = new GameObject("multi");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = [m0, m1];

        // Reading the array copies each slot and stores the copies back, so slot 1 of the renderer
        // now holds the same object as own[1].
        var own = r.materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(m0, own[0]);
        Assert.NotSame(m1, own[1]);
        Assert.Same(own[1], r.GetSharedMaterial(1));

        var bare = new GameObject("bare").AddComponent<MeshRenderer>();
        Assert.Null(bare.sharedMaterial);
        // Asking for a slot that does not exist answers null instead of throwing.
        Assert.Null(bare.GetSharedMaterial(3));
        var fresh = bare.material;
        Assert.Equal(Color.white, fresh.color);
        Assert.Same(fresh, bare.sharedMaterial);
    }

    /// <summary>
    /// The source is changed after the copy is made, so the old glow of 0.7 and the red colour show
    /// that values were copied. The texture is the exception: both materials refer to the same
    /// object. The queue is not set here and follows from the transparent blend.
    /// </summary>
    [Fact]
    public void CopyConstructorCopiesValuesAndKeepsItsOwnProperties()
    {
        var tex = new Texture2D(2, 2);
        var source = new Material(MaterialShading.Unlit)
        {
            name = "src",
            color = Color.red,
            blend = MaterialBlend.Transparent,
            mainTextureScale = new Vector2(2, 3),
            mainTextureOffset = new Vector2(0.5f, 0.25f),
            doubleSided = true,
        };
        source.SetTexture("_MainTex", tex);
        source.SetFloat("_Glow", 0.7f);
        source.SetColor("_EmissionColor", Color.yellow);

        var copy = new Material(source);
        source.SetFloat("_Glow", 0.1f);
        source.color = Color.black;

        Assert.Same(tex, copy.mainTexture);
        Assert.Same(tex, copy.GetTexture("_MainTex"));
        Assert.Equal(Color.red, copy.GetColor("_Color"));
        Assert.Equal(Color.yellow, copy.GetColor("_EmissionColor"));
        Assert.Equal(0.7f, copy.GetFloat("_Glow"));
        Assert.Equal(MaterialShading.Unlit, copy.shading);
        Assert.Equal(MaterialBlend.Transparent, copy.blend);
        Assert.Equal(Material.TransparentQueue, copy.renderQueue);
        Assert.Equal(new Vector2(2, 3), copy.mainTextureScale);
        Assert.Equal(new Vector2(0.5f, 0.25f), copy.mainTextureOffset);
        Assert.True(copy.doubleSided);
    }

    /// <summary>
    /// Missing names have quiet answers: null for a texture, black for a colour, false from
    /// HasProperty. The queue follows the blend until a number is set; 3100 then overrides it, and
    /// -1 returns to the blend's default.
    /// </summary>
    [Fact]
    public void MaterialWithoutTextureAnswersNoneAndDefaultQueuesFollowTheBlend()
    {
        var m = new Material();
        Assert.Null(m.mainTexture);
        Assert.Null(m.GetTexture("_MainTex"));
        Assert.Null(m.GetTexture("_Missing"));
        Assert.Equal(Color.black, m.GetColor("_Missing"));
        Assert.False(m.HasProperty("_Missing"));
        Assert.Equal(Material.GeometryQueue, m.renderQueue);
        m.blend = MaterialBlend.Transparent;
        Assert.Equal(Material.TransparentQueue, m.renderQueue);
        m.renderQueue = 3100;
        Assert.Equal(3100, m.renderQueue);
        m.renderQueue = -1;
        Assert.Equal(Material.TransparentQueue, m.renderQueue);
        // The name "_Color" and the color member are one value, so a write through either is seen
        // by the other.
        m.SetColor("_Color", Color.green);
        Assert.Equal(Color.green, m.color);
    }
}
