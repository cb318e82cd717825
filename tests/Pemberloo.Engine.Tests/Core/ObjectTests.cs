/*
 * Checks how object trees are copied, how registered templates load, and how transforms turn
 * between local and world values. The copy tests build a small tree, instantiate it and compare
 * fields by identity as well as by value, since a wrong reference can still hold equal data. The
 * transform tests go through AssertNear or an angle limit, because rotations leave small float
 * errors. A host is opened before any object is made.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Core;

public class ObjectTests
{
    [Serializable]
    public sealed class Record
    {
        public int value;
        public List<int> list = new();
    }

    /// <summary>
    /// Has one field for each way a copy may treat a value: references into the copied tree, a
    /// reference out of it, a list, an array, a plain data object, a number and a delegate.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? child;
        public Transform? outside;
        public List<Transform> parts = new();
        public Holder[] peers = [];
        public Record record = new();
        public int number;
        public Action? callback;
    }

    [Fact]
    public void InstantiateRemapsReferencesInsideTheCopyAndKeepsOutsideOnes()
    {
        using var host = new EngineHost();
        var outside = new GameObject("outside").transform;
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.transform.SetParent(root.transform, false);
        var b = new GameObject("b");
        b.transform.SetParent(a.transform, false);
        b.transform.localPosition = new Vector3(1, 2, 3);
        b.SetActive(false);
        var holder = root.AddComponent<Holder>();
        holder.child = a;
        holder.outside = outside;
        holder.parts = [a.transform, b.transform, outside];
        // The array points back at its own component, so the copy must find itself there and not
        // the source.
        holder.peers = [holder];
        holder.record = new Record { value = 7, list = [1, 2] };
        holder.number = 42;
        holder.callback = () => { };

        // Passing a component copies its whole object with the children and returns the matching
        // component of the copy.
        var copy = Object.Instantiate(holder);

        Assert.NotSame(holder, copy);
        Assert.Equal("root(Clone)", copy.gameObject.name);
        var copyA = copy.transform.GetChild(0);
        var copyB = copyA.GetChild(0);
        Assert.Same(copyA.gameObject, copy.child);
        Assert.Same(outside, copy.outside);
        // Two entries lie inside the tree and one outside, so a single list shows both rules: the
        // first two become the copy's own transforms, the third stays the same object.
        Assert.Equal([copyA, copyB, outside], copy.parts);
        Assert.NotSame(holder.parts, copy.parts);
        Assert.Same(copy, copy.peers[0]);
        Assert.Equal(7, copy.record.value);
        Assert.NotSame(holder.record, copy.record);
        Assert.Equal([1, 2], copy.record.list);
        Assert.Equal(42, copy.number);
        // The delegate isn't carried over; a copy starts with no callback and has to be given its
        // own.
        Assert.Null(copy.callback);
        Assert.False(copyB.gameObject.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), copyB.localPosition);
    }

    [Fact]
    public void InstantiateAwakensTheCopyAfterItsFieldsAreSet()
    {
        using var host = new EngineHost();
        var template = Resources.BuildTemplate(() =>
        {
            var go = new GameObject("t");
            go.AddComponent<Recorder>();
            return go;
        });
        // The journal begins after the template is built, so the empty check below speaks for the
        // frame that follows.
        var journal = Recorder.BeginJournal();
        host.Step();
        Assert.Empty(journal); // templates have no lifecycle
        var parent = new GameObject("parent").transform;
        var copy = Object.Instantiate(template, parent);
        // The entries already carry the "(Clone)" name, so the copy is renamed before its Awake
        // runs.
        Assert.Equal(["t(Clone).Awake", "t(Clone).OnEnable"], journal);
        Assert.Same(parent, copy.transform.parent);
    }

    [Fact]
    public void ResourcesLoadRegisteredTemplateAndLogUnknownNames()
    {
        using var host = new EngineHost();
        Resources.Register("Thing", () => new GameObject("thing"));
        var t = Resources.Load<GameObject>("Thing");
        Assert.NotNull(t);
        Assert.Null(GameObject.Find("Thing"));
        // An unknown name gives null and a log entry with that name, not an exception.
        Assert.Null(Resources.Load<GameObject>("Nope"));
        Assert.True(host.Log.Contains("'Nope'"));
    }

    [Fact]
    public void TransformKeepsWorldPoseWhenAskedAndHierarchyQueriesWork()
    {
        using var host = new EngineHost();
        var p = new GameObject("p").transform;
        p.position = new Vector3(10, 0, 0);
        p.localScale = new Vector3(2, 2, 2);
        p.eulerAngles = new Vector3(0, 90, 0);
        var c = new GameObject("c").transform;
        c.position = new Vector3(10, 0, 5);
        c.SetParent(p, worldPositionStays: true);
        AssertNear(new Vector3(10, 0, 5), c.position);
        // The world offset from the parent is (0, 0, 5). A yaw of 90 degrees sends local -X to
        // world +Z, so undoing it gives (-5, 0, 0), and dividing by the parent's scale of 2 gives
        // (-2.5, 0, 0).
        AssertNear(new Vector3(-2.5f, 0, 0), c.localPosition);
        c.SetParent(null, worldPositionStays: false);
        c.SetParent(p, worldPositionStays: false);
        AssertNear(new Vector3(10, 0, 5), c.position); // local (-2.5, 0, 0) kept, scaled and turned by the parent
        Assert.Same(c, p.Find("c"));
        Assert.Equal(1, p.childCount);
        Assert.Same(c, p.GetChild(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetChild(1));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(90, 0, 0)]
    [InlineData(0, 270, 0)]
    public void EulerAnglesRoundTripInZeroTo360(float x, float y, float z)
    {
        using var host = new EngineHost();
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        var back = t.localEulerAngles;
        Assert.All([back.X, back.Y, back.Z], v => Assert.InRange(v, 0f, 360f));
        // Same rotation, whichever equivalent triple comes back.
        Assert.True(Mathf.Angle(t.localRotation, Mathf.FromEuler(back)) < 0.05f);
        // At a pitch of 90 degrees yaw and roll turn about the same axis, so many triples describe
        // one rotation and comparing the components would prove nothing. The angle check above
        // still covers that case.
        if (x != 90) AssertNear(new Vector3(x, y, z), back, 0.05f);
    }

    [Fact]
    public void RotationFollowsLeftHandedConventions()
    {
        using var host = new EngineHost();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        // Forward is +Z without rotation: a positive yaw turns it towards +X, and a positive
        // pitch, below, turns it down.
        AssertNear(Vector3.UnitX, t.forward);
        t.eulerAngles = new Vector3(90, 0, 0);
        AssertNear(-Vector3.UnitY, t.forward);
    }

    /// <summary>
    /// Compares the length of the difference, not each component, so the tolerance limits the total
    /// error.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
