using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pemberloo.Platform.Storage;

internal enum SaveKind { Int, Float, Bool, String, IntList, FloatList, RecordList }

/// <summary>
/// A type a saved value can have, with its stable name ("int", "float", "bool", "string",
/// "list&lt;int&gt;", "list&lt;float&gt;", "list&lt;CardDB&gt;" using the record's short name) and its JSON form.
/// </summary>
internal sealed class SaveType
{
    /// <summary>Options for values read back from the store: unknown fields of a record are ignored.</summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // The JSON is never embedded in HTML: keep non-ASCII text readable in dumps. Control
        // characters are still escaped, so a value never spans lines.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Options for imported text: a field the record does not have is an error, not silently dropped.</summary>
    private static readonly JsonSerializerOptions StrictOptions = new(Options)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static readonly SaveType Int = new("int", SaveKind.Int, typeof(int));
    public static readonly SaveType Float = new("float", SaveKind.Float, typeof(float));
    public static readonly SaveType Bool = new("bool", SaveKind.Bool, typeof(bool));
    public static readonly SaveType String = new("string", SaveKind.String, typeof(string));
    public static readonly SaveType IntList = new("list<int>", SaveKind.IntList, typeof(List<int>));
    public static readonly SaveType FloatList = new("list<float>", SaveKind.FloatList, typeof(List<float>));

    private static readonly SaveType[] Simple = [Int, Float, Bool, String, IntList, FloatList];
    private static readonly ConcurrentDictionary<Type, SaveType> ByClrType = new();
    private static readonly object RegistryGate = new();
    private static readonly Dictionary<string, List<Type>> RecordsByName = new(StringComparer.Ordinal);

    private SaveType(string name, SaveKind kind, Type clrType)
    {
        Name = name;
        Kind = kind;
        ClrType = clrType;
    }

    public string Name { get; }
    public SaveKind Kind { get; }
    public Type ClrType { get; }

    public override string ToString() => Name;

    /// <summary>The save type of a .NET type; throws <see cref="NotSupportedException"/> for a type the store cannot keep.</summary>
    public static SaveType Of(Type type)
    {
        if (ByClrType.TryGetValue(type, out var known)) return known;
        var created = Create(type);
        return ByClrType.GetOrAdd(type, created);
    }

