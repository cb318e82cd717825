using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Content;
using Pemberloo.Game.Favorability;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// The course maps, one per stage, built in code as templates from the stage's row of
/// <see cref="Courses"/>: a bending path, the road along it in the stage's colours, pairs of "+"/"-"
/// gates with a gem row behind each "+", traps (some with a switch before them, some behind a tempting
/// gem row), jump pads, the special-image gate near the end and the finish with its poses and confetti.
/// </summary>
public static class CourseMaps
{
    public const float RoadHalfWidth = 24f;
    public const float Speed = 48f;

    /// <summary>The runner card's width (its trigger box in the course scene).</summary>
    public const float CardWidth = 8f;

    /// <summary>
    /// A gate pair's two gates stand at ±<see cref="GateX"/> and are <see cref="GateWidth"/> wide, so
    /// their triggers leave a gap of 2 × (13 − 8) = 10 units between them: wider than the card, so no
    /// lateral position takes both gates, while the steering range (−17.5..18) reaches well into each.
    /// </summary>
    public const float GateX = 13f, GateWidth = 16f;

    /// <summary>The lanes the gem rows and traps use: left, middle, right.</summary>
    public const float Lane = 13f;

    /// <summary>
    /// The courses in stage order. Later stages run longer, pay less at the "+" gate and take more
    /// at the "-" gate, put fewer gems on the easy line and more traps on the road; stage 1 is gentle.
    /// </summary>
    public static readonly IReadOnlyList<CourseRow> Courses =
    [
        //  seconds  "+" values       "-" values         easy gems  traps  switched  risky gems  jumps  swing
        new(26f, [15, 20],      [5, 10],          5, 2, 1, 0, 3, 30f),
        new(27f, [10, 15, 20],  [5, 10],          5, 3, 1, 0, 3, 36f),
        new(28f, [10, 15, 20],  [5, 10, 15],      4, 4, 2, 0, 3, 40f),
        new(29f, [10, 15],      [10, 15],         4, 5, 2, 2, 3, 44f),
        new(30f, [10, 15],      [10, 15, 20],     4, 6, 2, 2, 3, 48f),
        new(32f, [5, 10, 15],   [10, 15, 20],     3, 7, 3, 3, 3, 52f),
        new(33f, [5, 10],       [15, 20],         3, 8, 3, 3, 3, 56f),
        new(35f, [5, 10],       [15, 20, 25],     3, 9, 3, 3, 3, 60f),
        new(36f, [5, 10],       [20, 25],         2, 10, 4, 3, 3, 64f),
        new(38f, [5],           [20, 25, 30],     2, 11, 4, 4, 3, 70f),
    ];

    /// <summary>Builds <paramref name="count"/> map templates (kept out of the world until copied); map i is stage i's course.</summary>
    public static List<GameObject> BuildTemplates(int count) =>
        Enumerable.Range(0, count).Select(i => Resources.BuildTemplate(() => Build(i))).ToList();

    /// <summary>Distance of the first gate pair, spacing of the sections, and the room kept before the special gate.</summary>
    private const float FirstSection = 110f, SectionLength = 130f, EndRoom = 280f;

    /// <summary>Distance of the special-image gate before the finish line.</summary>
    public const float SpecialBeforeFinish = 140f;

    /// <summary>Stage <paramref name="index"/>'s course map; built as a template through <see cref="Resources"/>.</summary>
    internal static GameObject Build(int index)
    {
        var row = Courses[index % Courses.Count];
        var stage = Catalogue.Stages[index % Catalogue.Stages.Count];
        var root = new GameObject($"CourseMap{index + 1:00}-{stage.Key}");
        var path = root.AddComponent<CoursePath>();
        var rng = new System.Random(1000 + index);
        var finish = row.FinishDistance;
        path.SetPoints(Shape(row, finish, rng));
        root.AddComponent<CourseSky>().sky = CourseScenery.Sky(stage.Palette);

        BuildRoad(root.transform, path, stage.Palette, finish);
        var objects = Kit.Obj("Objects", root.transform).transform;

        // Sections: a gate pair with a gem row behind its "+" gate, then two slots for hazards.
        var sections = (int)((finish - EndRoom - FirstSection) / SectionLength) + 1;
        var slots = Spread(sections * 2, row.Traps, row.Jumps, row.Switched);
        var lastTrapLane = 0;
        for (var k = 0; k < sections; k++)
        {
            var d = FirstSection + k * SectionLength;
            var plusSide = rng.Next(2) == 0 ? -1 : 1;
            PlaceGatePair(objects, path, d, plusSide, row.Plus[rng.Next(row.Plus.Length)], row.Minus[rng.Next(row.Minus.Length)], stage.Palette);
            PlaceGemRow(objects, path, d + 28f, plusSide * Lane, row.EasyGems);
            for (var s = 0; s < 2; s++)
            {
                var slotDistance = d + 75f + s * 30f;
                switch (slots[k * 2 + s])
                {
                    case Slot.Trap or Slot.SwitchedTrap:
                        // Never the same lane twice running, so a trap is always passed by a turn of the wheel.
                        var lane = rng.Next(3) - 1;
                        if (lane == lastTrapLane) lane = lane == 0 ? plusSide : 0;
                        lastTrapLane = lane;
                        var withSwitch = slots[k * 2 + s] == Slot.SwitchedTrap;
                        PlaceTrap(objects, path, slotDistance, lane * Lane, withSwitch);
                        if (!withSwitch && row.RiskyGems > 0) PlaceGemRow(objects, path, slotDistance - 8f - row.RiskyGems * 7f, lane * Lane, row.RiskyGems);
                        break;
                    case Slot.Jump:
                        PlaceJump(objects, path, slotDistance, 0f);
                        lastTrapLane = 2;
                        break;
                    default:
                        lastTrapLane = 2;
                        break;
                }
            }
        }
        PlaceSpecialGates(root.transform, path, finish - SpecialBeforeFinish, index);
        PlaceFinish(root.transform, path, finish, stage.Palette);
        CourseScenery.Build(root.transform, path, stage, finish, rng);
        return root;
    }

