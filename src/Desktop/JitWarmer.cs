using System.Reflection;
using System.Runtime.CompilerServices;

namespace PuzzleTrio.Desktop;

/// <summary>
/// Compiles the game's own methods on a worker while the splash shows, so the first dialog, effect or
/// game screen does not spend its frame in the just-in-time compiler. Used by builds that are not
/// precompiled (Debug); a precompiled build has its machine code already.
/// </summary>
public static class JitWarmer
{
    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Reaches every method of whole assemblies; only builds that are not precompiled (nor trimmed) use it")]
    public static Task Start(params Assembly[] assemblies) => Task.Run(() =>
    {
        int done = 0;
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var m in t.GetMethods(all))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); done++; }
                    catch (Exception) { } // a method the runtime cannot prepare ahead is compiled when first called, as usual
                }
                foreach (var c in t.GetConstructors(all))
                {
                    try { RuntimeHelpers.PrepareMethod(c.MethodHandle); done++; }
                    catch (Exception) { }
                }
            }
        }
        return done;
    });
}
