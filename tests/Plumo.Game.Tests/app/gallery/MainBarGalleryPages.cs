namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The main game screen with its campaign bar.</summary>
internal static class MainBarGalleryPages
{
    private const float Seconds = 1.5f;

    /// <summary>A bar of 20 tokens at 12, with 49 hours, 5 minutes and 3 seconds left when the picture is taken.</summary>
    [GalleryPage("main-game-campaign-bar", Dogs = [MainGameGalleryPages.Dog], Seconds = Seconds)]
    public static void CampaignBar(GalleryContext g)
    {
        MainGameGalleryPages.Open(g);
        var page = g.Hub.mainGamePage!;
        var set = false;
        g.ReadyWhen = () =>
        {
            if (set) return true;
            if (!page.IsActiveAndEnabled || MainProgressBarFeature.Instance is not { IsReady: true } feature ||
                page.CampaignBar is not MainProgressBarUIController { ParentUI.ActiveInHierarchy: true } bar) return false;
            var shown = feature.ActiveMainBar!.Copy();
            shown.progress = 12;
            shown.expiredAt = OnlineTime.GetRealTime() + new TimeSpan(49, 5, 3) + TimeSpan.FromSeconds(Seconds + 0.5);
            _ = feature.SetActiveBar(shown);
            // Shown at once, as on a new showing of the page.
            bar.StopMainProgressBar();
            bar.StartMainProgressBar();
            set = true;
            return true;
        };
    }
}
