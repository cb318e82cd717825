using Pemberloo.Engine;

namespace Pemberloo.Game.Common;

/// <summary>Shared wait objects, one per distinct duration, so sequences never create a wait per pass.</summary>
public static class YieldInstructionCache
{
    /// <summary>Compares durations by their float value, so 0 and -0 are one key.</summary>
    public sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => x == y;

        public int GetHashCode(float obj) => obj == 0f ? 0f.GetHashCode() : obj.GetHashCode();
    }

    public static readonly WaitForEndOfFrame WaitForEndOfFrame = new();
    public static readonly WaitForFixedUpdate WaitForFixedUpdate = new();

    private static readonly Dictionary<float, WaitForSeconds> _timeInterval = new(new FloatComparer());

    private static readonly Dictionary<float, WaitForSecondsRealtime> _realtimeInterval = new(new FloatComparer());

    /// <summary>The shared real-time wait of that duration (sequences that run on while the time scale is 0).</summary>
    public static WaitForSecondsRealtime WaitForSecondsRealtime(float seconds)
    {
        if (!_realtimeInterval.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSecondsRealtime(seconds);
            _realtimeInterval.Add(seconds, wait);
        }
        return wait;
    }

    public static WaitForSeconds WaitForSeconds(float seconds)
    {
        if (!_timeInterval.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            _timeInterval.Add(seconds, wait);
        }
        return wait;
    }
}
