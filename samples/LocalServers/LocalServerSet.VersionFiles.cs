/*
 * Builds a version file's answer from the scripted mode, reading and patching the real file only
 * when no other mode replaces it, then serves it through the tree under its request path.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Velmora.LocalServers;

public sealed partial class LocalServerSet
{
    /// <summary>Answers a version file (of the tree or behind the Production route) by the scripted state.</summary>
    private async Task VersionFileAsync(HttpContext c, string path, string? file)
    {
        var state = Script.VersionFile;
        // Null means there is nothing to serve, while an empty string is still served as a body.
        string? body = state.Mode switch
        {
            VersionFileMode.NotFound => null,
            VersionFileMode.ServerError => null,
            VersionFileMode.Replaced => state.Body ?? "",
            VersionFileMode.BadJson => "{ \"Version\": \"1.0.0\", this is not JSON",
            VersionFileMode.Empty => "",
            _ => file is null ? null : Patched(await File.ReadAllTextAsync(file, c.RequestAborted), state.Patch),
        };
        // Tested before the null check, since this mode's body is null too and would otherwise
        // give a 404.
        if (state.Mode == VersionFileMode.ServerError)
        {
            c.Response.StatusCode = 500;
            return;
        }
        if (body is null)
        {
            c.Response.StatusCode = 404;
            return;
        }
        await tree.ServeBytesAsync(c, path, Encoding.UTF8.GetBytes(body), "application/json");
    }

    private static string Patched(string json, IReadOnlyDictionary<string, string>? patch)
    {
        if (patch is null || patch.Count == 0) return json;
        var node = JsonNode.Parse(json)!.AsObject();
        // Values go in as JSON strings, replacing or adding a property: Version=2.0.0 turns
        // {"Version":"1.0.0"} into {"Version":"2.0.0"}.
        foreach (var (name, value) in patch) node[name] = value;
        return node.ToJsonString();
    }
}
