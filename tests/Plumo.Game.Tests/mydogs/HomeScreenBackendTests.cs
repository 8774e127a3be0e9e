/*
 * Runs the home screen, the build page and the message popup on a real store fed by the local
 * backend. Each test first puts pets or messages on the backend, then calls OpenHome, which waits
 * for the records, marks the home tutorial done and opens the page. After that the tests press
 * buttons and check both the screen and what the backend has stored. Seeding has to come before
 * OpenHome when the records must be there at the first load.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.LocalBackend.Families;
using Plumo.Game.Tests.State;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// The home screen in the game's scene against the local backend: a returning player's records load, the page opens
/// with them, and what the player presses reaches the backend (poop cleaning, the messages' seen marks).
/// </summary>
public sealed class HomeScreenBackendTests(LocalBackendFixture backend) : StateTest(backend)
{
    private const int Dog = 100002;
    private MyDogsPage m_page = null!;
    private BuildPage m_buildPage = null!;
    private DataBaseRef m_store = null!;

    public override void Dispose()
    {
        // Settings are stored outside the scene, so they are wiped here to keep them from reaching
        // the next test.
        StoredSettings.DeleteAll();
        base.Dispose();
    }

    // The returning player's records load, then the page opens with the store's model, as the hub opens it.
    private void OpenHome(Action? beforeOpen = null, int dogs = 0)
    {
        HomeScreenSeed.UseRemoteTemplate();
        // Makes the start-up treat the test's user as the returning player.
        Session.LastKnownUserID = Uid;
        Host.Build(() =>
        {
            var app = new SceneObject("App");
            FirebaseInitializer.AddTo(new SceneObject("FirebaseInitializer", app), Environment.Development);
            AppShell.Build(app);
            m_store = StateScene.Build(app);
            var canvas = SceneObject.Create<RectTransform>("Pages");
            canvas.AddComponent<Canvas>();
            m_page = MyDogsPage.Build(canvas, m_store);
            m_buildPage = BuildPage.Build(canvas);
            // Kept inactive so that a test can open it at a chosen moment.
            m_buildPage.Owner.SetActive(false);
        });
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        Host.StepUntil(() => Loaded >= 1 && DataBaseRef.UserData != null, what: "the player's records");
        Host.StepUntil(() => m_store.dataBaseListener, what: "the player-document snapshot");
        // A test that adopts dogs passes their number, so the page cannot open on a model that is
        // still filling; with the default 0 this passes at once.
        Host.StepUntil(() => m_store.MyDogsData.CardData.Count >= dogs, what: "the home screen's model");
        var user = DataBaseRef.UserData!;
        var onBoarding = user.onBoarding;
        onBoarding.myDogs = true;
        user.onBoarding = onBoarding;
        // Sent as the tutorial's end sends it, so that later snapshots of the player's document keep it.
        m_store.UpdateTutorial();
        // First the backend must hold the flag, then the game must have it back; opening earlier
        // could meet a snapshot without it and start the tutorial.
        Host.StepUntil(() => Backend.Host.Documents.Get($"users/{Uid}")?.Data["onBoarding"]?["myDogs"]?.Value<bool>() == true,
            what: "the player past the home-screen tutorial");
        Host.StepUntil(() => DataBaseRef.UserData!.onBoarding.myDogs, what: "the snapshot that says so");
        // Runs after the awaited snapshot and before Init, so values a test sets on the player or
        // the model are in place when the page opens.
        beforeOpen?.Invoke();
        m_page.Init(m_store.MyDogsData, m_store.DeliveryDataProvider, null, null, null, null, m_store.UpdateTutorial, null, null, false, null,
            null, null, null, null, null, null, null, null, null);
        m_page.Owner.SetActive(true);
        Host.StepSeconds(1);
    }

    /// <summary>
    /// Reads the backend's own database, so the checks see what was saved and not the game's copy.
    /// </summary>
    private Newtonsoft.Json.Linq.JObject StoredPet()
    {
        var db = (Plumo.LocalBackend.Storage.Database)Backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Storage.Database))!;
        return PlayerPets.Get(db, Uid, Dog)!.Data;
    }

    [Fact]
    public void A_dog_not_cleaned_for_the_poop_time_gets_ten_health_for_one_tap()
    {
        Adopt(Dog);
        // From the backend's clock: the game's own is set to it only when the session starts below, and until then
        // keeps whatever offset an earlier test's server gave it.
        var dirtySince = Backend.Clock.GetUtcNow().UtcDateTime.AddHours(-30).ToString("o", CultureInfo.InvariantCulture);
        // Thirty hours without cleaning make the dog due, and a health of 50 leaves room for the
        // ten points to show as 60.
        ChangeStoredPet(Dog, pet =>
        {
            pet["poopTime"] = dirtySince;
            pet["healthBar"] = 50;
        });
        OpenHome(dogs: 1);
        var card = m_page.MyDogCards.Single();
        Host.StepUntil(() => card.PoopButton!.Owner.ActiveInHierarchy, what: "the poop button");

        Host.Click(card.PoopButton!);
        // Checked with no wait: the button goes with the tap, before the backend has answered.
        Assert.False(card.PoopButton!.Owner.ActiveSelf);
        Host.StepUntil(() => (int)StoredPet()["healthBar"]! == 60, what: "ten health on the backend");
        // The tap comes about 30 hours after the old time, so asking for more than 29 leaves an
        // hour of slack and still fails if the time was not renewed.
        Host.StepUntil(() => DateTime.Parse((string)StoredPet()["poopTime"]!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)
            > DateTime.Parse(dirtySince, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).AddHours(29), what: "the new poop time saved");
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void The_build_page_hides_the_map_warning_of_the_other_shelters_and_gives_it_back_when_it_closes()
    {
        // Two dogs without a delivery, in two shelters: each card warns for its shelter.
        Adopt(Dog, 100010);
        OpenHome(() => m_store.MyDogsData.rollsSum = 45, dogs: 2);
        var (map, warning) = (m_page.myDogsMap!, m_page.mapWarning!);
        Host.StepUntil(() => map.Warnings.Count == 2, what: "the cards' warnings");
        // With Texas chosen, the cards are filtered to its shelter and the warning left on the map
        // is the other shelter's.
        map.OnStateClick(map.mapStates.Single(s => s.Id == "TX"));
        Host.StepUntil(() => m_page.CurrentOrgFilter == "lone-star-tails" && warning.ActiveSelf, what: "Lone Star Tails with the other shelter's warning");

        // Opened as the hub opens it, closed with its own back button.
        m_buildPage.Owner.SetActive(true);
        Assert.False(warning.ActiveSelf);
        // The cards make way for the page and come back after it.
        var cards = m_page.MyDogsCon!;
        // The cards slide between 0 and about -900; a tenth of a unit is allowed at both ends.
        Host.StepUntil(() => cards.AnchoredPosition.Y <= -899.9f, what: "the cards out of the way");
        Host.Click(m_buildPage.backButton!.Owner);
        Assert.True(warning.ActiveSelf);
        Host.StepUntil(() => cards.AnchoredPosition.Y >= -0.1f, what: "the cards back");
    }

    private List<string> Unseen() =>
        Backend.Host.Documents.Query($"{MessagesFamily.Collection}/{Uid}/messages", [("seen", false)]).Select(d => d.Id).ToList();

    [Fact]
    public void Two_messages_show_in_turn_and_each_is_marked_seen_as_it_shows()
    {
        // The two send times, a minute apart, fix the order in which the messages are expected.
        var first = MessagesFamily.Send(Backend.Host.Documents, Uid, "Your box arrived!", "https://example.org/box", "See it", "Hooray",
            DateTimeOffset.UnixEpoch);
        var second = MessagesFamily.Send(Backend.Host.Documents, Uid, "A new dog waits for you.", "javascript:alert(1)", "Open", "News",
            DateTimeOffset.UnixEpoch.AddMinutes(1));
        var opened = new List<string>();
        // Catches opened links in a list instead of launching a browser. The opener is static, so
        // the finally block clears it.
        Application.UrlOpener = opened.Add;
        try
        {
            OpenHome(() => DataBaseRef.UserData!.abTestValues = new Dictionary<string, object?> { ["BackendMessagesEnabled"] = true });
            var page = m_page.backendMessagesPage!;
            Host.StepUntil(() => page.Owner.ActiveSelf && Host.VisibleTexts().Contains("Your box arrived!"), what: "the first message");
            Assert.Contains("Hooray", Host.VisibleTexts());
            // Only the second id may remain, which shows that marking follows display and not
            // loading.
            Host.StepUntil(() => Unseen().SequenceEqual([second]), what: "the first message marked seen alone");
            Host.ClickText("See it");
            Assert.Equal(["https://example.org/box"], opened);

            Host.StepUntil(() => page.nextMessageButton!.Interactable, what: "the next button");
            Host.ClickText(MyDogsTexts.Next);
            Host.StepUntil(() => Host.VisibleTexts().Contains("A new dog waits for you."), what: "the second message");
            // A link that is not a web, telephone or mail address gets no button.
            Assert.False(page.actionButton!.Owner.ActiveSelf);
            Host.StepUntil(() => Unseen().Count == 0, what: "both messages marked seen");
            // The same button serves as next and as close; on the last message it carries the
            // Close text.
            Host.StepUntil(() => page.nextMessageButton!.Interactable, what: "the close button");
            Host.ClickText(MyDogsTexts.Close);
            Assert.False(page.Owner.ActiveSelf);
            Assert.Empty(Errors.Lines);
        }
        finally
        {
            Application.UrlOpener = null;
        }
    }

    [Fact]
    public void No_unseen_messages_or_the_feature_off_opens_nothing()
    {
        var mark = 0;
        OpenHome(() =>
        {
            DataBaseRef.UserData!.abTestValues = new Dictionary<string, object?> { ["BackendMessagesEnabled"] = true };
            // Taken just before the page opens, so requests made during start-up do not count.
            mark = LogMark();
        });
        // Seeing the request proves that the page did ask and found nothing; a closed popup alone
        // would also fit a page that never asked.
        Host.StepUntil(() => RequestsSince(mark).Any(r => r.StartsWith("GET /rest/user-messages/unseen", StringComparison.Ordinal)),
            what: "the unseen messages asked for");
        Host.StepSeconds(1);
        Assert.False(m_page.backendMessagesPage!.Owner.ActiveSelf);

        // Now an unseen message exists, so only the switched-off feature can keep the popup
        // closed. The page is already open, hence the direct call to load.
        MessagesFamily.Send(Backend.Host.Documents, Uid, "Hidden");
        DataBaseRef.UserData!.abTestValues = new Dictionary<string, object?> { ["BackendMessagesEnabled"] = false };
        m_page.LoadBackEndMessages();
        Host.StepSeconds(1);
        Assert.False(m_page.backendMessagesPage.Owner.ActiveSelf);
    }
}
