/*
 * Checks the table of backend URLs in RestEnvironments and the Fill method that puts ids into
 * them. Each getter joins the host of the chosen environment to a fixed path, and a path may hold
 * {0}-style places that Fill replaces with escaped arguments. The hosts and the chosen environment
 * are static state, so a test first has hosts configured, then calls SetEnvironment, and only then
 * reads a getter. The expected paths are written out by hand in s_paths and matched to the real
 * properties by reflection, so a changed path or a forgotten getter fails here.
 */
using System.Reflection;

namespace Plumo.Game.Tests;

public sealed class RestEnvironmentsTests : IDisposable
{
    // Every getter of the URL table and the path it must give.
    private static readonly (string Getter, string Path)[] s_paths =
    [
        ("Ping", "/_ah/start"),
        ("CreateSession", "/users/sessions"),
        ("FakeEndpoint", "/fake-endpoint"),
        ("AuthSignUpAnonymously", "/v1/auth/anonymous-signup"),
        ("AuthSignUpEmail", "/v1/auth/signup"),
        ("AuthSignInEmail", "/v1/auth/login"),
        ("AuthSignInOAuth", "/v1/auth/oauth-login"),
        ("AuthLinkEmail", "/v1/auth/link/email-password"),
        ("AuthLinkOAuth", "/v1/auth/link/external-provider"),
        ("AuthUnlinkOAuth", "/v1/auth/unlink-provider/{0}"),
        ("AuthGetProviders", "/v1/auth/providers"),
        ("AuthPasswordReset", "/v1/auth/send-password-reset"),
        ("AuthSignOut", "/v1/auth/logout"),
        ("AuthExchangeToken", "/v1/auth/exchange-access-token"),
        ("UpdateUserProperty", "/rest/users"),
        ("GetUserDetails", "/rest/users/details"),
        ("UpdatePayableData", "/rest/users/update-payable-data-for-user-start"),
        ("UpdatePayableDataOnMidnight", "/rest/users/update-payable-data-midnight"),
        ("SetupPackages", "/rest/users/setup-packages"),
        ("SetupPetPackage", "/rest/users/animal/setup-packages"),
        ("SetupEarnings", "/rest/users/setup-earnings"),
        ("SetupAppsFlyer", "/rest/users/set-up-appsflyer"),
        ("SetPermittedNotification", "/rest/users/{0}/permitted-notification"),
        ("SetNotificationsToken", "/rest/users/set-token/{0}"),
        ("FinishMiniGame", "/rest/users/finish-mini-game"),
        ("IncrementRolls", "/rest/users/rolls"),
        ("UpdateDailyHourlyRolls", "/rest/users/daily-hourly-rolls"),
        ("UpdateRolls", "/rest/users/v2/rolled"),
        ("GetSharedMealData", "/rest/users/shared-meals-details"),
        ("UserProgressData", "/rest/users/local-storage"),
        ("GetShareProgress", "/rest/users/{0}/metrics-progress"),
        ("GetPaymentDetails", "/rest/users/payment-details"),
        ("GetLastDeliveries", "/rest/users/last-deliveries"),
        ("GetLastAdoptedPets", "/rest/users/last-adopted-animals"),
        ("CopyPets", "/rest/users/copy-pets/{0}"),
        ("RegisterReferral", "/rest/users/referrals"),
        ("UpdateViewedRescueTeam", "/rest/users/referrals"),
        ("ReceiveReferralStats", "/rest/users/referrals/stats"),
        ("CollectReferralBonus", "/rest/users/referrals/bonus"),
        ("ReferralBonusEligibility", "/rest/users/referrals/me/bonus-eligibility"),
        ("RegisterShelterReferral", "/rest/shelter/referring"),
        ("GetPets", "/rest/users/pets"),
        ("CreatePet", "/rest/users/pets"),
        ("UpdatePet", "/rest/users/pets/{0}"),
        ("DeletePet", "/rest/users/pets/v2/{0}"),
        ("UpdatePetBox", "/rest/users/pets/{0}/boxes"),
        ("MultiplyBoxItems", "/rest/users/pets/{0}/boxes/{1}"),
        ("SetBondData", "/rest/users/pets/{0}/bond-data"),
        ("IncreaseHealth", "/rest/users/pets/{0}/health"),
        ("IncreaseAllPetsHealth", "/rest/users/pets/health"),
        ("GetHealth", "/rest/users/pets/health"),
        ("GetVictim", "/rest/users/pets/victim"),
        ("GetPetsRestrictions", "/rest/users/pets/restrictions"),
        ("GetMyShelters", "/rest/shelters/my"),
        ("GetNextEnabledShelters", "/rest/shelters/next-enabled"),
        ("GetDogDataById", "/rest/shelter/{0}/pet/{1}"),
        ("GetDogDataByFilter", "/rest/shelters/animals"),
        ("GetRandomPets", "/rest/shelter/v2/{0}/random-selection"),
        ("GetAvailablePets", "/rest/shelter/v2/{0}/available-animals"),
        ("IncrementPickedDog", "/rest/shelter/{0}/pet/{1}/incrementPickedDog"),
        ("UpdateDogGifts", "/rest/shelters/{0}/animal/{1}/dog-gifts"),
        ("GetPackage", "/rest/shelters/{0}/packages/{1}"),
        ("GetClanIcon", "/rest/shelter/med-supplies/show-clan-icon/{0}"),
        ("GetLiveOpsProgress", "/rest/shelter/{0}/animals/{1}/leaderboard-med/progress"),
        ("GetMiniGamePair", "/rest/animals/mini-game-pair/{0}/animal/{1}"),
        ("GetMedLeaderboard", "/rest/animals/leaderboard-med/top-users/shelter/{0}/animals/{1}"),
        ("GetLeaderboardProgress", "/rest/animals/leaderboard-med/progress/shelters/{0}/animals/{1}"),
        ("AddKibblesToMedLeaderboard", "/rest/users/add-kibbles-into-med-leaderboard"),
        ("GetMedLeaderboardItem", "/rest/users/med-leaderboard-item/{0}/user/{1}"),
        ("GetVersion", "/rest/general/version"),
        ("GetSystemInfo", "/rest/general/system-info"),
        ("GetFunFacts", "/rest/general/facts"),
        ("GetNotificationSettings", "/rest/general/notification-settings"),
        ("GetGlobalAdoptedCount", "/rest/general/get-all-adopted-count"),
        ("GetTotalPlumos", "/rest/general/plumos"),
        ("AddPlumosToTotal", "/rest/general/add-plumos-to-total"),
        ("SaveIAPPlan", "/store/rolls/subscriptions"),
        ("SaveIAPOneTime", "/store/rolls/onetime"),
        ("CancelIAP", "/store/rolls/subscriptions/{0}"),
        ("GetUserPayments", "/store/payments"),
        ("GetPlanID", "/store/payments/plan-id"),
        ("GetBlueSnapToken", "/store/payments/bluesnap/token"),
        ("PostSubscriptions", "/store/payments/subscriptions"),
        ("PutSubscriptions", "/store/payments/bluesnap/subscriptions"),
        ("CancelBlueSnapSubscription", "/store/payments/subscription-cancel/{0}/subscription/{1}"),
        ("CancelPayPalSubscription", "/store/payments/paypal-subscription-cancel/{0}/subscription/{1}"),
        ("GetPayPalSubscriptionState", "/store/payments/paypal/is-updated/{0}"),
        ("GetLeaderboardTopUsersByPlumos", "/migration/rest/leaderboard/users/top"),
        ("GetLeaderboardUserEntry", "/migration/rest/leaderboard/users/{0}"),
        ("UpdateUserLeaderboardEntry", "/migration/rest/leaderboard/users/{0}"),
        ("GetLeaderboardUserEntryWithRank", "/migration/rest/leaderboard/users/{0}/rank"),
        ("GetLeaderboardGroupInfo", "/migration/rest/leaderboard/group-info/{0}"),
        ("UpdateLeaderboardGroupInfoMaxGroup", "/migration/rest/leaderboard/group-info/{0}"),
        ("GetLeaderboardDogItem", "/migration/rest/leaderboard-animals/{0}/all-users/{1}"),
        ("CreateOrUpdateLeaderboardAnimalUser", "/migration/rest/leaderboard-animals/{0}/all-users/{1}"),
        ("GetLeaderboardTopUsers", "/migration/rest/leaderboard-animals/{0}/top-users"),
        ("GetBuildInfo", "/migration/rest/build/user/{0}/shelter/{1}"),
        ("CreateOrUpdateBuildInfo", "/migration/rest/build/user/{0}/shelter/{1}"),
        ("GetAllTeams", "/rest/teams"),
        ("GetTeamByTeamID", "/rest/teams/{0}"),
        ("CreateInvitation", "/rest/teams/invitations"),
        ("GetAllUnprocessedInvitationsForOwner", "/rest/teams/invitations?excludeStatuses=CANCELLED,RESTRICTED&shelterId={0}"),
        ("GetAllUnprocessedInvites", "/rest/teams/invitations/referral?status=PENDING"),
        ("GetInvitationFromId", "/rest/teams/invitations/{0}/referral"),
        ("AcceptReferralFromDeepLink", "/rest/teams/invitations/{0}/referral"),
        ("SaveInvites", "/rest/teams/invitations/{0}/referral/registration"),
        ("RemoveInvitationByInvitationID", "/rest/teams/invitations/{0}"),
        ("UpdateDeepLinkOnNewlyCreatedInvite", "/rest/teams/invitations/{0}"),
        ("GettAllActivitiesByTeamId", "/rest/teams/{0}/activities?cursor={1}&pageSize={2}"),
        ("GettAllActivitiesByTeamIdWithPageSize", "/rest/teams/{0}/activities?pageSize={1}"),
        ("GettAllActivitiesByTeamIdNoParams", "/rest/teams/{0}/activities"),
        ("SaveNickname", "/rest/users/profile"),
        ("GetActiveMainBar", "/campaigns/main-bar/active"),
        ("GetMainBarById", "/campaigns/main-bar/{0}"),
        ("AddCollectableToActiveBar", "/campaigns/main-bar/{0}"),
        ("GetRecapNotifications", "/notifications/recaps"),
        ("MarkRecapNotificationsSeen", "/notifications/recaps/seen"),
        ("GetUnseenUserIndividualMessages", "/rest/user-messages/unseen"),
        ("UpdateUserIndividualMessagesSeenStatus", "/rest/user-messages"),
        ("SaveUserFeedback", "/rest/feedback/user-submissions"),
        ("SaveUserCancellationFeedback", "/rest/feedback/cancellation"),
        ("RemoveUserCredentials", "/rest/users/from-auth/{0}"),
        ("ConsumeInvitationLink", "/rest/users/deeplink/invitation"),
        ("GetPet", "/rest/users/pets/{0}"),
        ("GetShelterDetails", "/rest/shelter/{0}/summary"),
        ("GetBlueSnapActivePlan", "/rest/payments/bluesnap/active-plan/{0}"),
        ("GetTeamByShelterID", "/rest/teams?shelterId={0}"),
    ];

