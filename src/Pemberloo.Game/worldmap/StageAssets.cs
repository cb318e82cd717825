using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Content;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.WorldMap;

/// <summary>The stage assets in stage-index order, made from the catalogue and the painted art.</summary>
public static class StageAssets
{
    /// <summary>Needs <see cref="ArtGroup.Cards"/> and <see cref="ArtGroup.Icons"/> painted.</summary>
    public static List<StageData> Build()
    {
        var list = new List<StageData>(Catalogue.Stages.Count);
        foreach (var s in Catalogue.Stages)
        {
            var data = new StageData
            {
                stageID = s.StageID,
                stageName = s.StageName,
                countryIcon = SceneArt.Sprite(ArtNames.Flag(s.Key)),
                profileIcon = SceneArt.Sprite(ArtNames.Profile(s.Key)),
            };
            for (var level = 0; level < Catalogue.IllustrationLevels; level++)
                data.girlIllust.Add(SceneArt.Sprite(ArtNames.Illustration(s.Key, level)));
            list.Add(data);
        }
        return list;
    }
}
