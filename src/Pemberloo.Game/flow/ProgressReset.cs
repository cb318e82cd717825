using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Flow;

/// <summary>
/// Resets the player's progress: every value of the game save goes, and the game starts again on the
/// world map as on a first run. The settings (settings.json) stay.
/// </summary>
public static class ProgressReset
{
    public const string WhatIsLost =
        "This erases every stage's progress, the illustrations and cards you have won, your gems, " +
        "the gifts and favorability of every character and the card-pack bar.\nYour settings stay.";

    /// <summary>Empties the save store (its backups keep the values from before) and starts the next stage choice at the first stage.</summary>
    public static void ClearSave()
    {
        SaveStore.Default.ResetProgress();
        if (StageStartManager.instance is { } start) start.stageIdx = 0;
        Debug.Log("Reset progress: the save is empty; starting again on the world map.");
    }
}
