/*
 * Checks SavedValues.Problem, which takes the key, type name and JSON of a dumped value and
 * returns null for a sound one, or a sentence naming the damage and its repair. Two theories cover
 * sound and damaged values by hand. The last test lets real fixtures write a save, then runs each
 * dumped line through the same check and looks for repair messages in the log.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Common;

/// <summary>The pure check of a dumped value against the shipped content, and sound values read as they stand.</summary>
public sealed class SavedValueProblemTests
{
    /// <summary>
    /// A key the game doesn't know passes whatever its content, as NotAGameKey does with unreadable
    /// text. Percentage passes as an int because a whole number converts to the float it is read
    /// as.
    /// </summary>
    [Theory]
    // sound values, as the game writes them or as the store converts them
    [InlineData("StageImageProcess", "list<int>", "[3,2,1,0,0,0,0,0,0,0]")]
    [InlineData("StageImageProcess", "list<int>", "[0,0,0,0,0,0,0,0,0,0,0,0]")] // longer than the stages: kept whole
    [InlineData("Percentage", "int", "1")]
    [InlineData("favorabilityList", "list<int>", "[1,2,3]")]
    [InlineData("isCardPackOpened", "bool", "true")]
    [InlineData("slotStateList", "list<int>", "[5,-1]")] // never used: any list of ints
    [InlineData("NotAGameKey", "float", "nonsense")]
    [InlineData("StageImageGained", "list<ImageGained>", "[{\"imageGainedList\":[1,1,1,1]},{\"imageGainedList\":[0,0,0,0]},{\"imageGainedList\":[0,0,0,0]},{\"imageGainedList\":[0,0,0,0]},{\"imageGainedList\":[0,0,0,0]},{\"imageGainedList\":[0,0,0,0]},{\"imageGainedList\":[0,0,0,0]},{\"imageGainedList\":[0,0,0,0]},{\"imageGainedList\":[0,0,0,0]},{\"imageGainedList\":[0,0,0,0]}]")]
    public void ASoundValueHasNoProblem(string key, string type, string json) => Assert.Null(SavedValues.Problem(key, type, json));

    /// <summary>
    /// Expected texts are matched as fragments, so a row may give just the part it cares about.
    /// With several bad entries the first is named and the rest counted: in [7,0,-1,...] 7 is
    /// reported at stage 0 and -1 becomes the "1 more like it". A wrong type is converted where its
    /// values allow it, as with list&lt;float&gt;, and otherwise replaced by the first-run value,
    /// as with CardDB.
    /// </summary>
    [Theory]
    // key, type, JSON → what the line the game would log says
    [InlineData("StageImageProcess", "list<float>", "[0.0,2.0,0,0,0,0,0,0,0,0]", "Save: \"StageImageProcess\" was list<float> instead of list<int>; read it as list<int>, and saved it back.")]
    [InlineData("StageImageProcess", "list<int>", "[3,1]", "Save: \"StageImageProcess\" was 2 of 10 stages; padded it with 0, and saved it back.")]
    [InlineData("StageImageProcess", "list<int>", "[7,0,-1,0,0,0,0,0,0,0]", "Save: \"StageImageProcess\" was progress 7 at stage 0 (and 1 more like it); set such values to 0..3, and saved it back.")]
    [InlineData("StageImageGained", "list<ImageGained>", "[{\"imageGainedList\":null}]", "was 1 of 10 stages, no flags for stage 0;")]
    [InlineData("gems", "int", "null", "Save: \"gems\" was null; replaced it with its first-run value, and saved it back.")]
    [InlineData("gems", "int", "-5", "Save: \"gems\" was -5, a negative gem count; set it to 0, and saved it back.")]
    [InlineData("gems", "int", "{oops", "was an int that cannot be read;")]
    [InlineData("currentCharNo", "int", "3", "was character 3, outside the 3 characters; set it to 2")]
    [InlineData("CardDB", "list<int>", "[1]", "was list<int> instead of list<CardDB>; replaced it with its first-run value")]
    [InlineData("Percentage", "float", "\"NaN\"", "was NaN, outside 0..1; set it to 0")]
    [InlineData("slotstatesList", "list<SlotState>", "[{\"slotStates\":[1,2]},{\"slotStates\":null}]", "2 of 15 slots on the board of character 0")]
    public void ADamagedValueIsNamedWithWhatReadingItWouldDo(string key, string type, string json, string expected)
    {
        var problem = SavedValues.Problem(key, type, json);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void TheSaveTheRealScenesWriteIsSoundAndReadsBackWithoutRewriting()
    {
        // The first two fixtures are disposed before the next one opens. The trade fixture stays
        // open to the end because its host log is read last.
        using (var f = new CourseFixture(stage: 1)) f.Run(0.2f);
        using (new Favorability.FavorFixture(store: () => SaveStore.Default)) { }
        using var trade = new Trading.TradeFixture(store: () => SaveStore.Default);
        var save = SaveStore.Default;
        // This check and the OpponentCardDB one below make sure the save really holds scene data;
        // an empty dump would pass the loop without testing anything.
        Assert.True(save.KeyExists("slotstatesList"));
        var lines = save.DumpLines();
        Assert.Contains(lines, l => l.StartsWith("OpponentCardDB\t", StringComparison.Ordinal));
        foreach (var line in lines)
        {
            // The limit of 3 keeps any further tab inside the JSON field instead of cutting the
            // value short.
            var fields = line.Split('\t', 3);
            Assert.Null(SavedValues.Problem(fields[0], fields[1], fields[2]));
        }
        // Repair messages begin with this prefix, as the expected texts above show, so its absence
        // means the trade scene's host logged no repair while reading.
        Assert.DoesNotContain(trade.Host.Log.Messages, m => m.StartsWith("Save: \"", StringComparison.Ordinal));
    }
}
