/*
 * Checks the text form of a save: DumpLines gives one line per key, made of key, type and JSON
 * separated by tabs, and Import reads such lines back. A dump is imported into another store and
 * compared, and hand-written text must end up in the same canonical form. The failure tests hold
 * Import to all or nothing: a bad line, a refused value or a failed write leaves the store as it
 * was. ImportCheck is a static hook, so the test that sets it must clear it again.
 */
using Pemberloo.Platform.Storage;

namespace Pemberloo.Platform.Tests.Storage;

public class SaveStoreDumpTests
{
    /// <summary>
    /// Mixes plain values with lists of records, and the string holds a tab, quotes and a non-ASCII
    /// letter so that escaping is exercised.
    /// </summary>
    private static void FillWithEveryType(SaveStore store)
    {
        store.Save("gems", 120);
        store.Save("Percentage", 0.375f);
        store.Save("isCardPackOpened", true);
        store.Save("name", "tab\there \"quoted\" Zoë");
        store.Save("StageImageProcess", new List<int> { 2, 0, 1 });
        store.Save("favorabilityList", new List<float> { 0.5f, 12.25f });
        store.Save("CardDB", SaveStoreValueTests.Cards());
        store.Save("slotstatesList", new List<SlotState> { new() { slotStates = [0, 3, 1] } });
    }

    [Fact]
    public void Dump_lists_every_key_sorted_and_import_restores_it_into_another_file()
    {
        using var folder = new TempFolder();
        using var source = SaveStore.CreateInMemory();
        FillWithEveryType(source);
        var lines = source.DumpLines();

        // Ordinal order puts capitals before small letters, so CardDB comes first; the check on
        // lines[0] below relies on that.
        Assert.Equal(lines.Select(l => l.Split('\t')[0]).Order(StringComparer.Ordinal), lines.Select(l => l.Split('\t')[0]));
        Assert.Contains("gems\tint\t120", lines);
        Assert.Contains("StageImageProcess\tlist<int>\t[2,0,1]", lines);
        Assert.Contains("isCardPackOpened\tbool\ttrue", lines);
        // A tab inside a value is escaped, so the line keeps three fields; other text stays readable.
        Assert.Contains("name\tstring\t\"tab\\there \\\"quoted\\\" Zoë\"", lines);
        Assert.Contains("CardDB\tlist<CardDB>\t[{\"currentCardLevel\":2,\"currentCardPower\":[10,25,60,140],\"currentCardAmount\":[3,0,1,0]},", lines[0]);
        Assert.All(lines, l => Assert.Equal(3, l.Split('\t', 3).Length));

        var path = folder.File("save.db");
        using (var target = SaveStore.Open(path))
        {
            target.Save("keptKey", 5);
            // Gives gems a string value first, so the import has to replace an int key's type as
            // well as its value.
            target.Save("gems", "replaced, even its type");
            Assert.Equal(lines.Count, target.Import(new StringReader(string.Join("\n", lines) + "\n")));
        }
        using var reopened = SaveStore.Open(path);
        // Import merges: keptKey isn't in the dump and must survive beside the imported lines.
        Assert.Equal(lines.Append("keptKey\tint\t5").Order(StringComparer.Ordinal), reopened.DumpLines());
        Assert.Equal(120, reopened.Load<int>("gems"));
        Deep.Equal(SaveStoreValueTests.Cards(), reopened.Load<List<CardDB>>("CardDB"));
    }

    [Fact]
    public void Import_accepts_hand_written_json_and_stores_it_canonically()
    {
        using var store = SaveStore.CreateInMemory();
        // Starts with a byte order mark and has CRLF line ends, a blank line, spaces around values
        // and a record with two fields left out.
        var text = "\uFEFFgems\tint\t 7 \r\n\r\nCardDB\tlist<CardDB>\t[ { \"currentCardPower\" : [1, 2] } ]\r\nPercentage\tfloat\t1\r\n";
        // The blank line is skipped and not counted, so the result is 3.
        Assert.Equal(3, store.Import(new StringReader(text)));
        // Fields missing from the record take their defaults, level 0 and an empty amount list,
        // and the spacing inside the JSON is gone.
        Assert.Equal(
            [
                "CardDB\tlist<CardDB>\t[{\"currentCardLevel\":0,\"currentCardPower\":[1,2],\"currentCardAmount\":[]}]",
                "Percentage\tfloat\t1",
                "gems\tint\t7",
            ],
            store.DumpLines());
    }

    [Fact]
    public void Import_that_fails_while_writing_writes_nothing()
    {
        using var folder = new TempFolder();
        using var store = SaveStore.Open(folder.File("save.db"));
        store.Save("first", 1);
        // The file may not grow any more: the large second value fails to be written.
        store.ScalarForTests("PRAGMA max_page_count = 1");
        // The first line could be written on its own. That first still reads 1 afterwards shows
        // the import is undone as a whole when its second value fails.
        var text = $"first\tint\t2\nbig\tstring\t\"{new string('x', 100_000)}\"\n";
        Assert.Throws<SaveStoreException>(() => store.Import(new StringReader(text)));
        // A failed import is reported by the exception and doesn't move the store into memory, as
        // a failed Save does on a full disk.
        Assert.False(store.IsInMemory);
        Assert.Equal(["first\tint\t1"], store.DumpLines());
    }

