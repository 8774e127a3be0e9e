using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The cloud services' objects in the scene: push messaging, the attribution client's owner with the team links'
/// side of it, and, for the hub, the three notification asks and the rate-us popup on a canvas of their own, above
/// every page and below the shell's overlay. The notification settings page is one of the hub's pages. Main thread only.
/// </summary>
public static class ServicesScene
{
    public const int PopUpSortingOrder = 60;

    public sealed record Parts(FirebaseMessagingNotification Messaging, CustomAppsFlyerObjectScript Attribution);

    public sealed record PopUps(
        AdoptionNotificationPopUpView Adoption,
        DeliveryNotificationPopUpView Delivery,
        LoseDogNotificationPopUpView LoseDog,
        GameReview RateUs);

    public static Parts Build(SceneObject app)
    {
        var messaging = new SceneObject("FirebaseMessagingNotification", app).AddComponent<FirebaseMessagingNotification>();
        var attribution = new SceneObject("AppsFlyerObject", app);
        // The team links' side first, so it hears the link the client brings at its start.
        attribution.AddComponent<AppsFlyerGeneratorForVevAziri>();
        return new(messaging, attribution.AddComponent<CustomAppsFlyerObjectScript>());
    }

    /// <summary>Builds the asks and the rate-us popup under <paramref name="owner"/>, hidden, on their own canvas.</summary>
    public static PopUps BuildPopUps(SceneObject owner)
    {
        var canvas = SceneObject.Create<RectTransform>("ServicesPopUps", owner);
        canvas.AddComponent<Canvas>().SortingOrder = PopUpSortingOrder;
        return new PopUps(AdoptionNotificationPopUpView.Build(canvas), DeliveryNotificationPopUpView.Build(canvas),
            LoseDogNotificationPopUpView.Build(canvas), GameReview.Build(canvas));
    }
}
