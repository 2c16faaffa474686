using System.Reflection;
using System.Runtime.Serialization;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace ZUserData;

/// <summary>
/// The serializer's default contracts, built for the records' plain shapes without the default resolver's
/// own steps: those match every contract against its built-in converters and type converters (which loads
/// the data-set, XML, type-descriptor and expression libraries at start-up, some 6 MB that nothing else
/// uses) and compile a dynamic method for every constructor and member. Here members are read and written
/// through reflection and objects made through their public constructor. A plain shape is a primitive, an
/// enum, a <see cref="List{T}"/>, or a class of its own with a public parameterless constructor, no base
/// class, no interfaces and no attributes on it or its members; anything else is left to the default
/// resolver, so the stored text is the same either way.
/// </summary>
public sealed class PlainContractResolver : DefaultContractResolver
{
    protected override JsonContract CreateContract(Type objectType)
    {
        var type = Nullable.GetUnderlyingType(objectType) ?? objectType;
        if (IsPrimitive(type)) return Initialized(new JsonPrimitiveContract(objectType), type);
        if (objectType == type && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Initialized(new JsonArrayContract(objectType), type);
        if (objectType == type && IsPlainClass(type))
        {
            var contract = Initialized(new JsonObjectContract(objectType), type);
            contract.MemberSerialization = MemberSerialization.OptOut;
            foreach (var property in CreateProperties(type, MemberSerialization.OptOut)) contract.Properties.Add(property);
            return contract;
        }
        return base.CreateContract(objectType);
    }

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);

    private static T Initialized<T>(T contract, Type type) where T : JsonContract
    {
        if (type.IsValueType) contract.DefaultCreator = () => Activator.CreateInstance(type)!;
        else if (type.GetConstructor(Type.EmptyTypes) is { } constructor) contract.DefaultCreator = () => constructor.Invoke(null);
        return contract;
    }

    private static bool IsPrimitive(Type type) =>
        type.IsEnum
            ? OnlyCompilerAttributes(type, allowFlags: true)
            : Type.GetTypeCode(type) is not (TypeCode.Object or TypeCode.Empty or TypeCode.DBNull);

    internal static bool IsPlainClass(Type type)
    {
        if (!type.IsClass || type.IsAbstract || type.BaseType != typeof(object) || type.GetInterfaces().Length != 0
            || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null
            || !OnlyCompilerAttributes(type, allowFlags: false))
            return false;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var member in type.GetFields(all)) if (!OnlyCompilerAttributes(member, allowFlags: false)) return false;
        foreach (var member in type.GetProperties(all)) if (!OnlyCompilerAttributes(member, allowFlags: false)) return false;
        foreach (var method in type.GetMethods(all))
            if (method.IsDefined(typeof(OnSerializingAttribute)) || method.IsDefined(typeof(OnSerializedAttribute))
                || method.IsDefined(typeof(OnDeserializingAttribute)) || method.IsDefined(typeof(OnDeserializedAttribute))
                || method.IsDefined(typeof(OnErrorAttribute)))
                return false;
        return true;
    }

    // The compiler's own marks (nullability, compiler-generated members) change nothing in a contract.
    private static bool OnlyCompilerAttributes(MemberInfo member, bool allowFlags)
    {
        foreach (var data in member.CustomAttributes)
        {
            var attribute = data.AttributeType;
            if (attribute.Namespace == "System.Runtime.CompilerServices" || (allowFlags && attribute == typeof(FlagsAttribute))) continue;
            return false;
        }
        return true;
    }
}
