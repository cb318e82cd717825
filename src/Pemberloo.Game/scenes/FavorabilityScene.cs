/*
 * Builds the favorability screen in code: Prepare loads the art, and Build creates the objects and
 * wires them to one FavorabilityManager. The manager and the canvas stay inactive while the Build
 * methods fill the manager's fields, and are switched on at the end, canvas first.
 * AuthorCharacters must run before the widgets, because these read the first character's pictures
 * from the manager's lists. BuildBoard has to come before the buy button and the drag ghost, which
 * need its spawner and its slots. The token data sits on an object of its own that is made only if
 * none exists.
 */
using Gravelin.Merge;
using Pemberloo.Game.Common;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Content;
using Pemberloo.Game.Favorability;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// The favorability screen: the character's picture over her backdrop, the favorability gauge with one
/// heart button per grade, the gem balance, the merge board of gift tokens and the buy button.
/// </summary>
public sealed class FavorabilityScene : SceneDefinition
{
    public const string SceneName = SceneNames.Favorability;

    /// <summary>Its build only makes objects and sets the render settings: the map may rehearse it.</summary>
    public override bool Rehearsable => true;

    /// <summary>The characters of the screen: the first stages' girls, in character-number order.</summary>
    public static readonly IReadOnlyList<Stage> Characters = FavorBoard.Characters;

    /// <summary>
    /// Columns decides where a slot index falls on the board, and both numbers set the size of the
    /// panel.
    /// </summary>
    public const int Columns = FavorBoard.Columns, Rows = FavorBoard.Rows;
    /// <summary>
    /// Used for the slots built on the board and for the length of the saved slot lists, so the two
    /// agree.
    /// </summary>
    public const int SlotCount = FavorBoard.SlotCount;
    /// <summary>The last board slots are locked: a bought token never lands there.</summary>
    public static readonly int[] LockedSlots = [13, 14];
    /// <summary>
    /// The number of entries also sets how many pictures a character gets and how many heart
    /// buttons the gauge gets.
    /// </summary>
    public static readonly float[] GradeThresholds = FavorBoard.GradeThresholds;
    public const float MaxFavor = FavorBoard.MaxFavor;
    /// <summary>
    /// Favor given by a gift, indexed by level - 1: a level 3 gift is worth 7. It needs at least
    /// GiftLevels entries.
    /// </summary>
    public static readonly int[] GiftValues = [1, 3, 7, 15, 30, 60];
    /// <summary>
    /// Goes into the manager's gem balance and into the counter's first text, so the two start out
    /// equal.
    /// </summary>
    public const int AuthoredGems = 10;
    /// <summary>
    /// A slot's centre is CellSize + CellGap = 192 units from the next one. The drag ghost uses
    /// CellSize too, so it is as large as a slot.
    /// </summary>
    public const float CellSize = 180f, CellGap = 12f;

    public override string Name => SceneName;

    /// <summary>
    /// The shared art fills the first 90 percent of the progress. FavorArt reports nothing while it
    /// paints, so the bar waits at 0.9 and then jumps to 1.
    /// </summary>
    public override void Prepare(Action<float> reportProgress)
    {
        SceneArt.Ensure(ArtGroup.Cards | ArtGroup.Ui, p => reportProgress(p * 0.9f));
        FavorArt.Ensure(Characters);
        reportProgress(1f);
    }

