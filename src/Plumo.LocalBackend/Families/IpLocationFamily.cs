using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The IP-location service the game asks where the player is. A caller on this machine has no public address, so
/// it answers one fixed place.
/// </summary>
public sealed class IpLocationFamily : IBackendFamily
{
    public static readonly JObject LocalPlace = new()
    {
        ["success"] = true,
        ["country"] = "United States",
        ["region"] = "California",
        ["region_code"] = "CA",
        ["city"] = "Los Angeles",
        ["latitude"] = 34.05,
        ["longitude"] = -118.24,
    };

    public void Map(IEndpointRouteBuilder routes) => routes.MapGet("/ip-location", GetIpLocation);

    private static IResult GetIpLocation() => WireJson.Json(LocalPlace.DeepClone());
}
