/*
 * Dresses both sides of a course by walking along its path and setting objects beyond the road
 * edge. Build makes three passes, over blocks, flag poles and landmarks, under one "Scenery"
 * object, then marks that whole tree static. Place turns a distance and sideways offset into a
 * pose through CourseMaps.Frame, while Landmark builds one motif in its holder's own space. The
 * passes share a single random generator, so the order and number of draws decide the layout: an
 * extra draw shifts everything placed after it.
 */
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Content;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// The roadside of a course in its stage's look: blocks in the stage's palette, the stage's flag on
/// poles, and landmarks of its motif (torii and blossom trees, lanterns, stupas, domes, pyramids,
/// columns, towers, palms, skyscrapers, flowering shrubs) built from primitives.
/// </summary>
internal static class CourseScenery
{
    /// <summary>
    /// Keeps the alpha channel, so a translucent palette colour stays translucent until a Lerp
    /// blends it.
    /// </summary>
    public static Color Col(ArtColor c) => Kit.Rgb(c.R, c.G, c.B, c.A);

    /// <summary>The sky and fog colour of a stage: a light blue drawn towards its background and a little towards its secondary colour.</summary>
    public static Color Sky(Palette p) => Color.Lerp(Color.Lerp(Kit.Rgb(170, 210, 255), Col(p.Background), 0.5f), Col(p.Secondary), 0.15f);

    /// <summary>
    /// Poses are written as local ones, so the root must share the space in which the path is
    /// measured.
    /// </summary>
    public static void Build(Transform root, CoursePath path, Stage stage, float finish, System.Random rng)
    {
        var scenery = Kit.Obj("Scenery", root).transform;
        var p = stage.Palette;
        // Three materials, each a quarter of the way to white, are made once and shared by the
        // blocks.
        var mats = new[] { p.Primary, p.Secondary, p.Accent }.Select(c => Kit.Mat(Color.Lerp(Col(c), Color.white, 0.25f))).ToArray();
        // Scenery runs on 120 units past the finish but not past the path: with a finish at 1000
        // and a path of 1080 it stops at 1080.
        var end = Math.Min(path.Length, finish + 120f);
        for (var d = 0f; d < end; d += 40f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // Height lies between 4 and 14. It is drawn before the material, and the two
                // position draws come last.
                var h = 4f + (float)rng.NextDouble() * 10f;
                var block = OnGround("Block", scenery, PrimitiveType.Cube, mats[rng.Next(mats.Length)], default, new Vector3(7f, h, 7f));
                // The forward shift stays under 20 against a step of 40, so blocks on one side
                // keep their order. Half the height as lift puts the base on the ground.
                Place(block, path, d + (float)rng.NextDouble() * 20f, side * (CourseMaps.RoadHalfWidth + 30f + (float)rng.NextDouble() * 16f), h / 2f);
            }
        }

