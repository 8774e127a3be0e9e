using System.Net.Http.Headers;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.Social;

/// <summary>
/// The team feature's handlers and client against the class's backend: the signed-in player with the shared alert
/// dialog in the scene, and other players who act straight over HTTP, as their own games would. Its classes reset the
/// team link's process-wide state, so they share the team screens' collection and never run beside a road through a link.
/// </summary>
public abstract class TeamTest : BackendTest
{
    protected const string Shelter = "sunny-paws";

    private readonly HttpClient m_http;

    protected TeamTest(LocalBackendFixture backend) : base(backend)
    {
        m_http = new HttpClient { BaseAddress = new Uri(backend.Host.BaseUrl) };
        AppsFlyerGeneratorForVevAziri.ResetForTests();
        FaultProbe.Clear();
        Me = SignIn();
        Host.Build(() =>
        {
            var overlay = SceneObject.Create<RectTransform>("Overlay");
            overlay.AddComponent<Canvas>().SortingOrder = AppShell.OverlaySortingOrder;
            Dialog = AlertDialog.Create(overlay);
        });
    }

    protected string Me { get; }
    protected AlertDialog Dialog { get; private set; } = null!;

    public override void Dispose()
    {
        m_http.Dispose();
        FaultProbe.Clear();
        AppsFlyerGeneratorForVevAziri.ResetForTests();
        base.Dispose();
    }

    /// <summary>Another player, with a token of its own and the seeded dogs given.</summary>
    protected (string Uid, string Token) Player(params int[] dogIds)
    {
        var uid = Backend.Host.Tokens.CreateUser();
        foreach (var id in dogIds) Backend.Host.GivePet(uid, id);
        return (uid, Backend.Host.Tokens.Issue(uid));
    }

    protected JToken? Http(HttpMethod method, string path, string token, string? json = null)
    {
        using var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        using var response = m_http.Send(request);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"{method} {path}: {(int)response.StatusCode} {text}");
        return text.Length == 0 ? null : JToken.Parse(text);
    }

    /// <summary>An invitation of the player holding the token, made over HTTP; its id and team.</summary>
    protected (string Id, string TeamId) InviteOver(string token, string shelterId = Shelter)
    {
        var body = Http(HttpMethod.Post, "/rest/teams/invitations", token,
            $"{{\"contact\":{{\"name\":{{\"first\":\"Ann\"}},\"phones\":[\"5550100\"]}},\"shelterId\":\"{shelterId}\"}}")!;
        return ((string)body["id"]!, (string)body["teamId"]!);
    }

    /// <summary>The signed-in player's own invitation, made through the game's client.</summary>
    protected VevAziri.InvitationResponse Invite(string shelterId = Shelter)
    {
        var request = new VevAziri.InvitationRequest { shelterId = shelterId };
        request.contact.name = new VevAziri.Name("Ann", "Lee", null);
        request.contact.phones = ["5550100"];
        return Host.Await(VevAziri.VevAziriEndpointManager.CreateInvitation(request))!;
    }

    /// <summary>Runs the handler's call to its end, pressing "Ok" on each alert it shows; the alerts' titles and messages.</summary>
    protected (T Result, List<(string Title, string Message)> Alerts) Run<T>(Func<Task<T>> call)
    {
        var alerts = new List<(string, string)>();
        var task = call();
        while (true)
        {
            Host.StepUntil(() => task.IsCompleted || Dialog.Owner.ActiveInHierarchy, what: "the call's end or an alert");
            if (task.IsCompleted) break;
            Host.StepSeconds(AlertDialog.OpenSeconds + 0.05);
            alerts.Add((Dialog.titleLabel!.Text, Dialog.messageLabel!.Text));
            Host.ClickText(VevAziri.VevAziriAlerts.OkText);
            Host.StepUntil(() => !Dialog.Owner.ActiveInHierarchy, what: "the alert closed");
        }
        return (Host.Await(task), alerts);
    }
}
