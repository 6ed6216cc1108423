using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace FourSides.App;

/// <summary>
/// Compiles the game's own methods before the first frame, on every core but one. Without it the first level's
/// first frames compile the code they run as they go: the frame that joins the level scene and the first frames
/// that draw it took 70 to 120 ms each in a window, against 14 ms once compiled. The window opens meanwhile, so
/// the wait is mostly hidden behind it. Generic methods are compiled where they are first used, as before.
/// </summary>
internal static class JitWarmup
{
    /// <summary>
    /// The assemblies whose code the frames run: the engine, the window, the game, the scenes, the event library and
    /// the shell, and the packages beside them that come without precompiled code (the event store's database
    /// driver, opened as the level joins, was 13 ms of compiling in that frame; the window library's bindings).
    /// </summary>
    private static readonly string[] Prefixes = { "FourSides.", "Zelvo.", "Microsoft.Data.Sqlite", "SQLitePCLRaw.", "Raylib-cs" };

    /// <summary>Starts compiling on worker threads; the task ends when every method is compiled (or could not be).</summary>
    public static Task Start()
    {
        var methods = GameMethods();
        return Task.Run(() =>
        {
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
            Parallel.ForEach(methods, options, static m =>
            {
                try { RuntimeHelpers.PrepareMethod(m); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException
                                               or TypeLoadException or MissingMethodException or FileNotFoundException) { }
            });
        });
    }

    private static List<RuntimeMethodHandle> GameMethods()
    {
        var found = new List<RuntimeMethodHandle>(8192);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in LoadGameAssemblies())
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    var impl = method.MethodImplementationFlags;
                    if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || (impl & MethodImplAttributes.InternalCall) != 0 || (impl & MethodImplAttributes.Runtime) != 0) continue;
                    found.Add(method.MethodHandle);
                }
            }
        }
        return found;
    }

    /// <summary>The game's assemblies beside the app, loaded now (most are not loaded before their first use).</summary>
    private static IEnumerable<Assembly> LoadGameAssemblies()
    {
        var loaded = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetName().Name is { } n && Prefixes.Any(p => n.StartsWith(p, StringComparison.Ordinal))) loaded[n] = a;
        // The app itself, whatever its file is called (the players' builds name it FourSides).
        if (Assembly.GetEntryAssembly() is { } entry && entry.GetName().Name is { } entryName) loaded[entryName] = entry;
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(file);
            if (loaded.ContainsKey(name) || !Prefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal))) continue;
            try { loaded[name] = Assembly.Load(new AssemblyName(name)); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { Debug.WriteLine(e.Message); }
        }
        // FourSides.App itself is among them.
        return loaded.Values;
    }
}
