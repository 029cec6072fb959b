using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Ringside.Game.Tests;

/// <summary>
/// The game's folders are layers: code in one uses only what its own folder and the folders below it declare.
/// The sources are compiled here and every name they use is traced to the file that declares it, so a member
/// of a partial class counts in the folder of its own file.
/// </summary>
public sealed class FolderOrderTests
{
    /// <summary>
    /// Bottom first. Foundation holds the cards, the catalogue and the shared stores; net the connection and its
    /// message pump, which hands each message to a target the folders above register; services the texts, sound,
    /// dialogs and shared views; account the player's collection, wallet and sign-in; battle the table; menu the
    /// stages that start battles. The files at the project's root are the composition root (the options, the
    /// scene names, the boot) and stand outside the order.
    /// </summary>
    private static readonly string[] Order = ["foundation", "net", "services", "account", "battle", "menu"];

    /// <summary>Uses of a higher folder still to be turned around, as "file -> folder"; the list only shrinks.</summary>
    private static readonly string[] NotYetTurned =
    [
        "ProfileView.cs -> account",
        "StaticGeneralManager.Profiles.cs -> account",
    ];

    [Fact]
    public void NoFolderUsesAFolderAboveIt()
    {
        var upward = FolderEdges().Where(e => Rank(e.From) < Rank(e.To)).ToList();
        var files = upward.Select(e => $"{e.File} -> {e.To}").ToHashSet();
        var added = upward.Where(e => !NotYetTurned.Contains($"{e.File} -> {e.To}"))
            .Select(e => $"{e.From} -> {e.To}: {e.File} uses {e.Used}").Distinct().Order();
        Assert.True(!added.Any(), string.Join(Environment.NewLine, added));
        Assert.Empty(NotYetTurned.Except(files));
    }

    private static int Rank(string folder) => Array.IndexOf(Order, folder);

    private static IEnumerable<(string From, string To, string File, string Used)> FolderEdges()
    {
        string root = SourceRoot();
        var trees = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), Parse, f))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, Parse))
            .ToList();
        var compilation = CSharpCompilation.Create("Ringside.Game", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // An unresolved name would be skipped without a word, so the copy must compile as the project does.
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).Take(5));

        foreach (var tree in trees.Where(t => t.FilePath.Length > 0))
        {
            string from = Folder(root, tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol is null)
                    continue;
                if (symbol is IMethodSymbol { ReducedFrom: { } extension })
                    symbol = extension;
                symbol = symbol.OriginalDefinition;
                var files = symbol.Locations.Where(l => l.IsInSource && l.SourceTree?.FilePath.Length > 0).Select(l => l.SourceTree!.FilePath).ToList();
                if (files.Count == 0)
                    continue;
                // A partial type's name alone takes its lowest part; what is used of it counts where it is declared.
                string to = files.Select(f => Folder(root, f)).MinBy(Rank)!;
                // The root's files stand outside the order.
                if (to != from && to.Length > 0 && from.Length > 0)
                    yield return (from, to, Path.GetFileName(tree.FilePath), symbol.ToDisplayString());
            }
        }
    }

    private static readonly CSharpParseOptions Parse = new(LanguageVersion.Latest);

    private const string ImplicitUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    private static string Folder(string root, string file)
    {
        string relative = Path.GetRelativePath(root, file);
        int slash = relative.IndexOf(Path.DirectorySeparatorChar);
        return slash < 0 ? "" : relative[..slash];
    }

    private static IEnumerable<MetadataReference> References() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => !Path.GetFileName(p).StartsWith("Ringside.", StringComparison.Ordinal))
            .Concat(new[] { "Ringside.Engine", "Ringside.Protocol", "Ringside.Rules" }.Select(n => Path.Combine(AppContext.BaseDirectory, n + ".dll")))
            .Select(p => MetadataReference.CreateFromFile(p));

    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Ringside.Game");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("src/Ringside.Game was not found above " + AppContext.BaseDirectory);
    }
}