    public override void Build(Scene scene)
    {
        // Repeated from Prepare so that Build also works when called alone. Once the favorability
        // art is painted, its call returns at once.
        SceneArt.Ensure(ArtGroup.Cards | ArtGroup.Ui);
        FavorArt.Ensure(Characters);
        // Takes gift sprites from FavorArt, so it must come after the Ensure call above.
        EnsureTokenData();
        Kit.Obj("EventSystem").AddComponent<EventSystem>();

        var managerObject = Kit.Obj("FavorabilityManager");
        // Keeps the manager from waking while its lists and widget references are still empty. It
        // is switched on as the last step of Build.
        managerObject.SetActive(false);
        var fm = managerObject.AddComponent<FavorabilityManager>();
        // Looks the manager up when the exit is asked for and does not capture the one built here.
        // With no manager alive it returns false and does nothing.
        ScreenExit.Place(managerObject, static () =>
        {
            if (FavorabilityManager.Instance is not { } favor) return false;
            favor.BackToMain();
            return true;
        });
        // Fills the lists whose first entries are read below for the background and the character
        // picture.
        AuthorCharacters(fm);

        // Created inactive so that the slots and widgets do not wake before their fields are set.
        var canvas = Kit.ScreenCanvas("Canvas", active: false);
        var root = canvas.transform;

        var background = Kit.Fill("Background", root);
        // The backdrops carry the vignette in their pixels (FavorArt.VignetteTint).
        fm.backgroundImg = Kit.Image(background, fm.backImgList[0]);

        BuildTopBar(root, fm);
        BuildPicture(root, fm);
        BuildGauge(root, fm);
        // Also sets fm.slots, which the drag ghost reads further down. The returned spawner is
        // what the buy button calls.
        var spawner = BuildBoard(root, fm);
        BuildBuyButton(root, fm, spawner);
        var ghost = Kit.At("DragGhost", root, Kit.Center, Vector2.Zero, new Vector2(CellSize, CellSize));
        var drag = root.gameObject.AddComponent<FavorDragGhost>();
        // Has no sprite yet and is slightly see-through, so the board can still be seen beneath a
        // dragged gift.
        drag.ghost = Kit.Image(ghost, null, new Color(1f, 1f, 1f, 0.85f));
        // An image without a sprite should not show before a drag begins, so it starts disabled.
        drag.ghost.enabled = false;
        drag.slots = fm.slots;
        BuildViewer(root, fm);

        // Widgets and slots wake first (each slot finds its token), then the manager builds the screen from the save.
        canvas.gameObject.SetActive(true);
        managerObject.SetActive(true);
    }

    /// <summary>The gift chains and the token price, made once per run: the manager survives scene loads.</summary>
    private static void EnsureTokenData()
    {
        // Checks the static reference and also searches the scene, so a manager found either way
        // is kept and no second one is made.
        if (TokenDataManager.instance || Object.FindObjectOfType<TokenDataManager>()) return;
        var go = new GameObject(TokenDataManager.ObjectName);
        // Inactive until the chains are filled, so the manager does not wake with empty lists.
        go.SetActive(false);
        var manager = go.AddComponent<TokenDataManager>();
        // The price on the buy button is a text of its own in BuildBuyButton and does not follow
        // this list.
        manager.spawnCosts = [0, 1];
        // Adds one chain per character, in the order of Characters. The TokenData objects are
        // separate, but the sprites are shared through FavorArt's cache.
        foreach (var _ in Characters)
        {
            var chain = new FavorItem();
            for (var level = 1; level <= FavorArt.GiftLevels; level++)
                chain.ItemSet.Add(new TokenData { level = level, sprite = FavorArt.Sprite(FavorArt.Gift(level)), favorValue = GiftValues[level - 1] });
            manager.ItemSetList.Add(chain);
        }
        go.SetActive(true);
    }

    /// <summary>The characters with a picture and an illustration per grade, their backdrops and the seed lists.</summary>
    private static void AuthorCharacters(FavorabilityManager fm)
    {
        // Adds one entry per character to five lists: data, backdrop, favor, grade and slot
        // states. They are matched by index, so a character must be added to all of them or to
        // none.
        for (var i = 0; i < Characters.Count; i++)
        {
            var key = Characters[i].Key;
            var character = new M_Character { charNo = i, maxFavor = MaxFavor };
            for (var g = 0; g < GradeThresholds.Length; g++)
            {
                // Grades beyond the last illustration reuse it. With three illustrations, for
                // example, grades 0, 1 and 2 have their own and grade 3 shows number 2 again.
                var name = ArtNames.Illustration(key, Math.Min(g, Catalogue.IllustrationLevels - 1));
                character.charImgList.Add(SceneArt.Sprite(name));
                character.charIllustList.Add(SceneArt.Tex(name));
            }
            fm.charDataList.Add(character);
            fm.backImgList.Add(FavorArt.Sprite(FavorArt.Backdrop(key)));
            fm.favorabilityList.Add(0f);
            fm.favorGradetList.Add(0);
            // A new object for each character, so filling one board leaves the others alone.
            var board = new SlotState();
            for (var s = 0; s < SlotCount; s++) board.slotStates.Add(0);
            // Only the first character gets starting gifts, and the others begin with an empty
            // board. The indexes written here need at least seven slots.
            if (i == 0)
            {
                // A first visit starts with a few gifts to try merging.
                board.slotStates[0] = 1;
                board.slotStates[1] = 1;
                board.slotStates[6] = 2;
            }
            fm.slotstatesList.Add(board);
        }
        // The spread makes a new collection, so changes to the manager's targets do not reach the
        // shared static array.
        fm.favorGradeTargetList = [.. GradeThresholds];
        // A separate list of zeros, one per slot, that shares nothing with the boards added above.
        fm.slotStateList = [.. Enumerable.Repeat(0, SlotCount)];
        fm.gems = AuthoredGems;
    }

