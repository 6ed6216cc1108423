using System.Diagnostics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace FourSides.App;

/// <summary>
/// Compiles the game's own methods before the first frame, on every core but one. Without it the first level's
/// first frames compile the code they run as they go: the frame that joins the level scene and the first frames
/// that draw it took 70 to 120 ms each in a window, against 14 ms once compiled. The window opens meanwhile, so
/// the wait is mostly hidden behind it. Besides every method written in these assemblies, the generic types and
/// methods they name with their own type arguments are compiled too (a list of a game struct, a dictionary keyed
/// by a tuple, a sort of the renderer's draws): code for those is made per value type, on first use, and the
/// first level's first frames compiled 10 to 15 ms of it each.
/// </summary>
internal static class JitWarmup
{
    /// <summary>
    /// The assemblies whose code the frames run: the engine, the window, the game, the scenes, the event library and
    /// the shell, and the packages beside them that come without precompiled code (the event store's database
    /// driver, opened as the level joins, was 13 ms of compiling in that frame; the window library's bindings).
    /// </summary>
    private static readonly string[] Prefixes = { "FourSides.", "Zelvo.", "Microsoft.Data.Sqlite", "SQLitePCLRaw.", "Raylib-cs" };

    /// <summary>A method to compile, with the type arguments of its type and its own when it is generic.</summary>
    private readonly record struct Work(RuntimeMethodHandle Method, RuntimeTypeHandle[]? Instantiation = null, MethodInfo? Native = null);

    /// <summary>Starts compiling on worker threads; the task ends when every method is compiled (or could not be).</summary>
    public static Task Start()
    {
        var assemblies = LoadGameAssemblies().ToList();
        return Task.Run(() =>
        {
            var work = new List<Work>(16384);
            foreach (var assembly in assemblies) AddMethods(assembly, work);
            foreach (var assembly in assemblies) AddInstantiations(assembly, work);
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
            Parallel.ForEach(work, options, static w =>
            {
                try
                {
                    if (w.Native != null)
                    {
                        // A call into a native library: its library is loaded, its entry found and its marshalling
                        // stub made now rather than at the first call.
                        Marshal.Prelink(w.Native);
                    }
                    else if (w.Instantiation == null)
                    {
                        // An interface's method implemented by a plain (non-virtual) method is left alone by
                        // PrepareMethod until its entry point has been asked for once.
                        _ = w.Method.GetFunctionPointer();
                        RuntimeHelpers.PrepareMethod(w.Method);
                    }
                    else RuntimeHelpers.PrepareMethod(w.Method, w.Instantiation);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException
                                               or TypeLoadException or MissingMethodException or FileNotFoundException or DllNotFoundException
                                               or EntryPointNotFoundException or MarshalDirectiveException) { }
            });
            UseLibraries();
        });
    }

    /// <summary>A record written and read back as JSON by reflection, as the game's small files are.</summary>
    private sealed class Sample
    {
        public int Version { get; set; } = 1;
        public string Text { get; set; } = "<a \"b\">\u00e9";
        public bool Flag { get; set; } = true;
        public double Value { get; set; } = 0.5;
        public long Count { get; set; } = 3;
    }

    /// <summary>
    /// Runs, once, the library code the level's waking goes through whose compiled form depends on the types it meets
    /// inside the libraries (and so is not named in the game's assemblies): JSON written and read by reflection and as a
    /// document, JSON written by hand with its names and texts escaped, dictionaries sorted by key. That was 10 ms of
    /// compiling in the frame that joined the level.
    /// </summary>
    private static void UseLibraries()
    {
        try
        {
            var json = JsonSerializer.Serialize(new Sample());
            JsonSerializer.Deserialize<Sample>(Encoding.UTF8.GetBytes(json));
            using (var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
                foreach (var p in doc.RootElement.EnumerateObject()) _ = p.Value.ValueKind;
            var pairs = new Dictionary<string, string>(StringComparer.Ordinal) { ["b"] = "2", ["a"] = "1" };
            _ = pairs.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToArray();
            var numbers = new Dictionary<string, int>(StringComparer.Ordinal) { ["10"] = 1, ["2"] = 2 };
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var kv in pairs.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
                foreach (var kv in numbers.OrderBy(kv => kv.Key.Length).ThenBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
                w.WriteEndObject();
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { Debug.WriteLine(e.Message); }
    }

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every non-generic method and constructor written in the assembly.</summary>
    private static void AddMethods(Assembly assembly, List<Work> into)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (Compilable(method)) into.Add(new Work(method.MethodHandle, null));
                else if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 && method is MethodInfo native) into.Add(new Work(native.MethodHandle, Native: native));
            }
        }
    }

    /// <summary>
    /// The closed generic types the assembly's code names (every method of each, as their own methods call one another)
    /// and the closed generic methods it calls, read from its metadata.
    /// </summary>
    private static void AddInstantiations(Assembly assembly, List<Work> into)
    {
        if (string.IsNullOrEmpty(assembly.Location)) return;
        int typeSpecs, methodSpecs;
        try
        {
            using var pe = new PEReader(File.OpenRead(assembly.Location));
            var md = pe.GetMetadataReader();
            typeSpecs = md.GetTableRowCount(TableIndex.TypeSpec);
            methodSpecs = md.GetTableRowCount(TableIndex.MethodSpec);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException) { return; }
        var module = assembly.ManifestModule;
        var seen = new HashSet<Type>();
        for (int row = 1; row <= typeSpecs; row++)
        {
            Type type;
            try { type = module.ResolveType(0x1B000000 | row); }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException) { continue; }
            if (!type.IsConstructedGenericType || type.ContainsGenericParameters || type.IsInterface || !seen.Add(type)) continue;
            var args = Handles(type.GetGenericArguments());
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                if (Compilable(method)) into.Add(new Work(method.MethodHandle, args));
        }
        for (int row = 1; row <= methodSpecs; row++)
        {
            MethodBase? method;
            try { method = module.ResolveMethod(0x2B000000 | row); }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException or MissingMethodException) { continue; }
            if (method == null || method.ContainsGenericParameters || !Compilable(method)) continue;
            var typeArgs = method.DeclaringType is { IsConstructedGenericType: true } d ? d.GetGenericArguments() : Type.EmptyTypes;
            into.Add(new Work(method.MethodHandle, Handles(typeArgs.Concat(method.GetGenericArguments()).ToArray())));
        }
    }

    private static bool Compilable(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        var impl = method.MethodImplementationFlags;
        return (method.Attributes & MethodAttributes.PinvokeImpl) == 0 && (impl & MethodImplAttributes.InternalCall) == 0 && (impl & MethodImplAttributes.Runtime) == 0;
    }

    private static RuntimeTypeHandle[] Handles(Type[] types) => types.Select(t => t.TypeHandle).ToArray();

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
        return loaded.Values;
    }
}
