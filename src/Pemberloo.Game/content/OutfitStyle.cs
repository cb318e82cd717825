namespace Pemberloo.Game.Content;

/// <summary>The cut of a character's outfit around the neck and shoulders.</summary>
public enum OutfitStyle { Crossed, Mandarin, Drape, Sailor, Striped, OffShoulder, Jacket, Round }
