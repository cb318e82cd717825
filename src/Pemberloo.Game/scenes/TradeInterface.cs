/*
 * Builds the trading screen in code under one canvas and hands the created objects to the
 * components that drive them. Build is the entry point, and it calls one private builder per
 * region; these connect their parts by setting fields on tm, enemy, anims and hub. It must run
 * after tm's throw and ground points are set, because the hand copies those references into its
 * scrolls. Prototypes for a card, a hand button and a reward picture go under the inactive
 * templates object, so they stay out of sight. Creation order matters, since later siblings draw
 * over earlier ones.
 */
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Content;
using Pemberloo.Game.Trading;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>The trading scene's screen: the opponent's panel, the cost gauge, the hand with its tabs, the decision and scam buttons, the stamps and both ending panels.</summary>
internal static class TradeInterface
{
    /// <summary>
    /// Anchors are fractions of the parent, with y 1 at its top edge and y 0 at its bottom. Offsets
    /// are therefore negative to move down from Top and positive to move up from Bottom.
    /// </summary>
    private static readonly Vector2 Mid = Kit.Center;
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// Expects tm.ThrowPoint and tm.GroundPoint to be set already. TradeScene activates the trade
    /// object before this call, so the fields filled in here are not yet there when that object
    /// first wakes.
    /// </summary>
    public static void Build(TradeManager tm, EnemyAI enemy, AnimManager anims, UIManager hub, Transform templates)
    {
        var canvas = Kit.ScreenCanvas("TradeCanvas", sortingOrder: 10);
        var root = canvas.transform;
        hub.canvas = canvas.gameObject;

        BuildOpponentPanel(root, enemy, anims);
        BuildGauge(root, tm);
        // Both arms use the same stamps. The player's sit 60 below the centre at full size, the
        // opponent's 300 above it at 0.7, so 700 by 240 becomes 490 by 168.
        anims.PlayerArm = Stamps(root, "PlayerArm", new Vector2(0f, -60f), 1f);
        anims.EnemyArm = Stamps(root, "EnemyArm", new Vector2(0f, 300f), 0.7f);
        BuildHand(root, tm, templates);
        BuildDecisionButtons(root, tm, anims);

        // The ending panels come after the hand and buttons so that they cover them when shown.
        // Each builder returns its panel inactive, and the receiving field is the handle for
        // showing it.
        tm.EndingUI = BuildDealPanel(root, templates);
        hub.tradeEndingUI = BuildRefusalPanel(root);
        // Created last, so the notice draws over the ending panels too. It starts hidden, and
        // hub.adLoadFail holds the object to switch on.
        var notice = Kit.At("AdLoadFail", root, Mid, Vector2.Zero, new Vector2(820f, 200f));
        Kit.Image(notice, SceneArt.Sprite(ArtNames.Panel, 48f), new Color(0.1f, 0.1f, 0.15f, 0.92f), sliced: true);
        Kit.Text(Kit.Fill("Text", notice, 20f), "Ad not ready. Try again soon!", 48f, Color.white);
        notice.gameObject.SetActive(false);
        hub.adLoadFail = notice.gameObject;
    }

