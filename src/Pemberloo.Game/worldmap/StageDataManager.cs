using Pemberloo.Game.Common;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.WorldMap;

/// <summary>All stages in order, with each stage's illustration progress and gained flags, loaded from or seeded into the save.</summary>
public sealed class StageDataManager : Behaviour
{
    public static StageDataManager? instance;

    public List<StageData> stageDataList = new();
    public List<int> stageImageProcess = new();
    public List<ImageGained> stageImageGained = new();

    protected override void Awake()
    {
        if (!instance) instance = this;
        else Destroy(gameObject);
        InitStageProcessedData();
    }

    public void InitStageProcessedData()
    {
        var save = SaveStore.Default;
        var n = stageDataList.Count;
        // A stored list shorter than the stages (stages added since) is padded and saved again; a damaged
        // entry is mended the same way (SavedValues). A longer list stays whole.
        var content = new SavedContent { Stages = n };
        if (SavedValues.TryLoad("StageImageProcess", content, Enumerable.Repeat(0, n).ToList(), out List<int> progress))
            stageImageProcess = progress;
        else
        {
            for (var i = 0; i < n; i++) stageImageProcess.Add(0);
            save.Save("StageImageProcess", stageImageProcess);
        }

        if (SavedValues.TryLoad("StageImageGained", content, Enumerable.Range(0, n).Select(_ => new ImageGained(4)).ToList(), out List<ImageGained> gained))
            stageImageGained = gained;
        else
        {
            for (var i = 0; i < n; i++) stageImageGained.Add(new ImageGained(4));
            save.Save("StageImageGained", stageImageGained);
        }
    }

    /// <summary>Sets gained flags 0..<paramref name="_lv"/> of the current stage and saves them.</summary>
    public void GainCurrentGirlImage(int _lv)
    {
        var flags = stageImageGained[StageStartManager.instance!.stageIdx].imageGainedList;
        for (var i = 0; i <= _lv; i++)
        {
            // A stored record with fewer flags is used as loaded; missing flags are added rather than overrun.
            while (flags.Count <= i) flags.Add(0);
            flags[i] = 1;
        }
        SaveStore.Default.Save("StageImageGained", stageImageGained);
    }

    public Texture2D? CollectionSearchSprite(int stageNum, int level) => stageDataList[stageNum].girlIllust[level].texture;

    /// <summary>Clears the stage's gained flags in memory only.</summary>
    public void ResetStageResult(int stage)
    {
        var flags = stageImageGained[stage].imageGainedList;
        for (var i = 0; i < stageDataList[stage].girlIllust.Count && i < flags.Count; i++) flags[i] = 0;
    }
}
