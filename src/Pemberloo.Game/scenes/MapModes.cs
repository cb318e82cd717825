using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>The world map's doors to the other modes: the trading table and the favorability screen.</summary>
public static class MapModes
{
    public static void Build(UIManager hub)
    {
        var root = hub.canvas!.transform;
        var trade = MapUi.IconButton(Kit.At("TradeButton", root, new Vector2(0f, 1f), new Vector2(110f, -540f), new Vector2(150f, 150f)),
            UiIcon.Trade, hub.StartTrade);
        Caption(trade.transform, "Trade");
        hub.TradeButton = trade.gameObject;

        var gifts = Kit.At("FavorButton", root, new Vector2(1f, 1f), new Vector2(-110f, -540f), new Vector2(150f, 150f));
        Kit.Button(gifts, UiColor.Red, "♥", 84f, static () => SceneManager.LoadScene(FavorabilityScene.SceneName));
        Caption(gifts, "Gifts");
        hub.favorBtn = gifts.gameObject;
        // Below the books and the panels that open over the map.
        trade.transform.SetSiblingIndex(2);
        gifts.SetSiblingIndex(3);
    }

    private static void Caption(Transform button, string text) =>
        Kit.Text(Kit.At("Caption", button, new Vector2(0.5f, 0f), new Vector2(0f, -18f), new Vector2(200f, 50f)), text, 34f, Color.white);
}
