using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Reedwater.Engine.Core;
using Reedwater.Engine.Files;
using Reedwater.Engine.Scenes;

namespace Reedwater.Engine.Analytics;

/// <summary>
/// Appends each event to a file as one JSON object on its own line:
/// <c>{"name":"level_start","time":"2026-12-01T09:30:00.000Z","values":{"level_name":"Level1","level_index":1}}</c>.
/// A scene value is written as <c>{"name":"Level1","buildIndex":1}</c>. When the file cannot be written the
/// event is dropped whole (no torn line stays); the first such failure goes to the log, later ones are
/// silent, and play goes on. A torn last line left by a crash is dropped before the first new event.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly SafeFile _file;

    public JsonLinesAnalyticsSink(string path, Log log, Func<string, FileMode, FileAccess, Stream>? open = null)
    {
        _file = new SafeFile(path, "the analytics file", log.Write, open);
    }

    /// <summary>The file the events are appended to.</summary>
    public string Path => _file.Path;

    /// <summary>Events that could not be written.</summary>
    public int Failures => _file.Failures;

    /// <summary>The sink for "analytics.jsonl" in the engine's data folder.</summary>
    public static JsonLinesAnalyticsSink InDataDirectory(GameEngine engine) =>
        new(System.IO.Path.Combine(engine.DataDirectory, FileName), engine.Log);

    public void Send(AnalyticsEvent e)
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            Write(writer, e);
        }

        _buffer.Write("\n"u8);
        _file.AppendLine(_buffer.WrittenSpan);
    }

    public void Dispose() => _file.Dispose();

    /// <summary>The line an event becomes, without its line end.</summary>
    public static string Format(AnalyticsEvent e)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            Write(writer, e);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Write(Utf8JsonWriter writer, AnalyticsEvent e)
    {
        writer.WriteStartObject();
        writer.WriteString("name", e.Name);
        writer.WriteString("time", e.UtcTime.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        writer.WriteStartObject("values");
        foreach (KeyValuePair<string, object?> pair in e.Values)
        {
            writer.WritePropertyName(pair.Key);
            WriteValue(writer, pair.Value);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            case short or byte or sbyte or ushort:
                writer.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture));
                break;
            case uint or ulong:
                writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                break;
            case Scene scene:
                writer.WriteStartObject();
                writer.WriteString("name", scene.Name);
                writer.WriteNumber("buildIndex", scene.BuildIndex);
                writer.WriteEndObject();
                break;
            case Enum en:
                writer.WriteStringValue(en.ToString());
                break;
            case IFormattable formattable:
                // Also NaN and the infinities, which JSON has no number for.
                writer.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteStringValue(value.ToString());
                break;
        }
    }
}
