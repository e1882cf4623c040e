using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game;

/// <summary>
/// The desktop's analytics platform: every event sent becomes one JSON line of <c>analytics.jsonl</c>,
/// <c>{"time":"2025-03-14T09:30:00.000Z","name":"Win","parameters":{"UniqueIdentifier":"…"}}</c>, with the UTC
/// time, the name and the parameters in the order sent (texts as strings, the revenue as a number). Its
/// availability check has nothing to wait for on a desktop and answers at once ("available" unless switched
/// off), so a seeded run stores its first launch at the same frame every time.
/// </summary>
public sealed class AnalyticsFile(LineFile file, IClock clock, bool available) : IAnalyticsSink, IDisposable
{
    // Accented names stay readable in the file.
    private static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly ArrayBufferWriter<byte> _buffer = new(256);

    public Task<bool> CheckAndFixDependenciesAsync() => Task.FromResult(available);

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (file.Path is null) return;
        _buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_buffer, s_options))
        {
            json.WriteStartObject();
            json.WriteString("time", clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                if (p.Text is { } text) json.WriteString(p.Name, text);
                else json.WriteNumber(p.Name, p.Number);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        file.WriteLine(Encoding.UTF8.GetString(_buffer.WrittenSpan));
    }

    public void Dispose() => file.Dispose();
}
