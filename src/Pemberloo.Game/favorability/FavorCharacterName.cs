using Pemberloo.Game.Content;

namespace Pemberloo.Game.Favorability;

/// <summary>Shows the name of the character on the favorability screen; redraws only when she changes.</summary>
public sealed class FavorCharacterName : Behaviour
{
    public TextLabel? label;
    private int _shown = -1;

    protected override void Update()
    {
        var fm = FavorabilityManager.Instance;
        if (!fm || label is null || fm!.currentCharNo == _shown) return;
        _shown = fm.currentCharNo;
        var characters = FavorBoard.Characters;
        if (_shown >= 0 && _shown < characters.Count) label.text = characters[_shown].Character.Name;
    }
}