    /// <summary>
    /// Builds her portrait, speech bubble, answer lamps and emojis. The changeable parts go to
    /// TradeOpponentView, while the lamp animators go to both the opponent and the animation
    /// manager.
    /// </summary>
    private static void BuildOpponentPanel(Transform root, EnemyAI enemy, AnimManager anims)
    {
        var panel = Kit.At("OpponentPanel", root, Top, new Vector2(0f, -230f), new Vector2(1040f, 420f));
        Kit.Image(panel, SceneArt.Sprite(ArtNames.Panel, 48f), new Color(0.16f, 0.1f, 0.26f, 0.9f), sliced: true);

        var portraitBox = Kit.At("Portrait", panel, Mid, new Vector2(-350f, 20f), new Vector2(270f, 360f));
        Kit.Image(portraitBox, SceneArt.Sprite(ArtNames.Panel, 48f), Kit.Rgb(255, 236, 180), sliced: true);
        // The face starts without a texture and is filled through view.portrait. It is created
        // before the frame so the frame draws over its edge: the face has a margin of 10, the
        // frame one of 6.
        var portrait = Kit.Raw(Kit.Fill("Face", portraitBox, 10f), null);
        Kit.Raw(Kit.Fill("Frame", portraitBox, 6f), SceneArt.Tex(ArtNames.Frame(3)));
        var name = Kit.At("Name", panel, Mid, new Vector2(-350f, -175f), new Vector2(320f, 90f));
        Kit.Image(name, SceneArt.Sprite(ArtNames.Ribbon));
        // The name is read once, from the first special card, so that list must not be empty. The
        // view gets no reference to this label.
        Kit.Text(Kit.Rect("Label", name, Vector2.Zero, Vector2.One, new Vector2(0f, 6f)), Catalogue.SpecialCards[0].Character.Name, 44f);

        var bubble = Kit.At("Bubble", panel, Mid, new Vector2(140f, 70f), new Vector2(620f, 230f));
        Kit.Image(bubble, Engine.Sprite.Create(TradeArt.Tex(TradeArt.Bubble)));
        // The anchors keep the text inside the bubble picture: 8% to 96% of 620 gives about 546 in
        // width, and 22% to 94% of 230 gives about 166 in height.
        var speech = Kit.Text(Kit.Rect("Speech", bubble, new Vector2(0.08f, 0.22f), new Vector2(0.96f, 0.94f)), "Let me think...", 50f, Kit.Rgb(59, 47, 107));
        var view = panel.gameObject.AddComponent<TradeOpponentView>();
        view.portrait = portrait;
        view.speech = speech;

        // Her answer: three lamps under the bubble, not buttons. The lit one shows her last decision; each pulses as she picks it.
        var answer = Kit.At("HerAnswer", panel, Mid, new Vector2(150f, -125f), new Vector2(640f, 100f));
        Kit.Image(answer, SceneArt.Sprite(ArtNames.Panel, 48f), new Color(0.06f, 0.04f, 0.1f, 0.75f), sliced: true);
        Kit.Text(Kit.Rect("Caption", answer, new Vector2(0f, 0f), new Vector2(0.28f, 1f), new Vector2(10f, 0f)), "Her answer", 30f,
            Kit.Rgb(220, 205, 240), bold: false);
        // The arrays below share one index: 0 deny, 1 negotiate, 2 deal. BuildDecisionButtons uses
        // the same order for the player, so a reorder has to be made in every array and in both
        // methods.
        var buttons = new Animator[3];
        var lamps = new Image[3];
        string[] names = ["Deny", "Nego", "Deal"];
        string[] labels = ["NO", "MORE", "DEAL"];
        UiColor[] skins = [UiColor.Red, UiColor.Yellow, UiColor.Green];
        for (var i = 0; i < 3; i++)
        {
            // The chips' centres fall at -40, 110 and 260, which leaves gaps of 10 between widths
            // of 140. The first chip starts at -110, clear of the caption, whose 28% share of the
            // 640 width ends near -141.
            var chip = Kit.At(names[i], answer, Mid, new Vector2(-40f + i * 150f, 0f), new Vector2(140f, 80f));
            var lamp = Kit.At("Lamp", chip, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(30f, 30f));
            // The sprite carries the answer's colour and the tint carries its state, so a lamp
            // starts unlit with LampOff and can be lit by changing the tint alone.
            lamps[i] = Kit.Image(lamp, SceneArt.Sprite(ArtNames.Button(skins[i])), TradeOpponentView.LampOff);
            Kit.Text(Kit.Rect("Label", chip, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(20f, 0f), new Vector2(-40f, 0f)), labels[i], 30f,
                Kit.Rgb(200, 190, 215), bold: false);
            buttons[i] = chip.gameObject.AddComponent<Animator>();
            buttons[i].runtimeAnimatorController = TradeAnimation.ButtonController();
        }
        view.answerLamps = lamps;
        // Both receive the same array instance, so an element replaced through one is also
        // replaced for the other.
        enemy.EnemyButtons = buttons;
        anims.EnemyBtns = buttons;

        // The emojis hang from the canvas root rather than the panel, because they appear outside
        // its area. The picture list sets how many there are.
        enemy.AngryEmoji = Emojis(root, "AngryEmoji", [TradeArt.Angry, TradeArt.Angry, TradeArt.Angry]);
        enemy.SmileEmoji = Emojis(root, "SmileEmoji", [TradeArt.Smile, TradeArt.Heart, TradeArt.Smile]);
    }

