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
