/// <summary>The player's approximate location from the IP lookup.</summary>
public sealed class LocationData
{
    /// <summary>The one shared result of a failed lookup; nobody changes it.</summary>
    public static LocationData Empty { get; } = new()
    {
        regionName = "", region = "", status = "", country = "", city = "",
    };

    public string? regionName { get; set; }

    /// <summary>The region's code.</summary>
    public string? region { get; set; }

    /// <summary>"success" or "fail".</summary>
    public string? status { get; set; }

    public string? country { get; set; }
    public string? city { get; set; }
    public float lat { get; set; }
    public float lon { get; set; }
}