    /// <summary>
    /// Returns the pictures in list order, each one inactive, so the caller's array decides which
    /// to show and when.
    /// </summary>
    private static GameObject[] Emojis(Transform root, string name, string[] pictures)
    {
        // On the felt's far right, below the cost gauge and clear of the card she offers.
        var row = Kit.At(name, root, Top, new Vector2(340f, -680f), new Vector2(300f, 110f));
        var emojis = new GameObject[pictures.Length];
        for (var i = 0; i < pictures.Length; i++)
        {
            // For three pictures x is -95, 0 and 95, and y is 0, 20 and 0, which raises the middle
            // one. A fourth would be centred at 190, beyond the row's half width of 150.
            var e = Kit.At(name + i, row, Mid, new Vector2(-95f + i * 95f, i % 2 * 20f), new Vector2(96f, 96f));
            Kit.Image(e, Engine.Sprite.Create(TradeArt.Tex(pictures[i])));
            e.gameObject.SetActive(false);
            emojis[i] = e.gameObject;
        }
        return emojis;
    }

    /// <summary>
    /// Builds the cost gauge from a slider used as a display, with a text label for each side above
    /// it.
    /// </summary>
    private static void BuildGauge(Transform root, TradeManager tm)
    {
        var gauge = Kit.At("ValueSlider", root, Top, new Vector2(0f, -520f), new Vector2(820f, 56f));
        Kit.Image(gauge, SceneArt.Sprite(ArtNames.ProgressBack, 24f), sliced: true);
        var fillArea = Kit.Fill("FillArea", gauge, 8f);
        var fill = Kit.Fill("Fill", fillArea);
        Kit.Image(fill, SceneArt.Sprite(ArtNames.ProgressFill, 20f), Kit.Rgb(255, 150, 90), sliced: true);
        var handleArea = Kit.Fill("HandleArea", gauge);
        var handle = Kit.At("Handle", handleArea, Mid, Vector2.Zero, new Vector2(84f, 84f));
        Kit.Image(handle, SceneArt.Sprite(ArtNames.Star));
        // The slider positions the fill and handle rectangles itself, so both must exist before
        // they are assigned.
        var slider = gauge.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        // The range is symmetric, so 0 puts the handle in the middle. A value of -4 lands at (-4 +
        // 10) / 20 = 0.3 of the width, and whole numbers make 21 possible positions.
        slider.minValue = -10f;
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        // Players cannot drag the gauge; it moves when code sets its value.
        slider.interactable = false;
        slider.value = 0f;
        var valueSlider = gauge.gameObject.AddComponent<ValueSlider>();
        valueSlider.slider = slider;
        tm.valueSlider = valueSlider;

        // The texts are starting values, and TradeCostView holds the labels for later updates.
        // Each label's width comes from its anchors, half of the gauge's 820, so the size adds 0
        // in width and gives just the height of 60.
        var costs = gauge.gameObject.AddComponent<TradeCostView>();
        costs.playerLabel = Kit.Text(Kit.Rect("PlayerCost", gauge, new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(0f, 60f)),
            "YOU 0", 44f, Kit.Rgb(140, 220, 255), TextAnchor.MiddleLeft);
        costs.enemyLabel = Kit.Text(Kit.Rect("EnemyCost", gauge, new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(0f, 40f), new Vector2(0f, 60f)),
            "0 THEM", 44f, Kit.Rgb(255, 170, 120), TextAnchor.MiddleRight);
    }

    /// <summary>An arm: big stamps that its decision parameters show for a moment.</summary>
    private static Animator Stamps(Transform root, string name, Vector2 position, float scale)
    {
        // The scale is set on the arm, so the stamps and their labels shrink with it and need no
        // sizes of their own.
        var arm = Kit.At(name, root, Mid, position, new Vector2(700f, 240f));
        arm.localScale = new Vector3(scale, scale, 1f);
        (string child, string text, UiColor skin)[] stamps = [("DenyStamp", "NO DEAL!", UiColor.Red), ("NegoStamp", "MORE!", UiColor.Yellow), ("DealStamp", "DEAL!", UiColor.Green)];
        foreach (var (child, text, skin) in stamps)
        {
            // The three stamps fill the same rectangle and would cover one another if shown
            // together. The negative z angle below tilts them clockwise.
            var s = Kit.Fill(child, arm);
            Kit.Image(s, SceneArt.Sprite(ArtNames.Button(skin), 48f), sliced: true);
            Kit.Text(Kit.Fill("Label", s, 10f), text, 110f);
            s.localEulerAngles = new Vector3(0f, 0f, -8f);
            s.gameObject.SetActive(false);
        }
        // The animator sits on the arm, which stays active. On a stamp it would stop whenever that
        // stamp was hidden.
        var animator = arm.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = TradeAnimation.ArmController();
        return animator;
    }

