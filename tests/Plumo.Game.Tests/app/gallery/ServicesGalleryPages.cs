/*
 * Shows the notification settings, the permission asks, the rate-us popup and a push banner for
 * the gallery. The settings page is reached through the hub's menu and waits for its toggles,
 * while the others run on the bare sheet and set no ReadyWhen. The asks and the rate-us popup come
 * from PopUps, which builds a new set at each call, and the asks take their wording from the
 * remote config template through Config.
 */
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Platform;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>
/// The cloud services' page and popups: the notification settings from the menu, the three asks (and the refused
/// state, and the system's own dialog), the rate-us popup and a push banner. The asks show their remote texts.
/// </summary>
internal static class ServicesGalleryPages
{
    [GalleryPage("notifications", Seconds = 0.8f)]
    public static void Notifications(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        g.Hub.MyDogsToMenu();
        g.Hub.MenuToNotificationSettings();
        // A settings page that is null, still loading or without toggles keeps the picture
        // waiting.
        g.ReadyWhen = () => g.Hub.notificationSettings is { IsLoading: false, togglesList.Count: > 0 };
    }

    [GalleryPage("ask-adoption", Scene = GalleryScene.Sheet, Seconds = 1.6f)]
    public static void AskAdoption(GalleryContext g) => PopUps().Adoption.ShowPopUp(Config<NotificationAdoptionConfig>().message, 0.2f, null, null);

    [GalleryPage("ask-delivery", Scene = GalleryScene.Sheet, Seconds = 1.6f)]
    public static void AskDelivery(GalleryContext g) => PopUps().Delivery.ShowPopUp(Config<NotificationDeliveryConfig>().message, 0.2f, null, null);

    [GalleryPage("ask-lose-dog", Scene = GalleryScene.Sheet, Seconds = 1.6f)]
    public static void AskLoseDog(GalleryContext g)
    {
        var popUp = PopUps().LoseDog;
        var png = new Plumo.LocalBackend.World.SeedWorld().Photo(100001, 0, "medium")!;
        // The photo is decoded from the seeded world's bytes and set before the popup is shown, so
        // it is there from the first frame of the ask.
        popUp.dogImage!.Sprite = new Sprite(Texture.Decode(png, "dog"));
        popUp.ShowPopUp(Config<NotificationLoseDogConfig>().message, 0.2f, null, null);
    }

    [GalleryPage("ask-refused", Scene = GalleryScene.Sheet, Seconds = 0.6f)]
    public static void AskRefused(GalleryContext g)
    {
        // Kept in a local because both calls below must reach the same popup; a second PopUps()
        // would build another set. The ask opens with 0 where the other pages pass 0.2, and the
        // refused text then replaces it.
        var popUp = PopUps().Adoption;
        var config = Config<NotificationAdoptionConfig>();
        popUp.ShowPopUp(config.message, 0, null, null);
        popUp.ShowPopUpNotApprovedSystemSettings(config.messageIfNotALlowed, null, null);
    }

    [GalleryPage("ask-system", Scene = GalleryScene.Sheet, Seconds = 0.4f)]
    public static void AskSystem(GalleryContext g)
    {
        // Set before the request, so an answer left in this static status by earlier code does not
        // decide what the request does.
        NotificationPermission.Status = NotificationPermissionStatus.NotDetermined;
        NotificationPermission.RequestPermission((NotificationPermission.Options)NotificationManager.PermissionOptions, _ => { });
    }

    [GalleryPage("rate-us", Scene = GalleryScene.Sheet, Seconds = 0.5f)]
    public static void RateUs(GalleryContext g) => PopUps().RateUs.Init();

    [GalleryPage("push-banner", Scene = GalleryScene.Sheet, Seconds = 0.5f)]
    public static void PushBannerPage(GalleryContext g) => PushBanner.Show(new Plumo.Platform.Hosted.PushMessage(new Dictionary<string, string>
    {
        ["title"] = "Luna found a home!", ["body"] = "Her new family picks her up on Saturday. Thank you for caring for her.",
    }), () => { });

    private static ServicesScene.PopUps PopUps() => ServicesScene.BuildPopUps(new SceneObject("Services"));

    /// <summary>
    /// The type's name is the template key, so renaming a config class breaks the lookup:
    /// NotificationAdoptionConfig is read from the entry of that name. JSON that yields null gives
    /// a default T, but malformed JSON throws.
    /// </summary>
    private static T Config<T>() where T : new() =>
        JsonConvert.DeserializeObject<T>(RemoteConfigTemplate.Load()[typeof(T).Name]) ?? new T();
}