    private static void BuildTopBar(Transform root, FavorabilityManager fm)
    {
        var back = Kit.At("BackButton", root, Kit.Center, new Vector2(-440f, 860f), new Vector2(130f, 130f));
        Kit.Image(back, SceneArt.Sprite(ArtNames.IconButton(UiIcon.ArrowLeft)), raycast: true);
        // Bound to this manager instance, so the button works only with the manager built in the
        // same pass.
        back.gameObject.AddComponent<Button>().onClick.AddListener(fm.BackToMain);

        var ribbon = Kit.At("NameRibbon", root, Kit.Center, new Vector2(-20f, 860f), new Vector2(440f, 130f));
        Kit.Image(ribbon, SceneArt.Sprite(ArtNames.Ribbon));
        // Starts with the first character's name. The label is handed to FavorCharacterName on the
        // ribbon.
        var name = Kit.Text(Kit.Rect("Name", ribbon, Vector2.Zero, Vector2.One, new Vector2(0f, 10f)), Characters[0].Character.Name, 54f, Color.white);
        ribbon.gameObject.AddComponent<FavorCharacterName>().label = name;

        var counter = Kit.At("GemCounter", root, Kit.Center, new Vector2(370f, 860f), new Vector2(290f, 110f));
        Kit.Image(counter, SceneArt.Sprite(ArtNames.CounterBadge, 40f), sliced: true);
        Kit.Image(Kit.At("GemIcon", counter, new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(88f, 88f)), SceneArt.Sprite(ArtNames.GemIcon));
        // Kept in the manager so that it can rewrite the count. The invariant culture keeps the
        // digits the same under any system language.
        fm.gem_Tmp = Kit.Text(Kit.Rect("Count", counter, new Vector2(0.35f, 0f), Vector2.One), AuthoredGems.ToString(System.Globalization.CultureInfo.InvariantCulture), 54f, Color.white);
    }

