using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Anvil;

/// <summary>How a .NET type maps onto JSON.</summary>
internal enum JsonKind { Bool, String, Char, Integer, Float, Double, Decimal, Enum, Nullable, Sequence, Dictionary, Record, Unsupported }

/// <summary>
/// The JSON view of one type, worked out once and cached: its kind, the element type of a
/// collection, and for a record its public instance fields, base-class fields first, each class's
/// fields in the order they are declared.
/// </summary>
internal sealed class JsonShape
{
    private static readonly ConcurrentDictionary<Type, JsonShape> Cache = new();

    private readonly Dictionary<string, FieldInfo>? fieldsByName;

    private JsonShape(Type type)
    {
        Type = type;
        Kind = Classify(type, out Type? element);
        Element = element;
        if (Kind == JsonKind.Record)
        {
            Fields = RecordFields(type);
            fieldsByName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in Fields) fieldsByName[f.Name] = f;
            CanCreate = type.IsValueType
                || (!type.IsAbstract && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);
        }
        else
        {
            Fields = [];
        }
    }

    public Type Type { get; }

    public JsonKind Kind { get; }

    /// <summary>Element type of a sequence or dictionary, the underlying type of a nullable or enum.</summary>
    public Type? Element { get; }

    /// <summary>Public instance fields of a record, in declared order (base class first).</summary>
    public FieldInfo[] Fields { get; }

    /// <summary>A record that can be made from nothing (a struct, or a class with a parameterless constructor).</summary>
    public bool CanCreate { get; }

    public static JsonShape Of(Type type) => Cache.GetOrAdd(type, static t => new JsonShape(t));

    public FieldInfo? FindField(string name) =>
        fieldsByName is not null && fieldsByName.TryGetValue(name, out var f) ? f : null;

    public object Create() => Activator.CreateInstance(Type, nonPublic: true)!;

    private static JsonKind Classify(Type type, out Type? element)
    {
        element = null;
        if (type == typeof(bool)) return JsonKind.Bool;
        if (type == typeof(string)) return JsonKind.String;
        if (type == typeof(char)) return JsonKind.Char;
        if (type == typeof(float)) return JsonKind.Float;
        if (type == typeof(double)) return JsonKind.Double;
        if (type == typeof(decimal)) return JsonKind.Decimal;
        if (type.IsEnum)
        {
            element = Enum.GetUnderlyingType(type);
            return JsonKind.Enum;
        }
        if (type.IsPrimitive) return IsInteger(type) ? JsonKind.Integer : JsonKind.Unsupported;
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            element = underlying;
            return JsonKind.Nullable;
        }
        if (type.IsPointer || type.IsByRef || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object)
            || typeof(Type).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type))
            return JsonKind.Unsupported;
        if (type.IsArray)
        {
            element = type.GetElementType();
            return type.GetArrayRank() == 1 ? JsonKind.Sequence : JsonKind.Unsupported;
        }
        if (StringKeyedValueType(type) is { } valueType)
        {
            element = valueType;
            return JsonKind.Dictionary;
        }
        if (typeof(IDictionary).IsAssignableFrom(type)) return JsonKind.Unsupported;
        if (EnumerableElementType(type) is { } item)
        {
            element = item;
            return JsonKind.Sequence;
        }
        if (typeof(IEnumerable).IsAssignableFrom(type)) return JsonKind.Unsupported;
        return type.IsInterface ? JsonKind.Unsupported : JsonKind.Record;
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte);

    /// <summary>TValue when <paramref name="type"/> is or implements IDictionary&lt;string, TValue&gt;.</summary>
    private static Type? StringKeyedValueType(Type type)
    {
        foreach (var i in SelfAndInterfaces(type))
            if (i.IsGenericType && (i.GetGenericTypeDefinition() == typeof(IDictionary<,>) || i.GetGenericTypeDefinition() == typeof(IReadOnlyDictionary<,>)))
            {
                var args = i.GetGenericArguments();
                return args[0] == typeof(string) ? args[1] : null;
            }
        return null;
    }

    private static Type? EnumerableElementType(Type type)
    {
        foreach (var i in SelfAndInterfaces(type))
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))
                return i.GetGenericArguments()[0];
        return null;
    }

    private static IEnumerable<Type> SelfAndInterfaces(Type type)
    {
        if (type.IsInterface) yield return type;
        foreach (var i in type.GetInterfaces()) yield return i;
    }

    private static FieldInfo[] RecordFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);

        var fields = new List<FieldInfo>();
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var declared = chain[i].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // Metadata tokens follow declaration order within a type. Code compiled ahead of time to native
            // has none; its reflection lists fields in the order they are declared already.
            if (declared.Length > 1 && declared[0].HasMetadataToken())
                Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
                if (!f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute)))
                    fields.Add(f);
        }
        return fields.ToArray();
    }
}
