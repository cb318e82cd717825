using System.Collections.Concurrent;
using Pemberloo.Game.Content.Art;

namespace Pemberloo.Game.Ui;

/// <summary>
/// Builders shared by the boot screen, the loading overlay and the world map, on top of <see cref="Kit"/>:
/// 9-slice sprites with the skin's own borders, skinned panels, bars and round buttons, and the white
/// disc the stage buttons tint.
/// </summary>
internal static class MapUi
{
    private static readonly ConcurrentDictionary<string, Sprite> SlicedSprites = new(StringComparer.Ordinal);
    private static Sprite? _disc;

    public static readonly Color Ink = Kit.Rgb(74, 44, 122);
    public static readonly Color SoftInk = Kit.Rgb(128, 104, 170);

    /// <summary>A sprite of painted art with the 9-slice borders the skin was painted for.</summary>
    public static Sprite Sliced(string artName) => SlicedSprites.GetOrAdd(artName, static name =>
    {
        var tex = SceneArt.Tex(name);
        var border = UiPainter.Slices.TryGetValue(name, out var s)
            ? new Vector4(s.Left, s.Bottom, s.Right, s.Top)
            : Vector4.Zero;
        return Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), 100f, border);
    });

    public static Image SlicedImage(RectTransform rt, string artName, Color? color = null, bool raycast = false)
    {
        var img = Kit.Image(rt, Sliced(artName), color, sliced: true, raycast: raycast);
        return img;
    }

    /// <summary>A cream panel; <paramref name="raycast"/> makes it block the pointer.</summary>
    public static Image Panel(RectTransform rt, bool raycast = true) => SlicedImage(rt, ArtNames.Panel, raycast: raycast);

    /// <summary>A progress bar: the dark track with a horizontally filled pill inside; answers the fill.</summary>
    public static Image Bar(RectTransform rt, float inset = 6f)
    {
        SlicedImage(rt, ArtNames.ProgressBack);
        var fillRt = Kit.Fill("Fill", rt, inset);
        var fill = Kit.Image(fillRt, SceneArt.Sprite(ArtNames.ProgressFill));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = (int)OriginHorizontal.Left;
        fill.fillAmount = 0f;
        return fill;
    }

    /// <summary>A round painted icon button.</summary>
    public static Button IconButton(RectTransform rt, UiIcon icon, Action? onClick = null)
    {
        var img = Kit.Image(rt, SceneArt.Sprite(ArtNames.IconButton(icon)), raycast: true);
        img.preserveAspect = true;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A skinned button with the skin's own slices and a centred label; answers the button.</summary>
    public static Button TextButton(RectTransform rt, UiColor skin, string label, float fontSize, Action? onClick = null)
    {
        var img = SlicedImage(rt, ArtNames.Button(skin), raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        if (onClick is not null) button.onClick.AddListener(onClick);
        var labelRt = Kit.Fill("Label", rt, 12f);
        labelRt.offsetMin = new Vector2(12f, 20f);
        Kit.Text(labelRt, label, fontSize, Color.white);
        return button;
    }

    /// <summary>A white disc with a soft grey rim, 128 px, for images that a colour tints.</summary>
    public static Sprite Disc() => _disc ??= Sprite.Create(PaintDisc(128));

    private static Texture2D PaintDisc(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        var r = size / 2f - 1.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                var alpha = Mathf.Clamp01(r - d + 0.5f);
                // A darker rim ring and a lighter top give the tinted disc some depth.
                var rim = Mathf.Clamp01((d - (r - 9f)) / 3f);
                var light = 1f - 0.16f * rim - 0.10f * Mathf.Clamp01((y - c) / r);
                var i = (y * size + x) * 4;
                var v = (byte)(255f * Mathf.Clamp01(light));
                px[i] = v;
                px[i + 1] = v;
                px[i + 2] = v;
                px[i + 3] = (byte)(255f * alpha);
            }
        return new Texture2D("map.disc", size, size, px);
    }
}
