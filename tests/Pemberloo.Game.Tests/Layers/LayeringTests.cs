/*
 * Enforces one dependency table, Allowed, in several independent ways. The compiled check walks
 * the game assembly's types through TypeReferences and turns namespaces into layers with LayerOf;
 * the source check finds game namespaces in the text of the files that GameSources yields. Two
 * further tests keep folders, namespaces and file names in step, which is what lets a folder stand
 * for a layer. The last one searches the table itself for cycles. Faults are gathered and reported
 * together, so one run shows the whole list.
 */
using System.Text.RegularExpressions;
using Pemberloo.Game.Launch;

namespace Pemberloo.Game.Tests.Layers;

/// <summary>
/// The game project's layers, top to bottom: launch, scenes, the modes, ui, common, content. A layer
/// uses only the layers below it; the modes use each other only where <see cref="Allowed"/> lists it.
/// Checked twice: on the compiled types (every type their signatures and method bodies name) and on
/// the sources (every game namespace a file imports or names).
/// </summary>
public sealed partial class LayeringTests
{
    /// <summary>
    /// Static fields initialise in textual order, so this and Modes must stay above Allowed, which
    /// spreads both into its lists.
    /// </summary>
    private static readonly string[] Below = ["ui", "common", "content"];
    private static readonly string[] Modes = ["runner", "worldmap", "rewards", "trading", "favorability", "flow", "services"];

