/*
 * Accepts attribution events and shows a page for invite links. Events are checked as a whole
 * batch and then handed to JsonLinesSinks.Append, which adds the caller and the time and shares
 * its lock with the other sinks. The link page stores nothing; it only repeats the requested
 * address as an argument for the desktop program.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The attribution service's stand-in: in-app events kept in sinks/attribution.jsonl, and the landing page of the
/// invite links it makes ("/emulator/links/{template id}?{parameters}"), which tells a desktop player how to follow one.
/// </summary>
public sealed class AttributionFamily : IBackendFamily
{
    public const string AttributionSink = "attribution.jsonl";
    private const int MaxEvents = 100;

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/emulator/attribution", PostEmulatorAttribution);

        routes.MapGet("/emulator/links/{templateId}", GetEmulatorLinks);
    }

    private static async Task<IResult> PostEmulatorAttribution(HttpContext c, JsonLinesSinks sinks)
    {
        var body = await WireJson.ReadObjectAsync(c, 256 * 1024);
        // One malformed event refuses the whole batch, so nothing of it is written. An empty array
        // passes.
        if (body["events"] is not JArray events || events.Count > MaxEvents || events.Any(e => !IsEvent(e)))
            throw ApiException.BadRequest("Expected \"events\": [{\"name\": text, \"values\": {text: text} or null}].");
        sinks.Append(AttributionSink, EmulatorIdentity.Of(c), events);
        return Results.NoContent();
    }

    private static IResult GetEmulatorLinks(string templateId, HttpContext c)
    {
        if (!Ids.Key().IsMatch(templateId)) throw ApiException.NotFound("No such link template.");
        // The query string is the caller's text and goes into HTML, so quotes and angle brackets
        // must be encoded.
        var link = WebUtility.HtmlEncode($"{c.Request.Scheme}://{c.Request.Host}{c.Request.Path}{c.Request.QueryString}");
        return Results.Content(
            $"<!doctype html><meta charset=utf-8><title>Plumo invite</title><p>Open Plumo with <code>--deep-link \"{link}\"</code>.</p>",
            "text/html");
    }

    /// <summary>
    /// "values" may be absent, null or an object whose members are all strings; {"n": 1} fails
    /// because 1 is a number. The name must be a string before the cast, then match the key
    /// pattern.
    /// </summary>
    private static bool IsEvent(JToken e) =>
        e is JObject o && o["name"] is JValue { Type: JTokenType.String } n && Ids.Key().IsMatch((string)n!) &&
        (o["values"] is null or { Type: JTokenType.Null } ||
         o["values"] is JObject values && values.Properties().All(p => p.Value is JValue { Type: JTokenType.String }));
}
