namespace Zelvo.GameEventProto.Tests.Sender;

public class WorldTeardownTests
{
    /// <summary>The files under <paramref name="path"/> (the store and its journal files) this process holds open.</summary>
    private static List<string> OpenFilesOf(string path)
    {
        var open = new List<string>();
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            string? target;
            try { target = new FileInfo(fd).LinkTarget; }
            catch (IOException) { continue; } // closed while we looked
            if (target != null && target.StartsWith(path, StringComparison.Ordinal)) open.Add(target);
        }
        return open;
    }

    [Fact]
    public void Disposing_the_world_closes_the_offline_store()
    {
        if (!OperatingSystem.IsLinux()) return; // open files are read from /proc
        using var h = new SenderHarness();
        h.AddSender();
        h.T.Step();
        string store = Path.GetFullPath(h.StorePath);
        Assert.NotEmpty(OpenFilesOf(store));

        h.T.World.Dispose();

        Assert.Empty(OpenFilesOf(store));
        Assert.Empty(h.T.World.Objects);
    }
}
