/*
 * Opens the shop, remote fostering, last-chance and purchase pages for the gallery, mostly with a
 * single call on the hub for the seeded dog. Pages that need more prepare it first: Trial sets the
 * current pet, and PurchaseSheet starts from the rolls page and waits for the store. Only
 * PurchaseSheet sets ReadyWhen; the others are left to their Seconds.
 */
using Plumo.Platform.Store;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The shop's pages, remote fostering, the last chance and the store's purchase sheet in the gallery.</summary>
internal static class ShopGalleryPages
{
    private const int Dog = 100001;

    [GalleryPage("shop", Dogs = [Dog], Seconds = 1.2f)]
    public static void Shop(GalleryContext g) => g.Hub.InitShopPage(Dog);

    [GalleryPage("shop-all-dogs", Dogs = [Dog], Seconds = 1.2f)]
    public static void ShopAllDogs(GalleryContext g) => g.Hub.InitShopPageFromDogPage(Dog);

    [GalleryPage("shop-rolls", Dogs = [Dog], Seconds = 1.2f)]
    public static void Rolls(GalleryContext g) => g.Hub.RollsToUnlimitedShipphing(null, Dog);

    /// <summary>
    /// The token source is new and not kept, so nothing here can cancel the loading the page shows.
    /// </summary>
    [GalleryPage("shop-loading", Dogs = [Dog], Seconds = 1f)]
    public static void Loading(GalleryContext g) => g.Hub.ToShopLoadingPage(null, new CancellationTokenSource());

    [GalleryPage("shop-result-success", Dogs = [Dog], Seconds = 1f)]
    public static void Success(GalleryContext g) => g.Hub.ToShopResultPageIAP();

    [GalleryPage("shop-result-failure", Dogs = [Dog], Seconds = 1f)]
    public static void Failure(GalleryContext g) => g.Hub.ToShopResultPage(PurchaseData.Failed, false, false, false, null);

    [GalleryPage("remote-foster", Dogs = [Dog], Seconds = 1.5f)]
    public static void RemoteFoster(GalleryContext g) => g.Hub.MyDogsToRemoteFoster(Dog);

    /// <summary>
    /// Foster data is looked up by the dog's id as text, here "100001", while the popup also takes
    /// the id as a number. The invariant culture keeps the key the same on any machine.
    /// </summary>
    [GalleryPage("last-chance-lose", Dogs = [Dog], Seconds = 1.5f)]
    public static void LastChanceLose(GalleryContext g) =>
        g.Hub.InitLastChancePopUp(g.Hub.dataBaseRef!.GetRemoteFosterData(Dog.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            _ => { }, Dog, null);

    [GalleryPage("last-chance-reclaim", Dogs = [Dog], Seconds = 1.5f)]
    public static void LastChanceReclaim(GalleryContext g) => g.Hub.ToReclaimPage(Dog);

    [GalleryPage("shop-trial", Dogs = [Dog], Seconds = 5.5f)]
    public static void Trial(GalleryContext g)
    {
        // ToTrialPaymentPage takes no dog, unlike most calls here, so the current pet is set in
        // the static field before the page opens.
        DataBaseRef.currentPetIdStatic = Dog.ToString(System.Globalization.CultureInfo.InvariantCulture);
        g.Hub.ToTrialPaymentPage();
    }

    [GalleryPage("shop-billing-cycle", Dogs = [Dog], Seconds = 1.2f)]
    public static void BillingCycle(GalleryContext g) => g.Hub.ToUnlimitedBillingCyclePage(Dog, BillingCyclePagePresetType.meal_3, false);

    /// <summary>
    /// Three dogs are seeded instead of the usual one, as the page is about meals shared between
    /// dogs.
    /// </summary>
    [GalleryPage("shop-shared-meal", Dogs = [100002, 100005, 100011], Seconds = 1.5f)]
    public static void SharedMeal(GalleryContext g) => g.Hub.ToSharedMealsPage(DataBaseRef.GetShopData(-1));

    [GalleryPage("store-purchase-sheet", Dogs = [Dog], Seconds = 1f)]
    public static void PurchaseSheet(GalleryContext g)
    {
        g.Hub.RollsToUnlimitedShipphing(null, Dog);
        // An early check finds no request and, if the product is not known yet, does nothing. Once
        // it is known, the check asks for the purchase but still returns false, and a later one
        // sees the pending request and returns true. Until a request is pending, each check with a
        // known product calls Purchase again.
        g.ReadyWhen = () =>
        {
            if (PurchaseSheetRequest.Pending != null) return true;
            if (IAPManager.GetProductByID(IapConstants.Rolls_20_Monthly) != null) IAPManager.Purchase(IapConstants.Rolls_20_Monthly);
            return false;
        };
    }
}
