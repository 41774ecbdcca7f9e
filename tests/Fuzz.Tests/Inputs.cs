using System.Text;
using CsCheck;

namespace Zarvek.Fuzz;

/// <summary>
/// Generated file contents: a good sample of the format, cut, spliced with hostile tokens (half
/// characters, huge and non-finite numbers, wrong types, deep nesting, long strings, byte-order marks),
/// re-encoded as UTF-16, or replaced by random bytes.
/// </summary>
public static class Inputs
{
    private static readonly string[] Tokens =
    [
        "\"\\ud800\"", "\"\\udfff\\ud800\"", "\"\\u0000\"", "\"\\uFEFF\"", "\"..\\\\..\\\\x\"", "\"a/../../b\"",
        "1e400", "-1e400", "NaN", "Infinity", "\"NaN\"", "-0", "0.5", "1e-400", "2147483648", "-2147483649",
        "99999999999999999999999999", "9223372036854775808", "null", "true", "false", "[]", "{}", "[null]",
        "{\"\":1}", "\"\"", "\"x\"", "\"", ",", ":", "{", "}", "[", "]", "\\", "/*c*/", "\uFEFF", "\u0000",
        "\"frame\"", "\"kind\"", "\"down\"", "\"key-down\"", "\"Escape\"",
        "<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]>", "&e;", "<![CDATA[", "]]>", "<a>", "</a>", "<?xml version=\"1.0\"?>",
    ];

    // Escapes put inside an existing string or member name: half characters, NUL, a path step up, quotes.
    private static readonly string[] InStringTokens = ["\\ud800", "\\udc00", "\\udfff\\ud800", "\\u0000", "\\u001f", "../", "\\\"", "\\\\", "\u00e9", "\uffff", "\\n"];

    private enum Op { Cut, Remove, Insert, Replace, Repeat, Value, InString }

    private readonly record struct Edit(Op Op, double Where, int Length, int Token);

    private static readonly Gen<Edit> AnEdit = Gen.Select(Gen.Enum<Op>(), Gen.Double[0, 1], Gen.Int[0, 64], Gen.Int[0, Tokens.Length - 1],
        (op, where, length, token) => new Edit(op, where, length, token));

    /// <summary>Deep nesting, long strings and large arrays: the inputs that cost time rather than correctness.</summary>
    private static readonly Gen<string> Heavy = Gen.OneOf(
        Gen.Int[1, 5000].Select(n => new string('[', n) + new string(']', n)),
        Gen.Int[1, 5000].Select(n => string.Concat(Enumerable.Repeat("{\"a\":", n)) + "1" + new string('}', n)),
        Gen.Int[1, 3000].Select(n => string.Concat(Enumerable.Repeat("<a>", n)) + string.Concat(Enumerable.Repeat("</a>", n))),
        Gen.Int[1, 200_000].Select(n => "\"" + new string('a', n) + "\""),
        Gen.Int[1, 20_000].Select(n => "[" + string.Join(",", Enumerable.Repeat("1", n)) + "]"));

    /// <summary>Text made from <paramref name="sample"/> by up to six edits.</summary>
    public static Gen<string> Mutated(string sample) =>
        AnEdit.Array[1, 6].Select(edits =>
        {
            var text = new StringBuilder(sample);
            foreach (var e in edits) Apply(text, e);
            return text.ToString();
        });

    /// <summary>Bytes of a file: mostly edited samples, also heavy shapes, odd encodings and noise.</summary>
    public static Gen<byte[]> FileBytes(params string[] samples)
    {
        var sample = Gen.OneOf(samples.Select(Gen.Const).ToArray());
        var text = Gen.Frequency(
            (1, sample),
            (12, sample.SelectMany(Mutated)),
            (2, Heavy),
            (2, Gen.Select(sample, Heavy, Gen.Double[0, 1], (s, h, where) => s.Insert((int)(where * s.Length), h))));
        return Gen.Frequency(
            (14, text.Select(Encoding.UTF8.GetBytes)),
            (1, text.Select(t => (byte[])[0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(t)])),
            (1, text.Select(t => Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(t)).ToArray())),
            (1, Gen.Byte.Array[0, 512]),
            (1, Gen.Select(text, Gen.Byte.Array[1, 8], Gen.Double[0, 1], (t, noise, where) =>
            {
                var bytes = Encoding.UTF8.GetBytes(t).ToList();
                bytes.InsertRange((int)(where * bytes.Count), noise);
                return bytes.ToArray();
            })));
    }

    /// <summary>One line of text (for readers that take lines).</summary>
    public static Gen<string> Line(params string[] samples) =>
        FileBytes(samples).Select(b => Encoding.UTF8.GetString(b).Replace('\n', ' '));

    // The value after the next ':' (up to the next ',', '}' or ']') becomes the token: wrong types and odd numbers where a reader looks.
    private static void ReplaceValue(StringBuilder text, int from, string token)
    {
        int colon = text.ToString().IndexOf(':', from);
        if (colon < 0) return;
        int end = colon + 1;
        while (end < text.Length && text[end] is not (',' or '}' or ']')) end++;
        text.Remove(colon + 1, end - colon - 1).Insert(colon + 1, " " + token);
    }

    private static void Apply(StringBuilder text, Edit e)
    {
        int at = (int)(e.Where * text.Length);
        int length = Math.Min(e.Length, text.Length - at);
        switch (e.Op)
        {
            case Op.Cut: text.Length = at; break;
            case Op.Remove: text.Remove(at, length); break;
            case Op.Insert: text.Insert(at, Tokens[e.Token]); break;
            case Op.Replace: text.Remove(at, length).Insert(at, Tokens[e.Token]); break;
            case Op.Repeat: text.Insert(at, text.ToString(at, length)); break;
            case Op.Value: ReplaceValue(text, at, Tokens[e.Token]); break;
            case Op.InString:
                int quote = text.ToString().IndexOf('"', at);
                if (quote >= 0) text.Insert(quote + 1, InStringTokens[e.Token % InStringTokens.Length]);
                break;
        }
    }
}
