/*
 * Builds the address of each backend call from one base URL and tells the backend's own addresses
 * from foreign ones. Configure stores the hosts and SetEnvironment picks one, normalises it and
 * publishes it as PlumoHost; the two may come in either order, since each works from what the
 * other has left. The path getters join PlumoHost and a fixed path at the time of reading, so a
 * switch of environment shows in the next read but not in text already taken. Getters with
 * numbered placeholders return templates that must pass through Fill before they are sent.
 * CarriesDefaultHeaders relies on IsBackendUrl, which compares parsed addresses with the same
 * PlumoHost.
 */
using System.Globalization;

/// <summary>
/// Where the backend lives and under which path each backend call is reached. The hosts come from the program's
/// settings (<see cref="Configure"/>); the environment is pushed in by the hosted-services bootstrap before any
/// request is built. Operations fill a getter's placeholders only through <see cref="Fill"/>. Written on the main
/// thread at start and on scene reads; read from any thread.
/// </summary>
public static class RestEnvironments
{
    /// <summary>
    /// Replaced as a whole and not edited in place, because the record's members are init-only;
    /// volatile makes another thread that sees the new reference see its filled members too. The
    /// empty starting record lets SetEnvironment run before Configure, with an empty PlumoHost as
    /// the result.
    /// </summary>
    private static volatile BackendHosts s_hosts = new();
    /// <summary>
    /// Null means that no environment has been chosen yet. A plain enum could not say so, because
    /// its zero value is Production.
    /// </summary>
    private static Environment? s_environment;

    /// <summary>The base URL of the chosen environment, without a trailing slash; empty until <see cref="SetEnvironment"/>.</summary>
    public static string PlumoHost { get; private set; } = "";

    /// <summary>The full URL of the server-time function; the same in every environment.</summary>
    public static string GetServerTime => s_hosts.ServerTimeUrl;

    /// <summary>Takes the hosts from the program's settings (or a test's); the chosen environment is applied again.</summary>
    public static void Configure(BackendHosts hosts)
    {
        // Checked before the assignment, so a rejected call leaves the earlier hosts and base URL
        // in force.
        ArgumentNullException.ThrowIfNull(hosts);
        s_hosts = hosts;
        // PlumoHost is stored text, not worked out on reading, so it would keep the old host
        // without this second pass. If no environment was chosen, it stays empty until
        // SetEnvironment runs.
        if (s_environment is { } env) SetEnvironment(env);
    }

    /// <summary>
    /// Production selects the production host, Staging the staging host, and every other value the test host.
    /// </summary>
    public static void SetEnvironment(Environment env)
    {
        // Remembered so that a later Configure can select again from the new hosts.
        s_environment = env;
        var hosts = s_hosts;
        // The whole value is computed before the single assignment, so a reader on another thread
        // gets the old base URL or the new one, never a half-normalised one. A blank setting for
        // the chosen environment gives an empty base; no other host is tried in its place.
        PlumoHost = BaseUrlOf(env switch
        {
            Environment.Production => hosts.Production,
            Environment.Staging => hosts.Staging,
            _ => hosts.Test,
        });
    }

    /// <summary>
    /// Fills a template's placeholders with the ids as invariant text, each escaped so that it stays inside its
    /// path segment or query value. "." and ".." are refused: no escaping keeps them from moving up the path.
    /// </summary>
    public static string Fill(string template, params object?[] ids)
    {
        // A separate array keeps an array passed in by the caller unchanged.
        var escaped = new object[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            // Invariant text keeps an id independent of the device's language: 1.5 stays "1.5" and
            // does not become "1,5". A null id is not refused but becomes empty text, so
            // "/pets/{0}" would end in "/pets/".
            var text = Convert.ToString(ids[i], CultureInfo.InvariantCulture) ?? "";
            // Escaping leaves dots as they are, and address parsing then resolves a segment made
            // only of them. The test is for the whole id: "a..b" passes as ordinary text, and
            // "../x" passes because its slash is escaped next, giving the single segment "..%2Fx".
            if (text is "." or "..") throw new ArgumentException($"'{text}' cannot stand for an id in a backend path.", nameof(ids));
            // Turns separators into data: "a/b?c" becomes "a%2Fb%3Fc", so an id cannot add a
            // segment, start a query or, through "&", add a parameter.
            escaped[i] = Uri.EscapeDataString(text);
        }
        // The template already contains the base URL, so a brace there would also be read as a
        // placeholder. Too few ids throw a FormatException, while surplus ids are silently
        // ignored; ids in the wrong order are not noticed either.
        return string.Format(CultureInfo.InvariantCulture, template, escaped);
    }

