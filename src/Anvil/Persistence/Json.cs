using System.Text.Json;

namespace Anvil;

/// <summary>
/// JSON for plain records: writing a record's public fields in declared order, and reading that
/// overwrites only the members a text names.
/// </summary>
/// <remarks>
/// <para><b>What is written.</b> A record (any class or struct that is not one of the kinds below) is an
/// object of its public instance fields: base-class fields first, then each class's own fields in the
/// order they are declared. Properties are not written; fields marked <c>[NonSerialized]</c> or
/// <c>[JsonIgnore]</c> are left out. Strings and chars are strings; bool is true or false; integer
/// types and enums are numbers (an enum as its underlying value); float and double are numbers in the
/// shortest text that reads back to the same value, in invariant form (NaN and the infinities, which
/// JSON lacks, are the strings "NaN", "Infinity", "-Infinity"); arrays, lists and other sequences
/// are arrays; dictionaries with string keys are objects with their keys in ordinal order. A value is
/// written as its run-time type, so a derived record writes its own fields too.</para>
/// <para><b>Layout.</b> Pretty text indents by 4 spaces, puts one member or element per line, ends
/// lines with "\n" on every platform, writes an empty array as <c>[]</c> and an empty object as
/// <c>{}</c>, and has no final newline. Compact text has no whitespace at all. Only quotes,
/// backslashes and control characters are escaped (characters outside the Basic Multilingual Plane
/// as \u surrogate pairs); letters of any language stay as they are. The same value gives the same
/// text byte for byte, on every platform.</para>
/// <para><b>Reading</b> is strict JSON (no comments, no trailing commas). Members are matched to fields
/// by exact, case-sensitive name; members the record lacks are ignored; fields the text does not name
/// keep their value; a nested record already present is overwritten member by member, a missing one is
/// created with its parameterless constructor and then filled; lists, arrays and dictionaries are
/// replaced whole; readonly fields are not changed. Integers must be whole and in range; an enum
/// reads a number or one of its names. When the text is not valid JSON, or a value does not fit its
/// field, a <see cref="JsonException"/> is thrown (or the Try form returns false) and the target is
/// left exactly as it was. Syntax errors name the line and the byte position in that line, both
/// counted from 1; misfit values name the member path, such as <c>$.Players[0].Lock</c>.</para>
/// </remarks>
public static class Json
{
    /// <summary>The record as pretty-printed JSON (4-space indent, "\n" line ends).</summary>
    public static string ToPrettyJson(object? record, JsonNulls nulls = JsonNulls.Write) =>
        JsonRecordWriter.Write(record, indented: true, nulls);

    /// <summary>The record as JSON on one line, without whitespace.</summary>
    public static string ToJson(object? record, JsonNulls nulls = JsonNulls.Write) =>
        JsonRecordWriter.Write(record, indented: false, nulls);

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>: defaults from its constructor, overwritten by the text.</summary>
    /// <exception cref="JsonException">The text is not valid JSON or does not fit <typeparamref name="T"/>.</exception>
    public static T FromJson<T>(string json)
    {
        using var document = JsonRecordReader.Parse(json);
        return (T)JsonRecordReader.ReadNew(document.RootElement, typeof(T));
    }

    /// <summary>Like <see cref="FromJson{T}"/>, returning false and the error text instead of throwing.</summary>
    public static bool TryFromJson<T>(string json, out T? value, out string error)
    {
        try
        {
            value = FromJson<T>(json);
            error = "";
            return true;
        }
        catch (JsonException ex)
        {
            value = default;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Overwrites the fields of <paramref name="target"/> that <paramref name="json"/> names.</summary>
    /// <exception cref="JsonException">The text is not valid JSON or does not fit; <paramref name="target"/> is unchanged.</exception>
    /// <exception cref="ArgumentException"><paramref name="target"/> is not a record (a string, number or collection).</exception>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        using var document = JsonRecordReader.Parse(json);
        JsonRecordReader.Overwrite(document.RootElement, target);
    }

    /// <summary>Like <see cref="FromJsonOverwrite"/>, returning false and the error text instead of throwing.</summary>
    public static bool TryOverwrite(string json, object target, out string error)
    {
        try
        {
            FromJsonOverwrite(json, target);
            error = "";
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
    }
}
