/*
 * Tests two features that keep static state: install attribution and the rate-us popup. The
 * attribution tests reset the script, start its client inside a headless host, step frames until
 * an expected state appears, and then read the client's static Sent list, the referral fields and
 * the stored settings. The table-driven ones call the handlers directly, without starting a
 * client. The popup tests build the real popup on a canvas, click it through the host, and record
 * store page and feedback openings instead of performing them.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Attribution;

namespace Plumo.Game.Tests.Services;

/// <summary>The attribution client's start, deep links, invite links and events, against the local backend.</summary>
public sealed class AttributionTests(LocalBackendFixture backend) : BackendTest(backend)
{
    /// <summary>
    /// The script's referral fields are static, so they are reset here to keep one test's inviter
    /// from showing up in the next.
    /// </summary>
    public override void Dispose()
    {
        CustomAppsFlyerObjectScript.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The order matters: the reset comes first, and the followed link is set before the component
    /// exists, so that it is already waiting when the client starts. Returns only once the client
    /// reports that it has started.
    /// </summary>
    private CustomAppsFlyerObjectScript StartAttribution(string? followedLink = null)
    {
        CustomAppsFlyerObjectScript.ResetForTests();
        AttributionClient.PendingDeepLink = followedLink;
        StartHostedServices();
        CustomAppsFlyerObjectScript? owner = null;
        Host.Build(() => owner = new SceneObject("AppsFlyerObject").AddComponent<CustomAppsFlyerObjectScript>());
        Host.StepUntil(() => AttributionClient.IsStarted, what: "the attribution client's start");
        return owner!;
    }

    /// <summary>
    /// Counting launches tells a real second start of the client from a mere re-attachment of its
    /// handler.
    /// </summary>
    private static int Launches => AttributionClient.Sent.Count(e => e.Name == "app_launch");

    [Fact]
    public void A_link_followed_before_the_first_start_brings_the_inviter_and_the_shelter_and_the_launch_reaches_the_sink()
    {
        var uid = SignIn();
        var owner = StartAttribution(BaseUrl + "/emulator/links/Pl0m?deep_link_sub2=u123&deep_link_sub1=org-7");
        Host.StepUntil(() => CustomAppsFlyerObjectScript.invitedByUid != null, what: "the deferred link");

        // In the link, deep_link_sub2 names the inviter and deep_link_sub1 the shelter. The
        // inviter must also reach the stored settings and the game state, as checked next.
        Assert.Equal(("u123", "org-7"), (CustomAppsFlyerObjectScript.invitedByUid, CustomAppsFlyerObjectScript.invitedByOrgID));
        Assert.Equal("u123", Session.Settings.Read(EndPointManager.InvitedByUidKey));
        Assert.Equal("u123", GameStateServices.Current.InvitedByUid);
        Assert.Equal(uid, AttributionClient.CustomerUserId);
        Assert.Equal(Application.IsDevelopmentBuild, AttributionClient.IsDebug);
        // The expectation follows the build type, so the test holds for development and release
        // builds alike.
        Assert.Equal(Application.IsDevelopmentBuild ? "InternalTesting" : null, AttributionClient.OutOfStoreChannel);
        Assert.Equal(1, Launches);
        // Events have to be flushed before the backend's sink file is read, or the launch might
        // not be in it yet.
        Host.Await(AttributionClient.FlushAsync());
        Assert.Contains(File.ReadAllLines(Backend.SinkPath(AttributionFamily.AttributionSink)), l => l.Contains("\"app_launch\"") && l.Contains(uid));

        // A reload: the new instance re-attaches its handler and takes the player, but the client starts once a run.
        Host.Build(() => owner.Owner.Destroy());
        Host.Step();
        Assert.Equal(0, AttributionClient.DeepLinkHandlers);
        // Blanking the id first means the later match can only come from the new instance setting
        // it again.
        AttributionClient.SetCustomerUserId("");
        Host.Build(() => new SceneObject("AppsFlyerObject").AddComponent<CustomAppsFlyerObjectScript>());
        Host.StepUntil(() => AttributionClient.DeepLinkHandlers == 1, what: "the handler of the reloaded instance");
        // A few extra frames give an unwanted second launch the chance to show itself before the
        // count is checked.
        Host.Step(5);
        Assert.Equal(uid, AttributionClient.CustomerUserId);
        Assert.Equal(1, Launches);
    }

    [Fact]
    public void A_link_on_a_later_start_is_direct_and_changes_nothing()
    {
        // A stored attribution id marks this installation as started before, so the same kind of
        // link counts as direct, not deferred.
        Plumo.Engine.StoredSettings.SetString("Platform.AttributionId", "earlier-install");
        StartAttribution(BaseUrl + "/emulator/links/Pl0m?deep_link_sub2=u123");
        // There is no event to wait for when nothing should happen, so a fixed number of frames is
        // stepped instead.
        Host.Step(10);
        Assert.Null(CustomAppsFlyerObjectScript.invitedByUid);
        Assert.Null(Session.Settings.Read(EndPointManager.InvitedByUidKey));
    }

    /// <summary>
    /// Each row gives a link and the inviter and shelter expected after it. "before" means the
    /// field was left alone, null that it was cleared. A link must be found, deferred and carry
    /// values to have any effect. An unusable inviter, such as the number 42 or text with quotes
    /// and spaces, clears the inviter, while an absent shelter leaves the earlier one in place.
    /// </summary>
    public static TheoryData<DeepLinkEventArgs, string?, string?> Links => new()
    {
        { new(DeepLinkStatus.Found, true, new Dictionary<string, object?> { ["deep_link_sub2"] = "u123" }), "u123", "before" },
        { new(DeepLinkStatus.Found, true, new Dictionary<string, object?> { ["deep_link_sub2"] = "u123", ["deep_link_sub1"] = "org-7" }), "u123", "org-7" },
        { new(DeepLinkStatus.Found, false, new Dictionary<string, object?> { ["deep_link_sub2"] = "u123", ["deep_link_sub1"] = "org-7" }), "before", "before" },
        { new(DeepLinkStatus.Found, true, new Dictionary<string, object?> { ["deep_link_sub2"] = 42L }), null, "before" },
        { new(DeepLinkStatus.Found, true, new Dictionary<string, object?> { ["deep_link_sub2"] = "x'; DROP TABLE users" }), null, "before" },
        { new(DeepLinkStatus.Found, true, null), "before", "before" },
        { new(DeepLinkStatus.NotFound, true, new Dictionary<string, object?> { ["deep_link_sub2"] = "u123" }), "before", "before" },
        { AttributionClient.Parse("not a link at all", true), "before", "before" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_a_deferred_link_with_id_values_sets_the_referral(DeepLinkEventArgs link, string? inviter, string? shelter)
    {
        // Both fields start from a marker value, so an untouched field can be told from one set to
        // null.
        CustomAppsFlyerObjectScript.invitedByUid = CustomAppsFlyerObjectScript.invitedByOrgID = "before";
        CustomAppsFlyerObjectScript.OnDeepLinkReceived(null, link);
        Assert.Equal((inviter, shelter), (CustomAppsFlyerObjectScript.invitedByUid, CustomAppsFlyerObjectScript.invitedByOrgID));
        // The marker was put only in the static fields, so the stored setting stays empty unless
        // the link supplied a usable inviter.
        Assert.Equal(inviter is null or "before" ? null : inviter, Session.Settings.Read(EndPointManager.InvitedByUidKey));
    }

    [Fact]
    public void Invite_links_carry_the_player_and_fail_at_once_without_an_instance()
    {
        var errors = new List<string>();
        CustomAppsFlyerObjectScript.GenerateUserInviteLink(); // no listener: nothing happens
        CustomAppsFlyerObjectScript.InviteLinkGeneratedError += errors.Add;
        CustomAppsFlyerObjectScript.GenerateUserInviteLink();
        // No frame was stepped, so the error must be raised within the call itself. There is one
        // entry, because the first call had no listener.
        Assert.Equal([CustomAppsFlyerObjectScript.NoInstanceError], errors);

        var uid = SignIn();
        StartAttribution();
        string? link = null;
        // Subscribed after StartAttribution, because that method begins by resetting the script.
        CustomAppsFlyerObjectScript.InviteLinkGenerated += l => link = l;
        CustomAppsFlyerObjectScript.GenerateUserInviteLink();
        Host.StepUntil(() => link != null, what: "the invite link");
        Assert.Equal($"{Backend.Host.EmulatorUrl}/links/{AppSettings.Current.attributionOneLinkId}?deep_link_sub2={uid}", link);
        // Parsing the generated link again proves that a receiving client would read this player
        // as the inviter.
        Assert.Equal(AttributionClient.Parse(link!, true).DeepLink!["deep_link_sub2"], uid);

        CustomAppsFlyerObjectScript.OnUserSignedOut();
        Assert.Equal("", AttributionClient.CustomerUserId);
        CustomAppsFlyerObjectScript.OnUserSignedIn("someone else");
        // The id passed to OnUserSignedIn is not the one used: the client gets the id of the
        // player who is really signed in.
        Assert.Equal(uid, AttributionClient.CustomerUserId);
    }

    /// <summary>
    /// A null name means that nothing may be sent: so it is for zero or negative purchases and for
    /// an empty or "nan" currency. Ad values come in millionths, so 1500 becomes a revenue of
    /// 0.0015. A zero ad value suppresses ad_watched, but PaidAdWatched still goes out with revenue
    /// 0.
    /// </summary>
    public static TheoryData<Action, string?, string[]> Events => new()
    {
        { () => AppsflyerEvents.LogPurchase(0m, "EUR"), null, [] },
        { () => AppsflyerEvents.LogPurchase(-1m, "EUR"), null, [] },
        { () => AppsflyerEvents.LogPurchase(4.99m, ""), null, [] },
        { () => AppsflyerEvents.LogRecurringPurchase(4.99m, "nan"), null, [] },
        { () => AppsflyerEvents.LogPurchase(4.99m, "EUR"), "af_purchase", ["af_currency=EUR", "af_revenue=4.99"] },
        { () => AppsflyerEvents.AdWatched("RewardedAd", new AppsflyerEvents.MobileAdValue(1500, "USD")), "ad_watched",
            ["UserID=error", "Type=RewardedAd", "Platform=Android", "Currency=USD", "Revenue=0.0015"] },
        { () => AppsflyerEvents.AdWatched("RewardedAd", new AppsflyerEvents.MobileAdValue(0, "USD")), null, [] },
        { () => AppsflyerEvents.PaidAdWatched("RewardedAd", new AppsflyerEvents.MobileAdValue(0, "USD")), "PaidAdWatched",
            ["Type=RewardedAd", "Source=GoogleAds", "af_currency=USD", "af_revenue=0"] },
        { () => AppsflyerEvents.SendFirstBoxWithoutLosingDogs(20), "20_dogs_upto_1_lose", ["UserID=error", "PayingUser=False"] },
        { () => AppsflyerEvents.SendFirstBoxWithoutLosingDogs(10), "10_dogs_no_lose", ["Version=" + Application.Version] },
        { () => AppsflyerEvents.Total_dogs_added(3), "total_dogs_added", ["af_param_1=3"] },
        { () => AppsflyerEvents.LogDeliveriesSent("7"), "af_level_achieved", ["TotalDeliveries=7"] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Events_carry_invariant_text_and_unusable_amounts_send_nothing(Action send, string? name, string[] values)
    {
        AttributionClient.Sent.Clear();
        send();
        if (name == null)
        {
            Assert.Empty(AttributionClient.Sent);
            return;
        }
        var (sentName, sentValues) = Assert.Single(AttributionClient.Sent);
        Assert.Equal(name, sentName);
        // Only the listed pairs are required, in any order, so an event may carry more parameters
        // than its row names.
        foreach (var pair in values) Assert.Contains(pair, sentValues!.Select(p => $"{p.Key}={p.Value}"));
    }
}

/// <summary>The rate-us popup: its three ways out, the close delay and the one-off review request.</summary>
public sealed class GameReviewTests : GameStateTest
{
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_opened = new();
    private readonly RecordingFeedback m_feedback = new();
    private readonly GameReview m_review;

    public GameReviewTests()
    {
        // Replaces the static opener with a recorder, so pressing the review button adds the
        // address to a list instead of opening a browser.
        GameReview.OpenStorePage = m_opened.Add;
        GameReview? review = null;
        m_host.Build(() =>
        {
            var canvas = SceneObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            review = GameReview.Build(canvas);
        });
        m_review = review!;
        m_review.UserFeedbackPopup = m_feedback;
    }

    public override void Dispose()
    {
        // The opener is static and would otherwise keep pointing at this test's list.
        GameReview.OpenStorePage = Application.OpenUrl;
        m_host.Dispose();
        base.Dispose();
    }

    private sealed class RecordingFeedback : IUserFeedbackPopup
    {
        public List<FeedbackType> Opened { get; } = new();
        public void Activate(FeedbackType type, object? additionalData) => Opened.Add(type);
    }

    [Fact]
    public void Close_works_only_after_two_seconds()
    {
        m_review.Init();
        m_host.Step();
        // Only one frame has passed since Init, so this click falls within the delay and must be
        // ignored. The extra 0.1 seconds below puts the second click clearly past the limit.
        m_host.Click(m_review.closeButton!);
        Assert.True(m_review.IsShowing);
        m_host.StepSeconds(GameReview.CloseDelaySeconds + 0.1);
        m_host.Click(m_review.closeButton!);
        Assert.False(m_review.IsShowing);
    }

    [Fact]
    public void Reviewing_remembers_it_and_opens_the_store_page_while_feedback_opens_the_rate_us_questions()
    {
        m_review.Init();
        m_review.Init(); // a second showing keeps one set of bindings
        m_host.ClickText(GameReview.FeedbackText);
        // Doubled bindings from the second Init would record the feedback popup twice here.
        Assert.Equal([FeedbackType.rateUs], m_feedback.Opened);
        Assert.False(m_review.IsShowing);
        // Choosing feedback must not mark the player as having reviewed; only the review button
        // writes this key.
        Assert.False(StoredSettings.HasKey(GameReview.AdoptionPageRateUsKey));

        m_review.Init();
        m_host.ClickText(GameReview.ReviewText);
        Assert.Equal(1, StoredSettings.GetInt(GameReview.AdoptionPageRateUsKey));
        Assert.Equal([AppSettings.Current.storePageUrl], m_opened);
        Assert.False(m_review.IsShowing);
    }

    [Fact]
    public void A_review_request_after_init_shows_the_popup_once_ever()
    {
        // A request before Init shows nothing and must not use up the single showing, since the
        // later request still has to succeed.
        GameReview.RequestReviewWindow();
        Assert.False(m_review.IsShowing);
        m_review.Init();
        // Init itself shows the popup, so it is closed first; otherwise the next check could not
        // tell whether the request opened it.
        m_review.CloseRateUsPopup();

        GameReview.RequestReviewWindow();
        Assert.True(m_review.IsShowing);
        Assert.Equal(1, StoredSettings.GetInt(GameReview.ShowedRateUsKey));
        m_review.CloseRateUsPopup();
        // The key stored by the first showing blocks this request, though the popup is closed and
        // ready.
        GameReview.RequestReviewWindow();
        Assert.False(m_review.IsShowing);
    }
}