    /// <summary>True when the address lies under the backend's base URL (same scheme, host, port and base path).</summary>
    public static bool IsBackendUrl(string? url)
    {
        // Read once, so that the empty check and the parsing below see the same base even if the
        // main thread switches environment in between.
        var host = PlumoHost;
        // With no base chosen nothing counts as the backend, so requests made that early go out
        // without default headers.
        if (host.Length == 0 || string.IsNullOrEmpty(url)) return false;
        // Comparing parsed parts instead of leading text matters: with the base host "h.test", the
        // address of "h.test.other" begins with the same characters but belongs to another host.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var target) || !Uri.TryCreate(host, UriKind.Absolute, out var root)) return false;
        // Port holds the scheme's default when none is written, so an https address with ":443"
        // equals one without it. IdnHost brings both spellings of an international name to one
        // form. A plain http address does not match an https base.
        if (!string.Equals(target.Scheme, root.Scheme, StringComparison.OrdinalIgnoreCase) ||
            !string.Equals(target.IdnHost, root.IdnHost, StringComparison.OrdinalIgnoreCase) ||
            target.Port != root.Port)
        {
            return false;
        }
        // A base without a path parses to "/", which trims to empty and admits any path. With the
        // base path "/api", "/api" and "/api/x" match but "/apix" does not, because of the added
        // slash. Dot segments were resolved in parsing, so "/api/../x" is compared as "/x". Letter
        // case counts here, unlike in the host.
        var basePath = root.AbsolutePath.TrimEnd('/');
        return basePath.Length == 0 || target.AbsolutePath == basePath ||
               target.AbsolutePath.StartsWith(basePath + "/", StringComparison.Ordinal);
    }

    /// <summary>
    /// Whether a request goes out with the default headers: only requests to the backend itself, and never the
    /// server-time request, so no token or session id leaves for another host.
    /// </summary>
    public static bool CarriesDefaultHeaders(string? url) =>
        IsBackendUrl(url) && !SameAddress(url!, GetServerTime);

    /// <summary>
    /// Query and fragment are left out of the comparison, so the server-time address with
    /// parameters added still matches and still goes without default headers. An empty server-time
    /// setting matches nothing.
    /// </summary>
    private static bool SameAddress(string url, string other) =>
        other.Length > 0 && Uri.TryCreate(url, UriKind.Absolute, out var a) && Uri.TryCreate(other, UriKind.Absolute, out var b) &&
        Uri.Compare(a, b, UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.SafeUnescaped, StringComparison.OrdinalIgnoreCase) == 0;

    // A bare host gets "https://"; a settings value may also give its scheme (the local backend is plain http).
    private static string BaseUrlOf(string host)
    {
        // Blanks go first, since a space after the last slash would shield it from TrimEnd. The
        // getters' paths begin with a slash, so one left here would be doubled.
        host = host.Trim().TrimEnd('/');
        // Stays empty instead of becoming a bare scheme, because IsBackendUrl takes zero length to
        // mean that no base is set.
        if (host.Length == 0) return "";
        // A port alone is not a scheme: "localhost:8080" gets https, so a plain http server must
        // be written with its scheme.
        return host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host;
    }

