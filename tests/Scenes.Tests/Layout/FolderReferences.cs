using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace FourSides.Scenes.Tests.Layout;

/// <summary>One use, in a source file of one folder, of a type declared in another folder.</summary>
public sealed record FolderReference(string From, string To, string Type, string File, int Line)
{
    public override string ToString() => $"{File}:{Line} uses {Type} ({From} -> {To})";
}

/// <summary>
/// Reads a set of C# sources with the compiler and lists every place where code in one top-level folder names a type
/// (or a member of a type) declared in another. The folder of a file is the first part of its path relative to the
/// project directory, so game/crowd/enemies/EnemyCrowd.cs belongs to "crowd".
/// </summary>
public static class FolderReferences
{
    /// <summary>The usings the SDK adds to every project of ours (implicit usings are on everywhere).</summary>
    private const string ImplicitUsings =
        "global using System; global using System.IO; global using System.Collections.Generic; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    /// <summary>Reads every .cs file under <paramref name="projectDirectory"/> (leaving out bin/ and obj/).</summary>
    public static IReadOnlyList<FolderReference> OfProject(string projectDirectory, IEnumerable<MetadataReference> references)
    {
        var sources = new List<(string Path, string Text)>();
        foreach (var file in Directory.EnumerateFiles(projectDirectory, "*.cs", SearchOption.AllDirectories))
        {
            string relative = System.IO.Path.GetRelativePath(projectDirectory, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            sources.Add((relative, File.ReadAllText(file)));
        }
        return OfSources(sources, references);
    }

    /// <summary>
    /// Compiles <paramref name="sources"/> (paths relative to the project directory) and lists the cross-folder uses.
    /// A source that does not compile is an error: a name the compiler could not bind would be a use nobody sees.
    /// </summary>
    public static IReadOnlyList<FolderReference> OfSources(IEnumerable<(string Path, string Text)> sources, IEnumerable<MetadataReference> references)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(s.Text, options, s.Path)).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(ImplicitUsings, options, "(implicit usings).cs"));
        var compilation = CSharpCompilation.Create("layout-check", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(10).ToList();
        if (errors.Count > 0)
            throw new InvalidOperationException("The sources do not compile, so their references cannot be read:" + Environment.NewLine +
                string.Join(Environment.NewLine, errors));

        var found = new List<FolderReference>();
        foreach (var tree in trees)
        {
            string from = FolderOf(tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var type = OwningType(info.Symbol ?? info.CandidateSymbols.FirstOrDefault());
                if (type == null) continue;
                var declared = type.DeclaringSyntaxReferences.FirstOrDefault()?.SyntaxTree.FilePath;
                if (declared == null) continue;
                string to = FolderOf(declared);
                if (to == from) continue;
                found.Add(new FolderReference(from, to, type.ToDisplayString(), tree.FilePath, name.GetLocation().GetLineSpan().StartLinePosition.Line + 1));
            }
        }
        return found;
    }

    /// <summary>The top-level folder of a path relative to the project ("" for a file at the project's root).</summary>
    public static string FolderOf(string relativePath)
    {
        int slash = relativePath.Replace('\\', '/').IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? "" : relativePath[..slash];
    }

    /// <summary>The outermost declared type a symbol belongs to (a member's type, a nested type's outer type).</summary>
    private static INamedTypeSymbol? OwningType(ISymbol? symbol)
    {
        if (symbol is IMethodSymbol { ReducedFrom: { } extension }) symbol = extension;
        var type = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
        if (symbol is IAliasSymbol alias) type = alias.Target as INamedTypeSymbol;
        while (type?.ContainingType != null) type = type.ContainingType;
        return type?.OriginalDefinition;
    }

    /// <summary>The framework's assemblies and the given ones, as references for <see cref="OfSources"/>.</summary>
    public static IReadOnlyList<MetadataReference> FrameworkAnd(params System.Reflection.Assembly[] assemblies)
    {
        // The shared framework's folder holds exactly the assemblies every project of ours builds against.
        string framework = System.IO.Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var paths = Directory.EnumerateFiles(framework, "*.dll")
            .Concat(assemblies.Select(a => a.Location))
            .Distinct(StringComparer.Ordinal);
        return paths.Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
    }
}
