/// <summary>The dogs the backend offers for one shelter on the choose-dog page.</summary>
public static partial class EndPointManager
{
    /// <summary>
    /// GET ".../random-selection" (a player with more than two dogs) or ".../available-animals" with
    /// "save_animal_ids" (the ids shown last, comma-joined, on a refresh; else empty). Unguarded: the page reports.
    /// </summary>
    public static async Task<ChooseDogOffer[]> GetChooseDogOffersAsync(string orgId, bool randomSelection, string saveAnimalIds,
        CancellationToken ct = default)
    {
        var template = randomSelection ? RestEnvironments.GetRandomPets : RestEnvironments.GetAvailablePets;
        var request = JsonRequest(RestEnvironments.Fill(template, orgId));
        request.Params["save_animal_ids"] = saveAnimalIds;
        return await SendAsync<ChooseDogOffer[]>("GET", request, ct) ?? throw new InvalidDataException(EmptyResponseMessage);
    }
}