    public static TheoryData<string, string, int, string> Malformed => new()
    {
        { "two fields", "gems\tint", 3, "3 tab-separated fields" },
        { "one field", "gems", 3, "found 1" },
        { "unknown type", "gems\tinteger\t5", 3, "unknown type \"integer\"" },
        { "unknown record", "cards\tlist<NoSuchRecord>\t[]", 3, "NoSuchRecord" },
        { "not json", "gems\tint\tfive", 3, "\"gems\" is not a valid int" },
        { "json of another type", "gems\tint\t1.5", 3, "not a valid int" },
        { "trailing text", "gems\tint\t5 6", 3, "not a valid int" },
        { "list of the wrong element", "StageImageProcess\tlist<int>\t[1,\"2\"]", 3, "not a valid list<int>" },
        { "record with an unknown field", "CardDB\tlist<CardDB>\t[{\"currentCardLevl\":1}]", 3, "currentCardLevl" },
        { "null value", "StageImageProcess\tlist<int>\tnull", 3, "null" },
        { "null record", "CardDB\tlist<CardDB>\t[null]", 3, "null" },
        { "key given twice", "first\tint\t9", 3, "already given on line 1" },
        { "empty key", "\tint\t5", 3, "the key is empty" },
        { "value over 1 MB", $"name\tstring\t\"{new string('x', SaveStore.MaxImportValueBytes - 1)}\"", 3, "1,048,577 bytes, more than the 1,048,576 allowed" },
        { "value over 1 MB in UTF-8", $"name\tstring\t\"{new string('é', SaveStore.MaxImportValueBytes / 2)}\"", 3, "more than the 1,048,576 allowed" },
    };

    [Fact]
    public void A_value_of_exactly_1_MB_is_imported()
    {
        using var store = SaveStore.CreateInMemory();
        // Leaves room for the two quotes: 1,048,574 + 2 = 1,048,576 bytes, exactly the limit.
        var value = new string('x', SaveStore.MaxImportValueBytes - 2);
        Assert.Equal(1, store.Import(new StringReader($"name\tstring\t\"{value}\"\n")));
        Assert.Equal(value, store.Load<string>("name"));
    }

    [Fact]
    public void The_import_check_refuses_a_value_by_line_number_and_nothing_is_written()
    {
        using var store = SaveStore.CreateInMemory();
        var seen = new List<string>();
        // A check like the game's reader: a stage index below zero is not a value the game would keep.
        SaveStore.ImportCheck = (key, type, json) =>
        {
            seen.Add($"{key} {type} {json}");
            // Null accepts the value; a text refuses it and becomes part of the exception message.
            return key == "StageNum" && json.StartsWith('-') ? "a stage index below 0" : null;
        };
        try
        {
            var e = Assert.Throws<SaveImportException>(() => store.Import(new StringReader("gems\tint\t 4\nStageNum\tint\t-2\n")));
            Assert.Equal(2, e.LineNumber);
            Assert.Contains("\"StageNum\" is refused: a stage index below 0", e.Message);
            Assert.Empty(store.DumpLines());
            // The check sees the canonical form that would be stored.
            Assert.Equal(["gems int 4", "StageNum int -2"], seen);

            // An exception thrown by the check must come out as a SaveImportException that quotes
            // it, not escape as it is.
            SaveStore.ImportCheck = (_, _, _) => throw new InvalidOperationException("broken check");
            Assert.Contains("the check failed (InvalidOperationException: broken check)",
                Assert.Throws<SaveImportException>(() => store.Import(new StringReader("gems\tint\t4\n"))).Message);

            SaveStore.ImportCheck = (_, _, _) => null;
            Assert.Equal(2, store.Import(new StringReader("gems\tint\t4\nStageNum\tint\t2\n")));
        }
        finally
        {
            // The check is static and would otherwise go on judging imports in later tests.
            SaveStore.ImportCheck = null;
        }
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_line_is_reported_by_number_and_nothing_is_written(string name, string badLine, int lineNumber, string detail)
    {
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        using (var store = SaveStore.Open(path))
        {
            store.Save("first", 1);
            var before = store.DumpLines();
            // Line 1 would replace a value, line 2 is blank (still counted), line 3 is the bad one, line 4 is good.
            var text = $"first\tint\t2\n\n{badLine}\nlater\tint\t4\n";
            var e = Assert.Throws<SaveImportException>(() => store.Import(new StringReader(text)));
            // Assert.True is used for its message, which names the failing row.
            Assert.True(e.LineNumber == lineNumber, $"{name}: reported line {e.LineNumber}");
            Assert.Contains($"line {lineNumber}", e.Message);
            Assert.Contains(detail, e.Message);
            Assert.Equal(before, store.DumpLines());
        }
        // Opens the file again to show that it, and not just the open store, was left unchanged.
        using var reopened = SaveStore.Open(path);
        Assert.Equal(1, reopened.Load<int>("first"));
        Assert.False(reopened.KeyExists("later"));
    }
}
