namespace FourSides.Desktop.Tests;

/// <summary>Starting the app (FourSides.App.dll, copied next to these tests) as a child process.</summary>
internal static class AppProcess
{
    /// <summary>The dotnet host running these tests, to run the app with.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
