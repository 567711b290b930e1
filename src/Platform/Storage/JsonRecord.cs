/*
 * Converts objects to JSON text and back by walking the field list that RecordLayout gives for a
 * type. Writing runs from ToJson into WriteRecord and WriteValue, which call each other for nested
 * records; reading parses the text first, then runs through ReadRecord, TryRead and TryReadList in
 * the same way. A Reading value travels down every read with the reference resolver and the
 * optional problem list. The Try methods return false for a value that does not fit, and
 * ReadRecord then leaves the field as it was, while text that is not a JSON object throws before a
 * field is touched. The class holds no mutable state of its own.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Storage;

/// <summary>
/// JSON for plain records: classes and structs with public fields. Written: public instance fields (not
/// properties, static, const, readonly or [NonSerialized]) in declaration order, base class first; numbers,
/// booleans, strings, enums (as integers), nested records, and arrays and lists of those. Dictionaries and
/// nested containers are skipped. A null string is written as "", a null record as an object of defaults, and
/// a template or asset as its name. Reading keeps constructed defaults for missing fields and ignores unknown
/// ones. Not for per-frame use: field lists are found by reflection once per type.
/// </summary>
public static class JsonRecord
{
    /// <summary>Records nested deeper than this are not written or read (it stops self-referencing types).</summary>
    public const int MaxDepth = 10;

    /// <summary>
    /// Shared by the two refusals in Parse: blank text, and valid JSON whose top level is something
    /// other than an object.
    /// </summary>
    private const string NotAnObject = "JSON must represent an object type.";

    /// <summary>The JSON of a record; "{}" for arrays, numbers and other non-records, "" for null.</summary>
    public static string ToJson(object? record, bool prettyPrint = false)
    {
        if (record == null)
        {
            // This text cannot be read back: FromJson throws on empty input.
            return "";
        }

        // The runtime type decides at the top level, so fields of a derived class are written.
        // Nested records go by the declared type of their field instead (see WriteValue).
        var type = record.GetType();
        if (!RecordLayout.IsRecordType(type))
        {
            return "{}";
        }

        using var buffer = new MemoryStream();
        // The inner using matters: disposing the writer flushes its last bytes into the buffer,
        // which is read just after. With SkipValidation the writer does not check the structure,
        // so WriteRecord itself must pair every start with an end and every name with a value.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = prettyPrint,
            IndentSize = 4,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            SkipValidation = true,
        }))
        {
            WriteRecord(w, record, RecordLayout.For(type), 0);
        }

        // GetBuffer returns the whole backing array without copying; only the first Length bytes
        // were written, the rest is spare capacity.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// A new <typeparamref name="T"/> filled from <paramref name="json"/>. Throws <see cref="ArgumentException"/>
    /// when the text is not a JSON object (an array, null, empty) or not JSON at all.
    /// </summary>
    public static T FromJson<T>(string json, IReferenceResolver? resolver = null) => (T)FromJson(json, typeof(T), resolver);

    /// <summary>A new record of <paramref name="type"/> filled from <paramref name="json"/>; throws as <see cref="FromJson{T}(string, IReferenceResolver?)"/>.</summary>
    public static object FromJson(string json, Type type, IReferenceResolver? resolver = null) => FromJson(json, type, resolver, null);

    /// <summary>
    /// As <see cref="FromJson{T}(string, IReferenceResolver?)"/>, and adds to <paramref name="problems"/> one line for every
    /// value that was not taken as written (a wrong JSON type, a number out of range or not whole, an unknown key),
    /// so a caller can tell a file read whole from one read in part.
    /// </summary>
    public static T FromJson<T>(string json, IReferenceResolver? resolver, ICollection<string>? problems) =>
        (T)FromJson(json, typeof(T), resolver, problems);

    /// <summary>The record form of <see cref="FromJson{T}(string, IReferenceResolver?, ICollection{string}?)"/>.</summary>
    public static object FromJson(string json, Type type, IReferenceResolver? resolver, ICollection<string>? problems)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The type is checked before the text is parsed, so an unsuitable type is reported even
        // when the JSON is broken as well.
        if (!RecordLayout.IsRecordType(type))
        {
            throw new ArgumentException($"Cannot read JSON into a new {type.Name}: it is not a record with public fields.", nameof(type));
        }

        var layout = RecordLayout.For(type);
        // A struct is held here as a boxed object. Reflection fills that one box, and the generic
        // overloads unbox it at the end, so no assignment is lost on a copy.
        var target = layout.Create();
        using var doc = Parse(json);
        ReadRecord(doc.RootElement, target, layout, new Reading(resolver, problems), 0, "");
        return target;
    }

    /// <summary>Fills the fields of an existing record that <paramref name="json"/> names; the others keep their values.</summary>
    public static void FromJsonOverwrite(string json, object target, IReferenceResolver? resolver = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        // A struct arrives boxed, as a copy of the caller's value; filling it would succeed and
        // the caller would see no change.
        if (type.IsValueType)
        {
            throw new ArgumentException("Cannot overwrite a struct passed by value; use FromJson.", nameof(target));
        }

        // Assets are let through here even when IsRecordType refuses them, since they already
        // exist and need not be created.
        if (!RecordLayout.IsRecordType(type) && !typeof(Asset).IsAssignableFrom(type))
        {
            throw new ArgumentException($"Cannot read JSON into {type.Name}: it is not a record with public fields.", nameof(target));
        }

        using var doc = Parse(json);
        // No problem list is passed on, so a value that does not fit leaves its field unchanged
        // without a note.
        ReadRecord(doc.RootElement, target, RecordLayout.For(type), new Reading(resolver, null), 0, "");
    }

    /// <summary>Fills <paramref name="target"/> from an object already parsed (asset loading reads "$type" first).</summary>
    internal static void Overwrite(JsonElement root, object target, IReferenceResolver? resolver) =>
        ReadRecord(root, target, RecordLayout.For(target.GetType()), new Reading(resolver, null), 0, "");

    /// <summary>
    /// Returns a document whose root is an object. The caller owns it and must keep it undisposed
    /// while reading, because the elements read from it point into its memory.
    /// </summary>
    private static JsonDocument Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException e) when (json.Trim().Length > 0)
        {
            // Reached when the text has content but is malformed; the parser's message, with its
            // position, is kept for the caller.
            throw new ArgumentException("JSON parse error: " + e.Message, nameof(json), e);
        }
        catch (JsonException)
        {
            // Only blank text gets here, where a parser position would tell the reader nothing.
            throw new ArgumentException(NotAnObject, nameof(json));
        }

        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The caller never receives this document, so it has to be released here.
            doc.Dispose();
            throw new ArgumentException(NotAnObject, nameof(json));
        }

        return doc;
    }

    /// <summary>
    /// Depth is 0 for the outermost record and grows by one for each nested record; lists do not
    /// add to it.
    /// </summary>
    private static void WriteRecord(Utf8JsonWriter w, object record, RecordLayout layout, int depth)
    {
        w.WriteStartObject();
        foreach (var f in layout.Fields)
        {
            // Testing the element kind cuts lists of records as well as single ones, and it comes
            // before the name is written so that no name is left without a value. The limit is
            // needed even without cycles in the data: a null record is written as a new default
            // one, so a type with a field of its own type would never end. Such a record gets ten
            // nested objects below the root, and the innermost omits the field.
            if (f.ElementKind == JsonKind.Record && depth >= MaxDepth)
            {
                continue;
            }

            w.WritePropertyName(f.Name);
            var value = f.Field.GetValue(record);
            if (f.Kind is JsonKind.Array or JsonKind.List)
            {
                w.WriteStartArray();
                // A null array or list fails this test and comes out as an empty array, so null
                // and empty are the same after a round trip.
                if (value is IList list)
                {
                    foreach (var item in list)
                    {
                        WriteValue(w, item, f.ElementKind, f.ElementType, depth);
                    }
                }

                w.WriteEndArray();
            }
            else
            {
                WriteValue(w, value, f.Kind, f.ElementType, depth);
            }
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// The value must be boxed as exactly the type its kind stands for, since the casts below do
    /// not convert. Arrays and lists have no case here: WriteRecord opens them and calls this once
    /// per element.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? value, JsonKind kind, Type type, int depth)
    {
        switch (kind)
        {
            case JsonKind.Bool:
                w.WriteBooleanValue((bool)value!);
                break;
            case JsonKind.Integer:
                // A ulong above long.MaxValue would overflow in ToInt64, so it has its own path;
                // the other integer types fit in a long.
                if (value is ulong big)
                {
                    w.WriteNumberValue(big);
                }
                else
                {
                    w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                }

                break;
            case JsonKind.Enum:
                WriteEnum(w, value!, type);
                break;
            case JsonKind.Single:
                var f = (float)value!;
                // JSON has no number for NaN or the infinities, and the writer throws on them.
                // They become the strings "NaN", "Infinity" and "-Infinity", which TryRead accepts
                // for float and double fields.
                if (float.IsFinite(f))
                {
                    w.WriteNumberValue(f);
                }
                else
                {
                    w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                }

                break;
            case JsonKind.Double:
                var d = (double)value!;
                if (double.IsFinite(d))
                {
                    w.WriteNumberValue(d);
                }
                else
                {
                    w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                }

                break;
            case JsonKind.String:
                w.WriteStringValue((string?)value ?? "");
                break;
            case JsonKind.Reference:
                // A null reference is written as "", which TryResolve turns back into null.
                w.WriteStringValue(value switch
                {
                    Template t => t.Name,
                    Audio.AudioClip c => c.Name,
                    Asset a => a.ReferenceName,
                    _ => "",
                });
                break;
            case JsonKind.Record:
                var layout = RecordLayout.For(type);
                // The layout is that of the declared type, so fields that only a derived class
                // adds are left out, in step with reading, which creates the declared type.
                WriteRecord(w, value ?? layout.Create(), layout, depth + 1);
                break;
        }
    }

    private static void WriteEnum(Utf8JsonWriter w, object value, Type type)
    {
        // The enum's underlying type decides, for the same overflow reason as with plain ulong
        // fields.
        if (Enum.GetUnderlyingType(type) == typeof(ulong))
        {
            w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        }
        else
        {
            w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The loop follows the JSON, not the layout, which is why fields the text omits keep their
    /// values. When a name occurs twice the later value wins, except that a second nested object is
    /// merged into the first.
    /// </summary>
    private static void ReadRecord(JsonElement json, object target, RecordLayout layout, Reading reading, int depth, string path)
    {
        foreach (var p in json.EnumerateObject())
        {
            if (!layout.ByName.TryGetValue(p.Name, out var f))
            {
                reading.Problem(path, p.Name, "is not a field of the record");
                continue;
            }

            // The same limit as in WriteRecord; what lies deeper is passed over without a problem
            // being noted.
            if (f.ElementKind == JsonKind.Record && depth >= MaxDepth)
            {
                continue;
            }

            // Paths such as "items[2].name" serve only the problem texts, so the strings are built
            // only when someone collects them.
            var at = reading.Tracks ? Join(path, p.Name) : "";
            if (f.Kind is JsonKind.Array or JsonKind.List)
            {
                if (TryReadList(p.Value, f, reading, depth, at, out var list))
                {
                    f.Field.SetValue(target, list);
                }
                else
                {
                    reading.Problem(at, "", $"expected an array, found {Describe(p.Value)}");
                }
            }
            else if (TryRead(p.Value, f.Kind, f.ElementType, f.Field.GetValue(target), reading, depth, at, out var value))
            {
                // Needed even when a nested record was filled in place: for a struct field,
                // GetValue gave a boxed copy, and only this call puts the result into the target.
                f.Field.SetValue(target, value);
            }
            else
            {
                reading.Problem(at, "", $"expected {Expected(f.Kind)}, found {Describe(p.Value)}");
            }
        }
    }

    /// <summary>
    /// Fails only when the value is neither an array nor null. An element that does not fit never
    /// fails the list.
    /// </summary>
    private static bool TryReadList(JsonElement json, FieldSlot f, Reading reading, int depth, string path, out object? result)
    {
        result = null;
        var items = new List<object?>();
        if (json.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var e in json.EnumerateArray())
            {
                var at = reading.Tracks ? string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]") : "";
                // No existing value is passed, so elements are always built new; they are not
                // merged with those the field held before.
                if (TryRead(e, f.ElementKind, f.ElementType, null, reading, depth, at, out var item))
                {
                    items.Add(item);
                }
                else
                {
                    reading.Problem(at, "", $"expected {Expected(f.ElementKind)}, found {Describe(e)}");
                    // A default holds the place so that later elements keep their index: [1, "x",
                    // 3] read into ints gives 1, 0, 3 and a problem at index 1.
                    items.Add(DefaultOf(f.ElementKind, f.ElementType));
                }

                i++;
            }
        }
        else if (json.ValueKind != JsonValueKind.Null)
        {
            return false;
        }
        else
        {
            // The writer never writes null; read as empty, but noted, since the text is not what the writer made.
            reading.Problem(path, "", "is null; read as empty");
        }

        if (f.Kind == JsonKind.Array)
        {
            var array = Array.CreateInstance(f.ElementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            result = array;
        }
        else
        {
            // The count is passed as the constructor's capacity; the list starts empty and is
            // filled below.
            var list = (IList)Activator.CreateInstance(f.Field.FieldType, items.Count)!;
            foreach (var item in items)
            {
                list.Add(item);
            }

            result = list;
        }

        return true;
    }

    /// <summary>
    /// Stands in for a list element that could not be read: strings and records are never null,
    /// numbers, booleans and enums are zero, and references are null.
    /// </summary>
    private static object? DefaultOf(JsonKind kind, Type type) => kind switch
    {
        JsonKind.String => "",
        JsonKind.Record => RecordLayout.For(type).Create(),
        _ => type.IsValueType ? Activator.CreateInstance(type) : null,
    };

    /// <summary>
    /// True means the value is to be stored, even when it is null, as for an empty reference. False
    /// means it does not fit: a case whose condition fails falls through to the default, and the
    /// caller notes the problem.
    /// </summary>
    private static bool TryRead(JsonElement json, JsonKind kind, Type type, object? existing, Reading reading, int depth, string path, out object? value)
    {
        value = null;
        switch (kind)
        {
            case JsonKind.Bool when json.ValueKind is JsonValueKind.True or JsonValueKind.False:
                value = json.GetBoolean();
                return true;
            case JsonKind.Integer when json.ValueKind == JsonValueKind.Number:
                return TryReadInteger(json, type, reading, path, out value);
            case JsonKind.Enum when json.ValueKind == JsonValueKind.Number:
                // The range checked is that of the underlying type, so 300 is refused for a byte
                // enum. Whether a member has that number is not checked.
                if (!TryReadInteger(json, Enum.GetUnderlyingType(type), reading, path, out var raw))
                {
                    return false;
                }

                value = Enum.ToObject(type, raw!);
                return true;
            case JsonKind.Enum when json.ValueKind == JsonValueKind.String:
                // Names must match in case. Enum.TryParse also takes digits in a string and
                // several names separated by commas.
                if (Enum.TryParse(type, json.GetString(), ignoreCase: false, out var named))
                {
                    value = named;
                    return true;
                }

                return false;
            // A number too large for a float, such as 1e40, can parse as infinity; the finite test
            // refuses it.
            case JsonKind.Single when json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out var f) && float.IsFinite(f):
                value = f;
                return true;
            // There is no finite test here, because this is the way the written "NaN" and
            // infinities come back. Ordinary numbers in quotes, such as "1.5", are accepted too.
            case JsonKind.Single when json.ValueKind == JsonValueKind.String
                && float.TryParse(json.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var fs):
                value = fs;
                return true;
            case JsonKind.Double when json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out var d) && double.IsFinite(d):
                value = d;
                return true;
            case JsonKind.Double when json.ValueKind == JsonValueKind.String
                && double.TryParse(json.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var ds):
                value = ds;
                return true;
            case JsonKind.String when json.ValueKind == JsonValueKind.String:
                value = json.GetString();
                return true;
            case JsonKind.String when json.ValueKind == JsonValueKind.Null:
                reading.Problem(path, "", "is null; read as \"\"");
                value = "";
                return true;
            case JsonKind.Reference when json.ValueKind == JsonValueKind.String:
                return TryResolve(json.GetString()!, type, reading.Resolver, out value);
            case JsonKind.Reference when json.ValueKind == JsonValueKind.Null:
                // The value is still null here, so an explicit null clears the reference, without
                // a problem being noted.
                return true;
            case JsonKind.Record when json.ValueKind == JsonValueKind.Object:
                var layout = RecordLayout.For(type);
                // Filling the record already in the field lets nested fields that the JSON omits
                // keep their values too; a new one is made when there is none, as for list
                // elements.
                var record = existing ?? layout.Create();
                ReadRecord(json, record, layout, reading, depth + 1, path);
                value = record;
                return true;
            case JsonKind.Record when json.ValueKind == JsonValueKind.Null:
                reading.Problem(path, "", "is null; read as a new record");
                // Unlike a missing field, an explicit null discards the record that was there.
                value = RecordLayout.For(type).Create();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// False is returned only when a name is given and there is no resolver, which keeps the
    /// field's old value. A name that resolves to nothing, or to an object of the wrong type,
    /// returns true with null and so empties the field.
    /// </summary>
    private static bool TryResolve(string name, Type type, IReferenceResolver? resolver, out object? value)
    {
        value = null;
        if (name.Length == 0)
        {
            return true;
        }

        if (resolver == null)
        {
            return false;
        }

        value = resolver.Resolve(type, name);
        // Without this test, storing an object of another type in the field would throw and end
        // the whole read.
        if (value != null && !type.IsInstanceOfType(value))
        {
            Debug.LogWarning($"\"{name}\" names a {value.GetType().Name}, not a {type.Name}; the field is left empty.");
            value = null;
        }

        return true;
    }

    /// <summary>
    /// The type is that of the field, or the underlying type of an enum.
    /// </summary>
    private static bool TryReadInteger(JsonElement json, Type type, Reading reading, string path, out object? value)
    {
        value = null;
        // Handled apart because the path below goes through a long, which cannot hold the upper
        // half of the ulong range. Only plain whole digits are taken here, with no fallback for
        // fractions or exponents.
        if (type == typeof(ulong))
        {
            if (json.TryGetUInt64(out var u))
            {
                value = u;
                return true;
            }

            return false;
        }

        long n;
        if (!json.TryGetInt64(out n))
        {
            // Written as a fraction or an exponent: take the whole part if it fits.
            if (!json.TryGetDouble(out var d) || !double.IsFinite(d) || d < long.MinValue || d > long.MaxValue)
            {
                return false;
            }

            // Truncation goes toward zero: 2.7 gives 2 and -2.7 gives -2, each with a problem
            // noted, while 1e3 gives 1000 and 2.0 gives 2 without one.
            n = (long)Math.Truncate(d);
            if (n != d)
            {
                reading.Problem(path, "", "is not a whole number; its whole part is taken");
            }
        }

        try
        {
            // ChangeType checks the range of the target type and throws instead of wrapping, so
            // 300 for a byte or -1 for a uint ends as false.
            value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    /// <summary>
    /// The path is empty at the root, where the name stands alone without a leading dot.
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static string Expected(JsonKind kind) => kind switch
    {
        JsonKind.Bool => "true or false",
        JsonKind.Integer or JsonKind.Enum => "a whole number in range",
        JsonKind.Single or JsonKind.Double => "a finite number",
        JsonKind.String or JsonKind.Reference => "a string",
        JsonKind.Record => "an object",
        _ => "a value",
    };

    /// <summary>
    /// Numbers, booleans and null are quoted as written, cut to 24 characters so that an endless
    /// number cannot flood the message; for strings, arrays and objects only the kind is told, not
    /// the content.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null => e.GetRawText() is { Length: <= 24 } raw ? raw : e.GetRawText()[..24] + "...",
        JsonValueKind.String => "a string",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>What one read carries down the record: the reference resolver, and where problems are noted.</summary>
    private readonly struct Reading(IReferenceResolver? resolver, ICollection<string>? problems)
    {
        public IReferenceResolver? Resolver { get; } = resolver;

        /// <summary>True when problems are collected, so paths are worth building.</summary>
        public bool Tracks => problems != null;

        /// <summary>
        /// With an empty name the path alone tells the place; otherwise the two are joined, so path
        /// "items[2]" and name "hp" give "items[2].hp" followed by the text.
        /// </summary>
        public void Problem(string path, string name, string what) =>
            problems?.Add($"{(name.Length == 0 ? path : Join(path, name))} {what}");
    }
}