    private static readonly BackendHosts s_hosts = new()
    {
        Production = "api.plumo.example",
        Staging = "staging.plumo.example/",
        Test = "http://127.0.0.1:5555",
        ServerTimeUrl = "https://functions.plumo.example/get-server-time",
    };

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case starts from
    /// these hosts whatever the case before it configured.
    /// </summary>
    public RestEnvironmentsTests() => RestEnvironments.Configure(s_hosts);

    /// <summary>
    /// Empty hosts go back into the static table so that these example addresses don't stay
    /// configured after a test. The chosen environment is not put back: a test that reads a URL has
    /// to set its own.
    /// </summary>
    public void Dispose() => RestEnvironments.Configure(new BackendHosts());

    /// <summary>
    /// Two checks in one: the names in s_paths and the properties of the class must match exactly,
    /// and then each row must give host plus path under each environment.
    /// </summary>
    [Fact]
    public void The_table_has_one_getter_per_backend_call_and_each_environment_picks_its_host()
    {
        // PlumoHost and GetServerTime are left out because they give a host and a complete URL,
        // not host plus path; they are asserted separately in the loop below. Public static
        // properties are what counts as a getter here, so a field or a method added to the class
        // would escape this check.
        var getters = typeof(RestEnvironments).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.Name is not (nameof(RestEnvironments.PlumoHost) or nameof(RestEnvironments.GetServerTime)))
            .ToDictionary(p => p.Name, p => p);
        // A new endpoint needs both this number raised and a row in s_paths.
        Assert.Equal(127, getters.Count);
        // Sorting both sides makes the order of rows and properties irrelevant. A getter without a
        // row, a row without a getter and a row entered twice all make the sequences differ.
        Assert.Equal(s_paths.Select(row => row.Getter).Order(), getters.Keys.Order());

