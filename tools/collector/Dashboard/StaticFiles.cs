/*
 * Maps a fixed set of URL paths to resources embedded in the assembly, reading each on its first
 * request and answering later ones from memory.
 */
using System.Reflection;

namespace FourSides.Collector.Dashboard;

/// <summary>The page's files, built into the collector. Only these names are served: a path is looked up,
/// never joined to a folder.</summary>
public static class StaticFiles
{
    /// <summary>
    /// Paths match by exact case, so "/Index.html" finds nothing; a new page file needs an entry
    /// here besides being embedded.
    /// </summary>
    private static readonly Dictionary<string, (string Resource, string ContentType)> Files = new(StringComparer.Ordinal)
    {
        ["/"] = ("index.html", "text/html; charset=utf-8"),
        ["/index.html"] = ("index.html", "text/html; charset=utf-8"),
        ["/dashboard.js"] = ("dashboard.js", "text/javascript; charset=utf-8"),
        ["/dashboard.css"] = ("dashboard.css", "text/css; charset=utf-8"),
        ["/favicon.svg"] = ("favicon.svg", "image/svg+xml"),
        ["/vendor/chart.js/chart.umd.min.js"] = ("vendor.chart.js.chart.umd.min.js", "text/javascript; charset=utf-8"),
        ["/vendor/chart.js/LICENSE.md"] = ("vendor.chart.js.LICENSE.md", "text/plain; charset=utf-8"),
    };

    /// <summary>
    /// Keyed by resource, so "/" and "/index.html" share one copy.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Cache = new(StringComparer.Ordinal);

    /// <summary>The file served at <paramref name="path"/>, or null.</summary>
    public static (byte[] Body, string ContentType)? Find(string path)
    {
        if (!Files.TryGetValue(path, out var f)) return null;
        // Requests run on separate tasks, and a Dictionary does not support concurrent writes;
        // holding the lock while loading also keeps two first requests from both reading the file.
        lock (Cache)
        {
            if (!Cache.TryGetValue(f.Resource, out var bytes))
            {
                // A throw here caches nothing, so the next request looks again.
                using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("dashboard/" + f.Resource)
                    ?? throw new InvalidOperationException($"The dashboard file {f.Resource} is missing from the build.");
                using var ms = new MemoryStream();
                s.CopyTo(ms);
                Cache[f.Resource] = bytes = ms.ToArray();
            }
            // This is the cached array itself; a caller that changed it would alter later answers.
            return (bytes, f.ContentType);
        }
    }
}
