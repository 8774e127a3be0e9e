using System.Globalization;
using Plumo.Engine;
using System.Numerics;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// One row of the leaderboard page: place, trophy, nickname, score and profile picture. A list row keeps the place
/// and trophy of its position; the player's own row gets them from its rank. Main thread.
/// </summary>
public sealed class LeaderboardCard : Component
{
    public const string UnrankedPlace = "5+";
    public const float ShowSeconds = 0.3f;

    public SceneObject? container;
    public Image? trophyImage;
    public Label? placeText, userNameText, plumosText;
    public SceneObject? userProfileContainer;
    public Image? userProfileImage;
    public AspectRatioFitter? userProfileAspectRatio;

    /// <summary>
    /// A hidden row of <paramref name="size"/>: place and trophy, the picture, the nickname, the score with its icon
    /// (kibbles or snacks). The player's own row stands out in the accent colour.
    /// </summary>
    public static LeaderboardCard Build(SceneObject parent, Vector2 size, IconKind scoreIcon, bool own, string name)
    {
        var o = Widgets.Node(name, parent, size);
        var card = o.AddComponent<LeaderboardCard>();
        var container = Widgets.Node("Container", o);
        container.Rect().Stretch();
        var face = own ? Theme.Colors.PrimaryLight : Theme.Colors.Surface;
        Widgets.Surface(container, face, Theme.Radius.Medium, drop: 4, shadowAlpha: 0.12f);
        var h = size.Y;
        var place = At(container, "Place", 16, new Vector2(70, h));
        card.placeText = Widgets.Text(place, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "PlaceText");
        card.placeText.Wrap = false;
        var trophy = At(container, "Trophy", 90, new Vector2(h * 0.72f, h * 0.72f));
        card.trophyImage = trophy.AddComponent<Image>();
        card.trophyImage.PreserveAspect = true;
        card.trophyImage.RaycastTarget = false;
        var pictureSize = h * 0.7f;
        var picture = At(container, "UserProfile", 100 + h * 0.72f, new Vector2(pictureSize));
        card.userProfileImage = LeaderBoardPage.RoundPicture(picture, pictureSize, face, out var fitter, UserProfilePage.DefaultPicture);
        card.userProfileAspectRatio = fitter;
        card.userProfileContainer = picture;
        picture.SetActive(false);
        var nameLeft = 120 + h * 0.72f + pictureSize;
        var nameBox = At(container, "UserName", nameLeft, new Vector2(size.X - nameLeft - 250, h));
        card.userNameText = Widgets.Text(nameBox, "", h > 120 ? Theme.Type.Body : 36, Theme.Colors.Ink, Theme.SemiBoldFont, TextAlignment.Left, "UserNameText");
        card.userNameText.Wrap = false;
        card.userNameText.Overflow = TextOverflow.Ellipsis;
        card.userNameText.LineSpacing = 0.9f;
        var score = At(container, "Score", size.X - 240, new Vector2(150, h));
        card.plumosText = Widgets.Text(score, "", Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, TextAlignment.Right, "PlumosText");
        card.plumosText.Wrap = false;
        var iconBox = At(container, "ScoreIcon", size.X - 84, new Vector2(h * 0.55f));
        Widgets.Icon(iconBox, scoreIcon, h * 0.55f);
        card.container = container;
        o.SetActive(false);
        return card;
    }

    // A child of the row's container at a distance from its left edge, centred on its height.
    private static SceneObject At(SceneObject parent, string name, float left, Vector2 size)
    {
        var o = Widgets.Node(name, parent);
        o.Rect().Anchor = new Vector2(0, 0.5f);
        o.Rect().Pivot = new Vector2(0, 0.5f);
        o.Rect().SizeDelta = size;
        o.Rect().AnchoredPosition = new Vector2(left, 0);
        return o;
    }

    /// <summary>The own-row form: the trophy (none hides it), the place from 0 (negative: not ranked).</summary>
    public void InitLeaderboardCard(Sprite? trophySprite, int place, string userName, float plumos, int profilePhotoId)
    {
        if (trophyImage != null)
        {
            if (trophySprite != null) trophyImage.Sprite = trophySprite;
            trophyImage.Enabled = trophySprite != null;
        }
        if (plumosText != null) plumosText.Text = ScoreText(plumos);
        if (placeText != null) placeText.Text = PlaceText(place);
        if (userNameText != null) userNameText.Text = userName;
        Utility.SafeFireAndForget(LoadUserImage(profilePhotoId));
        AnimateShowCard();
    }

    /// <summary>The list-row form: the place and trophy stay those of the row's position.</summary>
    public void InitLeaderboardCard(string userName, float plumos, int profilePhotoId)
    {
        if (userNameText != null) userNameText.Text = userName;
        if (plumosText != null) plumosText.Text = ScoreText(plumos);
        Utility.SafeFireAndForget(LoadUserImage(profilePhotoId));
        AnimateShowCard();
    }

    // Halves go to the even neighbour: 2.5 shows 2, 3.5 shows 4.
    public static string ScoreText(float score) => Math.Round((double)score, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    public static string PlaceText(int place) => place < 0 ? UnrankedPlace : (place + 1).ToString(CultureInfo.InvariantCulture);

    public void HideCard()
    {
        if (container != null) container.Transform.LocalScale = Vector3.Zero;
        Owner.SetActive(false);
    }

    public void AnimateShowCard()
    {
        if (container != null) container.Transform.LocalScale = Vector3.Zero;
        Owner.SetActive(true);
        container?.Transform.ScaleTo(1, ShowSeconds).SetEase(Ease.OutBack).For(this);
    }

    public async Task LoadUserImage(int profileImageDogId)
    {
        try
        {
            await MediaLoader.LoadUserImageAsync(userProfileImage, userProfileAspectRatio, profileImageDogId, CancellationToken.None);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        if (userProfileContainer != null && !userProfileContainer.IsDestroyed) userProfileContainer.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (container != null) container.Transform.LocalScale = Vector3.Zero;
        if (Owner.ActiveSelf) Owner.SetActive(false);
    }
}
