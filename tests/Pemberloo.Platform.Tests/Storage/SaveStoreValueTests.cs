/*
 * Checks which values SaveStore keeps and how it refuses the rest. A table of named cases feeds
 * two theories, one that closes and reopens a file and one that stays in memory, and both compare
 * with Deep.Equal rather than with the store's own JSON. The other tests cover replacing a value,
 * missing keys, loading as another type, and unsupported values or keys. A stored value carries
 * its type name, and a load either matches it, widens int to float, or throws.
 */
using Pemberloo.Platform.Storage;

namespace Pemberloo.Platform.Tests.Storage;

public class SaveStoreValueTests
{
    /// <summary>
    /// Builds new objects on each call, so no test can change another's data. The lists differ in
    /// length and one is empty, which would reveal items mixed up between records. The dump tests
    /// use it too.
    /// </summary>
    internal static List<CardDB> Cards() =>
    [
        new() { currentCardLevel = 2, currentCardPower = [10, 25, 60, 140], currentCardAmount = [3, 0, 1, 0] },
        new() { currentCardLevel = 0, currentCardPower = [5], currentCardAmount = [] },
        new() { currentCardLevel = 3, currentCardPower = [1, 1, 2, 3, 5, 8], currentCardAmount = [9, 8, 7, 6, 5, 4] },
    ];

    /// <summary>One case: saves its value through Save&lt;T&gt; and loads it back through Load&lt;T&gt;.</summary>
    private sealed record Case(string Type, Action<SaveStore, string> Save, Func<SaveStore, string, object> Load, object Expected)
    {
        /// <summary>
        /// Captures T in the two delegates, so cases of different types fit in one table while Save
        /// and Load still run with the exact generic type.
        /// </summary>
        public static Case Of<T>(string type, T value) where T : notnull =>
            new(type, (s, k) => s.Save(k, value), (s, k) => s.Load<T>(k), value);
    }

