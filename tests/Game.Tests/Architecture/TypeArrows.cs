/*
 * Turns a compiled assembly into a flat list of arrows, each saying that one type names another
 * and in which file. Read opens the assembly and its optional PDB, and ReadAll visits the type
 * definitions, setting the current type, namespace and file before it passes on tokens and
 * signatures. Tokens go through AddHandle and signatures through Collector; both end in Add, which
 * stamps those current values on the arrow, so they must be set before anything is decoded.
 * Constants leave no token behind, so ConstantHolders lists the types that declare them and
 * ConstantUses searches the source text for their names. The list may repeat an arrow.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Game.Tests.Architecture;

/// <summary>What one type names: a type it uses (by namespace, name and assembly) and the file the use is in.</summary>
public readonly record struct TypeArrow(string FromType, string FromNamespace, string File, string ToAssembly, string ToNamespace, string ToType);

/// <summary>
/// Reads a compiled assembly and lists every type each of its types names: base type, interfaces, generic
/// constraints, attributes, field, method, property and event signatures, locals, and every type, field or
/// method token in a method body (calls, field reads, casts, <c>typeof</c>, new objects). A nested or
/// compiler-made type (a lambda's closure, a routine's state machine) counts as its outermost type. The file of
/// an arrow comes from the portable PDB beside the assembly: the method's own document for a body, the type's
/// first document otherwise.
/// </summary>
public sealed class TypeArrows
{
    readonly MetadataReader md;
    readonly MetadataReader? pdb;
    readonly string assemblyName;
    readonly List<TypeArrow> arrows = new();
    readonly Collector collector;
    /// <summary>
    /// Operand kind by opcode value, built once by reflection; ReadBody needs it to know how many
    /// bytes follow each instruction.
    /// </summary>
    static readonly Dictionary<short, OperandType> Operands = ReadOperandTable();

    /// <summary>
    /// Works without a PDB too, but then an arrow's File is the full name of the type instead of a
    /// path. The returned arrows hold only strings, so they stay usable after the readers are
    /// disposed.
    /// </summary>
    public static IReadOnlyList<TypeArrow> Read(string assemblyPath)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        string pdbPath = Path.ChangeExtension(assemblyPath, ".pdb");
        MetadataReaderProvider? pdbProvider = File.Exists(pdbPath)
            ? MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdbPath))
            : null;
        // The metadata readers point into memory owned by pe and pdbProvider, so both must stay
        // open until ReadAll has finished.
        try
        {
            var reader = new TypeArrows(pe, pdbProvider?.GetMetadataReader());
            reader.ReadAll(pe);
            return reader.arrows;
        }
        finally
        {
            pdbProvider?.Dispose();
        }
    }

    /// <summary>The assemblies an assembly's metadata refers to, by name.</summary>
    public static IReadOnlyList<string> AssemblyReferences(string assemblyPath)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var reader = pe.GetMetadataReader();
        var names = new List<string>();
        foreach (var handle in reader.AssemblyReferences)
            names.Add(reader.GetString(reader.GetAssemblyReference(handle).Name));
        return names;
    }

    /// <summary>
    /// The types of an assembly that hold constants (const fields, enum members), by namespace and simple name.
    /// A use of a constant is compiled into its value and leaves no trace in the user's metadata, so these are
    /// looked for in the source as well (<see cref="ConstantUses"/>).
    /// </summary>
    public static IReadOnlyList<(string ns, string name)> ConstantHolders(string assemblyPath)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var reader = pe.GetMetadataReader();
        var holders = new List<(string, string)>();
        foreach (var handle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(handle);
            // Nested types are passed over, so a constant declared in one does not make its outer
            // type a holder.
            if (!type.GetDeclaringType().IsNil)
                continue;
            // Enum members are literal fields in metadata, so this one test finds both enums and
            // classes with const fields. The first hit is enough, and the break keeps each type
            // listed once.
            foreach (var f in type.GetFields())
                if ((reader.GetFieldDefinition(f).Attributes & FieldAttributes.Literal) != 0)
                {
                    holders.Add((reader.GetString(type.Namespace), reader.GetString(type.Name)));
                    break;
                }
        }
        return holders;
    }

    /// <summary>
    /// Every source file under <paramref name="root"/> whose code (comments aside) names one of the constant
    /// holders, as arrows from the file's folder (its namespace is taken to be <c>Game.</c> + the folder).
    /// </summary>
    public static IEnumerable<TypeArrow> ConstantUses(string root, string assemblyName, IReadOnlyList<(string ns, string name)> holders)
    {
        // With no names the pattern would become an empty group that matches at word boundaries,
        // and the lookup of that empty match in byName would throw.
        if (holders.Count == 0)
            yield break;
        var byName = new Dictionary<string, string>();
        // Source text is matched by simple name alone, so when two holders share a name the later
        // namespace is the one reported.
        foreach (var (ns, name) in holders)
            byName[name] = ns;
        // The word boundaries let Layers match in "Layers.Bomb" but not inside a longer identifier
        // such as "LayersTable".
        var words = new System.Text.RegularExpressions.Regex(
            @"\b(" + string.Join("|", byName.Keys) + @")\b", System.Text.RegularExpressions.RegexOptions.CultureInvariant);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            int slash = rel.IndexOf('/');
            // A file directly under the root has no folder to derive a namespace from, and build
            // output is not source to be judged.
            if (slash < 0 || rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal))
                continue;
            // For "bombs/Fuse.cs" the folder is "bombs" and the namespace "Game.bombs"; FloorTests
            // lowercases folder names, so the case here does not matter.
            string folder = rel[..slash];
            string fromNs = "Game." + folder;
            var seen = new HashSet<string>();
            // Strings survive CodeOnly, so a holder's name inside a literal counts as a use as
            // well. The seen set limits the result to one arrow per name and file.
            foreach (System.Text.RegularExpressions.Match m in words.Matches(CodeOnly(File.ReadAllText(file))))
                if (seen.Add(m.Value))
                {
                    string ns = byName[m.Value];
                    // FromType is the relative path; its ".cs" ending is how FloorTests recognises
                    // an arrow found in source. File uses forward slashes like DocumentName, so
                    // that FloorTests can match it with arrows from the PDB and skip duplicates.
                    yield return new TypeArrow(rel, fromNs, file.Replace('\\', '/'), assemblyName, ns, ns + "." + m.Value);
                }
        }
    }

    /// <summary>C# source with its comments blanked out (strings kept, so a "//" inside one is no comment).</summary>
    public static string CodeOnly(string source)
    {
        var code = new System.Text.StringBuilder(source.Length);
        int i = 0, n = source.Length;
        while (i < n)
        {
            char c = source[i];
            char next = i + 1 < n ? source[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                // Stops at the line break without consuming it, so the break is copied on the next
                // pass and the lines stay apart.
                while (i < n && source[i] != '\n')
                    i++;
            }
            else if (c == '/' && next == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? n : end + 2;
                code.Append(' ');
            }
            else if (c == '"' || c == '\'')
            {
                // Looks back for the prefix: the first test covers @" and $@", the second covers
                // @$". Verbatim strings treat a backslash as plain text and may span lines.
                bool verbatim = c == '"' && i > 0 && (source[i - 1] == '@' || (source[i - 1] == '$' && i > 1 && source[i - 2] == '@'));
                code.Append(c);
                i++;
                while (i < n)
                {
                    char s = source[i];
                    code.Append(s);
                    i++;
                    // The escaped character is copied together with its backslash, so \" does not
                    // end the literal.
                    if (!verbatim && s == '\\' && i < n)
                    {
                        code.Append(source[i]);
                        i++;
                    }
                    else if (s == c)
                    {
                        // A doubled quote in a verbatim string stands for one quote character, so
                        // scanning continues past it.
                        if (verbatim && i < n && source[i] == '"')
                        {
                            code.Append('"');
                            i++;
                        }
                        else
                            break;
                    }
                    else if (s == '\n' && !verbatim)
                        break;
                }
            }
            else
            {
                code.Append(c);
                i++;
            }
        }
        return code.ToString();
    }

    TypeArrows(PEReader pe, MetadataReader? pdb)
    {
        md = pe.GetMetadataReader();
        this.pdb = pdb;
        assemblyName = md.GetString(md.GetAssemblyDefinition().Name);
        collector = new Collector(this);
    }

    // ---- walking the types ------------------------------------------------------------------------

    string currentType = "", currentNamespace = "", currentFile = "";

    void ReadAll(PEReader pe)
    {
        // TypeDefinitions lists nested types as entries of their own, so no recursion is needed;
        // each is simply credited to its outermost type.
        foreach (var typeHandle in md.TypeDefinitions)
        {
            var outer = Outermost(typeHandle);
            var outerDef = md.GetTypeDefinition(outer);
            currentNamespace = md.GetString(outerDef.Namespace);
            currentType = FullName(outer);
            string typeFile = TypeFile(typeHandle);
            var type = md.GetTypeDefinition(typeHandle);

            // Signatures and attributes of the type itself belong to its declaring file; the
            // method loop below changes currentFile for each method.
            currentFile = typeFile;
            // Interfaces have no base type and give a nil handle, which AddHandle ignores.
            AddHandle(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations())
                AddHandle(md.GetInterfaceImplementation(i).Interface);
            AddGenericParameters(type.GetGenericParameters());
            AddAttributes(type.GetCustomAttributes());

            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                // The decoded value is dropped; the arrows are added by the collector while it
                // decodes.
                field.DecodeSignature(collector, null);
                AddAttributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties())
            {
                var property = md.GetPropertyDefinition(p);
                property.DecodeSignature(collector, null);
                AddAttributes(property.GetCustomAttributes());
            }
            foreach (var e in type.GetEvents())
            {
                var ev = md.GetEventDefinition(e);
                AddHandle(ev.Type);
                AddAttributes(ev.GetCustomAttributes());
            }
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                // Methods of a partial class can sit in different files, so each uses its own
                // document and falls back to the type's file when the PDB gives none.
                currentFile = MethodFile(m) ?? typeFile;
                method.DecodeSignature(collector, null);
                AddAttributes(method.GetCustomAttributes());
                AddGenericParameters(method.GetGenericParameters());
                foreach (var p in method.GetParameters())
                    AddAttributes(md.GetParameter(p).GetCustomAttributes());
                // An address of zero means there is no IL to read, as for abstract and extern
                // methods.
                if (method.RelativeVirtualAddress != 0)
                    ReadBody(pe.GetMethodBody(method.RelativeVirtualAddress));
            }
        }
    }

    void AddGenericParameters(GenericParameterHandleCollection parameters)
    {
        foreach (var gp in parameters)
            foreach (var c in md.GetGenericParameter(gp).GetConstraints())
                AddHandle(md.GetGenericParameterConstraint(c).Type);
    }

    void AddAttributes(CustomAttributeHandleCollection attributes)
    {
        // The constructor token leads to the attribute's type. The argument values are not
        // decoded, so a typeof inside an attribute adds no arrow.
        foreach (var a in attributes)
            AddHandle(md.GetCustomAttribute(a).Constructor);
    }

    void ReadBody(MethodBodyBlock body)
    {
        // The local signature is nil when a method declares no locals.
        if (!body.LocalSignature.IsNil)
            md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(collector, null);
        // Only typed catch clauses carry a type; finally, fault and filter regions give nil, which
        // AddHandle ignores.
        foreach (var region in body.ExceptionRegions)
            AddHandle(region.CatchType);

        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE introduces a two-byte opcode. For ceq the bytes FE 01 become 0xFE01, which is
            // -511 as a short, the same form OpCode.Value has in the table.
            if (code == 0xFE)
                code = unchecked((short)(0xFE00 | il.ReadByte()));
            // Each case must consume exactly the operand's bytes, or the next read would take
            // operand data for an opcode. An opcode absent from the table throws.
            switch (Operands[code])
            {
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
                case OperandType.InlineSwitch:
                    int count = il.ReadInt32();
                    // A switch stores its target count and then one four-byte offset per target,
                    // so three targets mean skipping 12 more bytes.
                    il.Offset += 4 * count;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                case OperandType.InlineSig:
                    // The token's high byte says which metadata table it points into, so one call
                    // serves types, fields, methods and signatures alike.
                    AddHandle(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                default:
                    // The remaining operand kinds take four bytes: long branch targets, 32-bit
                    // integers, single-precision floats and string tokens.
                    il.Offset += 4;
                    break;
            }
        }
    }

    // ---- what a handle names ----------------------------------------------------------------------

    void AddHandle(EntityHandle handle)
    {
        if (handle.IsNil)
            return;
        // Handle kinds without a case add nothing.
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                AddDefinition((TypeDefinitionHandle)handle);
                break;
            case HandleKind.TypeReference:
                AddReference((TypeReferenceHandle)handle);
                break;
            case HandleKind.TypeSpecification:
                // Constructed types such as arrays and generic instances are stored as signatures,
                // so List<Foo> yields arrows to both List and Foo.
                md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(collector, null);
                break;
            case HandleKind.FieldDefinition:
                // For a member defined in this assembly only the declaring type is added here; its
                // signature is decoded when ReadAll visits that type, and credited there.
                AddDefinition(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MethodDefinition:
                AddDefinition(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                var member = md.GetMemberReference((MemberReferenceHandle)handle);
                // A member reference has a parent and a signature. Both are followed, so calling a
                // method of another assembly also names its parameter and return types.
                AddHandle(member.Parent);
                if (member.GetKind() == MemberReferenceKind.Method)
                    member.DecodeMethodSignature(collector, null);
                else
                    member.DecodeFieldSignature(collector, null);
                break;
            case HandleKind.MethodSpecification:
                var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                // A generic call such as Get<Foo>() holds the method and its type arguments
                // separately; the first gives the declaring type, the second gives Foo.
                AddHandle(spec.Method);
                spec.DecodeSignature(collector, null);
                break;
            case HandleKind.StandaloneSignature:
                var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                // Method signatures come from indirect calls. Local-variable signatures are left
                // out here because ReadBody decodes them itself.
                if (sig.GetKind() == StandaloneSignatureKind.Method)
                    sig.DecodeMethodSignature(collector, null);
                break;
        }
    }

    void AddDefinition(TypeDefinitionHandle handle)
    {
        var outer = Outermost(handle);
        var def = md.GetTypeDefinition(outer);
        Add(assemblyName, md.GetString(def.Namespace), FullName(outer));
    }

    void AddReference(TypeReferenceHandle handle)
    {
        var reference = md.GetTypeReference(handle);
        // The scope of a nested type's reference is its enclosing type, so climbing to the top
        // gives the outermost type, the one that carries the namespace.
        while (reference.ResolutionScope.Kind == HandleKind.TypeReference)
            reference = md.GetTypeReference((TypeReferenceHandle)reference.ResolutionScope);
        // A scope that is not another assembly is counted as this one.
        string assembly = reference.ResolutionScope.Kind == HandleKind.AssemblyReference
            ? md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)reference.ResolutionScope).Name)
            : assemblyName;
        string ns = md.GetString(reference.Namespace);
        string name = md.GetString(reference.Name);
        Add(assembly, ns, ns.Length == 0 ? name : ns + "." + name);
    }

    void Add(string assembly, string ns, string type)
    {
        // Only full names are compared, after both ends were reduced to outermost types; a closure
        // using its own class therefore adds no arrow.
        if (type == currentType)
            return;
        arrows.Add(new TypeArrow(currentType, currentNamespace, currentFile, assembly, ns, type));
    }

    /// <summary>
    /// Follows declaring types until there is none: for C nested in B nested in A, the result is A.
    /// </summary>
    TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
    {
        while (true)
        {
            var declaring = md.GetTypeDefinition(handle).GetDeclaringType();
            if (declaring.IsNil)
                return handle;
            handle = declaring;
        }
    }

    string FullName(TypeDefinitionHandle handle)
    {
        var def = md.GetTypeDefinition(handle);
        string ns = md.GetString(def.Namespace), name = md.GetString(def.Name);
        // Generic types keep their arity suffix, as in "List`1", and AddReference builds names the
        // same way, so the comparison in Add holds.
        return ns.Length == 0 ? name : ns + "." + name;
    }

    // ---- files from the PDB -----------------------------------------------------------------------

    static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    string? MethodFile(MethodDefinitionHandle method)
    {
        // A null result means the PDB says nothing about the method, and callers choose their own
        // fallback.
        if (pdb is null)
            return null;
        var info = pdb.GetMethodDebugInformation(method.ToDebugInformationHandle());
        // The portable PDB sets this document when the whole method lies in one file. It is nil
        // for a method that spans several, and then the first sequence point decides.
        if (!info.Document.IsNil)
            return DocumentName(info.Document);
        if (info.SequencePointsBlob.IsNil)
            return null;
        foreach (var point in info.GetSequencePoints())
            return DocumentName(point.Document);
        return null;
    }

    /// <summary>The file a type is declared in: the one named after it when it spans several (a partial class).</summary>
    string TypeFile(TypeDefinitionHandle type)
    {
        var outer = Outermost(type);
        string name = md.GetString(md.GetTypeDefinition(outer).Name);
        // Drops the arity suffix so that "Pool`1" can match a file called Pool.cs.
        int tick = name.IndexOf('`');
        if (tick >= 0)
            name = name[..tick];
        var files = new List<string>();
        CollectFiles(outer, files);
        foreach (var f in files)
            if (Path.GetFileNameWithoutExtension(f) == name)
                return f;
        // Without a file of the type's own name the first one found is used. With none at all the
        // full name stands in, which FloorTests treats as an unknown folder.
        return files.Count > 0 ? files[0] : FullName(outer);
    }

    void CollectFiles(TypeDefinitionHandle type, List<string> files)
    {
        if (pdb is null)
            return;
        var def = md.GetTypeDefinition(type);
        // Methods come first, then the documents recorded for the type, then nested types; this
        // order decides which file TypeFile falls back to.
        foreach (var m in def.GetMethods())
            if (MethodFile(m) is { } f && !files.Contains(f))
                files.Add(f);
        // Types without method bodies, such as enums and many interfaces, have no sequence points;
        // the PDB can list their documents in a record of this kind instead.
        foreach (var cdi in pdb.GetCustomDebugInformation(type))
        {
            var info = pdb.GetCustomDebugInformation(cdi);
            if (pdb.GetGuid(info.Kind) != TypeDefinitionDocuments)
                continue;
            var blob = pdb.GetBlobReader(info.Value);
            while (blob.RemainingBytes > 0)
            {
                // The blob is a plain run of compressed integers, each the row number of a
                // document.
                var doc = MetadataTokens.DocumentHandle(blob.ReadCompressedInteger());
                string f = DocumentName(doc);
                if (!files.Contains(f))
                    files.Add(f);
            }
        }
        foreach (var nested in def.GetNestedTypes())
            CollectFiles(nested, files);
    }

    /// <summary>
    /// Requires a PDB, which the callers have checked. Slashes are unified because FloorTests looks
    /// for "/src/Game/" in the path.
    /// </summary>
    string DocumentName(DocumentHandle handle) => pdb!.GetString(pdb.GetDocument(handle).Name).Replace('\\', '/');

    // ---- IL operand sizes -------------------------------------------------------------------------

    static Dictionary<short, OperandType> ReadOperandTable()
    {
        var table = new Dictionary<short, OperandType>();
        // Each public static OpCode field describes one instruction, so the table covers the
        // opcodes the running framework knows.
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.GetValue(null) is OpCode op)
                table[op.Value] = op.OperandType;
        return table;
    }

    /// <summary>Decodes signatures only for what they name; the decoded value itself is unused.</summary>
    sealed class Collector : ISignatureTypeProvider<int, object?>
    {
        readonly TypeArrows owner;
        public Collector(TypeArrows owner) => this.owner = owner;

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            // Adding the arrow is the purpose of this call; the zero only satisfies the decoder's
            // interface.
            owner.AddDefinition(handle);
            return 0;
        }

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            owner.AddReference(handle);
            return 0;
        }

        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            // The nested signature is decoded with the same collector, so types inside it are
            // recorded as well.
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
            return 0;
        }

        /// <summary>
        /// Built-in types such as int, string and object arrive here when a signature encodes them
        /// as primitives, and add no arrow.
        /// </summary>
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        /// <summary>
        /// For arrays, pointers and the other wrappers below, the decoder has already visited the
        /// inner types, so nothing is left to record.
        /// </summary>
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        /// <summary>
        /// For Dictionary&lt;string, Foo&gt; the decoder has by now reported both Dictionary and
        /// Foo through the type callbacks above.
        /// </summary>
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? context, int index) => 0;
        public int GetGenericTypeParameter(object? context, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
    }
}
