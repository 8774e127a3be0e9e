using Newtonsoft.Json;
using Plumo.Platform.Rest;

/// <summary>The IP-location service's reply.</summary>
public sealed class LocationDataDTO
{
    public string? region { get; set; }

    [JsonProperty("region_code")]
    public string? regionCode { get; set; }

    /// <summary>The success flag as text: a JSON true reads as "True".</summary>
    public string? success { get; set; }

    public string? country { get; set; }
    public string? city { get; set; }
    public float latitude { get; set; }
    public float longitude { get; set; }

    public static LocationData ToLocationData(LocationDataDTO? dto) => dto == null
        ? LocationData.Empty
        : new LocationData
        {
            regionName = dto.region,
            region = dto.regionCode,
            status = string.Equals(dto.success, "true", StringComparison.OrdinalIgnoreCase) ? "success" : "fail",
            country = dto.country,
            city = dto.city,
            lat = dto.latitude,
            lon = dto.longitude,
        };
}

/// <summary>
/// Where the player is, as an IP-location service sees the device's public address. A failed or slow lookup
/// gives <see cref="LocationData.Empty"/>: it never holds up the sign-in load. Main thread.
/// </summary>
public static class LocationManager
{
    /// <summary>How long the lookup may take; after that it ends as a failed request.</summary>
    public static TimeSpan TimeLimit { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The service's address: a setting.</summary>
    public static string LocationServiceUrl => AppSettings.Current.ipLocationUrl;

    /// <summary>The location; fails only by cancellation of <paramref name="ct"/>.</summary>
    public static async Task<LocationData> GetLocationDataAsync(CancellationToken ct)
    {
        string? body = null;
        try
        {
            var request = new RestRequest { Uri = LocationServiceUrl, Timeout = TimeLimit };
            body = (await BackEnd.RestHelper.AsAwaitable(RestClient.Get(request), ct)).Text;
            return LocationDataDTO.ToLocationData(JsonConvert.DeserializeObject<LocationDataDTO>(body));
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (RequestError e)
        {
            Utility.LogAndReport(new BackendOperationException(
                $"Failed to fetch location data from {LocationServiceUrl}. {SafeMessage(e)}. Status: {SafeResponseCode(e)}", e));
        }
        catch (JsonException e)
        {
            Utility.LogAndReport(new BackendOperationException(
                "Failed to parse location data from json. " + e.Message + ". JSON: " + (body ?? "null"), e));
        }
        catch (Exception e)
        {
            Utility.LogAndReport(new BackendOperationException("Failed to get location data. " + e.Message, e));
        }
        return LocationData.Empty;
    }

    public static string SafeMessage(Exception? error)
    {
        try
        {
            return string.IsNullOrEmpty(error?.Message) ? "no message" : error.Message;
        }
        catch (Exception)
        {
            return "message property threw";
        }
    }

    public static long SafeResponseCode(Exception? error)
    {
        try
        {
            return error is RequestError { Request: not null } request ? request.StatusCode : -1;
        }
        catch (Exception)
        {
            return -1;
        }
    }
}
