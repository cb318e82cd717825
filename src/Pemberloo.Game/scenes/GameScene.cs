/*
 * Assembles the course scene, where a card runs along a path. Prepare readies the course artwork,
 * and Build sets the lighting and fog, then creates the managers, the player, the interface and
 * the map spawner. FillCardDatabase and BuildPlayer run before the GameManager is wired, because
 * it is handed both the CardManager and the Player. BuildPlayer calls BuildCardFace partway
 * through, at the point where the face lands in its expected child slot. Much of the wiring relies
 * on list order, child order and object names, so reordering calls here can break lookups
 * elsewhere.
 */
using Pemberloo.Game.Common;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Content;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// The course scene "GameScene": the course state and hub, the card database, the stage data, the
/// runner card with its camera, the map spawner with the course maps, and the course interface.
/// </summary>
public sealed class GameScene : SceneDefinition
{
    public const string SceneName = SceneNames.Game;

    /// <summary>Its build only makes objects and sets the render settings: the map may rehearse it.</summary>
    public override bool Rehearsable => true;
    /// <summary>
    /// Shared by the card body's rest position, the animation clips and the particle bursts. The
    /// jump clip starts and ends at this height, so a different value in one place would make the
    /// card snap when it hops.
    /// </summary>
    public const float CardHeight = 7f;

    public override string Name => SceneName;

    public override void Prepare(Action<float> reportProgress) => SceneArt.Ensure(ArtGroup.CourseContent, reportProgress);

    public override void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.58f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = Kit.Rgb(180, 215, 255);
        // Fog is complete at 520, well inside the camera's far clip distance of 900, so distant
        // scenery fades into the fog colour before it is cut off.
        RenderSettings.fogStartDistance = 160f;
        RenderSettings.fogEndDistance = 520f;

        var sun = Kit.Obj("Directional Light");
        sun.transform.localEulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 0.75f;
        Kit.Obj("EventSystem").AddComponent<EventSystem>();

        var stageData = Kit.Obj("StageDataManager").AddComponent<StageDataManager>();
        stageData.stageDataList = StageAssets.Build();

        var cards = Kit.Obj("CardManager").AddComponent<CardManager>();
        FillCardDatabase(cards);

        var player = BuildPlayer();
        var hubObject = Kit.Obj("GameManager");
        var gm = hubObject.AddComponent<GameManager>();
        gm.cardManager = cards;
        gm.player = player;
        var hub = hubObject.AddComponent<UIManager>();
        CourseInterface.Build(hub);