    /// <summary>
    /// Builds one scroll per star level, then the tabs, the scam button, the hint and the busy
    /// shade. The first scroll is switched on after the tabs and the scam button are connected.
    /// </summary>
    private static void BuildHand(Transform root, TradeManager tm, Transform templates)
    {
        var hand = Kit.At("Hand", root, Bottom, new Vector2(0f, 340f), new Vector2(1080f, 680f));
        Kit.Image(hand, SceneArt.Sprite(ArtNames.Panel, 48f), new Color(0.14f, 0.09f, 0.22f, 0.94f), sliced: true);

        // One button prototype and one card prototype serve all four scrolls, so a change to
        // either affects every tab.
        var button = BuildCardButton(templates);
        var card = TradeScene.BuildCard("PlayerCard", templates, scam: false);
        var scrolls = new GameObject[4];
        // The loop index is the star level given to cardStar, and it also picks the scroll for
        // each tab below: 0 to 2 for one to three stars, 3 for epic.
        for (var star = 0; star < 4; star++)
        {
            var view = Kit.At("Scroll" + star, hand, Mid, new Vector2(0f, 20f), new Vector2(1040f, 300f));
            // The nearly clear background catches raycasts, so a drag that starts in the space
            // between cards still reaches the scroll.
            Kit.Image(view, null, new Color(0f, 0f, 0f, 0.25f), raycast: true);
            var viewport = Kit.Fill("Viewport", view, 6f);
            viewport.gameObject.AddComponent<RectMask2D>();
            // The content is pinned to the viewport's left edge with zero width and a left pivot,
            // so the size fitter below makes it grow to the right. Four cards need 32 + 800 + 54 =
            // 886 and fit the viewport's 1028; five need 1104 and scroll.
            var content = Kit.Rect("Contents", viewport, new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(0f, 0f), new Vector2(0f, 0.5f));
            var layout = content.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 18f;
            layout.padding = new RectOffset(16, 16, 10, 10);
            layout.childAlignment = TextAnchor.MiddleLeft;
            content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
            var scrollRect = view.gameObject.AddComponent<ScrollRect>();
            scrollRect.content = content;
            scrollRect.viewport = viewport;
            scrollRect.vertical = false;

            // Switched off before the component is added, so TradePlayerScroll does not wake until
            // its tab is shown, when the fields below are filled in.
            view.gameObject.SetActive(false);
            var scroll = view.gameObject.AddComponent<TradePlayerScroll>();
            scroll.cardStar = star;
            scroll.Contents = content.gameObject;
            scroll.Card = card;
            scroll.Button = button;
            // These are references copied now; assigning a different point to tm later does not
            // reach the scrolls.
            scroll.ThrowPoint = tm.ThrowPoint;
            scroll.GroundPoint = tm.GroundPoint;
            scrolls[star] = view.gameObject;
        }

        var tabs = hand.gameObject.AddComponent<TradeUIManager>();
        tabs.tradeManager = tm;
        tabs.OneStarScroll = scrolls[0];
        tabs.TwoStarScroll = scrolls[1];
        tabs.ThreeStarScroll = scrolls[2];
        tabs.EpicScroll = scrolls[3];
        tm.tradeUIManager = tabs;
        (string label, Action show)[] tabButtons = [("★", tabs.Normal), ("★★", tabs.Rare), ("★★★", tabs.SuperRare), ("EPIC", tabs.Epic)];
        for (var i = 0; i < 4; i++)
        {
            // The tabs' centres run -375, -125, 125 and 375, leaving gaps of 20. Their lower edge
            // at 195 stays above the scrolls' upper edge at 170.
            var tab = Kit.At("Tab" + i, hand, Mid, new Vector2(-375f + i * 250f, 245f), new Vector2(230f, 100f));
            Kit.Button(tab, i == 3 ? UiColor.Red : UiColor.Blue, tabButtons[i].label, 46f, tabButtons[i].show);
        }

        var scamRect = Kit.At("ScamButton", root, Bottom, new Vector2(370f, 760f), new Vector2(300f, 110f));
        var scam = scamRect.gameObject.AddComponent<TradingScam>();
        Kit.Button(scamRect, UiColor.Yellow, "SCAM ▶ AD", 42f, scam.CallGenerateScam);
        scamRect.gameObject.tag = "Adbutton";
        tabs.scam = scam;
        // The scam starts out aimed at the one-star scroll, matching the tab that opens first. The
        // component can be fetched although its object is still inactive.
        scam.scroll = scrolls[0].GetComponent<TradePlayerScroll>();
        scrolls[0].SetActive(true);

        // On the felt's centre line, between the two offers.
        var hint = Kit.At("Hint", root, Bottom, new Vector2(0f, 1010f), new Vector2(480f, 80f));
        var hintLabel = Kit.Text(hint, "Tap a card to throw it!", 36f, Kit.Rgb(255, 236, 180));

        // While the table is busy the hand dims and says whose turn it is, so a tap that does nothing has a reason on screen.
        var wait = Kit.At("HandWait", hand, Mid, new Vector2(0f, 20f), new Vector2(1040f, 300f));
        Kit.Image(wait, null, new Color(0.05f, 0.03f, 0.1f, 0.6f));
        Kit.Text(Kit.Fill("Label", wait), "Her turn…", 64f, Kit.Rgb(255, 236, 180));
        wait.gameObject.SetActive(false);
        // Placed on the hand and not on the shade, so that it keeps running while the shade is
        // hidden.
        var waitView = hand.gameObject.AddComponent<TradeHandWait>();
        waitView.shade = wait.gameObject;
        waitView.hint = hintLabel;
    }

