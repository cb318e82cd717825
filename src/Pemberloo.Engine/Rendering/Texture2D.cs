namespace Pemberloo.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp, Mirror }

/// <summary>
/// An RGBA8 picture. Row 0 of <see cref="Pixels"/> is the top row of the picture. The backend uploads
/// it lazily on the main thread the first time it is drawn, and again after <see cref="Apply"/>.
/// </summary>
public class Texture2D : Object
{
    private byte[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Debug.LogError($"Texture2D of size {width}x{height} is empty; a 1x1 white texture is used instead.");
            width = height = 1;
            _pixels = [255, 255, 255, 255];
        }
        else _pixels = new byte[width * height * 4];
        this.width = width;
        this.height = height;
        name = "Texture";
    }

    /// <summary>Wraps RGBA bytes (width × height × 4, top row first) without copying.</summary>
    public Texture2D(string name, int width, int height, byte[] rgba) : this(Math.Max(width, 1), Math.Max(height, 1))
    {
        this.name = name;
        if (width > 0 && height > 0 && rgba.Length == width * height * 4) _pixels = rgba;
        else Debug.LogError($"Texture '{name}': {rgba.Length} bytes do not make a {width}x{height} RGBA picture; left blank.");
    }

    public int width { get; }
    public int height { get; }

    /// <summary>
    /// Shared by every scene (artwork made once per process): the backend keeps its GPU copy over
    /// scene loads instead of uploading it again in the next scene's first frame.
    /// </summary>
    public bool keepBetweenScenes { get; set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>RGBA bytes, top row first.</summary>
    public byte[] Pixels => _pixels;

    /// <summary>Grows on every change so the backend knows to upload again.</summary>
    public int Revision { get; private set; } = 1;

    /// <summary>Set by the backend: its GPU handle, released when the texture is destroyed or unused.</summary>
    public object? BackendHandle { get; set; }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        // Pixel coordinates count from the bottom row, as texture coordinates do.
        var i = ((height - 1 - y) * width + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var i = ((height - 1 - y) * width + x) * 4;
        var c32 = c.ToColor32();
        _pixels[i] = c32.r; _pixels[i + 1] = c32.g; _pixels[i + 2] = c32.b; _pixels[i + 3] = c32.a;
    }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != _pixels.Length)
        {
            Debug.LogError($"Texture '{name}': SetPixels got {rgba.Length} bytes, needs {_pixels.Length}.");
            return;
        }
        _pixels = rgba;
        Apply();
    }

    public void Fill(Color c)
    {
        var c32 = c.ToColor32();
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = c32.r; _pixels[i + 1] = c32.g; _pixels[i + 2] = c32.b; _pixels[i + 3] = c32.a;
        }
        Apply();
    }

    public void Apply() => Revision++;

    private static Texture2D? _white;

    /// <summary>A shared 1×1 white texture.</summary>
    public static Texture2D whiteTexture => _white is { } w && w ? w : _white = MakeWhite();

    private static Texture2D MakeWhite()
    {
        var t = new Texture2D(1, 1) { name = "white" };
        t.Fill(Color.white);
        return t;
    }
}