    private enum Slot { Empty, Trap, SwitchedTrap, Jump }

    /// <summary>
    /// Spreads the traps and jump pads evenly over the hazard slots; every switched trap is one of
    /// the traps, spread evenly among them.
    /// </summary>
    private static Slot[] Spread(int slots, int traps, int jumps, int switched)
    {
        var result = new Slot[slots];
        var hazards = Math.Min(slots, traps + jumps);
        var kinds = new List<Slot>(hazards);
        for (var i = 0; i < hazards; i++)
        {
            // Jump pads sit evenly among the traps: hazard i is a pad when it crosses a pad boundary.
            var pad = (i + 1) * jumps / hazards != i * jumps / hazards;
            kinds.Add(pad ? Slot.Jump : Slot.Trap);
        }
        var trapIndex = 0;
        var trapTotal = kinds.Count(k => k == Slot.Trap);
        for (var i = 0; i < kinds.Count; i++)
        {
            if (kinds[i] != Slot.Trap) continue;
            if (switched > 0 && (trapIndex + 1) * switched / trapTotal != trapIndex * switched / trapTotal) kinds[i] = Slot.SwitchedTrap;
            trapIndex++;
        }
        for (var i = 0; i < hazards; i++) result[(int)((i + 0.5f) * slots / hazards)] = kinds[i];
        return result;
    }

