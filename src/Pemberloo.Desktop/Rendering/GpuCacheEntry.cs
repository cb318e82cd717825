namespace Pemberloo.Desktop.Rendering;

/// <summary>The GPU copy of one engine object in a <see cref="GpuCache{TOwner, TEntry}"/>: whose it is and when it was last drawn.</summary>
internal abstract class GpuCacheEntry<TOwner> where TOwner : Pemberloo.Engine.Object
{
    public TOwner Owner = null!;
    public int LastUsedFrame;
}
