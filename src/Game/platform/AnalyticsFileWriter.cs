using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Anvil;

/// <summary>
/// Appends one JSON line per event to the analytics file and never rewrites it. Each line goes out in
/// one write; a line left cut by a crash is closed with a newline first, so a reader loses only that line.
/// </summary>
public sealed class AnalyticsFileWriter
{
    private static readonly JsonWriterOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Logger log;
    private readonly ArrayBufferWriter<byte> line = new(256);
    private readonly Utf8JsonWriter json;
    private bool warned;

    public AnalyticsFileWriter(string path, Logger log)
    {
        FilePath = path;
        this.log = log;
        json = new Utf8JsonWriter(line, LineOptions);
    }

    public string FilePath { get; }

    /// <summary>
    /// Appends one event line. If the file cannot be written the event is dropped, and the first such
    /// failure of this writer is logged as one warning.
    /// </summary>
    public bool Append(DateTime time, string eventName, string parameterName, string value)
    {
        try
        {
            FormatLine(time, eventName, parameterName, value);
            // Open, append, close: nothing is held open between events, and a flush per line comes free.
            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            // A pipe or device in the file's place would block once full, or swallow the lines.
            if (!stream.CanSeek) throw new IOException("it is not a regular file");
            MoveToFreshLine(stream);
            stream.Write(line.WrittenSpan);
            return true;
        }
        // Analytics never stop play: whatever the file system or the text does, the event is dropped.
        catch (Exception ex)
        {
            if (!warned)
            {
                warned = true;
                log.Warning($"Analytics events cannot be written to {FilePath} and are dropped: {ex.Message}");
            }
            return false;
        }
    }

    private void FormatLine(DateTime time, string eventName, string parameterName, string value)
    {
        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        json.WriteString(AnalyticsFileReader.TimeField, time);
        json.WriteString(AnalyticsFileReader.EventField, eventName);
        json.WriteString(AnalyticsFileReader.ParameterField, parameterName);
        json.WriteString(AnalyticsFileReader.ValueField, value);
        json.WriteEndObject();
        json.Flush();
        line.GetSpan(1)[0] = (byte)'\n';
        line.Advance(1);
    }

    /// <summary>Leaves the stream at its end, after a newline that closes any cut last line.</summary>
    private static void MoveToFreshLine(FileStream stream)
    {
        long length = stream.Length;
        if (length == 0) return;
        stream.Position = length - 1;
        if (stream.ReadByte() != '\n') stream.WriteByte((byte)'\n');
    }
}
