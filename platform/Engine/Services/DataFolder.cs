namespace FourSides.Engine;

/// <summary>
/// The data folder: the one named (<see cref="RunSettings.DataDir"/>, <c>--data-dir</c>), else
/// <c>$XDG_DATA_HOME/FourSides</c> (the platform's per-user application data folder). It is created when first
/// asked for; a folder that cannot be created is still answered, and whoever writes there finds out and says so.
/// </summary>
public sealed class DataFolder : IDataFolder
{
    private string? _path;
    public DataFolder(string? path = null) { _path = string.IsNullOrWhiteSpace(path) ? null : path; }

    public string Path
    {
        get
        {
            var path = PathWithoutCreating;
            try { Directory.CreateDirectory(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
            return path;
        }
    }

    /// <summary>Where the folder is, without creating it (for the usage text).</summary>
    public string PathWithoutCreating
    {
        get
        {
            if (_path != null) return _path;
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var basePath = !string.IsNullOrWhiteSpace(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrWhiteSpace(basePath)) basePath = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
            return _path = System.IO.Path.Combine(basePath, "FourSides");
        }
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot hold the game's files (it is a file, cannot be created, or cannot be
    /// written), as a few words; null when it can. Creates the folder when it is missing.
    /// </summary>
    public static string? Problem(string path)
    {
        try
        {
            if (File.Exists(path)) return "it is a file";
            Directory.CreateDirectory(path);
            var probe = System.IO.Path.Combine(path, $".probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (UnauthorizedAccessException) { return "it cannot be written (no permission)"; }
        catch (IOException e) { return $"it cannot be used ({e.Message.TrimEnd('.')})"; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException) { return "it is not a usable folder name"; }
    }
}
