namespace Pemberloo.Game.Common;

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
