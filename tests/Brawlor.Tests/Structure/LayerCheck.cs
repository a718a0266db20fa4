using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brawlor.Tests.Structure;

/// <summary>
/// Binds the game's source and finds every name that points up the layer order: a file naming a type
/// (or a member of a type) that is declared only in a higher layer, or naming a type of the window and
/// physics libraries outside the engine.
/// </summary>
internal static class LayerCheck
{
    /// <summary>The game's folders, lowest layer first; files at the project root belong to the host.</summary>
    public static readonly (string Folder, int Rank)[] Layers =
    {
        ("framework", 1),
        ("progress", 2),
        ("services", 3),
        ("match", 4),
        ("arena", 5),
        ("panels", 6),
        ("guide", 7),
        ("content", 8), ("maps", 8), ("showcases", 8),
        // The bots and the headless driver play the game from outside, as the host does.
        ("dev", 9), ("host", 9),
        ("sound", HostRank), // cues that listen to the game and play its sounds
    };

    public const int HostRank = 9;

    /// <summary>Libraries only the engine may compile against.</summary>
    public static readonly string[] EngineOnlyAssemblies = { "Raylib-cs", "Jitter2" };

    public static string GameSourceDir => Path.Combine(Maps.MapSceneTests.RepoRoot(), "src", "Brawlor");

    public static string LayerName(int rank) =>
        string.Join("/", Layers.Where(l => l.Rank == rank).Select(l => l.Folder));

    /// <summary>The layer of a file given by its path under the game's source folder.</summary>
    public static int RankOf(string relativePath)
    {
        var parts = relativePath.Replace('\\', '/').Split('/');
        if (parts.Length == 1) return HostRank;
        foreach (var (folder, rank) in Layers)
            if (parts[0] == folder) return rank;
        throw new InvalidOperationException($"{relativePath}: the folder {parts[0]}/ has no place in the layer order");
    }

    /// <summary>Every .cs file of the game, as (path under the source folder, text).</summary>
    public static List<(string Path, string Text)> GameSources()
    {
        var root = GameSourceDir;
        var files = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            files.Add((rel, File.ReadAllText(file)));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return files;
    }

    /// <summary>
    /// The upward references in <paramref name="sources"/>, one line each ("file(line): layer names
    /// Type of layer"), and the compile errors that kept names from binding.
    /// </summary>
    public static (List<string> Upward, List<string> Errors) Run(IEnumerable<(string Path, string Text)> sources)
    {
        var (compilation, trees, errors) = Compile(sources);

        var upward = new List<string>();
        foreach (var tree in trees)
        {
            if (tree.FilePath == "(global usings)") continue;
            int rank = RankOf(tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            var seen = new HashSet<string>();
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var symbol = model.GetSymbolInfo(name).Symbol ?? model.GetSymbolInfo(name).CandidateSymbols.FirstOrDefault();
                if (symbol == null) continue;
                var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
                if (type == null) continue;
                type = type.OriginalDefinition;
                string line = (name.GetLocation().GetLineSpan().StartLinePosition.Line + 1).ToString();

                var assembly = type.ContainingAssembly?.Name;
                if (assembly != null && EngineOnlyAssemblies.Contains(assembly))
                {
                    if (seen.Add(type.Name)) upward.Add($"{tree.FilePath}({line}): {LayerName(rank)} names {type.ToDisplayString()} of {assembly}, which only the engine may use");
                    continue;
                }
                int lowest = int.MaxValue;
                foreach (var decl in type.DeclaringSyntaxReferences)
                    if (decl.SyntaxTree.FilePath != "(global usings)") lowest = Math.Min(lowest, RankOf(decl.SyntaxTree.FilePath));
                if (lowest == int.MaxValue || lowest <= rank) continue;
                if (seen.Add(type.Name))
                    upward.Add($"{tree.FilePath}({line}): {LayerName(rank)} names {type.ToDisplayString()} of {LayerName(lowest)}");
            }
        }
        return (upward, errors);
    }

    /// <summary>Parses and binds <paramref name="sources"/> as the game's project does, with the compile errors.</summary>
    public static (CSharpCompilation Compilation, List<SyntaxTree> Trees, List<string> Errors) Compile(IEnumerable<(string Path, string Text)> sources)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = new List<SyntaxTree> { CSharpSyntaxTree.ParseText(GlobalUsings(), parse, GlobalUsingsPath) };
        foreach (var (path, text) in sources) trees.Add(CSharpSyntaxTree.ParseText(text, parse, path));

        var compilation = CSharpCompilation.Create("LayerCheck", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        var errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error)
            .Select(d => d.ToString())
            .ToList();
        return (compilation, trees, errors);
    }

    /// <summary>The name of the generated tree that holds the project's global usings.</summary>
    public const string GlobalUsingsPath = "(global usings)";

    // The project's global usings: the SDK's implicit ones and those its project file lists.
    private static string GlobalUsings()
    {
        var lines = new List<string>
        {
            "global using System;", "global using System.Collections.Generic;", "global using System.IO;",
            "global using System.Linq;", "global using System.Net.Http;", "global using System.Threading;",
            "global using System.Threading.Tasks;",
        };
        var project = XDocument.Load(Path.Combine(GameSourceDir, "Brawlor.csproj"));
        foreach (var u in project.Descendants("Using"))
        {
            var include = (string?)u.Attribute("Include");
            if (include == null) continue;
            var alias = (string?)u.Attribute("Alias");
            lines.Add(alias != null ? $"global using {alias} = {include};" : $"global using {include};");
        }
        return string.Join("\n", lines);
    }

    // The framework's assemblies and every library beside the tests (the engine, its window and
    // physics libraries among them), so that a stray use of those binds and is reported.
    private static List<MetadataReference> References()
    {
        var refs = new List<MetadataReference>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var platform = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator);
        foreach (var p in platform.Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll")))
        {
            var file = Path.GetFileName(p);
            // The game itself is what is being checked; its compiled copy must not answer for the source.
            if (file.Length == 0 || file is "Brawlor.dll" or "Brawlor.Tests.dll" or "TableTool.dll" or "ConsoleClient.dll") continue;
            if (!names.Add(file)) continue;
            try { refs.Add(MetadataReference.CreateFromFile(p)); }
            catch (BadImageFormatException) { }
        }
        return refs;
    }
}
