namespace Rockfall.Platform.Services;

/// <summary>The content object of a link that opened the game: a JSON object whose member "metadata" holds the link's
/// parameters as a JSON text of its own.</summary>
public sealed class LinkContent(string json)
{
    public static readonly LinkContent Empty = new("{}");

    /// <summary>The object serialised as a JSON text.</summary>
    public string ToJson() => json;
}
