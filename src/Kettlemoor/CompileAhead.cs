using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kettlemoor;

/// <summary>
/// Compiles the game's and the engine's methods on a background thread, once a process. Every method is compiled
/// optimised at its first call (the build's choice), which costs a frame 1-10 ms when a play first takes a rare path
/// (a level's first win, a combined blast, a crew recruited); compiled ahead, the game thread finds them ready. A
/// generic class over a board (the board engine and its modules) is compiled once, over the first board class its
/// constraints take: its code is shared by every board class. A method that cannot be compiled so is left to its
/// first call.
/// </summary>
internal static class CompileAhead
{
    private static readonly Lazy<Task<int>> Started = new(() => Task.Factory.StartNew(
        CompileAll, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts the compiling (the first call only); the task gives the number of methods compiled.</summary>
    public static Task<int> Start() => Started.Value;

    private static int CompileAll()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        Thread.CurrentThread.Name = "Kettlemoor compile ahead";
        var game = typeof(CompileAhead).Assembly;
        var boards = game.GetTypes()
            .Where(t => t is { IsAbstract: false, ContainsGenericParameters: false } && typeof(Board).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        int compiled = 0;
        foreach (var assembly in new[] { typeof(Engine.Runtime).Assembly, game })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsInterface) continue;
                Type? closed = type.IsGenericTypeDefinition ? OverABoard(type, boards) : type;
                if (closed is null) continue;
                var instantiation = closed.IsGenericType ? closed.GetGenericArguments().Select(a => a.TypeHandle).ToArray() : null;
                foreach (MethodBase method in closed.GetMethods(Declared).Concat<MethodBase>(closed.GetConstructors(Declared)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    if ((method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                        compiled++;
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
                    {
                        // Left to its first call.
                    }
                }
            }
        }
        return compiled;
    }

    // A generic type of one parameter (a board's base, a module, their closures and iterators) closed over the first
    // board class its constraints take; none for other generic types.
    private static Type? OverABoard(Type definition, List<Type> boards)
    {
        if (definition.GetGenericArguments().Length != 1) return null;
        foreach (var board in boards)
        {
            try
            {
                return definition.MakeGenericType(board);
            }
            catch (ArgumentException)
            {
                // Its constraints take another board class.
            }
        }
        return null;
    }
}
