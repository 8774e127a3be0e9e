/*
 * Tests how team invite links are made, and how a followed link's parameters become the static ids
 * and flag that the invitation code reads. AppsFlyerGeneratorForVevAziri handles link reports only
 * while an instance is in the scene, so a test builds one before it raises a report or asks for a
 * link. The last test makes the full trip: it generates a link through the hosted services, parses
 * it, and raises the result as a report. Because the link state is static, the class shares a
 * collection with the team screens and resets the state around each test.
 */
using Plumo.Engine;
using Plumo.Platform.Attribution;

namespace Plumo.Game.Tests.Social;

/// <summary>Team invite links and the team links the attribution client reports, in the game's services scene.</summary>
[Collection(Plumo.Game.Tests.Social.Screens.TeamScreensTest.Collection)]
public sealed class TeamLinkTests(LocalBackendFixture backend) : TeamTest(backend)
{
    private int m_raised;

    /// <summary>
    /// The base class resets the team link's state. The referral link's script has static state of
    /// its own, which the last test touches by raising a report, so it is reset here.
    /// </summary>
    public override void Dispose()
    {
        CustomAppsFlyerObjectScript.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// A null argument leaves its key out altogether, as in a link without that parameter. The
    /// arguments are objects so that a value of another type, such as a number, can be passed too.
    /// </summary>
    private static Dictionary<string, object?> Parameters(object? invitation, object? inviter)
    {
        var parameters = new Dictionary<string, object?>();
        if (invitation != null) parameters[AppsFlyerGeneratorForVevAziri.InvitationParameter] = invitation;
        if (inviter != null) parameters[AppsFlyerGeneratorForVevAziri.InviterParameter] = inviter;
        return parameters;
    }

    /// <summary>
    /// The inviter is judged first and can be kept alone. The invitation is kept only beside a
    /// valid inviter, so in the last row a well-formed "inv-1" is dropped because "u9/../x" is not.
    /// Ids containing path or query characters and ids that are not strings are refused. The flag
    /// needs both ids, and reports with a status other than Found leave nothing.
    /// </summary>
    public static TheoryData<DeepLinkEventArgs, string?, string?, bool> Reports => new()
    {
        // report, then the inviter, the invitation and the flag it leaves
        { new(DeepLinkStatus.Found, false, Parameters("inv-1", "u9")), "u9", "inv-1", true },
        { new(DeepLinkStatus.Found, true, Parameters("inv-1", "u9")), "u9", "inv-1", true },
        { new(DeepLinkStatus.Found, false, Parameters(null, "u9")), "u9", null, false },
        { new(DeepLinkStatus.Found, false, Parameters("inv-1", null)), null, null, false },
        { new(DeepLinkStatus.NotFound, true, Parameters("inv-1", "u9")), null, null, false },
        { new(DeepLinkStatus.Error, false, Parameters("inv-1", "u9")), null, null, false },
        { new(DeepLinkStatus.Found, false, null), null, null, false },
        { new(DeepLinkStatus.Found, false, Parameters("../../users/me", "u9")), "u9", null, false },
        { new(DeepLinkStatus.Found, false, Parameters("inv?x=1", "u9")), "u9", null, false },
        { new(DeepLinkStatus.Found, false, Parameters(42L, "u9")), "u9", null, false },
        { new(DeepLinkStatus.Found, false, Parameters("inv-1", "u9/../x")), null, null, false },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void A_team_link_keeps_its_ids_only_in_their_shapes_and_raises_the_event_once(DeepLinkEventArgs report, string? inviter, string? invitation, bool flag)
    {
        // The component must exist before the report is raised, since it is what subscribes to the
        // attribution client.
        Host.Build(() => new SceneObject("AppsFlyerObject").AddComponent<AppsFlyerGeneratorForVevAziri>());
        AppsFlyerGeneratorForVevAziri.OnClickLinkWhileAppIsOpen += () => m_raised++;

        AttributionClient.Raise(report);

        Assert.Equal((inviter, invitation, flag, flag ? 1 : 0),
            (AppsFlyerGeneratorForVevAziri.invitedByUid, AppsFlyerGeneratorForVevAziri.invitationID, AppsFlyerGeneratorForVevAziri.IsClickedFromDeepLink, m_raised));
    }

    /// <summary>
    /// The error is expected straight after the call, with no frame stepped between, so a caller
    /// without an instance is not left waiting. When two components are built, the first stays the
    /// instance and the second one's object is destroyed. A second subscription would make one
    /// followed link count twice, and destroying the first must bring the handler count back to
    /// zero.
    /// </summary>
    [Fact]
    public void One_instance_holds_the_single_subscription_and_without_one_a_link_request_fails_at_once()
    {
        var errors = new List<string>();
        AppsFlyerGeneratorForVevAziri.InviteLinkGeneratedError += errors.Add;
        AppsFlyerGeneratorForVevAziri.GenerateUserInviteLink(new VevAziri.InvitationResponse { id = "inv-1" });
        Assert.Equal([AppsFlyerGeneratorForVevAziri.NoInstanceError], errors);

        AppsFlyerGeneratorForVevAziri first = null!, second = null!;
        Host.Build(() =>
        {
            first = new SceneObject("AppsFlyerObject").AddComponent<AppsFlyerGeneratorForVevAziri>();
            second = new SceneObject("Duplicate").AddComponent<AppsFlyerGeneratorForVevAziri>();
        });
        Host.Step();
        Assert.Same(first, AppsFlyerGeneratorForVevAziri.instance);
        Assert.True(second.Owner.IsDestroyed);
        Assert.Equal(1, AttributionClient.DeepLinkHandlers);
        Host.Build(() => first.Owner.Destroy());
        Host.Step();
        Assert.Equal(0, AttributionClient.DeepLinkHandlers);
    }

    [Fact]
    public void An_invitations_link_carries_it_and_the_player_under_the_team_template_and_following_it_brings_both_back()
    {
        StartHostedServices();
        Host.Build(() => ServicesScene.Build(new SceneObject("App")));
        // The client starts over several frames, and a link is requested only once it is running.
        Host.StepUntil(() => AttributionClient.IsStarted, what: "the attribution client's start");
        var links = new List<string>();
        AppsFlyerGeneratorForVevAziri.InviteLinkGenerated += links.Add;

        AppsFlyerGeneratorForVevAziri.GenerateUserInviteLink(new VevAziri.InvitationResponse { id = "inv-7" });
        Host.StepUntil(() => links.Count == 1, what: "the invite link");

        Assert.StartsWith(Backend.Host.EmulatorUrl + "/links/team?", links[0]);
        Assert.Equal("team", AttributionClient.OneLinkId);
        // The generated link is read back as the client would read it. deep_link_sub3 carries the
        // invitation's id and deep_link_sub4 the uid of the player who invites.
        var followed = AttributionClient.Parse(links[0], deferred: false).DeepLink!;
        Assert.Equal(["deep_link_sub3", "deep_link_sub4", "af_dp", "af_force_deeplink"], followed.Keys);
        Assert.Equal(("inv-7", Me, "verudev://home", "true"), (followed["deep_link_sub3"], followed["deep_link_sub4"], followed["af_dp"], followed["af_force_deeplink"]));
        // The referral link's side hears the same report and finds nothing of its own in it.
        AttributionClient.Raise(AttributionClient.Parse(links[0], deferred: true));
        Assert.Equal(("inv-7", Me, true), (AppsFlyerGeneratorForVevAziri.invitationID, AppsFlyerGeneratorForVevAziri.invitedByUid, AppsFlyerGeneratorForVevAziri.IsClickedFromDeepLink));
        Assert.Null(CustomAppsFlyerObjectScript.invitedByUid);
    }
}
