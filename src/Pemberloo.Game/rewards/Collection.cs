/*
 * Draws a book of six slots per page over one run of numbers, player cards first and opponent
 * cards after them, so a number at or past the player count belongs to an opponent. Enabling the
 * object draws the page held in index; the page turns change index, wrap it at both ends and
 * redraw. UpdateButtons gives an owned slot a click that opens ShowThree through the matching
 * ShowPage overload.
 */
using Pemberloo.Game.Runner;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Rewards;

/// <summary>
/// The card book: all player cards, then all opponent cards, six per page, each owned card at its
/// highest owned level; a click opens the three-card view of that card.
/// </summary>
public sealed class Collection : Behaviour
{
    public const int PageSize = 6;

    public List<GameObject> buttons = new();
    public List<GameObject> frames = new();
    public List<GameObject> Images = new();
    public Sprite? locked;
    public int index;
    public GameObject? ShowThree;

    /// <summary>
    /// GameManager's card manager comes first and the CardManager singleton is the fallback; with
    /// neither, a redraw changes nothing and LastPage is 0.
    /// </summary>
    private static CardManager? Cards => GameManager.Instance?.cardManager ?? CardManager.Instance;

    protected override void OnEnable() => UpdateButtons();

    protected override void Start() { }

    /// <summary>A card is owned when any of its levels 0..2 is held.</summary>
    public static bool Owned(List<int> amounts)
    {
        for (var k = 0; k < 3 && k < amounts.Count; k++)
            if (amounts[k] > 0) return true;
        return false;
    }

    public void UpdateButtons()
    {
        var cm = Cards;
        if (cm is null) return;
        var p = cm.cardDBs.Count;
        var o = cm.opponentCardDBs.Count;
        // The three lists are read with one index, so the shortest of them limits the slots.
        var slots = Math.Min(PageSize, Math.Min(buttons.Count, Math.Min(frames.Count, Images.Count)));
        for (var i = 0; i < slots; i++)
        {
            // Numbers run on across pages: slot 2 of page 3 is card 20, which with 15 player cards
            // is opponent 5. Slots past the last card take the locked branch below.
            var n = i + PageSize * index;
            var button = buttons[i].GetComponent<Button>();
            var buttonImage = buttons[i].GetComponent<Image>();
            var picture = Images[i].GetComponent<Image>();
            Texture2D? tex = null;
            Action? click = null;
            if (n < p && Owned(cm.cardDBs[n].currentCardAmount))
            {
                tex = cm.SearchSprite(n);
                var card = n;
                click = () => ShowPage(card);
            }
            else if (n >= p && n < p + o && Owned(cm.opponentCardDBs[n - p].currentCardAmount))
            {
                tex = cm.SearchSprite(n, p);
                var card = n;
                click = () => ShowPage(card, p);
            }

            // Clearing first keeps a redraw from stacking the previous page's click under the new
            // one.
            button?.onClick.RemoveAllListeners();
            if (click is not null)
            {
                if (button is not null) button.enabled = true;
                if (buttonImage is not null) buttonImage.enabled = true;
                button?.onClick.AddListener(click);
                frames[i].transform.GetChild(1).gameObject.SetActive(false);
                frames[i].transform.GetChild(3).gameObject.SetActive(true);
                if (picture is not null)
                {
                    picture.enabled = true;
                    picture.sprite = CollectionTest.WholeSprite(tex!);
                }
            }
            else
            {
                if (button is not null) button.enabled = false;
                if (buttonImage is not null) buttonImage.enabled = false;
                if (picture is not null) picture.enabled = false;
                frames[i].transform.GetChild(1).gameObject.SetActive(true);
                frames[i].transform.GetChild(3).gameObject.SetActive(false);
            }
        }
    }

    /// <summary>The last page: pages 0..last exist.</summary>
    public int LastPage => Cards is { } cm ? (cm.cardDBs.Count + cm.opponentCardDBs.Count) / PageSize : 0;

    public void NextPage()
    {
        // With 20 cards LastPage is 3, so a step forward from page 3 lands on 0.
        index = index + 1 > LastPage ? 0 : index + 1;
        UpdateButtons();
        Debug.Log(index);
    }

    public void PrePage()
    {
        index = index == 0 ? LastPage : index - 1;
        UpdateButtons();
        Debug.Log(index);
    }

    public void ShowPage(int index)
    {
        ShowThree?.SetActive(true);
        ShowThree?.GetComponent<ShowThree>()?.UpdateImgs(index);
    }

    /// <summary>
    /// Takes the combined number and passes on the opponent's own: 20 with 15 player cards opens
    /// opponent 5.
    /// </summary>
    public void ShowPage(int index, int dbCount)
    {
        ShowThree?.SetActive(true);
        ShowThree?.GetComponent<ShowThree>()?.UpdateOpponentImgs(index - dbCount);
    }
}
