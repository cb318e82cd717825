using System.Reflection;
using System.Runtime.CompilerServices;
using Pemberloo.Game.Content.Sound;
using Pemberloo.Game.Common;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// Makes the one-time content of the scenes the map opens at once (course, trade table, favorability)
/// while the player sits on the map, so that their first opening costs no more than a later one. Once the
/// map is interactive (the loading overlay gone) it starts the worker-thread part — compiling the game's
/// code, reading the saved record types once in a store of its own, and synthesising the course sounds and
/// the three tunes, none of which makes an engine object — and then, one piece per frame on the main
/// thread, builds the course-map templates into the set the course scene loads, rehearses the builds of
/// the course, the trade table and the favorability screen once per process (built outside the world and
/// dropped), draws the course's kinds of surface once out of sight, and makes the audio clips
/// from the synthesised samples. A START pressed before it
/// finished leaves the rest to the course load. Everything it makes comes out the same whenever it is
/// made (each map and sound has its own seeded generator), so game results do not change.
/// </summary>
public sealed class ContentWarmup : Behaviour
{
    /// <summary>The name of the course-map template set.</summary>
    public const string CourseMapsSet = "CourseMaps";

    /// <summary>The tunes of the scenes the map opens at once.</summary>
    private static readonly string[] Tunes = [MusicSynth.CourseName, MusicSynth.TradeName, MusicSynth.FavorabilityName];

    private static Task? _compilation;

    /// <summary>Interactive frames left alone before the first piece is made (the map's own first frames).</summary>
    public int settleFrames = 3;

    private int _settled;
    private bool _templatesMade;
    /// <summary>The scenes whose build is rehearsed: those the map opens at once, without a loading screen.</summary>
    private static readonly string[] Rehearsed = [GameScene.SceneName, TradeScene.SceneName, FavorabilityScene.SceneName];

    /// <summary>Once per process: what a rehearsal warms (compiled code, looked-up art) stays warm.</summary>
    private static int _rehearsed;

    /// <summary>Once per process: the drawing backend keeps what it made for these surfaces.</summary>
    private static bool _surfacesDrawn;
    private int _tunesMade;
    private GameObject? _surfaces;
    private int _surfaceFrames;

    /// <summary>Frames the course's kinds of surface are drawn for, out of sight, before they go.</summary>
    private const int SurfaceFrames = 2;

    /// <summary>Far below the map, outside its camera's view: only the rehearsal's own camera sees it.</summary>
    private static readonly Vector3 SurfacesAt = new(0f, -100000f, 0f);

    /// <summary>True once everything is made.</summary>
    public bool Done { get; private set; }

    public static ContentWarmup Place(GameObject host) => host.AddComponent<ContentWarmup>();

    protected override void Update()
    {
        if (Done) return;
        var overlay = LoadingSceneController.instance;
        if (overlay && overlay!.gameObject.activeInHierarchy) return;
        if (_settled == 0)
        {
            _compilation ??= Task.Run(() =>
            {
                Compile();
                ReadSavedTypesAhead();
            });
            Effects.SynthesiseAhead();
            foreach (var tune in Tunes) MusicPlayer.SynthesiseAhead(tune);
        }
        if (_settled < settleFrames)
        {
            _settled++;
            return;
        }
        // The first template waits for the compilation, which would otherwise happen inside that one frame.
        if (!_compilation!.IsCompleted) return;
        if (!_templatesMade)
        {
            _templatesMade = Resources.BuildNextTemplate(CourseMapsSet, CourseMaps.Courses.Count, CourseMaps.Build);
            return;
        }
        if (_rehearsed < Rehearsed.Length)
        {
            // One scene a frame, each once it is prepared (its content made in the background).
            // A scene that is not there or says its build may not be run for nothing is passed over.
            var name = Rehearsed[_rehearsed];
            if (!SceneManager.CanRehearse(name) || SceneManager.RehearseBuild(name)) _rehearsed++;
            return;
        }
        if (!_surfacesDrawn)
        {
            if (_surfaces is null) _surfaces = BuildSurfaces();
            else if (++_surfaceFrames >= SurfaceFrames)
            {
                Destroy(_surfaces);
                _surfacesDrawn = true;
            }
            return;
        }
        if (_tunesMade < Tunes.Length)
        {
            if (MusicPlayer.MakeClipWhenSynthesised(Tunes[_tunesMade])) _tunesMade++;
            return;
        }
        if (!Effects.SoundsSynthesised) return;
        Effects.Sound("click"); // makes the course's clips from the samples
        Done = true;
        enabled = false;
    }

