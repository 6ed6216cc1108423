namespace FourSides.Engine;

/// <summary>
/// The per-user folder the game keeps its files in: the folder given, else FOURSIDES_DATA_DIR, else
/// <c>$XDG_DATA_HOME/FourSides</c> (usually <c>~/.local/share/FourSides</c>). It is made when first asked for; a
/// folder that cannot be made is left to the files' own handling, which says so.
/// </summary>
public sealed class DataFolder : IDataFolder
{
    public const string EnvironmentVariable = "FOURSIDES_DATA_DIR";
    private readonly string? _given;
    private string? _path;
    public DataFolder(string? path = null) { _given = path; }
    public string Path
    {
        get
        {
            if (_path != null) return _path;
            string path;
            var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (_given != null) path = _given;
            else if (!string.IsNullOrWhiteSpace(env)) path = env;
            else
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                var basePath = !string.IsNullOrWhiteSpace(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                if (string.IsNullOrWhiteSpace(basePath)) basePath = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                path = System.IO.Path.Combine(basePath, "FourSides");
            }
            try { Directory.CreateDirectory(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
            return _path = path;
        }
    }
}
