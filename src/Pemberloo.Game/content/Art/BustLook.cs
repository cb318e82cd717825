using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>
/// The colours and switches one bust is painted with, derived from a character and an illustration
/// level: each level adds to the one below (trim, accessory, earrings, open smile, special outfit, pose).
/// </summary>
internal sealed class BustLook
{
    public readonly Character Character;
    public readonly Palette Palette;
    public readonly int Level;

    public readonly SKColor Skin, SkinShade, SkinDeep, Blush;
    public readonly SKColor Hair, HairShade, HairDeep, HairLight;
    public readonly SKColor Lash, Eye, EyeDark, EyeLight;
    public readonly SKColor Outfit, OutfitShade, OutfitLight, Trim, Accent, Gold, GoldLight, GoldDeep;

    public BustLook(Character character, Palette palette, int level)
    {
        Character = character;
        Palette = palette;
        Level = level;

        Skin = character.Skin.ToSk();
        SkinShade = Sk.Mix(Skin, Sk.Rgb(0xD98A86), 0.42f);
        SkinDeep = Sk.Mix(Skin, Sk.Rgb(0xA85A62), 0.55f);
        Blush = Sk.Rgb(0xFF6F86);

        Hair = character.Hair.ToSk();
        HairShade = Sk.Shade(Hair, 0.32f);
        HairDeep = Sk.Shade(Hair, 0.58f);
        HairLight = Sk.Lighten(Hair, Brightness(Hair) < 0.35f ? 0.32f : 0.45f);

        Lash = Sk.Mix(Sk.Darken(Hair, 0.55f), Sk.Rgb(0x1C1024), 0.6f);
        Eye = character.Eyes.ToSk();
        EyeDark = Sk.Shade(Eye, 0.6f);
        EyeLight = Sk.Lighten(Eye, 0.5f);

        var outfit = character.Outfit.ToSk();
        Outfit = level >= 3 ? Sk.Mix(outfit, SKColors.White, 0.08f) : outfit;
        OutfitShade = Sk.Shade(Outfit, Brightness(Outfit) > 0.9f ? 0.16f : 0.28f);
        OutfitLight = Sk.Lighten(Outfit, 0.3f);
        Trim = level >= 1 ? character.OutfitTrim.ToSk() : Sk.Shade(Outfit, 0.18f);
        Accent = palette.Accent.ToSk();
        Gold = Sk.Rgb(0xF4C542);
        GoldLight = Sk.Rgb(0xFFF1A8);
        GoldDeep = Sk.Rgb(0xB57A12);
    }

    public bool HasTrim => Level >= 1;
    public bool HasAccessory => Level >= 1;
    public bool HasDetails => Level >= 2;
    public bool OpenSmile => Level >= 2;
    public bool Special => Level >= 3;

    /// <summary>Head tilt in degrees: the special illustration leans the head.</summary>
    public float Tilt => Special ? -7f : 0f;

    static float Brightness(SKColor c) => (0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue) / 255f;
}
