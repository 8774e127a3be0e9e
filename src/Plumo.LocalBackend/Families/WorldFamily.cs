/*
 * Answers GET and HEAD for a seeded dog's photo by parsing the file name, asking the world for the
 * bytes and comparing dates.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The seeded world's public data: dog photos (with "Last-Modified" and conditional GET).
/// </summary>
public sealed partial class WorldFamily : IBackendFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapMethods("/media/dogs/{dogId:int}/{photo}", [HttpMethods.Get, HttpMethods.Head],
            GetMediaDogs);
    }

    private static IResult GetMediaDogs(int dogId, string photo, HttpContext context, SeedWorld world)
    {
            var m = PhotoName().Match(photo);
            // A malformed name and a photo the world lacks both give null, hence the same 404; two
            // digits at most cannot overflow the parse.
            var png = m.Success ? world.Photo(dogId, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value) : null;
            if (png == null) throw ApiException.NotFound("No such photo.");
            var modified = world.Updated;
            // Set before the date check, so a 304 carries both headers too.
            context.Response.Headers.LastModified = modified.ToString("R", CultureInfo.InvariantCulture);
            context.Response.Headers.CacheControl = "public, max-age=3600";
            var since = context.Request.GetTypedHeaders().IfModifiedSince;
            // An equal date counts as unchanged.
            if (since is { } s && s >= modified) return Results.StatusCode(StatusCodes.Status304NotModified);
            return Results.Bytes(png, "image/png");
    }

    /// <summary>
    /// "3-small.png" yields 3 and "small"; "123-small.png" and "3-Small.png" do not match.
    /// </summary>
    [GeneratedRegex("^([0-9]{1,2})-([a-z]+)\\.png$")]
    private static partial Regex PhotoName();
}
