using BenchmarkDotNet.Running;

namespace FourSides.Bench;

/// <summary>A figure printed by "probe" as name=value lines.</summary>
public interface IProbe
{
    /// <summary>Runs the measurement and returns its figures, in print order.</summary>
    IEnumerable<(string Name, string Value)> Run();
    /// <summary>Lower orders print first.</summary>
    int Order => 0;
}

public static class Program
{
    // dotnet run -c Release --project bench -- probe            prints every figure
    // dotnet run -c Release --project bench -- probe NAME...    prints the figures whose name starts with NAME
    // dotnet run -c Release --project bench -- window [--frames N] [--crowd N]   the level in a window, batched and naive
    // dotnet run -c Release --project bench -- looks [--keep FOLDER]   the four faces' brightness in a window
    // dotnet run -c Release --project bench -- dashboard        the dashboard's panels over a million stored events
    // dotnet run -c Release --project bench -- [BenchmarkDotNet arguments]
    public static int Main(string[] args)
    {
        if (args.Length > 2 && args[0] == PlayProbe.ShardCommand) return PlayProbe.RunShard(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "window") return WindowBench.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "looks") return LooksBench.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "dashboard") return DashboardProbe.Print();
        if (args.Length > 0 && args[0] == "probe")
        {
            var filters = args.Skip(1).ToArray();
            var probes = typeof(Program).Assembly.GetTypes()
                .Where(t => typeof(IProbe).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
                .Select(t => (IProbe)Activator.CreateInstance(t)!)
                .OrderBy(p => p.Order).ThenBy(p => p.GetType().Name, StringComparer.Ordinal);
            int failures = 0;
            foreach (var p in probes)
            {
                try
                {
                    foreach (var (name, value) in p.Run())
                        if (filters.Length == 0 || filters.Any(f => name.StartsWith(f, StringComparison.Ordinal)))
                            Console.WriteLine($"{name}={value}");
                }
                catch (Exception e)
                {
                    failures++;
                    Console.Error.WriteLine($"probe {p.GetType().Name} failed: {e}");
                }
            }
            return failures == 0 ? 0 : 1;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
