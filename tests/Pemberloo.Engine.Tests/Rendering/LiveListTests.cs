/*
 * Checks the order, the iteration behaviour and the memory use of LiveList, which takes items by
 * Add and Remove and shows them as a Span. The tests mix removals with reads of the span, because
 * what a reader sees depends on when the span was taken.
 */
namespace Pemberloo.Engine.Tests.Rendering;

public class LiveListTests
{
    private sealed record Item(string Name);

    /// <summary>
    /// Reads the list through its Span, so each call also counts as a read between the changes
    /// around it.
    /// </summary>
    private static string Names(LiveList<Item> list) => string.Join(",", list.Span.ToArray().Select(i => i.Name));

    [Fact]
    public void RemovalsKeepTheOrderAndAnItemAddedAgainGoesLast()
    {
        var list = new LiveList<Item>();
        var items = "abcdef".Select(c => new Item(c.ToString())).ToArray();
        foreach (var i in items) list.Add(i);
        list.Add(items[2]); // already there
        list.Remove(items[1]);
        list.Remove(items[4]);
        list.Remove(new Item("z")); // never added
        Assert.Equal("a,c,d,f", Names(list));
        list.Add(items[1]);
        list.Remove(items[0]);
        list.Remove(items[5]); // the last one
        Assert.Equal("c,d,b", Names(list));
        Assert.Equal(3, list.Count);
        Assert.Same(items[1], list[2]);
        Assert.True(list.Contains(items[3]));
        Assert.False(list.Contains(items[0]));

        // Removed and added back before the next read: one entry, at the end.
        list.Remove(items[2]);
        list.Add(items[2]);
        Assert.Equal("d,b,c", Names(list));
    }

    /// <summary>
    /// The foreach takes the span once, before any removal. It must still yield six items,
    /// including the fourth, which is removed while the loop is at the first; Count and a newly
    /// taken span then show the list empty.
    /// </summary>
    [Fact]
    public void ALoopOverTheSpanThatRemovesItemsMeetsNoGap()
    {
        var list = new LiveList<Item>();
        var items = Enumerable.Range(0, 6).Select(n => new Item("i" + n)).ToArray();
        foreach (var i in items) list.Add(i);
        var seen = new List<Item>();
        foreach (var i in list.Span)
        {
            seen.Add(i);
            list.Remove(i);
            if (i == items[0]) list.Remove(items[3]);
        }
        Assert.Equal(items, seen);
        Assert.Equal(0, list.Count);
        Assert.Equal(0, list.Span.Length);
    }

    /// <summary>
    /// The list is not read until the collection has been checked, so letting go of removed items
    /// cannot depend on a read. Of 10,000 items added in LoadScenes, 9,999 are removed.
    /// </summary>
    [Fact]
    public void AListNobodyReadsDoesNotKeepRemovedItemsAlive()
    {
        var list = new LiveList<Item>();
        var keep = new Item("keep");
        list.Add(keep);
        // The work is done in a separate method that is not inlined, so that no local here keeps a
        // scene's items reachable during the collection.
        var removed = LoadScenes(list, scenes: 50, objects: 200);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(removed.IsAlive);
        Assert.Equal("keep,s49-0", Names(list));
    }

    // Each "scene" registers its objects and drops them all, front first, as a scene change does;
    // the last scene keeps its first object. Answers a reference to an object of the first scene.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LoadScenes(LiveList<Item> list, int scenes, int objects)
    {
        WeakReference? first = null;
        for (var s = 0; s < scenes; s++)
        {
            var items = Enumerable.Range(0, objects).Select(i => new Item($"s{s}-{i}")).ToList();
            foreach (var item in items) list.Add(item);
            // Only a weak reference leaves the method; a strong one would keep the item alive and
            // defeat the check.
            first ??= new WeakReference(items[0]);
            foreach (var item in items.Skip(s == scenes - 1 ? 1 : 0)) list.Remove(item);
        }
        return first!;
    }
}
