using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// A directional light: parallel rays along its transform's forward (+z).
/// <para>Backend reads, for each light of <see cref="All"/> that <see cref="Behaviour.isActiveAndEnabled"/>:
/// <see cref="direction"/> (the way the light travels, unit), <see cref="color"/> × <see cref="intensity"/>.
/// Lit materials receive <see cref="RenderSettings.ambientLight"/> plus, per light,
/// max(0, dot(normal, −direction)) × colour × intensity.</para>
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly LiveList<Light> Live = new(8);

    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Every attached light (test <see cref="Behaviour.isActiveAndEnabled"/> before use).</summary>
    public static ReadOnlySpan<Light> All => Live.Span;

    internal override void OnAttached() => Live.Add(this);
    internal override void OnDetached() => Live.Remove(this);
    static Light() => EngineRuntime.Register(ResetAll);

    internal static void ResetAll() => Live.Clear();

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The first enabled light, or none.</summary>
    public static Light? main
    {
        get
        {
            foreach (var l in Live.Span)
                if (l.isActiveAndEnabled) return l;
            return null;
        }
    }
}

/// <summary>Scene-wide lighting and fog, read by the backend each frame.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbient = new(0.35f, 0.37f, 0.42f);

    /// <summary>Light that reaches every lit surface from all sides.</summary>
    public static Color ambientLight { get; set; } = DefaultAmbient;

    /// <summary>Linear distance fog from <see cref="fogStartDistance"/> to <see cref="fogEndDistance"/> when on.</summary>
    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = Color.gray;
    public static float fogStartDistance { get; set; } = 20f;
    public static float fogEndDistance { get; set; } = 100f;

    static RenderSettings() => EngineRuntime.Register(Reset);

    /// <summary>Every setting as it stands, for <see cref="Restore"/>.</summary>
    internal readonly record struct Snapshot(Color Ambient, bool Fog, Color FogColor, float FogStart, float FogEnd);

    internal static Snapshot Capture() => new(ambientLight, fog, fogColor, fogStartDistance, fogEndDistance);

    internal static void Restore(in Snapshot s)
    {
        ambientLight = s.Ambient;
        fog = s.Fog;
        fogColor = s.FogColor;
        fogStartDistance = s.FogStart;
        fogEndDistance = s.FogEnd;
    }

    internal static void Reset()
    {
        ambientLight = DefaultAmbient;
        fog = false;
        fogColor = Color.gray;
        fogStartDistance = 20f;
        fogEndDistance = 100f;
    }
}
