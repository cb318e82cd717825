using Pemberloo.Game.Content;
using Pemberloo.Game.Content.Art;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// The course maps, built in code as templates: a path, the road along it, pairs of "+"/"-" gates,
/// gem rows, traps (some with a switch before them), jump pads, the special-image gate near the end
/// and the finish with its poses and confetti.
/// </summary>
public static class CourseMaps
{
    public const float RoadHalfWidth = 24f;
    public const float Speed = 48f;

    /// <summary>Builds <paramref name="count"/> map templates (kept out of the world until copied).</summary>
    public static List<GameObject> BuildTemplates(int count) =>
        Enumerable.Range(0, count).Select(i => Resources.BuildTemplate(() => Build(i))).ToList();

    private static readonly Vector3[][] Shapes =
    [
        [new(0, 0, -40), new(0, 0, 200), new(40, 0, 420), new(-30, 0, 700), new(20, 0, 980), new(0, 0, 1200), new(0, 0, 1380)],
        [new(0, 0, -40), new(0, 0, 160), new(-50, 0, 380), new(-20, 0, 640), new(60, 0, 900), new(30, 0, 1180), new(0, 0, 1420), new(0, 0, 1560)],
        [new(0, 0, -40), new(0, 0, 220), new(30, 2, 460), new(70, 4, 720), new(20, 2, 1000), new(-40, 0, 1260), new(-20, 0, 1500), new(0, 0, 1680)],
    ];

    private static GameObject Build(int variant)
    {
        var root = new GameObject("CourseMap" + (variant + 1));
        var path = root.AddComponent<CoursePath>();
        path.SetPoints(Shapes[variant % Shapes.Length]);
        var rng = new System.Random(1000 + variant);
        var length = path.Length;

        BuildRoad(root.transform, path);
        var objects = Kit.Obj("Objects", root.transform).transform;

        // Gate pairs every ~130 units, gem rows and hazards between them.
        var d = 110f;
        var row = 0;
        while (d < length - 260f)
        {
            PlaceGatePair(objects, path, d, rng);
            var lane = rng.Next(3) - 1;
            PlaceGemRow(objects, path, d + 40f, lane * 13f, 5);
            if (row % 2 == 0) PlaceTrap(objects, path, d + 85f, -lane * 13f, withSwitch: row % 4 == 0);
            else PlaceJump(objects, path, d + 85f, 0f);
            d += 130f;
            row++;
        }
        PlaceGemRow(objects, path, length - 250f, -13f, 4);
        PlaceGemRow(objects, path, length - 250f, 13f, 4);
        PlaceSpecialGates(root.transform, path, length - 180f, variant);
        PlaceFinish(root.transform, path, length - 40f);
        PlaceScenery(root.transform, path, rng);
        return root;
    }

    internal static (Vector3 position, Quaternion rotation, Vector3 right) Frame(CoursePath path, float distance, float side = 0f, float height = 0f)
    {
        var p = path.EvaluatePosition(distance);
        var f = path.EvaluateForward(distance);
        var up = Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        return (p + right * side + up * height, Mathf.LookRotation(f, up), right);
    }

    private static void Place(GameObject go, CoursePath path, float distance, float side, float height = 0f)
    {
        var (pos, rot, _) = Frame(path, distance, side, height);
        go.transform.localPosition = pos;
        go.transform.localRotation = rot;
    }

