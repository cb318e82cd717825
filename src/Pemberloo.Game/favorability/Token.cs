namespace Pemberloo.Game.Favorability;

/// <summary>The gift token inside a board slot: its picture and level number. Its slot is its parent.</summary>
public class Token : Behaviour
{
    public Image? tokenImage;
    public TextLabel? levelText;
    public TokenData? tokenData;
    public int level;

    public int Level
    {
        get => level;
        set => level = value;
    }

    public TokenData? TokenData
    {
        get => tokenData;
        set
        {
            tokenData = value;
            UpdateToken();
        }
    }

    /// <summary>Shows the data's picture and level number.</summary>
    public void UpdateToken()
    {
        if (tokenData is null) return;
        level = tokenData.level;
        if (tokenImage) tokenImage!.sprite = tokenData.sprite;
        if (levelText) levelText!.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetToken(int _lv)
    {
        tokenData = TokenDataManager.Instance.GetTokenData(_lv);
        gameObject.SetActive(true);
        UpdateToken();
    }

    /// <summary>Takes the token off the board: with <paramref name="isMerge"/> false it hides and its slot empties.</summary>
    public void BeDisabled(bool isMerge)
    {
        tokenData = TokenDataManager.Instance.GetTokenData(1);
        if (isMerge) return;
        gameObject.SetActive(false);
        transform.parent?.GetComponent<Slot>()?.Clear();
    }
}
