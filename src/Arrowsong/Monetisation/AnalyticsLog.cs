using System.Globalization;
using System.Text;
using System.Text.Json;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Monetisation;

/// <summary>How an event leaves the game: through the analytics wrapper that waits for the service, or straight to it.</summary>
public enum AnalyticsRoute
{
    Managed,
    Direct,
}

/// <summary>One event parameter: text, a 64-bit integer or a double.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public static AnalyticsParameter Text(string name, string value) => new(name, value ?? "");
    public static AnalyticsParameter Integer(string name, long value) => new(name, value);
    public static AnalyticsParameter Double(string name, double value) => new(name, value);

    public override string ToString() => Name + "=" + Convert.ToString(Value, CultureInfo.InvariantCulture);
}

/// <summary>One analytics record: an event with its parameters, or a user property with its value.</summary>
public sealed record AnalyticsEntry(AnalyticsRoute Route, bool IsUserProperty, string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    /// <summary>The parameter's value, or null when the entry has none of that name.</summary>
    public object? this[string parameter]
    {
        get
        {
            foreach (var p in Parameters)
                if (p.Name == parameter) return p.Value;
            return null;
        }
    }

    public override string ToString() => Name + "(" + string.Join(", ", Parameters) + ")";
}

/// <summary>
/// The local analytics record that stands in for the outside service: every event and user property is kept in
/// memory for the run and appended, one JSON object per line, to "analytics.jsonl" in the user data folder.
/// Safe to call from any thread.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private static readonly object Gate = new();
    private static readonly Encoding NoBom = new UTF8Encoding(false); // one JSON object a line, the first one included
    private static readonly List<AnalyticsEntry> Recorded = new();
    private static bool _writeFailed;

    static AnalyticsLog() => RunStatics.Register(() =>
    {
        lock (Gate)
        {
            Recorded.Clear();
            _writeFailed = false;
        }
    });

    /// <summary>Everything recorded in this run, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEntry> Entries
    {
        get { lock (Gate) return Recorded.ToArray(); }
    }

    /// <summary>The events of one name recorded in this run, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEntry> Events(string name)
    {
        lock (Gate) return Recorded.Where(e => !e.IsUserProperty && e.Name == name).ToArray();
    }

    /// <summary>The file of the running engine's data folder; null without an engine.</summary>
    public static string? FilePath =>
        GameEngine.Current is { } engine ? Path.Combine(engine.Application.PersistentDataPath, FileName) : null;

    public static void LogEvent(AnalyticsRoute route, string name, params AnalyticsParameter[] parameters) =>
        Append(new AnalyticsEntry(route, false, name, parameters.ToArray()));

    public static void SetUserProperty(AnalyticsRoute route, string name, string value) =>
        Append(new AnalyticsEntry(route, true, name, [AnalyticsParameter.Text("value", value)]));

    private static void Append(AnalyticsEntry entry)
    {
        string? path = FilePath;
        lock (Gate)
        {
            Recorded.Add(entry);
            if (path == null || _writeFailed) return;
            try
            {
                File.AppendAllText(path, ToJson(entry) + "\n", NoBom);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _writeFailed = true; // reported once; the run keeps its events in memory
                Log.Warning($"Analytics: '{FileName}' could not be written ({e.Message}); events are kept in memory only.");
            }
        }
    }

    private static string ToJson(AnalyticsEntry entry)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("route", entry.Route == AnalyticsRoute.Managed ? "managed" : "direct");
            w.WriteString("kind", entry.IsUserProperty ? "user_property" : "event");
            w.WriteString("name", entry.Name);
            w.WriteStartObject("params");
            foreach (var p in entry.Parameters)
            {
                switch (p.Value)
                {
                    case long l: w.WriteNumber(p.Name, l); break;
                    case double d when double.IsFinite(d): w.WriteNumber(p.Name, d); break;
                    default: w.WriteString(p.Name, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
