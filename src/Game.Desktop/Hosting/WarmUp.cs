using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Desktop.Hosting;

/// <summary>
/// Compiles the methods of some types ahead of their first call, on a worker, so the thread that opens the window
/// does not stop to compile them for its first frame.
/// </summary>
public static class WarmUp
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Compiles every non-generic method and constructor of the types in <paramref name="ns"/> of
    /// <paramref name="assembly"/> (nested types included).</summary>
    public static void Namespace(Assembly assembly, string ns)
    {
        foreach (var type in assembly.GetTypes())
            if (type.Namespace == ns && !type.ContainsGenericParameters) Type(type);
    }

    public static void Type(Type type)
    {
        foreach (var m in type.GetMethods(Declared)) Prepare(m);
        foreach (var c in type.GetConstructors(Declared)) Prepare(c);
    }

    static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) return;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            // Nothing lost: the method compiles on its first call as usual.
        }
    }
}
