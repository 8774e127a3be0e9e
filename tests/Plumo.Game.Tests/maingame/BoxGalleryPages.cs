/*
 * Puts the game into the states the gallery pictures, from a box being filled to one shipped,
 * opened, delivered or about to be sent. Each page method writes the dog's data through CurrentDog
 * or Shipped and only then opens its page by the hub's own calls, so the data is in place when the
 * page reads it. The pets, RemoteConfig and GameSettings are static and shared between pages, so a
 * page sets the flag or count its picture depends on.
 */
using Plumo.Game.Tests.App.Gallery;

namespace Plumo.Game.Tests;

/// <summary>The box and shipped pages in the gallery, for a player with one dog in care.</summary>
internal static class BoxGalleryPages
{
    private const int Dog = 100002;
    /// <summary>
    /// Pets are keyed by text, so the number is written without regard to the machine's culture.
    /// </summary>
    private static string Id => Dog.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The dog made the current one with this open box, as the main game leaves it.
    private static void CurrentDog(GalleryContext g, float kibbles, float plumos, float meals, int toys)
    {
        // The pet is looked up after this call, so that the edits land in the collection as it
        // stands then. Only the first box is changed.
        g.Hub.dataBaseRef!.GetNewGameData(Id);
        var boxes = DataBaseRef.pets!.petCollection[Id].boxes!;
        (boxes[0].foodGrains, boxes[0].plumos, boxes[0].meals, boxes[0].toys) = (kibbles, plumos, meals, toys);
    }

    private static void OpenBox(GalleryContext g)
    {
        // This flag chooses between the two box pages. The box-beta page turns it on, so it is
        // turned off here before ShowBoxPage.
        RemoteConfig.UseNewBoxPage = false;
        g.Hub.WelcomeToMyDogs();
        g.Hub.ShowBoxPage(Dog, false, 0, 0, _ => { });
        var page = (BoxPage)g.Hub.boxPage!;
        _ = page;
    }

    [GalleryPage("box-page", Dogs = [Dog], Seconds = 2.5f)]
    public static void BoxPage(GalleryContext g)
    {
        // 212 of the 320 kibbles a first box takes, so the page is drawn not yet full.
        CurrentDog(g, 212, 7.4f, 0, 1);
        OpenBox(g);
    }

    [GalleryPage("box-full", Dogs = [Dog], Seconds = 2.5f)]
    public static void BoxFull(GalleryContext g)
    {
        // 320 kibbles fill a first box. Of the 14.6 plumos, only the whole 14 are offered for
        // sending.
        CurrentDog(g, 320, 14.6f, 0, 2);
        OpenBox(g);
    }

    // The dog's box went out with these contents; its shelter's video has been seen that many times.
    private static void Shipped(GalleryContext g, float plumos, float meals, int toys, int deliveries = 1, int videoWatched = 2)
    {
        g.Hub.dataBaseRef!.GetNewGameData(Id);
        var pet = DataBaseRef.pets!.petCollection[Id];
        // One delivered box followed by an empty open one is the shape a closing leaves. The
        // deliveries are set apart from the list, so a third box can be pictured without building
        // three.
        pet.boxes = [new Box { plumos = plumos, meals = meals, toys = toys, delivered = true }, new Box()];
        pet.deliveries = deliveries;
        // The count is kept per shelter and written for each picture: 0 stands for a video not yet
        // seen, and the default 2 for one already watched.
        GameSettings.SetShelterVideoWatchCount(pet.organizationID ?? "", videoWatched);
        g.Hub.WelcomeToMyDogs();
    }

    [GalleryPage("shipped", Dogs = [Dog], Seconds = 5.5f)]
    public static void ShippedPicture(GalleryContext g)
    {
        Shipped(g, 14, 1, 2);
        g.Hub.ToShipped(Dog, true, null, (int)ShippedPage.ShippedPageType.Normal, false, null);
    }

