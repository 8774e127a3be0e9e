using System.Globalization;

/// <summary>Pet-your-dog's pairing and finish.</summary>
public static partial class EndPointManager
{
    /// <summary>Two other players' dogs for the player's <paramref name="petId"/>; nothing after a request or reading error (reported).</summary>
    public static Task<PetYourDogPlayerData[]?> GetMiniGamePlayersAsync(string userId, int petId, PetYourDogMode mode, CancellationToken ct = default)
    {
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.GetMiniGamePair, userId, petId.ToString(CultureInfo.InvariantCulture)));
        request.Params["criteria"] = ((int)mode).ToString(CultureInfo.InvariantCulture);
        // After the landing that opened the game: the backend pairs only for an unfinished mini-game landing.
        return ReportAndDefault(() => SendInOrderAsync<PetYourDogPlayerData[]>("GET", request, ct), null);
    }

    /// <summary>Sends the game's winners; the reply is not read, a failure is reported.</summary>
    public static Task FinishMiniGameAsync(OpponentsHealthData data, CancellationToken ct = default) =>
        ReportAndDefault(() => SendAsync("PUT", JsonRequest(RestEnvironments.FinishMiniGame, data), ct));
}