    /// <summary>The game layers each layer may use besides itself (the engine and platform are open to all).</summary>
    internal static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["content"] = [],
        ["common"] = ["content"],
        ["ui"] = ["common", "content"],
        ["worldmap"] = Below,
        ["services"] = [.. Below, "worldmap"],
        ["runner"] = [.. Below, "worldmap", "services"],
        ["rewards"] = [.. Below, "runner", "worldmap", "services"],
        ["flow"] = [.. Below, "runner", "worldmap", "services"],
        ["trading"] = [.. Below, "runner", "rewards", "services", "flow"],
        ["favorability"] = [.. Below, "flow"],
        ["scenes"] = [.. Below, .. Modes],
        ["launch"] = [.. Below, .. Modes, "scenes"],
    };

    /// <summary>The layer of a namespace: its folder below Pemberloo.Game; the merge kit's namespaces are favorability's. Null outside the game.</summary>
    internal static string? LayerOf(string? ns) => ns switch
    {
        null => null,
        _ when ns.StartsWith("Gravelin.", StringComparison.Ordinal) => "favorability",
        _ when ns.StartsWith("Pemberloo.Game.", StringComparison.Ordinal) => ns.Split('.')[2].ToLowerInvariant(),
        _ => null,
    };

    /// <summary>
    /// Permission is not passed on: flow may use worldmap and trading may use flow, yet trading
    /// -&gt; worldmap is refused because trading's own list lacks it. Throws when from has no entry
    /// in Allowed, so callers check that first.
    /// </summary>
    private static bool MayUse(string from, string to) => from == to || Allowed[from].Contains(to);

    [Fact]
    public void Every_compiled_game_type_uses_only_the_layers_it_may()
    {
        var game = typeof(PersistentServices).Assembly;
        // The same use found many times in a method gives the same text, and the set keeps it
        // once, in a stable order.
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in game.GetTypes())
        {
            // A nested or compiler-made type, such as a lambda's closure, is judged and reported
            // as the type that contains it.
            var owner = TypeReferences.Outermost(type);
            if (LayerOf(owner.Namespace) is not { } from) continue;
            // Stops at a namespace the table does not know, before MayUse would fail on the
            // missing key.
            Assert.True(Allowed.ContainsKey(from), $"{owner.FullName} is in no known layer ({from})");
            foreach (var (used, where) in TypeReferences.Of(type))
            {
                var target = TypeReferences.Outermost(used);
                // Skips engine, platform and library types by assembly first, then game types with
                // no layer, and last the permitted uses.
                if (target.Assembly != game || LayerOf(target.Namespace) is not { } to || MayUse(from, to)) continue;
                faults.Add($"{from} -> {to}: {owner.FullName} ({where}) uses {target.FullName}");
            }
        }
        Assert.True(faults.Count == 0, "Layering broken:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Takes one segment after the prefix: Pemberloo.Game.Flow.BackNavigator matches as
    /// Pemberloo.Game.Flow, which is enough to name the layer.
    /// </summary>
    [GeneratedRegex(@"\b(?:Pemberloo\.Game\.(\w+)|Gravelin\.\w+)")]
    private static partial Regex GameNamespace();

    /// <summary>
    /// Matches the file-scoped form at the start of a line. A file without one yields an empty name
    /// and so fails the comparison with its expected namespace.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [Fact]
    public void Every_game_source_file_imports_and_names_only_the_layers_its_folder_may_use()
    {
        var faults = new List<string>();
        foreach (var (folder, path, text) in GameSources())
        {
            // The dot stops at the line end, so this cuts each line from its // onwards and a
            // namespace mentioned in a comment does not count as a use.
            var code = Regex.Replace(text, @"//.*", "");
            foreach (Match m in GameNamespace().Matches(code))
            {
                // Pemberloo.Game.WorldMap becomes worldmap and Gravelin.Merge becomes
                // favorability, the same spelling as the folders and the table's keys.
                var to = LayerOf(m.Value + ".");
                // Pemberloo.Game.Tests maps to "tests", which is not a layer of the game.
                if (to is null || to == "tests") continue;
                // The root is handled before the lookup because "." has no entry in the table;
                // there, naming any game layer is a fault.
                if (folder == ".") faults.Add($"{path} names {m.Value}: the project's root imports the engine and platform only");
                else if (!Allowed.TryGetValue(folder, out var allowed)) faults.Add($"{path} is in no known layer ({folder})");
                else if (to != folder && !allowed.Contains(to))
                    faults.Add($"{path}: {folder} -> {to} ({m.Value})");
            }
        }
        Assert.True(faults.Count == 0, "Layering broken in the sources:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Every_game_source_file_declares_its_folders_namespace()
    {
        var faults = new List<string>();
        foreach (var (folder, path, text) in GameSources())
        {
            if (folder == ".") continue;
            var ns = NamespaceLine().Match(text).Groups[1].Value;
            // Each folder on the path gives one segment: a file in favorability/kit is expected in
            // Pemberloo.Game.Favorability.Kit.
            var expected = "Pemberloo.Game." + string.Join('.', Path.GetDirectoryName(path)!.Split('/').Select(Folder));
            // The pattern's "or" binds tighter than &&, so both Gravelin names are accepted under
            // favorability/kit/ alone.
            var kit = path.StartsWith("favorability/kit/", StringComparison.Ordinal) && ns is "Gravelin.Merge" or "Gravelin.DragAndDrop";
            if (ns != expected && !kit) faults.Add($"{path}: namespace {ns}, expected {expected}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Anchored to the start of a line, so indented nested types are not counted. "record struct"
    /// is tried before "record"; the other way round, a record struct would be read as a record
    /// named "struct".
    /// </summary>
    [GeneratedRegex(@"^(?:(?:public|internal|sealed|static|abstract|partial|readonly|file)\s+)*(?:record\s+struct|record|class|struct|enum|interface)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [Fact]
    public void Every_game_source_file_holds_one_top_level_type_named_after_it()
    {
        var faults = new List<string>();
        foreach (var (folder, path, text) in GameSources())
        {
            if (folder == ".") continue;
            var types = TopLevelType().Matches(text).Select(m => m.Groups[1].Value).Distinct().ToList();
            // A partial class may spread over Name.cs and Name.Part.cs.
            var name = System.IO.Path.GetFileNameWithoutExtension(path).Split('.')[0];
            // The count is tested first, so types[0] is not touched when the list is empty.
            if (types.Count != 1 || types[0] != name) faults.Add($"{path}: {string.Join(", ", types)}");
        }
        Assert.True(faults.Count == 0, "Files that are not one type named after the file:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_modes_list_of_each_other_has_no_cycle()
    {
        // 0 or missing means unvisited, 1 means on the path being followed, 2 means finished
        // without a cycle.
        var state = new Dictionary<string, int>();
        string? Cycle(string layer, string path)
        {
            state[layer] = 1;
            foreach (var next in Allowed[layer])
            {
                // Reaching a layer still on the path closes a loop. If worldmap also listed flow,
                // the search would return "worldmap -> flow -> runner -> worldmap".
                if (state.GetValueOrDefault(next) == 1) return $"{path} -> {next}";
                if (state.GetValueOrDefault(next) == 0 && Cycle(next, $"{path} -> {next}") is { } c) return c;
            }
            // Marked finished so that later paths through this layer skip it rather than walk it
            // again or take it for a loop.
            state[layer] = 2;
            return null;
        }
        // Starts from each unvisited key, since a layer that no other one lists, such as launch,
        // is not reached from elsewhere.
        foreach (var layer in Allowed.Keys)
            if (state.GetValueOrDefault(layer) == 0)
                Assert.Null(Cycle(layer, layer));
    }

    private static string Folder(string segment) => segment switch
    {
        "ui" => "Ui",
        "worldmap" => "WorldMap",
        _ => char.ToUpperInvariant(segment[0]) + segment[1..],
    };

    /// <summary>Every source file of the game project: its top folder ("." for the root), path below the project, text.</summary>
    internal static IEnumerable<(string Folder, string Path, string Text)> GameSources()
    {
        // Climbs from the test's output folder to the one holding the solution file; dir ends as
        // null when no parent has it. As this is an iterator, the search and its assertions run
        // when a caller starts to enumerate.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Pemberloo.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var root = System.IO.Path.Combine(dir!.FullName, "src", "Pemberloo.Game");
        // Paths are brought to forward slashes before the filters and callers compare them. Build
        // output is left out by its top folder, and ordinal sorting keeps reports in the same
        // order.
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        // With no files, the tests that loop over them would pass without checking anything.
        Assert.NotEmpty(files);
        foreach (var f in files)
            yield return (f.Contains('/') ? f[..f.IndexOf('/')] : ".", f, File.ReadAllText(System.IO.Path.Combine(root, f)));
    }
}
