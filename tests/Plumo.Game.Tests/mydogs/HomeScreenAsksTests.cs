using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Platform;
using Utils.Media;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// The home screen's notification asks through the game's asks, with the player's dogs from the local backend:
/// the last-chance popup closing asks about the weakest dog with its photo, the once-a-day key it reads is the
/// one it writes, and a first delay counts from the day the ask was first asked about.
/// </summary>
public sealed class HomeScreenAsksTests : DogOpsTest
{
    private const int Weak = 100002;
    private const int Strong = 100004;
    private readonly NotificationAsks m_asks = new();
    private MyDogsPage m_page = null!;

    public HomeScreenAsksTests(LocalBackendFixture backend) : base(backend)
    {
        Adopt(Weak, Strong);
        DataBaseRef.pets = new Pets { petCollection = Host.Await(EndPointManager.FetchPetsDataAsync(10, -1)) };
        Dog(Weak).healthBar = 10;
        Dog(Strong).healthBar = 60;
        NotificationPermission.Status = NotificationPermissionStatus.NotDetermined;
        Host.Build(() =>
        {
            var app = new SceneObject("App");
            AppShell.Build(app).InternetConnection.Owner.SetActive(false);
            m_page = HomeScreenSeed.BuildPage(app, onboarded: true);
            var popUps = ServicesScene.BuildPopUps(app);
            (m_asks.AdoptionPopUp, m_asks.LoseDogPopUp) = (popUps.Adoption, popUps.LoseDog);
            m_page.notificationAsks = m_asks;
        });
        DataBaseRef.UserData!.permittedNotifications = new() { [NotificationAsks.LoseDogType] = true, [NotificationAsks.AdoptionType] = true };
        RemoteConfig.NotificationsReminderEnabled = true;
        RemoteConfig.NotificationLoseDogConfig = new() { buttonTimer = 2, message = "Your dog could be lost. Want a heads-up?" };
        RemoteConfig.NotificationAdoptionConfig = new() { buttonTimer = 2, message = "Want to know when a dog finds a home?" };
        Host.Step();
        m_page.Init(new MyDogsData(), m_page.dataBaseRef!.DeliveryDataProvider, null, null, null, null, null, null, null, true, null, null, null,
            null, null, null, null, null, null, null);
        m_page.Owner.SetActive(true);
        Host.StepSeconds(1);
    }

    public override void Dispose()
    {
        PermissionRequest.Pending?.Deny();
        m_asks.LoseDogPopUp?.CloseUI();
        StoredSettings.DeleteAll();
        base.Dispose();
    }

    private static MyPets Dog(int id) => DataBaseRef.pets!.petCollection[id.ToString(System.Globalization.CultureInfo.InvariantCulture)];

    private static DateTime Today => OnlineTime.GetRealTime().Date;

    private void Days(int days) => Host.Clock.Advance(days * 86400.0);

    // The last-chance popup closes: the lose-dog ask comes up (after the photo's load) or, when not due, never starts.
    private void LastChanceCloses(bool asks)
    {
        var popup = m_asks.LoseDogPopUp!;
        HomeScreenSignals.RaiseLastChanceClosed();
        if (asks) Host.StepUntil(() => popup.Owner.ActiveSelf, what: "the lose-dog ask");
        else Host.StepSeconds(0.5);
        Assert.Equal(asks, popup.Owner.ActiveSelf);
        popup.CloseUI();
    }

    [Fact]
    public void The_lose_dog_ask_shows_the_weakest_dogs_photo()
    {
        HomeScreenSignals.RaiseLastChanceClosed();
        var popup = m_asks.LoseDogPopUp!;
        Host.StepUntil(() => popup.Owner.ActiveSelf, what: "the lose-dog ask");
        Assert.Contains(RemoteConfig.NotificationLoseDogConfig.message!, Host.VisibleTexts());
        Assert.Equal(Weak, m_page.LowestPetHealth!.petID);

        Sprite? PhotoOf(int id) => Host.Await(MediaLoader.LoadSpriteFromURLAsync(Dog(id).localShelterData.photos![0].full, default));
        var weak = PhotoOf(Weak);
        Assert.NotNull(weak);
        Assert.Same(weak, popup.dogImage!.Sprite);
        Assert.NotSame(PhotoOf(Strong), popup.dogImage.Sprite);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void The_lose_dog_ask_reads_the_once_a_day_key_it_writes()
    {
        // Shown on the home screen today, by an earlier run: not again today.
        GameSettings.NotifLoseDogLastShownDateOnShelterPage = Today;
        LastChanceCloses(asks: false);

        // Shown on the main game screen today only: the home screen may still ask, and marks its own key.
        Days(1);
        GameSettings.NotifLoseDogLastShownDateOnMainPage = Today;
        LastChanceCloses(asks: true);
        Assert.Equal(Today, GameSettings.NotifLoseDogLastShownDateOnShelterPage.Date);
        LastChanceCloses(asks: false);

        Days(1);
        LastChanceCloses(asks: true);
    }

    [Fact]
    public void A_first_delay_counts_from_the_first_day_the_home_screen_asked_about_it()
    {
        RemoteConfig.NotificationLoseDogConfig.firstNotificationDelayDays = 2;
        RemoteConfig.NotificationAdoptionConfig.firstNotificationDelayDays = 2;
        var day0 = Today;
        LastChanceCloses(asks: false);
        HomeScreenSignals.RaiseAdoptionPageClosed();
        Host.StepSeconds(NotificationAsks.WaitSeconds + 0.5);
        Assert.False(m_asks.AdoptionPopUp!.Owner.ActiveSelf);
        Assert.Equal((day0, day0), (GameSettings.NotifLoseDogStartDate.Date, GameSettings.NotifAdoptionStartDate.Date));

        Days(1);
        LastChanceCloses(asks: false);
        Days(1);
        LastChanceCloses(asks: true);
        HomeScreenSignals.RaiseAdoptionPageClosed();
        Host.StepUntil(() => m_asks.AdoptionPopUp.Owner.ActiveSelf, what: "the adoption ask after the delay");
        Assert.Equal(day0, GameSettings.NotifLoseDogStartDate.Date);
    }
}
