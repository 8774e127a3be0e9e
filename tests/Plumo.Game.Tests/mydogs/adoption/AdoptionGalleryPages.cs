/*
 * Sets up the adoption news and the adopt-in-real-life page with fixed sample data for the
 * gallery. Each method marked GalleryPage receives a hub through its context and brings one page
 * to the state to be shown. The announcement needs only a list of dogs, whereas the card entries
 * go through Card, which also replaces the context's ReadyWhen so that the page counts as ready
 * only after the announcement was confirmed.
 */
using Plumo.Game.Tests.App.Gallery;

namespace Plumo.Game.Tests.MyDogs.Adoption;

/// <summary>The adoption news (announcement and the three kinds of card) and the adopt-in-real-life page in the gallery.</summary>
internal static class AdoptionGalleryPages
{
    private const int Dog = 100002;

    /// <summary>
    /// Called without flags, as for "Max", deliveries becomes an empty array; it is null only when
    /// null itself is passed.
    /// </summary>
    private static AdoptedAnimal Adopted(int id, string name, params bool[]? deliveries) => new()
    {
        petId = id, name = name, shelterName = "Sunny Paws", shelterAddress = new ShelterAddress { state = "CA" }, plumoAnimalType = "LAB_COLLIE",
        plumoBodyColors = new PlumoBodyColors { body = "#C98B4F", ears = "#8A5A2E", chest = "#F4E1C6", nose = "#2B1E18" },
        deliveries = deliveries?.Select(d => new AdoptedAnimal.Delivery { delivered = d }).ToArray(),
    };

    /// <summary>
    /// Hands the list straight to the page's fetch callback, so what is shown depends on these dogs
    /// and not on a backend answer.
    /// </summary>
    private static AdoptionPage Show(GalleryContext g, params AdoptedAnimal[] dogs)
    {
        var page = g.Hub.adoptionPage!;
        page.OnFetchedGetLastAdoptedPets(dogs);
        return page;
    }

    // Past the announcement, once the card's confirm button has grown in.
    private static void Card(GalleryContext g, AdoptedAnimal dog)
    {
        var page = Show(g, dog, Adopted(Dog + 1, "Max"));
        // Captured by the condition below and kept between its calls, so that the announcement is
        // confirmed once however often the condition is asked.
        var pressed = false;
        g.ReadyWhen = () =>
        {
            // A scale above 0.99 stands for a button that has finished growing; an exact 1 is not
            // required of the float.
            if (!pressed && page.mainConfirmButton!.Owner.Transform.LocalScale.X > 0.99f)
            {
                pressed = true;
                page.mainConfirmButton.OnClick.Invoke();
            }
            // Both parts are needed: the button may have its size before it accepts a press, or
            // the other way round.
            return pressed && page.confirmButton!.Interactable && page.confirmButton.Owner.Transform.LocalScale.X > 0.99f;
        };
    }

    [GalleryPage("adoption-announcement", Dogs = [Dog], Seconds = 2f)]
    public static void Announcement(GalleryContext g) => Show(g, Adopted(Dog, "Bella", true, true), Adopted(Dog + 1, "Max"), Adopted(Dog + 2, "Rex"));

    [GalleryPage("adoption-your-dog", Dogs = [Dog], Seconds = 0.5f)]
    public static void YourDog(GalleryContext g) => Card(g, Adopted(Dog, "Bella", true, true, true, true));

    /// <summary>
    /// This id is Dog + 3, which is not in the entry's Dogs list, and the dog has no deliveries;
    /// that selects the other kind of card.
    /// </summary>
    [GalleryPage("adoption-not-your-dog", Dogs = [Dog], Seconds = 0.5f)]
    public static void NotYourDog(GalleryContext g) => Card(g, Adopted(Dog + 3, "Rex"));

    [GalleryPage("adopt-in-real-life", Dogs = [Dog], Seconds = 1.5f)]
    public static void AdoptInRealLife(GalleryContext g)
    {
        var page = g.Hub.adoptInRealLife!;
        AppUI.TransitionIn(page);
        var shelter = new Shelter
        {
            name = "Sunny Paws", orgId = "sunny-paws", phone = "(555) 010-0100", mail = "hello@sunnypaws.org",
            shelterAddress = new ShelterAddress { state = "CA" },
        };
        // The colours leave out the nose, and the gender is spelled "Female" with the sample name
        // "Bella".
        page.Init(null, "sunny-paws", shelter, "Bella", new PlumoBodyColors { body = "#C98B4F", ears = "#8A5A2E", chest = "#F4E1C6" }, "Female",
            null, AnimalUnit.AnimalType.LAB_COLLIE);
    }
}
