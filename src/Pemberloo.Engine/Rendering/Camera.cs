using System.Numerics;

namespace Pemberloo.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the world, perspective or orthographic, looking along its transform's +z. Screen points are
/// pixels from the bottom left of the camera's viewport; their z is the distance along the view direction.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly LiveList<Camera> Live = new(8);

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public bool orthographic;
    /// <summary>Half the vertical size of the view in world units, when orthographic.</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth;
    /// <summary>Viewport as fractions of the screen.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public int cullingMask = -1;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Live.Span)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras in the order they draw (depth, then creation).</summary>
    public static IReadOnlyList<Camera> allCameras
    {
        get
        {
            var list = new List<Camera>();
            foreach (var c in Live.Span)
                if (c.isActiveAndEnabled) list.Add(c);
            list.Sort(static (a, b) => a.depth.CompareTo(b.depth));
            return list;
        }
    }

    /// <summary>Fills <paramref name="into"/> with enabled cameras in draw order, without allocating.</summary>
    public static void GetDrawOrder(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Live.Span)
            if (c.isActiveAndEnabled) into.Add(c);
        // Insertion sort keeps creation order among equal depths.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].depth > c.depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    internal override void OnAttached() => Live.Add(this);
    internal override void OnDetached() => Live.Remove(this);
    static Camera() => EngineRuntime.Register(ResetAll);

    internal static void ResetAll() => Live.Clear();

    public int pixelWidth => Math.Max(1, (int)MathF.Round(Screen.width * rect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(Screen.height * rect.height));
    public float aspect => pixelWidth / (float)pixelHeight;

    private float TanHalf => MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>World to view space: x right, y up, z forward (left-handed), no scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        float nx, ny;
        if (orthographic)
        {
            nx = v.X / (orthographicSize * aspect);
            ny = v.Y / orthographicSize;
        }
        else
        {
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (z * TanHalf * aspect);
            ny = v.Y / (z * TanHalf);
        }
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(rect.x * Screen.width + vp.X * pixelWidth, rect.y * Screen.height + vp.Y * pixelHeight, vp.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var nx = viewport.X * 2f - 1f;
        var ny = viewport.Y * 2f - 1f;
        var z = viewport.Z;
        Vector3 v = orthographic
            ? new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z)
            : new Vector3(nx * TanHalf * aspect * z, ny * TanHalf * z, z);
        return transform.position + Vector3.Transform(v, transform.rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new((screen.X - rect.x * Screen.width) / pixelWidth, (screen.Y - rect.y * Screen.height) / pixelHeight, screen.Z);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = ScreenToViewportPoint(new Vector3(screen, nearClipPlane));
        var near = ViewportToWorldPoint(vp);
        if (orthographic) return new Ray(near, transform.forward);
        var far = ViewportToWorldPoint(vp with { Z = 1f + nearClipPlane });
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));
}
