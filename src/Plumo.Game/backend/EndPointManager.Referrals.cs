/// <summary>The referral programme: invite links used, the rescue team's statistics, its bonus and the box bonus.</summary>
public static partial class EndPointManager
{
    /// <summary>The stored setting that keeps the inviter's user id until the referral is registered.</summary>
    public const string InvitedByUidKey = "InvitedByUid";

    /// <summary>Registers the inviter; on success the stored inviter is forgotten, on failure it stays for the next load.</summary>
    public static void ReferralLinkUsed(string sender)
    {
        Utility.Log(nameof(EndPointManager), "sending 'deeplink received from' with uid: " + sender);
        Send("POST", JsonRequest(RestEnvironments.RegisterReferral, new { referrerId = sender })).Done(_ =>
        {
            Session.Settings.Write(InvitedByUidKey, null);
            Session.Settings.Flush();
        }, Utility.LogAndReport);
    }

    public static void ReferralShelterLinkUsed(string orgID)
    {
        Utility.Log(nameof(EndPointManager), "sending 'shelter deeplink received from': " + orgID);
        FireAndForget(Send("POST", JsonRequest(RestEnvironments.RegisterShelterReferral, new { shelterId = orgID, userId = Session.UserID })));
    }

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

    /// <summary>Claims the rescue team's roll bonus; the backend decides what it is worth.</summary>
    public static void CollectReferralBonus(int rolls, int countedReferrals) =>
        FireAndForget(Send("PUT", JsonRequest(RestEnvironments.CollectReferralBonus, new { bonus = new { rolls }, countedReferrals })));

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
