using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Plumo.LocalBackend.Families;

/// <summary>The ping and the server-time function.</summary>
public sealed class ServiceFamily : IBackendFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapMethods("/_ah/start", [HttpMethods.Head, HttpMethods.Get], HeadAhStart);

        // ISO 8601 in UTC without a zone designator: the client reads it as a plain reading, so its offset is ~0.
        routes.MapGet("/get-server-time", GetServerTime);
    }

    private static IResult HeadAhStart() =>
        Results.Ok();

    private static IResult GetServerTime(TimeProvider time) =>
        Results.Text(
            time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture),
            "text/plain");

}
