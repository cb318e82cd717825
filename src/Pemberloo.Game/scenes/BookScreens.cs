/*
 * Builds the album, the card book and the two views they open in code, on one canvas, and leaves
 * all four hidden until a button shows them. Build makes the viewer first, then the three-card
 * view, then the books, because the later screens are handed the earlier ones. The builders fill
 * the lists and fields of CollectionTest, Collection and ShowThree, so list order and child order
 * must stay as they are. Page supplies the dim, box, title and close button shared by the books
 * and the three-card view.
 */
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Rewards;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// The world map's books: the collection book (one country per page), the card book (six cards per
/// page), the three-card view and the full-screen viewer they share, and the two map buttons that
/// open the books. Also gives the map a card database, which the books read.
/// </summary>
public static class BookScreens
{
    /// <summary>
    /// Hands the finished screens back to the caller, so none of them has to be searched for in the
    /// scene while it is inactive.
    /// </summary>
    public sealed record Books(CollectionTest Collection, Collection CardBook, ShowThree Three, GameObject Viewer);

    private static readonly Color Dim = new(0.05f, 0.03f, 0.12f, 0.82f);
    private static readonly Color SlotBack = Kit.Rgb(222, 208, 240);
    /// <summary>
    /// One colour for whatever is still locked: the album's covers and frames, the card book's
    /// frames and the covers of the three-card view.
    /// </summary>
    private static readonly Color LockedCard = Kit.Rgb(132, 108, 176);

    /// <param name="overviewSlots">Slots of the book; 4 make the country page, 12 also fill the overview page.</param>
    public static Books Build(UIManager hub, int overviewSlots = 4)
    {
        // An existing card database is used as it is; one is made only when there is none.
        if (!CardManager.Instance)
        {
            var cards = new GameObject("CardManager");
            // The object is inactive while the component is added and filled, so its Awake waits
            // for the activation below and finds the data in place.
            cards.SetActive(false);
            var manager = cards.AddComponent<CardManager>();
            Scenes.GameScene.FillCardDatabase(manager);
            cards.SetActive(true);
        }

        var canvas = Kit.ScreenCanvas("BookCanvas", sortingOrder: 20);
        var root = canvas.transform;
        var viewer = BuildViewer(root);
        var three = BuildThree(root, viewer);
        var book = BuildCollectionBook(root, viewer, three.gameObject, overviewSlots);
        var cardBook = BuildCardBook(root, three.gameObject);
        // The viewer and the three-card view open over either book.
        three.transform.SetAsLastSibling();
        // Later siblings draw on top. The viewer goes last because it also opens from the
        // three-card view and has to cover it.
        viewer.transform.SetAsLastSibling();

        hub.collection = book.gameObject;
        CollectionTest.InstallPageOpener();

        var bookButton = MapUi.IconButton(Kit.At("CollectionButton", root, new Vector2(0f, 1f), new Vector2(110f, -340f), new Vector2(150f, 150f)), UiIcon.Book, () =>
        {
            // The order counts: the book is prepared and shown first, and only then moved to the
            // focused stage, so the focused stage decides the page whenever its index is valid.
            book.ShowCollectionGlobal();
            book.gameObject.SetActive(true);
            OpenOnFocusedStage(book);
        });
        Caption(bookButton.transform, "Album");
        var cardsButton = MapUi.IconButton(Kit.At("EpicCollectionButton", root, new Vector2(1f, 1f), new Vector2(-110f, -340f), new Vector2(150f, 150f)), UiIcon.Cards,
            () => cardBook.gameObject.SetActive(true));
        Caption(cardsButton.transform, "Cards");
        hub.CollectionButton = bookButton.gameObject;
        hub.EpicCollectionButton = cardsButton.gameObject;
        // Siblings 0 and 1 draw before the rest of the canvas, so the full-screen dim of an open
        // book covers both map buttons and takes the taps meant for them.
        bookButton.transform.SetSiblingIndex(0);
        cardsButton.transform.SetSiblingIndex(1);
        return new Books(book, cardBook, three, viewer);
    }

    /// <summary>The album opens on the stage the map has in focus (its page turns still leave the map alone).</summary>
    private static void OpenOnFocusedStage(CollectionTest book)
    {
        var set = StageSet.instance;
        // Without a stage set, or with a focus outside 1..maxIndex, the book stays on the page it
        // already has: with maxIndex 5, focus 3 moves it, while 0 and 6 do not.
        if (set is null || set.focusIdx <= 0 || set.focusIdx > book.maxIndex) return;
        book.index = set.focusIdx;
        // The index is written directly and not through a page turn, so the texts and the page
        // buttons are refreshed explicitly.
        book.UpdateTexts();
        book.UpdateButtons_Country();
    }

