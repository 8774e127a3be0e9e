using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Store;

/// <summary>One product of the store stand-in: what it costs, how often a plan renews and the rolls it grants.</summary>
public sealed record StoreProductEntry(string Id, bool Subscription, string Price, string Currency, string? Period, int Rolls)
{
    /// <summary>The backend's plan name: a plan without free delivery ends in "_no_shipping".</summary>
    public string PlanName => Subscription
        ? Id.EndsWith("_no_shipping", StringComparison.Ordinal) ? "NO_DELIVERY_ROLLS" : "FREE_DELIVERY_ROLLS"
        : string.Create(CultureInfo.InvariantCulture, $"{Rolls}_ONE_TIME_ROLLS");

    /// <summary>The end of the period that starts at <paramref name="start"/>.</summary>
    public DateTime PeriodEnd(DateTime start) => Period switch
    {
        "P1M" => start.AddMonths(1),
        "P3M" => start.AddMonths(3),
        "P6M" => start.AddMonths(6),
        "P1Y" => start.AddYears(1),
        _ => throw new InvalidOperationException("No renewal period for " + Id + "."),
    };
}

/// <summary>The store's products, from the embedded "Store/catalogue.json". The backend owns every price and roll count.</summary>
public static class StoreCatalogue
{
    private const string Resource = "Plumo.LocalBackend.Store.catalogue.json";

    private static readonly Lazy<IReadOnlyDictionary<string, StoreProductEntry>> s_products = new(Load);

    public static IReadOnlyDictionary<string, StoreProductEntry> Products => s_products.Value;

    public static StoreProductEntry? Find(string? id) => id != null && Products.TryGetValue(id, out var p) ? p : null;

    private static IReadOnlyDictionary<string, StoreProductEntry> Load()
    {
        using var stream = typeof(StoreCatalogue).Assembly.GetManifestResourceStream(Resource)
                           ?? throw new InvalidOperationException("The store catalogue is not embedded.");
        using var reader = new StreamReader(stream);
        var items = (JArray)WireJson.Parse(reader.ReadToEnd());
        return items.Cast<JObject>().Select(i => new StoreProductEntry(
                (string)i["id"]!, (string)i["type"]! == "subscription", (string)i["price"]!, (string)i["currency"]!,
                (string?)i["period"], (int)i["rolls"]!))
            .ToDictionary(p => p.Id, StringComparer.Ordinal);
    }
}
