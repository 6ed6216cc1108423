/*
 * Works out the per-user data directory on the first read of Path and remembers it, so later
 * changes to the environment have no effect. A path given to the constructor wins and is returned
 * as it stands, without the directory being created.
 */
namespace FourSides.Engine;

public sealed class DataFolder : IDataFolder
{
    public const string EnvironmentVariable = "FOURSIDES_DATA_DIR";
    private string? _path;
    public DataFolder(string? path = null) { _path = path; }
    public string Path
    {
        get
        {
            if (_path != null) return _path;
            var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
            // The override is used as the whole path, while the bases below get a FourSides
            // subfolder.
            if (!string.IsNullOrWhiteSpace(env)) _path = env;
            else
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                var basePath = !string.IsNullOrWhiteSpace(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                if (string.IsNullOrWhiteSpace(basePath)) basePath = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                _path = System.IO.Path.Combine(basePath, "FourSides");
            }
            Directory.CreateDirectory(_path);
            return _path;
        }
    }
}