    /// <summary>
    /// The caption is a child of its button, so it moves, shows and hides together with it.
    /// </summary>
    private static void Caption(Transform button, string text)
    {
        var rt = Kit.At("Caption", button, new Vector2(0.5f, 0f), new Vector2(0f, -18f), new Vector2(200f, 50f));
        Kit.Text(rt, text, 34f, Color.white);
    }

    /// <summary>A full-screen dim with a cream book, a ribbon title and a close button; answers the book's box.</summary>
    private static RectTransform Page(Transform root, string name, string title, Vector2 size, out GameObject page, out TextLabel titleLabel)
    {
        // The root fills its parent and its dim takes raycasts, so a tap beside the box does not
        // reach what lies behind the page.
        var rt = Kit.Fill(name, root);
        Kit.Image(rt, null, Dim, raycast: true);
        var box = Kit.At("Book", rt, Kit.Center, new Vector2(0f, -30f), size);
        MapUi.Panel(box);
        var ribbon = Kit.At("Title", box, new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(780f, 190f));
        MapUi.SlicedImage(ribbon, ArtNames.Ribbon);
        titleLabel = Kit.Text(Kit.At("Text", ribbon, Kit.Center, new Vector2(0f, 12f), new Vector2(600f, 110f)), title, 70f);
        // The close handler needs this local, because a lambda cannot capture an out parameter
        // such as page.
        var go = rt.gameObject;
        // Closing only deactivates the page. Its components and their state survive, and the next
        // opening just activates it again.
        Ui.BackTarget.Mark(MapUi.IconButton(Kit.At("CloseButton", box, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(120f, 120f)), UiIcon.Close, () => go.SetActive(false)));
        page = go;
        return box;
    }

    private static CollectionTest BuildCollectionBook(Transform root, GameObject viewer, GameObject three, int slots)
    {
        var box = Page(root, "CollectionBook", "COLLECTION", new Vector2(1000f, 1720f), out var page, out _);
        var book = page.AddComponent<CollectionTest>();
        book.imageCnt = 12;
        book.ShowThree = three;
        book.ShowCurrentCard = viewer;
        // Child 1 of the viewer is the picture area, whose child 0 holds the RawImage. BuildViewer
        // creates them in that order, and BuildThree uses the same path, so a change there must be
        // made in both.
        book.img = viewer.transform.GetChild(1).GetChild(0).GetComponent<RawImage>();

        var flagFrame = Kit.At("FlagFrame", box, new Vector2(0f, 1f), new Vector2(150f, -190f), new Vector2(170f, 120f));
        Kit.Image(flagFrame, MapUi.Sliced(ArtNames.Panel), MapUi.SoftInk.WithAlpha(0.35f), sliced: true).pixelsPerUnitMultiplier = 2.5f;
        book.countryImg = Kit.Image(Kit.At("Flag", flagFrame, Kit.Center, Vector2.Zero, new Vector2(150f, 100f)), null);
        book.countryImg.preserveAspect = true;
        book.stage_Country = Kit.Text(Kit.At("StageName", box, new Vector2(0f, 1f), new Vector2(560f, -190f), new Vector2(560f, 100f)), "", 70f, MapUi.Ink, TextAnchor.MiddleLeft);
        book.stage_Country.wrapping = false;

        var picture = Kit.At("CountryIllust", box, Kit.Center, new Vector2(0f, 250f), new Vector2(540f, 720f));
        var illust = Kit.Image(picture, null, raycast: true);
        illust.preserveAspect = true;
        var illustButton = picture.gameObject.AddComponent<Button>();
        illustButton.targetGraphic = illust;
        // The cover is a child of the picture, so it draws over it and hides it at full size for
        // as long as it is active.
        var cover = Kit.Fill("Cover", picture);
        Kit.Image(cover, SceneArt.Sprite(ArtNames.Panel, 48f), LockedCard, sliced: true);
        Kit.Text(Kit.At("Mark", cover, Kit.Center, new Vector2(0f, 60f), new Vector2(300f, 300f)), "?", 260f, Color.white.WithAlpha(0.85f));
        Kit.Text(Kit.At("Hint", cover, Kit.Center, new Vector2(0f, -190f), new Vector2(480f, 140f)), "Clear this stage\nto unlock her picture", 40f, Color.white);
        book.countryIllust = illust;

        var prev = MapUi.IconButton(Kit.At("PrevButton", box, new Vector2(0f, 0.5f), new Vector2(90f, 250f), new Vector2(130f, 130f)), UiIcon.ArrowLeft, book.PrePage);
        var next = MapUi.IconButton(Kit.At("NextButton", box, new Vector2(1f, 0.5f), new Vector2(-90f, 250f), new Vector2(130f, 130f)), UiIcon.ArrowRight, book.NextPage);
        _ = prev;
        _ = next;
        var counter = Kit.At("Counter", box, Kit.Center, new Vector2(0f, -175f), new Vector2(240f, 74f));
        Kit.Image(counter, MapUi.Sliced(ArtNames.Panel), new Color(0.16f, 0.1f, 0.3f, 0.7f), sliced: true).pixelsPerUnitMultiplier = 2f;
        book.cntText = Kit.Text(Kit.Fill("Text", counter), "1/1", 44f);

        // Country page: one slot per illustration level in a row; an overview page adds three more rows.
        var size = new Vector2(200f, 267f);
        for (var n = 0; n < slots; n++)
        {
            // Four slots to a row, 230 apart across and 300 down: slot 5 is column 1 of row 1, at
            // (-115, -780).
            var at = new Vector2(-345f + (n % 4) * 230f, -480f - (n / 4) * 300f);
            BuildIllustSlot(box, book, n, at, size);
        }
        page.SetActive(false);
        return book;
    }

