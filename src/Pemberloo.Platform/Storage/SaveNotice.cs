namespace Pemberloo.Platform.Storage;

/// <summary>A message for the player about the save (restored from a backup, progress cannot be saved).</summary>
public sealed record SaveNotice(string Title, string Text);