    // The player sent the box from the box page and pressed "See the box": its contents in the shipped page's place.
    [GalleryPage("shipped-contents", Dogs = [Dog], Seconds = 1.5f)]
    public static void ShippedContents(GalleryContext g)
    {
        Shipped(g, 14, 1, 2);
        RemoteConfig.UseNewBoxPage = false;
        // The box page is opened and closed ahead of the shipped page, as a send would leave it,
        // because the contents are shown in that same page. The picture then waits until its
        // layout has grown to full size.
        g.Hub.ShowBoxPage(Dog, false, 0, 0, _ => { });
        AppUI.SimpleTransitionOut(g.Hub.boxPage);
        g.Hub.ToShipped(Dog, true, null, (int)ShippedPage.ShippedPageType.Normal, false, null);
        ((ShippedPage)g.Hub.newShippedPage!).OpenGoodiesPopup();
        var box = (BoxPage)g.Hub.boxPage!;
        g.ReadyWhen = () => box.Parts.itemsLayout.Transform.LocalScale == System.Numerics.Vector3.One;
    }

    [GalleryPage("shelter-video", Dogs = [Dog], Seconds = 6.6f)]
    public static void ShelterVideo(GalleryContext g)
    {
        Shipped(g, 14, 1, 2, videoWatched: 0);
        g.Hub.ToShipped(Dog, true, null, (int)ShippedPage.ShippedPageType.Normal, false, null);
    }

    // The dog's third box: a gold heart and the first profile medal.
    [GalleryPage("unlock-experiences", Dogs = [Dog], Seconds = 5.5f)]
    public static void UnlockExperiences(GalleryContext g)
    {
        // The first stage is 3 boxes and the dog has 3 deliveries, so this box just reaches it.
        // The stages are set before the page opens and reads them.
        RemoteConfig.DogProfileAchievements = new DogProfileBook.DogProfileAchievements { boxesStage = [3, 5, 8] };
        Shipped(g, 14, 1, 2, deliveries: 3);
        g.Hub.ToShipped(Dog, true, null, (int)ShippedPage.ShippedPageType.Normal, false, null);
        ((ShippedPage)g.Hub.newShippedPage!).Parts.pager.SwipePage(1);
    }

    [GalleryPage("shipped-delivered", Dogs = [Dog], Seconds = 4f)]
    public static void ShippedDelivered(GalleryContext g)
    {
        Shipped(g, 14, 1, 2);
        // Two records for one dog, with 12 and 6 plumos, let the delivered page be drawn from more
        // than one delivery.
        g.Hub.ToShipped(Dog, true, null, (int)ShippedPage.ShippedPageType.Delivered, false,
            [new DeliveryAnimalDTO { animalId = Dog, plumos = 12, meals = 1 }, new DeliveryAnimalDTO { animalId = Dog, plumos = 6, medicals = 2 }]);
    }

    [GalleryPage("box-beta", Dogs = [Dog], Seconds = 2f)]
    public static void BoxBeta(GalleryContext g)
    {
        // The box is full because the beta page hides its send button for one that is not.
        CurrentDog(g, 320, 14.6f, 0, 2);
        RemoteConfig.UseNewBoxPage = true;
        g.Hub.WelcomeToMyDogs();
        g.Hub.ShowBoxPage(Dog, false, 0, 0, _ => { });
        ((BoxPageBeta)g.Hub.boxBeta!).Pick(BoxPageBeta.SendOptions.plumos);
    }

    [GalleryPage("box-popup", Dogs = [Dog], Seconds = 1.5f)]
    public static void BoxPopupPicture(GalleryContext g)
    {
        CurrentDog(g, 320, 14.6f, 0, 2);
        g.Hub.WelcomeToMyDogs();
        var data = g.Hub.dataBaseRef!.GetBoxData(Id);
        // The popup is opened directly rather than through a send, and its callback does nothing.
        g.Hub.InitNewBoxPopup(data.image, data.name, () => { }, Dog, 1, data.faceLocation, false, data.shelterId);
    }
}
