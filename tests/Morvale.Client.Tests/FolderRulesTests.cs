/*
 * Guards the layering of the client by scanning its source text instead of the compiled assembly.
 * FolderGraph.Read finds the client folder, strips line comments, learns which namespace and types
 * belong to which folder, and then records an arrow for each folder that names another. The tests
 * query that graph for the engine's imports and for loops among the game folders, and read the
 * main files directly for their stated rules. Each test reads the source anew, so no graph is
 * shared between them.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Morvale.Client.Tests;

/// <summary>
/// The client's folders as the source imports them: each folder's namespace, what its files name of
/// the others (using directives, qualified names of their types) and who touches Raylib.
/// </summary>
public partial class FolderRulesTests(ITestOutputHelper output)
{
    // The folders whose arrows must run one way: a loop among them is a change that cannot be
    // made in one place.
    private static readonly string[] GameFolders = ["game", "ui", "view", "net"];

    [Fact]
    public void The_engine_imports_no_game_folder_and_alone_touches_Raylib()
    {
        var graph = FolderGraph.Read();
        // Written before the assertions, so a failing run still shows the whole graph in its
        // output.
        output.WriteLine(graph.Describe());

        Assert.Empty(graph.Imports("engine"));
        // The code has lost its line comments by now, so a mention of Raylib in one does not count
        // as use.
        var raylib = graph.Files.Where(f => f.folder != "engine" && RaylibUse().IsMatch(f.code)).Select(f => f.path).ToArray();
        Assert.Empty(raylib);
    }

    [Fact]
    public void No_loop_among_game_ui_view_and_net()
    {
        var graph = FolderGraph.Read();
        output.WriteLine(graph.Describe());

        var loops = new List<string>();
        foreach (string from in GameFolders)
        {
            foreach (string to in graph.Imports(from).Where(GameFolders.Contains))
            {
                // The arrow from → to closes a loop if some path leads back. The path starts with
                // to and ends with from, so game → ui with ui → game reads "game → ui → game",
                // followed by up to three files that cause the first arrow. The same loop is
                // reported again from its other folders.
                var back = graph.PathBetween(to, from, GameFolders);
                if (back != null)
                    loops.Add(from + " → " + string.Join(" → ", back) + " (" + string.Join(", ", graph.Why(from, to).Take(3)) + ")");
            }
        }

        Assert.Empty(loops);
    }

    [Fact]
    public void Every_client_folder_states_its_rules_at_the_top_of_its_main_file()
    {
        var graph = FolderGraph.Read();
        var missing = new List<string>();
        foreach (var (folder, main) in FolderGraph.MainFiles)
        {
            // Reads the file afresh because the texts in graph.Files have their line comments
            // removed, and the rules may stand in those.
            string text = File.ReadAllText(Path.Combine(graph.Root, folder, main));
            // The rules must stand within the first 2500 characters; Math.Min keeps the slice
            // valid for a shorter file.
            string head = text[..Math.Min(text.Length, 2500)];
            if (!head.Contains("Owns:", StringComparison.Ordinal) || !head.Contains("May call:", StringComparison.Ordinal))
                missing.Add(folder + "/" + main);
        }

        Assert.Empty(missing);
    }

    [GeneratedRegex(@"\bRaylib_cs\b|\bRaylib\.")]
    private static partial Regex RaylibUse();

    /// <summary>Who imports whom among the folders of client/, read from the source.</summary>
    private sealed partial class FolderGraph
    {
        /// <summary>The file of each folder that states its rules.</summary>
        public static readonly (string folder, string file)[] MainFiles =
        [
            ("engine", "GameEngine.cs"), ("net", "NetManager.cs"), ("game", "GameManager.cs"),
            ("view", "MapManager.cs"), ("ui", "UIManager.cs"), ("scene", "ClientScene.cs"),
        ];

        /// <summary>
        /// Importing folder, then imported folder, then the paths of the files that cause the
        /// arrow. A folder that imports nothing has no key, and Read never adds an arrow from a
        /// folder to itself.
        /// </summary>
        private readonly Dictionary<string, Dictionary<string, List<string>>> edges = new();

        public required string Root { get; init; }

        public required List<(string folder, string path, string code)> Files { get; init; }

        /// <summary>
        /// Sorted, so loop reports and searches come out in the same order on each run. A folder
        /// without arrows gives an empty sequence.
        /// </summary>
        public IEnumerable<string> Imports(string folder) =>
            edges.TryGetValue(folder, out var to) ? to.Keys.OrderBy(k => k, StringComparer.Ordinal) : [];

        /// <summary>
        /// Throws KeyNotFoundException when there is no such arrow, so take the second name from
        /// Imports of the first.
        /// </summary>
        public IEnumerable<string> Why(string from, string to) => edges[from][to];

        /// <summary>
        /// Works in two passes: the declarations of all files must be known before any reference
        /// can be assigned to a folder.
        /// </summary>
        public static FolderGraph Read()
        {
            string root = ClientRoot();
            var files = new List<(string folder, string path, string code)>();
            foreach (string dir in Directory.GetDirectories(root))
            {
                // The directory directly under client/ names the folder, and files in nested
                // directories count towards it.
                string folder = Path.GetFileName(dir);
                if (folder is "bin" or "obj")
                    continue;
                foreach (string f in Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories))
                    files.Add((folder, Path.GetRelativePath(root, f), Comment().Replace(File.ReadAllText(f), "")));
            }

            // Namespace tail (Morvale.Client.<tail>) of each folder, and the types it declares.
            var tails = new Dictionary<string, string>(StringComparer.Ordinal);
            var types = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            foreach (var (folder, _, code) in files)
            {
                // The namespace tail can differ from the directory name, as in Game for game, so
                // the folder is looked up through what its files declare.
                if (Namespace().Match(code) is { Success: true } ns)
                    tails[ns.Groups[1].Value] = folder;
                // Each folder with at least one file gets a set, even an empty one, so types[to]
                // in the second pass finds its key.
                var set = types.TryGetValue(folder, out var s) ? s : types[folder] = new HashSet<string>(StringComparer.Ordinal);
                foreach (Match m in TypeDeclaration().Matches(code))
                    set.Add(m.Groups[1].Value);
            }

            var graph = new FolderGraph { Root = root, Files = files };
            foreach (var (folder, path, code) in files)
            {
                // The pattern refuses a short name that follows a dot or a word character, so in
                // "a.Game.X" the word Game is not taken for a folder.
                foreach (Match m in Qualified().Matches(code))
                {
                    string tail = m.Groups[1].Value;
                    // Names that are no client namespace, such as System, drop out here, and so do
                    // references within the same folder.
                    if (!tails.TryGetValue(tail, out var to) || to == folder)
                        continue;
                    // A short name (Game.GameManager) counts only for a type that folder declares.
                    bool full = m.Value.StartsWith("Morvale.", StringComparison.Ordinal);
                    // "using Morvale.Client.Game;" counts as it stands. A short "Game.Foo" counts
                    // only if the game folder declares Foo; otherwise Game may be just a property
                    // or a variable.
                    if (!full && !types[to].Contains(m.Groups[2].Value))
                        continue;
                    graph.Add(folder, to, path);
                }
            }

            return graph;
        }

        /// <summary>A path of imports from <paramref name="from"/> to <paramref name="to"/> within <paramref name="among"/>, or null.</summary>
        public List<string>? PathBetween(string from, string to, string[] among)
        {
            // Breadth-first search, so the path returned is a shortest one. A folder is marked
            // when it is queued, which keeps the search finite even when the graph has loops.
            // Equal ends give a path of one folder.
            var seen = new HashSet<string> { from };
            var queue = new Queue<List<string>>();
            queue.Enqueue([from]);
            while (queue.Count > 0)
            {
                var path = queue.Dequeue();
                if (path[^1] == to)
                    return path;
                foreach (string next in Imports(path[^1]).Where(among.Contains))
                {
                    if (seen.Add(next))
                        queue.Enqueue([.. path, next]);
                }
            }

            return null;
        }

        /// <summary>
        /// One line per importing folder, such as "game → net (3), ui (5)", where the number counts
        /// files and not mentions.
        /// </summary>
        public string Describe() => string.Join("\n", edges.OrderBy(e => e.Key, StringComparer.Ordinal)
            .Select(e => e.Key + " → " + string.Join(", ", e.Value.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => k.Key + " (" + k.Value.Count + ")"))));

        /// <summary>
        /// Creates the missing levels on first use and lists a file once per arrow, however often
        /// it names the other folder.
        /// </summary>
        private void Add(string from, string to, string path)
        {
            var to2 = edges.TryGetValue(from, out var d) ? d : edges[from] = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            var list = to2.TryGetValue(to, out var l) ? l : to2[to] = new List<string>();
            if (!list.Contains(path))
                list.Add(path);
        }

        /// <summary>
        /// Climbs from the test's output directory to the one holding Morvale.slnx, so the tests do
        /// not depend on the working directory.
        /// </summary>
        private static string ClientRoot()
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Morvale.slnx")))
                    return Path.Combine(d.FullName, "client");
            }

            throw new InvalidOperationException("Repository root not found above " + AppContext.BaseDirectory);
        }

        /// <summary>
        /// Stops before the line break, so the line structure that the namespace pattern anchors to
        /// survives.
        /// </summary>
        [GeneratedRegex(@"//[^\n]*")]
        private static partial Regex Comment();

        /// <summary>
        /// Captures just the first segment after Morvale.Client, so a nested namespace such as
        /// Morvale.Client.UI.Parts still yields UI.
        /// </summary>
        [GeneratedRegex(@"^namespace Morvale\.Client\.(\w+)", RegexOptions.Multiline)]
        private static partial Regex Namespace();

        [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+(\w+)")]
        private static partial Regex TypeDeclaration();

        // "using Morvale.Client.Game;", "Morvale.Client.Game.X", or the short "Game.GameManager".
        [GeneratedRegex(@"(?:\bMorvale\.Client\.|(?<![\w.]))(\w+)(?:;|\.(\w+))")]
        private static partial Regex Qualified();
    }
}
