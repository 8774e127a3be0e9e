using System.Globalization;

/// <summary>A dog's live medical event: its clan's board, its progress against the target and the event's window.</summary>
public static partial class EndPointManager
{
    public sealed class MedLeaderboardResponse
    {
        public MedLeaderboardEntry[]? topUsers;
        public int collectedBags;
        public MedSupplyItem[]? medSupplies;
        public int usersCount;
    }

    public sealed class MedLeaderboardEntry
    {
        public int medBags;
        public string? nickName;
        public string? prizeDetails;
        public string? uid;
        public int profileImageDogId;
    }

    public sealed class MedSupplyItem
    {
        public MedSupplyData? medSupplyData;
        public int count;
    }

    public sealed class MedSupplyData
    {
        public string? supplyId;
        public string? typeId;
        public int priceInBags;
        public string? logoUrl;
        public string? name;
        public string? toolTip;
    }

    public struct GetMedProgress
    {
        public double collected;
        public double target;
    }

    public struct MedSuppliesIsShowStruct
    {
        public bool show;
    }

    public sealed class LiveOpsProgress
    {
        public double collected;
        public double target;
        public string? startTime;
        public string? endTime;
    }

    /// <summary>
    /// Adds the kibbles of a closed medical box to the dog's board, with the event length in hours as
    /// "clanDuration". Fire and forget; a failure reaches the error sink.
    /// </summary>
    public static void AddKibblesToMedLeaderboard(string userID, int kibbles, string nickName, int dogId)
    {
        var hours = RemoteConfig.LiveOpsRemoteConfig?.EventDurationHours ?? 0;
        var request = JsonRequest(RestEnvironments.AddKibblesToMedLeaderboard, new { uid = userID, nickName, kibbles, animalId = dogId });
        request.Params["clanDuration"] = hours.ToString(CultureInfo.InvariantCulture);
        FireAndForget(SendInOrder("PUT", request));
    }

    public static Task<MedLeaderboardResponse?> GetMedLeaderboardAsync(string shelterId, int animalId, CancellationToken token = default) =>
        ReportAndDefault(async () => BackEnd.RestHelper.ReadReply<MedLeaderboardResponse>(await SendAsync("GET",
            JsonRequest(RestEnvironments.Fill(RestEnvironments.GetMedLeaderboard, shelterId, animalId)), token)), null);

    /// <summary>The dog's collected amount and target; both 0 after a reported failure (an empty reply included).</summary>
    public static Task<GetMedProgress> GetMedSuppliesTargetAndCurrentAmountAsync(string shelterId, int animalId, CancellationToken token = default) =>
        ReportAndDefault(() => SendAsync<GetMedProgress>("GET",
            JsonRequest(RestEnvironments.Fill(RestEnvironments.GetLeaderboardProgress, shelterId, animalId)), token), default);

    /// <summary>Whether the dog's clan icon shows (its medical goal is complete). False without a shelter, on 404 and on failure.</summary>
    public static async Task<bool> MedSuppliesIsCompletedAsync(int id, string? shelterId, CancellationToken token = default)
    {
        if (string.IsNullOrEmpty(shelterId)) return false;
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.GetClanIcon, id));
        request.Params["shelterId"] = shelterId;
        return await NotFoundAsNoData(async () =>
            BackEnd.RestHelper.ReadReply<MedSuppliesIsShowStruct>(await SendAsync("GET", request, token)).show, false);
    }

    /// <summary>The dog's event progress and window; none when it takes part in no event (404) or after a reported failure.</summary>
    public static async Task<LiveOpsProgress?> GetLiveOpsProgressAsync(string orgId, int petId, CancellationToken token = default)
    {
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.GetLiveOpsProgress, orgId, petId));
        return await NotFoundAsNoData(async () =>
        {
            var reply = BackEnd.RestHelper.ReadReply<LiveOpsProgress>(await SendAsync("GET", request, token))
                        ?? throw new InvalidDataException(EmptyResponseMessage);
            return new LiveOpsProgress { collected = reply.collected, target = reply.target, startTime = reply.startTime, endTime = reply.endTime };
        }, null);
    }

    /// <summary>The player's own row in the dog's clan; a failure (a 404 too) ends the call with its error.</summary>
    public static Task<MedLeaderboardEntry?> GetMedLeaderboardItemAsync(int petId, string userId, CancellationToken token = default) =>
        SendAsync<MedLeaderboardEntry>("GET", JsonRequest(RestEnvironments.Fill(RestEnvironments.GetMedLeaderboardItem, petId, userId)), token);
}
