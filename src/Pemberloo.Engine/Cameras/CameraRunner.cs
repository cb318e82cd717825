namespace Pemberloo.Engine;

/// <summary>
/// Right after late update: places every live virtual camera, then moves each camera brain to the live
/// virtual camera of highest priority. Keeps the registry of virtual cameras and brains (filled as the
/// components are attached and detached).
/// </summary>
internal static class CameraRunner
{
    private static readonly LiveList<VirtualCamera> Cameras = new(16);
    private static readonly LiveList<CameraBrain> Brains = new(4);
    private static long _stamp;

    internal static void Register(VirtualCamera c) => Cameras.Add(c);
    internal static void Unregister(VirtualCamera c) => Cameras.Remove(c);
    internal static void Register(CameraBrain b) => Brains.Add(b);
    internal static void Unregister(CameraBrain b) => Brains.Remove(b);

    internal static long NextStamp() => ++_stamp;

    static CameraRunner() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        Cameras.Clear();
        Brains.Clear();
        _stamp = 0;
    }

    internal static void LateUpdate()
    {
        if (Brains.Count == 0 && Cameras.Count == 0) return;
        var dt = Time.deltaTime;
        for (var i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            if (!c.isActiveAndEnabled) continue;
            try { c.UpdateState(dt); }
            catch (Exception e) { World.LogException(c, "UpdateState", e); }
        }
        var live = Live();
        for (var i = 0; i < Brains.Count; i++)
        {
            var b = Brains[i];
            if (!b.isActiveAndEnabled) continue;
            try { b.Drive(live, dt, Time.unscaledDeltaTime); }
            catch (Exception e) { World.LogException(b, "Drive", e); }
        }
    }

    /// <summary>The live virtual camera of highest priority; among equals, the one enabled last.</summary>
    internal static VirtualCamera? Live()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            if (!c.isActiveAndEnabled) continue;
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.activationStamp > best.activationStamp))
                best = c;
        }
        return best;
    }
}
