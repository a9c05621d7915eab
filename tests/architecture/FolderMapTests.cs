using System.Text.RegularExpressions;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Architecture;

/// <summary>
/// The house plan, checked: every file's namespace is its folder's, and the folders use one another only as the
/// table below allows, read from the types the built assemblies really use.
/// </summary>
public class FolderMapTests
{
    /// <summary>
    /// Which folder may use which (namespaces, "Rockfall." left off). A folder not on the left uses no other folder.
    /// The layers point one way, desktop -> game -> platform, the bot beside desktop; Jitter2 is used in
    /// platform/physics only and Raylib in desktop/window and desktop/audio only (see <see cref="Outside"/>).
    /// </summary>
    public static readonly string[] Allowed =
    [
        "Platform.Anim      -> Platform.Core, Platform.Scenes, Platform.Ui",
        "Platform.Audio     -> Platform.Scenes, Platform.Store",
        "Platform.Fx        -> Platform.Core, Platform.Scenes",
        "Platform.Hosting   -> Platform.Anim, Platform.Audio, Platform.Fx, Platform.Physics, Platform.Render, Platform.Scenes, Platform.Services, Platform.Ui",
        "Platform.Physics   -> Platform.Core, Platform.Scenes",
        "Platform.Render    -> Platform.Core, Platform.Input, Platform.Scenes",
        "Platform.Scenes    -> Platform.Core, Platform.Input, Platform.Store",
        "Platform.Services  -> Platform.Core, Platform.Scenes, Platform.Store, Platform.Ui",
        "Platform.Store     -> Platform.Core",
        "Platform.Ui        -> Platform.Core, Platform.Input, Platform.Render, Platform.Scenes",
        "Game.Audio         -> Game.Flow, Platform.*",
        "Game.Bosses        -> Game.Flow, Game.Presentation, Game.Rocks, Platform.*",
        "Game.Cannon        -> Game.Audio, Game.Flow, Game.Presentation, Platform.*",
        "Game.Content       -> Game.Cannon, Game.Content.Music, Game.Flow, Game.Presentation, Game.Shop, Platform.*",
        "Game.Content.Music -> Platform.*",
        "Game.Flow          -> Game.Audio, Game.Cannon, Game.Links, Game.Presentation, Game.Rocks, Game.Shop, Platform.*",
        "Game.Links         -> Game.Flow, Platform.*",
        "Game.Presentation  -> Game.Cannon, Game.Flow, Platform.*",
        "Game.Rocks         -> Game.Audio, Game.Flow, Game.Presentation, Platform.*",
        "Game.Scenes        -> Game.Audio, Game.Bosses, Game.Cannon, Game.Content, Game.Content.Music, Game.Flow, Game.Links, Game.Presentation, Game.Rocks, Game.Shop, Platform.*",
        "Game.Shop          -> Game.Cannon, Game.Flow, Platform.*",
        "Bot                -> Game.Bosses, Game.Cannon, Game.Flow, Game.Rocks, Game.Scenes, Game.Shop, Platform.*",
        "Desktop.Audio      -> Platform.*",
        "Desktop.Cli        -> Game.Content.Music, Game.Flow, Game.Scenes, Bot, Desktop, Desktop.Links, Desktop.Replay, Desktop.Window, Platform.*",
        "Desktop.Links      -> Platform.*",
        "Desktop.Replay     -> Game.Flow, Desktop, Platform.*",
        "Desktop.Window     -> Game.Content, Game.Flow, Game.Scenes, Bot, Desktop.Audio, Desktop.Cli, Desktop.Links, Desktop.Replay, Platform.*",
    ];

    /// <summary>Folders that use each other on purpose: a pair here may form a cycle, no other pair may.</summary>
    public static readonly string[] Hubs =
    [
        // The game's flow: the controller, the store's key table and the flow's sounds, which every component reports to.
        "Game.Flow   -> Game.Audio, Game.Cannon, Game.Links, Game.Presentation, Game.Rocks, Game.Shop",
        // The cannon makes its hit sparks' pool as long as their lifetime (KillMe); dark mode darkens the cannon.
        "Game.Cannon -> Game.Presentation",
        // The command line starts the window, and the window runs what the command line asked for.
        "Desktop.Cli -> Desktop.Window",
    ];

