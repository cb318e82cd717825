/*
 * Puts one damaged row into a save, plays the scenes that read it and checks what the save holds
 * afterwards. Cases hands the keys of Table to the single theory, which looks up the entry, builds
 * a seed that writes the raw row, and lets the entry's Road choose one of three methods to play. A
 * road opens the save through its fixture, acts far enough for the scene to save, and returns the
 * log. The theory then judges the stored row, the number of mending messages and the entry's own
 * Check, in that order.
 */
using System.Text.Json;
using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Favorability;
using Pemberloo.Game.Rewards;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Tests.Favorability;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Game.Tests.Trading;
using Pemberloo.Game.Trading;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Common;

/// <summary>
/// Every saved key the game reads, damaged in each way that fits it, through the real scenes that read it:
/// the scene starts, its stage end or exit still saves, the key holds its sound form afterwards (with what
/// could be kept kept), and the mending was logged once.
/// </summary>
public sealed class DamagedSaveRoadTests
{
    /// <summary>
    /// Names the scenes a row is sent through. A key read in several of them has an entry for each,
    /// as "gems" has for Course and Favor.
    /// </summary>
    private enum Road { Course, Trade, Favor }

    /// <param name="Mended">False where the value is sound as it stands (a per-stage list longer than the stages).</param>
    private sealed record Damage(Road Road, string Type, string Json, Action<SaveStore> Check, bool Mended = true);

    /// <summary>
    /// The lengths that mended lists are expected to reach. The first three are written out here
    /// and must follow the game's data if it grows, while Slots is taken from the scene itself.
    /// </summary>
    private const int Stages = 10, Specials = 3, Characters = 3, Slots = FavorabilityScene.SlotCount;

    /// <summary>
    /// System.Text.Json leaves public fields out by default, so IncludeFields is needed for saved
    /// classes that keep their values in fields.
    /// </summary>
    private static string Json(object value) => JsonSerializer.Serialize(value, new JsonSerializerOptions { IncludeFields = true });

    /// <summary>
    /// Builds a "CardDB" row with the given number of cards. Without a factory, or where it returns
    /// null, a card gets one copy of level 0. A null therefore has to be put inside a card, as the
    /// "null inside" entry does with its amounts.
    /// </summary>
    private static string CardsJson(int count, Func<int, CardDB>? card = null) =>
        Json(Enumerable.Range(0, count).Select(i => card?.Invoke(i) ?? new CardDB { currentCardPower = [5, 6, 7, 8], currentCardAmount = [1, 0, 0, 0] }).ToList());

    /// <summary>
    /// The same for the opponents' cards, whose default copy is at level 1. The different position
    /// shows in the checks whether an amount was kept or filled in.
    /// </summary>
    private static string SpecialsJson(int count, Func<int, OpponentCardDB>? card = null) =>
        Json(Enumerable.Range(0, count).Select(i => card?.Invoke(i) ?? new OpponentCardDB { currentCardPower = [1, 2, 3, 4], currentCardAmount = [0, 1, 0, 0] }).ToList());

    /// <summary>
    /// Leaving out the factory gives four zeros per stage, but a null returned by it is written as
    /// a null list. That is how the "null inside" row comes about.
    /// </summary>
    private static string FlagsJson(int count, Func<int, List<int>?>? flags = null) =>
        Json(Enumerable.Range(0, count).Select(i => new ImageGained { imageGainedList = flags is null ? [0, 0, 0, 0] : flags(i)! }).ToList());

    /// <summary>
    /// Takes one board per character. A null from the factory is stored as a null slotStates, and
    /// the board's length is left to the caller, so short and long boards can be made.
    /// </summary>
    private static string BoardsJson(int count, Func<int, List<int>?> board) =>
        Json(Enumerable.Range(0, count).Select(i => new SlotState { slotStates = board(i)! }).ToList());

    /// <summary>
    /// A new list on each call, also spread into longer expectations: 3, 2 and Zeros(8) make the
    /// ten stages of "StageImageProcess".
    /// </summary>
    private static List<int> Zeros(int n) => [.. new int[n]];

