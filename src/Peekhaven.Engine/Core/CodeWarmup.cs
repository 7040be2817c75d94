using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Peekhaven.Engine;

/// <summary>
/// Compiles the game's own code ahead of its first call, a few milliseconds a frame on the frame thread, so
/// the first build of a big scene does not also pay for compiling every method it runs (a stall of a few
/// hundred milliseconds spread over the frames of the first load). Stops by itself once every method of its
/// assemblies has been compiled; allocates while it works, so it belongs to the menus, not play.
/// </summary>
public sealed class CodeWarmup : Component
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
                                          | BindingFlags.Instance | BindingFlags.Static;

    private readonly List<Assembly> _assemblies = new();
    private IEnumerator<MethodBase>? _pending;

    /// <summary>Frame-thread time per frame spent compiling: menus draw in a few milliseconds, so this stays in the frame.</summary>
    public double frameBudgetMilliseconds { get; set; } = 6.0;

    /// <summary>Namespaces (and those under them) compiled before the rest, in this order.</summary>
    public List<string> firstNamespaces { get; } = new();

    /// <summary>Methods compiled so far.</summary>
    public int prepared { get; private set; }

    public bool isDone { get; private set; }

    /// <summary>Queues an assembly's methods, after those queued before it.</summary>
    public void Add(Assembly assembly)
    {
        if (!_assemblies.Contains(assembly))
        {
            _assemblies.Add(assembly);
        }
    }

    protected override void Update()
    {
        _pending ??= Methods().GetEnumerator();
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < frameBudgetMilliseconds)
        {
            if (!_pending.MoveNext())
            {
                isDone = true;
                enabled = false;
                return;
            }

            try
            {
                RuntimeHelpers.PrepareMethod(_pending.Current.MethodHandle);
                prepared++;
            }
            catch (Exception)
            {
                // Some methods cannot be compiled ahead (they need a caller's generic arguments); their first call does it.
            }
        }
    }

    internal IEnumerable<MethodBase> Methods()
    {
        var types = new List<Type>();
        foreach (var assembly in _assemblies)
        {
            try
            {
                types.AddRange(assembly.GetTypes());
            }
            catch (ReflectionTypeLoadException e)
            {
                types.AddRange(e.Types.Where(t => t != null)!);
            }
        }

        // A stable sort: the named namespaces first, in their order, then everything else as it came.
        var ordered = types.Select((type, index) => (type, index)).OrderBy(t => Rank(t.type)).ThenBy(t => t.index).Select(t => t.type);
        foreach (var type in ordered)
        {
            if (type.ContainsGenericParameters || type.IsInterface)
            {
                continue;
            }

            foreach (var method in type.GetMethods(Declared))
            {
                if (Compilable(method))
                {
                    yield return method;
                }
            }

            foreach (var constructor in type.GetConstructors(Declared))
            {
                // A type's static constructor runs when the type is first used, never from here.
                if (!constructor.IsStatic && Compilable(constructor))
                {
                    yield return constructor;
                }
            }
        }
    }

    private int Rank(Type type)
    {
        var ns = type.Namespace ?? string.Empty;
        for (var i = 0; i < firstNamespaces.Count; i++)
        {
            var first = firstNamespaces[i];
            if (ns == first || ns.StartsWith(first + ".", StringComparison.Ordinal))
            {
                return i;
            }
        }

        return firstNamespaces.Count;
    }

    private static bool Compilable(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters)
        {
            return false;
        }

        // Native entry points and runtime-provided bodies (delegate Invoke) have nothing to compile.
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return false;
        }

        var impl = method.GetMethodImplementationFlags();
        return (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;
    }
}
