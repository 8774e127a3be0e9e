using System.Numerics;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>Fetch in the gallery: the field with a throw being aimed, its line and flight preview drawn.</summary>
internal static class FetchGalleryPages
{
    private const int Dog = MainGameGalleryPages.Dog;

    [GalleryPage("fetch-aiming", Dogs = [Dog], Seconds = 1f)]
    public static void Aiming(GalleryContext g)
    {
        MainGameGalleryPages.Open(g);
        var opened = false;
        var aimed = 0;
        g.ReadyWhen = () =>
        {
            if (!opened && g.Hub.mainGamePage!.IsActiveAndEnabled && !g.Hub.transitionPage!.Owner.ActiveSelf)
            {
                g.Hub.GameToFetch(Dog);
                opened = true;
            }
            var game = g.Hub.fetchGame;
            if (!opened || game?.ball is not { isReadyToShot: true } ball) return false;
            // A finger pulled back and a little to the left of the ball: the throw goes up the field to the right.
            ball.isAiming = true;
            ball.Aim(ball.Transform.Position + new Vector3(-0.9f, 0, -2.4f));
            return ++aimed >= 3;
        };
    }
}
