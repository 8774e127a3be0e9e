using System.Net.Http.Headers;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;
using Plumo.Platform;
using VevAziri;

namespace Plumo.Game.Tests.Social.Screens;

/// <summary>
/// The team screens on the game's own composed scene for the class's signed-in player: the address book as a test
/// writes it, other players who act over HTTP as their own games would, and the hub's alert dialog answered by its button.
/// The classes run one after another (<see cref="Collection"/>): the desktop's sheets are the process's.
/// </summary>
public abstract class TeamScreensTest : HubTest
{
    protected const string Shelter = "sunny-paws";
    protected const int Dog = 100001;

    public const string Collection = "Team screens";

    protected TeamScreensTest(LocalBackendFixture backend) : base(backend)
    {
        SmsSheetClose();
        ShareSheet.Open?.Close();
    }

    public override void Dispose()
    {
        SmsSheetClose();
        base.Dispose();
    }

    private static void SmsSheetClose()
    {
        foreach (var sheet in SmsSheet.Open.ToList()) sheet.Close();
    }

    /// <summary>The composed game on the home screen's data, with the player's dog.</summary>
    protected void StartTeams(bool onboarded = false)
    {
        Adopt(Dog);
        if (onboarded)
        {
            Plumo.LocalBackend.Families.PlayerStart.Ensure(Documents, (Plumo.LocalBackend.Emulator.RemoteConfigTemplate)Backend.Host.Services
                .GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!, Uid, Backend.Clock.GetUtcNow());
            Plumo.LocalBackend.Families.PlayerDocument.Change(Documents, Uid, p => p["onBoarding"]!["myDogs"] = true);
        }
        StartHub();
    }

    /// <summary>The address book's file (entries of first, last, phones) with access as given.</summary>
    protected static void Book(int access, params (string? First, string? Last, string[] Phones)[] entries)
    {
        var json = new JArray(entries.Select(e => new JObject
        {
            ["firstName"] = e.First, ["lastName"] = e.Last, ["phones"] = new JArray(e.Phones.Cast<object>().ToArray()),
        }));
        File.WriteAllText(FileAddressBook.FilePath, json.ToString());
        StoredSettings.SetInt(FileAddressBook.AccessKey, access);
        StoredSettings.Save();
    }

    /// <summary>Another player with a token of its own.</summary>
    protected (string Uid, string Token) Player(string nickName)
    {
        var uid = Backend.Host.Tokens.CreateUser();
        Backend.Host.GivePet(uid, Dog);
        var token = Backend.Host.Tokens.Issue(uid);
        Plumo.LocalBackend.Families.PlayerDocument.Change(Documents, uid, p => p["nickName"] = nickName);
        return (uid, token);
    }

    protected JToken? Http(HttpMethod method, string path, string token, string? json = null)
    {
        using var http = new HttpClient { BaseAddress = new Uri(BaseUrl) };
        using var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        using var response = http.Send(request);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"{method} {path}: {(int)response.StatusCode} {text}");
        return text.Length == 0 ? null : JToken.Parse(text);
    }

    /// <summary>An invitation of the player holding the token, to a contact of that name; its id.</summary>
    protected string InviteOver(string token, string first, string? last = null)
    {
        var body = Http(HttpMethod.Post, "/rest/teams/invitations", token,
            new JObject
            {
                ["contact"] = new JObject { ["name"] = new JObject { ["first"] = first, ["last"] = last }, ["phones"] = new JArray("5550100") },
                ["shelterId"] = Shelter,
            }.ToString())!;
        return (string)body["id"]!;
    }

    /// <summary>The invited player follows the link and accepts.</summary>
    protected void Join(string invitationId, string token)
    {
        Http(HttpMethod.Put, $"/rest/teams/invitations/{invitationId}/referral/registration", token);
        Http(HttpMethod.Put, $"/rest/teams/invitations/{invitationId}/referral", token, "{\"accepted\":\"true\"}");
    }

    /// <summary>The signed-in player's handlers loaded for the shelter, as the home screen loads them.</summary>
    protected (VevAziriTeamCompositionHandler Teams, VevAziriActivityHandler Activities) Handlers()
    {
        var teams = new VevAziriTeamCompositionHandler();
        teams.Init(Hub.alertDialog);
        var activities = new VevAziriActivityHandler();
        activities.Init(Hub.alertDialog);
        Assert.True(Host.Await(teams.GetAllTeams(true)));
        var teamId = teams.GetTeamID(Shelter);
        if (teamId.Length > 0)
        {
            Assert.True(Host.Await(teams.GetTeamByTeamID(teamId)));
            Assert.True(Host.Await(teams.GetAllInvitationsForOwner(Shelter)));
            Host.Await(activities.FetchAllActivities(teamId, true, true));
        }
        return (teams, activities);
    }

    /// <summary>The number and message of every open "Send a text" sheet, oldest first.</summary>
    protected static List<(string Number, string Message)> Texts() =>
        SmsSheet.Open.Select(s => (Label(s, "Number"), Label(s, "Message"))).ToList();

    protected static string Label(Component sheet, string name) =>
        sheet.Owner.GetComponentsInChildren<Plumo.Engine.UI.Label>(true).First(l => l.Owner.Name == name).Text;

    /// <summary>Waits for the hub's alert with the title and presses its confirm button; the message shown.</summary>
    protected string Answer(string title, string button)
    {
        var dialog = Hub.alertDialog!;
        Host.StepUntil(() => dialog.titleLabel!.Owner.ActiveInHierarchy && dialog.titleLabel.Text == title &&
                             dialog.confirmButtonLabel!.Text == button, what: "the alert " + title);
        var message = dialog.messageLabel!.Text;
        Host.StepSeconds(AlertDialog.OpenSeconds + 0.1);
        Host.Click(dialog.confirmButton!);
        Host.StepUntil(() => !dialog.titleLabel!.Owner.ActiveInHierarchy || dialog.titleLabel.Text != title, what: "the alert to close");
        return message;
    }
}
