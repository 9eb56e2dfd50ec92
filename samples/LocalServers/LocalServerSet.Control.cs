/*
 * Lets a client read the request log and preset names, and change the scripted answers while the
 * servers run. RouteAsync hands over what follows the prefix, on the Development server only.
 * Reads reply and return at once; changes go to the shared Script, which later requests consult,
 * and end in a common 200 or 400 reply.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Velmora.LocalServers;

public sealed partial class LocalServerSet
{
    /// <summary>The control route's prefix; it exists only when <see cref="LocalServerOptions.ControlRoute"/> is set.</summary>
    public const string ControlPrefix = "/_control/";

    /// <summary>
    /// The control route: GET "requests" (the log as JSON), GET "presets", POST "preset/{name}", POST "reset",
    /// POST "rate?bytesPerSecond=N", POST "status/{gateway}?body=B".
    /// </summary>
    private async Task ControlAsync(HttpContext c, string command)
    {
        bool post = HttpMethods.IsPost(c.Request.Method);
        // Only the first slash splits, so "status/Test" gives "status" and "Test", while
        // "preset/a/b" keeps "a/b" as the name.
        var parts = command.Split('/', 2);
        string? error = null;
        switch (parts[0])
        {
            case "requests" when !post:
                c.Response.ContentType = "application/json";
                await c.Response.WriteAsync(JsonSerializer.Serialize(Requests.Entries.Select(e => new
                {
                    server = e.Server.ToString(), method = e.Method, target = e.Target, range = e.Range, status = e.Status, at = e.At,
                })), c.RequestAborted);
                return;
            case "presets" when !post:
                await c.Response.WriteAsync(string.Join("\n", Presets.Names), c.RequestAborted);
                return;
            case "preset" when post && parts.Length == 2:
                try { Presets.Apply(Script, parts[1]); }
                catch (ArgumentException e) { error = e.Message; }
                break;
            case "reset" when post:
                Script.Reset();
                break;
            case "rate" when post:
                // NumberStyles.None takes bare digits only: "0" passes, "-5" gets a 400.
                if (long.TryParse(c.Request.Query["bytesPerSecond"], NumberStyles.None, CultureInfo.InvariantCulture, out long rate)) Script.BytesPerSecond = rate;
                else error = "rate needs bytesPerSecond=N";
                break;
            case "status" when post && parts.Length == 2:
                // The copy replaces the body alone, so a scripted delay, drop or HTTP status
                // stays; without a "body" query it becomes empty.
                if (Enum.TryParse<Gateway>(parts[1], ignoreCase: true, out var gateway))
                    Script[gateway] = Script[gateway] with { StatusBody = c.Request.Query["body"].ToString() };
                else error = "no gateway " + parts[1];
                break;
            // A known command with the wrong method or no name also ends here, such as GET
            // "reset".
            default:
                c.Response.StatusCode = 404;
                return;
        }
        c.Response.StatusCode = error is null ? 200 : 400;
        await c.Response.WriteAsync(error ?? "ok", c.RequestAborted);
    }
}