    private static void BuildPicture(Transform root, FavorabilityManager fm)
    {
        var glow = Kit.At("PictureGlow", root, Kit.Center, new Vector2(0f, 420f), new Vector2(900f, 900f));
        Kit.Image(glow, SceneArt.Sprite(ArtNames.Glow), new Color(1f, 0.85f, 0.92f, 0.9f));
        var frame = Kit.At("PictureFrame", root, Kit.Center, new Vector2(0f, 420f), new Vector2(560f, 730f));
        Kit.Image(frame, SceneArt.Sprite(ArtNames.Panel, 48f), new Color(1f, 0.93f, 0.96f), sliced: true);

        var picture = Kit.At("CharacterImage", root, Kit.Center, new Vector2(0f, 420f), new Vector2(510f, 680f));
        // Marks the picture with the tag constant that MergableUI defines, so it must stay on the
        // object that carries the raycast image.
        picture.gameObject.tag = MergableUI.CharacterTag;
        fm.cur_characterImg = Kit.Image(picture, fm.charDataList[0].charImgList[0], raycast: true);
        var hearts = Kit.Obj("HeartEffect", picture);
        var ps = hearts.AddComponent<ParticleSystem>();
        // With no start on waking and no loop, the hearts appear only when something plays the
        // effect, and then for one run.
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.main.startLifetime = new ParticleSystem.MinMaxCurve(0.6f, 1.2f);
        ps.main.startSpeed = new ParticleSystem.MinMaxCurve(120f, 260f);
        ps.main.startSize = new ParticleSystem.MinMaxCurve(30f, 60f);
        ps.main.startColor = new ParticleSystem.MinMaxGradient(Kit.Rgb(255, 120, 170), Kit.Rgb(255, 220, 120));
        ps.rendering.texture = FavorArt.Tex(FavorArt.Heart);
        // Five per second over a duration of one second gives about five hearts per run. The last
        // of them can live 1.2 seconds more.
        ps.emission.rateOverTime = 5f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 120f;

        var hint = Kit.At("GiftHint", picture, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(500f, 80f));
        Kit.Image(hint, SceneArt.Sprite(ArtNames.Panel, 48f), new Color(0.35f, 0.12f, 0.3f, 0.7f), sliced: true);
        Kit.Text(Kit.Fill("Text", hint, 8f), "Drag a gift to her!", 40f, Color.white);

        // Both arrows are stored in the manager as objects, and their clicks go straight to its
        // two change methods.
        fm.prevCharBtn = ArrowButton(root, "PrevCharButton", UiIcon.ArrowLeft, new Vector2(-440f, 420f), fm.ChangePrevChar);
        fm.nextCharBtn = ArrowButton(root, "NextCharButton", UiIcon.ArrowRight, new Vector2(440f, 420f), fm.ChangeNextChar);
    }