    private static void BuildRoad(Transform parent, CoursePath path)
    {
        const float step = 8f;
        var n = (int)(path.Length / step) + 1;
        var vertices = new Vector3[n * 2 + 2];
        var uv = new Vector2[vertices.Length];
        var normals = new Vector3[vertices.Length];
        var triangles = new List<int>(n * 6);
        for (var i = 0; i <= n; i++)
        {
            var dist = Math.Min(i * step, path.Length);
            var (pos, _, right) = Frame(path, dist);
            vertices[i * 2] = pos - right * RoadHalfWidth;
            vertices[i * 2 + 1] = pos + right * RoadHalfWidth;
            uv[i * 2] = new Vector2(0f, dist / 48f);
            uv[i * 2 + 1] = new Vector2(1f, dist / 48f);
            normals[i * 2] = normals[i * 2 + 1] = Vector3.UnitY;
            if (i == n) break;
            int l0 = i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            triangles.AddRange([l0, l1, r0, r0, l1, r1]);
        }
        var mesh = new Mesh { name = "Road", vertices = vertices, uv = uv, normals = normals, triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        var road = Kit.Obj("Road", parent);
        road.AddComponent<MeshFilter>().mesh = mesh;
        var floor = SceneArt.Tex(ArtNames.Floor);
        floor.wrapMode = TextureWrapMode.Repeat;
        road.AddComponent<MeshRenderer>().sharedMaterial = Kit.Mat(Color.white, floor);

        // Kerbs on both edges.
        var kerb = Kit.Mat(Kit.Rgb(255, 255, 255));
        var kerbRed = Kit.Mat(Kit.Rgb(235, 64, 84));
        for (var dist = 0f; dist < path.Length; dist += 16f)
        {
            foreach (var side in new[] { -RoadHalfWidth - 1f, RoadHalfWidth + 1f })
            {
                var k = Kit.Mesh("Kerb", parent, PrimitiveType.Cube, (int)(dist / 16f) % 2 == 0 ? kerb : kerbRed, default, new Vector3(2f, 1.2f, 16f));
                Place(k, path, dist + 8f, side, 0.6f);
            }
        }
    }

    private static readonly Material GateGlassPlus = Kit.Mat(new Color(1, 1, 1, 0.85f), null, lit: false, transparent: true);

    private static void PlaceGatePair(Transform parent, CoursePath path, float distance, System.Random rng)
    {
        var pair = Kit.Obj("GatePair", parent);
        Place(pair, path, distance, 0f);
        var plusLeft = rng.Next(2) == 0;
        var plus = 5 * (1 + rng.Next(4));
        var minus = 5 * (1 + rng.Next(3));
        MakeGate(pair.transform, "GatePlus", plusLeft ? -12f : 12f, true, plus);
        MakeGate(pair.transform, "GateMinus", plusLeft ? 12f : -12f, false, minus);
    }

    private static void MakeGate(Transform parent, string name, float x, bool positive, int value)
    {
        var gate = Kit.Obj(name, parent, new Vector3(x, 0f, 0f));
        var label = Kit.Obj("Label", gate.transform, new Vector3(0f, 9f, -0.6f));
        var text = label.AddComponent<WorldTextLabel>();
        text.fontSize = 6f;
        text.color = Color.white;
        text.bold = true;
        text.outlineWidth = 0.35f;
        text.outlineColor = positive ? Kit.Rgb(20, 70, 160) : Kit.Rgb(140, 20, 30);
        var panelTex = SceneArt.Tex(positive ? ArtNames.GatePlus : ArtNames.GateMinus);
        var panel = Kit.Mesh("Panel", gate.transform, PrimitiveType.Quad, Kit.Mat(new Color(1, 1, 1, 0.8f), panelTex, lit: false, transparent: true),
            new Vector3(0f, 8f, 0f), new Vector3(22f, 16f, 1f), new Vector3(0, 180, 0));
        panel.GetComponent<MeshRenderer>()!.sharedMaterial!.doubleSided = true;
        var post = Kit.Mat(Kit.Rgb(240, 240, 250));
        Kit.Mesh("PostL", gate.transform, PrimitiveType.Cylinder, post, new Vector3(-11.5f, 8f, 0f), new Vector3(1.2f, 16f, 1.2f));
        Kit.Mesh("PostR", gate.transform, PrimitiveType.Cylinder, post, new Vector3(11.5f, 8f, 0f), new Vector3(1.2f, 16f, 1.2f));
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 8f, 0f);
        box.size = new Vector3(22f, 16f, 2f);
        var g = gate.AddComponent<Gate>();
        g.isPositive = positive;
        g.textPoint = value;
    }

    private static readonly Material GemMaterial = Kit.Mat(Kit.Rgb(80, 220, 255));

