using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The cloud services' objects in the scene: push messaging, the attribution client's owner, the three notification
/// asks, the notification settings page and the rate-us popup. The pages get a canvas of their own, above the
/// pages and below the shell's overlay, until the hub holds them. Main thread only.
/// </summary>
public static class ServicesScene
{
    public const int CanvasSortingOrder = 60;

    public sealed record Parts(
        FirebaseMessagingNotification Messaging,
        CustomAppsFlyerObjectScript Attribution,
        AdoptionNotificationPopUpView AdoptionPopUp,
        DeliveryNotificationPopUpView DeliveryPopUp,
        LoseDogNotificationPopUpView LoseDogPopUp,
        NotificationsPage NotificationsPage,
        GameReview GameReview);

    /// <summary>The parts of the current scene; replaced by every build.</summary>
    public static Parts? Current { get; private set; }

    public static Parts Build(SceneObject app)
    {
        var messaging = new SceneObject("FirebaseMessagingNotification", app).AddComponent<FirebaseMessagingNotification>();
        var attribution = new SceneObject("AppsFlyerObject", app).AddComponent<CustomAppsFlyerObjectScript>();
        var canvas = SceneObject.Create<RectTransform>("ServicesCanvas");
        canvas.AddComponent<Canvas>().SortingOrder = CanvasSortingOrder;
        var page = NotificationsPage.Build(canvas);
        var review = GameReview.Build(canvas);
        var parts = new Parts(messaging, attribution,
            AdoptionNotificationPopUpView.Build(canvas), DeliveryNotificationPopUpView.Build(canvas), LoseDogNotificationPopUpView.Build(canvas),
            page, review);
        Current = parts;
        return parts;
    }
}
