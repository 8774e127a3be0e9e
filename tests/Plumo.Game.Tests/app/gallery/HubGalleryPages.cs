/*
 * Reaches the menu and the about page by the hub's own steps, in order: My Dogs, then the menu,
 * then about us.
 */
namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The hub's own pages in the gallery.</summary>
internal static class HubGalleryPages
{
    [GalleryPage("menu", Seconds = 1.2f)]
    public static void Menu(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        g.Hub.MyDogsToMenu();
    }

    [GalleryPage("about", Seconds = 1.2f)]
    public static void About(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        g.Hub.MyDogsToMenu();
        g.Hub.MenuToAboutUs();
    }
}
