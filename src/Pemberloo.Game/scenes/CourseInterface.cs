/*
 * Builds the course's screen interface in code and hands its parts to the UIManager. Build makes
 * one canvas, stores the buttons, panels and notice in the hub's fields, and leaves the canvas
 * inactive. IconButton and BuildEndingPanel are its helpers; the latter makes both endings and
 * ties each one's buttons to the EndingUI on that panel. BuildLoadFailedNotice stands apart: it
 * needs no hub and returns a canvas of its own.
 */
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Rewards;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;

namespace Pemberloo.Game.Scenes;

/// <summary>The course interface: the heads-up display, the menu buttons, both ending panels and the notices.</summary>
public static class CourseInterface
{
    public static void Build(UIManager hub)
    {
        var canvas = Kit.ScreenCanvas("Canvas", sortingOrder: 10);
        var root = canvas.transform;
        hub.canvas = canvas.gameObject;

        // Top bar: stage label on a ribbon, gem counter, level stars.
        var ribbon = Kit.At("StageRibbon", root, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(560f, 150f));
        Kit.Image(ribbon, SceneArt.Sprite(ArtNames.Ribbon));
        var stageLabel = Kit.Rect("StageText", ribbon, Vector2.Zero, Vector2.One, new Vector2(0f, 12f));
        Kit.Text(stageLabel, "Stage 1", 64f, Color.white);
        stageLabel.gameObject.AddComponent<StageText>();

        var counter = Kit.At("GemCounter", root, new Vector2(0f, 1f), new Vector2(190f, -270f), new Vector2(300f, 110f));
        Kit.Image(counter, SceneArt.Sprite(ArtNames.CounterBadge, 40f), sliced: true);
        Kit.Image(Kit.At("GemIcon", counter, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(90f, 90f)), SceneArt.Sprite(ArtNames.GemIcon));
        // The number starts at 35% of the 300-unit badge, x = 105, which is where the gem icon
        // ends (60 + 90 / 2).
        var count = Kit.Text(Kit.Rect("Count", counter, new Vector2(0.35f, 0f), Vector2.One), "0", 56f, Color.white);

        var stars = Kit.At("LevelStars", root, new Vector2(1f, 1f), new Vector2(-210f, -270f), new Vector2(330f, 110f));
        // Left to right at x = −105, 0 and 105. The 96-unit stars leave gaps of 9 and span 306 of
        // the holder's 330 units.
        var starImages = new Image[3];
        for (var i = 0; i < 3; i++)
            starImages[i] = Kit.Image(Kit.At("Star" + i, stars, new Vector2(0.5f, 0.5f), new Vector2(-105f + i * 105f, 0f), new Vector2(96f, 96f)),
                SceneArt.Sprite(ArtNames.StarEmpty));
        // The display gets both star sprites along with the images, so it can switch a star
        // without looking up art; the images start out empty.
        var hud = canvas.gameObject.AddComponent<CourseHud>();
        hud.countLabel = count;
        hud.stars = starImages;
        hud.starOn = SceneArt.Sprite(ArtNames.Star);
        hud.starOff = SceneArt.Sprite(ArtNames.StarEmpty);

        var hint = Kit.At("SteerHint", root, new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(900f, 120f));
        hud.hint = Kit.Text(hint, "Drag or press ← → to steer!", 58f, Color.white);

        // Menu buttons of the hub; the course hides them on its first frame.
        hub.CollectionButton = IconButton(root, "CollectionButton", UiIcon.Book, new Vector2(-440f, 560f));
        hub.EpicCollectionButton = IconButton(root, "EpicCollectionButton", UiIcon.Cards, new Vector2(-440f, 420f));
        hub.TradeButton = IconButton(root, "TradeButton", UiIcon.Trade, new Vector2(440f, 560f));
        hub.favorBtn = IconButton(root, "FavorButton", UiIcon.Settings, new Vector2(440f, 420f));
        // The course's doors to the trade and the favorability screen; their ways out lead back here.
        hub.TradeButton.GetComponent<Button>()!.onClick.AddListener(hub.StartTrade);
        // IconButton puts a Button on each object it returns, so the lookup cannot come back null
        // here. Unlike the trade door, this one loads its scene directly instead of going through
        // the hub.
        hub.favorBtn.GetComponent<Button>()!.onClick.AddListener(static () => SceneManager.LoadScene(FavorabilityScene.SceneName));
        // The card-pack offer at the start of a run: high on the screen, clear of the steering finger.
        var packButton = Kit.At("CardPackButton", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 520f), new Vector2(520f, 150f));
        // GameManager.Instance is read at the press, not while building, so the manager may appear
        // later; with none present the press does nothing.
        Kit.Button(packButton, UiColor.Yellow, "Card Pack  ▶ AD", 50f, () => GameManager.Instance?.CardPackButton());
        packButton.gameObject.AddComponent<RewardedADBtnManager>();
        // The ending panels' offer buttons carry the same component and tag, so a change to either
        // belongs in both places.
        packButton.gameObject.tag = "Adbutton";
        // A loop count of −1 repeats without end, and Yoyo runs every second pass backwards: 0.5 s
        // out to 1.06, 0.5 s back. Even at full swell the half-width is about 276, short of the
        // icon buttons, which begin at 375.
        packButton.DOScale(new Vector3(1.06f), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        hub.CardPackButton = packButton.gameObject;
        // The offer component sits on the canvas, not on the button it controls, so switching the
        // button off does not switch off the component too.
        canvas.gameObject.AddComponent<CardPackOffer>().button = packButton.gameObject;

        // Only this panel passes epicOffer, so only its EndingUI gets an epicCardBtn.
        hub.EngindUI = BuildEndingPanel(root, "EngindUI", "STAGE CLEAR!", UiColor.Yellow, "Epic Card", e => e.RequestEpicCard(), epicOffer: true);
        hub.EndingUITwo = BuildEndingPanel(root, "EndingUITwo", "NICE TRY!", UiColor.Blue, "Restart", e => e.restart());

        var notice = Kit.At("AdLoadFail", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(820f, 200f));
        Kit.Image(notice, SceneArt.Sprite(ArtNames.Panel, 48f), new Color(0.1f, 0.1f, 0.15f, 0.92f), sliced: true);
        Kit.Text(Kit.Fill("Text", notice, 20f), "Ad not ready. Try again soon!", 48f, Color.white);
        // Hidden by its own flag, so switching the canvas on does not show it; the hub's
        // adLoadFail reference is the handle for that.
        notice.gameObject.SetActive(false);
        hub.adLoadFail = notice.gameObject;

        // Runs once the hub's canvas, buttons and panels are assigned, so the card-pack screens
        // can rely on those fields.
        CardPackScreens.Build(hub);
        // The whole interface starts off and appears when hub.canvas is activated. The ending
        // panels and the notice stay hidden even then, since each was deactivated itself.
        canvas.gameObject.SetActive(false);
    }

