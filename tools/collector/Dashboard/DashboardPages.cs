using System.Net;
using System.Text;

namespace FourSides.Collector.Dashboard;

/// <summary>Serves the dashboard: its page's files and its JSON API, with headers that keep the page to this
/// collector (nothing from outside is loaded, nothing is framed, no inline script runs).</summary>
public static class DashboardPages
{
    public const string ContentSecurityPolicy =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self' data:; connect-src 'self'; " +
        "font-src 'none'; object-src 'none'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    /// <summary>Answers <paramref name="ctx"/> when its path is the dashboard's; false leaves it to the batch handler.</summary>
    public static bool Serve(HttpListenerContext ctx, DashboardApi api, string? setCookie, TextWriter? log)
    {
        var req = ctx.Request;
        string path = req.Url?.AbsolutePath ?? "";
        bool isApi = path.StartsWith("/api/", StringComparison.Ordinal);
        var file = isApi ? null : StaticFiles.Find(path);
        if (!isApi && file == null) return false;
        var res = ctx.Response;
        if (req.HttpMethod != "GET" && req.HttpMethod != "HEAD")
        {
            Send(res, 405, "application/json", DashboardApi.Error("the dashboard only answers GET"), setCookie);
            return true;
        }
        if (isApi)
        {
            int status;
            byte[] body;
            try { (status, body) = api.Answer(path, req.QueryString); }
            catch (Exception e)
            {
                // The reason goes to the console; the page gets no stack trace.
                log?.WriteLine($"collector: {path} failed: {e.GetType().Name}: {e.Message}");
                (status, body) = (500, DashboardApi.Error("the query failed; the collector's console says why"));
            }
            res.Headers["Cache-Control"] = "no-store";
            Send(res, status, "application/json; charset=utf-8", body, setCookie, head: req.HttpMethod == "HEAD");
        }
        else
        {
            res.Headers["Cache-Control"] = "no-cache";
            Send(res, 200, file!.Value.ContentType, file.Value.Body, setCookie, head: req.HttpMethod == "HEAD");
        }
        return true;
    }

    private static void Send(HttpListenerResponse res, int status, string contentType, byte[] body, string? setCookie, bool head = false)
    {
        res.StatusCode = status;
        res.ContentType = contentType;
        res.Headers["Content-Security-Policy"] = ContentSecurityPolicy;
        res.Headers["X-Content-Type-Options"] = "nosniff";
        res.Headers["Referrer-Policy"] = "no-referrer";
        res.Headers["X-Frame-Options"] = "DENY";
        if (setCookie != null) res.Headers["Set-Cookie"] = setCookie;
        res.ContentLength64 = head ? 0 : body.Length;
        if (!head) res.OutputStream.Write(body);
        res.Close();
    }
}
