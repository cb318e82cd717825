namespace Pemberloo.Engine;

/// <summary>The mixer group a source plays into: each group has its own volume (the player's music and sound settings).</summary>
public enum AudioGroup { Effects, Music }
