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
