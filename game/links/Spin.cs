using System.Text.Json;
using Rockfall.Game.Flow;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;

namespace Rockfall.Game.Links;

/// <summary>
/// Receives the link that opened the game: keeps its "~id" and "$deeplink_path" in the store under "PlayerID" and
/// "DefDeepLink" and opens "Game Scene". It sits in the title scene, which the game passes through once per run and
/// again only to take in a link handed over while the game runs.
/// </summary>
public sealed class Spin : Component
{
    /// <summary>The most characters of a stored link value shown on screen; longer ones end in "...".</summary>
    public const int MaxShown = 40;

    /// <summary>A stored link value cut to <see cref="MaxShown"/> characters for showing.</summary>
    public static string Shown(string value) => value.Length <= MaxShown ? value : value[..(MaxShown - 3)] + "...";

    protected override void Create()
    {
        Host.Services.Links.InitSession(OnLink);
        Log.Info("Link service started");
    }

    private void OnLink(LinkContent content, LinkProperties properties, string? error)
    {
        if (Obj.IsDestroyed) return;
        if (error != null)
        {
            Host.Out.WriteLine("Error : " + error);
            return;
        }
        if (properties.Count == 0) return;
        var json = content.ToJson();
        Host.Out.WriteLine("Link opened: [" + json + "] LINKPROPS: [" + properties.ToJson() + "]");
        if (!ReadMetadata(json, out var id, out var path, out var why))
        {
            Log.Warn("the link's metadata cannot be read (" + why + "); nothing kept");
            return;
        }
        Log.Info("PlayerID : [" + id + "]");
        Log.Info("DeepLink : [" + path + "]");
        Prefs.SetString(SavedProgress.PlayerId, id);
        Prefs.SetString(SavedProgress.DefDeepLink, path);
        Host.LoadScene(GameScenes.StartScene);
    }

    /// <summary>
    /// Reads "~id" and "$deeplink_path" from the content's "metadata", itself a JSON text; a member that is missing
    /// or not a string reads as empty. False when the content or its metadata is not such an object.
    /// </summary>
    internal static bool ReadMetadata(string contentJson, out string id, out string path, out string why)
    {
        id = path = why = "";
        try
        {
            using var content = JsonDocument.Parse(contentJson);
            if (content.RootElement.ValueKind != JsonValueKind.Object ||
                !content.RootElement.TryGetProperty("metadata", out var metadata))
                return Fail("no metadata", out why);
            if (metadata.ValueKind != JsonValueKind.String) return Fail("metadata is not a text", out why);
            using var node = JsonDocument.Parse(metadata.GetString()!);
            if (node.RootElement.ValueKind != JsonValueKind.Object) return Fail("metadata is not an object", out why);
            id = Text(node.RootElement, "~id");
            path = Text(node.RootElement, "$deeplink_path");
            return true;
        }
        catch (JsonException e)
        {
            return Fail("malformed JSON: " + e.Message, out why);
        }
    }

    private static string Text(JsonElement node, string member) =>
        node.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private static bool Fail(string reason, out string why)
    {
        why = reason;
        return false;
    }
}