    /// <summary>A hand button: the card picture; child 0 the count badge with its label; child 1 the frame.</summary>
    private static GameObject BuildCardButton(Transform templates)
    {
        // Creation order fixes the child indexes described above; a new child has to be added
        // after the frame to keep them.
        var rt = Kit.Rect("CardButton", templates, Mid, Mid, Vector2.Zero, new Vector2(200f, 267f));
        Kit.Image(rt, null, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = rt.GetComponent<Image>();
        var element = rt.gameObject.AddComponent<LayoutElement>();
        // The row's layout reads these preferred sizes. The height of 267 fits the 268 left of the
        // 288 viewport after 20 of padding.
        element.preferredWidth = 200f;
        element.preferredHeight = 267f;
        var badge = Kit.At("Badge", rt, new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(76f, 76f));
        Kit.Image(badge, SceneArt.Sprite(ArtNames.Button(UiColor.Red), 36f), sliced: true);
        Kit.Text(Kit.Fill("Count", badge), "1", 44f);
        badge.gameObject.SetActive(false);
        // The frame has no texture yet; whoever copies the button sets it for the card shown.
        Kit.Raw(Kit.Fill("Frame", rt), null);
        return rt.gameObject;
    }

    /// <summary>
    /// Builds the player's three answers, each passing its own animator to the matching method of
    /// tm.
    /// </summary>
    private static void BuildDecisionButtons(Transform root, TradeManager tm, AnimManager anims)
    {
        (string name, string label, UiColor skin, Action<Animator> press)[] decisions =
            [("Deny", "DENY", UiColor.Red, tm.Deny), ("Nego", "NEGOTIATE", UiColor.Yellow, tm.Nego), ("Deal", "DEAL", UiColor.Green, tm.Deal)];
        var animators = new Animator[3];
        for (var i = 0; i < 3; i++)
        {
            // The centres fall at -350, 0 and 350, so buttons 330 wide leave gaps of 20.
            var rt = Kit.At(decisions[i].name, root, Bottom, new Vector2(-350f + i * 350f, 110f), new Vector2(330f, 150f));
            var animator = rt.gameObject.AddComponent<Animator>();
            animator.runtimeAnimatorController = TradeAnimation.ButtonController();
            // Copied to a local because the lambda runs on a later press. Reading decisions[i]
            // there would use the loop's final i, 3, which is past the end of the array.
            var press = decisions[i].press;
            Kit.Button(rt, decisions[i].skin, decisions[i].label, i == 1 ? 44f : 56f, () => press(animator));
            animators[i] = animator;
        }
        anims.PlayerBtns = animators;
    }

    /// <summary>
    /// Builds the panel for a completed deal, with a grid for the received cards and a reward
    /// prototype kept under templates.
    /// </summary>
    private static GameObject BuildDealPanel(Transform root, Transform templates)
    {
        var panel = Panel(root, "EndingUI", "DEAL!", "You received", 1300f, out var body);
        var content = Kit.At("Content", body, Mid, new Vector2(0f, 40f), new Vector2(900f, 760f));
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // Four columns take 4 × 210 + 3 × 16 = 888 of the 900 width, so a fifth card starts a
        // second row. Two rows use 576 of the 760 height.
        grid.cellSize = new Vector2(210f, 280f);
        grid.spacing = new Vector2(16f, 16f);
        grid.childAlignment = TextAnchor.UpperCenter;
        var reward = Kit.Rect("RewardImg", templates, Mid, Mid, Vector2.Zero, new Vector2(210f, 280f));
        Kit.Raw(reward, null);
        var ending = panel.AddComponent<TradingEndingUI>();
        ending.RewardImg = reward.gameObject;
        ending.Content = content.gameObject;
        LeaveButton(body, ending);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// This panel sets neither RewardImg nor Content, so code in TradingEndingUI has to allow for
    /// both being unset.
    /// </summary>
    private static GameObject BuildRefusalPanel(Transform root)
    {
        var panel = Panel(root, "TradeEndingUI", "NO DEAL", "The trade is off.\nYour cards stay with you.", 760f, out var body);
        Kit.Image(Kit.At("Face", body, Mid, new Vector2(0f, 20f), new Vector2(200f, 200f)), Engine.Sprite.Create(TradeArt.Tex(TradeArt.Angry)));
        var ending = panel.AddComponent<TradingEndingUI>();
        LeaveButton(body, ending);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Shared base of both endings. It returns the full-screen object to show or hide, and body is
    /// the box into which callers put their own content.
    /// </summary>
    private static GameObject Panel(Transform root, string name, string title, string subtitle, float height, out RectTransform body)
    {
        var panel = Kit.Fill(name, root);
        // The backdrop fills the screen and catches raycasts, so taps do not reach the hand or the
        // decision buttons behind an open panel.
        Kit.Image(panel, null, new Color(0.05f, 0.03f, 0.1f, 0.8f), raycast: true);
        body = Kit.At("Body", panel, Mid, new Vector2(0f, -40f), new Vector2(980f, height));
        Kit.Image(body, SceneArt.Sprite(ArtNames.Panel, 48f), new Color(0.2f, 0.14f, 0.34f, 0.97f), sliced: true);
        // The title belongs to the panel, not the body, and follows the body's upper edge. For a
        // height of 760 that edge is at 380 - 40 = 340 and the ribbon's centre at 370, so it
        // straddles the edge.
        var ribbon = Kit.At("Title", panel, Mid, new Vector2(0f, height / 2f - 10f), new Vector2(860f, 210f));
        Kit.Image(ribbon, SceneArt.Sprite(ArtNames.Ribbon));
        Kit.Text(Kit.Rect("Label", ribbon, Vector2.Zero, Vector2.One, new Vector2(0f, 16f)), title, 84f);
        Kit.Text(Kit.At("Subtitle", body, Top, new Vector2(0f, -170f), new Vector2(900f, 160f)), subtitle, 50f, Kit.Rgb(255, 236, 180));
        return panel.gameObject;
    }

    /// <summary>The ending's way out, labelled with where it leads: back to where the trade was opened from.</summary>
    private static void LeaveButton(RectTransform body, TradingEndingUI ending)
    {
        // Read while the scene is being built, so TradeManager.ExitScene must already hold the
        // destination; a later change does not alter the label.
        var label = Flow.SceneLoader.ReturnLabel(TradeManager.ExitScene);
        var rt = Kit.At("GoRunButton", body, Bottom, new Vector2(0f, 130f), new Vector2(600f, 160f));
        Ui.BackTarget.Mark(Kit.Button(rt, UiColor.Green, label, 56f, ending.GoRun));
    }
}