    /// <summary>
    /// Assert.Equal compares lists item by item, so this serves single values and lists alike. T
    /// must be the type the game stores under the key.
    /// </summary>
    private static void Is<T>(SaveStore s, string key, T expected) => Assert.Equal(expected, s.Load<T>(key));

    /// <summary>
    /// Loads from the store when the check runs, so it sees what was saved and not what a scene
    /// held in memory.
    /// </summary>
    private static List<CardDB> Cards(SaveStore s) => s.Load<List<CardDB>>("CardDB");

    /// <summary>
    /// The four level flags of one stage. After the course, stage 1 shows 1, 1, 1, 0 where its old
    /// flags were lost, and other stages show what was kept.
    /// </summary>
    private static List<int> Flags(SaveStore s, int stage) => s.Load<List<ImageGained>>("StageImageGained")[stage].imageGainedList;

    /// <summary>
    /// Copied into an array, which the checks cut with ranges: the short board keeps its five old
    /// tokens in b[..5] and has the bought one in b[5..].
    /// </summary>
    private static int[] Board(SaveStore s, int character) => [.. s.Load<List<SlotState>>("slotstatesList")[character].slotStates];

    /// <summary>Key and kind of damage → the road, the stored row and what the key holds after the road.</summary>
    private static readonly Dictionary<(string Key, string Kind), Damage> Table = new()
    {
        // The course: stage 1 ends at level 2 and continues to the world map.
        [("StageNum", "wrong type")] = new(Road.Course, "float", "3.0", s => Is(s, "StageNum", 3)),
        [("StageNum", "null")] = new(Road.Course, "int", "null", s => Is(s, "StageNum", 0)),
        [("StageNum", "out of range")] = new(Road.Course, "int", "-4", s => Is(s, "StageNum", 0)),
        [("TmpStageNum", "wrong type")] = new(Road.Course, "list<int>", "[2]", s => Is(s, "TmpStageNum", 0)),
        [("TmpStageNum", "null")] = new(Road.Course, "int", "null", s => Is(s, "TmpStageNum", 0)),
        [("TmpStageNum", "out of range")] = new(Road.Course, "int", "40", s => Is(s, "TmpStageNum", 0)),
        [("IsTradeUI", "wrong type")] = new(Road.Course, "bool", "true", s => Is(s, "IsTradeUI", 1)),
        [("IsTradeUI", "null")] = new(Road.Course, "int", "null", s => Is(s, "IsTradeUI", 0)),
        [("IsTradeUI", "out of range")] = new(Road.Course, "int", "7", s => Is(s, "IsTradeUI", 1)),
        [("gems", "wrong type")] = new(Road.Course, "float", "12.6", s => Is(s, "gems", 13)),
        [("gems", "null")] = new(Road.Course, "int", "null", s => Is(s, "gems", 0)),
        [("gems", "out of range")] = new(Road.Course, "int", "-5", s => Is(s, "gems", 0)),
        [("isCardPackOpened", "wrong type")] = new(Road.Course, "list<int>", "[1]", s => Is(s, "isCardPackOpened", false)),
        [("isCardPackOpened", "null")] = new(Road.Course, "bool", "null", s => Is(s, "isCardPackOpened", false)),
        [("CardDB", "wrong type")] = new(Road.Course, "list<OpponentCardDB>", SpecialsJson(Stages, _ => new OpponentCardDB { currentCardPower = [9, 9, 9, 9], currentCardAmount = [2, 0, 0, 0] }),
            s => Assert.All(Cards(s), c => Assert.Equal([2, 0, 0, 0], c.currentCardAmount))),
        [("CardDB", "null")] = new(Road.Course, "list<CardDB>", "null", s => Assert.Equal(Stages, Cards(s).Count)),
        [("CardDB", "null inside")] = new(Road.Course, "list<CardDB>", CardsJson(Stages, i => new CardDB { currentCardPower = [5, 6, 7, 8], currentCardAmount = i == 1 ? null! : [1, 0, 0, 0] }),
            s => { Assert.Equal([0, 0, 0, 0], Cards(s)[1].currentCardAmount); Assert.Equal([1, 0, 0, 0], Cards(s)[0].currentCardAmount); }),
        [("CardDB", "short")] = new(Road.Course, "list<CardDB>", CardsJson(3),
            s => { Assert.Equal(Stages, Cards(s).Count); Assert.All(Cards(s).Take(3), c => Assert.Equal([1, 0, 0, 0], c.currentCardAmount)); }),
        [("CardDB", "long")] = new(Road.Course, "list<CardDB>", CardsJson(Stages + 2), s => Assert.Equal(Stages, Cards(s).Count)),
        [("CardDB", "out of range")] = new(Road.Course, "list<CardDB>", CardsJson(Stages, i => new CardDB { currentCardLevel = i == 2 ? 9 : 0, currentCardPower = [5, 6, 7, 8], currentCardAmount = i == 2 ? [-2, 1, 0, 0] : [1, 0, 0, 0] }),
            s => { Assert.Equal(3, Cards(s)[2].currentCardLevel); Assert.Equal([0, 1, 0, 0], Cards(s)[2].currentCardAmount); }),
        [("OpponentCardDB", "wrong type")] = new(Road.Course, "list<int>", "[1, 2]", s => Assert.Equal(Specials, s.Load<List<OpponentCardDB>>("OpponentCardDB").Count)),
        [("OpponentCardDB", "null")] = new(Road.Course, "list<OpponentCardDB>", "null", s => Assert.Equal(Specials, s.Load<List<OpponentCardDB>>("OpponentCardDB").Count)),
        [("OpponentCardDB", "null inside")] = new(Road.Course, "list<OpponentCardDB>", SpecialsJson(Specials, i => new OpponentCardDB { currentCardPower = i == 0 ? null! : [1, 2, 3, 4], currentCardAmount = [0, 1, 0, 0] }),
            s => Assert.Equal(4, s.Load<List<OpponentCardDB>>("OpponentCardDB")[0].currentCardPower.Count)),
        [("OpponentCardDB", "short")] = new(Road.Course, "list<OpponentCardDB>", SpecialsJson(1),
            s => { var o = s.Load<List<OpponentCardDB>>("OpponentCardDB"); Assert.Equal(Specials, o.Count); Assert.Equal([0, 1, 0, 0], o[0].currentCardAmount); }),
        [("OpponentCardDB", "long")] = new(Road.Course, "list<OpponentCardDB>", SpecialsJson(Specials + 2), s => Assert.Equal(Specials, s.Load<List<OpponentCardDB>>("OpponentCardDB").Count)),
        [("OpponentCardDB", "out of range")] = new(Road.Course, "list<OpponentCardDB>", SpecialsJson(Specials, i => new OpponentCardDB { currentCardPower = [1, -2, 3, 4], currentCardAmount = [0, -1, 0, 0] }),
            s => Assert.All(s.Load<List<OpponentCardDB>>("OpponentCardDB"), o => { Assert.Equal([0, 0, 0, 0], o.currentCardAmount); Assert.True(o.currentCardPower[1] >= 0); })),
        [("StageImageProcess", "wrong type")] = new(Road.Course, "list<float>", Json(Enumerable.Range(0, Stages).Select(i => i == 0 ? 3f : 0f).ToList()),
            s => Assert.Equal([3, 2, .. Zeros(Stages - 2)], s.Load<List<int>>("StageImageProcess"))),
        [("StageImageProcess", "null")] = new(Road.Course, "list<int>", "null", s => Assert.Equal([0, 2, .. Zeros(Stages - 2)], s.Load<List<int>>("StageImageProcess"))),
        [("StageImageProcess", "short")] = new(Road.Course, "list<int>", "[3, 1]", s => Assert.Equal([3, 2, .. Zeros(Stages - 2)], s.Load<List<int>>("StageImageProcess"))),
        [("StageImageProcess", "long")] = new(Road.Course, "list<int>", Json(Zeros(Stages + 2)), s => Assert.Equal(Stages + 2, s.Load<List<int>>("StageImageProcess").Count), Mended: false),
        [("StageImageProcess", "out of range")] = new(Road.Course, "list<int>", Json((List<int>)[7, -1, -3, .. Zeros(Stages - 3)]),
            s => Assert.Equal([3, 2, .. Zeros(Stages - 2)], s.Load<List<int>>("StageImageProcess"))),
        [("StageImageGained", "wrong type")] = new(Road.Course, "list<int>", "[1, 1, 1, 1]", s => Assert.Equal([1, 1, 1, 0], Flags(s, 1))),
        [("StageImageGained", "null")] = new(Road.Course, "list<ImageGained>", "null", s => Assert.Equal([1, 1, 1, 0], Flags(s, 1))),
        [("StageImageGained", "null inside")] = new(Road.Course, "list<ImageGained>", FlagsJson(Stages, i => i == 1 ? null : new List<int> { 1, 0, 0, 0 }),
            s => { Assert.Equal([1, 1, 1, 0], Flags(s, 1)); Assert.Equal([1, 0, 0, 0], Flags(s, 0)); }),
        [("StageImageGained", "short")] = new(Road.Course, "list<ImageGained>", FlagsJson(5, _ => [1, 0, 0, 0]),
            s => { Assert.Equal(Stages, s.Load<List<ImageGained>>("StageImageGained").Count); Assert.Equal([1, 0, 0, 0], Flags(s, 4)); Assert.Equal([0, 0, 0, 0], Flags(s, 5)); }),
        [("StageImageGained", "long")] = new(Road.Course, "list<ImageGained>", FlagsJson(Stages, i => i == 0 ? [1, 1, 0, 0, 1, 1] : [0, 0, 0, 0]),
            s => Assert.Equal([1, 1, 0, 0], Flags(s, 0))),
        [("StageImageGained", "out of range")] = new(Road.Course, "list<ImageGained>", FlagsJson(Stages, i => i == 0 ? [2, -1, 0, 0] : [0, 0, 0, 0]),
            s => Assert.Equal([1, 0, 0, 0], Flags(s, 0))),
        [("Percentage", "wrong type")] = new(Road.Course, "list<float>", "[0.5]", s => Assert.Equal(0.333f, s.Load<float>("Percentage"), 3)),
        [("Percentage", "null")] = new(Road.Course, "float", "null", s => Assert.Equal(0.333f, s.Load<float>("Percentage"), 3)),
        [("Percentage", "out of range")] = new(Road.Course, "float", "5.0", s => Assert.Equal(0f, s.Load<float>("Percentage"))), // read as a full bar: the pack opens
        [("Percentage", "not a number")] = new(Road.Course, "float", "\"NaN\"", s => Assert.Equal(0.333f, s.Load<float>("Percentage"), 3)),

        // The trade table: the opening turn, a concluded trade, back to the course.
        [("StageNum", "wrong type, trade")] = new(Road.Trade, "float", "12.0", s => Is(s, "StageNum", 12)),
        [("CardDB", "short, trade")] = new(Road.Trade, "list<CardDB>", CardsJson(3), s => Assert.Equal(Stages, Cards(s).Count)),
        [("OpponentCardDB", "null inside, trade")] = new(Road.Trade, "list<OpponentCardDB>", SpecialsJson(Specials, i => new OpponentCardDB { currentCardPower = [1, 2, 3, 4], currentCardAmount = null! }),
            s => Assert.Equal(1, s.Load<List<OpponentCardDB>>("OpponentCardDB").Sum(o => o.currentCardAmount.Sum()))), // the one card received

        // The favorability screen: a token bought (when the gems allow), the board saved, back to the course.
        [("gems", "wrong type, favor")] = new(Road.Favor, "float", "7.0", s => Is(s, "gems", 6)),
        [("gems", "null, favor")] = new(Road.Favor, "int", "null", s => Is(s, "gems", 0)),
        [("gems", "out of range, favor")] = new(Road.Favor, "int", "-3", s => Is(s, "gems", 0)),
        [("favorGradetList", "wrong type")] = new(Road.Favor, "list<float>", "[1.0, 0.0, 0.0]", s => Is(s, "favorGradetList", new List<int> { 1, 0, 0 })),
        [("favorGradetList", "null")] = new(Road.Favor, "list<int>", "null", s => Is(s, "favorGradetList", new List<int> { 0, 0, 0 })),
        [("favorGradetList", "short")] = new(Road.Favor, "list<int>", "[2]", s => Is(s, "favorGradetList", new List<int> { 2, 0, 0 })),
        [("favorGradetList", "long")] = new(Road.Favor, "list<int>", "[0, 1, 0, 0, 0]", s => Is(s, "favorGradetList", new List<int> { 0, 1, 0, 0, 0 }), Mended: false),
        [("favorGradetList", "out of range")] = new(Road.Favor, "list<int>", "[9, -1, 0]", s => Is(s, "favorGradetList", new List<int> { 3, 0, 0 })),
        [("favorabilityList", "wrong type")] = new(Road.Favor, "int", "5", s => Is(s, "favorabilityList", new List<float> { 0, 0, 0 })),
        [("favorabilityList", "null")] = new(Road.Favor, "list<float>", "null", s => Is(s, "favorabilityList", new List<float> { 0, 0, 0 })),
        [("favorabilityList", "short")] = new(Road.Favor, "list<float>", "[40.0]", s => Is(s, "favorabilityList", new List<float> { 40, 0, 0 })),
        [("favorabilityList", "long")] = new(Road.Favor, "list<float>", "[1.0, 2.0, 3.0, 4.0]", s => Is(s, "favorabilityList", new List<float> { 1, 2, 3, 4 }), Mended: false),
        [("favorabilityList", "out of range")] = new(Road.Favor, "list<float>", "[\"NaN\", -5.0, \"Infinity\"]", s => Is(s, "favorabilityList", new List<float> { 0, 0, FavorabilityScene.MaxFavor })),
        [("currentCharNo", "wrong type")] = new(Road.Favor, "float", "1.0", s => Is(s, "currentCharNo", 1)),
        [("currentCharNo", "null")] = new(Road.Favor, "int", "null", s => Is(s, "currentCharNo", 0)),
        [("currentCharNo", "out of range")] = new(Road.Favor, "int", "7", s => Is(s, "currentCharNo", Characters - 1)),
        [("slotStateList", "wrong type")] = new(Road.Favor, "list<float>", "[0.0, 1.0]", s => Is(s, "slotStateList", new List<int> { 0, 1 })),
        [("slotStateList", "null")] = new(Road.Favor, "list<int>", "null", s => Is(s, "slotStateList", Zeros(Slots))),
        [("slotstatesList", "wrong type")] = new(Road.Favor, "list<int>", "[1, 2]", s => Assert.Equal(Characters, s.Load<List<SlotState>>("slotstatesList").Count)),
        [("slotstatesList", "null")] = new(Road.Favor, "list<SlotState>", "null", s => Assert.Equal(Characters, s.Load<List<SlotState>>("slotstatesList").Count)),
        [("slotstatesList", "null inside")] = new(Road.Favor, "list<SlotState>", BoardsJson(Characters, c => c == 0 ? null : Zeros(Slots)),
            s => Assert.Equal(1, Board(s, 0).Count(l => l > 0))), // the bought token
        // A board saved shorter than the screen's: the token bought into a slot past it is kept, with the old ones.
        [("slotstatesList", "short")] = new(Road.Favor, "list<SlotState>", BoardsJson(Characters, c => c == 0 ? [2, 2, 2, 2, 2] : Zeros(Slots)),
            s => { var b = Board(s, 0); Assert.Equal(Slots, b.Length); Assert.Equal([2, 2, 2, 2, 2], b[..5]); Assert.Equal(1, b[5..].Count(l => l == 1)); }),
        [("slotstatesList", "short list")] = new(Road.Favor, "list<SlotState>", BoardsJson(1, _ => Zeros(Slots)), s => Assert.Equal(Characters, s.Load<List<SlotState>>("slotstatesList").Count)),
        [("slotstatesList", "long")] = new(Road.Favor, "list<SlotState>", BoardsJson(Characters, c => Zeros(Slots + 5)), s => Assert.Equal(Slots + 5, Board(s, 0).Length), Mended: false),
        [("slotstatesList", "out of range")] = new(Road.Favor, "list<SlotState>", BoardsJson(Characters, c => c == 0 ? [99, -2, .. Zeros(Slots - 2)] : Zeros(Slots)),
            s => { var b = Board(s, 0); Assert.Equal(FavorArt.GiftLevels, b[0]); Assert.Equal(0, b[1]); }),
    };

