namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The team feature's system question over the game: the address book's access prompt.</summary>
internal static class SocialGalleryPages
{
    [GalleryPage("contacts-access", Scene = GalleryScene.Sheet, Seconds = 0.3f)]
    public static void ContactsAccess(GalleryContext g) => _ = ContactsAccessPrompt.AskAsync();
}
