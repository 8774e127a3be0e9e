/*
 * Signs the player out while a load is held at a chosen call, then lets that call finish and
 * checks that the ended load changes nothing. One test holds the server-time call with HeldClock,
 * the other points the location lookup at an address that hangs until its time limit. Both follow
 * the same order: start without waiting, step until the load is at the call, sign out, release the
 * call, and step on so that any leftover work has a chance to show.
 */
using Plumo.Platform.Hosted;

namespace Plumo.Game.Tests.State;

public sealed class SignOutDuringLoadTests(LocalBackendFixture backend) : StateTest(backend)
{
    /// <summary>The store's services, with the load's server-time call held until the test lets it answer.</summary>
    private sealed class HeldClock(IGameStateServices inner) : IGameStateServices
    {
        public TaskCompletionSource Release { get; } = new();
        public bool Waiting { get; private set; }

        public async Task SynchronizeServerTime(CancellationToken ct)
        {
            // Set before the wait begins, so the test can tell that the load has reached this
            // call.
            Waiting = true;
            await Release.Task; // a call that ends in its own time, whatever the token says
            // The sign-out may have cancelled the caller's token; passing none lets the call end
            // normally, so the load itself has to notice that it was ended.
            await inner.SynchronizeServerTime(CancellationToken.None);
        }

        public DateTime GetRealTime() => inner.GetRealTime();
        public bool IsNewPlayer { get => inner.IsNewPlayer; set => inner.IsNewPlayer = value; }
        public void ShowAttentionPopup(string title, string text) => inner.ShowAttentionPopup(title, text);
        public void HideAttentionPopup() => inner.HideAttentionPopup();
        public string GetAdId() => inner.GetAdId();
        public void InitLeaderboards(string userId) => inner.InitLeaderboards(userId);
        public void InitializeLiveOps(Dictionary<string, MyPets> pets) => inner.InitializeLiveOps(pets);
        public void HandleCampaignSnapshot(CampaignEventManager? handler, QuerySnapshot? snapshot) => inner.HandleCampaignSnapshot(handler, snapshot);
        public string? InvitedByUid => inner.InvitedByUid;
        public string? InvitedByOrgID => inner.InvitedByOrgID;
    }

    [Fact]
    public void A_sign_out_while_the_load_waits_on_a_call_leaves_no_record_event_or_listener()
    {
        var held = new HeldClock(Services);
        // The held services must be in place before the game starts, or the load would pass the
        // server-time call without stopping.
        GameStateServices.Current = held;
        StartReturningPlayer(waitForLoad: false);
        Host.StepUntil(() => held.Waiting, what: "the load held at its server-time call");

        Host.Await(Session.SignOutAsync());
        held.Release.SetResult();
        Host.StepSeconds(3);

        Assert.Equal((0, 0), (Loaded, Ready));
        Assert.Null(DataBaseRef.UserData);
        // The pet collection may be gone or merely empty after the sign-out; both mean that no dog
        // is left.
        Assert.Empty(DataBaseRef.pets?.petCollection ?? []);
        Assert.Null(Store.listenerRegistration_UserData);
        Assert.False(Store.dataBaseListener);
        Assert.Empty(ServerNotResponding);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_sign_out_while_the_load_waits_on_the_location_leaves_the_records_untouched_when_it_answers()
    {
        // The time limit is shortened so that the hanging lookup gives up soon after the sign-out.
        LocationManager.TimeLimit = TimeSpan.FromSeconds(1);
        AppSettings.Current.ipLocationUrl = BaseUrl + "/probe/hang";
        try
        {
            // A returning player's record from before the shelter slots were counted (a new one starts with one).
            Documents.Set($"users/{Uid}", new Newtonsoft.Json.Linq.JObject { ["rolls"] = 3 });
            StartReturningPlayer(waitForLoad: false);
            // The shelter slots are counted just before the location is asked for.
            Host.StepUntil(() => DataBaseRef.UserData?.maxSheltersAmount >= 1, what: "the load at its location call");

            Host.Await(Session.SignOutAsync());
            // The reported lookup error is the sign that the time limit has passed and the
            // awaiting load has its answer.
            Host.StepUntil(() => Errors.Lines.Any(l => l.Contains("Status: ", StringComparison.Ordinal)),
                what: "the location's time limit");
            Host.Step(10);

            Assert.Equal(1, Errors.Count); // the slow lookup itself, and nothing from the ended load
            Assert.Null(DataBaseRef.UserData);
            Assert.Equal((0, 0), (Loaded, Ready));
            Assert.Null(Store.listenerRegistration_UserData);
        }
        finally
        {
            // The limit is static and would carry over into later tests, so it is set back even
            // when a check fails.
            LocationManager.TimeLimit = TimeSpan.FromSeconds(5);
        }
    }
}