        var flag = Kit.Mat(Color.white, SceneArt.Tex(ArtNames.Flag(stage.Key)), lit: false);
        // A quad has a single face, and the flag has to show from behind as well.
        flag.doubleSided = true;
        var pole = Kit.Mat(Kit.Rgb(235, 235, 240));
        for (var d = 60f; d < end; d += 100f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var holder = Kit.Obj("FlagPole", scenery);
                Place(holder, path, d, side * (CourseMaps.RoadHalfWidth + 4f));
                OnGround("Pole", holder.transform, PrimitiveType.Cylinder, pole, new Vector3(0f, 9f, 0f), new Vector3(0.6f, 18f, 0.6f));
                Kit.Mesh("Flag", holder.transform, PrimitiveType.Quad, flag, new Vector3(-side * 4.2f, 15f, 0f), new Vector3(8f, 5.3f, 1f), new Vector3(0f, 90f, 0f));
            }
        }

        // Built once and handed to every landmark, since both the pyramid and the iron spire only
        // scale it.
        var pyramid = Pyramid();
        var landmark = 0;
        var motif = stage.Character.Motif;
        // At the largest scale, 1.9, a pyramid is 30.4 wide, so its corners reach about 21.5 from
        // its centre, just inside 22. Raise this with the pyramid's size.
        var clearance = motif == Motif.Pyramid ? 22f : 13f; // half a landmark's footprint and a margin, so none stands on the kerb
        // The counter alternates the sides, starting at -1. With a step of 55 and a shift below
        // 20, neighbouring landmarks stay more than 35 apart along the path.
        for (var d = 20f; d < end; d += 55f, landmark++)
        {
            var holder = Kit.Obj("Landmark", scenery);
            var side = landmark % 2 == 0 ? -1f : 1f;
            Place(holder, path, d + (float)rng.NextDouble() * 20f, side * (CourseMaps.RoadHalfWidth + clearance + (float)rng.NextDouble() * 6f));
            Landmark(holder.transform, stage.Character.Motif, p, pyramid, rng);
        }
        // Has to come last, because it reaches only the children present now; anything added later
        // would stay unmarked.
        MarkStatic(scenery);
    }

    /// <summary>Marks <paramref name="t"/> and everything below it as never moving, so its meshes may be drawn merged.</summary>
    internal static void MarkStatic(Transform t)
    {
        t.gameObject.isStatic = true;
        for (var i = 0; i < t.childCount; i++) MarkStatic(t.GetChild(i));
    }

    /// <summary>
    /// <see cref="Kit.Mesh"/> for a primitive whose bottom rests on the ground (or lies below it): the course's
    /// cameras stay above the ground, so its downward faces are never seen, and it is drawn without them.
    /// </summary>
    internal static GameObject OnGround(string name, Transform? parent, PrimitiveType type, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        // The full primitive is made first and its mesh then swapped for the grounded one. Callers
        // give a y of half the height and no tilt, since a tilt could bring the missing underside
        // into view.
        var go = Kit.Mesh(name, parent, type, material, position, scale, euler);
        go.GetComponent<MeshFilter>()!.sharedMesh = Primitives.GetGroundedMesh(type);
        return go;
    }

    /// <summary>
    /// Overwrites the local position and rotation but leaves scale alone, so a position given when
    /// the object was created is lost.
    /// </summary>
    private static void Place(GameObject go, CoursePath path, float distance, float side, float height = 0f)
    {
        var (pos, rot, _) = CourseMaps.Frame(path, distance, side, height);
        go.transform.localPosition = pos;
        go.transform.localRotation = rot;
    }

    private static void Landmark(Transform t, Motif motif, Palette p, Mesh pyramid, System.Random rng)
    {
        Material M(ArtColor c, float lighten = 0f) => Kit.Mat(Color.Lerp(Col(c), Color.white, lighten));
        Material Rgb(int r, int g, int b) => Kit.Mat(Kit.Rgb(r, g, b));
        // Between 1.5 and 1.9, applied to the holder, so the sizes below are before scaling. This
        // draw happens for every motif; Sakura and Liberty each take one more.
        var scale = 1.5f + (float)rng.NextDouble() * 0.4f;
        t.localScale = new Vector3(scale);
        switch (motif)
        {
            case Motif.Mugunghwa: // flowering hibiscus shrubs
                Kit.Mesh("Bush", t, PrimitiveType.Sphere, Rgb(70, 150, 80), new Vector3(0, 4f, 0), new Vector3(9f, 8f, 9f));
                // Five flowers run from x = -3 to 3, alternating between heights 5.5 and 7.7.
                for (var i = 0; i < 5; i++)
                    Kit.Mesh("Flower", t, PrimitiveType.Sphere, M(p.Primary, 0.3f), new Vector3(-3f + i * 1.5f, 5.5f + (i % 2) * 2.2f, -3.6f), new Vector3(2f, 2f, 2f));
                break;
            case Motif.Sakura: // a torii gate or a blossom tree
                if (rng.Next(2) == 0)
                {
                    var red = M(p.Primary);
                    OnGround("PostL", t, PrimitiveType.Cylinder, red, new Vector3(-5f, 7f, 0), new Vector3(1.3f, 14f, 1.3f));
                    OnGround("PostR", t, PrimitiveType.Cylinder, red, new Vector3(5f, 7f, 0), new Vector3(1.3f, 14f, 1.3f));
                    Kit.Mesh("Top", t, PrimitiveType.Cube, Rgb(40, 30, 30), new Vector3(0, 14.5f, 0), new Vector3(15f, 1.4f, 1.6f));
                    Kit.Mesh("Beam", t, PrimitiveType.Cube, red, new Vector3(0, 11.5f, 0), new Vector3(12f, 1f, 1.2f));
                }
                else
                {
                    OnGround("Trunk", t, PrimitiveType.Cylinder, Rgb(110, 70, 60), new Vector3(0, 4f, 0), new Vector3(1.4f, 8f, 1.4f));
                    Kit.Mesh("Blossom", t, PrimitiveType.Sphere, M(p.Secondary), new Vector3(0, 10f, 0), new Vector3(11f, 8f, 11f));
                }
                break;
            case Motif.Lantern: // a small pagoda hung with lanterns
                // Storeys narrow from 8 to 6 to 4, and each roof is wider than its storey: 11, 8.6
                // and 6.2.
                for (var i = 0; i < 3; i++)
                {
                    Kit.Mesh("Storey", t, PrimitiveType.Cube, M(p.Primary), new Vector3(0, 2.5f + i * 5f, 0), new Vector3(8f - i * 2f, 4f, 8f - i * 2f));
                    Kit.Mesh("Roof", t, PrimitiveType.Cube, M(p.Secondary), new Vector3(0, 4.8f + i * 5f, 0), new Vector3(11f - i * 2.4f, 0.8f, 11f - i * 2.4f));
                }
                Kit.Mesh("Lantern", t, PrimitiveType.Sphere, Rgb(230, 40, 40), new Vector3(-5.5f, 3.5f, -5f), new Vector3(2.2f, 2.8f, 2.2f));
                Kit.Mesh("Lantern", t, PrimitiveType.Sphere, Rgb(230, 40, 40), new Vector3(5.5f, 3.5f, -5f), new Vector3(2.2f, 2.8f, 2.2f));
                break;
            case Motif.Lotus: // a golden stupa
                // Tiers 3 high are centred at 1.5, 4.5, 7.5 and 10.5, so they stack without gaps
                // up to 12, where the spire begins. Each is 2 narrower and a little paler than the
                // one below.
                for (var i = 0; i < 4; i++)
                    Kit.Mesh("Tier", t, PrimitiveType.Cylinder, M(p.Secondary, i * 0.1f), new Vector3(0, 1.5f + i * 3f, 0), new Vector3(9f - i * 2f, 3f, 9f - i * 2f));
                Kit.Mesh("Spire", t, PrimitiveType.Cylinder, M(p.Secondary, 0.3f), new Vector3(0, 16f, 0), new Vector3(0.8f, 8f, 0.8f));
                break;
            case Motif.Mandala: // a white domed pavilion
                OnGround("Hall", t, PrimitiveType.Cube, Rgb(250, 245, 235), new Vector3(0, 3.5f, 0), new Vector3(10f, 7f, 10f));
                Kit.Mesh("Dome", t, PrimitiveType.Sphere, Rgb(255, 250, 240), new Vector3(0, 8.5f, 0), new Vector3(8f, 8f, 8f));
                Kit.Mesh("Finial", t, PrimitiveType.Cylinder, M(p.Primary), new Vector3(0, 13.5f, 0), new Vector3(0.6f, 3f, 0.6f));
                // Stands 0.15 proud of the hall's face at z = -5, so the two surfaces don't
                // flicker against each other.
                Kit.Mesh("Arch", t, PrimitiveType.Cube, M(p.Secondary), new Vector3(0, 2.5f, -5.05f), new Vector3(3f, 5f, 0.2f));
                break;
            case Motif.Pyramid:
                var sand = Rgb(220, 185, 110);
                sand.doubleSided = true;
                // The cube only supplies the object and renderer; its mesh is replaced. The
                // pyramid's origin is at its base, so it needs no lift.
                Kit.Mesh("Pyramid", t, PrimitiveType.Cube, sand, default, new Vector3(1f)).GetComponent<MeshFilter>()!.mesh = pyramid;
                // Replaces the uniform scale set above, giving a base of 24 and a height of 16.5
                // at scale 1.5.
                t.localScale = new Vector3(16f * scale, 11f * scale, 16f * scale);
                break;
            case Motif.Column: // a white colonnade under a roof slab
                for (var i = 0; i < 3; i++)
                    OnGround("Column", t, PrimitiveType.Cylinder, Rgb(248, 248, 250), new Vector3(-5f + i * 5f, 6f, 0), new Vector3(1.6f, 12f, 1.6f));
                Kit.Mesh("Roof", t, PrimitiveType.Cube, Rgb(240, 240, 245), new Vector3(0, 12.6f, 0), new Vector3(14f, 1.2f, 3.4f));
                OnGround("Base", t, PrimitiveType.Cube, M(p.Primary, 0.2f), new Vector3(0, 0.3f, 0), new Vector3(15f, 0.6f, 4f));
                break;
            case Motif.Eiffel: // a tall iron spire on four legs
                var iron = Rgb(110, 90, 80);
                iron.doubleSided = true;
                foreach (var (x, z) in new[] { (-3f, -3f), (3f, -3f), (-3f, 3f), (3f, 3f) })
                    Kit.Mesh("Leg", t, PrimitiveType.Cube, iron, new Vector3(x * 0.8f, 3f, z * 0.8f), new Vector3(1.2f, 6f, 1.2f), new Vector3(z * 4f, 0, -x * 4f));
                Kit.Mesh("Deck", t, PrimitiveType.Cube, iron, new Vector3(0, 6.2f, 0), new Vector3(6f, 0.6f, 6f));
                // The y here is the base of the spire, not its middle: it starts on the deck's top
                // at 6.5 and ends at 24.5.
                Kit.Mesh("Spire", t, PrimitiveType.Cube, iron, new Vector3(0, 6.5f, 0), new Vector3(4f, 18f, 4f)).GetComponent<MeshFilter>()!.mesh = pyramid;
                break;
            case Motif.Palm:
                // Leans by 6 degrees, so its bottom is not flat on the ground and it keeps the
                // full mesh.
                Kit.Mesh("Trunk", t, PrimitiveType.Cylinder, Rgb(150, 105, 60), new Vector3(0, 6f, 0), new Vector3(1.2f, 12f, 1.2f), new Vector3(0, 0, 6f));
                // Each frond is a long flattened sphere through the trunk's top, so four of them
                // at 45 degree steps point in eight directions.
                for (var i = 0; i < 4; i++)
                    Kit.Mesh("Frond", t, PrimitiveType.Sphere, M(p.Primary, 0.1f), new Vector3(0, 12f, 0), new Vector3(10f, 1.2f, 3f), new Vector3(0, i * 45f, -12f));
                break;
            case Motif.Liberty: // skyscrapers
                // Between 14 and 30 before scaling. Tower, crown and windows all derive from it,
                // which keeps the crown on the roof and a 1.5 margin above and below the windows.
                var h = 14f + (float)rng.NextDouble() * 16f;
                OnGround("Tower", t, PrimitiveType.Cube, Kit.Mat(Color.Lerp(Col(p.Primary), Color.white, 0.45f)), new Vector3(0, h / 2f, 0), new Vector3(7f, h, 7f));
                Kit.Mesh("Crown", t, PrimitiveType.Cube, M(p.Secondary, 0.1f), new Vector3(0, h + 1f, 0), new Vector3(4.5f, 2f, 4.5f));
                Kit.Mesh("Windows", t, PrimitiveType.Quad, Kit.Mat(Kit.Rgb(255, 240, 170), null, lit: false), new Vector3(0, h / 2f, -3.55f), new Vector3(5f, h - 3f, 1f), new Vector3(0, 180, 0));
                break;
            // A motif without a case of its own still gets a plain block in the accent colour.
            default:
                OnGround("Block", t, PrimitiveType.Cube, M(p.Accent), new Vector3(0, 4f, 0), new Vector3(6f, 8f, 6f));
                break;
        }
    }

    /// <summary>A square pyramid of unit base and height, standing on its base.</summary>
    private static Mesh Pyramid()
    {
        Vector3 a = new(-0.5f, 0, -0.5f), b = new(0.5f, 0, -0.5f), c = new(0.5f, 0, 0.5f), d = new(-0.5f, 0, 0.5f), top = new(0, 1, 0);
        // Only the four sloping sides, with no base. The corner order makes the cross product
        // below point outwards, so reversing it would turn the normals inwards.
        var faces = new[] { (a, top, b), (b, top, c), (c, top, d), (d, top, a) };
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var (p0, p1, p2) in faces)
        {
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            // Indices must be taken before the vertices are added: the second face gets 3, 4 and
            // 5. Corners are repeated per face, 12 in all, so each side has its own flat normal.
            triangles.AddRange([vertices.Count, vertices.Count + 1, vertices.Count + 2]);
            vertices.AddRange([p0, p1, p2]);
            normals.AddRange([n, n, n]);
        }
        // The texture coordinates are all zero, but the array still matches the vertex count.
        var mesh = new Mesh { name = "Pyramid", vertices = vertices.ToArray(), normals = normals.ToArray(), uv = new Vector2[vertices.Count], triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
