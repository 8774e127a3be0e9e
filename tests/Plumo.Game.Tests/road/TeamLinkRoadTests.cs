using System.Net.Http.Headers;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Attribution;
using VevAziri;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene opened through a friend's team link: the composed scene keeps the invitation the link names,
/// and once the new guest's records are in, the received-invitation handler registers the guest with it; joining
/// waits for the guest's accept.
/// </summary>
// The team link's state is the process's: the team screens' tests, which follow links too, wait their turn.
[Collection(Plumo.Game.Tests.Social.Screens.TeamScreensTest.Collection)]
public sealed class TeamLinkRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    public override void Dispose()
    {
        AppsFlyerGeneratorForVevAziri.ResetForTests();
        base.Dispose();
    }

    // The owner's invitation, made from the owner's own game.
    private string InviteOver(string owner)
    {
        using var http = new HttpClient { BaseAddress = new Uri(BaseUrl) };
        using var create = new HttpRequestMessage(HttpMethod.Post, "/rest/teams/invitations")
        {
            Content = new StringContent("{\"contact\":{\"name\":{\"first\":\"Ann\"},\"phones\":[\"5550100\"]},\"shelterId\":\"sunny-paws\"}",
                System.Text.Encoding.UTF8, "application/json"),
        };
        create.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Backend.Host.Tokens.Issue(owner));
        return (string)JObject.Parse(http.Send(create).Content.ReadAsStringAsync().GetAwaiter().GetResult())["id"]!;
    }

    [Fact]
    public void A_friend_opens_the_game_with_a_team_link_and_is_registered_with_the_invitation()
    {
        AppsFlyerGeneratorForVevAziri.ResetForTests();
        var owner = Backend.Host.Tokens.CreateUser();
        Backend.Host.GivePet(owner, 100001);
        var invitationId = InviteOver(owner);
        AttributionClient.PendingDeepLink = $"{Backend.Host.EmulatorUrl}/links/team?deep_link_sub3={invitationId}&deep_link_sub4={owner}&af_dp=verudev%3A%2F%2Fhome";

        Host.Build(GameScene.Build);
        var hub = Scene.FindFirst<AppUI>()!;
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        Host.StepUntil(() => AppsFlyerGeneratorForVevAziri.IsClickedFromDeepLink, what: "the team link");
        Assert.Equal((invitationId, owner), (AppsFlyerGeneratorForVevAziri.invitationID, AppsFlyerGeneratorForVevAziri.invitedByUid));
        Host.StepUntil(() => Host.VisibleTexts().Contains(WelcomeTexts.PlayAsGuest), what: "the guest button");
        Host.ClickText(WelcomeTexts.PlayAsGuest);
        Host.StepUntil(() => Host.VisibleTexts().Contains(WelcomeTexts.GuestGoOn), what: "the guest confirmation");
        Host.StepSeconds(0.6);
        Host.ClickText(WelcomeTexts.GuestGoOn);
        Host.StepUntil(() => DataBaseRef.UserData != null, what: "the guest's records");

        var invites = new VevAziriInviteHandler();
        var badges = 0;
        invites.onSuccessSaving += () => badges++;
        invites.Init(hub.alertDialog);
        Host.StepUntil(() => badges == 1, what: "the registration");

        var stored = Backend.Host.Documents.Get($"{TeamsFamily.Invitations}/{invitationId}")!.Data;
        Assert.Equal((Session.UserID, "PENDING"), ((string?)stored["inviteeId"], (string?)stored["status"]));
        Assert.False(AppsFlyerGeneratorForVevAziri.IsClickedFromDeepLink);
        Assert.True(Host.Await(invites.GetAllUnprocessedInvites()));
        Assert.Equal(invitationId, Assert.Single(invites.AllUnprocessedInvites!.Invitations!).Id);
    }
}
