/*
 * Turns stored save entries into values the game can use. TryLoad checks the key in the default
 * store and hands over to Read, which loads the value, falls back to Salvage when the store
 * refuses it, and passes the result through Mend. Problem runs a dumped line through the same Mend
 * rules and returns the log line without storing anything. Mend edits lists and records in place
 * and reports through a shared Fixes object; a change that is not noted there is never saved back,
 * because Read takes an empty Fixes to mean a sound value.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.Json;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Common;

/// <summary>
/// The one rule for reading the game's saved values. A sound value is returned exactly as the store
/// loads it. A damaged one (another type, a null, a list too short or too long for the content, a
/// number out of its range) is mended the way the game treats a missing or short value: converted
/// where nothing is lost, padded, clamped or re-seeded; the mended value is saved back and one line
/// <c>Save: "&lt;key&gt;" was &lt;what&gt;; &lt;what was done&gt;.</c> is logged. Reading never throws.
/// </summary>
public static class SavedValues
{
    /// <summary>Card levels (one-star, two-star, three-star, epic) and illustration levels per stage.</summary>
    public const int Levels = 4;

    /// <summary>
    /// Problem deserializes by this table and ignores keys outside it. TryLoad does not consult it,
    /// so a caller has to ask for the type listed here: for a key with a rule in Mend, another type
    /// fails the cast there and ends in the seed. A key added here without a case in Mend is only
    /// checked for its type.
    /// </summary>
    private static readonly Dictionary<string, Type> KeyTypes = new(StringComparer.Ordinal)
    {
        ["StageNum"] = typeof(int),
        ["TmpStageNum"] = typeof(int),
        ["IsTradeUI"] = typeof(int),
        ["gems"] = typeof(int),
        ["isCardPackOpened"] = typeof(bool),
        ["CardDB"] = typeof(List<CardDB>),
        ["OpponentCardDB"] = typeof(List<OpponentCardDB>),
        ["StageImageProcess"] = typeof(List<int>),
        ["StageImageGained"] = typeof(List<ImageGained>),
        ["Percentage"] = typeof(float),
        ["favorGradetList"] = typeof(List<int>),
        ["favorabilityList"] = typeof(List<float>),
        ["currentCharNo"] = typeof(int),
        ["slotStateList"] = typeof(List<int>),
        ["slotstatesList"] = typeof(List<SlotState>),
    };

    /// <summary>
    /// The saved records keep their data in public fields, which System.Text.Json skips unless told
    /// to include them. The named literals let "NaN" and "Infinity" through the parser, so that
    /// Mend can judge them as numbers.
    /// </summary>
    private static readonly JsonSerializerOptions Lenient = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>The game's save keys.</summary>
    public static IReadOnlyCollection<string> Keys => KeyTypes.Keys;

    /// <summary>The type a key's value is saved as, in the store's naming ("int", "list&lt;CardDB&gt;").</summary>
    public static string TypeName(string key) => KeyTypes.TryGetValue(key, out var t) ? NameOf(t) : throw new ArgumentException($"\"{key}\" is not a save key of the game.", nameof(key));

    /// <summary>
    /// Reads <paramref name="key"/> of the default store. False when the key is missing (the caller seeds it as
    /// before). Otherwise the value, mended and saved back first if it was damaged; <paramref name="seed"/> is
    /// what a value that cannot be read at all is replaced with.
    /// </summary>
    public static bool TryLoad<T>(string key, SavedContent content, T seed, out T value)
    {
        var save = SaveStore.Default;
        bool exists;
        // A store that fails on this check is treated like a missing key: the result is false,
        // value is the default of T (null for a list), and the caller seeds it.
        try { exists = save.KeyExists(key); }
        catch (SaveStoreException e)
        {
            Debug.LogError($"Save: \"{key}\" could not be read ({e.Message}); using its first-run value.");
            exists = false;
        }
        value = exists ? Read(save, key, content, seed) : default!;
        return exists;
    }

    /// <summary>
    /// Loads or salvages, mends, then saves back if a fault was noted. A seed that comes from
    /// Salvage passes through Mend as well, so it is fitted to the content like a stored value, and
    /// a list given as seed is edited in place.
    /// </summary>
    private static T Read<T>(SaveStore save, string key, SavedContent content, T seed)
    {
        var fixes = new Fixes();
        T loaded;
        try
        {
            loaded = save.Load<T>(key);
        }
        catch (SaveStoreException)
        {
            loaded = Salvage(save, key, seed, fixes);
        }
        T mended;
        try
        {
            // The cast and the rules throw on a value they cannot handle, such as a null where a
            // number or a list with a rule of its own is expected; the catch turns that into the
            // seed instead of letting it reach the caller.
            mended = (T)Mend(key, loaded!, content, fixes);
        }
        catch (Exception e) when (e is InvalidCastException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            fixes.Add("not usable", "replaced it with its first-run value");
            mended = seed;
        }
        if (fixes.Count == 0) return loaded;
        if (fixes.Unreadable)
        {
            // The file itself could not be read: use the first-run value for this session, overwrite nothing.
            Debug.LogError($"Save: \"{key}\" could not be read from the save file; using its first-run value.");
            return seed;
        }
        // A failed write costs only the stored copy: it is logged, and the caller still gets the
        // mended value for this session.
        try { save.Save(key, mended); }
        catch (Exception e) when (e is SaveStoreException or ArgumentException or ObjectDisposedException)
        {
            Debug.LogError($"Save: \"{key}\" could not be saved back ({e.Message}).");
        }
        Debug.Log(fixes.Line(key));
        return mended;
    }

    /// <summary>A value the store would not load as <typeparamref name="T"/>: converted from its JSON where nothing is lost, else the seed.</summary>
    private static T Salvage<T>(SaveStore save, string key, T seed, Fixes fixes)
    {
        var expected = NameOf(typeof(T));
        string storedType = "", json = "";
        try
        {
            // The tab belongs to the prefix so that a longer key with the same beginning does not
            // match. Splitting into at most three parts leaves tabs inside the JSON untouched.
            var prefix = key + "\t";
            var line = save.DumpLines().FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
            if (line?.Split('\t', 3) is [_, var t, var j]) (storedType, json) = (t, j);
        }
        catch (SaveStoreException) { }
        // Reached when the dump has no row for the key and also when dumping threw, since both
        // leave the type name empty.
        if (storedType.Length == 0)
        {
            fixes.Unreadable = true;
            return seed;
        }

        var what = json.Trim() == "null" ? "null" : storedType == expected ? $"{Article(expected)} {expected} that cannot be read" : $"{storedType} instead of {expected}";
        // Conversion is tried only for a differing type, as the store has already failed to read
        // the matching one. A list of floats stored for a list of ints is converted here, while a
        // JSON null is refused by TryConvert and ends in the seed.
        if (storedType != expected && TryConvert(typeof(T), json, out var converted))
        {
            fixes.Add(what, $"read it as {expected}");
            return (T)converted!;
        }
        fixes.Add(what, "replaced it with its first-run value");
        return seed;
    }

    /// <summary>
    /// Why a dumped value (a line of <c>--save-dump</c>: key, type name, JSON) would need mending when the game
    /// reads it with its shipped content: the line the game would log then, or null when the value is sound or
    /// the key is not one of the game's. Pure: touches no store.
    /// </summary>
    public static string? Problem(string key, string typeName, string json)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(typeName);
        ArgumentNullException.ThrowIfNull(json);
        if (!KeyTypes.TryGetValue(key, out var type)) return null;
        var fixes = new Fixes();
        var expected = NameOf(type);
        object? value = null;
        if (json.Trim() == "null") fixes.Add("null", "replaced it with its first-run value");
        else if (typeName == expected || StoreConverts(type, typeName))
        {
            try
            {
                // When the store would widen ints by itself, the JSON is first read as the stored
                // type and widened on the next lines, because Mend unboxes a float and casts to a
                // list of floats. No fault is noted for it: a favorabilityList saved as the ints
                // [3, 5] becomes [3, 5] in floats and counts as sound.
                var asType = typeName == expected ? type : type == typeof(float) ? typeof(int) : typeof(List<int>);
                value = JsonSerializer.Deserialize(json, asType, Lenient);
                if (value is List<int> ints && type == typeof(List<float>)) value = ints.ConvertAll(i => (float)i);
                else if (value is int i && type == typeof(float)) value = (float)i;
                if (value is null) fixes.Add("null", "replaced it with its first-run value");
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
                fixes.Add($"{Article(typeName)} {typeName} that cannot be read", "replaced it with its first-run value");
            }
        }
        else if (TryConvert(type, json, out var converted))
        {
            fixes.Add($"{typeName} instead of {expected}", $"read it as {expected}");
            value = converted;
        }
        else fixes.Add($"{typeName} instead of {expected}", "replaced it with its first-run value");

        if (value is not null)
        {
            // The returned value is dropped, as only the faults that Mend notes matter here. A
            // value that could not be read skips this step and keeps the fault noted above.
            try { Mend(key, value, SavedContent.Shipped, fixes); }
            catch (Exception e) when (e is InvalidCastException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
            {
                fixes.Add("not usable", "replaced it with its first-run value");
            }
        }
        return fixes.Count == 0 ? null : fixes.Line(key);
    }

    /// <summary>
    /// Of the names NameOf yields, only "int" begins with a vowel.
    /// </summary>
    private static string Article(string typeName) => typeName.StartsWith('i') ? "an" : "a";

    /// <summary>The store itself reads an int as a float and a list of ints as a list of floats.</summary>
    private static bool StoreConverts(Type target, string storedName) =>
        (target == typeof(float) && storedName == "int") || (target == typeof(List<float>) && storedName == "list<int>");

    /// <summary>
    /// These names are compared with the type names in the store's rows, so both have to be spelled
    /// alike. The last branch takes the first generic argument, giving list&lt;CardDB&gt; for a
    /// list of cards, and would throw for a type that is not generic.
    /// </summary>
    private static string NameOf(Type t) =>
        t == typeof(int) ? "int"
        : t == typeof(float) ? "float"
        : t == typeof(bool) ? "bool"
        : t == typeof(List<int>) ? "list<int>"
        : t == typeof(List<float>) ? "list<float>"
        : $"list<{t.GetGenericArguments()[0].Name}>";

    // ---- conversion of another type ----------------------------------------------------------

    /// <summary>Reads JSON saved as another type as <paramref name="target"/>: numbers as ints or floats, lists of numbers, records by field name.</summary>
    private static bool TryConvert(Type target, string json, out object? value)
    {
        // Stays null unless a branch below produces something, and the result is simply whether it
        // did. A target whose JSON has the wrong shape, such as an array for an int, falls through
        // the whole chain.
        value = null;
        JsonNode? node;
        try { node = JsonNode.Parse(json); }
        catch (JsonException) { return false; }
        if (node is null) return false;
        if (target == typeof(int) && Number(node) is { } n) value = ToInt(n);
        else if (target == typeof(float) && Number(node) is { } f) value = (float)f;
        else if (target == typeof(bool) && Number(node) is { } b) value = b != 0;
        else if (target == typeof(List<int>) && Numbers(node) is { } ints) value = ints.ConvertAll(ToInt);
        else if (target == typeof(List<float>) && Numbers(node) is { } floats) value = floats.ConvertAll(d => (float)d);
        else if (target.IsGenericType && node is JsonArray && target != typeof(List<int>) && target != typeof(List<float>))
        {
            // Fields are matched by name, so a list of one record type can be read as another and
            // fields that are absent keep the values the constructor gave them. Elements that are
            // not records, such as plain numbers, throw and count as no conversion.
            try { value = JsonSerializer.Deserialize(json, target, Lenient); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { value = null; }
        }
        return value is not null;
    }

    /// <summary>
    /// Numbers come back as they are and booleans as 1 or 0. Strings, arrays, objects and null give
    /// null, so the text "5" is not taken as a number.
    /// </summary>
    private static double? Number(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        if (v.TryGetValue<double>(out var d)) return d;
        if (v.TryGetValue<bool>(out var b)) return b ? 1 : 0;
        return null;
    }

    /// <summary>
    /// Keeps every position, since the index says which stage or character an entry belongs to: [4,
    /// null, true] gives 4, 0, 1. One entry that is no number rejects the whole list.
    /// </summary>
    private static List<double>? Numbers(JsonNode node)
    {
        if (node is not JsonArray array) return null;
        var list = new List<double>(array.Count);
        foreach (var item in array)
        {
            if (item is null) list.Add(0);
            else if (Number(item) is { } d) list.Add(d);
            else return null;
        }
        return list;
    }

    /// <summary>
    /// Rounds halves away from zero, so 2.5 gives 3 and -2.5 gives -3. Clamping comes before the
    /// cast because a double beyond the int range has no dependable int value: 3e10 gives
    /// 2147483647. NaN would pass through the clamp and is set to 0 first.
    /// </summary>
    private static int ToInt(double d) => double.IsNaN(d) ? 0 : (int)Math.Clamp(Math.Round(d, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);

    // ---- the rules of each key ---------------------------------------------------------------

    /// <summary>Mends <paramref name="value"/> in place where it can (returning it), noting every fault in <paramref name="f"/>.</summary>
    private static object Mend(string key, object value, SavedContent c, Fixes f)
    {
        switch (key)
        {
            // Only a negative number is mended; there is no upper bound here, unlike for
            // TmpStageNum.
            case "StageNum":
                return AtLeastZero((int)value, "stage number", f);
            case "TmpStageNum":
            {
                var v = (int)value;
                // The count is an exclusive bound: with 10 stages, 9 is kept and 10 is read as 0,
                // not clamped to 9. Without a count only negatives are rejected.
                if (v < 0 || (c.Stages is { } n && v >= n))
                {
                    f.Add($"stage {v}, outside the {c.Stages?.ToString(CultureInfo.InvariantCulture) ?? "known"} stages", "read it as no replay choice (0)");
                    return 0;
                }
                return v;
            }
            case "IsTradeUI":
            {
                var v = (int)value;
                if (v is 0 or 1) return v;
                f.Add($"{v}, not 0 or 1", "set it to " + (v > 0 ? "1" : "0"));
                return v > 0 ? 1 : 0;
            }
            case "gems":
                return AtLeastZero((int)value, "gem count", f);
            case "currentCharNo":
            {
                var v = (int)value;
                // The highest valid index. The outer Max keeps it at 0 for an empty cast, as
                // Math.Clamp throws when its upper bound is below its lower one. With 5 characters
                // it is 4, so a stored 7 becomes 4 and -2 becomes 0.
                var top = Math.Max(0, (c.Characters ?? int.MaxValue) - 1);
                if (v >= 0 && v <= top) return v;
                var to = Math.Clamp(v, 0, top);
                f.Add($"character {v}, outside the {c.Characters} characters", $"set it to {to}");
                return to;
            }
            case "Percentage":
            {
                var v = (float)value;
                if (v is >= 0f and <= 1f) return v;
                // NaN fails the range test above but would come out of Math.Clamp unchanged, so it
                // is replaced by 0 separately.
                var to = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
                f.Add($"{v.ToString(CultureInfo.InvariantCulture)}, outside 0..1", $"set it to {to.ToString(CultureInfo.InvariantCulture)}");
                return to;
            }
            case "StageImageProcess":
            {
                var list = (List<int>)value;
                // Only short lists are changed; entries beyond the stage count stay and are
                // clamped with the rest.
                PadTo(list, c.Stages, "stages", i => 0, "padded it with 0", f);
                ClampEach(list, 0, Levels - 1, "progress", "stage", f);
                return list;
            }
            case "StageImageGained":
            {
                var list = (List<ImageGained>)value;
                PadTo(list, c.Stages, "stages", _ => new ImageGained(Levels), "padded it with cleared flags", f);
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is null)
                    {
                        f.Add($"an empty record at stage {i}", "gave it four cleared flags");
                        list[i] = new ImageGained(Levels);
                        continue;
                    }
                    // The result has to be assigned back, because a missing list is replaced by a
                    // new one.
                    list[i].imageGainedList = FixedLength(list[i].imageGainedList, null, $"stage {i}", "flags", f);
                    ClampEach(list[i].imageGainedList, 0, 1, "flag", $"stage {i} level", f);
                }
                return list;
            }
            case "CardDB":
            {
                var list = (List<CardDB>)value;
                // Fitting comes first so that each index below stands for a card of the content
                // and lines up with its authored record.
                FitCards(list, c.PlayerCards, c.Cards, f);
                for (var i = 0; i < list.Count; i++)
                {
                    var seed = c.Cards is { } s && i < s.Count ? s[i] : null;
                    if (list[i] is null)
                    {
                        f.Add($"an empty record for card {i}", "gave it its first-run record");
                        // A copy, so that later changes to the player's record do not reach the
                        // authored one; without a seed it is a record of zeros.
                        list[i] = Copy(seed);
                        continue;
                    }
                    var r = list[i];
                    if (r.currentCardLevel is < 0 or >= Levels)
                    {
                        var to = Math.Clamp(r.currentCardLevel, 0, Levels - 1);
                        f.Add($"card level {r.currentCardLevel} for card {i}", $"set it to {to}");
                        r.currentCardLevel = to;
                    }
                    r.currentCardPower = Powers(r.currentCardPower, seed?.currentCardPower, $"card {i}", f);
                    r.currentCardAmount = Amounts(r.currentCardAmount, $"card {i}", f);
                }
                return list;
            }
            case "OpponentCardDB":
            {
                var list = (List<OpponentCardDB>)value;
                // Same steps as for the player's cards, except that these records have no level to
                // check.
                FitCards(list, c.SpecialCards, c.Specials, f);
                for (var i = 0; i < list.Count; i++)
                {
                    var seed = c.Specials is { } s && i < s.Count ? s[i] : null;
                    if (list[i] is null)
                    {
                        f.Add($"an empty record for special card {i}", "gave it its first-run record");
                        list[i] = Copy(seed);
                        continue;
                    }
                    list[i].currentCardPower = Powers(list[i].currentCardPower, seed?.currentCardPower, $"special card {i}", f);
                    list[i].currentCardAmount = Amounts(list[i].currentCardAmount, $"special card {i}", f);
                }
                return list;
            }
            case "favorGradetList":
            {
                var list = (List<int>)value;
                PadTo(list, c.Characters, "characters", i => c.Grades is { } g && i < g.Count ? g[i] : 0, "padded it with the first-run grades", f);
                // A stored grade is an index below the count: with a GradeCount of 5 the highest
                // is 4. Padded seed grades are clamped too, as this runs after the padding.
                ClampEach(list, 0, c.GradeCount is { } n ? n - 1 : int.MaxValue, "grade", "character", f);
                return list;
            }
            case "favorabilityList":
            {
                var list = (List<float>)value;
                PadTo(list, c.Characters, "characters", i => c.Favor is { } v && i < v.Count ? v[i] : 0f, "padded it with the first-run favorability", f);
                for (var i = 0; i < list.Count; i++)
                {
                    var v = list[i];
                    // Catches NaN, both infinities and negatives. Only positive infinity becomes
                    // the full mark, the others 0; a finite value above that mark is kept.
                    if (float.IsFinite(v) && v >= 0f) continue;
                    var to = float.IsPositiveInfinity(v) ? c.MaxFavor ?? float.MaxValue : 0f;
                    f.Add($"favorability {v.ToString(CultureInfo.InvariantCulture)} for character {i}", "set such favorability to " + (float.IsPositiveInfinity(v) ? "full" : "0"));
                    list[i] = to;
                }
                return list;
            }
            case "slotstatesList":
            {
                var list = (List<SlotState>)value;
                // Authored boards are copied so that the save does not share their slot lists. A
                // board made without a seed gets its slots in the loop below.
                PadTo(list, c.Characters, "characters", i => c.Boards is { } b && i < b.Count && b[i] is { } seed ? Copy(seed) : new SlotState(), "padded it with first-run boards", f);
                for (var ch = 0; ch < list.Count; ch++)
                {
                    // The checks build on each other: the board must exist before its slot list is
                    // looked at, and the list must exist before it is padded and its levels are
                    // read.
                    if (list[ch] is null)
                    {
                        f.Add($"an empty board for character {ch}", "gave it an empty board");
                        list[ch] = new SlotState();
                    }
                    var board = list[ch];
                    if (board.slotStates is null)
                    {
                        f.Add($"no slots on the board of character {ch}", "gave it empty slots");
                        board.slotStates = new List<int>();
                    }
                    if (c.BoardSlots is { } slots && board.slotStates.Count < slots)
                    {
                        f.Add($"{board.slotStates.Count} of {slots} slots on the board of character {ch}", "padded the board with empty slots");
                        while (board.slotStates.Count < slots) board.slotStates.Add(0);
                    }
                    // The limit is asked for per character, and no answer means no upper limit.
                    // With a top of 7, a level of 9 becomes 7 and -1 becomes 0, an empty slot.
                    var top = c.ChainLength?.Invoke(ch) ?? int.MaxValue;
                    for (var s = 0; s < board.slotStates.Count; s++)
                    {
                        var lv = board.slotStates[s];
                        if (lv >= 0 && lv <= top) continue;
                        var to = Math.Clamp(lv, 0, top);
                        f.Add($"token level {lv} in slot {s} of character {ch}", "set such levels to " + (lv < 0 ? "0 (empty)" : "the top of the chain"));
                        board.slotStates[s] = to;
                    }
                }
                return list;
            }
            default:
                // "isCardPackOpened" and "slotStateList" are kept as they are once they have their type.
                return value;
        }
    }

    private static int AtLeastZero(int v, string what, Fixes f)
    {
        if (v >= 0) return v;
        f.Add($"{v}, a negative {what}", "set it to 0");
        return 0;
    }

    /// <summary>
    /// Notes one fault however many entries are missing. The pad function receives the index about
    /// to be filled, so a list of 3 for 5 characters asks for entries 3 and 4 and takes the
    /// matching seeds. Without a count nothing happens.
    /// </summary>
    private static void PadTo<T>(List<T> list, int? count, string noun, Func<int, T> pad, string done, Fixes f)
    {
        if (count is not { } n || list.Count >= n) return;
        f.Add($"{list.Count} of {n} {noun}", done);
        while (list.Count < n) list.Add(pad(list.Count));
    }

    /// <summary>
    /// The text of the remedy carries no index, so Fixes folds all bad entries of a list into one
    /// note. The bounds must be in order, or Math.Clamp throws.
    /// </summary>
    private static void ClampEach(List<int> list, int min, int max, string what, string where, Fixes f)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (v >= min && v <= max) continue;
            var to = Math.Clamp(v, min, max);
            f.Add($"{what} {v} at {where} {i}", $"set such values to {min}..{max}");
            list[i] = to;
        }
    }

    /// <summary>Cards beyond the content have no pictures and cannot be shown or traded: the list is cut to the content, and a shorter one takes the authored tail.</summary>
    private static void FitCards<T>(List<T> list, int? count, IReadOnlyList<T>? authored, Fixes f) where T : class, new()
    {
        if (count is not { } n) return;
        if (list.Count > n)
        {
            // Noted before the cut, because both texts use the old length: 12 cards against 10
            // reports 2 dropped.
            f.Add($"{list.Count} of {n} cards", $"dropped the {list.Count - n} cards the game does not have");
            list.RemoveRange(n, list.Count - n);
        }
        else if (list.Count < n)
        {
            f.Add($"{list.Count} of {n} cards", "added the missing cards as first-run records");
            while (list.Count < n) list.Add(authored is not null && list.Count < authored.Count ? authored[list.Count] : Copy<T>(null));
        }
    }

    /// <summary>A per-level list of exactly <see cref="Levels"/> entries; missing entries come from <paramref name="seed"/> or are 0.</summary>
    private static List<int> FixedLength(List<int>? list, IReadOnlyList<int>? seed, string label, string noun, Fixes f)
    {
        // A missing list starts empty and is filled by the same loop as a short one. With a seed
        // of [10, 20, 30, 40], a stored [5, 6] becomes [5, 6, 30, 40], so entries that exist are
        // kept.
        if (list is null)
        {
            f.Add($"no {noun} for {label}", $"gave them {Levels} first-run {noun}");
            list = new List<int>();
        }
        else if (list.Count != Levels)
        {
            f.Add($"{list.Count} of {Levels} {noun} for {label}", list.Count < Levels ? $"padded such {noun} to {Levels}" : $"cut such {noun} to {Levels}");
        }
        if (list.Count > Levels) list.RemoveRange(Levels, list.Count - Levels);
        while (list.Count < Levels) list.Add(seed is not null && list.Count < seed.Count ? seed[list.Count] : 0);
        return list;
    }

    private static List<int> Powers(List<int>? powers, IReadOnlyList<int>? seed, string label, Fixes f)
    {
        // Length first, so that the sign check covers the padded entries as well.
        powers = FixedLength(powers, seed, label, "trade powers", f);
        for (var i = 0; i < powers.Count; i++)
        {
            if (powers[i] >= 0) continue;
            f.Add($"trade power {powers[i]} of {label}", "gave negative trade powers their first-run value");
            // A power of -5 at level 2 takes the seed's entry for level 2; the Max stops a
            // negative seed from bringing the fault back.
            powers[i] = seed is not null && i < seed.Count ? Math.Max(0, seed[i]) : 0;
        }
        return powers;
    }

    private static List<int> Amounts(List<int>? amounts, string label, Fixes f)
    {
        // No seed is passed, so missing counts become 0 and a mended save never gains cards from
        // the authored records.
        amounts = FixedLength(amounts, null, label, "counts", f);
        for (var i = 0; i < amounts.Count; i++)
        {
            if (amounts[i] >= 0) continue;
            f.Add($"count {amounts[i]} of {label}", "set negative counts to 0");
            amounts[i] = 0;
        }
        return amounts;
    }

    /// <summary>A deep copy of a record through its JSON form (a new record with per-level lists of zeros when there is none).</summary>
    private static T Copy<T>(T? record) where T : class, new()
    {
        // Both directions use the same options; without them the fields would be left out and the
        // copy would come back with empty lists.
        if (record is not null) return JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(record, Lenient), Lenient)!;
        // The constructors leave the lists empty, while per-level lists need an entry for each
        // level, hence the zeros added for the two card types. Another type is returned just as
        // constructed.
        var fresh = new T();
        switch (fresh)
        {
            case CardDB card:
                card.currentCardPower = [.. new int[Levels]];
                card.currentCardAmount = [.. new int[Levels]];
                break;
            case OpponentCardDB special:
                special.currentCardPower = [.. new int[Levels]];
                special.currentCardAmount = [.. new int[Levels]];
                break;
        }
        return fresh;
    }

    /// <summary>The faults found in one value, each kind once with a count, and what was done about them.</summary>
    private sealed class Fixes
    {
        /// <summary>
        /// In the order the faults were found, which is also their order in the log line.
        /// </summary>
        private readonly List<(string What, string Done, int Times)> _entries = new();

        /// <summary>
        /// Unreadable counts as a fault, so that Read does not take a row without notes for a sound
        /// value and return before it reaches the branch that saves nothing.
        /// </summary>
        public int Count => _entries.Count + (Unreadable ? 1 : 0);

        /// <summary>The stored row could not be read at all (a failing file): nothing is saved back.</summary>
        public bool Unreadable { get; set; }

        public void Add(string what, string done)
        {
            // Faults are grouped by their remedy, and the first description stands for the group.
            // Favorability -1 for character 2 and NaN for character 5 are both set to 0, which
            // makes one entry with Times 2.
            var i = _entries.FindIndex(e => e.Done == done);
            if (i >= 0) _entries[i] = (_entries[i].What, done, _entries[i].Times + 1);
            else _entries.Add((what, done, 1));
        }

        public string Line(string key)
        {
            // An entry met twice reads "favorability -1 for character 2 (and 1 more like it)".
            // Descriptions come before the semicolon and remedies after it, each joined by commas.
            var what = string.Join(", ", _entries.Select(e => e.Times > 1 ? $"{e.What} (and {e.Times - 1} more like it)" : e.What));
            var done = string.Join(", ", _entries.Select(e => e.Done).Distinct());
            return $"Save: \"{key}\" was {what}; {done}, and saved it back.";
        }
    }
}
