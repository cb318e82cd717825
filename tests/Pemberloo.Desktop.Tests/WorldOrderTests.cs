/*
 * Checks the opaque draw order and the instance matrices by working out each expected result a
 * second, plainer way. The sort test fills a list from random choices, orders a copy with LINQ,
 * lets OpaqueOrder sort the list in place and compares the two. The other tests hold OrderedBits
 * against a list of rising floats and ToGpuModel against the written-out matrix product.
 */
using System.Numerics;
using Pemberloo.Desktop.Rendering;
using Pemberloo.Engine;
using Look = Pemberloo.Desktop.Rendering.OpaqueOrder.Look;

namespace Pemberloo.Desktop.Tests;

/// <summary>The order opaque meshes are drawn in, and the instance matrices they are drawn with.</summary>
[Collection(InProcessEngine.Name)]
public class WorldOrderTests
{
    [Theory]
    [InlineData(2)]
    // More groups than the packed sort key holds: the sort falls back to keys beside the items.
    [InlineData(2100)]
    public void Opaque_items_sort_by_queue_mesh_look_then_front_to_back_with_one_rank_per_look(int meshCount)
    {
        var meshes = Enumerable.Range(0, meshCount).Select(_ => new Pemberloo.Engine.Mesh()).ToArray();
        var texture = new Pemberloo.Engine.Texture2D(2, 2);
        Pemberloo.Engine.Material?[] materials =
        [
            null,
            new() { color = Pemberloo.Engine.Color.red },
            new() { color = Pemberloo.Engine.Color.green }, // the same look as the red one
            new(MaterialShading.Unlit),
            new() { doubleSided = true },
            new() { mainTexture = texture },
            new() { mainTexture = texture, mainTextureScale = new Vector2(2f, 1f) },
            new() { mainTexture = texture, mainTextureOffset = new Vector2(0f, 0.5f) },
        ];
        // Holds a negative, a zero, a near-zero and a repeated distance, so the sort meets sign
        // changes and ties.
        float[] distances = [10f, -3f, 2.5f, 0f, 2.5f, 1e-3f];
        // The fixed seed gives the same items on each run, so a failure can be repeated.
        var random = new System.Random(7);
        var items = new List<DrawItem>();
        var order = new OpaqueOrder();
        order.Clear();
        // The higher queue is added first, so the queues come out right only if the sort really
        // moves items between them.
        foreach (var queue in new[] { 2450, 2000 })
            for (var k = 0; k < Math.Max(meshCount, 40); k++)
            {
                var mesh = meshes[k % meshCount];
                var m = materials[random.Next(materials.Length)];
                items.Add(new DrawItem { Kind = DrawItemKind.Mesh, Mesh = mesh, Material = m, Queue = queue, MeshId = mesh.GetInstanceID(),
                    Look = order.LookOf(m), Distance = distances[random.Next(distances.Length)] });
            }
        // Taken before the sort, which reorders the list's own storage and replaces each item's
        // Look with a rank. Ties are harmless because only the compared keys are kept, not the
        // material.
        var expected = items
            .OrderBy(i => i.Queue).ThenBy(i => i.MeshId)
            .ThenBy(i => Look.Of(i.Material), Comparer<Look>.Create(Look.Compare)).ThenBy(i => i.Distance)
            .Select(i => (i.Queue, i.MeshId, Look.Of(i.Material), i.Distance)).ToArray();

        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        order.Sort(span);

        Assert.Equal(expected, items.Select(i => (i.Queue, i.MeshId, Look.Of(i.Material), i.Distance)).ToArray());
        // After the sort an item's look is a rank: equal exactly when the looks are, and in the looks' order.
        for (var a = 0; a < items.Count; a += 7)
            for (var b = 0; b < items.Count; b += 5)
                Assert.Equal(Math.Sign(Look.Compare(Look.Of(items[a].Material), Look.Of(items[b].Material))), Math.Sign(items[a].Look.CompareTo(items[b].Look)));
    }

    [Fact]
    public void Ordered_bits_keep_the_order_of_floats_across_the_sign()
    {
        // Raw bits of negative floats grow as the value falls, so negatives need remapping; the
        // two 1e-40 values add subnormals on both sides of zero.
        float[] ascending = [float.NegativeInfinity, -1e30f, -2f, -0.5f, -1e-40f, 0f, 1e-40f, 0.5f, 2f, 1e30f, float.PositiveInfinity];
        for (var i = 1; i < ascending.Length; i++)
            Assert.True(OpaqueOrder.OrderedBits(ascending[i - 1]) < OpaqueOrder.OrderedBits(ascending[i]), $"{ascending[i - 1]} before {ascending[i]}");
    }

    [Fact]
    public void The_instance_matrix_is_the_engine_matrix_between_two_mirrors()
    {
        // Sixteen different entries make a swapped element or a wrong sign show, which a matrix
        // with repeated values could hide.
        var m = new Matrix4x4(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16);
        var world = Matrix4x4.CreateScale(1f, 2f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, -0.7f, 1.1f) * Matrix4x4.CreateTranslation(4f, -5f, 6f);
        foreach (var engine in new[] { m, world })
            Assert.Equal(FrameContext.Mirror * engine * FrameContext.Mirror, WorldPass.ToGpuModel(engine));
    }
}
