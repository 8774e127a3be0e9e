using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

// The main game's tutorial overlays and the tutorial camera of the dog's bubble, and where the overlays' glows go.
public sealed partial class MainGamePage
{
    private SceneObject? m_ftueDimmer;

    /// <summary>The page's tutorial overlays that are built.</summary>
    public IEnumerable<FTUEScreen> TutorialScreens =>
        new[] { ftueRollButtonScreen, ftueHeartFillScreen, fTUEMultiplierScreen, ftuePlumoIconScreen, ftueHomeButtonScreen }.OfType<FTUEScreen>();

    /// <summary>An overlay is being asked for (its check is under way, or a landing's checks are still to come).</summary>
    public bool TutorialAsking => m_tutorialAsks > 0 || m_landingTutorials > 0;

    // Landings whose tutorial checks have not ended: from the landing on, so no frame between it and the first check
    // looks free to a player about to press the roll button.
    private int m_landingTutorials;

    /// <summary>The camera that lifts the dog above the page while the dog's bubble says a tutorial line.</summary>
    public FTUEIngameCamera? FtueIngameCamera { get; private set; }

    // Over every other part of the page.
    private void BuildTutorialScreens()
    {
        (ftueRollButtonScreen, ftueHeartFillScreen, fTUEMultiplierScreen, ftuePlumoIconScreen, ftueHomeButtonScreen) =
            FTUEScreen.BuildMainGameScreens(Owner);
        FtueIngameCamera = FTUEIngameCamera.Build(new SceneObject("TutorialCamera"));
        if (bubleManager == null) return;
        bubleManager.ftueIngameCamera = FtueIngameCamera;
        bubleManager.ftueDimmer = m_ftueDimmer;
        bubleManager.FtueDog = () => m_scene?.Dog;
        bubleManager.FtueHeartDisplay = () => m_scene?.HealthBar.Owner;
    }

    // Under the bubble: the page goes dark while the lifted dog and its line stay bright.
    private void BuildTutorialDimmer()
    {
        m_ftueDimmer = Widgets.Node("TutorialDimmer", Owner);
        m_ftueDimmer.Rect().Stretch();
        m_ftueDimmer.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        m_ftueDimmer.SetActive(false);
    }

    /// <summary>
    /// After each landing: the multiplier's overlay, then the snack icon's when the box holds snacks, then the home
    /// button's right after deliveries (a road, whose end asks for it too, changes only every few boxes).
    /// </summary>
    public async Task LandingTutorials(bool boxHoldsSnacks)
    {
        m_landingTutorials++;
        try
        {
            // A landing's bath, petting, popup or page comes first: an overlay would point at controls they hide.
            await GameTask.WaitUntil(() => !ShowerComing && !pettingNow && boardGameManager?.LandingPageComing != true &&
                                           !MainGameNeighbours.LandingPopupShowing() && !PromotionPopup.IsShowing, FtueToken);
            await TryShowMultiplierFTUE();
            if (boxHoldsSnacks) await ProcessPlumoIconFtue();
            await ProcessHomeButtonFTUEAsync();
        }
        finally
        {
            m_landingTutorials--;
        }
    }

    private void HideTutorialPaw() => ShowTutorialPaw(false);

    // The heart-fill glow goes on the dog's heart display, given as the point of the screen it is seen at.
    private void PlaceGlowOnHeart()
    {
        if (ftueHeartFillScreen == null || m_scene?.HealthBar.HeartUI is not { } heart) return;
        var at = heart.Position;
        var screen = heart is RectTransform
            ? Canvas.CanvasToScreen(new Vector2(at.X, at.Y))
            : Camera.Main is { } main ? new Vector2(main.WorldToScreenPoint(at).X, main.WorldToScreenPoint(at).Y) : Vector2.Zero;
        ftueHeartFillScreen.SetPositionOfCircleGlow(new Vector3(screen, 0));
    }

    private void PlaceGlowOnSnackIcon()
    {
        if (m_view != null) ftuePlumoIconScreen?.SetPositionOfCircleGlow(m_view.snackText.Owner.Transform.Position);
    }
}
