namespace Pemberloo.Game.Content;

/// <summary>The hair accessory a character gains from illustration level 1 on.</summary>
public enum Accessory { FlowerPin, Ribbon, Beret, Laurel, Circlet, StarClip, Hairpin, Headband }
