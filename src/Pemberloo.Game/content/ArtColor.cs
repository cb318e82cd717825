namespace Pemberloo.Game.Content;

/// <summary>An 8-bit RGBA colour of the catalogue; no engine or drawing type is involved.</summary>
public readonly record struct ArtColor(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>A colour from a 0xRRGGBB literal, opaque.</summary>
    public static ArtColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