    /// <summary>The path: a straight start, bends from side to side, and a straight run through the finish.</summary>
    private static List<Vector3> Shape(CourseRow row, float finish, System.Random rng)
    {
        var points = new List<Vector3> { new(0, 0, -40), new(0, 0, 160) };
        var run = 200f; // distance along the polyline so far
        var side = rng.Next(2) == 0 ? -1f : 1f;
        var last = points[^1];
        while (true)
        {
            var next = new Vector3(side * row.Swing * (0.6f + 0.4f * (float)rng.NextDouble()), 0, last.Z + 240f + (float)rng.NextDouble() * 60f);
            var step = Vector3.Distance(last, next);
            if (run + step > finish - 250f) break;
            points.Add(next);
            run += step;
            last = next;
            side = -side;
        }
        var x = last.X;
        var z = last.Z;
        // The last stretch runs straight on, well past the finish line.
        points.Add(new Vector3(x, 0, z + 200f));
        points.Add(new Vector3(x, 0, z + 200f + (finish - run) + 400f));
        return points;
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

    /// <summary>The road to a little past the finish, its tiles tinted with the stage's colour, and kerbs in its colours.</summary>
    private static void BuildRoad(Transform parent, CoursePath path, Palette palette, float finish)
    {
        const float step = 8f;
        var end = Math.Min(path.Length, finish + 160f);
        var n = (int)(end / step) + 1;
        var vertices = new Vector3[n * 2 + 2];
        var uv = new Vector2[vertices.Length];
        var normals = new Vector3[vertices.Length];
        var triangles = new List<int>(n * 6);
        for (var i = 0; i <= n; i++)
        {
            var dist = Math.Min(i * step, end);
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
        road.AddComponent<MeshRenderer>().sharedMaterial = Kit.Mat(RoadTint(palette), floor);
        road.isStatic = true;

        // Kerbs on both edges.
        var kerb = Kit.Mat(Kit.Rgb(255, 255, 255));
        var kerbRed = Kit.Mat(CourseScenery.Col(palette.Primary));
        for (var dist = 0f; dist < end; dist += 16f)
        {
            foreach (var side in new[] { -RoadHalfWidth - 1f, RoadHalfWidth + 1f })
            {
                var k = CourseScenery.OnGround("Kerb", parent, PrimitiveType.Cube, (int)(dist / 16f) % 2 == 0 ? kerb : kerbRed, default, new Vector3(2f, 1.2f, 16f));
                Place(k, path, dist + 8f, side, 0.6f);
                k.isStatic = true;
            }
        }
    }

    /// <summary>The road's tint: white drawn a third of the way to the stage's main colour.</summary>
    internal static Color RoadTint(Palette palette) => Color.Lerp(Color.white, CourseScenery.Col(palette.Primary), 0.32f);

    /// <summary>A gate pair: the "+" gate on <paramref name="plusSide"/> (−1 left, 1 right), the "-" gate opposite, a divider between.</summary>
    private static void PlaceGatePair(Transform parent, CoursePath path, float distance, int plusSide, int plus, int minus, Palette palette)
    {
        var pair = Kit.Obj("GatePair", parent);
        Place(pair, path, distance, 0f);
        MakeGate(pair.transform, "GatePlus", plusSide * GateX, true, plus);
        MakeGate(pair.transform, "GateMinus", -plusSide * GateX, false, minus);
        CourseScenery.OnGround("Divider", pair.transform, PrimitiveType.Cylinder, Kit.Mat(CourseScenery.Col(palette.Accent)), new Vector3(0f, 7f, 0f), new Vector3(1.6f, 14f, 1.6f)).isStatic = true;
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
            new Vector3(0f, 8f, 0f), new Vector3(GateWidth, 16f, 1f), new Vector3(0, 180, 0));
        panel.GetComponent<MeshRenderer>()!.sharedMaterial!.doubleSided = true;
        var post = Kit.Mat(Kit.Rgb(240, 240, 250));
        CourseScenery.OnGround("PostL", gate.transform, PrimitiveType.Cylinder, post, new Vector3(-GateWidth / 2f + 0.5f, 8f, 0f), new Vector3(1.2f, 16f, 1.2f));
        CourseScenery.OnGround("PostR", gate.transform, PrimitiveType.Cylinder, post, new Vector3(GateWidth / 2f - 0.5f, 8f, 0f), new Vector3(1.2f, 16f, 1.2f));
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 8f, 0f);
        box.size = new Vector3(GateWidth, 16f, 2f);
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
            CourseScenery.OnGround("Spike", trap.transform, PrimitiveType.Cylinder, Kit.Mat(Kit.Rgb(90, 90, 105)), new Vector3(x, 1.5f, 0), new Vector3(1.4f, 3f, 1.4f));
        var box = trap.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 2f, 0);
        box.size = new Vector3(13f, 4f, 8f);
        trap.AddComponent<Trap>();
        if (!withSwitch) return;
        var button = Kit.Obj("TrapBtn", parent);
        Place(button, path, distance - 45f, side, 0f);
        CourseScenery.OnGround("Pad", button.transform, PrimitiveType.Cylinder, Kit.Mat(Kit.Rgb(255, 196, 0)), new Vector3(0, 0.4f, 0), new Vector3(7f, 0.8f, 7f));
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

    /// <summary>
    /// The special gate stands this far to one side of the road (sides alternate by stage): its
    /// 20-unit trigger then begins 5 units from the middle, clear of a card nobody steers (4 units
    /// either side of the middle), and only a card steered to that side takes it.
    /// </summary>
    public const float SpecialGateX = 15f;

    private static void PlaceSpecialGates(Transform root, CoursePath path, float distance, int index)
    {
        var pictures = Catalogue.SpecialCards.Select(c => SceneArt.Sprite(ArtNames.Illustration(c.Key, 3))).ToList();
        var still = MakeSpecialGate(root, "GateRewardMoving2", pictures);
        Place(still, path, distance, index % 2 == 0 ? -SpecialGateX : SpecialGateX);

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

    private static void PlaceFinish(Transform root, CoursePath path, float distance, Palette palette)
    {
        var finish = Kit.Obj("Finish", root);
        Place(finish, path, distance, 0f);
        var checker = Kit.Mat(Kit.Rgb(255, 255, 255));
        var dark = Kit.Mat(Kit.Rgb(30, 30, 40));
        for (var i = 0; i < 12; i++)
            CourseScenery.OnGround("Tile", finish.transform, PrimitiveType.Cube, i % 2 == 0 ? checker : dark, new Vector3(-22f + i * 4f, 0.1f, 0f), new Vector3(4f, 0.2f, 4f)).isStatic = true;
        var banner = Kit.Mat(CourseScenery.Col(palette.Primary));
        Kit.Mesh("Banner", finish.transform, PrimitiveType.Cube, banner, new Vector3(0, 20f, 0), new Vector3(52f, 4f, 1f)).isStatic = true;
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
}
