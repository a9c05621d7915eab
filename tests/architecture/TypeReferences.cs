/*
 * Reads a built assembly's metadata and IL without loading it for execution, and maps its types to
 * the types they use. Of opens the file and hands each type definition to one Walker, which goes
 * through its signatures, attributes and method bodies. The Walker is also the provider the
 * signature decoder calls back, so decoding a signature is itself what records the types in it.
 * Both routes write to the shared sink field, which Collect must point at the right set before
 * anything is decoded.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Rockfall.Tests.Architecture;

/// <summary>A type as the metadata names it: its assembly, its namespace (the outermost declaring type's) and its name.</summary>
public readonly record struct TypeName(string Assembly, string Namespace, string Name)
{
    public override string ToString() => Namespace.Length == 0 ? Name : Namespace + "." + Name;
}

/// <summary>
/// Every type an assembly's types use, read from its metadata: base types and interfaces, field, method, property and
/// local signatures, attributes, and the types and members the method bodies name. What the compiler wrote is what
/// ran, so a dependency hidden in a method body or a lambda counts as much as one in a signature.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// Built by reflection from the public fields of OpCodes and keyed by the signed 16-bit value.
    /// Two-byte opcodes therefore have negative keys: ceq, 0xFE01, is -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Each type defined in the assembly (nested and compiler-made types folded into their outermost type) with the types it uses.</summary>
    public static Dictionary<TypeName, HashSet<TypeName>> Of(string assemblyPath)
    {
        // The metadata reader works on memory owned by the PEReader, so both must stay open during
        // the walk. The result holds only strings and can outlive them.
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var self = md.GetString(md.GetAssemblyDefinition().Name);
        var walker = new Walker(md, pe, self);
        var result = new Dictionary<TypeName, HashSet<TypeName>>();
        foreach (var h in md.TypeDefinitions)
        {
            var owner = walker.Name(h);
            // <Module> is the metadata's holder for global members, not a declared type.
            if (owner.Name == "<Module>") continue;
            // Nested types have rows of their own in TypeDefinitions but get their outermost
            // type's name, so an owner can come up several times and its set must be added to, not
            // replaced.
            if (!result.TryGetValue(owner, out var used)) result[owner] = used = new HashSet<TypeName>();
            walker.Collect(h, used);
            // Members naming their own type, or a sibling nested in the same outer type, would
            // otherwise list the owner as using itself.
            used.Remove(owner);
        }
        return result;
    }

    /// <summary>
    /// The generic context is null throughout, because type parameters are answered with null and
    /// need no lookup.
    /// </summary>
    private sealed class Walker(MetadataReader md, PEReader pe, string self) : ISignatureTypeProvider<TypeName?, object?>
    {
        /// <summary>
        /// The set being filled for the current type. Decoder callbacks have no other way to reach
        /// it, so a walker handles one type at a time.
        /// </summary>
        private HashSet<TypeName> sink = new();

        public void Collect(TypeDefinitionHandle h, HashSet<TypeName> used)
        {
            sink = used;
            var t = md.GetTypeDefinition(h);
            Add(t.BaseType);
            foreach (var i in t.GetInterfaceImplementations()) Add(md.GetInterfaceImplementation(i).Interface);
            Attributes(t.GetCustomAttributes());
            foreach (var f in t.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                // The decoded result is dropped here and in the calls below; the callbacks have
                // already put the types in the sink.
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in t.GetProperties())
            {
                var property = md.GetPropertyDefinition(p);
                property.DecodeSignature(this, null);
                Attributes(property.GetCustomAttributes());
            }
            foreach (var m in t.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                method.DecodeSignature(this, null);
                Attributes(method.GetCustomAttributes());
                // An address of zero means there is no IL to read, as for abstract and interface
                // methods without a body.
                if (method.RelativeVirtualAddress != 0) Body(pe.GetMethodBody(method.RelativeVirtualAddress));
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            // Adding the constructor brings in the attribute's type and its parameter types; the
            // argument values are not decoded.
            foreach (var a in attributes) Add(md.GetCustomAttribute(a).Constructor);
        }

        private void Body(MethodBodyBlock body)
        {
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short value = il.ReadByte();
                // 0xFE is the prefix of two-byte opcodes. The bytes FE 01 combine to 0xFE01, which
                // wraps to -511 and matches the table's key for ceq.
                if (value == 0xFE) value = unchecked((short)(0xFE00 | il.ReadByte()));
                // IL has no separators, so the switch must move past exactly this opcode's
                // operand, or the next read would take operand bytes for an opcode.
                var op = OpCodesByValue[value];
                switch (op.OperandType)
                {
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                    case OperandType.InlineSig:
                        // These operands are four-byte metadata tokens, the only operands that can
                        // name a type.
                        Add(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    case OperandType.InlineSwitch:
                        // A switch stores its target count, then one four-byte offset per target:
                        // three targets take 4 + 12 = 16 bytes.
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR: il.Offset += 8; break;
                    // The remaining kinds take four bytes: long branches, int constants, float
                    // constants and string tokens.
                    default: il.Offset += 4; break;
                }
            }
        }

        private void Add(EntityHandle h)
        {
            // Interfaces and System.Object have no base type, so Collect passes a nil handle for
            // them.
            if (h.IsNil) return;
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition:
                case HandleKind.TypeReference:
                    sink.Add(Name(h));
                    break;
                case HandleKind.TypeSpecification:
                    // A constructed type such as List<Foo> or Foo[] has no name row; decoding its
                    // signature records the parts.
                    md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)h);
                    // The parent is the type the member is called on, often a constructed generic,
                    // so it goes through Add again.
                    Add(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    var method = md.GetMethodDefinition((MethodDefinitionHandle)h);
                    sink.Add(Name(method.GetDeclaringType()));
                    method.DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    var field = md.GetFieldDefinition((FieldDefinitionHandle)h);
                    sink.Add(Name(field.GetDeclaringType()));
                    field.DecodeSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    Add(spec.Method);
                    // Records the type arguments of a generic call: for Make<Foo>() the line above
                    // adds Make's declaring type and signature, this one Foo.
                    spec.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)h);
                    // The signature of an indirect call through a function pointer (calli).
                    if (sig.GetKind() == StandaloneSignatureKind.Method) sig.DecodeMethodSignature(this, null);
                    break;
            }
        }

        public TypeName Name(EntityHandle h) => h.Kind switch
        {
            HandleKind.TypeDefinition => Name((TypeDefinitionHandle)h),
            HandleKind.TypeReference => Name((TypeReferenceHandle)h),
            _ => throw new ArgumentException("not a type: " + h.Kind),
        };

        public TypeName Name(TypeDefinitionHandle h)
        {
            // A nested type's own namespace is empty in metadata, so the climb to the outermost
            // type is what gives a usable namespace.
            var t = md.GetTypeDefinition(h);
            while (t.IsNested) t = md.GetTypeDefinition(t.GetDeclaringType());
            return new(self, md.GetString(t.Namespace), md.GetString(t.Name));
        }

        private TypeName Name(TypeReferenceHandle h)
        {
            // A nested type's reference is scoped to its declaring type's reference; the loop ends
            // at the outermost one, whose scope tells the assembly.
            var t = md.GetTypeReference(h);
            while (t.ResolutionScope.Kind == HandleKind.TypeReference) t = md.GetTypeReference((TypeReferenceHandle)t.ResolutionScope);
            var assembly = t.ResolutionScope.Kind == HandleKind.AssemblyReference
                ? md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)t.ResolutionScope).Name)
                : self;
            return new(assembly, md.GetString(t.Namespace), md.GetString(t.Name));
        }

        /// <summary>
        /// Records the name and also returns it, so that wrappers such as arrays can pass it on.
        /// </summary>
        private TypeName? Seen(TypeName n)
        {
            sink.Add(n);
            return n;
        }

        public TypeName? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => Seen(Name(handle));
        public TypeName? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => Seen(Name(handle));
        /// <summary>
        /// Decodes with this same provider, so the types inside the specification reach the sink
        /// too.
        /// </summary>
        public TypeName? GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        /// <summary>
        /// Built-in types written as codes in a signature, such as int and string, are not recorded
        /// from there.
        /// </summary>
        public TypeName? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
        /// <summary>
        /// The decoder resolves the element first, so it is already in the sink; the same holds for
        /// the wrappers below.
        /// </summary>
        public TypeName? GetSZArrayType(TypeName? elementType) => elementType;
        public TypeName? GetArrayType(TypeName? elementType, ArrayShape shape) => elementType;
        public TypeName? GetByReferenceType(TypeName? elementType) => elementType;
        public TypeName? GetPointerType(TypeName? elementType) => elementType;
        public TypeName? GetPinnedType(TypeName? elementType) => elementType;
        /// <summary>
        /// The generic type and its arguments were each recorded before this call:
        /// Dictionary&lt;string, Foo&gt; has by now added Dictionary`2 and Foo.
        /// </summary>
        public TypeName? GetGenericInstantiation(TypeName? genericType, ImmutableArray<TypeName?> typeArguments) => genericType;
        public TypeName? GetGenericMethodParameter(object? context, int index) => null;
        public TypeName? GetGenericTypeParameter(object? context, int index) => null;
        /// <summary>
        /// The pointer's parameter and return types were recorded while its signature was decoded,
        /// and the pointer itself has no name.
        /// </summary>
        public TypeName? GetFunctionPointerType(MethodSignature<TypeName?> signature) => null;
        public TypeName? GetModifiedType(TypeName? modifier, TypeName? unmodifiedType, bool isRequired) => unmodifiedType;
    }
}
