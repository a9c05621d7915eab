using System.Text.Json;

namespace Rockfall.Platform.Services;

/// <summary>The properties of a link that opened the game: its control parameters (name to value), empty when the game
/// was opened without a link.</summary>
public sealed class LinkProperties
{
    public static readonly LinkProperties None = new(new Dictionary<string, string>());

    public LinkProperties(IReadOnlyDictionary<string, string> controlParams) => ControlParams = controlParams;

    public IReadOnlyDictionary<string, string> ControlParams { get; }

    public int Count => ControlParams.Count;

    /// <summary>The properties serialised as a JSON text.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, DeepLinks.Json))
        {
            w.WriteStartObject();
            w.WriteString("channel", "desktop");
            w.WriteStartObject("controlParams");
            foreach (var (k, v) in ControlParams.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
