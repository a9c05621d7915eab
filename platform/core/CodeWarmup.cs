using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Rockfall.Platform;

/// <summary>
/// Readies, ahead of their first call and on whatever thread calls it (a worker), the methods of the given assemblies,
/// what they call, and the generic code over value types they reach, so that code met for the first time in play does
/// not stop a frame for the compiler.
/// </summary>
/// <remarks>
/// The game's assemblies are compiled ahead of time, but a method still has to be found in its image and bound the
/// first time it runs, and the images hold none of the standard library's generic code over the game's own structs
/// (lists, spans, dictionaries and sorts of them, the comparers of their keys, helpers such as <c>Array.Resize</c>):
/// those were compiled where they were first called, 40-70 of them in the frames that open a scene. This prepares
/// every method of the assemblies and every method their bodies call; a call of a generic method whose instantiation
/// holds a value type is prepared with that instantiation and its own body read in turn, with its type arguments, so
/// that what a list's <c>Add</c> calls when it grows is ready too. Nothing is run (beyond the standard library making
/// a default comparer), so no result can change: only when the code gets compiled. A method the game's thread is
/// already compiling is waited for, nothing worse. A method that cannot be prepared is skipped.
/// </remarks>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Far more than the game's closure; a guard against generic code that instantiates ever deeper types of itself.
    private const int MaxGeneric = 20000;

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static CodeWarmup()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            var value = (ushort)op.Value;
            if (value < 0x100) OneByte[value] = op;
            else if ((value & 0xff00) == 0xfe00) TwoByte[value & 0xff] = op;
        }
    }

    /// <summary>What one run prepared.</summary>
    public readonly record struct Report(int Methods, int Generic);

    /// <summary>Readies the assemblies' code, in the order given.</summary>
    public static Report Run(params Assembly[] assemblies)
    {
        var types = new List<Type>();
        foreach (var assembly in assemblies) types.AddRange(Types(assembly));
        return Run(types);
    }

    /// <summary>Readies the code of <paramref name="types"/>, telling <paramref name="prepared"/> of each method made ready.</summary>
    internal static Report Run(IEnumerable<Type> types, Action<MethodBase>? prepared = null)
    {
        var walk = new Walk(prepared);
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(Declared))
                if (!method.ContainsGenericParameters) walk.Root(method);
            foreach (var constructor in type.GetConstructors(Declared)) walk.Root(constructor);
            walk.Drain();
        }
        return new Report(walk.Methods, walk.Generic);
    }

    /// <summary>
    /// Whether <paramref name="method"/> is generic code whose instantiation holds a value type: the code the ahead-
    /// of-time images lack, prepared with its instantiation and read in turn.
    /// </summary>
    public static bool OverValueTypes(MethodBase method)
    {
        if (method.ContainsGenericParameters) return false;
        if (method.DeclaringType is { IsGenericType: true } type && HoldsValueType(type.GetGenericArguments())) return true;
        return method.IsGenericMethod && HoldsValueType(method.GetGenericArguments());
    }

    private static bool HoldsValueType(Type[] arguments)
    {
        foreach (var argument in arguments)
            if (argument.IsValueType && !argument.IsPointer) return true;
        return false;
    }

    /// <summary>The assembly's types that are not open generics, those that load when some do not.</summary>
    internal static Type[] Types(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        var usable = new List<Type>(types.Length);
        foreach (var type in types)
            if (type != null && !type.ContainsGenericParameters) usable.Add(type);
        return usable.ToArray();
    }

    private sealed class Walk(Action<MethodBase>? prepared)
    {
        private readonly HashSet<(IntPtr, IntPtr)> seen = new();
        private readonly HashSet<Type> initialised = new();
        private readonly Queue<MethodBase> generic = new();

        public int Methods;
        public int Generic;

        /// <summary>Prepares a method of the assemblies and what its body calls.</summary>
        public void Root(MethodBase method)
        {
            if (!method.IsAbstract && Seen(method) && Prepare(method)) Methods++;
            Read(method);
        }

        /// <summary>Prepares, then reads, the generic code found so far.</summary>
        public void Drain()
        {
            while (generic.Count > 0 && Generic < MaxGeneric)
            {
                var method = generic.Dequeue();
                if (!Prepare(method)) continue;
                Generic++;
                Methods++;
                Read(method);
            }
        }

        private bool Seen(MethodBase method) =>
            seen.Add((method.MethodHandle.Value, method.DeclaringType?.TypeHandle.Value ?? IntPtr.Zero));

        // Every method the body names in a call, a construction or a delegate, and every generic type whose static
        // field it reads (that type's initialiser runs at the first access).
        private void Read(MethodBase method)
        {
            byte[]? il;
            try { il = method.GetMethodBody()?.GetILAsByteArray(); }
            catch (Exception e) when (Skippable(e)) { return; }
            if (il == null) return;
            var module = method.Module;
            var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            var i = 0;
            while (i < il.Length)
            {
                OpCode op;
                if (il[i] == 0xfe && i + 1 < il.Length) { op = TwoByte[il[i + 1]]; i += 2; }
                else { op = OneByte[il[i]]; i += 1; }
                switch (op.OperandType)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                    case OperandType.InlineVar: i += 2; break;
                    case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                    case OperandType.InlineSwitch:
                        if (i + 4 > il.Length) return;
                        i += 4 + 4 * BitConverter.ToInt32(il, i);
                        break;
                    case OperandType.InlineMethod:
                        if (i + 4 > il.Length) return;
                        Called(module, BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                        i += 4;
                        break;
                    case OperandType.InlineField:
                        if (i + 4 > il.Length) return;
                        if (op == OpCodes.Ldsfld || op == OpCodes.Ldsflda || op == OpCodes.Stsfld)
                            StaticField(module, BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                        i += 4;
                        break;
                    default: i += 4; break;
                }
            }
        }

        private void Called(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
        {
            MethodBase? callee;
            try { callee = module.ResolveMethod(token, typeArgs, methodArgs); }
            catch (Exception e) when (Skippable(e)) { return; }
            if (callee == null || callee.IsAbstract || callee.ContainsGenericParameters || !Seen(callee)) return;
            if (!OverValueTypes(callee))
            {
                // Code of its own image: found and bound now, not read further.
                if (Prepare(callee)) Methods++;
                return;
            }
            generic.Enqueue(callee);
            if (callee.DeclaringType is { } owner)
            {
                Initialiser(owner);
                // Dictionaries, sets and sorts reach their comparers through a virtual call, which cannot be followed:
                // the default comparer's own methods are readied once its type is known.
                if (callee.Name == "get_Default" && owner.IsGenericType && owner.Namespace == "System.Collections.Generic" &&
                    owner.Assembly == typeof(object).Assembly)
                    DefaultComparer(owner);
            }
        }

        private void StaticField(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
        {
            FieldInfo? field;
            try { field = module.ResolveField(token, typeArgs, methodArgs); }
            catch (Exception e) when (Skippable(e)) { return; }
            if (field is { DeclaringType: { IsGenericType: true, ContainsGenericParameters: false } owner } &&
                HoldsValueType(owner.GetGenericArguments()))
                Initialiser(owner);
        }

        private void Initialiser(Type type)
        {
            if (!initialised.Add(type)) return;
            ConstructorInfo? init;
            try { init = type.TypeInitializer; }
            catch (Exception e) when (Skippable(e)) { return; }
            if (init != null && OverValueTypes(init) && Seen(init)) generic.Enqueue(init);
        }

        private void DefaultComparer(Type owner)
        {
            object? comparer;
            try { comparer = owner.GetProperty("Default", BindingFlags.Public | BindingFlags.Static)?.GetValue(null); }
            catch (Exception e) when (Skippable(e) || e is TargetInvocationException) { return; }
            if (comparer == null) return;
            foreach (var method in comparer.GetType().GetMethods(Declared))
                if (!method.IsAbstract && OverValueTypes(method) && Seen(method)) generic.Enqueue(method);
        }

        // A generic method is prepared from its definition with its whole instantiation (its type's arguments, then
        // its own): the form that readies shared code over reference types as well as exact code over value types.
        private bool Prepare(MethodBase method)
        {
            try
            {
                var type = method.DeclaringType;
                var typeArgs = type is { IsGenericType: true } ? type.GetGenericArguments() : Type.EmptyTypes;
                var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes;
                if (typeArgs.Length + methodArgs.Length == 0)
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared?.Invoke(method);
                    return true;
                }
                var instantiation = new RuntimeTypeHandle[typeArgs.Length + methodArgs.Length];
                for (var k = 0; k < typeArgs.Length; k++) instantiation[k] = typeArgs[k].TypeHandle;
                for (var k = 0; k < methodArgs.Length; k++) instantiation[typeArgs.Length + k] = methodArgs[k].TypeHandle;
                var definition = method.Module.ResolveMethod(method.MetadataToken)!;
                RuntimeHelpers.PrepareMethod(definition.MethodHandle, instantiation);
                prepared?.Invoke(method);
                return true;
            }
            catch (Exception e) when (Skippable(e)) { return false; }
        }

        private static bool Skippable(Exception e) =>
            e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or
                MissingMemberException or InvalidProgramException or FileNotFoundException or FileLoadException or
                InvalidOperationException or MemberAccessException or EntryPointNotFoundException or DllNotFoundException;
    }
}
