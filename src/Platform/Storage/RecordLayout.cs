using System.Collections.Concurrent;
using System.Reflection;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Storage;

/// <summary>How one field (or one element of a list field) is written to and read from JSON.</summary>
internal enum JsonKind
{
    Unsupported,
    Bool,
    Integer,
    Single,
    Double,
    String,
    Enum,
    Record,
    Reference,
    Array,
    List,
}

internal sealed class FieldSlot(FieldInfo field, JsonKind kind, Type elementType, JsonKind elementKind)
{
    public readonly FieldInfo Field = field;
    public readonly string Name = field.Name;
    public readonly JsonKind Kind = kind;

    /// <summary>The element type for arrays and lists, else the field type.</summary>
    public readonly Type ElementType = elementType;

    public readonly JsonKind ElementKind = elementKind;
}

/// <summary>
/// The fields of a record type that JSON reads and writes: public instance fields that are not readonly,
/// const or [NonSerialized], base class fields first, each class's in declaration order. Fields of types
/// that cannot be written (dictionaries, nested containers, interfaces, engine objects) are left out.
/// Built once per type by reflection and cached.
/// </summary>
internal sealed class RecordLayout
{
    private static readonly ConcurrentDictionary<Type, RecordLayout> Cache = new();

    private RecordLayout(Type type)
    {
        Type = type;
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var fields = new List<FieldSlot>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                {
                    continue;
                }

                var slot = Describe(f);
                if (slot != null)
                {
                    fields.Add(slot);
                }
            }
        }

        Fields = [.. fields];
        ByName = new Dictionary<string, FieldSlot>(StringComparer.Ordinal);
        foreach (var f in Fields)
        {
            ByName.TryAdd(f.Name, f);
        }
    }

    public Type Type { get; }

    public FieldSlot[] Fields { get; }

    public Dictionary<string, FieldSlot> ByName { get; }

    public static RecordLayout For(Type type) => Cache.GetOrAdd(type, static t => new RecordLayout(t));

    public object Create() => Activator.CreateInstance(Type)!;

    /// <summary>True for classes and structs that can stand as a record: creatable, with fields of their own.</summary>
    public static bool IsRecordType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t.IsByRef || t.IsArray || t.IsInterface || t.IsAbstract)
        {
            return false;
        }

        if (t == typeof(string) || t == typeof(decimal) || typeof(Delegate).IsAssignableFrom(t) || IsEngineObject(t))
        {
            return false;
        }

        if (t.IsGenericType && typeof(System.Collections.IEnumerable).IsAssignableFrom(t))
        {
            return false;
        }

        var ns = t.Namespace ?? "";
        if (ns.StartsWith("System", StringComparison.Ordinal) && !ns.StartsWith("System.Numerics", StringComparison.Ordinal))
        {
            return false;
        }

        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null;
    }

    /// <summary>Reference types written as a name: templates, audio clips and configuration assets.</summary>
    public static bool IsReferenceType(Type t) =>
        t == typeof(Template) || t == typeof(Audio.AudioClip) || typeof(Asset).IsAssignableFrom(t);

    public static JsonKind ScalarKind(Type t)
    {
        if (t == typeof(bool))
        {
            return JsonKind.Bool;
        }

        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte))
        {
            return JsonKind.Integer;
        }

        if (t == typeof(float))
        {
            return JsonKind.Single;
        }

        if (t == typeof(double))
        {
            return JsonKind.Double;
        }

        if (t == typeof(string))
        {
            return JsonKind.String;
        }

        if (t.IsEnum)
        {
            return JsonKind.Enum;
        }

        if (IsReferenceType(t))
        {
            return JsonKind.Reference;
        }

        return IsRecordType(t) ? JsonKind.Record : JsonKind.Unsupported;
    }

    private static FieldSlot? Describe(FieldInfo f)
    {
        var t = f.FieldType;
        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            var kind = t.GetArrayRank() == 1 ? ScalarKind(element) : JsonKind.Unsupported;
            return kind == JsonKind.Unsupported ? null : new FieldSlot(f, JsonKind.Array, element, kind);
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = t.GetGenericArguments()[0];
            var kind = ScalarKind(element);
            return kind == JsonKind.Unsupported ? null : new FieldSlot(f, JsonKind.List, element, kind);
        }

        var scalar = ScalarKind(t);
        return scalar == JsonKind.Unsupported ? null : new FieldSlot(f, scalar, t, scalar);
    }

    private static bool IsEngineObject(Type t) =>
        typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(Transform) || t == typeof(World);
}
