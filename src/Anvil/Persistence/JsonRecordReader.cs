/*
 * Turns JSON text into a new object, or fills the fields of one the caller already has. Parse
 * yields a document that Json holds open while ReadNew or Overwrite walks its root, first with a
 * checking Pass, then with an applying one. Pass.Read picks a branch from the JsonShape, and the
 * record, sequence and dictionary methods call back into Read for their children, extending the
 * path that error messages show. Misfits surface as JsonException, which the Try methods of Json
 * turn into false.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Anvil;

/// <summary>
/// Reads JSON into values the way <see cref="Json"/> documents it. Every read runs twice over the
/// parsed text: once to check that each value fits its field, then once to assign, so a text that
/// does not fit leaves the target exactly as it was.
/// </summary>
internal static class JsonRecordReader
{
    /// <summary>
    /// Text nested deeper than 64 levels fails in Parse, before a target is touched; this also
    /// bounds how deep Read can recurse.
    /// </summary>
    private static readonly JsonDocumentOptions Strict = new() { MaxDepth = JsonRecordWriter.MaxDepth };

    /// <summary>Parses <paramref name="json"/> or throws a <see cref="JsonException"/> naming line and position (1-based).</summary>
    public static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, Strict);
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1;
            long position = (ex.BytePositionInLine ?? 0) + 1;
            throw new JsonException($"Invalid JSON at line {line}, position {position}: {WithoutLocation(ex.Message)}", ex.Path, ex.LineNumber, ex.BytePositionInLine, ex);
        }
    }

    /// <summary>A new value of <paramref name="type"/> read from <paramref name="root"/>.</summary>
    public static object ReadNew(JsonElement root, Type type)
    {
        if (root.ValueKind == JsonValueKind.Null) throw new JsonException($"Cannot read {type.Name} from JSON at $: the text is null.");
        try
        {
            // The result is dropped: this pass runs only for its exceptions. A decoding failure is
            // turned into JsonException because the Try methods of Json catch nothing else.
            new Pass(apply: false).Read(root, type, null, "$");
        }
        catch (InvalidOperationException ex)
        {
            throw Undecodable(ex);
        }
        return new Pass(apply: true).Read(root, type, null, "$")!;
    }

    /// <summary>Overwrites the fields of <paramref name="target"/> (a record) that <paramref name="root"/> names.</summary>
    public static void Overwrite(JsonElement root, object target)
    {
        var shape = JsonShape.Of(target.GetType());
        if (shape.Kind != JsonKind.Record) throw new ArgumentException($"{target.GetType()} is not a record whose fields JSON can overwrite.", nameof(target));
        try
        {
            new Pass(apply: false).Read(root, target.GetType(), target, "$");
        }
        catch (InvalidOperationException ex)
        {
            throw Undecodable(ex);
        }
        // The return value can be ignored because ReadRecord fills the object it is given in
        // place, even a struct inside its box.
        new Pass(apply: true).Read(root, target.GetType(), target, "$");
    }

    // The parser accepts escapes such as "\ud800" that name half a character; reading such a string or
    // member name throws. The checking pass meets every string first, so the text is refused untouched.
    private static JsonException Undecodable(InvalidOperationException ex) =>
        new($"Cannot read JSON: a string or member name is not valid text ({ex.Message})", ex);

    private static string WithoutLocation(string message)
    {
        // Parser messages end in text such as " LineNumber: 0 | BytePositionInLine: 5.", whose
        // counts from 0 would contradict the ones Parse puts in front.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut].TrimEnd();
    }

    /// <summary>One walk over the text; with apply false it only checks, creating and assigning nothing.</summary>
    private readonly struct Pass(bool apply)
    {
        public object? Read(JsonElement e, Type type, object? existing, string path)
        {
            // The run-time type of a value already present wins over the declared type, so a
            // derived record in a base-class field gets its own fields filled too.
            var shape = JsonShape.Of(existing?.GetType() ?? type);
            if (e.ValueKind == JsonValueKind.Null)
            {
                // Null is judged by the declared type, not by the shape above: an int? field
                // holding 5 boxes as a plain int, and that shape would refuse a null the field can
                // take.
                if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) throw Mismatch(path, Expected(JsonShape.Of(type)), e);
                return null;
            }

            switch (shape.Kind)
            {
                case JsonKind.Bool:
                    if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
                    throw Mismatch(path, "true or false", e);
                case JsonKind.String:
                    if (e.ValueKind == JsonValueKind.String) return e.GetString();
                    throw Mismatch(path, "a string", e);
                case JsonKind.Char:
                    // Length counts UTF-16 units, so an empty string is refused, and so is an
                    // emoji made of a surrogate pair.
                    if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } one) return one[0];
                    throw Mismatch(path, "a string of one character", e);
                case JsonKind.Integer:
                    return ReadInteger(e, shape.Type, path);
                case JsonKind.Float:
                    return ReadFloat(e, path);
                case JsonKind.Double:
                    return ReadDouble(e, path);
                case JsonKind.Decimal:
                    if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var m)) return m;
                    throw Mismatch(path, "a number", e);
                case JsonKind.Enum:
                    return ReadEnum(e, shape, path);
                case JsonKind.Nullable:
                    return Read(e, shape.Element!, null, path);
                case JsonKind.Sequence:
                    return ReadSequence(e, shape, path);
                case JsonKind.Dictionary:
                    return ReadDictionary(e, shape, path);
                case JsonKind.Record:
                    return ReadRecord(e, shape, existing, path);
                default:
                    throw new JsonException($"Cannot read JSON at {path}: {shape.Type} is not a type JSON can fill.", path, null, null);
            }
        }

        private object ReadRecord(JsonElement e, JsonShape shape, object? existing, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", e);
            if (existing is null && !shape.CanCreate)
                throw new JsonException($"Cannot read JSON at {path}: {shape.Type} has no parameterless constructor.", path, null, null);

            // In the checking pass a missing record stays null: no constructor runs, and its
            // nested fields are checked against their declared types.
            object? target = existing ?? (apply ? shape.Create() : null);
            foreach (var member in e.EnumerateObject())
            {
                var field = shape.FindField(member.Name);
                // A skipped member's value is not checked against a type. A readonly field that
                // holds a record is skipped whole, so that record's contents stay too.
                if (field is null || field.IsInitOnly) continue;
                var current = target is null ? null : field.GetValue(target);
                var value = Read(member.Value, field.FieldType, current, path + "." + member.Name);
                // Needed even when the nested record was filled in place: for a struct field
                // GetValue returned a boxed copy, and this assignment carries the changes back.
                if (apply) field.SetValue(target, value);
            }
            return target!;
        }

        private object? ReadSequence(JsonElement e, JsonShape shape, string path)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", e);
            var element = shape.Element!;
            bool isArray = shape.Type.IsArray;
            var listType = typeof(List<>).MakeGenericType(element);
            // Lets through arrays, List and the interfaces List implements, such as IReadOnlyList;
            // a HashSet is refused even when the JSON array is empty.
            if (!isArray && !shape.Type.IsAssignableFrom(listType))
                throw new JsonException($"Cannot read JSON at {path}: {shape.Type} is not an array or a List.", path, null, null);

            var list = apply ? (IList)Activator.CreateInstance(listType, e.GetArrayLength())! : null;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // No existing value is passed, so an element record starts from its constructor's
                // defaults, not from the old element at this index.
                var value = Read(item, element, null, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
                list?.Add(value);
                i++;
            }
            if (list is null) return null;
            if (!isArray) return list;
            var array = Array.CreateInstance(element, list.Count);
            list.CopyTo(array, 0);
            return array;
        }

        private object? ReadDictionary(JsonElement e, JsonShape shape, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", e);
            // An interface or abstract type cannot be instantiated, so a Dictionary is built for
            // it; a concrete type such as SortedDictionary is kept.
            var concrete = shape.Type.IsInterface || shape.Type.IsAbstract
                ? typeof(Dictionary<,>).MakeGenericType(typeof(string), shape.Element!)
                : shape.Type;
            if (!shape.Type.IsAssignableFrom(concrete) || !typeof(IDictionary).IsAssignableFrom(concrete))
                throw new JsonException($"Cannot read JSON at {path}: {shape.Type} is not a dictionary JSON can fill.", path, null, null);

            var dictionary = apply ? (IDictionary)Activator.CreateInstance(concrete)! : null;
            foreach (var member in e.EnumerateObject())
            {
                var value = Read(member.Value, shape.Element!, null, path + "." + member.Name);
                // The indexer lets a repeated key replace the earlier value: {"a":1,"a":2} leaves
                // 2, where Add would throw.
                if (dictionary is not null) dictionary[member.Name] = value;
            }
            return dictionary;
        }

        private static object ReadInteger(JsonElement e, Type type, string path)
        {
            if (e.ValueKind == JsonValueKind.Number)
            {
                // ulong goes its own way because values from 9223372036854775808 up do not fit in
                // the long used for the other types.
                if (type == typeof(ulong))
                {
                    if (e.TryGetUInt64(out var u)) return u;
                }
                else if (e.TryGetInt64(out var l))
                {
                    // Narrows the long to the field's type. For a byte, 300 overflows, the empty
                    // catch lets control drop to the Mismatch below, and the message reads
                    // "expected a whole number that fits in Byte, found the number 300". Numbers
                    // written as 1.5 or 1e2 end there too.
                    try { return Convert.ChangeType(l, type, CultureInfo.InvariantCulture); }
                    catch (OverflowException) { }
                }
            }
            throw Mismatch(path, $"a whole number that fits in {type.Name}", e);
        }

        private static object ReadFloat(JsonElement e, string path)
        {
            // A number too large for a float, such as 1e39, can parse as infinity; IsFinite turns
            // it down, so infinity is accepted only by its string name.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f)) return f;
            if (TryNonFinite(e, out var d)) return (float)d;
            throw Mismatch(path, "a number", e);
        }

        private static object ReadDouble(JsonElement e, string path)
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d)) return d;
            if (TryNonFinite(e, out d)) return d;
            throw Mismatch(path, "a number", e);
        }

        private static bool TryNonFinite(JsonElement e, out double value)
        {
            value = 0;
            if (e.ValueKind != JsonValueKind.String) return false;
            switch (e.GetString())
            {
                case "NaN": value = double.NaN; return true;
                case "Infinity": value = double.PositiveInfinity; return true;
                case "-Infinity": value = double.NegativeInfinity; return true;
                default: return false;
            }
        }

        // Numbers are what the writer produces; names are accepted too, as a hand edit would write them.
        private static object ReadEnum(JsonElement e, JsonShape shape, string path)
        {
            // The number must fit the enum's underlying type but need not be a defined member: for
            // a byte enum, 300 fails while an undefined 200 passes.
            if (e.ValueKind == JsonValueKind.Number)
                return Enum.ToObject(shape.Type, ReadInteger(e, shape.Element!, path));
            // Enum.TryParse also takes digits in a string, such as "3" or "-1"; the test of the
            // first character keeps those out.
            if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } name
                && (char.IsAsciiLetter(name[0]) || name[0] == '_')
                && Enum.TryParse(shape.Type, name, ignoreCase: false, out var named))
                return named!;
            throw Mismatch(path, $"a number or a name of {shape.Type.Name}", e);
        }

        private static string Expected(JsonShape shape) => shape.Kind switch
        {
            JsonKind.Bool => "true or false",
            JsonKind.Record => "an object",
            _ => "a value of type " + shape.Type.Name,
        };

        private static JsonException Mismatch(string path, string expected, JsonElement found)
        {
            // A number is quoted as it stands in the text, so one too large for its field is still
            // shown exactly; strings are named by kind alone.
            string what = found.ValueKind switch
            {
                JsonValueKind.Object => "an object",
                JsonValueKind.Array => "an array",
                JsonValueKind.String => "a string",
                JsonValueKind.Number => "the number " + found.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => "null",
            };
            return new JsonException($"Cannot read JSON at {path}: expected {expected}, found {what}.", path, null, null);
        }
    }
}
