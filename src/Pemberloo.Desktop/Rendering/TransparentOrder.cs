namespace Pemberloo.Desktop.Rendering;

/// <summary>Transparent items by render queue, sorting order, then back to front.</summary>
internal sealed class TransparentOrder : IComparer<DrawItem>
{
    public int Compare(DrawItem a, DrawItem b)
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        return b.Distance.CompareTo(a.Distance);
    }
}
