using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Ui;

/// <summary>
/// Resets the player's progress: every value of the game save goes, and the game starts again on the
/// world map as on a first run. The settings (settings.json) stay.
/// </summary>
public static class ProgressReset
{
    public const string WhatIsLost =
        "This erases every stage's progress, the illustrations and cards you have won, your gems, " +
        "the gifts and favorability of every character and the card-pack bar.\nYour settings stay.";

    /// <summary>Empties the save store: a file store is closed, its file removed and opened again empty; a memory store is replaced by an empty one.</summary>
    public static void ClearSave()
    {
        var folder = SaveStore.DataFolder;
        var path = SaveStore.Default.FilePath;
        // Closes the file first: the memory store takes its place while the file goes.
        SaveStore.UseMemory(folder);
        if (path is not null)
        {
            foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
            {
                try
                {
                    if (File.Exists(file)) File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError($"Reset progress: cannot remove {file}: {e.Message}");
                }
            }
            SaveStore.UseFile(path);
        }
        if (StageStartManager.instance is { } start) start.stageIdx = 0;
        Debug.Log("Reset progress: the save is empty; starting again on the world map.");
    }
}