    /// <summary>
    /// One illustration slot: 0 shadow, 1 the card (click target) holding a mask with the picture, 2 the
    /// frame (1 locked mark, 3 unlocked badge), 3 the reward button, 4 the level frame, 5 the level tag.
    /// </summary>
    private static void BuildIllustSlot(RectTransform box, CollectionTest book, int n, Vector2 at, Vector2 size)
    {
        var g = Kit.At("Slot" + n, box, Kit.Center, at, size);
        // Children are numbered by the order of these calls, so a part inserted in the middle
        // shifts the later indexes listed in the summary.
        var shadow = Kit.Rect("Shadow", g, Vector2.Zero, Vector2.One, new Vector2(6f, -8f));
        Kit.Image(shadow, SceneArt.Sprite(ArtNames.Panel, 48f), new Color(0.2f, 0.1f, 0.35f, 0.35f), sliced: true);

        var card = Kit.Fill("Card", g);
        var cardImage = Kit.Image(card, SceneArt.Sprite(ArtNames.Panel, 48f), SlotBack, sliced: true, raycast: true);
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = cardImage;
        var mask = Kit.Fill("Mask", card, 4f);
        var picture = Kit.Rect("Picture", mask, Vector2.Zero, Vector2.One);
        Kit.Image(picture, null);

        var frame = Kit.Fill("Frame", g);
        Kit.Image(frame, SceneArt.Sprite(ArtNames.Panel, 48f), LockedCard, sliced: true);
        Kit.Fill("Edge", frame, 8f);
        var lockedMark = Kit.At("Locked", frame, Kit.Center, new Vector2(0f, 40f), new Vector2(160f, 160f));
        Kit.Text(lockedMark, "?", 130f, Color.white.WithAlpha(0.8f));
        // An empty child that takes index 2 of the frame, so that the unlocked badge lands on
        // index 3.
        Kit.Fill("Spare", frame);
        var badge = Kit.At("Unlocked", frame, new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(64f, 64f));
        Kit.Image(badge, SceneArt.Sprite(ArtNames.Star)).preserveAspect = true;
        badge.gameObject.SetActive(false);

        var reward = Kit.At("Reward", g, new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(190f, 86f));
        MapUi.TextButton(reward, UiColor.Yellow, "▶ AD", 36f);
        reward.gameObject.tag = "Adbutton";
        reward.gameObject.AddComponent<RewardedADBtnManager>();
        reward.gameObject.SetActive(false);

        var levelFrame = Kit.Fill("LevelFrame", g);
        // A RawImage without a texture draws a plain rectangle, so the component starts disabled,
        // in addition to its object being inactive.
        Kit.Raw(levelFrame, null).enabled = false;
        levelFrame.gameObject.SetActive(false);

        var tag = Kit.At("Level", g, new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(200f, 50f));
        // The first four slots are levels 0 to 3 in order. Later slots count three to a level: 4
        // and 5 give 1, 6 to 8 give 2, and 9 to 11 give 3, which is labelled SPECIAL.
        var level = n < 4 ? n : n / 3;
        Kit.Text(tag, level == 3 ? "SPECIAL" : "LV " + (level + 1), 32f, MapUi.Ink);
        tag.gameObject.SetActive(false);

        // The four lists run in parallel: entry n of each belongs to slot n, so a slot has to add
        // exactly one object to each list.
        book.buttons.Add(card.gameObject);
        book.frames.Add(frame.gameObject);
        book.Images.Add(picture.gameObject);
        book.reward.Add(reward.gameObject);
    }

