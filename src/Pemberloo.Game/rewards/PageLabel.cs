namespace Pemberloo.Game.Rewards;

/// <summary>Shows the card book's page as "page / pages", redrawn when the page changes.</summary>
public sealed class PageLabel : Behaviour
{
    private Collection? _book;
    private TextLabel? _label;
    private int _shown = -1;

    public void Bind(Collection book, TextLabel label)
    {
        _book = book;
        _label = label;
    }

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        if (_book is null || _label is null || _book.index == _shown) return;
        _shown = _book.index;
        _label.text = (_shown + 1) + " / " + (_book.LastPage + 1);
    }
}
