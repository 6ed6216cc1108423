using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace FourSides.Scenes.Tests.Layout;

/// <summary>
/// One reference of a project: to another project (by its folder relative to the repository, such as "platform/Engine")
/// or to a package ("package:Raylib-cs"). A project reference with ReferenceOutputAssembly="false" only orders the
/// build: the referring project does not link the other, so nothing is reached through it.
/// </summary>
public sealed record ProjectReference(string From, string To, bool BuildOrderOnly);

/// <summary>Reads the projects of a solution and their ProjectReference and PackageReference items.</summary>
public static partial class ProjectReferences
{
    public const string PackagePrefix = "package:";

    /// <summary>The projects named in <paramref name="solutionPath"/>, by folder, with their references.</summary>
    public static IReadOnlyList<ProjectReference> OfSolution(string solutionPath, out IReadOnlyList<string> projects)
    {
        string root = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(solutionPath))!;
        var found = new List<string>();
        var references = new List<ProjectReference>();
        foreach (Match m in SolutionProject().Matches(File.ReadAllText(solutionPath)))
        {
            string relative = m.Groups[1].Value.Replace('\\', '/');
            string file = System.IO.Path.Combine(root, relative);
            string folder = FolderOf(relative);
            found.Add(folder);
            references.AddRange(Parse(folder, File.ReadAllText(file)));
        }
        projects = found;
        return references;
    }

    /// <summary>The references of the project in <paramref name="folder"/> whose file holds <paramref name="xml"/>.</summary>
    public static IEnumerable<ProjectReference> Parse(string folder, string xml)
    {
        var doc = XDocument.Parse(xml);
        foreach (var item in doc.Descendants("ProjectReference"))
        {
            string include = ((string?)item.Attribute("Include") ?? "").Replace('\\', '/');
            string target = FolderOf(Normalise(folder + "/" + include));
            bool buildOrderOnly = string.Equals((string?)item.Attribute("ReferenceOutputAssembly") ?? (string?)item.Element("ReferenceOutputAssembly"),
                "false", StringComparison.OrdinalIgnoreCase);
            yield return new ProjectReference(folder, target, buildOrderOnly);
        }
        foreach (var item in doc.Descendants("PackageReference"))
            yield return new ProjectReference(folder, PackagePrefix + ((string?)item.Attribute("Include") ?? ""), false);
    }

    /// <summary>The folder of a project file path relative to the repository ("game/FourSides.Game.csproj" is "game").</summary>
    private static string FolderOf(string relativeProjectFile)
    {
        int slash = relativeProjectFile.LastIndexOf('/');
        return slash < 0 ? "" : relativeProjectFile[..slash];
    }

    /// <summary>Resolves "." and ".." in a relative path with forward slashes.</summary>
    private static string Normalise(string path)
    {
        var parts = new List<string>();
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == ".." && parts.Count > 0 && parts[^1] != "..") parts.RemoveAt(parts.Count - 1);
            else parts.Add(part);
        }
        return string.Join('/', parts);
    }

    [GeneratedRegex(@"^Project\(""\{[^}]+\}""\)\s*=\s*""[^""]*"",\s*""([^""]+\.csproj)""", RegexOptions.Multiline)]
    private static partial Regex SolutionProject();
}