    private static void PlaceGemRow(Transform parent, CoursePath path, float distance, float side, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var gem = Kit.Obj("Gem", parent);
            Place(gem, path, distance + i * 7f, side, 4f);
            var mesh = Kit.Mesh("Mesh", gem.transform, PrimitiveType.Gem, GemMaterial, default, new Vector3(3.2f, 3.2f, 3.2f));
            mesh.AddComponent<Spin>();
            var sphere = gem.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            sphere.radius = 2.6f;
            gem.AddComponent<Gem>();
        }
    }

    private static void PlaceTrap(Transform parent, CoursePath path, float distance, float side, bool withSwitch)
    {
        var trap = Kit.Obj("Trap", parent);
        Place(trap, path, distance, side, 0f);
        Kit.Mesh("Spikes", trap.transform, PrimitiveType.Quad, Kit.Mat(Color.white, SceneArt.Tex(ArtNames.Trap), lit: false, transparent: true),
            new Vector3(0, 0.3f, 0), new Vector3(14f, 10f, 1f), new Vector3(90, 0, 0));
        foreach (var x in new[] { -4.5f, 0f, 4.5f })
            Kit.Mesh("Spike", trap.transform, PrimitiveType.Cylinder, Kit.Mat(Kit.Rgb(90, 90, 105)), new Vector3(x, 1.5f, 0), new Vector3(1.4f, 3f, 1.4f));
        var box = trap.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 2f, 0);
        box.size = new Vector3(13f, 4f, 8f);
        trap.AddComponent<Trap>();
        if (!withSwitch) return;
        var button = Kit.Obj("TrapBtn", parent);
        Place(button, path, distance - 45f, side, 0f);
        Kit.Mesh("Pad", button.transform, PrimitiveType.Cylinder, Kit.Mat(Kit.Rgb(255, 196, 0)), new Vector3(0, 0.4f, 0), new Vector3(7f, 0.8f, 7f));
        var bbox = button.AddComponent<BoxCollider>();
        bbox.isTrigger = true;
        bbox.center = new Vector3(0, 2f, 0);
        bbox.size = new Vector3(8f, 4f, 8f);
        button.AddComponent<TrapBtn>().Trap = trap;
    }

    private static void PlaceJump(Transform parent, CoursePath path, float distance, float side)
    {
        var holder = Kit.Obj("JumpPad", parent);
        Place(holder, path, distance, side, 0f);
        var animator = holder.AddComponent<Animator>();
        animator.runtimeAnimatorController = RunnerAnimation.PadController();
        var pad = Kit.Obj("Pad", holder.transform);
        Kit.Mesh("Ramp", pad.transform, PrimitiveType.Quad, Kit.Mat(Color.white, SceneArt.Tex(ArtNames.JumpPad), lit: false, transparent: true),
            new Vector3(0, 0.35f, 0), new Vector3(16f, 12f, 1f), new Vector3(90, 0, 0));
        var box = pad.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 2f, 0);
        box.size = new Vector3(16f, 4f, 10f);
        pad.AddComponent<Jump>();
    }

    private static void PlaceSpecialGates(Transform root, CoursePath path, float distance, int variant)
    {
        var pictures = Catalogue.SpecialCards.Select(c => SceneArt.Sprite(ArtNames.Illustration(c.Key, 3))).ToList();
        var still = MakeSpecialGate(root, "GateRewardMoving2", pictures);
        Place(still, path, distance, variant % 2 == 0 ? -12f : 12f);

        var movingParent = Kit.Obj("GateRewardMovingParent", root);
        Place(movingParent, path, distance, 0f);
        var moving = MakeSpecialGate(movingParent.transform, "GateRewardMoving", pictures);
        moving.transform.localPosition = new Vector3(-12f, 0f, 0f);
        moving.AddComponent<SideToSide>();
        moving.SetActive(false);
    }

    private static GameObject MakeSpecialGate(Transform parent, string name, List<Sprite> pictures)
    {
        var holder = Kit.Obj(name, parent);
        var picturePosition = new Vector3(0f, 8.5f, 0.2f);
        holder.AddComponent<Animator>().runtimeAnimatorController = RunnerAnimation.SpecialGateHolderController(picturePosition);
        var gate = Kit.Obj("SpecialGate", holder.transform);
        var g = gate.AddComponent<Gate>();
        g.isReward = true;
        g.actualImages = pictures;
        g.changeImageTime = 0.6f;
        gate.AddComponent<Animator>().runtimeAnimatorController = RunnerAnimation.SpecialGateController(new Vector3(22f, 1.6f, 1.6f));
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 8f, 0);
        box.size = new Vector3(20f, 16f, 2f);
        var frame = Kit.Mat(Kit.Rgb(255, 205, 60));
        Kit.Mesh("Arch", gate.transform, PrimitiveType.Cube, frame, new Vector3(0, 17f, 0), new Vector3(22f, 1.6f, 1.6f));
        Kit.Mesh("PostL", gate.transform, PrimitiveType.Cube, frame, new Vector3(-10.5f, 8f, 0), new Vector3(1.6f, 17f, 1.6f));
        Kit.Mesh("PostR", gate.transform, PrimitiveType.Cube, frame, new Vector3(10.5f, 8f, 0), new Vector3(1.6f, 17f, 1.6f));
        var shown = Kit.Obj("Picture", holder.transform, picturePosition);
        shown.transform.localEulerAngles = new Vector3(0, 180, 0);
        var sr = shown.AddComponent<SpriteRenderer>();
        sr.sprite = pictures[0];
        shown.transform.localScale = new Vector3(4f, 4f, 1f);
        return holder;
    }

    private static void PlaceFinish(Transform root, CoursePath path, float distance)
    {
        var finish = Kit.Obj("Finish", root);
        Place(finish, path, distance, 0f);
        var checker = Kit.Mat(Kit.Rgb(255, 255, 255));
        var dark = Kit.Mat(Kit.Rgb(30, 30, 40));
        for (var i = 0; i < 12; i++)
            Kit.Mesh("Tile", finish.transform, PrimitiveType.Cube, i % 2 == 0 ? checker : dark, new Vector3(-22f + i * 4f, 0.1f, 0f), new Vector3(4f, 0.2f, 4f));
        var banner = Kit.Mat(Kit.Rgb(255, 90, 120));
        Kit.Mesh("Banner", finish.transform, PrimitiveType.Cube, banner, new Vector3(0, 20f, 0), new Vector3(52f, 4f, 1f));
        var labelGo = Kit.Obj("FinishLabel", finish.transform, new Vector3(0, 20f, -0.8f));
        var label = labelGo.AddComponent<WorldTextLabel>();
        label.text = "FINISH";
        label.fontSize = 3.2f;
        label.bold = true;
        label.color = Color.white;
        var box = finish.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 6f, 0);
        box.size = new Vector3(60f, 12f, 2f);
        var final = finish.AddComponent<Final>();
        final.camerapos = Kit.Obj("CameraPos", finish.transform, new Vector3(0f, 14f, 26f)).transform;
        final.camerapos.localEulerAngles = new Vector3(12f, 180f, 0f);
        final.playerpos = Kit.Obj("PlayerPos", finish.transform, new Vector3(0f, 0f, 6f)).transform;
        final.playerpos.localEulerAngles = new Vector3(0f, 180f, 0f);
        for (var i = 0; i < 2; i++)
        {
            var confetti = Effects.Confetti(finish.transform, new Vector3(i == 0 ? -18f : 18f, 2f, 6f));
            confetti.gameObject.SetActive(false);
            final.confetties.Add(confetti);
        }
    }

    private static void PlaceScenery(Transform root, CoursePath path, System.Random rng)
    {
        var scenery = Kit.Obj("Scenery", root).transform;
        var colors = new[] { Kit.Rgb(120, 200, 120), Kit.Rgb(255, 170, 200), Kit.Rgb(160, 200, 255), Kit.Rgb(255, 220, 140) };
        var mats = colors.Select(c => Kit.Mat(c)).ToArray();
        for (var d = 0f; d < path.Length; d += 36f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var h = 6f + (float)rng.NextDouble() * 18f;
                var block = Kit.Mesh("Block", scenery, rng.Next(3) == 0 ? PrimitiveType.Cylinder : PrimitiveType.Cube, mats[rng.Next(mats.Length)],
                    default, new Vector3(8f, h, 8f));
                Place(block, path, d + (float)rng.NextDouble() * 20f, side * (RoadHalfWidth + 14f + (float)rng.NextDouble() * 20f), h / 2f);
            }
        }
    }
}

/// <summary>Turns its object slowly about the vertical axis (gems).</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 90f;

    protected override void Update() => transform.localRotation *= Mathf.FromEuler(0f, degreesPerSecond * Time.deltaTime, 0f);
}

/// <summary>Moves its object from side to side across the road (the moving special gate).</summary>
public sealed class SideToSide : Behaviour
{
    public float amplitude = 12f;
    public float period = 3f;
    private float _t;

    protected override void Update()
    {
        _t += Time.deltaTime;
        var lp = transform.localPosition;
        transform.localPosition = lp with { X = amplitude * MathF.Sin(_t * MathF.Tau / period) };
    }
}
