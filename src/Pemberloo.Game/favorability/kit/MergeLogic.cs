using Pemberloo.Game.Favorability;

namespace Gravelin.Merge;

/// <summary>Merging two equal board tokens into one of the next level.</summary>
public static class MergeLogic
{
    /// <summary>The target shows the next level; the dragged token's slot empties; the board is saved.</summary>
    public static void PerformMerge(Token draggable, Token target)
    {
        target.TokenData = TokenDataManager.Instance.GetTokenData(target.level + 1);
        draggable.gameObject.SetActive(false);
        draggable.BeDisabled(false);
        FavorabilityManager.Instance?.SaveFavorData();
    }
}
