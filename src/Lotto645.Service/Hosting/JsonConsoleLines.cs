using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Lotto645.Service.Hosting;

/// <summary>
/// Standard output under --json-log: every line that reaches it is one JSON object. The log's own
/// entries already are and pass as they are; any other line (a Console.WriteLine of anyone's) goes
/// out as an entry of its own, its text the message.
/// </summary>
internal sealed class JsonConsoleLines(TextWriter inner, TimeProvider time) : TextWriter
{
    /// <summary>The log's timestamps: a UTC instant to the millisecond.</summary>
    public const string TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public const string Category = "Lotto645.Service.Console";

    readonly Lock _gate = new();
    readonly StringBuilder _line = new();

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        lock (_gate)
            Take(new ReadOnlySpan<char>(in value));
    }

    public override void Write(string? value)
    {
        lock (_gate)
            Take(value);
    }

    public override void Write(char[] buffer, int index, int count)
    {
        lock (_gate)
            Take(buffer.AsSpan(index, count));
    }

    public override void Write(ReadOnlySpan<char> buffer)
    {
        lock (_gate)
            Take(buffer);
    }

    public override void WriteLine(string? value)
    {
        lock (_gate)
        {
            Take(value);
            Take(CoreNewLine);
        }
    }

    public override void Flush()
    {
        lock (_gate)
            inner.Flush();
    }

    /// <summary>Sends a last line that never got its line end.</summary>
    public void Complete()
    {
        lock (_gate)
        {
            if (_line.Length > 0)
                Emit();
            inner.Flush();
        }
    }

    void Take(ReadOnlySpan<char> text)
    {
        while (!text.IsEmpty)
        {
            var end = text.IndexOf('\n');
            if (end < 0)
            {
                _line.Append(text);
                return;
            }
            _line.Append(text[..end]);
            Emit();
            text = text[(end + 1)..];
        }
    }

    void Emit()
    {
        if (_line.Length > 0 && _line[^1] == '\r')
            _line.Length--;
        var line = _line.ToString();
        _line.Clear();
        inner.Write((IsJsonObject(line) ? line : Entry(line)) + "\n");
    }

    static bool IsJsonObject(string line)
    {
        var trimmed = line.AsSpan().TrimStart();
        if (trimmed.IsEmpty || trimmed[0] != '{')
            return false;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(line));
            // One value, an object, read to its end with nothing after it.
            return reader.Read() && reader.TokenType == JsonTokenType.StartObject && reader.TrySkip() && !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    string Entry(string message)
    {
        var output = new ArrayBufferWriter<byte>(message.Length + 160);
        using (var w = new Utf8JsonWriter(output))
        {
            w.WriteStartObject();
            w.WriteString("Timestamp", time.GetUtcNow().ToString(TimestampFormat, System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("EventId", 0);
            w.WriteString("LogLevel", "Information");
            w.WriteString("Category", Category);
            w.WriteString("Message", message);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(output.WrittenSpan);
    }
}
