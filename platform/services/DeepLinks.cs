using System.Collections.Concurrent;
using System.Text.Encodings.Web;
using System.Text.Json;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Services;

/// <summary>What the deep-link service hands its receiver: the content, the link properties, and an error text that
/// is null on success.</summary>
public delegate void LinkCallback(LinkContent content, LinkProperties properties, string? error);

/// <summary>
/// The deep-link service: the links that opened the game ("--link URL", or handed over by a second launch while the
/// game runs). A receiver starts the link handling with one callback; the service answers it once, between frames on
/// the main thread, with the next link not yet delivered, or with empty properties when there is none, so each link
/// reaches the game once per run. A link is outside input: only a "rockfall:" address of bounded size with plain text
/// parameters is accepted; anything else is refused with one warning and reported as an error.
/// </summary>
public sealed class DeepLinks
{
    public const string Scheme = "rockfall";
    /// <summary>The longest address accepted, in characters.</summary>
    public const int MaxLinkLength = 2048;
    /// <summary>The longest parameter name or value accepted, decoded.</summary>
    public const int MaxValueLength = 256;
    public const int MaxParameters = 32;

    // Link texts are written as they are (quotes inside the metadata stay readable); control characters are still escaped.
    internal static readonly JsonWriterOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Host host;
    private readonly ConcurrentQueue<string> waiting = new();
    private readonly ConcurrentQueue<string> refusals = new();
    private LinkCallback? receiver;

    internal DeepLinks(Host host)
    {
        this.host = host;
        if (host.Options.Settings.TryGetValue("link", out var link)) waiting.Enqueue(link);
    }

    /// <summary>True while a link waits for a receiver.</summary>
    public bool HasPending => !waiting.IsEmpty;

    /// <summary>Hands a link to the game; safe to call from any thread (the single-instance hand-off).</summary>
    public void Offer(string url) => waiting.Enqueue(url);

    /// <summary>Notes a link refused before it reached the service (the hand-off); warned between frames, from any thread.</summary>
    public void Refuse(string reason) => refusals.Enqueue(reason);

    /// <summary>Starts the link handling: <paramref name="callback"/> is answered once, at the end of this frame.</summary>
    public void InitSession(LinkCallback callback) => receiver = callback;

    /// <summary>Once per frame: answers a waiting receiver.</summary>
    internal void Tick()
    {
        while (refusals.TryDequeue(out var reason)) host.Log.Warn(reason);
        var callback = receiver;
        if (callback == null) return;
        receiver = null;
        if (!waiting.TryDequeue(out var url))
        {
            callback(LinkContent.Empty, LinkProperties.None, null);
            return;
        }
        if (Parse(url, out var content, out var properties, out var error))
        {
            host.Log.Info("opened by a link with " + properties.Count + " parameters");
            callback(content, properties, null);
        }
        else
        {
            host.Log.Warn("ignoring the link the game was opened with: " + error);
            callback(LinkContent.Empty, LinkProperties.None, error);
        }
    }

    /// <summary>
    /// Reads a "rockfall:" address: its query's parameters (percent-decoded) become the control parameters and, as a
    /// JSON text, the content's "metadata". False with the reason when the address is not one to accept.
    /// </summary>
    public static bool Parse(string? url, out LinkContent content, out LinkProperties properties, out string error)
    {
        content = LinkContent.Empty;
        properties = LinkProperties.None;
        error = "";
        if (string.IsNullOrWhiteSpace(url)) return Fail("the link is empty", out error);
        if (url.Length > MaxLinkLength) return Fail("the link is longer than " + MaxLinkLength + " characters", out error);
        if (HasControlCharacters(url)) return Fail("the link holds control characters", out error);
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || !string.Equals(uri.Scheme, Scheme, StringComparison.OrdinalIgnoreCase))
            return Fail("not a " + Scheme + ": link", out error);

        var query = uri.Query.StartsWith('?') ? uri.Query[1..] : uri.Query;
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var name = Decode(eq < 0 ? pair : pair[..eq]);
            var value = Decode(eq < 0 ? "" : pair[(eq + 1)..]);
            if (name.Length == 0) continue;
            if (name.Length > MaxValueLength || value.Length > MaxValueLength)
                return Fail("a parameter is longer than " + MaxValueLength + " characters", out error);
            if (HasControlCharacters(name) || HasControlCharacters(value) || value.Contains('\uFFFD') || name.Contains('\uFFFD'))
                return Fail("a parameter is not plain text", out error);
            parameters[name] = value;
            if (parameters.Count > MaxParameters) return Fail("the link has more than " + MaxParameters + " parameters", out error);
        }

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Json))
        {
            w.WriteStartObject();
            foreach (var (k, v) in parameters.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
        }
        var metadata = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        buffer.SetLength(0);
        using (var w = new Utf8JsonWriter(buffer, Json))
        {
            w.WriteStartObject();
            w.WriteString("url", uri.GetLeftPart(UriPartial.Path));
            w.WriteString("metadata", metadata);
            w.WriteEndObject();
        }
        content = new LinkContent(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        properties = new LinkProperties(parameters);
        return true;
    }

    // '+' is a space in a query, as browsers write it.
    private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    private static bool HasControlCharacters(string s)
    {
        foreach (var c in s)
            if (char.IsControl(c)) return true;
        return false;
    }

    private static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }
}