        // Development is served by the host configured as Test. The value 7 is no environment the
        // test names, and it must land on that same host, so an unknown value doesn't reach
        // production.
        foreach (var (env, host) in new[]
                 {
                     (Environment.Production, "https://api.plumo.example"),
                     (Environment.Staging, "https://staging.plumo.example"),
                     (Environment.Development, "http://127.0.0.1:5555"),
                     ((Environment)7, "http://127.0.0.1:5555"),
                 })
        {
            // The switch has to come before the reads. The same PropertyInfo objects are read
            // again on each turn, which shows that the URL follows the current environment and
            // isn't fixed at the first read.
            RestEnvironments.SetEnvironment(env);
            Assert.Equal(host, RestEnvironments.PlumoHost);
            // The server time address is the same for every environment in the list.
            Assert.Equal(s_hosts.ServerTimeUrl, RestEnvironments.GetServerTime);
            foreach (var (getter, path) in s_paths) Assert.Equal(host + path, (string)getters[getter].GetValue(null)!);
        }
    }

    /// <summary>
    /// With no hosts configured, choosing an environment still works and the getter gives its path
    /// with nothing in front of it.
    /// </summary>
    [Fact]
    public void Before_an_environment_is_set_a_getter_gives_the_bare_path()
    {
        // Replaces the hosts the constructor has just configured.
        RestEnvironments.Configure(new BackendHosts());
        RestEnvironments.SetEnvironment(Environment.Development);
        Assert.Equal("/rest/users/details", RestEnvironments.GetUserDetails);
    }

    /// <summary>
    /// Each row pairs an id with the escaped form that must appear in the URL. The characters / ? #
    /// and = would otherwise change the structure of the URL, while the plain "42" must come
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData("a/b", "a%2Fb")]
    [InlineData("../x", "..%2Fx")]
    [InlineData("1?x=2", "1%3Fx%3D2")]
    [InlineData("7#frag", "7%23frag")]
    [InlineData("42", "42")]
    public void A_hostile_id_stays_inside_its_segment_and_its_query_value(string id, string escaped)
    {
        // An environment with a host is needed because the results are parsed as absolute URLs,
        // and a bare path has no scheme or host.
        RestEnvironments.SetEnvironment(Environment.Production);
        // The template is "/rest/users/pets/{0}/boxes/{1}". The id goes into the first place and
        // the number 3 into the second, so text follows the id and would be displaced if the id
        // broke out of its segment.
        var url = new Uri(RestEnvironments.Fill(RestEnvironments.MultiplyBoxItems, id, 3));
        // Uri.Segments keeps the closing slash of each part. Unescaped, "a/b" would add a segment
        // and "../x" would swallow "pets/"; escaped, both remain one segment between "pets/" and
        // "boxes/".
        Assert.Equal(["/", "rest/", "users/", "pets/", escaped + "/", "boxes/", "3"], url.Segments);
        // Unescaped, "1?x=2" would end the path at the question mark and leave "?x=2/boxes/3" as
        // the query.
        Assert.Equal("", url.Query);

        // The same ids again, now where the place is the value of a query parameter.
        var query = new Uri(RestEnvironments.Fill(RestEnvironments.GetAllUnprocessedInvitationsForOwner, id));
        Assert.Equal("/rest/teams/invitations", query.AbsolutePath);
        // Only the argument is escaped: the comma and the ampersand that belong to the template
        // stay as written. Unescaped, "7#frag" would lose "#frag" to the fragment.
        Assert.Equal("?excludeStatuses=CANCELLED,RESTRICTED&shelterId=" + escaped, query.Query);
    }

    /// <summary>
    /// Escaping can't help with these two, since a dot is a character that percent-encoding leaves
    /// alone. A URL parser then resolves the segment: "/rest/users/pets/.." becomes "/rest/users/",
    /// another endpoint. "../x" is accepted above because its escaped slash makes it an ordinary
    /// segment.
    /// </summary>
    [Theory]
    [InlineData(".")]
    [InlineData("..")]
    public void A_dot_segment_is_refused_as_an_id(string id)
    {
        RestEnvironments.SetEnvironment(Environment.Production);
        // Fill throws instead of returning a URL, so a caller has nothing it could send.
        Assert.Throws<ArgumentException>(() => RestEnvironments.Fill(RestEnvironments.UpdatePet, id));
    }
}