        var spawner = Kit.Obj("MapSpawner").AddComponent<MapSpawner>();
        // The course count and the builder both come from CourseMaps, so a course added to its
        // list is also counted here.
        spawner.Maps = Resources.LoadTemplates(ContentWarmup.CourseMapsSet, CourseMaps.Courses.Count, CourseMaps.Build);
    }

    /// <summary>The authored card records: three levels for each stage character, four for the special cards.</summary>
    internal static void FillCardDatabase(CardManager cards)
    {
        // Entries are appended, so the manager must arrive with empty lists; a second call would
        // duplicate them. A stage's index in the catalogue is also its index in cardDBs and
        // girlTextures.
        for (var i = 0; i < Catalogue.Stages.Count; i++)
        {
            // Power doubles with each level and starts 2 higher for each later stage: stage 0 gets
            // 10, 20, 40, 80 and stage 3 gets 16, 32, 64, 128.
            var basePower = 10 + i * 2;
            cards.cardDBs.Add(new CardDB
            {
                currentCardLevel = 0,
                currentCardPower = [basePower, basePower * 2, basePower * 4, basePower * 8],
                currentCardAmount = [0, 0, 0, 0],
            });
            var tex = new GirlTextures();
            for (var level = 0; level < Catalogue.IllustrationLevels; level++)
                tex.levelCardTexs.Add(SceneArt.Tex(ArtNames.Illustration(Catalogue.Stages[i].Key, level)));
            cards.girlTextures.Add(tex);
        }
        foreach (var special in Catalogue.SpecialCards)
        {
            // The base follows the card's own Index, while its list position follows catalogue
            // order. Index 0 gives 60, 120, 180, 300 and Index 2 gives 90, 180, 270, 450.
            var power = 60 + special.Index * 15;
            cards.opponentCardDBs.Add(new OpponentCardDB
            {
                currentCardPower = [power, power * 2, power * 3, power * 5],
                currentCardAmount = [0, 0, 0, 0],
            });
            var tex = new SpecialGirlTextures();
            for (var level = 0; level < Catalogue.IllustrationLevels; level++)
                tex.levelCardTexs.Add(SceneArt.Tex(ArtNames.Illustration(special.Key, level)));
            cards.specialGirlTextures.Add(tex);
        }
        // One frame for each of the four power slots, so the level serves as the index.
        for (var level = 0; level < 4; level++) cards.frameTexture.Add(SceneArt.Tex(ArtNames.Frame(level)));
    }

    /// <summary>
    /// The runner card: 0 shadow, 1 card body (trigger tagged "Player", card face at its child 4),
    /// 2 five fire effects, 3 the course camera, then the effect particles.
    /// </summary>
    private static Player BuildPlayer()
    {
        var root = Kit.Obj("Player");
        // Turned 90 degrees to lie flat and lifted slightly. It hangs on the root, so it stays
        // down while the body jumps.
        Kit.Mesh("Shadow", root.transform, PrimitiveType.Quad, Kit.Mat(new Color(0, 0, 0, 0.35f), SceneArt.Tex(ArtNames.ParticleDot), lit: false, transparent: true),
            new Vector3(0, 0.15f, 0), new Vector3(10f, 6f, 1f), new Vector3(90, 0, 0));

        var body = Kit.Obj("CardBody", root.transform, new Vector3(0, CardHeight, 0));
        body.tag = "Player";
        var box = body.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(8f, 11f, 2f);
        // Trigger contacts need a rigidbody on one side; kinematic leaves the body's movement to
        // the animator and its parent instead of to forces and gravity.
        body.AddComponent<Rigidbody>().isKinematic = true;
        var back = Kit.Mat(Kit.Rgb(40, 44, 90));
        Kit.Mesh("CardBack", body.transform, PrimitiveType.Cube, back, new Vector3(0, 0, 0.12f), new Vector3(8.4f, 11.2f, 0.2f));
        Kit.Mesh("Glow", body.transform, PrimitiveType.Quad, Kit.Mat(new Color(1f, 0.95f, 0.7f, 0.5f), SceneArt.Tex(ArtNames.Glow), lit: false, transparent: true),
            new Vector3(0, 0, 0.4f), new Vector3(14f, 16f, 1f), new Vector3(0, 180, 0));
        // The two empty objects hold child places 2 and 3, after CardBack and Glow, so that
        // CardFace becomes child 4. Removing either one would shift it.
        Kit.Obj("Spare2", body.transform);
        Kit.Obj("Spare3", body.transform);
        BuildCardFace(body.transform);

        var fires = Kit.Obj("Fires", root.transform);
        for (var i = 0; i < 5; i++)
        {
            // Spreads the five fires evenly across the card's width, at x = -3.2, -1.6, 0, 1.6 and
            // 3.2.
            var fire = Effects.Fire(fires.transform, new Vector3(-3.2f + i * 1.6f, 1f, 0.5f));
            fire.gameObject.SetActive(false);
        }

        // A child of the root and not of the body, so the camera travels along the course but does
        // not hop or spin with the card.
        var cameraObject = Kit.Obj("Main Camera", root.transform, new Vector3(0f, 21f, -34f));
        cameraObject.tag = "MainCamera";
        cameraObject.transform.localEulerAngles = new Vector3(16f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 900f;
        camera.backgroundColor = Kit.Rgb(150, 200, 255);
        cameraObject.AddComponent<AudioListener>();

        var player = root.AddComponent<Player>();
        player.mainCamera = cameraObject;
        var anim = root.AddComponent<Animator>();
        // The clips find the body by the name "CardBody", so renaming that object would stop the
        // animation.
        anim.runtimeAnimatorController = RunnerAnimation.CardController(CardHeight);
        player.anim = anim;
        var audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        player.audio = audio;
        player.moneySound = Effects.Sound("gain");
        player.upSound = Effects.Sound("levelup");
        player.downSound = Effects.Sound("loss");
        player.ClapSound = Effects.Sound("applause");
        player.evoParticle = Effects.Burst("EvoParticle", root.transform, new Vector3(0, CardHeight, 0), Kit.Rgb(255, 230, 90), Kit.Rgb(255, 150, 40), 60);
        player.badParticle = Effects.Burst("BadParticle", root.transform, new Vector3(0, CardHeight, 0), Kit.Rgb(255, 60, 60), Kit.Rgb(120, 0, 20), 40);
        player.goodParticle = Effects.Burst("GoodParticle", root.transform, new Vector3(0, CardHeight, 0), Kit.Rgb(90, 230, 255), Kit.Rgb(255, 255, 255), 30);
        // The bursts start inactive, like the fires, and show only once something activates them.
        foreach (var ps in new[] { player.evoParticle, player.badParticle, player.goodParticle }) ps.gameObject.SetActive(false);
        var follower = root.AddComponent<PathFollower>();
        follower.updateMode = FollowerUpdateMode.FixedUpdate;
        // At zero speed the card stays put until other code raises the value.
        follower.followSpeed = 0f;
        player.follower = follower;
        return player;
    }

    /// <summary>The card face: a small world-space canvas with the illustration, the frame and the country badge.</summary>
    private static void BuildCardFace(Transform body)
    {
        // Created with a rect transform, which the cast on the next line depends on.
        var faceObject = new GameObject("CardFace", rect: true);
        var face = (RectTransform)faceObject.transform;
        face.SetParent(body, false);
        // World space first: a screen canvas would size the rectangle to the screen.
        faceObject.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        face.anchorMin = face.anchorMax = new Vector2(0.5f, 0.5f);
        face.sizeDelta = new Vector2(384f, 512f);
        // Scales 384 by 512 canvas units to 8 by about 10.67 world units, just inside the 8.4 by
        // 11.2 card back.
        face.localScale = new Vector3(8f / 384f, 8f / 384f, 1f);
        // The card back's front surface lies at 0.12 - 0.1 = 0.02, which leaves a gap of 0.2.
        face.localPosition = new Vector3(0, 0, -0.18f); // clear of the card back, so the two never fight for depth
        Kit.Raw(Kit.Fill("Illustration", face), null);
        var frame = Kit.Raw(Kit.Fill("Frame", face), null);
        // The frame lies over the illustration and has no texture yet, so it stays off until one
        // is assigned.
        frame.enabled = false;
        var badge = Kit.At("CountryBadge", face, new Vector2(1f, 1f), new Vector2(-64f, -64f), new Vector2(96f, 96f));
        Kit.Image(badge, SceneArt.Sprite(ArtNames.CounterBadge), Color.white);
        Kit.Raw(Kit.Fill("CountryIcon", badge, 14f), null);
    }
}
