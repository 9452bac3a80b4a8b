using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

/// <summary>
/// Tells whether bytes are a logic build the player can start: a .NET assembly holding the public static
/// entry GameLauncher.AddGameLauncher(Engine.SceneObject) in a public type without namespace. Read from the
/// metadata only; nothing of the file is loaded or run.
/// </summary>
public static class LogicAssemblyInspector
{
    public const string EntryType = "GameLauncher";
    public const string EntryMethod = "AddGameLauncher";
    public const string ArgumentType = "Engine.SceneObject";

    /// <summary>Null when the bytes are a startable logic build, else what is wrong, in a few words.</summary>
    public static string? Problem(byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        try
        {
            using var pe = new PEReader(ImmutableArray.Create(image));
            if (!pe.HasMetadata)
                return "not a .NET assembly";
            MetadataReader reader = pe.GetMetadataReader();
            if (!reader.IsAssembly)
                return "not a .NET assembly";
            foreach (TypeDefinitionHandle handle in reader.TypeDefinitions)
            {
                TypeDefinition type = reader.GetTypeDefinition(handle);
                if (!reader.StringComparer.Equals(type.Name, EntryType) || !type.Namespace.IsNil && reader.GetString(type.Namespace).Length > 0
                    || !type.GetDeclaringType().IsNil)
                    continue;
                if ((type.Attributes & TypeAttributes.VisibilityMask) != TypeAttributes.Public)
                    return $"{EntryType} is not public";
                return EntryProblem(reader, type);
            }
            return $"no type {EntryType}";
        }
        catch (BadImageFormatException e)
        {
            return "not a .NET assembly (" + e.Message + ")";
        }
    }

    static string? EntryProblem(MetadataReader reader, TypeDefinition type)
    {
        bool named = false;
        foreach (MethodDefinitionHandle handle in type.GetMethods())
        {
            MethodDefinition method = reader.GetMethodDefinition(handle);
            if (!reader.StringComparer.Equals(method.Name, EntryMethod))
                continue;
            named = true;
            if ((method.Attributes & MethodAttributes.MemberAccessMask) != MethodAttributes.Public || (method.Attributes & MethodAttributes.Static) == 0)
                continue;
            MethodSignature<string> signature = method.DecodeSignature(new TypeNames(), null);
            if (signature.GenericParameterCount == 0 && signature.ParameterTypes.Length == 1 && signature.ParameterTypes[0] == ArgumentType)
                return null;
        }
        return named
            ? $"{EntryType}.{EntryMethod} is not public static with one {ArgumentType} parameter"
            : $"no method {EntryType}.{EntryMethod}";
    }

    /// <summary>Full type names of a signature, enough to compare one parameter type.</summary>
    sealed class TypeNames : ISignatureTypeProvider<string, object?>
    {
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString();

        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            TypeDefinition t = reader.GetTypeDefinition(handle);
            return Join(reader.GetString(t.Namespace), reader.GetString(t.Name));
        }

        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            TypeReference t = reader.GetTypeReference(handle);
            return Join(reader.GetString(t.Namespace), reader.GetString(t.Name));
        }

        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => "?";
        public string GetSZArrayType(string elementType) => elementType + "[]";
        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[,]";
        public string GetByReferenceType(string elementType) => elementType + "&";
        public string GetPointerType(string elementType) => elementType + "*";
        public string GetPinnedType(string elementType) => elementType;
        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => genericType + "<>";
        public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;
        public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;
        public string GetFunctionPointerType(MethodSignature<string> signature) => "method*";
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

        static string Join(string ns, string name) => ns.Length == 0 ? name : ns + "." + name;
    }
}