    /// <summary>The outside libraries that only one corner of the code may see: assembly, then the folders allowed.</summary>
    public static readonly (string Assembly, string[] Folders)[] Outside =
    [
        ("Jitter2", ["Platform.Physics"]),
        ("Raylib-cs", ["Desktop.Window", "Desktop.Audio"]),
    ];

    /// <summary>The assemblies of the product, each built from one project folder.</summary>
    private static readonly System.Reflection.Assembly[] Product =
    [
        typeof(Rockfall.Platform.Scenes.Component).Assembly,
        typeof(Rockfall.Game.Flow.UIController).Assembly,
        typeof(Rockfall.Bot.Autoplay).Assembly,
        typeof(Rockfall.Desktop.Cli.Launcher).Assembly,
    ];

    private static readonly string[] Layers = ["Platform", "Game", "Bot", "Desktop"];

    private static readonly Lazy<List<(TypeName From, TypeName To)>> Uses = new(() =>
    {
        var uses = new List<(TypeName From, TypeName To)>();
        foreach (var a in Product)
            foreach (var (from, used) in TypeReferences.Of(a.Location))
            {
                if (Folder(from) == null) continue;
                foreach (var to in used) uses.Add((from, to));
            }
        uses.Sort((x, y) => string.CompareOrdinal(x.From + " " + x.To, y.From + " " + y.To));
        return uses;
    });

    /// <summary>The folder of one of the product's own types ("Platform.Physics"), or null for other types and the generated table.</summary>
    private static string? Folder(TypeName t) =>
        t.Namespace.StartsWith("Rockfall.", StringComparison.Ordinal) && !t.Namespace.StartsWith("Rockfall.Generated", StringComparison.Ordinal)
            ? t.Namespace["Rockfall.".Length..]
            : null;