    private static Collection BuildCardBook(Transform root, GameObject three)
    {
        var box = Page(root, "CardBook", "CARD BOOK", new Vector2(1000f, 1620f), out var page, out _);
        var cardBook = page.AddComponent<Collection>();
        cardBook.ShowThree = three;
        Kit.Text(Kit.At("Hint", box, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(860f, 70f)),
            "Tap a card to see all of its levels", 40f, MapUi.SoftInk, bold: false);
        var size = new Vector2(270f, 360f);
        // Only one page of slots is built, whatever the number of cards.
        for (var i = 0; i < Collection.PageSize; i++)
        {
            // Three slots to a row, 300 apart across and 430 down: slot 4 is column 1 of row 1, at
            // (0, -180).
            var at = new Vector2(-300f + (i % 3) * 300f, 250f - (i / 3) * 430f);
            var slot = Kit.At("Slot" + i, box, Kit.Center, at, size);
            var frame = Kit.Fill("Frame", slot);
            Kit.Image(frame, SceneArt.Sprite(ArtNames.Panel, 48f), LockedCard, sliced: true);
            Kit.Fill("Edge", frame, 8f);
            Kit.Text(Kit.At("Empty", frame, Kit.Center, new Vector2(0f, 20f), new Vector2(200f, 200f)), "?", 160f, Color.white.WithAlpha(0.8f));
            // Fills index 2 so that Owned becomes child 3 of the frame, the same place the
            // unlocked badge has in the album.
            Kit.Fill("Spare", frame);
            // The glow is larger than the 270 by 360 slot, so it reaches 75 units past each side
            // and 70 past the top and bottom, where the card drawn later does not cover it.
            var owned = Kit.At("Owned", frame, Kit.Center, Vector2.Zero, new Vector2(420f, 500f));
            Kit.Image(owned, SceneArt.Sprite(ArtNames.Glow), new Color(1f, 0.85f, 0.45f, 0.9f));
            owned.gameObject.SetActive(false);

            var card = Kit.Fill("Card", slot, 6f);
            var cardImage = Kit.Image(card, SceneArt.Sprite(ArtNames.Panel, 48f), SlotBack, sliced: true, raycast: true);
            var button = card.gameObject.AddComponent<Button>();
            button.targetGraphic = cardImage;
            var picture = Kit.Fill("Picture", card, 4f);
            Kit.Image(picture, null).enabled = false;
            // Disabled images draw nothing and take no taps. With both off, the "?" frame behind
            // the card shows through and the slot cannot be clicked until they are enabled.
            cardImage.enabled = false;

            // Entry i of these three lists belongs to slot i, as in the album, but there is no
            // reward button here.
            cardBook.buttons.Add(card.gameObject);
            cardBook.frames.Add(frame.gameObject);
            cardBook.Images.Add(picture.gameObject);
        }
        MapUi.IconButton(Kit.At("PrevButton", box, new Vector2(0.5f, 0f), new Vector2(-180f, 130f), new Vector2(140f, 140f)), UiIcon.ArrowLeft, cardBook.PrePage);
        MapUi.IconButton(Kit.At("NextButton", box, new Vector2(0.5f, 0f), new Vector2(180f, 130f), new Vector2(140f, 140f)), UiIcon.ArrowRight, cardBook.NextPage);
        var pageLabel = Kit.Text(Kit.At("Page", box, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(200f, 80f)), "1", 50f, MapUi.Ink);
        page.AddComponent<PageLabel>().Bind(cardBook, pageLabel);
        page.SetActive(false);
        return cardBook;
    }