    /// <summary>
    /// Covers the edges of each type: int limits, a tiny and the largest float, empty text and
    /// empty lists. NaN can be compared because Deep.Equal uses Equals, for which NaN equals NaN,
    /// unlike the == operator.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["int zero"] = Case.Of("int", 0),
        ["int min"] = Case.Of("int", int.MinValue),
        ["int max"] = Case.Of("int", int.MaxValue),
        ["float fraction"] = Case.Of("float", 0.1f),
        ["float tiny negative"] = Case.Of("float", -1.17549435E-38f),
        ["float max"] = Case.Of("float", float.MaxValue),
        ["float NaN"] = Case.Of("float", float.NaN),
        ["bool true"] = Case.Of("bool", true),
        ["bool false"] = Case.Of("bool", false),
        ["string empty"] = Case.Of("string", ""),
        ["string awkward"] = Case.Of("string", "quote \" tab \t newline \n backslash \\ accents éü card 🃏"),
        ["list<int> empty"] = Case.Of("list<int>", new List<int>()),
        ["list<int> order and repeats"] = Case.Of("list<int>", new List<int> { 3, 1, 2, 1, -5, 0 }),
        ["list<float>"] = Case.Of("list<float>", new List<float> { 0.998f, -1.25f, 1e-7f, 0f }),
        ["list<CardDB>"] = Case.Of("list<CardDB>", Cards()),
        ["list<CardDB> empty"] = Case.Of("list<CardDB>", new List<CardDB>()),
        ["list<OpponentCardDB>"] = Case.Of("list<OpponentCardDB>", new List<OpponentCardDB>
        {
            new() { currentCardPower = [100, 200], currentCardAmount = [1, 0] },
            new() { currentCardPower = [7], currentCardAmount = [2] },
        }),
        ["list<ImageGained>"] = Case.Of("list<ImageGained>", new List<ImageGained>
        {
            new() { imageGainedList = [1, 0, 0, 0] }, new() { imageGainedList = [1, 1, 1, 0] }, new() { imageGainedList = [0, 0, 0, 0] },
        }),
        ["list<SlotState>"] = Case.Of("list<SlotState>", new List<SlotState>
        {
            new() { slotStates = [0, 2, 0, 1, 3] }, new() { slotStates = [] },
        }),
    };

    /// <summary>
    /// Hands out names only, and each test looks its case up in Cases, so a new entry there runs in
    /// both theories.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Value_survives_closing_and_reopening_the_file(string name)
    {
        var c = Cases[name];
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        using (var store = SaveStore.Open(path))
        {
            Assert.Equal(path, store.FilePath);
            c.Save(store, "value");
            // A second key in the same file makes the dump check below pick the right line among
            // several.
            c.Save(store, "other");
        }
        using (var reopened = SaveStore.Open(path))
        {
            Assert.True(reopened.KeyExists("value"));
            Deep.Equal(c.Expected, c.Load(reopened, "value"));
            // The tab in the filter ends the key, so only the key "value" itself matches. The type
            // name that follows must be the one given in the case.
            Assert.StartsWith($"value\t{c.Type}\t", reopened.DumpLines().Single(l => l.StartsWith("value\t", StringComparison.Ordinal)));
            // Each load of a list gives its own object: changing one must not change the next.
            if (c.Expected is System.Collections.IList)
                Assert.NotSame(c.Load(reopened, "value"), c.Load(reopened, "value"));
        }
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Memory_store_keeps_the_same_values(string name)
    {
        var c = Cases[name];
        using var store = SaveStore.CreateInMemory();
        Assert.True(store.IsInMemory);
        c.Save(store, "value");
        Deep.Equal(c.Expected, c.Load(store, "value"));
    }

    [Fact]
    public void Saving_again_replaces_the_value_and_its_type_in_one_row()
    {
        using var folder = new TempFolder();
        using var store = SaveStore.Open(folder.File("save.db"));
        store.Save("gems", 5);
        store.Save("gems", new List<int> { 1, 2 });
        store.Save("gems", new List<int> { 9 });
        // Three saves under one key leave a single line, holding the last value and its type.
        Assert.Equal(["gems\tlist<int>\t[9]"], store.DumpLines());
        // The key began as an int, but only the latest type counts, so loading it as int now
        // fails.
        Assert.Throws<SaveTypeMismatchException>(() => store.Load<int>("gems"));
    }

    [Fact]
    public void Missing_key_names_the_key()
    {
        using var store = SaveStore.CreateInMemory();
        store.Save("StageNum", 0);
        Assert.False(store.KeyExists("TmpStageNum"));
        // A missing key throws rather than giving 0, which couldn't be told apart from a real
        // stage 0 like the one saved above.
        var e = Assert.Throws<SaveKeyNotFoundException>(() => store.Load<int>("TmpStageNum"));
        Assert.Equal("TmpStageNum", e.Key);
        Assert.Contains("\"TmpStageNum\"", e.Message);
        // Keys are compared exactly: case matters.
        Assert.False(store.KeyExists("stagenum"));
    }

    /// <summary>
    /// Each row holds a case name, the stored type and the requested type, spelled as the store
    /// names them. Int to float is absent because that load is allowed.
    /// </summary>
    public static TheoryData<string, string, string> Mismatches => new()
    {
        { "list<int> as int", "list<int>", "int" },
        { "float as int", "float", "int" },
        { "int as bool", "int", "bool" },
        { "string as int", "string", "int" },
        { "list<float> as list<int>", "list<float>", "list<int>" },
        { "list<CardDB> as list<SlotState>", "list<CardDB>", "list<SlotState>" },
        { "int as list<int>", "int", "list<int>" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void Loading_as_an_unconvertible_type_names_the_key_and_both_types(string name, string stored, string requested)
    {
        using var store = SaveStore.CreateInMemory();
        const string key = "favorabilityList";
        // Load and Save need their type at compile time, so the type names are mapped to delegates
        // here. Nothing runs yet; a name without an arm throws, so a new row may need a new arm.
        Action save = stored switch
        {
            "list<int>" => () => store.Save(key, new List<int> { 1 }),
            "list<float>" => () => store.Save(key, new List<float> { 1.5f }),
            "float" => () => store.Save(key, 0.5f),
            "int" => () => store.Save(key, 1),
            "string" => () => store.Save(key, "1"),
            "list<CardDB>" => () => store.Save(key, Cards()),
            _ => throw new ArgumentException(name),
        };
        Action load = requested switch
        {
            "int" => () => store.Load<int>(key),
            "bool" => () => store.Load<bool>(key),
            "list<int>" => () => store.Load<List<int>>(key),
            "list<SlotState>" => () => store.Load<List<SlotState>>(key),
            _ => throw new ArgumentException(name),
        };
        // Runs outside Assert.Throws, so an error while saving can't pass for the expected
        // mismatch on loading.
        save();
        var e = Assert.Throws<SaveTypeMismatchException>(load);
        Assert.Equal((key, stored, requested), (e.Key, e.StoredType, e.RequestedType));
        Assert.Contains($"\"{key}\"", e.Message);
        Assert.Contains(stored, e.Message);
        Assert.Contains(requested, e.Message);
    }

    [Fact]
    public void Ints_load_as_floats()
    {
        using var store = SaveStore.CreateInMemory();
        store.Save("n", 7);
        store.Save("ns", new List<int> { 1, -2, 30 });
        // Int widens to float both for single values and for lists; the opposite direction is
        // among the refused rows of Mismatches.
        Assert.Equal(7f, store.Load<float>("n"));
        Assert.Equal([1f, -2f, 30f], store.Load<List<float>>("ns"));
    }

    [Fact]
    public void Values_the_store_cannot_keep_are_refused_before_writing()
    {
        using var store = SaveStore.CreateInMemory();
        Assert.Contains("Double", Assert.Throws<NotSupportedException>(() => store.Save("d", 1.0)).Message);
        Assert.Throws<NotSupportedException>(() => store.Save("dict", new Dictionary<string, int>()));
        // No value was stored under "d", so this shows that an unsupported type is refused before
        // the key is looked up.
        Assert.Throws<NotSupportedException>(() => store.Load<long>("d"));
        // The type argument is spelled out because null gives the compiler nothing to infer it
        // from.
        Assert.Throws<ArgumentNullException>(() => store.Save<List<int>>("nothing", null!));
        // Assert.Throws wants the exact exception type: a null inside a list gives
        // ArgumentException, while a null value gives ArgumentNullException.
        Assert.Throws<ArgumentException>(() => store.Save("holes", new List<CardDB> { new(), null! }));
        // A tab or line break would break the one-line-per-key dump.
        Assert.Throws<ArgumentException>(() => store.Save("a\tb", 1));
        Assert.Throws<ArgumentException>(() => store.Save("a\nb", 1));
        // None of the refused saves may leave a key behind.
        Assert.Empty(store.DumpLines());
    }

    [Fact]
    public void Keys_are_data_not_sql()
    {
        using var folder = new TempFolder();
        using var store = SaveStore.Open(folder.File("save.db"));
        // If this key were pasted into the SQL text, its quote would end the string and the rest
        // would run as a statement. Both keys loading afterwards shows that the table still stands
        // and the key was kept letter for letter.
        const string hostile = "x'); DROP TABLE save_values; --";
        store.Save("gems", 3);
        store.Save(hostile, 1);
        Assert.True(store.KeyExists(hostile));
        Assert.Equal(1, store.Load<int>(hostile));
        Assert.Equal(3, store.Load<int>("gems"));
    }
}
