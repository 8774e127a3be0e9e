using Plumo.Game.Tests.App.Gallery;

namespace Plumo.Game.Tests.Onboarding;

/// <summary>The Health Shield reveal over a dog's main game, fully in, the claim button up.</summary>
internal static class ShieldGalleryPages
{
    [GalleryPage("shield-reveal", Dogs = [MainGameGalleryPages.Dog], Seconds = 1.5f)]
    public static void ShieldReveal(GalleryContext g)
    {
        MainGameGalleryPages.Open(g);
        var page = g.Hub.shieldTutorialPage!;
        var checkedOnce = false;
        g.ReadyWhen = () =>
        {
            // Once the main game has set the reveal up for the dog, its shield comes to full.
            if (!checkedOnce && page.isAlreadyFetchedData && MainGamePage.CurrentPet() is { } pet)
            {
                checkedOnce = true;
                pet.bondData = new BondData
                {
                    trust = new BondUnit { level = 100 }, wellBeing = new BondUnit { level = 100 }, discipline = new BondUnit { level = 100 },
                };
                page.ProcessShowHeartShieldTutorial();
            }
            return page.IsShowing() && page.claimHolder!.LocalScale.X > 0.99f;
        };
    }
}