    private static Dictionary<string, HashSet<string>> Table(string[] lines)
    {
        var table = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            var m = Regex.Match(line, @"^\s*([\w.]+)\s*->\s*(.*)$");
            Assert.True(m.Success, "not a line of the table: " + line);
            Assert.True(table.TryAdd(m.Groups[1].Value, m.Groups[2].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet()),
                m.Groups[1].Value + " is on the left of two lines");
        }
        return table;
    }

    /// <summary>Whether a line's right side names the folder, itself or by a layer's wildcard ("Platform.*").</summary>
    private static bool Allows(HashSet<string> may, string folder) =>
        may.Contains(folder) || may.Contains(folder.Split('.')[0] + ".*");

    [Fact]
    public void EveryFileIsInTheNamespaceOfItsFolder()
    {
        var root = SourceTree.Root();
        var wrong = new List<string>();
        var seen = 0;
        foreach (var project in Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories))
        {
            var dir = Path.GetDirectoryName(project)!;
            if (Skipped(Path.GetRelativePath(root, dir))) continue;
            var rootNamespace = Regex.Match(File.ReadAllText(project), "<RootNamespace>([^<]+)</RootNamespace>").Groups[1].Value;
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(dir, file);
                if (Skipped(rel) || OwnProject(root, file) != dir) continue;
                seen++;
                var text = File.ReadAllText(file);
                var declared = Regex.Match(text, @"^namespace\s+([\w.]+)", RegexOptions.Multiline);
                var folder = Path.GetDirectoryName(rel)!;
                var want = string.Join('.', new[] { rootNamespace }.Concat(folder.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries)
                    .Select(s => char.ToUpperInvariant(s[0]) + s[1..])));
                if (!declared.Success)
                {
                    // Top-level programs and assembly attributes belong to no namespace; a type does.
                    if (Regex.IsMatch(text, @"^(public |internal )?(static |sealed |abstract |partial )*(class|struct|record|interface|enum) ", RegexOptions.Multiline)
                        && !Regex.IsMatch(text, @"^(var|await|return|if|using var) ", RegexOptions.Multiline))
                        wrong.Add($"{Path.GetRelativePath(root, file)}: no namespace, wants {want}");
                }
                else if (declared.Groups[1].Value != want)
                    wrong.Add($"{Path.GetRelativePath(root, file)}: namespace {declared.Groups[1].Value}, wants {want}");
            }
        }
        Assert.True(seen > 400, $"only {seen} source files found under {root}");
        Assert.True(wrong.Count == 0, "files outside their folder's namespace (the namespace is the project's root namespace, then each folder below it):\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void FoldersUseOnlyTheFoldersTheTableAllows()
    {
        var table = Table(Allowed);
        var wrong = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (from, to) in Uses.Value)
        {
            string? a = Folder(from), b = Folder(to);
            if (b == null || a == b) continue;
            if (table.TryGetValue(a!, out var may) && Allows(may, b)) continue;
            wrong.TryAdd($"{a} -> {b}", $"{from} uses {to}");
        }
        Assert.True(wrong.Count == 0, "uses the table does not allow (folder -> folder: the first type pair):\n"
            + string.Join("\n", wrong.Select(w => $"  {w.Key}: {w.Value}")));
    }

    [Fact]
    public void TheLayersPointOneWayAndTheTableHasNoCycleButItsHubs()
    {
        var table = Table(Allowed);
        var wrong = new List<string>();
        foreach (var (from, tos) in table)
            foreach (var to in tos)
            {
                int a = Array.IndexOf(Layers, from.Split('.')[0]), b = Array.IndexOf(Layers, to.Split('.')[0]);
                if (a == b && to.EndsWith(".*", StringComparison.Ordinal)) wrong.Add($"{from} -> {to}: a wildcard is for the layers below");
                if (a < 0 || b < 0) wrong.Add($"{from} -> {to}: not a folder of the product");
                else if (b > a) wrong.Add($"{from} -> {to}: against the layers (desktop -> bot -> game -> platform)");
            }
        var hubs = Table(Hubs);
        bool Hub(string x, string y) => (hubs.TryGetValue(x, out var h) && h.Contains(y)) || (hubs.TryGetValue(y, out var g) && g.Contains(x));
        // A cycle through edges that are not a hub's pair.
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        void Visit(string n)
        {
            state[n] = 1;
            path.Add(n);
            foreach (var m in table.GetValueOrDefault(n) ?? [])
            {
                // A layer's wildcard points down a layer, never round.
                if (m.EndsWith(".*", StringComparison.Ordinal) || Hub(n, m)) continue;
                if (state.GetValueOrDefault(m) == 1) wrong.Add("cycle: " + string.Join(" -> ", path.Skip(path.IndexOf(m)).Append(m)));
                else if (state.GetValueOrDefault(m) == 0) Visit(m);
            }
            path.RemoveAt(path.Count - 1);
            state[n] = 2;
        }
        foreach (var n in table.Keys.Order(StringComparer.Ordinal)) if (state.GetValueOrDefault(n) == 0) Visit(n);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void OutsideLibrariesAreSeenOnlyWhereTheirFacadeIs()
    {
        var wrong = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var seen = new HashSet<string>();
        foreach (var (from, to) in Uses.Value)
            foreach (var (assembly, folders) in Outside)
            {
                if (to.Assembly != assembly) continue;
                seen.Add(assembly);
                if (!folders.Contains(Folder(from))) wrong.TryAdd($"{Folder(from)} -> {assembly}", $"{from} uses {to}");
            }
        Assert.True(wrong.Count == 0, "outside libraries used outside their corner:\n" + string.Join("\n", wrong.Select(w => $"  {w.Key}: {w.Value}")));
        // The walk must see the libraries where they are used, or it would pass by seeing nothing.
        Assert.Equal(Outside.Select(o => o.Assembly).Order(), seen.Order());
    }

    private static bool Skipped(string rel) =>
        rel.Split(Path.DirectorySeparatorChar).Any(s => s is "bin" or "obj" || s.StartsWith('.'));

    /// <summary>The deepest project folder holding a file (bench/bare is a project inside bench/).</summary>
    private static string OwnProject(string root, string file)
    {
        var dir = Path.GetDirectoryName(file)!;
        while (dir.Length >= root.Length && !Directory.EnumerateFiles(dir, "*.csproj").Any()) dir = Path.GetDirectoryName(dir)!;
        return dir;
    }
}
