using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Compiles the methods of some types before they first run. Code that first runs in play is compiled by
/// the thread that calls it: the first texture a game sent in bands compiled some seven methods in its
/// frame, about a millisecond of the main thread. Compiled on a worker while the first screen opens, that
/// code is ready by the time play needs it.
/// </summary>
internal static class CodeAhead
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static |
        BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Compiles every method and constructor with a body of the types and of the types inside them (the
    /// closures of their lambdas among them), leaving out what has no single code to compile: generic
    /// types and methods, abstract and external methods. Returns how many were compiled.
    /// </summary>
    public static int Compile(IEnumerable<Type> types)
    {
        int compiled = 0;
        var pending = new Stack<Type>(types);
        while (pending.TryPop(out var type))
        {
            foreach (var nested in type.GetNestedTypes(Declared)) pending.Push(nested);
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared)) compiled += Prepare(method) ? 1 : 0;
            foreach (var constructor in type.GetConstructors(Declared)) compiled += Prepare(constructor) ? 1 : 0;
        }
        return compiled;
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0 ||
            (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
            return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        // Compiling ahead only saves time later; what cannot be compiled now is compiled when first called.
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
        {
            return false;
        }
    }
}
