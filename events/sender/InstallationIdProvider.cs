using System.Text.Json;
using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// The installation id: a random UUID made on the first run and kept in "/game_event_iid.dat" in the data
/// folder, so that it stays the same for the installation. A file that cannot be read is moved aside and
/// logged, and a new id is made. When the file cannot be written (a full disk, say) the id is kept in memory and
/// written by <see cref="SavePending"/> once the disk allows; no second id is made meanwhile.
/// </summary>
public sealed class InstallationIdProvider
{
    /// <summary>The id file's name, after the data folder.</summary>
    public const string FileName = "/game_event_iid.dat";
    private const int FormatVersion = 1;

    /// <summary>The data folder followed by "/game_event_iid.dat".</summary>
    public static string InstallationIdFilePath =>
        (World.Current?.Services.DataFolder ?? new DataFolder()).Path + FileName;

    private readonly string _installationId;
    private readonly ILog _log;
    private string? _pendingPath;

    /// <summary>The id of the current world's data folder: read from its file, or made and saved there.</summary>
    public InstallationIdProvider() : this(InstallationIdFilePath) { }

    /// <param name="path">The id file, or null when there is no data folder (the id then holds for this run only).</param>
    /// <param name="log">Where trouble with the file is said (the world's log by default).</param>
    public InstallationIdProvider(string? path, ILog? log = null)
    {
        log ??= World.Current?.Services.Log ?? new ConsoleLog();
        _log = log;
        if (path == null)
        {
            _installationId = Guid.NewGuid().ToString("D");
            return;
        }
        if (Directory.Exists(path))
        {
            // A directory where the id file belongs: keep it aside and make a new id.
            try { log.Warning($"Installation id: '{path}' is a directory; kept it as '{SafeFile.MoveAside(path)}' and made a new id."); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Installation id: '{path}' is a directory and could not be moved aside ({e.Message})."); }
        }
        if (File.Exists(path))
        {
            string? stored = null;
            string problem = "";
            try { stored = Read(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException) { problem = e.Message; }
            if (stored != null)
            {
                _installationId = stored;
                return;
            }
            try
            {
                var aside = SafeFile.MoveAside(path);
                log.Warning($"Installation id file could not be read ({problem}); kept it as '{aside}' and made a new id.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Installation id file could not be read ({problem}) nor moved aside ({e.Message}); made a new id.");
            }
        }
        _installationId = Guid.NewGuid().ToString("D");
        try { Write(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _pendingPath = path;
            log.Warning($"Installation id could not be saved ({e.Message}); it is kept in memory and saved as soon as the disk allows.");
        }
    }

    /// <summary>The installation id: 36 characters, lowercase hexadecimal in groups of 8-4-4-4-12.</summary>
    public string GetInstallationId() => _installationId;

    /// <summary>True while the id is made and not yet saved.</summary>
    public bool IsSavePending => _pendingPath != null;

    /// <summary>Tries once more to save an id that could not be saved; true when nothing is pending any more.</summary>
    public bool SavePending()
    {
        if (_pendingPath == null) return true;
        try
        {
            // Another instance may have saved an id meanwhile: that file is left alone, this run keeps its own id.
            if (!File.Exists(_pendingPath)) Write(_pendingPath);
            _pendingPath = null;
            _log.Info("Installation id saved.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private void Write(string path) =>
        SafeFile.WriteAllText(path, JsonSerializer.Serialize(new IdFile { version = FormatVersion, installation_id = _installationId }));

    private static string Read(string path)
    {
        var file = JsonSerializer.Deserialize<IdFile>(File.ReadAllBytes(path)) ?? throw new FormatException("the file is empty");
        if (file.version != FormatVersion) throw new FormatException($"unknown version {file.version}");
        var id = file.installation_id;
        if (string.IsNullOrWhiteSpace(id) || id.Length > 128) throw new FormatException("no id in the file");
        foreach (char c in id) if (char.IsControl(c)) throw new FormatException("the id holds control characters");
        return id;
    }

#pragma warning disable IDE1006 // the file's member names
    private sealed class IdFile
    {
        public int version { get; set; }
        public string? installation_id { get; set; }
    }
#pragma warning restore IDE1006
}
