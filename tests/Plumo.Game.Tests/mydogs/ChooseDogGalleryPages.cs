using Plumo.Game.Tests.App.Gallery;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// The choose-dog page in the gallery, opened through the hub as the home screen's add-a-dog card does: the shelter
/// selector once the new player's highlight has settled, that shelter's dogs, and the limit popup of a player whose
/// four dogs all still need their shields.
/// </summary>
internal static class ChooseDogGalleryPages
{
    [GalleryPage("choose-dog-shelters", Seconds = 0.8f)]
    public static void Shelters(GalleryContext g)
    {
        var page = Open(g);
        g.ReadyWhen = () => SelectorSettled(page);
    }

    [GalleryPage("choose-dog-dogs", Seconds = 0.8f)]
    public static void Dogs(GalleryContext g)
    {
        var page = Open(g);
        g.ReadyWhen = () =>
        {
            // The player's press of "Unlock" once the selector has settled.
            if (SelectorSettled(page) && page.shelterSelectorPanel!.ActiveSelf) page.UnlockedLogic();
            return CardsDrawn(page);
        };
    }

    [GalleryPage("choose-dog-limit", Seconds = 0.8f, Dogs = [100002, 100003, 100004, 100005])]
    public static void Limit(GalleryContext g)
    {
        var page = Open(g);
        g.ReadyWhen = () =>
        {
            if (SelectorSettled(page) && page.shelterSelectorPanel!.ActiveSelf) page.UnlockedLogic();
            if (CardsDrawn(page) && !LimitPopupShown()) page.SelectDogNewUI(0, page.Cards[0]);
            return LimitPopupShown();
        };
    }

    private static MyDogsChooseDogPage Open(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        g.Hub.MyDogToChooseDog();
        return g.Hub.myDogsChooseDogPage!;
    }

    private static bool LimitPopupShown() => AttentionPopUp.Instance?.container?.ActiveInHierarchy == true;

    private static bool SelectorSettled(MyDogsChooseDogPage p) =>
        p.SheltersData.Count > 0 && !p.IsSettling && p.Cards.Count == 3 && p.unlocked!.Owner.ActiveSelf &&
        p.unlocked.Transform.LocalScale.X > 0.99f && !p.verticalScrollSnap!.IsMoving;

    private static bool CardsDrawn(MyDogsChooseDogPage p) =>
        !p.shelterSelectorPanel!.ActiveSelf && p.Cards.Count == 3 && !p.loadingPanel!.ActiveSelf && p.Cards.All(c => c.dogImage?.Sprite != null);
}