    /// <summary>
    /// Supplies the theory with its cases. Key and kind together identify an entry, and a repeated
    /// pair in Table's initializer would replace the earlier entry without an error. That is why
    /// kinds used on a second road carry a suffix such as ", trade" or ", favor".
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        // Passes two strings instead of the Damage itself, which is private and holds a delegate.
        // The strings also make each case readable in the test's name.
        var data = new TheoryData<string, string>();
        foreach (var (key, kind) in Table.Keys) data.Add(key, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADamagedValueIsMendedSavedBackAndTheRoadThroughItsSceneStillSaves(string key, string kind)
    {
        var damage = Table[(key, kind)];
        // Declared ahead of the road so that the folder outlives the scene's fixture and is
        // deleted after the last check.
        using var file = new DamagedSave();
        // The damaged row is written last and raw, so nothing saved by the seed can replace it and
        // the store's own checks do not see it.
        var seed = (Action<SaveStore>)(s =>
        {
            if (key != "StageNum") s.Save("StageNum", 0); // so that the course reads "TmpStageNum"
            // Five gems let the favorability road buy its token, which the board checks count. The
            // "gems" rows bring their own amount: 7.0 is read as 7 and ends at 6 after the
            // purchase, while null and -3 become 0 and buy nothing.
            if (damage.Road == Road.Favor && key != "gems") s.Save("gems", 5);
            DamagedSave.Write(s, key, damage.Type, damage.Json);
        });
        // Each road disposes its fixture before it returns, so the checks below work from the log
        // and the save file alone.
        var log = damage.Road switch
        {
            Road.Course => CourseRoad(file, seed),
            Road.Trade => TradeRoad(file, seed),
            _ => FavorRoad(file, seed),
        };

        // The road made the damaged file the default store through file.Open, so this is the same
        // save the scenes wrote to.
        var save = SaveStore.Default;
        // Looks for errors that mention an exception. Other logged errors do not fail the case
        // here.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Exception", StringComparison.Ordinal));
        // Reads the raw row, because a typed load could convert the value and hide a wrong type.
        // Row also fails when the key is missing, so the value must really be stored.
        var (type, json) = DamagedSave.Row(save, key);
        // The type must be the key's own again: "gems" stored as float 12.6 has to come back as an
        // int, here 13.
        Assert.Equal(SavedValues.TypeName(key), type);
        // Null means that no problem was found in the stored form.
        Assert.Null(SavedValues.Problem(key, type, json));
        // Exactly one message shows that the mended value was written back, since a later scene
        // reading the old damage would log it again. Entries with Mended false expect none, such
        // as a "StageImageProcess" of twelve stages. The quotes keep "StageNum" from also counting
        // "TmpStageNum".
        Assert.Equal(damage.Mended ? 1 : 0, log.Count($"Save: \"{key}\" was "));
        // Runs last, once the row is known to have the right type, so a failure here is about the
        // values.
        damage.Check(save);
    }

    /// <summary>Stage 1 to its end at level 2; the card-pack bar fills; continue (past a pack a full bar opens); the world map reads the stage lists again.</summary>
    private static CaptureLogSink CourseRoad(DamagedSave file, Action<SaveStore> seed)
    {
        // The damaged row is seeded before the course starts, so the first scene already has to
        // cope with it.
        using var f = new CourseFixture(stage: 1, ads: "latency=0.05", seed: seed, store: file.Open);
        // Shows that the course came up at all with the damaged value.
        Assert.Equal(GameScene.SceneName, SceneManager.GetActiveScene().name);
        var gm = GameManager.Instance!;
        // Ends the run by hand instead of playing the course through.
        gm.player!.Move_End();
        gm.isActualImage = true;
        // Level 2 fixes what the checks expect of stage 1: progress 2 and flags 1, 1, 1, 0.
        // Progress lists seeded with 0, 1 or -1 there all end at 2.
        gm.currentLevel = 2;
        var panel = UIManager.Instance!.EngindUI!;
        // Showing the panel starts the stage end, so the level has to be set before this.
        panel.SetActive(true);
        // Time for the bar to fill before continuing. A "Percentage" mended to 0 ends at 0.333,
        // while 5.0 counts as a full bar, opens the pack and ends at 0.
        f.Run(1.7f);
        panel.GetComponent<EndingUI>()!.Continue();
        // A full bar's continue opens its pack first; the pack's decline continues to the world map.
        if (UIManager.Instance!.GachaCanvas!.activeSelf) panel.GetComponent<EndingUI>()!.Continue();
        // Waits for the stage data as well as the scene's name, because the world map reading the
        // stage lists again is part of the road.
        Assert.True(f.RunUntil(() => SceneManager.GetActiveScene().name == "StageSelectScene" && StageDataManager.instance, 5f));
        // Runs a little longer so that messages and saves from the new scene's start are included.
        f.Run(0.2f);
        return f.Host.Log;
    }

    /// <summary>The opening turn, a concluded trade with the card the opponent threw, then back to the course.</summary>
    private static CaptureLogSink TradeRoad(DamagedSave file, Action<SaveStore> seed)
    {
        // Opens the trade table on the damaged save, with the opening turn already made when the
        // fixture is ready.
        using var f = new TradeFixture(seed: seed, store: file.Open);
        f.Tm.isEnemyScam = true;
        // The opponent must have exactly one card on the table. It is the one received, so amounts
        // that were all null add up to 1 afterwards.
        Assert.Single(f.Tm.OpponentTradingCard);
        // Both sides are set to Deal directly, which skips the bargaining and leaves EndOfTrade a
        // concluded trade to settle.
        f.Tm.playerState = TradeManager.TradeState.Deal;
        f.Tm.enemyState = TradeManager.TradeState.Deal;
        // Started as a coroutine, so it advances while RunUntil steps the host and nothing is
        // settled yet on this line.
        f.Tm.StartCoroutine(f.Tm.EndOfTrade());
        // The ending panel marks the trade as settled. Leaving earlier could cut the coroutine off
        // before the cards are saved.
        Assert.True(f.RunUntil(() => f.Tm.EndingUI!.activeSelf, 15f));
        f.Tm.GoRun();
        // Returning to the course reads the save again, so a row that was not mended for good
        // would show up as a second message.
        Assert.True(f.RunUntil(() => SceneManager.GetActiveScene().name == GameScene.SceneName && GameManager.Instance is not null, 5f));
        f.Run(0.2f);
        return f.Host.Log;
    }

    /// <summary>The screen opens, a token is bought when the gems allow, the board is saved, back to the course.</summary>
    private static CaptureLogSink FavorRoad(DamagedSave file, Action<SaveStore> seed)
    {
        // Opens the favorability screen on the seeded save, which is where its lists are read and
        // mended.
        using var f = new FavorFixture(seed, store: file.Open);
        // A character must be found for a damaged number too: 7 is brought down to 2, the last of
        // three.
        Assert.NotNull(f.Fm.currentChar);
        // The full name avoids a clash with System.Object. The result is not checked here because
        // a save without gems buys nothing. With gems, a level 1 token lands in a free slot, which
        // on the short board of five 2s lies past the old end.
        Pemberloo.Engine.Object.FindObjectOfType<TokenSpawner>()!.SpawnTokenInRandomSlot();
        // Saves before leaving, so the bought token is in the stored board that the checks read.
        f.Fm.SaveFavorData();
        f.Fm.BackToMain();
        // Three steps are enough for the change back to the course, which the next assertion
        // confirms.
        f.Host.Step(3);
        Assert.Equal(GameScene.SceneName, SceneManager.GetActiveScene().name);
        return f.Host.Log;
    }
}
