/*
 * Builds the objects of the card-pack reward and wires them to the scripts that run it. Build
 * makes the hidden pack canvas first, because the second-pack offer, the button panel and the
 * progress bars are all attached to it or given a reference to it. It then hands GachaScript a
 * camera spot, a spawn point and a pack model, and stores the canvas and panels on the hub. The
 * model and its animator are tied together by object names and child order, and the slot rest
 * positions appear in both BuildPackTemplate and PackController, so a change to one must be
 * matched in the other.
 */
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Rewards;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// The course's card-pack content: the stage-end bar in both ending panels, the pack canvas with its
/// open and claim buttons and the second-pack offer, the card-pack path's panel, the 3D pack model
/// and the stage it is shown on (far above the course, in front of a glowing backdrop).
/// </summary>
public static class CardPackScreens
{
    /// <summary>Where the pack is shown: far above the course so that nothing of it is in view.</summary>
    public static readonly Vector3 StagePosition = new(0f, 1200f, 0f);

    /// <summary>
    /// World units, used directly as the scale of the card quad. The card's back and the level
    /// frame are sized from them too, while the wrapper's measurements are separate numbers that
    /// must stay larger to hide the cards.
    /// </summary>
    public const float CardWidth = 6f, CardHeight = 8f;

    /// <summary>Where a revealed card comes to rest in front of the pack, and the two side places of the earlier cards.</summary>
    private static readonly Vector3 Front = new(0f, -0.8f, -4f);
    /// <summary>
    /// Local to the card holder, like Front. Smaller z is nearer the camera spot, so a side card at
    /// z -1 stays behind the front card at z -4 where the two overlap.
    /// </summary>
    private static readonly Vector3 Left = new(-4.4f, 4f, -1f);
    private static readonly Vector3 Right = new(4.4f, 4f, -1f);
    /// <summary>
    /// Applied to the whole slot, so the back and level frame shrink with the card: 6 by 8 becomes
    /// 3.48 by 4.64.
    /// </summary>
    private static readonly Vector3 SideScale = new(0.58f);

