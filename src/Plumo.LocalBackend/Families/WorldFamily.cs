using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The seeded world's public data: dog photos (with "Last-Modified" and conditional GET) and a shelter's
/// available dogs, the read the load-test tool measures.
/// </summary>
public sealed partial class WorldFamily : IBackendFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapMethods("/media/dogs/{dogId:int}/{photo}", [HttpMethods.Get, HttpMethods.Head],
            (int dogId, string photo, HttpContext context, SeedWorld world) =>
            {
                var m = PhotoName().Match(photo);
                var png = m.Success ? world.Photo(dogId, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value) : null;
                if (png == null) throw ApiException.NotFound("No such photo.");
                var modified = world.Updated;
                context.Response.Headers.LastModified = modified.ToString("R", CultureInfo.InvariantCulture);
                context.Response.Headers.CacheControl = "public, max-age=3600";
                var since = context.Request.GetTypedHeaders().IfModifiedSince;
                if (since is { } s && s >= modified) return Results.StatusCode(StatusCodes.Status304NotModified);
                return Results.Bytes(png, "image/png");
            });

        routes.MapGet("/rest/shelter/v2/{shelterId}/available-animals", (string shelterId, HttpContext context, SeedWorld world) =>
        {
            if (!Auth.Ids.Key().IsMatch(shelterId)) throw ApiException.BadRequest("Malformed shelterId.");
            if (world.Shelter(shelterId) == null) throw ApiException.NotFound("No such shelter.");
            var baseUrl = $"{context.Request.Scheme}://{context.Request.Host}";
            var dogs = new JArray(world.DogsOf(shelterId)
                .Where(d => (string?)d["status"] == "ADOPTABLE")
                .Select(d => SeedWorld.WithPhotoUrls(d, baseUrl)));
            return Results.Text(new JObject { ["animals"] = dogs }.ToString(Newtonsoft.Json.Formatting.None), "application/json");
        });
    }

    [GeneratedRegex("^([0-9]{1,2})-([a-z]+)\\.png$")]
    private static partial Regex PhotoName();
}
