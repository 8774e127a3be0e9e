using System.Net.Http.Headers;

namespace Plumo.LoadWorkloads;

/// <summary>
/// The choose-dog read: a plain GET of a shelter's offered dogs with a player's token and nothing else (no default
/// headers, no reply middleware). Also reads any other path the same way, to compare with. Any thread.
/// </summary>
public sealed class ChooseDogWorkload(string baseUrl, string playerToken)
{
    public const string DefaultShelter = "sunny-paws";

    // One connection pool for the whole run, as a browser or the game's own client would keep.
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(60) };

    public string UrlOf(string shelterId) =>
        baseUrl + "/rest/shelter/v2/" + Uri.EscapeDataString(shelterId) + "/available-animals?save_animal_ids=";

    /// <summary>GET <paramref name="url"/>; the failure's key (the status) for any reply but 2xx, none on success.</summary>
    public async Task<string?> GetAsync(string url, CancellationToken ct = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", playerToken);
        using var reply = await s_http.SendAsync(request, HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
        return reply.IsSuccessStatusCode ? null : ((int)reply.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
