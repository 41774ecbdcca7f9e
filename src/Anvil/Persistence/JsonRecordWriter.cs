/*
 * Turns an object graph into JSON text, building UTF-8 bytes in memory and decoding them to a
 * string at the end. Write sets up the buffer and the Utf8JsonWriter, and a Context carries that
 * writer and the null policy through the walk. WriteValue chooses by the JsonShape of the run-time
 * type, and the sequence, dictionary and record methods call it again for each child with a depth
 * one higher. The declared type travels along mainly to decide what a null becomes.
 */
using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Anvil;

/// <summary>Writes values as JSON the way <see cref="Json"/> documents it.</summary>
internal static class JsonRecordWriter
{
    /// <summary>Deeper than this is taken for a record that contains itself.</summary>
    public const int MaxDepth = 64;

    // Relaxed escaping: only quotes, backslashes and control characters are escaped, so text in
    // any language stays readable. The stricter default also escapes characters that matter only
    // when JSON is pasted into HTML, which these files never are.
    private static readonly JsonWriterOptions Pretty = new()
    {
        Indented = true,
        IndentCharacter = ' ',
        IndentSize = 4,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Uses the same encoder as Pretty, so strings are escaped alike and the two layouts differ
    /// only in whitespace.
    /// </summary>
    private static readonly JsonWriterOptions Compact = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(object? value, bool indented, JsonNulls nulls)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer holds back bytes until it is flushed, which disposing does; the buffer must
        // therefore be read only after this block.
        using (var writer = new Utf8JsonWriter(buffer, indented ? Pretty : Compact))
        {
            var context = new Context(writer, nulls);
            context.WriteValue(value, value?.GetType() ?? typeof(object), 0);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private readonly struct Context(Utf8JsonWriter w, JsonNulls nulls)
    {
        public void WriteValue(object? value, Type declared, int depth)
        {
            // The root has depth 0, so depth 64 is still written and 65 throws. A record that
            // contains itself ends here instead of overflowing the stack.
            if (depth > MaxDepth)
                throw new InvalidOperationException($"JSON nesting is deeper than {MaxDepth} levels at a {declared.Name}; does a record contain itself?");
            if (value is null)
            {
                WriteNull(declared);
                return;
            }

            // A nullable that holds a value boxes as its underlying type, so the switch needs no
            // Nullable case.
            var shape = JsonShape.Of(value.GetType());
            switch (shape.Kind)
            {
                case JsonKind.Bool: w.WriteBooleanValue((bool)value); break;
                case JsonKind.String: w.WriteStringValue((string)value); break;
                case JsonKind.Char: w.WriteStringValue(((char)value).ToString()); break;
                case JsonKind.Integer: WriteInteger(value); break;
                // The enum is first converted to its underlying type because a boxed ulong enum
                // would not match "value is ulong" in WriteInteger, and its large values would
                // overflow a long.
                case JsonKind.Enum: WriteInteger(Convert.ChangeType(value, shape.Element!, System.Globalization.CultureInfo.InvariantCulture)); break;
                case JsonKind.Float: WriteFloat((float)value); break;
                case JsonKind.Double: WriteDouble((double)value); break;
                case JsonKind.Decimal: w.WriteNumberValue((decimal)value); break;
                case JsonKind.Sequence: WriteSequence((IEnumerable)value, shape.Element!, depth); break;
                case JsonKind.Dictionary: WriteDictionary((IEnumerable)value, shape.Element!, depth); break;
                case JsonKind.Record: WriteRecord(value, shape, depth); break;
                default: throw new NotSupportedException($"{value.GetType()} cannot be written as JSON.");
            }
        }

        private void WriteNull(Type declared)
        {
            // Omit arrives here only for array elements and a null root, since records and
            // dictionaries skip such members beforehand; both become a plain null.
            if (nulls != JsonNulls.AsEmpty)
            {
                w.WriteNullValue();
                return;
            }
            switch (JsonShape.Of(declared).Kind)
            {
                case JsonKind.String: w.WriteStringValue(""); break;
                case JsonKind.Sequence: w.WriteStartArray(); w.WriteEndArray(); break;
                case JsonKind.Dictionary or JsonKind.Record: w.WriteStartObject(); w.WriteEndObject(); break;
                default: w.WriteNullValue(); break;
            }
        }

        private void WriteInteger(object value)
        {
            // Convert.ToInt64 throws for a ulong above 9223372036854775807; the other integer
            // types fit in a long.
            if (value is ulong u) w.WriteNumberValue(u);
            else w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        }

        // JSON has no NaN or infinities; they go as strings, which the reader accepts back.
        private void WriteFloat(float f)
        {
            // Written as a float, not widened: 0.1f as a double would come out as
            // 0.10000000149011612.
            if (float.IsFinite(f)) w.WriteNumberValue(f);
            else w.WriteStringValue(NonFiniteName(f));
        }

        private void WriteDouble(double d)
        {
            if (double.IsFinite(d)) w.WriteNumberValue(d);
            else w.WriteStringValue(NonFiniteName(d));
        }

        /// <summary>
        /// NaN is tested first because NaN &gt; 0 is false and would give "-Infinity". The
        /// spellings must match those in the reader's TryNonFinite.
        /// </summary>
        private static string NonFiniteName(double d) =>
            double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

        private void WriteSequence(IEnumerable items, Type element, int depth)
        {
            w.WriteStartArray();
            // Nulls are passed on under each policy, because dropping one would shift the elements
            // after it.
            foreach (var item in items) WriteValue(item, element, depth + 1);
            w.WriteEndArray();
        }

        // Keys in ordinal order, so equal dictionaries give equal text whatever their history.
        private void WriteDictionary(IEnumerable entries, Type element, int depth)
        {
            var sorted = new List<KeyValuePair<string, object?>>();
            // A dictionary gives its entries untyped; only a read-only one's pairs are read by their names
            // (whose properties a trimmed build may not keep).
            if (entries is IDictionary dictionary)
            {
                foreach (DictionaryEntry entry in dictionary) sorted.Add(new((string)entry.Key, entry.Value));
            }
            else
            {
                foreach (var entry in entries)
                {
                    var type = entry!.GetType();
                    var key = (string)type.GetProperty("Key")!.GetValue(entry)!;
                    sorted.Add(new(key, type.GetProperty("Value")!.GetValue(entry)));
                }
            }
            // Ordinal order compares UTF-16 code values, so "B" (66) comes before "a" (97)
            // whatever the culture.
            sorted.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));

            w.WriteStartObject();
            foreach (var (key, item) in sorted)
            {
                // The skip must come before the name is written, since a property name has to be
                // followed by a value.
                if (item is null && nulls == JsonNulls.Omit) continue;
                w.WritePropertyName(key);
                WriteValue(item, element, depth + 1);
            }
            w.WriteEndObject();
        }

        private void WriteRecord(object record, JsonShape shape, int depth)
        {
            w.WriteStartObject();
            // Fields come in the order JsonShape worked out, base class first. Readonly fields are
            // written too, although the reader leaves them unchanged.
            foreach (var field in shape.Fields)
            {
                var item = field.GetValue(record);
                if (item is null && nulls == JsonNulls.Omit) continue;
                w.WritePropertyName(field.Name);
                WriteValue(item, field.FieldType, depth + 1);
            }
            w.WriteEndObject();
        }
    }
}
