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
                foreach (var method in type.GetMethods(all))
                    Prepare(method);
                foreach (var ctor in type.GetConstructors(all))
                    Prepare(ctor);
            }
        }
    }

    static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException) { }
    }
}
