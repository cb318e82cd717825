namespace Pemberloo.Game.Content;

/// <summary>The country or theme motif: background pattern, scene and ornaments.</summary>
public enum Motif { Mugunghwa, Sakura, Lantern, Lotus, Mandala, Pyramid, Column, Eiffel, Palm, Liberty, Aurora, Nebula, Solstice }
