using Pemberloo.Game.Common;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Content;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Services;
using Pemberloo.Game.Trading;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// The trading scene "TradeSCene": a lit wooden table with a felt top seen from above, the trade table
/// with its card database, the opponent with its portrait, speech and buttons, the player's hand in
/// four star tabs, the decision and scam buttons, the cost gauge and both ending panels.
/// </summary>
public sealed class TradeScene : SceneDefinition
{
    public const string SceneName = SceneNames.Trade;

    /// <summary>Its build only makes objects and sets the render settings: the map may rehearse it.</summary>
    public override bool Rehearsable => true;

    /// <summary>Card size on the table: the illustrations' 3:4 shape, about four units wide for stable bodies.</summary>
    public static readonly Vector3 CardSize = new(5.1f, 0.3f, 6.8f);
    public const float TableTop = -25f;

    public override string Name => SceneName;

    public override void Prepare(Action<float> reportProgress)
    {
        SceneArt.Ensure(ArtGroup.Cards | ArtGroup.Ui, p => reportProgress(p * 0.9f));
        TradeArt.Ensure();
        reportProgress(1f);
    }

    public override void Build(Scene scene)
    {
        SceneArt.Ensure(ArtGroup.Cards | ArtGroup.Ui);
        TradeArt.Ensure();
        RenderSettings.ambientLight = new Color(0.52f, 0.48f, 0.46f);
        RenderSettings.fog = false;

        var sun = Kit.Obj("Directional Light");
        sun.transform.localEulerAngles = new Vector3(62f, -25f, 0f);
        sun.AddComponent<Light>().intensity = 0.85f;
        Kit.Obj("EventSystem").AddComponent<EventSystem>();

        var cameraObject = Kit.Obj("Main Camera", null, new Vector3(0f, 62f, -16f));
        cameraObject.tag = "MainCamera";
        cameraObject.transform.LookAt(new Vector3(0f, TableTop, -3f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 52f;
        camera.backgroundColor = Kit.Rgb(46, 30, 40);
        cameraObject.AddComponent<AudioListener>();

        var table = BuildTable();
        var templates = Kit.Obj("Templates");
        templates.SetActive(false);

        // The trade table and its card database share one object; both wake once the lists are authored.
        var tradeObject = Kit.Obj("TradeManager");
        tradeObject.SetActive(false);
        var cards = tradeObject.AddComponent<CardManager>();
        GameScene.FillCardDatabase(cards);
        AuthorStarterHand(cards);
        var tm = tradeObject.AddComponent<TradeManager>();
        // The back key leaves as the table's own way out does: back where the trade was opened from, with the interstitial request.
        ScreenExit.Place(tradeObject, static () =>
        {
            if (TradeManager.Instance is not { } trade) return false;
            trade.GoRun();
            ADMob.Instance?.ShowInterstitialAd();
            return true;
        });
        tm.cardManager = cards;
        tm.Table = table;
        tm.isEnemyScam = false;
        tm.ThrowPoint = Kit.Obj("PlayerThrowPoint", null, new Vector3(0f, -20f, -13f));
        tm.GroundPoint = Kit.Obj("PlayerGroundPoint", null, new Vector3(0f, TableTop, -7f));
        tm.ScamCard = BuildCard("PlayerScamCard", templates.transform, scam: true);

        var hubObject = Kit.Obj("UIManager");
        var hub = hubObject.AddComponent<UIManager>();

        var enemy = Kit.Obj("EnemyAI").AddComponent<EnemyAI>();
        enemy.tradeManager = tm;
        enemy.ThrowPoint = Kit.Obj("EnemyThrowPoint", null, new Vector3(0f, -20f, 13f));
        enemy.GroundPoint = Kit.Obj("EnemyGroundPoint", null, new Vector3(0f, TableTop, 7f));
        enemy.Card = BuildCard("EnemyCard", templates.transform, scam: false);
        enemy.ScamCard = BuildCard("EnemyScamCard", templates.transform, scam: true);
        tm.enemy = enemy;

        var anims = Kit.Obj("AnimManager").AddComponent<AnimManager>();
        tm.animationManager = anims;
        enemy.animationManager = anims;

        tradeObject.SetActive(true);
        TradeInterface.Build(tm, enemy, anims, hub, templates.transform);
    }

    /// <summary>The first-entry hand: a few copies of the first stage characters. Saved records replace it.</summary>
    private static void AuthorStarterHand(CardManager cards)
    {
        int[][] starter = [[3, 1, 0, 0], [2, 0, 0, 0], [1, 1, 0, 0], [1, 0, 1, 0]];
        for (var i = 0; i < starter.Length && i < cards.cardDBs.Count; i++)
            cards.cardDBs[i].currentCardAmount = [.. starter[i]];
    }

    /// <summary>The table: a wooden slab with a felt top and rims, a static solid every thrown card lands on.</summary>
    private static GameObject BuildTable()
    {
        var table = Kit.Obj("Table", null, new Vector3(0f, TableTop - 1f, 0f));
        table.AddComponent<BoxCollider>().size = new Vector3(26f, 2f, 32f);
        var wood = Kit.Mat(Color.white, TradeArt.Tex(TradeArt.Wood));
        var darkWood = Kit.Mat(Kit.Rgb(150, 110, 90), TradeArt.Tex(TradeArt.Wood));
        Kit.Mesh("Top", table.transform, PrimitiveType.Cube, wood, Vector3.Zero, new Vector3(26f, 2f, 32f));
        Kit.Mesh("Felt", table.transform, PrimitiveType.Quad, Kit.Mat(Color.white, TradeArt.Tex(TradeArt.Felt)),
            new Vector3(0f, 1.02f, 0f), new Vector3(23f, 29f, 1f), new Vector3(90f, 0f, 0f));
        foreach (var (name, pos, size) in new[]
        {
            ("RimLeft", new Vector3(-12.5f, 1.6f, 0f), new Vector3(1f, 1.2f, 32f)),
            ("RimRight", new Vector3(12.5f, 1.6f, 0f), new Vector3(1f, 1.2f, 32f)),
            ("RimFar", new Vector3(0f, 1.6f, 15.5f), new Vector3(26f, 1.2f, 1f)),
            ("RimNear", new Vector3(0f, 1.6f, -15.5f), new Vector3(26f, 1.2f, 1f)),
        })
        {
            var rim = Kit.Mesh(name, table.transform, PrimitiveType.Cube, darkWood, pos, size);
            rim.AddComponent<BoxCollider>().size = Vector3.One;
        }
        var legs = Kit.Mat(Kit.Rgb(90, 60, 45), TradeArt.Tex(TradeArt.Wood));
        Kit.Mesh("Floor", null, PrimitiveType.Quad, Kit.Mat(Kit.Rgb(70, 48, 58), TradeArt.Tex(TradeArt.Wood)),
            new Vector3(0f, TableTop - 18f, 0f), new Vector3(140f, 160f, 1f), new Vector3(90f, 0f, 0f));
        foreach (var x in new[] { -11.5f, 11.5f })
        foreach (var z in new[] { -13.5f, 13.5f })
            Kit.Mesh("Leg", table.transform, PrimitiveType.Cube, legs, new Vector3(x, -9f, z), new Vector3(1.6f, 16f, 1.6f));
        return table;
    }

    /// <summary>
    /// A card: child 0 the illustration on top, child 1 the frame sprite over it, child 2 the card stock;
    /// a box collider and a rigid body on the root.
    /// </summary>
    internal static GameObject BuildCard(string name, Transform parent, bool scam)
    {
        var card = Kit.Obj(name, parent);
        var illustration = Kit.Mesh("Illustration", card.transform, PrimitiveType.Quad, Kit.Mat(Color.white),
            new Vector3(0f, CardSize.Y / 2f + 0.01f, 0f), new Vector3(CardSize.X * 0.94f, CardSize.Z * 0.95f, 1f), new Vector3(90f, 0f, 0f));
        illustration.GetComponent<MeshRenderer>()!.material.SetTexture("_MainTex", SceneArt.Tex(ArtNames.Illustration(Catalogue.SpecialCards[0].Key, 0)));
        var frame = Kit.Obj("Frame", card.transform, new Vector3(0f, CardSize.Y / 2f + 0.03f, 0f));
        frame.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        var frameScale = CardSize.X / (IllustrationPainter.Width / TradeCardLook.FramePixelsPerUnit);
        frame.transform.localScale = new Vector3(frameScale, frameScale, 1f);
        var sprite = frame.AddComponent<SpriteRenderer>();
        sprite.enabled = scam;
        sprite.sprite = TradeCardLook.FrameSprite(SceneArt.Tex(ArtNames.Frame(scam ? 3 : 1)));
        Kit.Mesh("Stock", card.transform, PrimitiveType.Cube, Kit.Mat(scam ? Kit.Rgb(255, 214, 120) : Color.white, TradeArt.Tex(TradeArt.CardBack)),
            Vector3.Zero, CardSize);
        card.AddComponent<BoxCollider>().size = CardSize;
        var body = card.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.angularDrag = 0.5f;
        return card;
    }
}
