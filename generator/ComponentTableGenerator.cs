using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Rockfall.Generator;

/// <summary>
/// Writes, for every component class an assembly declares, what the engine needs to know of it without reflection at
/// run time: the parameterless methods a delayed call can name, which stepped entry points it defines, how to copy its
/// fields onto another instance and how to point its references at the copies of a clone. The table registers itself
/// when the assembly loads, so a component is in it by being declared, with nothing to list by hand.
/// </summary>
/// <remarks>
/// Private members are reached through accessor methods the runtime binds by name (<c>UnsafeAccessor</c>), which the
/// ahead-of-time compiler sees and keeps; a private nested component is named to them by its metadata name. A field
/// whose type the generated code cannot name is a build error, never a field silently left uncopied.
/// </remarks>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentTableGenerator : IIncrementalGenerator
{
    private const string ComponentName = "Rockfall.Platform.Scenes.Component";
    private const string SceneObjectName = "Rockfall.Platform.Scenes.SceneObject";

    private static readonly DiagnosticDescriptor Unnameable = new(
        "RF0001", "A component field the generated table cannot reach",
        "Field '{0}' of component '{1}' has the type '{2}', which code outside the component cannot name; make that type internal so clones can copy the field",
        "Rockfall", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor GenericComponent = new(
        "RF0002", "A generic component",
        "Component '{0}' is generic; the generated table holds closed component types only, so derive a non-generic class from it",
        "Rockfall", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor PointerField = new(
        "RF0003", "A component field of pointer type",
        "Field '{0}' of component '{1}' is a pointer; components keep no pointers, since clones could not copy them safely",
        "Rockfall", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var types = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null } || node is ClassDeclarationSyntax { Identifier.Text: "Component" },
                static (ctx, ct) => Describe(ctx, ct))
            .Where(static t => t != null)
            .Collect();
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Assembly");
        context.RegisterSourceOutput(types.Combine(assembly), static (spc, input) => Emit(spc, input.Left!, input.Right));
    }

    /// <summary>One component type: its generated code, or the errors that stop it.</summary>
    private sealed class Described(string key, string code, ImmutableArray<Diagnostic> errors)
    {
        public readonly string Key = key;
        public readonly string Code = code;
        public readonly ImmutableArray<Diagnostic> Errors = errors;

        public override bool Equals(object? obj) => obj is Described d && d.Key == Key && d.Code == Code && d.Errors.SequenceEqual(Errors);
        public override int GetHashCode() => Key.GetHashCode() ^ Code.GetHashCode();
    }

    private static Described? Describe(GeneratorSyntaxContext ctx, System.Threading.CancellationToken ct)
    {
        if (ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, ct) is not INamedTypeSymbol type) return null;
        var component = ctx.SemanticModel.Compilation.GetTypeByMetadataName(ComponentName);
        if (component == null) return null;
        var isRoot = SymbolEqualityComparer.Default.Equals(type, component);
        if (!isRoot && !DerivesFrom(type, component)) return null;
        // A partial class is described once, from its first declaration.
        if (type.DeclaringSyntaxReferences.Length > 1 && type.DeclaringSyntaxReferences[0].GetSyntax(ct) != ctx.Node) return null;
        return new Writer(ctx.SemanticModel.Compilation, type, component, isRoot).Write();
    }

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol root)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, root)) return true;
        return false;
    }

    private static void Emit(SourceProductionContext spc, ImmutableArray<Described?> types, string assembly)
    {
        var ok = new List<Described>();
        foreach (var t in types)
        {
            if (t == null) continue;
            foreach (var e in t.Errors) spc.ReportDiagnostic(e);
            if (t.Errors.IsEmpty) ok.Add(t);
        }
        if (types.IsEmpty) return;
        ok.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable enable");
        sb.AppendLine("#pragma warning disable");
        sb.AppendLine("using System.Runtime.CompilerServices;");
        sb.AppendLine($"namespace Rockfall.Generated.{Identifier(assembly)};");
        sb.AppendLine();
        sb.AppendLine("internal static class ComponentTypes");
        sb.AppendLine("{");
        sb.AppendLine("    [ModuleInitializer]");
        sb.AppendLine("    internal static void Register()");
        sb.AppendLine("    {");
        foreach (var t in ok) sb.AppendLine($"        global::Rockfall.Platform.Scenes.ComponentTable.Add({t.Key}.Info());");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        foreach (var t in ok)
        {
            sb.AppendLine();
            sb.Append(t.Code);
        }
        spc.AddSource("ComponentTypes.g.cs", sb.ToString());
    }

    private static string Identifier(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var ch in name) sb.Append(char.IsLetterOrDigit(ch) ? ch : '_');
        if (sb.Length == 0 || char.IsDigit(sb[0])) sb.Insert(0, '_');
        return sb.ToString();
    }

    /// <summary>How a reference field takes part in remapping a clone's references.</summary>
    private enum RemapKind { None, One, Array, List, Sequence }

    private sealed class Writer(Compilation compilation, INamedTypeSymbol type, INamedTypeSymbol component, bool isRoot)
    {
        private readonly List<Diagnostic> errors = new();
        private readonly StringBuilder accessors = new();
        private readonly INamedTypeSymbol? sceneObject = compilation.GetTypeByMetadataName(SceneObjectName);

        private static readonly SymbolDisplayFormat Full = SymbolDisplayFormat.FullyQualifiedFormat.WithMiscellaneousOptions(
            SymbolDisplayFormat.FullyQualifiedFormat.MiscellaneousOptions | SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

        public Described Write()
        {
            var location = type.Locations.FirstOrDefault();
            var key = "C_" + Identifier(MetadataName(type));
            if (type.IsGenericType)
            {
                errors.Add(Diagnostic.Create(GenericComponent, location, type.ToDisplayString()));
                return new Described(key, "", errors.ToImmutableArray());
            }

            var nameable = Nameable(type);
            var typeName = type.ToDisplayString(Full);
            var metadata = MetadataName(type) + ", " + compilation.AssemblyName;
            // A component the generated code cannot name is passed to its accessors as an object, named by its metadata name.
            var self = nameable ? typeName + " self" : $"[UnsafeAccessorType(\"{metadata}\")] object self";
            var cast = nameable ? $"({typeName})" : "(object)";
            var typeOf = nameable ? $"typeof({typeName})" : $"global::System.Type.GetType(\"{metadata}\", throwOnError: true)!";

            var methods = new List<string>();
            var copies = new StringBuilder();
            var remaps = new StringBuilder();
            var steps = new List<string>();
            var n = 0;

            foreach (var member in type.GetMembers())
            {
                switch (member)
                {
                    case IMethodSymbol { MethodKind: MethodKind.Ordinary, IsStatic: false, Parameters.Length: 0, IsGenericMethod: false, ReturnsVoid: true } m
                        when !m.IsAbstract:
                        var accessor = "m" + n++;
                        accessors.AppendLine($"    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = \"{m.MetadataName}\")]");
                        accessors.AppendLine($"    private static extern void {accessor}({self});");
                        methods.Add($"            case \"{m.Name}\": return () => {accessor}(o);");
                        if (!isRoot && m.Name is "Frame" or "LateFrame" or "PhysicsStep")
                            steps.Add("global::Rockfall.Platform.Scenes.ComponentSteps." + m.Name);
                        break;
                    case IFieldSymbol { IsStatic: false, IsConst: false } f:
                        if (isRoot || f.IsReadOnly || f.IsFixedSizeBuffer) break;
                        Field(f.MetadataName, f.Name, f.Type, f.Locations.FirstOrDefault() ?? location, self, copies, remaps, ref n);
                        break;
                    case IEventSymbol { IsStatic: false, IsAbstract: false } e when !isRoot && IsFieldLike(e):
                        // A field-like event keeps its handlers in a field of the event's own name.
                        Field(e.MetadataName, e.Name, e.Type, e.Locations.FirstOrDefault() ?? location, self, copies, remaps, ref n);
                        break;
                }
            }

            var code = new StringBuilder();
            code.AppendLine($"// {type.ToDisplayString()}");
            code.AppendLine($"internal static class {key}");
            code.AppendLine("{");
            code.Append(accessors);
            code.AppendLine("    private static global::System.Action? Call(global::Rockfall.Platform.Scenes.Component c, string name)");
            code.AppendLine("    {");
            if (methods.Count > 0)
            {
                code.AppendLine($"        var o = {cast}c;");
                code.AppendLine("        switch (name)");
                code.AppendLine("        {");
                foreach (var m in methods) code.AppendLine(m);
                code.AppendLine("        }");
            }
            code.AppendLine("        return null;");
            code.AppendLine("    }");
            code.AppendLine("    private static void Copy(global::Rockfall.Platform.Scenes.Component from, global::Rockfall.Platform.Scenes.Component to)");
            code.AppendLine("    {");
            if (copies.Length > 0)
            {
                code.AppendLine($"        var a = {cast}from;");
                code.AppendLine($"        var b = {cast}to;");
                code.Append(copies);
            }
            code.AppendLine("    }");
            code.AppendLine("    private static void Remap(global::Rockfall.Platform.Scenes.Component c, global::System.Collections.Generic.Dictionary<object, object> map)");
            code.AppendLine("    {");
            if (remaps.Length > 0)
            {
                code.AppendLine($"        var o = {cast}c;");
                code.Append(remaps);
            }
            code.AppendLine("    }");
            var stepText = steps.Count == 0 ? "global::Rockfall.Platform.Scenes.ComponentSteps.None" : string.Join(" | ", steps);
            code.AppendLine($"    internal static global::Rockfall.Platform.Scenes.ComponentInfo Info() => new({typeOf}, {stepText}, Call, Copy, Remap);");
            code.AppendLine("}");
            return new Described(key, code.ToString(), errors.ToImmutableArray());
        }

        private void Field(string metadataName, string name, ITypeSymbol fieldType, Location? location, string self,
            StringBuilder copies, StringBuilder remaps, ref int n)
        {
            if (fieldType is IPointerTypeSymbol or IFunctionPointerTypeSymbol)
            {
                errors.Add(Diagnostic.Create(PointerField, location, name, type.ToDisplayString()));
                return;
            }
            if (!Nameable(fieldType))
            {
                errors.Add(Diagnostic.Create(Unnameable, location, name, type.ToDisplayString(), fieldType.ToDisplayString()));
                return;
            }
            var accessor = "f" + n++;
            accessors.AppendLine($"    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = \"{Escape(metadataName)}\")]");
            accessors.AppendLine($"    private static extern ref {fieldType.ToDisplayString(Full)} {accessor}({self});");
            copies.AppendLine($"        {accessor}(b) = {accessor}(a);");
            var (kind, element) = Classify(fieldType);
            switch (kind)
            {
                case RemapKind.One:
                    remaps.AppendLine($"        global::Rockfall.Platform.Scenes.CloneMap.One(ref {accessor}(o), map);");
                    break;
                case RemapKind.Array:
                    remaps.AppendLine($"        global::Rockfall.Platform.Scenes.CloneMap.Array(ref {accessor}(o), map);");
                    break;
                case RemapKind.List:
                    remaps.AppendLine($"        global::Rockfall.Platform.Scenes.CloneMap.List(ref {accessor}(o), map);");
                    break;
                case RemapKind.Sequence:
                    remaps.AppendLine($"        global::Rockfall.Platform.Scenes.CloneMap.Sequence<{element!.ToDisplayString(Full)}, {fieldType.ToDisplayString(Full)}>(ref {accessor}(o), map);");
                    break;
            }
        }

        // Which references a field can hold that a clone points at its own copies: an object or component itself, an
        // array or list of them, or one seen through an interface or as a plain object.
        private (RemapKind, ITypeSymbol?) Classify(ITypeSymbol t)
        {
            if (t.IsValueType || t.SpecialType == SpecialType.System_String) return (RemapKind.None, null);
            if (t is IArrayTypeSymbol { Rank: 1 } array)
                return IsReferenceElement(array.ElementType) ? (RemapKind.Array, array.ElementType) : (RemapKind.None, null);
            if (t is IArrayTypeSymbol) return (RemapKind.None, null);
            if (t is INamedTypeSymbol { IsGenericType: true, TypeArguments.Length: 1 } g && IsReferenceElement(g.TypeArguments[0]))
            {
                var definition = g.OriginalDefinition.ToDisplayString();
                if (definition == "System.Collections.Generic.List<T>") return (RemapKind.List, g.TypeArguments[0]);
                if (definition is "System.Collections.Generic.IList<T>" or "System.Collections.Generic.IReadOnlyList<T>" or
                    "System.Collections.Generic.ICollection<T>" or "System.Collections.Generic.IReadOnlyCollection<T>" or
                    "System.Collections.Generic.IEnumerable<T>")
                    return (RemapKind.Sequence, g.TypeArguments[0]);
            }
            if (t.SpecialType == SpecialType.System_Object || t.TypeKind == TypeKind.Interface || IsReferenceElement(t))
                return (RemapKind.One, null);
            return (RemapKind.None, null);
        }

        private bool IsReferenceElement(ITypeSymbol t) =>
            t is INamedTypeSymbol n && (SymbolEqualityComparer.Default.Equals(n, sceneObject) ||
                                        SymbolEqualityComparer.Default.Equals(n, component) || DerivesFrom(n, component));

        private static bool IsFieldLike(IEventSymbol e)
        {
            foreach (var r in e.DeclaringSyntaxReferences)
                if (r.GetSyntax() is VariableDeclaratorSyntax { Parent.Parent: EventFieldDeclarationSyntax }) return true;
            return false;
        }

        // Whether code outside the component, in the same assembly, can write the type's name.
        private bool Nameable(ITypeSymbol t) => t switch
        {
            IArrayTypeSymbol a => Nameable(a.ElementType),
            INamedTypeSymbol n => compilation.IsSymbolAccessibleWithin(n, compilation.Assembly) && n.TypeArguments.All(Nameable) &&
                                  (n.ContainingType == null || Nameable(n.ContainingType)),
            ITypeParameterSymbol => false,
            _ => true,
        };

        private static string MetadataName(INamedTypeSymbol t)
        {
            var name = t.MetadataName;
            for (var c = t.ContainingType; c != null; c = c.ContainingType) name = c.MetadataName + "+" + name;
            var ns = t.ContainingNamespace;
            return ns == null || ns.IsGlobalNamespace ? name : ns.ToDisplayString() + "." + name;
        }

        private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");
    }
}
