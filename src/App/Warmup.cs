using System.Reflection;
using System.Runtime.CompilerServices;

namespace CardRunner.App;

/// <summary>
/// Compiles the game's own methods on a worker thread while the first scene shows its loading overlay, and runs the
/// framework's collections the game keeps its values in once, so the first stage does not stop to compile each
/// method as it is first called.
/// </summary>
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only where methods are compiled at run time (GameRunner.CompilesAtRunTime); the native build never calls it.")]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "As above: never called in a trimmed build.")]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above: never called in a trimmed build.")]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "As above: never called in a native build.")]
internal static class Warmup
{
    public static void Start() => Task.Run(RunAsync);

    /// <summary>How often, and how long after the start, the span exercise is run again.</summary>
    static readonly TimeSpan Every = TimeSpan.FromMilliseconds(250), For = TimeSpan.FromSeconds(10);

    static async Task RunAsync()
    {
        Run();
        // The framework's searches and fills the game calls often are recompiled a few seconds in, and the new forms
        // call vector helpers for this processor that nothing has compiled yet (1-2 ms on the main thread, the first
        // time a long enough path was searched). Run again now and then, they are compiled here once the new forms exist.
        var since = System.Diagnostics.Stopwatch.StartNew();
        while (since.Elapsed < For)
        {
            await Task.Delay(Every).ConfigureAwait(false);
            ExerciseTextAndSpans();
        }
    }

    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    static void Run()
    {
        ExerciseTextAndSpans();
        var collections = new HashSet<Type>();
        foreach (var type in GameTypes())
        {
            foreach (var method in type.GetMethods(All)) Prepare(method);
            foreach (var ctor in type.GetConstructors(All)) Prepare(ctor);
            NoteCollections(type, collections);
        }
        foreach (var type in collections) Exercise(type);
    }

    static IEnumerable<Type> GameTypes()
    {
        Assembly[] assemblies = [typeof(CardRunner.Game.GameScenes).Assembly, typeof(CardRunner.Platform.World).Assembly, typeof(CardRunner.Platform.Raylib.RaylibRenderer).Assembly];
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
                if (!type.ContainsGenericParameters) yield return type;
        }
    }

    /// <summary>The framework's lists, sets and dictionaries over values (structs, numbers, tuples) that the game's fields and locals hold.</summary>
    internal static HashSet<Type> CollectionsUsed()
    {
        var found = new HashSet<Type>();
        foreach (var type in GameTypes()) NoteCollections(type, found);
        return found;
    }

    static void NoteCollections(Type type, HashSet<Type> found)
    {
        foreach (var field in type.GetFields(All)) Note(field.FieldType, found);
        foreach (var method in type.GetMethods(All))
        {
            IList<LocalVariableInfo>? locals;
            try { locals = method.GetMethodBody()?.LocalVariables; }
            catch (Exception e) when (e is InvalidOperationException or BadImageFormatException) { continue; }
            if (locals == null) continue;
            foreach (var local in locals) Note(local.LocalType, found);
        }
    }

    static void Note(Type type, HashSet<Type> found)
    {
        if (type.HasElementType)
        {
            Note(type.GetElementType()!, found);
            return;
        }
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters) return;
        var arguments = type.GetGenericArguments();
        foreach (var argument in arguments) Note(argument, found);
        var definition = type.GetGenericTypeDefinition();
        // Over classes only, the framework's shared code serves, and that is precompiled.
        if (!arguments.Any(a => a.IsValueType && !a.IsByRefLike)) return;
        if (definition == typeof(List<>) || definition == typeof(HashSet<>) || definition == typeof(Dictionary<,>)) found.Add(type);
    }

    /// <summary>
    /// Runs the common steps of one such collection once: the framework's precompiled code holds none of them (it
    /// cannot know the game's values), so each was compiled in the frame that first used it, 2-3 ms at a stage's
    /// first touch, first gate or first sort of what it draws. Run rather than compiled whole, only what the game
    /// does with them is made.
    /// </summary>
    /// <returns>Whether the steps ran through (a warm-up that fails leaves only the first use slower).</returns>
    internal static bool Exercise(Type type)
    {
        var definition = type.GetGenericTypeDefinition();
        var steps = definition == typeof(List<>) ? nameof(ExerciseList) : definition == typeof(HashSet<>) ? nameof(ExerciseSet) : nameof(ExerciseDictionary);
        try
        {
            typeof(Warmup).GetMethod(steps, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type.GetGenericArguments()).Invoke(null, null);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TargetInvocationException or InvalidOperationException) { return false; }
    }

    /// <summary>
    /// The framework's fills, searches and comparisons over spans of a few vectors' length take forms made for this
    /// processor, which precompiled code leaves out; each was compiled in the frame that first used it (a fill in the
    /// first frame of a stage). Run once here, at every length up to a few of the widest vectors.
    /// </summary>
    internal static void ExerciseTextAndSpans()
    {
        string path = "/" + new string('a', 150) + "/" + new string('b', 40) + ".png";
        _ = Path.GetFileNameWithoutExtension(path);
        _ = path.Replace('\\', '/');
        _ = path.IndexOfAny(['\\', ':']);
        var chars = path.AsSpan();
        var bytes = new byte[256];
        var ints = new int[160];
        for (int n = 1; n <= 160; n++)
        {
            var c = chars[..n];
            var b = bytes.AsSpan(0, n);
            _ = c.LastIndexOf('.');
            _ = c.IndexOf('.');
            _ = c.SequenceEqual(c);
            _ = b.SequenceEqual(b);
            _ = ints.AsSpan(0, n).SequenceEqual(ints.AsSpan(0, n));
            _ = b.IndexOf((byte)1);
            b.Fill(1);
        }
        Array.Fill(new int[256], 1);
        Array.Fill(new uint[256], 1u);
        Array.Fill(new float[256], 1f);
    }

    static void ExerciseList<T>()
    {
        var list = new List<T>(1) { default!, default! };
        list[0] = list[1];
        foreach (var item in list) _ = item;
        list.Sort(static (a, b) => 0);
        // Longer lists take the sort's other steps (insertion sort, partitions), each compiled on its first use: the
        // insertion sort of the track's cells by distance was, in the first frame a stage's 3D view was drawn.
        var longer = new List<T>(40);
        for (int i = 0; i < 40; i++) longer.Add(default!);
        longer.Sort(static (a, b) => 0);
        longer.GetRange(0, 12).Sort(static (a, b) => 0);
        list.Insert(0, default!);
        list.RemoveAt(0);
        _ = list.ToArray();
        list.AddRange(list.ToArray());
        list.Clear();
        try { new List<T> { default!, default! }.Sort(); }
        catch (InvalidOperationException) { } // not comparable
    }

    static void ExerciseSet<T>()
    {
        var set = new HashSet<T>(1) { default! };
        _ = set.Contains(default!);
        foreach (var item in set) _ = item;
        set.Remove(default!);
        set.Clear();
    }

    static void ExerciseDictionary<TKey, TValue>() where TKey : notnull
    {
        if (!typeof(TKey).IsValueType) return; // a default key would be null
        var map = new Dictionary<TKey, TValue>(1) { [default!] = default! };
        _ = map.TryGetValue(default!, out _);
        _ = map.ContainsKey(default!);
        foreach (var pair in map) _ = pair;
        foreach (var value in map.Values) _ = value;
        map.Remove(default!);
        map.Clear();
    }

    static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException) { }
    }
}