    private static GameObject IconButton(Transform root, string name, UiIcon icon, Vector2 position)
    {
        var rt = Kit.At(name, root, new Vector2(0.5f, 0.5f), position, new Vector2(130f, 130f));
        // The image must accept raycasts, or the Button added next would get no presses. No click
        // handler is attached here; that is left to the code that receives the object.
        Kit.Image(rt, SceneArt.Sprite(ArtNames.IconButton(icon)), raycast: true);
        rt.gameObject.AddComponent<Button>();
        return rt.gameObject;
    }

    /// <summary>
    /// An ending panel: title ribbon, the stage's illustration in its level frame, the rewarded offer as
    /// the big button, and "Continue" as the no-thanks way out (shown after 2 s).
    /// </summary>
    private static GameObject BuildEndingPanel(Transform root, string name, string title, UiColor offerColor, string offer, Action<EndingUI> offerAction, bool epicOffer = false)
    {
        var panel = Kit.Fill(name, root);
        // No sprite, just a dark tint over the full screen; it takes raycasts so that presses do
        // not reach the course buttons beneath.
        Kit.Image(panel, null, new Color(0.05f, 0.04f, 0.12f, 0.78f), raycast: true);
        var ribbon = Kit.At("Title", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 720f), new Vector2(860f, 210f));
        Kit.Image(ribbon, SceneArt.Sprite(ArtNames.Ribbon));
        Kit.Text(Kit.Rect("Label", ribbon, Vector2.Zero, Vector2.One, new Vector2(0f, 16f)), title, 84f, Color.white);

        var glow = Kit.At("Glow", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(1000f, 1000f));
        Kit.Image(glow, SceneArt.Sprite(ArtNames.Shine), new Color(1f, 0.9f, 0.6f, 0.8f));
        var card = Kit.At("Card", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(600f, 800f));
        var reward = Kit.Fill("RewardImage", card);
        Kit.Raw(reward, null);
        // Made after the reward picture in the same card, so the frame draws over it. Both start
        // without a texture, and EndingUI receives the two objects below.
        var frame = Kit.Fill("FrameImage", card);
        Kit.Raw(frame, null);

        var ending = panel.gameObject.AddComponent<EndingUI>();
        ending.rewardImg = reward.gameObject;
        ending.frameImg = frame.gameObject;
        // Fits the narrow strip between card and offer: the card ends at y = 90 − 400 = −310, the
        // label covers −313 to −383, and the offer button starts at −385.
        var gemsEarned = Kit.At("GemsEarned", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -348f), new Vector2(640f, 70f));
        ending.gemsLabel = Kit.Text(gemsEarned, "", 50f, Kit.Rgb(120, 230, 255));

        var offerButton = Kit.At("OfferButton", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -480f), new Vector2(680f, 190f));
        // The lambda passes this panel's own EndingUI to the action, which is why the component is
        // added before the buttons.
        Kit.Button(offerButton, offerColor, offer + "  ▶ AD", 64f, () => offerAction(ending));
        offerButton.gameObject.AddComponent<RewardedADBtnManager>();
        offerButton.gameObject.tag = "Adbutton";
        if (epicOffer) ending.epicCardBtn = offerButton.gameObject;

        var continueButton = Kit.At("ContinueButton", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -700f), new Vector2(520f, 150f));
        // Of the panel's two buttons only this one is marked as the back target, so going back
        // never starts the rewarded offer.
        Ui.BackTarget.Mark(Kit.Button(continueButton, UiColor.Green, "Continue", 58f, ending.Continue));
        ending.noThanksBtn = continueButton.gameObject;

        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>The "AD_LoadFailed" notice the advertisement manager creates when a rewarded ad is missing.</summary>
    public static GameObject BuildLoadFailedNotice()
    {
        // Order 50 lies between the course canvas (10) and the connection alert (90). Each call
        // builds a new, active canvas, and nothing here hides or removes it, so that falls to the
        // caller.
        var canvas = Kit.ScreenCanvas("AD_LoadFailed", sortingOrder: 50);
        var box = Kit.At("Box", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(860f, 220f));
        Kit.Image(box, SceneArt.Sprite(ArtNames.Panel, 48f), new Color(0.12f, 0.1f, 0.2f, 0.94f), sliced: true);
        Kit.Text(Kit.Fill("Text", box, 24f), "No ad available right now.\nPlease try again later.", 46f, Color.white);
        return canvas.gameObject;
    }
}
