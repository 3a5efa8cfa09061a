using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Kettlemoor;

/// <summary>
/// Compiles the game's and the engine's methods on a background thread, once a process. Every method is compiled
/// optimised at its first call (the build's choice), which costs a frame 1-10 ms when a play first takes a rare path
/// (a level's first win, a combined blast, a crew recruited); compiled ahead, the game thread finds them ready. A
/// generic class over a board (the board engine and its modules) is compiled once, over the first board class its
/// constraints take: its code is shared by every board class. Past what our types declare it follows what their
/// bodies name, as they name it: a generic method over its arguments (the board's loops over its modules, a save of
/// one record), a generic type of the platform's over the game's values or tuples (a list of vectors, a dictionary
/// keyed by a tuple, the query an array of cells is read through), and what those name in turn, since the platform
/// comes compiled only for the instantiations it uses itself. A method that cannot be compiled so is left to its first
/// call.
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
        var reach = new Reach([typeof(Engine.Runtime).Assembly, game]);
        foreach (var assembly in reach.Ours)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsInterface) continue;
                Type? closed = type.IsGenericTypeDefinition ? OverABoard(type, boards) : type;
                if (closed is not null) reach.AddType(closed);
            }
        }
        int compiled = 0;
        while (reach.Next() is var (method, steps))
        {
            if (Prepare(method)) compiled++;
            reach.Follow(method, steps);
        }
        return compiled;
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return false;
        try
        {
            // The runtime compiles a virtual method (an iterator's MoveNext, an interface's method as a class
            // implements it) or a type initialiser only once its entry point exists: asked before, it returns having
            // compiled nothing.
            if (method is { IsVirtual: true } or ConstructorInfo { IsStatic: true }) method.MethodHandle.GetFunctionPointer();
            RuntimeTypeHandle[] instantiation = [
                .. (method.DeclaringType is { IsGenericType: true } owner ? owner.GetGenericArguments() : []).Select(t => t.TypeHandle),
                .. (method.IsGenericMethod ? method.GetGenericArguments() : []).Select(t => t.TypeHandle)];
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation.Length == 0 ? null : instantiation);
            return true;
        }
        catch (Exception e) when (Unpreparable(e))
        {
            // Left to its first call.
            return false;
        }
    }

    private static bool Unpreparable(Exception e) =>
        e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException
            or MemberAccessException or IOException;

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

    /// <summary>
    /// The methods to compile, each once, in the order found: the declared ones of every type added, and what their
    /// bodies name that the platform does not bring compiled.
    /// </summary>
    private sealed class Reach(Assembly[] ours)
    {
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        // How many calls away from our code the platform's code is still followed whatever its arguments: ours names
        // a platform method over the platform's own types (a query over numbers), which calls its helpers over them.
        private const int Near = 3;

        // The opcode that makes an array, and the runtime's class that serves an array's generic list interfaces
        // (none where the platform names it otherwise: arrays are then left to their first use).
        private const short NewArray = 0x8D;
        private static readonly Type? ArrayInterfaces = typeof(object).Assembly.GetType("System.SZArrayHelper");

        // Kept by their shared form, as the runtime compiles them: a reference type argument stands for any other.
        private readonly HashSet<string> types = new(StringComparer.Ordinal);
        private readonly HashSet<string> methods = new(StringComparer.Ordinal);
        private readonly Queue<(MethodBase Method, int Steps)> waiting = new();
        private readonly List<Type> reachedTypes = [];

        // The generic virtual methods called (the class called, the method it overrides, the arguments).
        private readonly List<((Type, Module, int) Call, Type[] Arguments)> virtualCalls = [];

        // Calls from our code to the method being followed.
        private int stepsNow;

        public Assembly[] Ours { get; } = ours;

        public (MethodBase, int)? Next() => waiting.TryDequeue(out var next) ? next : null;

        /// <summary>Every method and constructor the type declares (its type initialiser included).</summary>
        public void AddType(Type type, Func<MethodBase, bool>? only = null)
        {
            if (!types.Add(Shared(type))) return;
            reachedTypes.Add(type);
            foreach (var (call, arguments) in virtualCalls.ToList()) Overrides(type, call, arguments);
            foreach (MethodBase method in type.GetMethods(Declared).Concat<MethodBase>(type.GetConstructors(Declared)).Append(type.TypeInitializer).OfType<MethodBase>())
            {
                // A generic method is compiled as it is called.
                if (!method.ContainsGenericParameters && (only is null || only(method))) Add(method);
            }
        }

        private void Add(MethodBase method)
        {
            // A generic virtual method as called is compiled as each class reached overrides it (a query's next step
            // as the step before makes it).
            if (method is MethodInfo { IsGenericMethod: true, IsVirtual: true } virtualCall && !virtualCall.DeclaringType!.IsInterface)
            {
                var call = (virtualCall.DeclaringType!, virtualCall.GetBaseDefinition().Module, virtualCall.GetBaseDefinition().MetadataToken);
                Type[] arguments = virtualCall.GetGenericArguments();
                if (!virtualCalls.Any(c => c.Call == call && c.Arguments.SequenceEqual(arguments)))
                {
                    virtualCalls.Add((call, arguments));
                    foreach (Type type in reachedTypes.ToList()) Overrides(type, call, arguments);
                }
            }
            string shared = method.IsGenericMethod ? $"{Shared(method.DeclaringType!)}:{method.MetadataToken}[{string.Join(',', method.GetGenericArguments().Select(Argument))}]" : $"{Shared(method.DeclaringType!)}:{method.MetadataToken}";
            if (methods.Add(shared)) waiting.Enqueue((method, Ours.Contains(method.Module.Assembly) ? 0 : stepsNow + 1));
        }

        private static string Shared(Type type) =>
            type.IsGenericType ? $"{type.GetGenericTypeDefinition().AssemblyQualifiedName}[{string.Join(',', type.GetGenericArguments().Select(Argument))}]" : type.AssemblyQualifiedName ?? type.Name;

        // Any reference type argument shares the code of the others.
        private static string Argument(Type type) => type.IsValueType ? Shared(type) : "ref";

        /// <summary>What the method's body calls, makes, reads or names, where the platform brings no code for it.</summary>
        public void Follow(MethodBase method, int steps)
        {
            stepsNow = steps;
            if (method.ContainsGenericParameters) return;
            byte[]? body;
            try
            {
                body = method.GetMethodBody()?.GetILAsByteArray();
            }
            catch (Exception e) when (Unpreparable(e))
            {
                return;
            }
            if (body is null) return;
            Type[]? typeArguments = method.DeclaringType is { IsGenericType: true } owner ? owner.GetGenericArguments() : null;
            Type[]? methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
            for (int at = 0; at < body.Length;)
            {
                short code = body[at] == 0xFE && at + 1 < body.Length ? (short)(0xFE00 | body[at + 1]) : body[at];
                at += code > 0xFF || code < 0 ? 2 : 1;
                if (!Operands.TryGetValue(code, out OperandType operand)) return;
                switch (operand)
                {
                    case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                        Named(method.Module, BitConverter.ToInt32(body, at), typeArguments, methodArguments, steps < Near, code == NewArray);
                        break;
                    case OperandType.InlineSwitch:
                        at += 4 * BitConverter.ToInt32(body, at);
                        break;
                }
                at += operand switch
                {
                    OperandType.InlineNone => 0,
                    OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                    OperandType.InlineVar => 2,
                    OperandType.InlineI8 or OperandType.InlineR => 8,
                    _ => 4,
                };
            }
        }

        // What our code names, and what the platform's code near it names, is taken whatever its arguments; farther
        // only what holds what our code builds.
        private void Named(Module module, int token, Type[]? typeArguments, Type[]? methodArguments, bool near, bool array)
        {
            MemberInfo? member;
            try
            {
                member = module.ResolveMember(token, typeArguments, methodArguments);
            }
            catch (Exception e) when (Unpreparable(e) || e is MissingMemberException)
            {
                return;
            }
            switch (member)
            {
                case MethodBase { DeclaringType: { } owner } called when !called.ContainsGenericParameters &&
                    (owner.IsGenericType || called.IsGenericMethod) && (near || Worth(owner) || (called.IsGenericMethod && called.GetGenericArguments().Any(Built))):
                    Add(called);
                    Whole(owner, near);
                    break;
                case FieldInfo { DeclaringType: { } owner }:
                    Whole(owner, near);
                    break;
                case Type type:
                    Whole(type, near);
                    if (array && type.IsValueType && (near || Built(type))) ArrayOf(type);
                    break;
            }
        }

        private void Overrides(Type type, (Type Owner, Module, int) call, Type[] arguments)
        {
            // A subclass as the call's class, or over other reference types, whose code it shares.
            string owner = Shared(call.Owner);
            bool derives = false;
            for (Type? t = type.BaseType; t is not null && !derives; t = t.BaseType) derives = Shared(t) == owner;
            if (!derives) return;
            foreach (MethodInfo method in type.GetMethods(Declared))
            {
                if (!method.IsGenericMethodDefinition || !method.IsVirtual || method.GetGenericArguments().Length != arguments.Length) continue;
                MethodInfo overridden = method.GetBaseDefinition();
                if ((call.Owner, overridden.Module, overridden.MetadataToken) != call) continue;
                try
                {
                    Add(method.MakeGenericMethod(arguments));
                }
                catch (ArgumentException)
                {
                    // Its constraints do not take the arguments.
                }
            }
        }

        // An array of values as the interfaces of its elements' lists read it (an array kept as a read-only list): the
        // runtime's methods for those, over the array's element.
        private void ArrayOf(Type element)
        {
            if (ArrayInterfaces is null || !types.Add("[]" + Shared(element))) return;
            foreach (MethodInfo method in ArrayInterfaces.GetMethods(Declared).Where(m => m.IsGenericMethodDefinition && m.GetGenericArguments().Length == 1))
            {
                try
                {
                    Add(method.MakeGenericMethod(element));
                }
                catch (ArgumentException)
                {
                    // Its constraints do not take the element.
                }
            }
        }

        // Of our types and the platform's value types every method; of the platform's classes what is reached
        // without a call in a body to name it: its type initialiser, and its virtual methods (an iterator's MoveNext
        // behind an enumerable, an interface's methods as the class implements them). The rest as called.
        private void Whole(Type type, bool near)
        {
            if (type is not { IsGenericType: true, ContainsGenericParameters: false } || !(near || Worth(type))) return;
            AddType(type, Ours.Contains(type.Assembly) || type.IsValueType ? null : static m => m.IsVirtual || m is ConstructorInfo { IsStatic: true });
        }

        // Our own generic code over anything; the platform's over what our code builds (a value type of ours, a tuple
        // of our values), for which it cannot come compiled. Over its own types it comes compiled, and over reference
        // types alone it shares the code it comes with.
        private bool Worth(Type type) => Ours.Contains(type.Assembly) || Built(type);

        private bool Built(Type type) =>
            (type.IsValueType && (Ours.Contains(type.Assembly) || typeof(ITuple).IsAssignableFrom(type))) ||
            (type.HasElementType && Built(type.GetElementType()!)) ||
            (type.IsGenericType && type.GetGenericArguments().Any(Built));
    }
}
