/*
 * Works out which top-level types of one compiled assembly depend on which others, by reading its
 * metadata and IL instead of running it. Read opens the file and calls Collect, which walks the
 * type definitions and gathers type handles from signatures, attributes and method bodies.
 * FromEntity turns a metadata token into handles, and TypeCollector does the same for encoded
 * signatures. Outer then folds nested types into the type that declares them, and each use that
 * crosses between two top-level types is added to the list as plain names.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Zentara.App.Tests.Support;

/// <summary>
/// Which of an assembly's own types each of its types uses, read from the compiled metadata:
/// base types, interfaces, field, method and local signatures, attributes and every type, method
/// and field token in the method bodies. Nested and compiler-made types count as the type that
/// declares them, so a lambda's use is its method's use.
/// </summary>
public sealed class AssemblyReferences
{
    /// <summary>One use: the using type, the type used and one member of the using type where it happens.</summary>
    public sealed record Use(string From, string To, string Where);

    /// <summary>
    /// The handles passed around in this class are only meaningful together with this reader.
    /// </summary>
    private readonly MetadataReader _md;
    /// <summary>
    /// Not deduplicated: a type used twice in one method gives two equal entries.
    /// </summary>
    private readonly List<Use> _uses = [];

    private AssemblyReferences(MetadataReader md) => _md = md;

    public IReadOnlyList<Use> Uses => _uses;

    /// <summary>Full names ("Namespace.Type") of the assembly's top-level types.</summary>
    public IEnumerable<string> TypeNames =>
        _md.TypeDefinitions.Select(h => Outer(h)).Distinct().Select(Name);

    /// <summary>
    /// Prefetching loads the whole image into memory up front, and the PEReader closes the file
    /// stream itself. Uses is completely filled before this returns.
    /// </summary>
    public static AssemblyReferences Read(string assemblyPath)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath), PEStreamOptions.PrefetchEntireImage);
        var refs = new AssemblyReferences(pe.GetMetadataReader());
        refs.Collect(pe);
        return refs;
    }

    /// <summary>
    /// Goes through nested and compiler-made types as well, since they are type definitions of
    /// their own. Their uses are booked under the outer type, while the place is given with the
    /// nested type's own name.
    /// </summary>
    private void Collect(PEReader pe)
    {
        var provider = new TypeCollector();
        foreach (var typeHandle in _md.TypeDefinitions)
        {
            var type = _md.GetTypeDefinition(typeHandle);
            var from = Outer(typeHandle);
            string typeWhere = _md.GetString(type.Name);
            // Compares outer types on both sides, so a type using itself, its nested types or its
            // siblings inside the same outer type leaves no entry. The sequences passed in may be
            // lazy and are read here.
            void Add(IEnumerable<TypeDefinitionHandle> used, string where)
            {
                foreach (var to in used)
                {
                    var outer = Outer(to);
                    if (outer != from)
                        _uses.Add(new Use(Name(from), Name(outer), where));
                }
            }

            // Interfaces have no base type, so the handle can be nil.
            if (!type.BaseType.IsNil)
                Add(FromEntity(type.BaseType, provider), typeWhere + " (base)");
            foreach (var i in type.GetInterfaceImplementations())
                Add(FromEntity(_md.GetInterfaceImplementation(i).Interface, provider), typeWhere + " (interface)");
            Add(FromAttributes(type.GetCustomAttributes(), provider), typeWhere + " (attribute)");
            foreach (var f in type.GetFields())
            {
                var field = _md.GetFieldDefinition(f);
                var where = typeWhere + "." + _md.GetString(field.Name);
                Add(field.DecodeSignature(provider, null), where);
                Add(FromAttributes(field.GetCustomAttributes(), provider), where);
            }
            foreach (var m in type.GetMethods())
            {
                var method = _md.GetMethodDefinition(m);
                var where = typeWhere + "." + _md.GetString(method.Name);
                var sig = method.DecodeSignature(provider, null);
                // The return type is appended to the parameter types so that both go through one
                // Flatten; Add on an immutable array returns a new array and leaves the signature
                // as it was.
                Add(Flatten(sig.ParameterTypes.Add(sig.ReturnType)), where);
                Add(FromAttributes(method.GetCustomAttributes(), provider), where);
                // Abstract and extern methods have no IL, which the metadata shows as address 0;
                // there is no body to fetch for them.
                if (method.RelativeVirtualAddress != 0)
                    Add(FromBody(pe.GetMethodBody(method.RelativeVirtualAddress), provider), where);
            }
        }
    }

    /// <summary>
    /// An attribute is identified by its constructor, whose declaring type is the attribute class.
    /// Attributes defined in another assembly resolve to nothing in FromEntity.
    /// </summary>
    private IEnumerable<TypeDefinitionHandle> FromAttributes(CustomAttributeHandleCollection attributes, TypeCollector provider)
    {
        foreach (var a in attributes)
            foreach (var t in FromEntity(_md.GetCustomAttribute(a).Constructor, provider))
                yield return t;
    }

    /// <summary>
    /// Collects the types of the local variables first, then steps through the IL one instruction
    /// at a time. Searching for tokens byte by byte would not work, because operand bytes can look
    /// like opcodes.
    /// </summary>
    private IEnumerable<TypeDefinitionHandle> FromBody(MethodBodyBlock body, TypeCollector provider)
    {
        var found = new List<TypeDefinitionHandle>();
        // A method without locals has no local signature at all.
        if (!body.LocalSignature.IsNil)
        {
            var locals = _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
            found.AddRange(Flatten(locals));
        }
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            var op = ReadOpCode(ref il);
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    // The operand is a four-byte metadata token. InlineTok comes from ldtoken, as
                    // in typeof, and may name a type, a method or a field; FromEntity sorts that
                    // out by its kind.
                    found.AddRange(FromEntity(MetadataTokens.EntityHandle(il.ReadInt32()), provider));
                    break;
                case OperandType.InlineSwitch:
                    il.Offset += 4 * il.ReadInt32();
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    il.Offset += 8;
                    break;
                // The remaining operands, such as long branch targets, 32-bit integers, 32-bit
                // floats and string literals, take four bytes. A string token must not go to
                // FromEntity, as it points into the string heap and is no entity handle.
                default:
                    il.Offset += 4;
                    break;
            }
        }
        return found;
    }

    /// <summary>
    /// Built by reflection from the public fields of OpCodes, keyed by the encoded value, so
    /// operand types need no table of their own here.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private static OpCode ReadOpCode(ref BlobReader il)
    {
        // The byte 0xFE announces a two-byte opcode. For ceq, the bytes FE 01 become 0xFE01, which
        // as a short is -511, the same value OpCode.Value has. A value not in the table throws
        // KeyNotFoundException.
        int b = il.ReadByte();
        short value = b == 0xFE ? (short)(0xFE00 | il.ReadByte()) : (short)b;
        return OpCodesByValue[value];
    }

    /// <summary>
    /// Resolves a token to the assembly's own types behind it. A method or field counts as a use of
    /// its declaring type; a type reference, which points to another assembly, falls to the default
    /// and gives nothing.
    /// </summary>
    private IEnumerable<TypeDefinitionHandle> FromEntity(EntityHandle handle, TypeCollector provider)
    {
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                return [(TypeDefinitionHandle)handle];
            case HandleKind.TypeSpecification:
                // Constructed types such as generic instantiations and arrays are stored as
                // signatures, so they need decoding: List<Foo> yields Foo.
                return Flatten([_md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(provider, null)]);
            case HandleKind.MethodDefinition:
                return [_md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()];
            case HandleKind.FieldDefinition:
                return [_md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()];
            case HandleKind.MemberReference:
                var member = _md.GetMemberReference((MemberReferenceHandle)handle);
                // Calling Add on a List<Foo> has a type specification as parent and yields Foo,
                // whereas a member of a plain type from another assembly has a type reference as
                // parent and yields nothing.
                return member.Parent.Kind is HandleKind.TypeSpecification or HandleKind.TypeDefinition or HandleKind.MethodDefinition
                    ? FromEntity(member.Parent, provider)
                    : [];
            case HandleKind.MethodSpecification:
                var spec = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                // A generic method call names the method and its type arguments. OfType<Foo>()
                // gives nothing for the platform method itself, but Foo for the argument.
                return FromEntity(spec.Method, provider).Concat(Flatten(spec.DecodeSignature(provider, null)));
            default:
                return [];
        }
    }

    private static IEnumerable<TypeDefinitionHandle> Flatten(IEnumerable<ImmutableArray<TypeDefinitionHandle>> sets) =>
        sets.SelectMany(s => s);

    /// <summary>
    /// Climbs until a type has no declaring type, so a closure class inside a nested class ends at
    /// the top-level type. A top-level handle comes back unchanged.
    /// </summary>
    private TypeDefinitionHandle Outer(TypeDefinitionHandle handle)
    {
        while (true)
        {
            var declaring = _md.GetTypeDefinition(handle).GetDeclaringType();
            if (declaring.IsNil)
                return handle;
            handle = declaring;
        }
    }

    /// <summary>
    /// Generic types keep their metadata suffix, so Box&lt;T&gt; is named Box`1. A type in the
    /// global namespace gets no leading dot.
    /// </summary>
    private string Name(TypeDefinitionHandle handle)
    {
        var type = _md.GetTypeDefinition(handle);
        var ns = _md.GetString(type.Namespace);
        var name = _md.GetString(type.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>Decodes a signature into the set of the assembly's own types it names.</summary>
    private sealed class TypeCollector : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        /// <summary>
        /// Empty but initialised; a default ImmutableArray would throw when concatenated.
        /// </summary>
        private static readonly ImmutableArray<TypeDefinitionHandle> None = [];

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        /// <summary>
        /// Decodes the nested signature with this same provider, so types inside it are collected
        /// too.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        /// <summary>
        /// Arrays, references, pointers and pinned locals add no type of their own, so Foo[] and
        /// ref Foo both pass on just Foo.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        /// <summary>
        /// Joins the generic type with its arguments: Dictionary&lt;string, Foo&gt; is nothing,
        /// plus nothing for string, plus Foo. Nested arguments have already been collected by the
        /// time this runs.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(a => a));
        /// <summary>
        /// A type parameter stands for no concrete type here. The generic context is null
        /// throughout, so it must not be dereferenced.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            signature.ReturnType.AddRange(signature.ParameterTypes.SelectMany(p => p));
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
    }
}
