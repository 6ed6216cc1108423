using FourSides.Engine;

namespace FourSides.App;

/// <summary>
/// The log of a run whose data folder cannot be used: the app says so once, at start, and what each part of
/// the game later says about failing to write there (the preferences, the installation id, the event store,
/// the play data) goes to the debug lines instead of repeating it as warnings and errors.
/// </summary>
internal sealed class FolderNamedOnceLog : ILog
{
    private readonly ILog _inner;
    private readonly string _folder;

    public FolderNamedOnceLog(ILog inner, string folder)
    {
        _inner = inner;
        _folder = folder;
    }

    public bool Wants(LogKind kind) => _inner.Wants(kind) || _inner.Wants(LogKind.Debug);

    public void Write(LogKind kind, string message)
    {
        if (kind >= LogKind.Warning && message.Contains(_folder, StringComparison.Ordinal)) kind = LogKind.Debug;
        _inner.Write(kind, message);
    }
}
