namespace Pemberloo.Engine;

/// <summary>Moves each camera brain to its live virtual camera after late update.</summary>
internal static class CameraRunner
{
    internal static void Reset() { }

    internal static void LateUpdate() { }
}
