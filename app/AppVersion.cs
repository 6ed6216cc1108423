using System.Reflection;

namespace FourSides.App;

/// <summary>The version of this build (one <c>Version</c> in Directory.Build.props) and the commit it was built from, when the build knew it.</summary>
public static class AppVersion
{
    private static readonly (string Number, string? Commit) Build = Read();

    /// <summary>The version, such as "0.1.0".</summary>
    public static string Number => Build.Number;

    /// <summary>The commit's hash (12 digits), or null when the build was made outside a git checkout.</summary>
    public static string? Commit => Build.Commit;

    /// <summary>"FourSides 0.1.0 (commit 1a2b3c4d5e6f)", or without the commit when it is not known.</summary>
    public static string Line => Commit == null ? $"FourSides {Number}" : $"FourSides {Number} (commit {Commit})";

    private static (string, string?) Read()
    {
        var assembly = typeof(AppVersion).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = informational.IndexOf('+');
        string? commit = plus >= 0 && plus + 1 < informational.Length ? Shorten(informational[(plus + 1)..]) : null;
        return (plus >= 0 ? informational[..plus] : informational, commit);
    }

    private static string Shorten(string hash) => hash.Length > 12 ? hash[..12] : hash;
}