    private static SaveType Create(Type type)
    {
        foreach (var simple in Simple)
            if (simple.ClrType == type) return simple;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (RecordProblem(element) is not { } problem)
            {
                RegisterRecord(element);
                return new SaveType($"list<{element.Name}>", SaveKind.RecordList, type);
            }
            throw new NotSupportedException($"{Describe(type)} cannot be saved: {problem}.");
        }
        throw new NotSupportedException(
            $"{Describe(type)} cannot be saved: a saved value is an int, float, bool, string, List<int>, List<float> " +
            "or a List of a record class with public fields.");
    }

    /// <summary>Why a type cannot be a record in a saved list, or null when it can.</summary>
    private static string? RecordProblem(Type t)
    {
        if (!t.IsClass || t == typeof(string)) return $"{Describe(t)} is not a record class";
        if (t.IsAbstract) return $"{Describe(t)} is abstract";
        if (t.IsGenericType) return $"{Describe(t)} is generic, so it has no stable name";
        if (Simple.Any(s => s.Name == t.Name)) return $"a record class may not be named {t.Name}";
        if (typeof(IEnumerable).IsAssignableFrom(t)) return $"{Describe(t)} is a collection, not a record";
        if (t.GetConstructor(Type.EmptyTypes) is null) return $"{Describe(t)} has no public parameterless constructor";
        return null;
    }

    private static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;

    /// <summary>Makes a record type known by its short name, so that imported lines can name it.</summary>
    public static void RegisterRecord(Type t)
    {
        if (RecordProblem(t) is { } problem) throw new ArgumentException(problem + ".", nameof(t));
        lock (RegistryGate)
        {
            if (!RecordsByName.TryGetValue(t.Name, out var types)) RecordsByName[t.Name] = types = [];
            if (!types.Contains(t)) types.Add(t);
        }
    }

    /// <summary>Parses a type name as written in the store or a dump line.</summary>
    public static bool TryParse(string name, out SaveType type, out string error)
    {
        foreach (var simple in Simple)
        {
            if (simple.Name != name) continue;
            type = simple;
            error = "";
            return true;
        }
        type = Int;
        if (!name.StartsWith("list<", StringComparison.Ordinal) || !name.EndsWith('>') || name.Length <= 6
            || !IsIdentifier(name.AsSpan(5, name.Length - 6)))
        {
            error = $"unknown type \"{name}\"";
            return false;
        }
        var recordName = name[5..^1];
        if (!TryResolveRecord(recordName, out var record, out error)) return false;
        type = Of(typeof(List<>).MakeGenericType(record));
        return true;
    }

    private static bool IsIdentifier(ReadOnlySpan<char> s)
    {
        if (s.IsEmpty || char.IsDigit(s[0])) return false;
        foreach (var c in s)
            if (!char.IsLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    /// <summary>
    /// Finds a record type by its short name: first among the types already saved, loaded or
    /// registered, then among the classes with public fields in the loaded assemblies.
    /// </summary>
    private static bool TryResolveRecord(string name, out Type record, out string error)
    {
        record = typeof(object);
        List<Type> candidates;
        lock (RegistryGate)
            candidates = RecordsByName.TryGetValue(name, out var known) ? [.. known] : [];
        if (candidates.Count == 0)
        {
            candidates = AppDomain.CurrentDomain.GetAssemblies()
                .Where(a => !a.IsDynamic && !IsFrameworkName(a.GetName().Name))
                .SelectMany(LoadableTypes)
                .Where(t => t.Name == name && !IsFrameworkName(t.Namespace) && RecordProblem(t) is null
                            && t.GetFields(BindingFlags.Public | BindingFlags.Instance).Length > 0)
                .Distinct()
                .ToList();
            if (candidates.Count == 1) RegisterRecord(candidates[0]);
        }
        switch (candidates.Count)
        {
            case 1:
                record = candidates[0];
                error = "";
                return true;
            case 0:
                error = $"unknown type \"list<{name}>\": no record class named {name} is known";
                return false;
            default:
                error = $"ambiguous type \"list<{name}>\": {string.Join(", ", candidates.Select(c => c.FullName))}";
                return false;
        }
    }

    private static bool IsFrameworkName(string? name) => name is not null
        && (name == "System" || name.StartsWith("System.", StringComparison.Ordinal)
            || name == "Microsoft" || name.StartsWith("Microsoft.", StringComparison.Ordinal)
            || name is "mscorlib" or "netstandard");

    private static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    /// <summary>The JSON form of a value; refuses null values and null records, which no load could use.</summary>
    public string Serialize<T>(T value, string key)
    {
        if (value is null) throw new ArgumentNullException(nameof(value), $"Cannot save null under key \"{key}\".");
        if (Kind == SaveKind.RecordList && HasNullElement((IList)value))
            throw new ArgumentException($"Cannot save {Name} under key \"{key}\": the list holds a null record.", nameof(value));
        return JsonSerializer.Serialize(value, Options);
    }

    private static bool HasNullElement(IList list)
    {
        foreach (var item in list)
            if (item is null) return true;
        return false;
    }

    /// <summary>Reads a value stored as <paramref name="storedName"/> as this type, converting where that loses nothing the game cares about.</summary>
    public object Read(string key, string storedName, string json)
    {
        if (storedName == Name) return Deserialize(this, key, json);
        if (this == Float && storedName == Int.Name) return (float)(int)Deserialize(Int, key, json);
        if (this == FloatList && storedName == IntList.Name) return ((List<int>)Deserialize(IntList, key, json)).ConvertAll(i => (float)i);
        throw new SaveTypeMismatchException(key, storedName, Name);
    }

    private static object Deserialize(SaveType type, string key, string json)
    {
        try
        {
            return JsonSerializer.Deserialize(json, type.ClrType, Options)
                   ?? throw new JsonException("the stored value is null");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            throw new SaveStoreException($"The saved value under key \"{key}\" ({type.Name}) cannot be read: {e.Message}", key, e);
        }
    }

    /// <summary>Checks imported JSON against this type and returns the canonical JSON to store.</summary>
    public bool TryNormalize(string json, out string canonical, out string error)
    {
        canonical = "";
        object? value;
        try
        {
            value = JsonSerializer.Deserialize(json, ClrType, StrictOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
        if (value is null || (Kind == SaveKind.RecordList && HasNullElement((IList)value)))
        {
            error = "null is not a value";
            return false;
        }
        canonical = JsonSerializer.Serialize(value, ClrType, Options);
        error = "";
        return true;
    }
}
