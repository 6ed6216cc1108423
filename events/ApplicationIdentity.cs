using System.Reflection;
using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// The application's identifier and version as the backend sees them ("X-App-Version", "User-Agent", the
/// app-ids event). A host registers its own with <c>world.Services.Set(new ApplicationIdentity(...))</c>;
/// otherwise the entry assembly's name and version are used.
/// </summary>
public sealed class ApplicationIdentity
{
    /// <summary>An identity of <paramref name="identifier"/> (the application id, "com.example.game") and <paramref name="version"/>.</summary>
    public ApplicationIdentity(string identifier, string version)
    {
        Identifier = identifier ?? throw new ArgumentNullException(nameof(identifier));
        Version = version ?? throw new ArgumentNullException(nameof(version));
    }

    /// <summary>The application's identifier.</summary>
    public string Identifier { get; }
    /// <summary>The application's version.</summary>
    public string Version { get; }

    /// <summary>The current world's identity, or the entry assembly's.</summary>
    public static ApplicationIdentity Current => World.Current?.Services.Get<ApplicationIdentity>() ?? FromEntryAssembly.Value;

    private static readonly Lazy<ApplicationIdentity> FromEntryAssembly = new(() =>
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(ApplicationIdentity).Assembly;
        var name = asm.GetName();
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // Drop build metadata such as "+commit".
        if (info != null && info.IndexOf('+') is var plus and >= 0) info = info[..plus];
        var version = !string.IsNullOrWhiteSpace(info) ? info : name.Version?.ToString(3) ?? "1.0.0";
        return new ApplicationIdentity(name.Name ?? "FourSides", version);
    });

    /// <summary>The identifier and the version.</summary>
    public override string ToString() => $"{Identifier} {Version}";
}