    /// <summary>
    /// While PlumoHost is empty, this and the getters below return only the path, which is not a
    /// usable web address.
    /// </summary>
    public static string Ping => PlumoHost + "/_ah/start";
    public static string CreateSession => PlumoHost + "/users/sessions";
    public static string FakeEndpoint => PlumoHost + "/fake-endpoint";
    public static string AuthSignUpAnonymously => PlumoHost + "/v1/auth/anonymous-signup";
    public static string AuthSignUpEmail => PlumoHost + "/v1/auth/signup";
    public static string AuthSignInEmail => PlumoHost + "/v1/auth/login";
    public static string AuthSignInOAuth => PlumoHost + "/v1/auth/oauth-login";
    public static string AuthLinkEmail => PlumoHost + "/v1/auth/link/email-password";
    public static string AuthLinkOAuth => PlumoHost + "/v1/auth/link/external-provider";
    /// <summary>
    /// A template: the returned text still contains "{0}" and has to go through Fill.
    /// </summary>
    public static string AuthUnlinkOAuth => PlumoHost + "/v1/auth/unlink-provider/{0}";
    public static string AuthGetProviders => PlumoHost + "/v1/auth/providers";
    public static string AuthPasswordReset => PlumoHost + "/v1/auth/send-password-reset";
    public static string AuthSignOut => PlumoHost + "/v1/auth/logout";
    public static string AuthExchangeToken => PlumoHost + "/v1/auth/exchange-access-token";
    public static string UpdateUserProperty => PlumoHost + "/rest/users";
    public static string GetUserDetails => PlumoHost + "/rest/users/details";
    public static string UpdatePayableData => PlumoHost + "/rest/users/update-payable-data-for-user-start";
    public static string UpdatePayableDataOnMidnight => PlumoHost + "/rest/users/update-payable-data-midnight";
    public static string SetupPackages => PlumoHost + "/rest/users/setup-packages";
    public static string SetupPetPackage => PlumoHost + "/rest/users/animal/setup-packages";
    public static string SetupEarnings => PlumoHost + "/rest/users/setup-earnings";
    public static string SetupAppsFlyer => PlumoHost + "/rest/users/set-up-appsflyer";
    public static string SetPermittedNotification => PlumoHost + "/rest/users/{0}/permitted-notification";
    public static string SetNotificationsToken => PlumoHost + "/rest/users/set-token/{0}";
    public static string FinishMiniGame => PlumoHost + "/rest/users/finish-mini-game";
    public static string IncrementRolls => PlumoHost + "/rest/users/rolls";
    public static string UpdateDailyHourlyRolls => PlumoHost + "/rest/users/daily-hourly-rolls";
    public static string UpdateRolls => PlumoHost + "/rest/users/v2/rolled";
    public static string GetSharedMealData => PlumoHost + "/rest/users/shared-meals-details";
    public static string UserProgressData => PlumoHost + "/rest/users/local-storage";
    public static string GetShareProgress => PlumoHost + "/rest/users/{0}/metrics-progress";
    public static string GetPaymentDetails => PlumoHost + "/rest/users/payment-details";
    public static string GetLastDeliveries => PlumoHost + "/rest/users/last-deliveries";
    public static string GetLastAdoptedPets => PlumoHost + "/rest/users/last-adopted-animals";
    public static string CopyPets => PlumoHost + "/rest/users/copy-pets/{0}";
    public static string RegisterReferral => PlumoHost + "/rest/users/referrals";
    /// <summary>
    /// The same address as RegisterReferral, so only the request itself can tell the two operations
    /// apart; a path change here has to consider both.
    /// </summary>
    public static string UpdateViewedRescueTeam => PlumoHost + "/rest/users/referrals";
    public static string ReceiveReferralStats => PlumoHost + "/rest/users/referrals/stats";
    public static string CollectReferralBonus => PlumoHost + "/rest/users/referrals/bonus";
    public static string ReferralBonusEligibility => PlumoHost + "/rest/users/referrals/me/bonus-eligibility";
    public static string RegisterShelterReferral => PlumoHost + "/rest/shelter/referring";
    public static string GetPets => PlumoHost + "/rest/users/pets";
    public static string CreatePet => PlumoHost + "/rest/users/pets";
    public static string UpdatePet => PlumoHost + "/rest/users/pets/{0}";
    /// <summary>
    /// Has an extra "v2" segment that UpdatePet lacks, so the two templates are not
    /// interchangeable.
    /// </summary>
    public static string DeletePet => PlumoHost + "/rest/users/pets/v2/{0}";
    public static string UpdatePetBox => PlumoHost + "/rest/users/pets/{0}/boxes";
    /// <summary>
    /// Ids go in path order: Fill with 12 and 3 ends in "/pets/12/boxes/3".
    /// </summary>
    public static string MultiplyBoxItems => PlumoHost + "/rest/users/pets/{0}/boxes/{1}";
    public static string SetBondData => PlumoHost + "/rest/users/pets/{0}/bond-data";
    public static string IncreaseHealth => PlumoHost + "/rest/users/pets/{0}/health";
    public static string IncreaseAllPetsHealth => PlumoHost + "/rest/users/pets/health";
    public static string GetHealth => PlumoHost + "/rest/users/pets/health";
    public static string GetVictim => PlumoHost + "/rest/users/pets/victim";
    public static string GetPetsRestrictions => PlumoHost + "/rest/users/pets/restrictions";
    public static string GetMyShelters => PlumoHost + "/rest/shelters/my";
    public static string GetNextEnabledShelters => PlumoHost + "/rest/shelters/next-enabled";
    public static string GetDogDataById => PlumoHost + "/rest/shelter/{0}/pet/{1}";
    public static string GetDogDataByFilter => PlumoHost + "/rest/shelters/animals";
    public static string GetRandomPets => PlumoHost + "/rest/shelter/v2/{0}/random-selection";
    public static string GetAvailablePets => PlumoHost + "/rest/shelter/v2/{0}/available-animals";
    public static string IncrementPickedDog => PlumoHost + "/rest/shelter/{0}/pet/{1}/incrementPickedDog";
    /// <summary>
    /// Shelter paths use both "shelter" and "shelters", and "pet", "animal" or "animals"; each is
    /// literal text, so a prefix copied from a neighbouring entry may give a different address.
    /// </summary>
    public static string UpdateDogGifts => PlumoHost + "/rest/shelters/{0}/animal/{1}/dog-gifts";
    public static string GetPackage => PlumoHost + "/rest/shelters/{0}/packages/{1}";
    public static string GetClanIcon => PlumoHost + "/rest/shelter/med-supplies/show-clan-icon/{0}";
    public static string GetLiveOpsProgress => PlumoHost + "/rest/shelter/{0}/animals/{1}/leaderboard-med/progress";
    public static string GetMiniGamePair => PlumoHost + "/rest/animals/mini-game-pair/{0}/animal/{1}";
    public static string GetMedLeaderboard => PlumoHost + "/rest/animals/leaderboard-med/top-users/shelter/{0}/animals/{1}";
    public static string GetLeaderboardProgress => PlumoHost + "/rest/animals/leaderboard-med/progress/shelters/{0}/animals/{1}";
    public static string AddKibblesToMedLeaderboard => PlumoHost + "/rest/users/add-kibbles-into-med-leaderboard";
    public static string GetMedLeaderboardItem => PlumoHost + "/rest/users/med-leaderboard-item/{0}/user/{1}";
    public static string GetVersion => PlumoHost + "/rest/general/version";
    public static string GetSystemInfo => PlumoHost + "/rest/general/system-info";
    public static string GetFunFacts => PlumoHost + "/rest/general/facts";
    public static string GetNotificationSettings => PlumoHost + "/rest/general/notification-settings";
    public static string GetGlobalAdoptedCount => PlumoHost + "/rest/general/get-all-adopted-count";
    public static string GetTotalPlumos => PlumoHost + "/rest/general/plumos";
    public static string AddPlumosToTotal => PlumoHost + "/rest/general/add-plumos-to-total";
    public static string SaveIAPPlan => PlumoHost + "/store/rolls/subscriptions";
    public static string SaveIAPOneTime => PlumoHost + "/store/rolls/onetime";
    public static string CancelIAP => PlumoHost + "/store/rolls/subscriptions/{0}";
    public static string GetUserPayments => PlumoHost + "/store/payments";
    public static string GetPlanID => PlumoHost + "/store/payments/plan-id";
    public static string GetBlueSnapToken => PlumoHost + "/store/payments/bluesnap/token";
    public static string PostSubscriptions => PlumoHost + "/store/payments/subscriptions";
    public static string PutSubscriptions => PlumoHost + "/store/payments/bluesnap/subscriptions";
    /// <summary>
    /// The subscription id is the second value. Swapped ids still produce a well-formed address.
    /// </summary>
    public static string CancelBlueSnapSubscription => PlumoHost + "/store/payments/subscription-cancel/{0}/subscription/{1}";
    public static string CancelPayPalSubscription => PlumoHost + "/store/payments/paypal-subscription-cancel/{0}/subscription/{1}";
    public static string GetPayPalSubscriptionState => PlumoHost + "/store/payments/paypal/is-updated/{0}";
    public static string GetLeaderboardTopUsersByPlumos => PlumoHost + "/migration/rest/leaderboard/users/top";
    public static string GetLeaderboardUserEntry => PlumoHost + "/migration/rest/leaderboard/users/{0}";
    public static string UpdateUserLeaderboardEntry => PlumoHost + "/migration/rest/leaderboard/users/{0}";
    public static string GetLeaderboardUserEntryWithRank => PlumoHost + "/migration/rest/leaderboard/users/{0}/rank";
    public static string GetLeaderboardGroupInfo => PlumoHost + "/migration/rest/leaderboard/group-info/{0}";
    public static string UpdateLeaderboardGroupInfoMaxGroup => PlumoHost + "/migration/rest/leaderboard/group-info/{0}";
    public static string GetLeaderboardDogItem => PlumoHost + "/migration/rest/leaderboard-animals/{0}/all-users/{1}";
    public static string CreateOrUpdateLeaderboardAnimalUser => PlumoHost + "/migration/rest/leaderboard-animals/{0}/all-users/{1}";
    public static string GetLeaderboardTopUsers => PlumoHost + "/migration/rest/leaderboard-animals/{0}/top-users";
    public static string GetBuildInfo => PlumoHost + "/migration/rest/build/user/{0}/shelter/{1}";
    public static string CreateOrUpdateBuildInfo => PlumoHost + "/migration/rest/build/user/{0}/shelter/{1}";
    public static string GetAllTeams => PlumoHost + "/rest/teams";
    public static string GetTeamByTeamID => PlumoHost + "/rest/teams/{0}";
    public static string CreateInvitation => PlumoHost + "/rest/teams/invitations";
    /// <summary>
    /// Fill escapes the ids only, so the literal "?", "," and "&amp;" of this query keep their
    /// meaning.
    /// </summary>
    public static string GetAllUnprocessedInvitationsForOwner => PlumoHost + "/rest/teams/invitations?excludeStatuses=CANCELLED,RESTRICTED&shelterId={0}";
    public static string GetAllUnprocessedInvites => PlumoHost + "/rest/teams/invitations/referral?status=PENDING";
    public static string GetInvitationFromId => PlumoHost + "/rest/teams/invitations/{0}/referral";
    public static string AcceptReferralFromDeepLink => PlumoHost + "/rest/teams/invitations/{0}/referral";
    public static string SaveInvites => PlumoHost + "/rest/teams/invitations/{0}/referral/registration";
    public static string RemoveInvitationByInvitationID => PlumoHost + "/rest/teams/invitations/{0}";
    public static string UpdateDeepLinkOnNewlyCreatedInvite => PlumoHost + "/rest/teams/invitations/{0}";
    /// <summary>
    /// Escaping matters for the cursor: "a+b=" is sent as "a%2Bb%3D", so its signs are not read as
    /// query syntax.
    /// </summary>
    public static string GettAllActivitiesByTeamId => PlumoHost + "/rest/teams/{0}/activities?cursor={1}&pageSize={2}";
    /// <summary>
    /// Here the page size is the second id, not the third. Ids listed for the cursor form would put
    /// the cursor into pageSize and drop the real size without an error.
    /// </summary>
    public static string GettAllActivitiesByTeamIdWithPageSize => PlumoHost + "/rest/teams/{0}/activities?pageSize={1}";
    public static string GettAllActivitiesByTeamIdNoParams => PlumoHost + "/rest/teams/{0}/activities";
    public static string SaveNickname => PlumoHost + "/rest/users/profile";
    public static string GetActiveMainBar => PlumoHost + "/campaigns/main-bar/active";
    public static string GetMainBarById => PlumoHost + "/campaigns/main-bar/{0}";
    public static string AddCollectableToActiveBar => PlumoHost + "/campaigns/main-bar/{0}";
    public static string GetRecapNotifications => PlumoHost + "/notifications/recaps";
    public static string MarkRecapNotificationsSeen => PlumoHost + "/notifications/recaps/seen";
    public static string GetUnseenUserIndividualMessages => PlumoHost + "/rest/user-messages/unseen";
    public static string UpdateUserIndividualMessagesSeenStatus => PlumoHost + "/rest/user-messages";
    public static string SaveUserFeedback => PlumoHost + "/rest/feedback/user-submissions";
    public static string SaveUserCancellationFeedback => PlumoHost + "/rest/feedback/cancellation";
    public static string RemoveUserCredentials => PlumoHost + "/rest/users/from-auth/{0}";
    public static string ConsumeInvitationLink => PlumoHost + "/rest/users/deeplink/invitation";
    public static string GetPet => PlumoHost + "/rest/users/pets/{0}";
    public static string GetShelterDetails => PlumoHost + "/rest/shelter/{0}/summary";
    public static string GetBlueSnapActivePlan => PlumoHost + "/rest/payments/bluesnap/active-plan/{0}";
    /// <summary>
    /// The GetAllTeams path narrowed by a query; the id fills a query value, not a path segment.
    /// </summary>
    public static string GetTeamByShelterID => PlumoHost + "/rest/teams?shelterId={0}";
}

/// <summary>The hosts of the three environments and the server-time URL, as the settings file gives them.</summary>
public sealed record BackendHosts
{
    /// <summary>The production backend: a host name, or a base URL with its scheme.</summary>
    public string Production { get; init; } = "";

    /// <summary>
    /// Takes the same forms as Production. Left empty, it gives Staging an empty base URL, not the
    /// test host.
    /// </summary>
    public string Staging { get; init; } = "";

    /// <summary>The test backend, which Development (and any other value) selects.</summary>
    public string Test { get; init; } = "";

    /// <summary>The full URL of the server-time function.</summary>
    public string ServerTimeUrl { get; init; } = "";
}
