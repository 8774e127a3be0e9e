/*
 * Follows the signed-in player's record while its backend document changes under it. Each test
 * prepares the documents, starts the game as a returning player, waits for the load and usually
 * for the first snapshot, then writes to the document store and steps the host until the change
 * arrives. The tests pin what a snapshot may overwrite, what it must leave alone, what sign-out
 * tears down, and how the campaign listener moves forward. Preparation has to come before the
 * start, since the load reads the documents then.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.State;

public sealed class PlayerDocumentTests(LocalBackendFixture backend) : StateTest(backend)
{
    /// <summary>
    /// Merging leaves the fields not named here as they are, so a test can change one value without
    /// wiping the rest of the player.
    /// </summary>
    private void ChangePlayerDocument(JObject fields) => Documents.Set("users/" + Uid, fields, merge: true);

    [Fact]
    public void A_snapshot_replaces_the_record_but_keeps_what_the_load_derived()
    {
        // A roll plan the load raises the daily extra rolls for; the document still holds the old value.
        ChangePlayerDocument(new JObject
        {
            ["planInfo"] = new JObject
            {
                ["planSubscriptionDetails"] = new JArray(new JObject
                {
                    ["planId"] = "20_monthly", ["planName"] = DataBaseRef.FreeDeliveryRollsPlan, ["cancelDone"] = false,
                }),
            },
            ["permittedNotifications"] = new JObject { ["packageStatus"] = false },
        });
        // The first single-property write of this load is the raised rolls; it fails, so the document keeps 0.
        FaultProbe.Fail("PUT", "/rest/users", 500, exact: true);
        // Both the changed document and the planned failure must be in place by now, because the
        // load uses them.
        StartReturningPlayer();
        WaitForListeners();
        // The first snapshot has already arrived, so the current record may no longer be the
        // loaded one; AtLoad was captured when the load finished.
        var loaded = AtLoad!;
        Assert.Equal(20, loaded.rollsDetails.rollExtraInDay);
        var nicknames = new List<string?>();
        // Subscribed after the first snapshot, so the list holds just the nickname change made
        // below.
        DataBaseRef.userNicknameUpdated += nicknames.Add;

        ChangePlayerDocument(new JObject { ["nickName"] = "Biscuit", ["permittedNotifications"] = new JObject { ["packageStatus"] = true } });
        Host.StepUntil(() => DataBaseRef.UserData?.nickName == "Biscuit", what: "the changed document");

        var user = DataBaseRef.UserData!;
        // A different object proves that the record was replaced, so the equal values below were
        // carried over and not simply left untouched.
        Assert.NotSame(loaded, user);
        Assert.Equal(["Biscuit"], nicknames);
        Assert.Equal(loaded.maxSheltersAmount, user.maxSheltersAmount);
        Assert.Equal("Los Angeles", user.locationData!.city);
        Assert.Equal(loaded.adsIDs![DataBaseRef.AdvertisingIdKey], user.adsIDs![DataBaseRef.AdvertisingIdKey]);
        Assert.Equal(loaded.loginTime, user.loginTime);
        // The player's own choice on the document wins; the types it lacks come from the merge.
        Assert.True(user.permittedNotifications!["packageStatus"]);
        Assert.All(GeneralFamily.NotificationKinds, k => Assert.True(user.permittedNotifications.ContainsKey(k.Id)));
        Assert.Equal(20, user.rollsDetails.rollExtraInDay);
        // The document still has 0, or no field at all, which counts as 0 here. The 20 in the
        // record can therefore only come from the load.
        Assert.Equal(0, (int?)Documents.Get("users/" + Uid)!.Data["rollsDetails"]?["rollExtraInDay"] ?? 0);
    }

    [Fact]
    public void A_snapshot_from_before_a_tutorial_steps_save_keeps_the_step_passed()
    {
        StartReturningPlayer();
        WaitForListeners();
        // The device has just passed the first game's tutorial; its save has not reached the backend yet, and a
        // snapshot of another change (a step the backend holds passed) comes in meanwhile.
        var steps = DataBaseRef.UserData!.onBoarding;
        steps.mainGameBox = true;
        // onBoarding is a value type: without this assignment the passed step would stay in the
        // local copy.
        DataBaseRef.UserData.onBoarding = steps;
        ChangePlayerDocument(new JObject { ["nickName"] = "Biscuit", ["onBoarding"] = new JObject { ["healthBar"] = true } });
        Host.StepUntil(() => DataBaseRef.UserData?.nickName == "Biscuit", what: "the changed document");

        // One step comes from the device and the other from the document, so neither side may
        // simply replace the other.
        Assert.Equal((true, true), (DataBaseRef.UserData!.onBoarding.mainGameBox, DataBaseRef.UserData.onBoarding.healthBar));
    }

    [Fact]
    public void Sign_out_clears_the_player_and_stops_every_listener()
    {
        var dog = (int)Backend.Host.World.Dogs[0]["id"]!;
        // Adopted before the load, so the player who then signs out has a pet to clear.
        Adopt(dog);
        StartReturningPlayer();
        WaitForListeners();
        Assert.NotNull(Store.listenerRegistration_Pet);
        Assert.NotNull(Store.listenerRegistration_Campaigns);

        Host.Await(Session.SignOutAsync());
        // The flag turns true with the first player snapshot. It is read before the document
        // changes below, to show that sign-out itself reset it.
        var snapshotsBefore = Store.dataBaseListener;
        var pending = ServerEvents.TeamEvent(Documents, Uid, "USER_JOINED_TEAM");
        ChangePlayerDocument(new JObject { ["nickName"] = "Ghost" });
        // Nothing is expected to happen, so there is no condition to wait for; a fixed run of
        // steps gives a leftover listener time to react.
        Host.Step(60);

        Assert.False(snapshotsBefore);
        Assert.Null(DataBaseRef.UserData);
        Assert.Empty(DataBaseRef.pets!.petCollection);
        Assert.Null(Store.listenerRegistration_UserData);
        Assert.Null(Store.listenerRegistration_Pet);
        Assert.Null(Store.listenerRegistration_Campaigns);
        // A JSON null in consumedAt means pending: nobody picked up the team event after sign-out.
        Assert.Equal(JTokenType.Null, Documents.Get(pending.Path)!.Data["consumedAt"]!.Type);
    }

    [Fact]
    public void Campaign_listener_moves_past_each_batch_from_server_time()
    {
        // Holds one entry per snapshot, the number of campaign documents in it.
        var campaigns = new List<int>();
        var services = new CountingCampaigns(Services, campaigns);
        GameStateServices.Current = services;
        // Published before the load: the listener starts after server time now, so it is never delivered.
        ServerEvents.PublishCampaign(Documents, "CAMPAIGN_STARTED", "MAIN_BAR", Backend.Clock.GetUtcNow().UtcDateTime.AddMinutes(-1));
        StartReturningPlayer();
        Host.StepUntil(() => campaigns.Count > 0, what: "the first campaign snapshot");
        // Kept to recognise by reference that the listener was registered anew.
        var first = Store.listenerRegistration_Campaigns;

        // Dated a minute ahead of server time, so it falls after the listener's starting point.
        ServerEvents.PublishCampaign(Documents, "CAMPAIGN_UPDATED", "ROLLING_OFFER", Backend.Clock.GetUtcNow().UtcDateTime.AddMinutes(1));
        Host.StepUntil(() => campaigns.Contains(1), what: "the campaign event");
        // A new registration whose latest snapshot is empty shows that the start moved past the
        // event just delivered; otherwise that event would be counted again.
        Host.StepUntil(() => !ReferenceEquals(first, Store.listenerRegistration_Campaigns) && campaigns[^1] == 0, what: "the moved listener");

        Assert.Equal(0, campaigns[0]);
    }

    /// <summary>
    /// Forwards to the real services except for campaign snapshots, which it counts without passing
    /// them on, and the two invitation values, which are null.
    /// </summary>
    private sealed class CountingCampaigns(IGameStateServices inner, List<int> counts) : IGameStateServices
    {
        public Task SynchronizeServerTime(CancellationToken ct) => inner.SynchronizeServerTime(ct);
        public DateTime GetRealTime() => inner.GetRealTime();
        public bool IsNewPlayer { get => inner.IsNewPlayer; set => inner.IsNewPlayer = value; }
        public void ShowAttentionPopup(string title, string text) => inner.ShowAttentionPopup(title, text);
        public void HideAttentionPopup() => inner.HideAttentionPopup();
        public string GetAdId() => inner.GetAdId();
        public void InitLeaderboards(string userId) => inner.InitLeaderboards(userId);
        public void InitializeLiveOps(Dictionary<string, MyPets> pets) => inner.InitializeLiveOps(pets);
        /// <summary>
        /// A missing snapshot is noted as -1, so it cannot be mistaken for an empty one.
        /// </summary>
        public void HandleCampaignSnapshot(CampaignEventManager? handler, Plumo.Platform.Hosted.QuerySnapshot? snapshot) =>
            counts.Add(snapshot?.Count ?? -1);
        public string? InvitedByUid => null;
        public string? InvitedByOrgID => null;
    }
}
