using System.Reflection;
using System.Runtime.CompilerServices;

namespace CardRunner.App;

/// <summary>
/// Compiles the game's own methods on a worker thread while the first scene shows its loading overlay, so the
/// first stage does not stop to compile each method as it is first called.
/// </summary>
internal static class Warmup
{
    public static void Start() => Task.Run(Run);

    static void Run()
    {
        Assembly[] assemblies = [typeof(CardRunner.Game.GameScenes).Assembly, typeof(CardRunner.Platform.World).Assembly, typeof(CardRunner.Platform.Raylib.RaylibRenderer).Assembly];
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                PrepareAll(type);
                foreach (var field in type.GetFields(all))
                    PrepareInstances(field.FieldType);
            }
        }
        // What the looking over left behind (several megabytes of reflection) is collected now, behind the loading
        // overlay, rather than by a collection in the first stage.
        GC.Collect(0);
    }

    static void PrepareAll(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
            Prepare(method);
        foreach (var ctor in type.GetConstructors(all))
            Prepare(ctor);
    }

    static readonly HashSet<Type> Seen = new();

    /// <summary>
    /// The framework's collections over the game's own structs and other values (a list of touches, a dictionary of
    /// points by finger): the framework's precompiled code does not hold them, so each of their methods was compiled
    /// the first time a stage used it, 0.5-1.5 ms in a frame. Found from the types of the game's fields.
    /// </summary>
    static void PrepareInstances(Type type)
    {
        if (type.IsArray || type.IsByRef || type.IsPointer)
        {
            if (type.GetElementType() is { } element) PrepareInstances(element);
            return;
        }
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters || !Seen.Add(type)) return;
        var arguments = type.GetGenericArguments();
        foreach (var argument in arguments) PrepareInstances(argument);
        // Over classes only, the framework's shared code serves and is precompiled.
        if (!arguments.Any(a => a.IsValueType)) return;
        PrepareAll(type);
        try
        {
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                // An enumerator and the like: closed over the same arguments.
                if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == arguments.Length)
                    PrepareInstances(nested.MakeGenericType(arguments));
            }
            // A dictionary or set keyed by a struct compares through the default comparer, made on first use.
            foreach (var argument in arguments)
            {
                if (!argument.IsValueType || argument.IsByRefLike) continue;
                var comparer = typeof(EqualityComparer<>).MakeGenericType(argument);
                PrepareAll(comparer);
                if (comparer.GetProperty("Default")?.GetValue(null) is { } made) PrepareAll(made.GetType());
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TargetInvocationException or TypeLoadException) { }
    }

    static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException) { }
    }
}