    private static GameObject ArrowButton(Transform root, string name, UiIcon icon, Vector2 position, Action onClick)
    {
        var rt = Kit.At(name, root, Kit.Center, position, new Vector2(130f, 130f));
        var img = Kit.Image(rt, SceneArt.Sprite(ArtNames.IconButton(icon)), raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        // Names the image as the button's graphic, so the button's colour changes have something
        // to act on.
        button.targetGraphic = img;
        button.onClick.AddListener(onClick);
        return rt.gameObject;
    }

    private static void BuildGauge(Transform root, FavorabilityManager fm)
    {
        var gaugeRoot = Kit.At("FavorabilityGauge", root, Kit.Center, new Vector2(0f, -20f), new Vector2(840f, 60f));
        var gauge = gaugeRoot.gameObject.AddComponent<FavorabilityGauge>();

        var sliderRt = Kit.Fill("FavorSlider", gaugeRoot);
        Kit.Image(sliderRt, SceneArt.Sprite(ArtNames.ProgressBack, 24f), sliced: true);
        // Inset by 8 units, which keeps the fill inside the rim of the bar's background.
        var fillArea = Kit.Fill("FillArea", sliderRt, 8f);
        var fill = Kit.Fill("Fill", fillArea);
        Kit.Image(fill, FavorArt.Sprite(FavorArt.Fill, 22f), sliced: true);
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // The range is 0 to 1, so the bar has to be given a share of the maximum: 40 of 160 is
        // 0.25, not 40.
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // The slider only displays a value, and the player cannot drag it.
        slider.interactable = false;
        slider.transition = SelectableTransition.None;
        gauge.favorSlider = slider;

        var value = Kit.Text(Kit.At("FavorValue", gaugeRoot, new Vector2(0.5f, 0f), new Vector2(0f, -42f), new Vector2(500f, 56f)), "0 / 160", 38f, Kit.Rgb(120, 40, 90));
        gaugeRoot.gameObject.AddComponent<FavorValueLabel>().label = value;

        var btns = Kit.Fill("GradeButtons", gaugeRoot);
        // All groups are created at the same point and switched off. Nothing here spreads them
        // along the bar.
        for (var g = 0; g < GradeThresholds.Length; g++)
        {
            var group = Kit.At("Grade" + g, btns, Kit.Center, new Vector2(0f, 4f), new Vector2(100f, 100f));
            // The negative inset lets the glow reach 40 units past the group on each side, 180
            // across, so it shows around the heart.
            var highlight = Kit.Fill("Highlight", group, -40f);
            var glow = Kit.Image(highlight, SceneArt.Sprite(ArtNames.Glow), Kit.Rgb(255, 230, 140));
            var sparks = highlight.gameObject.AddComponent<ParticleSystem>();
            sparks.main.playOnAwake = false;
            sparks.main.startLifetime = new ParticleSystem.MinMaxCurve(0.5f, 1f);
            sparks.main.startSpeed = new ParticleSystem.MinMaxCurve(40f, 90f);
            sparks.main.startSize = new ParticleSystem.MinMaxCurve(14f, 26f);
            sparks.rendering.texture = SceneArt.Tex(ArtNames.ParticleSpark);
            sparks.emission.rateOverTime = 12f;
            highlight.gameObject.AddComponent<FavorHighlight>().glow = glow;

            var buttonRt = Kit.Fill("Button", group);
            var img = Kit.Image(buttonRt, FavorArt.Sprite(FavorArt.Heart), raycast: true);
            var button = buttonRt.gameObject.AddComponent<Button>();
            button.targetGraphic = img;
            // Normal and highlighted are both white, so hovering changes nothing. The dark, partly
            // clear disabled colour sets a heart that cannot be pressed apart from the rest.
            button.colors = new ColorBlock
            {
                normalColor = Color.white,
                highlightedColor = Color.white,
                pressedColor = new Color(0.85f, 0.85f, 0.85f),
                disabledColor = new Color(0.45f, 0.4f, 0.5f, 0.85f),
                colorMultiplier = 1f,
            };
            // Grades count from 0 in the code and from 1 on the screen, so grade 0 reads "1".
            Kit.Text(Kit.Rect("Label", buttonRt, Vector2.Zero, Vector2.One, new Vector2(0f, 6f)), (g + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40f, Color.white);
            group.gameObject.SetActive(false); // the gauge shows the groups of the grades it has
        }
        // Hands over the parent of the groups, so the gauge can reach them as its children in
        // grade order.
        gauge.btns = btns;
        fm.fGauge = gauge;
    }

    private static TokenSpawner BuildBoard(Transform root, FavorabilityManager fm)
    {
        // Cells, the gaps between them and 24 units of margin on both sides. Five columns, for
        // example, give 900 + 48 + 48 = 996.
        var width = Columns * CellSize + (Columns - 1) * CellGap + 48f;
        var height = Rows * CellSize + (Rows - 1) * CellGap + 48f;
        var board = Kit.At("Board", root, Kit.Center, new Vector2(0f, -420f), new Vector2(width, height));
        Kit.Image(board, FavorArt.Sprite(FavorArt.Board, 60f), sliced: true);
        // The inset of 24 is half of the 48 added to width and height, so the two must change
        // together.
        var slotsRt = Kit.Fill("Slots", board, 24f);
        var manager = board.gameObject.AddComponent<SlotManager>();
        var spawner = board.gameObject.AddComponent<TokenSpawner>();

        for (var i = 0; i < SlotCount; i++)
        {
            // Slots are numbered row by row from the top left. With five columns, slot 7 is column
            // 2 of row 1.
            int col = i % Columns, row = i / Columns;
            var locked = Array.IndexOf(LockedSlots, i) >= 0;
            // Centres the row on the panel. With five columns, column 0 sits at -384 and column 2
            // at -384 + 2 * 192 = 0.
            var x = -((Columns - 1) * (CellSize + CellGap)) / 2f + col * (CellSize + CellGap);
            // The y axis points up, so the first row gets the highest value and each further row
            // lies 192 lower.
            var y = ((Rows - 1) * (CellSize + CellGap)) / 2f - row * (CellSize + CellGap);
            var slotRt = Kit.At("Slot" + i, slotsRt, Kit.Center, new Vector2(x, y), new Vector2(CellSize, CellSize));
            // Locked only picks the picture here. The flag the game logic can read is set on the
            // Slot below.
            Kit.Image(slotRt, FavorArt.Sprite(locked ? FavorArt.SlotLocked : FavorArt.Slot), raycast: true);

            var tokenRt = Kit.Fill("Token", slotRt, 10f);
            // Has no sprite because no gift is chosen yet. Raycasts are on so that the token can
            // receive the pointer.
            var tokenImage = Kit.Image(tokenRt, null, raycast: true);
            tokenRt.gameObject.AddComponent<CanvasGroup>();
            var token = tokenRt.gameObject.AddComponent<Token>();
            token.tokenImage = tokenImage;
            var badge = Kit.At("LevelBadge", tokenRt, new Vector2(1f, 0f), new Vector2(-18f, 18f), new Vector2(60f, 60f));
            Kit.Image(badge, SceneArt.Sprite(ArtNames.CounterBadge, 20f), Kit.Rgb(255, 110, 160), sliced: true);
            token.levelText = Kit.Text(Kit.Fill("Level", badge), "1", 36f, Color.white);
            tokenRt.gameObject.AddComponent<MergableUI>().thisToken = token;
            // Switched off after its parts are wired, so an untouched slot shows no gift.
            tokenRt.gameObject.SetActive(false);

            var slot = slotRt.gameObject.AddComponent<Slot>();
            // Equals the slot's position in the manager's list and in the saved slot states, so
            // slots must be added in index order.
            slot.slotID = i;
            slot.isLocked = locked;
            manager.slots.Add(slot);
        }
        fm.slots = slotsRt;
        return spawner;
    }

    private static void BuildBuyButton(Transform root, FavorabilityManager fm, TokenSpawner spawner)
    {
        var rt = Kit.At("BuyButton", root, Kit.Center, new Vector2(0f, -820f), new Vector2(580f, 150f));
        var img = Kit.Image(rt, SceneArt.Sprite(ArtNames.Button(UiColor.Yellow), 48f), sliced: true, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        // Each press asks the board's spawner for one token. The button itself checks neither gems
        // nor free slots.
        button.onClick.AddListener(spawner.SpawnTokenInRandomSlot);
        Kit.Text(Kit.At("Price", rt, new Vector2(1f, 0.5f), new Vector2(-70f, 6f), new Vector2(90f, 100f)), "1", 60f, Color.white);
        Kit.Image(Kit.At("GemIcon", rt, new Vector2(1f, 0.5f), new Vector2(-150f, 4f), new Vector2(80f, 80f)), SceneArt.Sprite(ArtNames.GemIcon));
        Kit.Text(Kit.At("Caption", rt, new Vector2(0f, 0.5f), new Vector2(190f, 6f), new Vector2(330f, 110f)), "BUY GIFT", 58f, Color.white);
        fm.buyBtn = rt.gameObject;
    }

    private static void BuildViewer(Transform root, FavorabilityManager fm)
    {
        var viewer = Kit.Fill("IllustViewer", root);
        var dim = Kit.Fill("Dim", viewer);
        // Fills the screen and takes raycasts, so a tap beside the picture lands here and not on
        // the widgets below.
        Kit.Image(dim, null, new Color(0.08f, 0.03f, 0.1f, 0.85f), raycast: true);
        // Shared by the dimmed area and the close button. It only hides the viewer, so the same
        // object can be shown again.
        var close = () => viewer.gameObject.SetActive(false);
        dim.gameObject.AddComponent<Button>().onClick.AddListener(close);
        var illust = Kit.At("Illust", viewer, Kit.Center, new Vector2(40f, -30f), new Vector2(810f, 1080f));
        // Starts with the first character's illustration for grade 0, taken as a texture because
        // the raw image does not use a sprite.
        Kit.Raw(illust, SceneArt.Tex(ArtNames.Illustration(Characters[0].Key, 0)));
        var closeRt = Kit.At("CloseButton", viewer, Kit.Center, new Vector2(420f, 590f), new Vector2(130f, 130f));
        Kit.Image(closeRt, SceneArt.Sprite(ArtNames.IconButton(UiIcon.Close)), raycast: true);
        // Only the close button is marked as a back target. Mark hands the button back, so the
        // listener can be added in the same statement.
        Ui.BackTarget.Mark(closeRt.gameObject.AddComponent<Button>()).onClick.AddListener(close);
        // Hidden only after its children are in place, so it is still closed when the canvas is
        // switched on.
        viewer.gameObject.SetActive(false);
        fm.showCurrentImg = viewer.gameObject;
    }
}