    /// <summary>
    /// The course's kinds of surface — lit opaque meshes, textured and not, one-sided and double-sided, several
    /// of a kind, and unlit transparent panels — each primitive of the course at least once, with the course's
    /// road and gate textures, seen by a camera of their own in a corner of the window before the map's camera
    /// clears it: the drawing backend makes its GPU copies and first draws of them here instead of in the
    /// course's first frame. Nothing of it shows: the map's camera draws over the corner in the same frame. The
    /// card's animator plays beside them for the same frames.
    /// </summary>
    internal static GameObject BuildSurfaces()
    {
        var root = Kit.Obj("SurfaceRehearsal", null, SurfacesAt);
        var eye = Kit.Obj("Camera", root.transform, new Vector3(0f, 0f, -30f));
        var camera = eye.AddComponent<Camera>();
        camera.depth = -100f;
        camera.rect = new Rect(0f, 0f, 0.05f, 0.05f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.farClipPlane = 200f;
        var floor = Kit.Mat(Color.white, SceneArt.Tex(ArtNames.Floor));
        var plain = Kit.Mat(Kit.Rgb(240, 240, 250));
        var sided = Kit.Mat(Kit.Rgb(200, 120, 90));
        sided.doubleSided = true;
        var glass = Kit.Mat(new Color(1, 1, 1, 0.8f), SceneArt.Tex(ArtNames.GatePlus), lit: false, transparent: true);
        var kinds = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Quad, PrimitiveType.Gem };
        for (var i = 0; i < kinds.Length; i++)
        {
            var x = -8f + i * 4f;
            Kit.Mesh("Textured", root.transform, kinds[i], floor, new Vector3(x, 4f, 0f), Vector3.One * 2f);
            Kit.Mesh("Plain", root.transform, kinds[i], plain, new Vector3(x, 0f, 0f), Vector3.One * 2f);
            Kit.Mesh("Plain", root.transform, kinds[i], plain, new Vector3(x, 0f, 3f), Vector3.One * 2f);
            Kit.Mesh("DoubleSided", root.transform, kinds[i], sided, new Vector3(x, -4f, 0f), Vector3.One * 2f);
        }
        Kit.Mesh("Glass", root.transform, PrimitiveType.Quad, glass, new Vector3(0f, 0f, -4f), new Vector3(12f, 12f, 1f));
        // The card's animator, jumping: the course's first frame finds the animation code run once.
        var card = Kit.Obj("Card", root.transform, new Vector3(0f, 0f, 20f));
        Kit.Obj("CardBody", card.transform);
        var animator = card.AddComponent<Animator>();
        animator.runtimeAnimatorController = RunnerAnimation.CardController(GameScene.CardHeight);
        animator.SetBool("Jump", true);
        return root;
    }

    /// <summary>
    /// Writes and reads one value of each record and list type the course, the trade table and the
    /// favorability screen load from the save, in a store of its own in memory: the serialiser's first
    /// look at a type (its contract, built once per process) then happens here, on the worker, instead of
    /// in the Awake of the scene's manager. The player's save is not touched.
    /// </summary>
    private static void ReadSavedTypesAhead()
    {
        using var store = SaveStore.CreateInMemory();
        RoundTrip(store, new List<int> { 0 });
        RoundTrip(store, new List<float> { 0f });
        RoundTrip(store, new List<CardDB> { new() { currentCardPower = [1], currentCardAmount = [0] } });
        RoundTrip(store, new List<OpponentCardDB> { new() { currentCardPower = [1], currentCardAmount = [0] } });
        RoundTrip(store, new List<ImageGained> { new(4) });
        RoundTrip(store, new List<SlotState> { new() { slotStates = [0] } });
    }

    private static void RoundTrip<T>(SaveStore store, T value)
    {
        store.Save("warmup", value);
        _ = store.Load<T>("warmup");
    }

    /// <summary>
    /// Compiles the non-generic methods of the game, the engine, the physics library and the executable that
    /// draws them (compilation only: nothing is called, no type initialiser runs), so that their first calls
    /// on the main thread are cheap.
    /// </summary>
    private static void Compile()
    {
        var engine = typeof(GameObject).Assembly;
        var assemblies = new List<Assembly> { typeof(CourseMaps).Assembly, engine };
        foreach (var name in engine.GetReferencedAssemblies())
            if (name.Name is { } n && n.StartsWith("Jitter", StringComparison.Ordinal)) assemblies.Add(Assembly.Load(name));
        // The executable that draws the scenes (the window's renderer), when it is not the game itself.
        if (Assembly.GetEntryAssembly() is { } entry && !assemblies.Contains(entry) && entry.GetReferencedAssemblies().Any(a => a.Name == typeof(CourseMaps).Assembly.GetName().Name))
            assemblies.Add(entry);
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all))
            {
                if (method.IsAbstract || method.ContainsGenericParameters) continue;
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception) { } // a method that cannot be compiled ahead is compiled at its first call
            }
        }
    }
}
