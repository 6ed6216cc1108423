using System.Diagnostics;
using System.Globalization;
using FourSides.Engine;

namespace FourSides.Desktop.Tests;

/// <summary>
/// Runs a window scenario (<see cref="WindowScenarios"/>) in a child process: this test assembly started again
/// with <c>window NAME FOLDER</c>, with the display in the child's own environment from its start. The test host's
/// environment is never changed, and a crash in the native window or GL code fails the test that caused it
/// instead of taking the whole test run down.
/// </summary>
internal static class WindowChild
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public sealed record Outcome(IReadOnlyDictionary<string, string> Values, string Folder)
    {
        public int Int(string key) => int.Parse(Values[key], CultureInfo.InvariantCulture);
        public Texture2D Shot(string name) => Png.Decode(File.ReadAllBytes(System.IO.Path.Join(Folder, name)));
    }

    /// <summary>Runs <paramref name="scenario"/> on <paramref name="display"/> and returns what it wrote; fails the test when it fails.</summary>
    public static Outcome Run(string scenario, TestDisplay display, string folder)
    {
        var self = typeof(WindowChild).Assembly.Location;
        var psi = new ProcessStartInfo(AppProcess.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in new[] { self, WindowScenarios.Command, scenario, folder }) psi.ArgumentList.Add(a);
        display.PassTo(psi);
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            Assert.Fail($"the window scenario '{scenario}' did not finish within {Timeout.TotalMinutes} minutes");
        }
        p.WaitForExit();
        string log = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, $"the window scenario '{scenario}' failed (exit {p.ExitCode}):\n{log}");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(System.IO.Path.Join(folder, WindowScenarios.ResultFile)))
        {
            int eq = line.IndexOf('=');
            if (eq > 0) values[line[..eq]] = line[(eq + 1)..];
        }
        return new Outcome(values, folder);
    }
}
