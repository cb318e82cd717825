namespace Pemberloo.Game.WorldMap;

/// <summary>One stage as authored: its number, country name, icons and the character's four illustrations.</summary>
public sealed class StageData
{
    public int stageID;
    public string stageName = "";
    public bool stageClearFlag;
    public Sprite? countryIcon;
    public Sprite? profileIcon;
    public List<Sprite> girlIllust = new();

    public int StageID => stageID;
    public string StageName => stageName;
    public bool StageClearFlag => stageClearFlag;
}

/// <summary>The four gained flags of one stage's illustrations (1 = unlocked in the collection book).</summary>
[Serializable]
public class ImageGained
{
    public List<int> imageGainedList = new();

    public ImageGained() { }

    public ImageGained(int imageNum)
    {
        for (var i = 0; i < imageNum; i++) imageGainedList.Add(0);
    }
}