    /// <summary>
    /// The three-card view: the title, one picture per level (0 missing cover, 1 owned stars, 2 special
    /// glow; the cover's child 0 is the special view's picture) and the rewarded replay button.
    /// </summary>
    private static ShowThree BuildThree(Transform root, GameObject viewer)
    {
        var box = Page(root, "ShowThree", "Stage 1", new Vector2(1020f, 1100f), out var page, out var title);
        var three = page.AddComponent<ShowThree>();
        // The title label is kept here, while both books discard theirs, because ShowThree holds
        // its object and so can change the heading.
        three.Text = title.gameObject;
        three.ShowCurrentCard = viewer;
        three.img = viewer.transform.GetChild(1).GetChild(0).GetComponent<RawImage>();
        var size = new Vector2(290f, 387f);
        string[] stars = ["★", "★★", "★★★"];
        for (var k = 0; k < 3; k++)
        {
            // The x positions are -315, 0 and 315, so pictures 290 wide stand 25 apart around the
            // centre.
            var at = new Vector2(-315f + k * 315f, 110f);
            var rt = Kit.At("Level" + k, box, Kit.Center, at, size);
            var image = Kit.Image(rt, null, raycast: true);
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            var cover = Kit.Fill("Missing", rt);
            Kit.Image(cover, SceneArt.Sprite(ArtNames.Panel, 48f), LockedCard, sliced: true);
            Kit.Image(Kit.At("Picture", cover, Kit.Center, new Vector2(0f, 30f), new Vector2(150f, 150f)), SceneArt.Sprite(ArtNames.StarEmpty)).preserveAspect = true;
            Kit.Text(Kit.At("Text", cover, Kit.Center, new Vector2(0f, -110f), new Vector2(260f, 80f)), "Not yet", 40f, Color.white);
            // The starting state is a missing card: the cover is visible, while the owned star and
            // the special glow are hidden.
            var owned = Kit.At("Owned", rt, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(70f, 70f));
            Kit.Image(owned, SceneArt.Sprite(ArtNames.Star)).preserveAspect = true;
            owned.gameObject.SetActive(false);
            var special = Kit.Fill("Special", rt);
            Kit.Image(special, SceneArt.Sprite(ArtNames.Glow), new Color(1f, 0.8f, 0.3f, 0.5f));
            special.gameObject.SetActive(false);
            // The star row belongs to the box and not to the picture, so it stays out of the
            // picture's child numbering and is visible whichever of the three states is shown.
            Kit.Text(Kit.At("Stars", box, Kit.Center, at + new Vector2(0f, -240f), new Vector2(290f, 70f)), stars[k], 54f, Kit.Rgb(255, 176, 40));
            // The loop order makes imgs[k] the picture of level k.
            three.imgs.Add(image);
        }
        var replay = Kit.At("GetButton", box, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(700f, 170f));
        MapUi.TextButton(replay, UiColor.Yellow, "REPLAY STAGE  ▶ AD", 54f);
        replay.gameObject.tag = "Adbutton";
        replay.gameObject.AddComponent<RewardedADBtnManager>();
        // The button starts hidden; getButton gives ShowThree the reference it needs to show it.
        replay.gameObject.SetActive(false);
        three.getButton = replay.gameObject;
        page.SetActive(false);
        return three;
    }

    /// <summary>The full-screen viewer: 0 the dim (tap to close), 1 the picture area with the picture, 2 the hint.</summary>
    private static GameObject BuildViewer(Transform root)
    {
        var viewer = Kit.Fill("ShowCurrentCard", root);
        var dim = Kit.Fill("Dim", viewer);
        var dimImage = Kit.Image(dim, null, new Color(0f, 0f, 0f, 0.88f), raycast: true);
        var close = dim.gameObject.AddComponent<Button>();
        close.targetGraphic = dimImage;
        // The button's graphic is the whole dim, so without this each tap would tint the full
        // screen.
        close.transition = SelectableTransition.None;
        var go = viewer.gameObject;
        close.onClick.AddListener(() => go.SetActive(false));
        Ui.BackTarget.Mark(close);
        // Created after the dim, so it draws over it and becomes child 1, the index by which the
        // album and the three-card view find the picture.
        var area = Kit.At("Area", viewer, Kit.Center, Vector2.Zero, new Vector2(900f, 1200f));
        // Both img fields point at this one RawImage, so the album and the three-card view share
        // it and the latest texture set replaces the one before.
        Kit.Raw(Kit.Fill("Picture", area), null);
        Kit.Text(Kit.At("Hint", viewer, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(800f, 70f)), "Tap anywhere to close", 40f, Color.white.WithAlpha(0.8f), bold: false);
        go.SetActive(false);
        return go;
    }
}
