/*
 * Checks how LocationManager turns the reply of the location service into a LocationData, and what
 * it gives when the lookup fails. Lookup points the app settings at a path of the local backend
 * and waits for the result, so each case is chosen by its path alone.
 */
namespace Plumo.Game.Tests.State;

public sealed class LocationManagerTests(LocalBackendFixture backend) : StateTest(backend)
{
    public override void Dispose()
    {
        // Some tests shorten this static limit; resetting it here covers a failed test too.
        LocationManager.TimeLimit = TimeSpan.FromSeconds(5);
        base.Dispose();
    }

    private LocationData Lookup(string path)
    {
        AppSettings.Current.ipLocationUrl = BaseUrl + path;
        return Host.Await(LocationManager.GetLocationDataAsync(CancellationToken.None));
    }

    [Fact]
    public void The_service_reply_becomes_the_location()
    {
        var place = Lookup("/ip-location");

        Assert.Equal(("California", "CA", "success", "United States", "Los Angeles"), (place.regionName, place.region, place.status, place.country, place.city));
        Assert.Equal((34.05f, -118.24f), (place.lat, place.lon));
    }

    /// <summary>
    /// The cases are an error status, a reply that is not JSON (the escaped body arrives as
    /// &lt;html&gt;) and a reply that never comes, which ends at the time limit.
    /// </summary>
    [Theory]
    [InlineData("/probe/status/500", "Status: 500")]
    [InlineData("/probe/text?body=%3Chtml%3E", "JSON: <html>")]
    [InlineData("/probe/hang", "Status: ")]
    public void A_failed_or_slow_lookup_is_reported_once_and_gives_the_shared_empty_record(string path, string reported)
    {
        LocationManager.TimeLimit = TimeSpan.FromMilliseconds(300);
        var before = Errors.Count;

        // The very same shared instance is expected, so callers can recognise a failed lookup by
        // reference.
        Assert.Same(LocationData.Empty, Lookup(path));
        Assert.Single(Errors.Lines.Skip(before), l => l.Contains(reported, StringComparison.Ordinal));
    }

    [Fact]
    public void A_success_flag_that_is_false_is_a_fail_status_not_a_failure()
    {
        // A false flag becomes the status "fail" and the other fields are kept; it is a missing
        // reply that gives the shared empty record.
        var place = LocationDataDTO.ToLocationData(Newtonsoft.Json.JsonConvert.DeserializeObject<LocationDataDTO>("{\"success\":false,\"city\":\"Nowhere\"}"));

        Assert.Equal(("fail", "Nowhere"), (place.status, place.city));
        Assert.Same(LocationData.Empty, LocationDataDTO.ToLocationData(null));
    }
}