    /// <summary>
    /// Expects hub.canvas to be set, and the ending panels to hold their continue buttons already,
    /// since BuildBar looks those up once and moves them. An ending panel that is null simply gets
    /// no bar.
    /// </summary>
    public static void Build(UIManager hub)
    {
        var canvas = hub.canvas!.transform;
        var gachaCanvas = Kit.ScreenCanvas("GachaCanvas", sortingOrder: 20, active: false);
        hub.GachaCanvas = gachaCanvas.gameObject;
        var gacha = gachaCanvas.gameObject.AddComponent<GachaScript>();
        var root = gachaCanvas.transform;

        var ribbon = Kit.At("Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(860f, 210f));
        Kit.Image(ribbon, SceneArt.Sprite(ArtNames.Ribbon));
        Kit.Text(Kit.Rect("Label", ribbon, Vector2.Zero, Vector2.One, new Vector2(0f, 16f)), "CARD PACK!", 84f, Color.white);
        var hint = Kit.At("Hint", root, new Vector2(0.5f, 1f), new Vector2(0f, -340f), new Vector2(900f, 80f));
        Kit.Text(hint, "3 new cards for your collection", 44f, Kit.Rgb(255, 236, 170));

        var open = Kit.At("OpenButton", root, new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(620f, 190f));
        Kit.Button(open, UiColor.Yellow, "OPEN", 80f, gacha.ClickOpenCardPack);
        // Grows the button to 1.06 times its size in half a second and back again; the loop count
        // of -1 repeats this without end.
        open.DOScale(new Vector3(1.06f), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        open.gameObject.SetActive(false);
        // Shares the open button's anchor, position and size, so the two would cover each other if
        // shown together. Both start hidden and are handed to GachaScript below.
        var claim = Kit.At("ClaimButton", root, new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(620f, 190f));
        Kit.Button(claim, UiColor.Green, "CLAIM", 80f, gacha.ClickClaim);
        claim.gameObject.SetActive(false);

        gacha.openBtn = open.gameObject;
        gacha.claimBtn = claim.gameObject;
        // Made after the two buttons, so it is a later child of the same canvas and draws over
        // them. The script and the hub hold the same object, which can only be seen while the pack
        // canvas is active too.
        gacha.RewardPanel = BuildSecondPackOffer(root, hub, gacha);
        hub.RewardPanel = gacha.RewardPanel;

        var stage = BuildStage();
        gacha.CamPos = stage.Camera;
        gacha.CardPackSpawnPos = stage.Spawn;
        gacha.CardPack = BuildPackTemplate();

        // Sits on the hub's own canvas, not on the pack canvas, so it can be shown while the pack
        // canvas is still hidden.
        var buttonPanel = Kit.Fill("CardPackButtonPannel", canvas);
        buttonPanel.gameObject.SetActive(false);
        buttonPanel.gameObject.AddComponent<CardPackButtonPanel>().GatchaCanvas = gachaCanvas.gameObject;
        hub.CardPackButtonPannel = buttonPanel.gameObject;

        foreach (var ending in new[] { hub.EngindUI, hub.EndingUITwo })
            if (ending is not null) BuildBar(ending.transform, gachaCanvas.gameObject);
    }

    /// <summary>The stage-end bar under the ending panel's title: a pack icon, the bar and its percentage.</summary>
    private static void BuildBar(Transform panel, GameObject gachaCanvas)
    {
        var bar = Kit.At("CardPackPanel", panel, Kit.Center, new Vector2(0f, 548f), new Vector2(760f, 96f));
        Kit.Image(bar, SceneArt.Sprite(ArtNames.Panel, 48f), new Color(0.12f, 0.08f, 0.26f, 0.9f), sliced: true);
        var icon = Kit.At("PackIcon", bar, new Vector2(0f, 0.5f), new Vector2(52f, 4f), new Vector2(108f, 108f));
        Kit.Image(icon, SceneArt.Sprite(ArtNames.IconButton(UiIcon.Cards))).preserveAspect = true;
        var track = Kit.Rect("Track", bar, new Vector2(0f, 0f), new Vector2(1f, 1f));
        // The track stretches with the bar, less these insets, which leave room for the icon on
        // the left and the percentage on the right. It comes out 760 - 120 - 150 = 490 wide and 96
        // - 48 = 48 high.
        track.offsetMin = new Vector2(120f, 24f);
        track.offsetMax = new Vector2(-150f, -24f);
        Kit.Image(track, SceneArt.Sprite(ArtNames.ProgressFill), Kit.Rgb(255, 200, 60), sliced: false);
        // The overlay covers the part not yet filled: its fill is 1 - progress, from the right.
        var overlay = Kit.Fill("ProgressImage", track);
        var cover = Kit.Image(overlay, SceneArt.Sprite(ArtNames.ProgressBack), Kit.Rgb(50, 36, 90));
        cover.type = ImageType.Filled;
        cover.fillMethod = FillMethod.Horizontal;
        cover.fillOrigin = (int)OriginHorizontal.Right;
        // Fully covered at the start, to agree with the "0%" label. At 30 percent the fill would
        // be 0.7, hiding the right-hand 343 of the track's 490 units and leaving 147 in view.
        cover.fillAmount = 1f;
        var label = Kit.Text(Kit.At("Percentage", bar, new Vector2(1f, 0.5f), new Vector2(-76f, 0f), new Vector2(140f, 80f)), "0%", 46f, Color.white);

        var panelComponent = bar.gameObject.AddComponent<CardPackPanel>();
        panelComponent.ProgressImage = overlay.gameObject;
        panelComponent.percentagetxt = label;
        panelComponent.GatchaCanvas = gachaCanvas;
        // The bar's way out wraps the panel's continue button: it shows once the bar is done and the
        // button's own delay has passed; after a full bar it opens the pack.
        var next = Kit.Fill("NextBtn", panel);
        // Find looks among the panel's direct children, and after the move the button is under
        // NextBtn, so a later search of the panel by the bare name misses it. NextBtn fills the
        // panel, so keeping the local layout leaves the button where it was. With no such button
        // the wrapper stays empty and the label is null.
        var continueButton = panel.Find("ContinueButton");
        continueButton?.SetParent(next, worldPositionStays: false);
        panelComponent.NextBtn = next.gameObject;
        // Inactive children are searched too, so the label is found even if the button is hidden
        // at this point.
        panelComponent.nextLabel = continueButton?.GetComponentInChildren<TextLabel>(includeInactive: true);
    }

    /// <summary>The offer of a second pack for a rewarded ad; its no-thanks button continues to the world map.</summary>
    private static GameObject BuildSecondPackOffer(Transform root, UIManager hub, GachaScript gacha)
    {
        var panel = Kit.Fill("RewardPanel", root);
        // Has no picture, only a dark tint, but it takes pointer hits so that presses outside the
        // box do not reach the open and claim buttons beneath.
        Kit.Image(panel, null, new Color(0.05f, 0.03f, 0.12f, 0.8f), raycast: true);
        var box = Kit.At("Box", panel, Kit.Center, new Vector2(0f, 40f), new Vector2(920f, 1180f));
        MapUi.Panel(box);
        var ribbon = Kit.At("Title", box, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(820f, 200f));
        Kit.Image(ribbon, SceneArt.Sprite(ArtNames.Ribbon));
        Kit.Text(Kit.Rect("Label", ribbon, Vector2.Zero, Vector2.One, new Vector2(0f, 16f)), "BONUS PACK", 76f, Color.white);
        var glow = Kit.At("Glow", box, Kit.Center, new Vector2(0f, 190f), new Vector2(760f, 640f));
        Kit.Image(glow, SceneArt.Sprite(ArtNames.Glow), new Color(1f, 0.8f, 0.35f, 0.9f));
        for (var i = 0; i < 3; i++)
        {
            // Lays the cards out as a fan: x is -170, 0 and 170, the tilt is 14, 0 and -14
            // degrees, and the middle card sits 36 higher at y 226.
            var card = Kit.At("Card" + i, box, Kit.Center, new Vector2(-170f + i * 170f, 190f + (i == 1 ? 36f : 0f)), new Vector2(230f, 310f));
            card.localEulerAngles = new Vector3(0f, 0f, 14f - i * 14f);
            Kit.Image(card, SceneArt.Sprite(ArtNames.Panel, 48f), Kit.Rgb(120, 70, 200), sliced: true);
            Kit.Image(Kit.Fill("Star", card, 50f), SceneArt.Sprite(ArtNames.Star)).preserveAspect = true;
        }
        // Finds the middle card by the name given in the loop. SetRelative makes 14 a distance
        // above its present place; without it the card would travel to a local y of 14.
        box.Find("Card1")!.DOLocalMoveY(14f, 0.6f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        Kit.Text(Kit.At("Text", box, Kit.Center, new Vector2(0f, -130f), new Vector2(820f, 150f)),
            "Watch a short ad and open\nanother pack of 3 cards!", 50f, MapUi.Ink);
        var offer = Kit.At("GetRewardButton", box, new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(660f, 180f));
        Kit.Button(offer, UiColor.Yellow, "OPEN  ▶ AD", 66f, gacha.GetReward);
        offer.gameObject.tag = "Adbutton";
        offer.gameObject.AddComponent<RewardedADBtnManager>();
        var noThanks = Kit.At("NothanksButton", box, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(420f, 110f));
        // The ending panel and its EndingUI are looked up at the press, not now, so the component
        // may be added after this runs. If either is missing the press does nothing.
        Ui.BackTarget.Mark(Kit.Button(noThanks, UiColor.Blue, "No thanks", 46f, () => hub.EngindUI?.GetComponent<EndingUI>()?.Continue()));
        panel.gameObject.AddComponent<Nothanks>().NothanksBtn = noThanks.gameObject;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Both are bare marker objects that only give a position; Camera holds no camera component.
    /// </summary>
    private sealed record PackStage(GameObject Camera, GameObject Spawn);

    /// <summary>The camera spot, the pack's spawn point and a glowing backdrop behind it.</summary>
    private static PackStage BuildStage()
    {
        // The children are placed relative to this object, so moving StagePosition moves the whole
        // set. The camera spot ends up at (0, 1200, -26) and the spawn point at (0, 1198.5, 0).
        var stage = Kit.Obj("CardPackStage", null, StagePosition);
        var cam = Kit.Obj("CamPos", stage.transform, new Vector3(0f, 0f, -26f));
        var spawn = Kit.Obj("CardPackSpawnPos", stage.transform, new Vector3(0f, -1.5f, 0f));
        Kit.Mesh("Backdrop", stage.transform, PrimitiveType.Quad, Kit.Mat(Color.white, PackArt.Backdrop(), lit: false),
            new Vector3(0f, 0f, 30f), new Vector3(60f, 80f, 1f));
        // At z 20 it lies between the pack and the backdrop at z 30, and it is transparent so that
        // the backdrop shows through.
        var shine = Kit.Mesh("Shine", stage.transform, PrimitiveType.Quad,
            Kit.Mat(new Color(1f, 0.85f, 0.5f, 0.55f), SceneArt.Tex(ArtNames.Shine), lit: false, transparent: true),
            new Vector3(0f, 0f, 20f), new Vector3(90f, 90f, 1f));
        // One full turn every 14 seconds. The linear ease and restart hide the seam, since 360
        // degrees looks the same as 0, and FastBeyond360 keeps the full turn from being shortened
        // to no turn at all.
        shine.transform.DORotate(new Vector3(0f, 0f, 360f), 14f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        return new PackStage(cam, spawn);
    }

    /// <summary>
    /// The pack model: 0 the wrapper (body, lid, face), 1 a glow, 2 sparkles, 3 the card holder with
    /// the three card slots at children 2..4 (each: 0 the card, 1 its back, 6 the level frame).
    /// Its animator opens it on "Open" and brings the second and third cards forward on "Appear2" / "Appear3".
    /// </summary>
    public static GameObject BuildPackTemplate()
    {
        var pack = Kit.Obj("CardPack");
        // The clips in PackController reach the parts by path, such as "Wrapper/Lid" and
        // "Cards/Slot2", so renaming or re-parenting one of them leaves its animation without a
        // target.
        var wrapper = Kit.Obj("Wrapper", pack.transform);
        Kit.Mesh("Body", wrapper.transform, PrimitiveType.Cube, Kit.Mat(Kit.Rgb(110, 50, 190)), Vector3.Zero, new Vector3(7.2f, 9.6f, 1.4f));
        // The body is 1.4 deep, so its front is at z -0.7; the face sits 0.02 ahead of it to stay
        // visible.
        Kit.Mesh("Face", wrapper.transform, PrimitiveType.Quad, Kit.Mat(Color.white, PackArt.Face(), lit: false),
            new Vector3(0f, -0.4f, -0.72f), new Vector3(7.0f, 8.6f, 1f));
        // The body's top is at 4.8 and the foil spans 4.55 to 5.85, so they overlap without a gap.
        // The height 5.2 is also the lid's first key in the "Open" clip.
        var lid = Kit.Obj("Lid", wrapper.transform, new Vector3(0f, 5.2f, 0f));
        Kit.Mesh("Foil", lid.transform, PrimitiveType.Cube, Kit.Mat(Kit.Rgb(255, 200, 70)), Vector3.Zero, new Vector3(7.4f, 1.3f, 1.6f));
        Kit.Mesh("Glow", pack.transform, PrimitiveType.Quad,
            Kit.Mat(new Color(1f, 0.95f, 0.7f, 0.7f), SceneArt.Tex(ArtNames.Glow), lit: false, transparent: true),
            new Vector3(0f, 0f, 1.5f), new Vector3(16f, 18f, 1f));
        Kit.Obj("Sparkles", pack.transform);

        var holder = Kit.Obj("Cards", pack.transform);
        // These two empty objects only take up child places 0 and 1, so that the slots land at 2
        // to 4.
        Kit.Obj("Spare0", holder.transform);
        Kit.Obj("Spare1", holder.transform);
        var frameTex = SceneArt.Has(ArtNames.Frame(1)) ? SceneArt.Tex(ArtNames.Frame(1)) : null;
        // Assumes 100 pixels to a unit: a frame 300 pixels wide is 3 units, so it is scaled by 2
        // to match the card's 6. Only frame 1 is measured, so the other frames fit only if they
        // are equally wide. Without that artwork the scale stays 1.
        var frameScale = frameTex is null ? 1f : CardWidth / (frameTex.width / 100f);
        for (var i = 0; i < 3; i++)
        {
            // The slots stand 0.1 apart in depth, which keeps all three cards inside the closed
            // wrapper. These positions must equal rest2 to rest4 in PackController.
            var slot = Kit.Obj("Slot" + (i + 2), holder.transform, new Vector3(0f, 0f, 0.1f * i));
            Kit.Mesh("Card", slot.transform, PrimitiveType.Quad, Kit.Mat(Color.white, null, lit: false), Vector3.Zero, new Vector3(CardWidth, CardHeight, 1f));
            Kit.Mesh("Back", slot.transform, PrimitiveType.Cube, Kit.Mat(Kit.Rgb(40, 30, 80)), new Vector3(0f, 0f, 0.06f), new Vector3(CardWidth + 0.25f, CardHeight + 0.25f, 0.08f));
            // Fills child places 2 to 5, so that the frame created next is child 6.
            for (var s = 2; s < 6; s++) Kit.Obj("Spare" + s, slot.transform);
            var frame = Kit.Obj("Frame", slot.transform, new Vector3(0f, 0f, -0.02f));
            frame.transform.localScale = new Vector3(frameScale, frameScale, 1f);
            // Off and without a sprite, so a level frame shows only after code has given it one
            // and enabled the renderer.
            frame.AddComponent<SpriteRenderer>().enabled = false;
        }

        var anim = pack.AddComponent<Animator>();
        anim.runtimeAnimatorController = PackController();
        // The model is handed out inactive, so it must be activated before it can be seen or
        // animated.
        pack.SetActive(false);
        return pack;
    }

    /// <summary>Closed (a slow sway) → Opened → Second → Third, on the bool parameters "Open", "Appear2", "Appear3".</summary>
    public static AnimatorController PackController()
    {
        var c = new AnimatorController { name = "CardPack" };
        c.AddParameter("Open", AnimatorControllerParameterType.Bool);
        c.AddParameter("Appear2", AnimatorControllerParameterType.Bool);
        c.AddParameter("Appear3", AnimatorControllerParameterType.Bool);
        const string s2 = "Cards/Slot2", s3 = "Cards/Slot3", s4 = "Cards/Slot4";
        var rest2 = new Vector3(0f, 0f, 0f);
        var rest3 = new Vector3(0f, 0f, 0.1f);
        var rest4 = new Vector3(0f, 0f, 0.2f);
        var below = new Vector3(0f, -24f, 0f);
        // The lid flies off up and to the right, out of view even once the wrapper has dropped away below.
        var lidAway = new Vector3(14f, 42f, -2f);

        // The first and last keys of both curves are equal, so the 2.4-second loop repeats without
        // a jump.
        var sway = new AnimationClip("Closed");
        sway.SetLocalEulerAngles("Wrapper", true, (0f, new Vector3(0f, -10f, -3f)), (1.2f, new Vector3(0f, 10f, 3f)), (2.4f, new Vector3(0f, -10f, -3f)));
        sway.SetLocalPosition("Wrapper", true, (0f, Vector3.Zero), (1.2f, new Vector3(0f, 0.5f, 0f)), (2.4f, Vector3.Zero));
        var closed = c.AddState("Closed", sway, loop: true);

        var open = new AnimationClip("Open");
        open.SetLocalEulerAngles("Wrapper", true, (0f, Vector3.Zero), (0.3f, new Vector3(0f, 0f, 6f)), (0.5f, new Vector3(0f, 0f, -6f)), (0.7f, Vector3.Zero), (2.6f, Vector3.Zero));
        open.SetLocalPosition("Wrapper/Lid", true, (0f, new Vector3(0f, 5.2f, 0f)), (0.8f, new Vector3(0f, 5.2f, 0f)), (1.4f, lidAway), (2.6f, lidAway));
        open.SetLocalEulerAngles("Wrapper/Lid", false, (0f, Vector3.Zero), (0.8f, Vector3.Zero), (1.4f, new Vector3(0f, 0f, -70f)), (2.6f, new Vector3(0f, 0f, -70f)));
        // The lid is a child of the wrapper and falls with it: from 42 it ends at 42 - 24 = 18
        // above the pack's origin. The drop starts at 1.2 seconds, when the first card begins to
        // rise.
        open.SetLocalPosition("Wrapper", true, (0f, Vector3.Zero), (1.2f, Vector3.Zero), (2.0f, below), (2.6f, below));
        open.SetLocalPosition(s2, true, (0f, rest2), (1.2f, rest2), (1.8f, new Vector3(0f, 3f, -2f)), (2.6f, Front));
        open.SetLocalPosition(s3, false, (0f, rest3), (2.6f, rest3));
        open.SetLocalPosition(s4, false, (0f, rest4), (2.6f, rest4));
        // A full turn ends facing the viewer, so the next clip can start this slot at zero
        // rotation without a visible jump.
        open.SetLocalEulerAngles(s2, false, (0f, Vector3.Zero), (1.2f, Vector3.Zero), (2.6f, new Vector3(0f, 360f, 0f)));
        var opened = c.AddState("Opened", open, loop: false);

        var second = new AnimationClip("Appear2");
        // Parts that earlier clips moved are keyed again at the pose they ended in, so that the
        // wrapper and lid stay away during this state. Each clip's first keys must therefore match
        // the last keys of the one before.
        second.SetLocalPosition("Wrapper", false, (0f, below), (1f, below));
        second.SetLocalPosition("Wrapper/Lid", false, (0f, lidAway), (1f, lidAway));
        second.SetLocalPosition(s2, true, (0f, Front), (0.6f, Left), (1f, Left));
        second.SetLocalScale(s2, true, (0f, Vector3.One), (0.6f, SideScale), (1f, SideScale));
        second.SetLocalEulerAngles(s2, false, (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0f, 8f)), (1f, new Vector3(0f, 0f, 8f)));
        // The second card waits 0.3 seconds while the first starts to clear the front, then
        // arrives at 1 second.
        second.SetLocalPosition(s3, true, (0f, rest3), (0.3f, rest3), (1f, Front));
        second.SetLocalEulerAngles(s3, false, (0f, Vector3.Zero), (0.3f, Vector3.Zero), (1f, new Vector3(0f, 360f, 0f)));
        second.SetLocalPosition(s4, false, (0f, rest4), (1f, rest4));
        var two = c.AddState("Second", second, loop: false);

        var third = new AnimationClip("Appear3");
        third.SetLocalPosition("Wrapper", false, (0f, below), (1f, below));
        third.SetLocalPosition("Wrapper/Lid", false, (0f, lidAway), (1f, lidAway));
        third.SetLocalPosition(s2, false, (0f, Left), (1f, Left));
        third.SetLocalScale(s2, false, (0f, SideScale), (1f, SideScale));
        third.SetLocalEulerAngles(s2, false, (0f, new Vector3(0f, 0f, 8f)), (1f, new Vector3(0f, 0f, 8f)));
        // Mirrors the previous clip: the second card goes to the right and tilts the other way,
        // while the first is held on the left at its reduced size.
        third.SetLocalPosition(s3, true, (0f, Front), (0.6f, Right), (1f, Right));
        third.SetLocalScale(s3, true, (0f, Vector3.One), (0.6f, SideScale), (1f, SideScale));
        third.SetLocalEulerAngles(s3, false, (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0f, -8f)), (1f, new Vector3(0f, 0f, -8f)));
        third.SetLocalPosition(s4, true, (0f, rest4), (0.3f, rest4), (1f, Front));
        third.SetLocalEulerAngles(s4, false, (0f, Vector3.Zero), (0.3f, Vector3.Zero), (1f, new Vector3(0f, 360f, 0f)));
        var three = c.AddState("Third", third, loop: false);

        // Each state has a single way forward, so setting "Appear3" during "Opened" cannot skip
        // the second card. No transition leads back to "Closed".
        closed.AddTransition(opened).When("Open");
        opened.AddTransition(two).When("Appear2");
        two.AddTransition(three).When("Appear3");
        return c;
    }
}
