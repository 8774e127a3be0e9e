using Plumo.Platform.Promises;
using Plumo.Platform.Rest;

/// <summary>The referral programme: invite links used, the rescue team's statistics, its bonus and the box bonus.</summary>
public static partial class EndPointManager
{
    /// <summary>The stored setting that keeps the inviter's user id until the referral is registered.</summary>
    public const string InvitedByUidKey = "InvitedByUid";

    // Inviters and shelters the backend has answered in this run, per signed-in player: an answer is final, so a later load does not resend.
    private static readonly HashSet<string> s_answeredReferrals = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers the inviter. Any answer of the backend settles it: the stored inviter is forgotten and this run does
    /// not send it again; a 409 (already referred) is not reported. A network failure or a 5xx keeps it for later.
    /// </summary>
    public static void ReferralLinkUsed(string sender)
    {
        var key = Session.UserID + " uid:" + sender;
        if (s_answeredReferrals.Contains(key)) return;
        Utility.Log(nameof(EndPointManager), "sending 'deeplink received from' with uid: " + sender);
        SettleReferral(Send("POST", JsonRequest(RestEnvironments.RegisterReferral, new { referrerId = sender })), key, () =>
        {
            Session.Settings.Write(InvitedByUidKey, null);
            Session.Settings.Flush();
        });
    }

    public static void ReferralShelterLinkUsed(string orgID)
    {
        var key = Session.UserID + " org:" + orgID;
        if (s_answeredReferrals.Contains(key)) return;
        Utility.Log(nameof(EndPointManager), "sending 'shelter deeplink received from': " + orgID);
        SettleReferral(Send("POST", JsonRequest(RestEnvironments.RegisterShelterReferral, new { shelterId = orgID, userId = Session.UserID })),
            key, null);
    }

    private static void SettleReferral(Promise<RestReply> promise, string key, Action? settled)
    {
        promise.Done(_ => Settle(), error =>
        {
            if (error is RequestError { IsNetworkError: false, StatusCode: > 0 and < 500 } answer)
            {
                Settle();
                if (answer.StatusCode == 409) return;
            }
            Utility.LogAndReport(error);
        });

        void Settle()
        {
            s_answeredReferrals.Add(key);
            settled?.Invoke();
        }
    }

    /// <summary>Forgets which referrals this run has settled, as a new run would.</summary>
    public static void ResetReferralsForTests() => s_answeredReferrals.Clear();

    /// <summary>Calls back with the rescue team's statistics; a 404 is no data, other failures are reported; no call back on failure.</summary>
    public static void ReceiveReferralStats(Action<ReferralStats?>? callback)
    {
        BackEnd.RestHelper.WithMiddleware<ReferralStats>(Send("GET", JsonRequest(RestEnvironments.ReceiveReferralStats)))
            .Done(stats => callback?.Invoke(stats), error =>
            {
                if (error is Plumo.Platform.Rest.RequestError { StatusCode: 404 }) return;
                Utility.LogAndReport(error);
            });
    }

    /// <summary>
    /// Claims the rescue team's roll bonus; the backend decides what it is worth and books it. Fails with the request
    /// error, unreported, so the page can offer the claim again. Main thread.
    /// </summary>
    public static Task CollectReferralBonus(int rolls, int countedReferrals, CancellationToken cancellationToken = default) =>
        SendAsync("PUT", JsonRequest(RestEnvironments.CollectReferralBonus, new { bonus = new { rolls }, countedReferrals }), cancellationToken);

    public static void UpdateViewedRescueTeam(bool unlockedStatus)
    {
        object body = unlockedStatus ? new { viewed = true, unlockedStats = true } : new { viewed = true };
        FireAndForget(Send("PUT", JsonRequest(RestEnvironments.UpdateViewedRescueTeam, body)));
    }

    public static Task<ReferralBonusEligibility?> GetReferralBonusEligibilityAsync(CancellationToken cancellationToken = default) =>
        WrappedReport("Failed to get ReferralBonusEligibility. ",
            () => SendAsync<ReferralBonusEligibility>("GET", JsonRequest(RestEnvironments.ReferralBonusEligibility), cancellationToken), null);
}

/// <summary>One referred friend in the rescue team's statistics.</summary>
public sealed class ReferralUserStats
{
    public string? nickName { get; set; }
    public string[]? shelters { get; set; }
    public string[]? pets { get; set; }
    public int deliveredBoxes { get; set; }
}

/// <summary>The rescue team's statistics.</summary>
public sealed class ReferralStats
{
    public bool addedNewActiveReferral { get; set; }
    public bool unlockedStats { get; set; }
    public int countedForBonus { get; set; }
    public string? lastRender { get; set; }
    public ReferralUserStats[]? stats { get; set; }
}

/// <summary>What referral bonuses the player may have.</summary>
public sealed class ReferralBonusEligibility
{
    /// <summary>A referral bonus a player may have; read from its name or its number.</summary>
    public enum EligibleType { BOX_MULTIPLIES = 0 }

    public string? me { get; set; }
    public List<EligibleType>? eligibleFor { get; set; }
}
