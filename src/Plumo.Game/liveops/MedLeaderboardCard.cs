/*
 * InitLeaderboardCard writes the texts and sprites, shrinks the container to nothing, activates
 * the row and scales it up, then starts loading the profile picture, whose frame is shown once the
 * load finishes. OnDisable puts the row back to its hidden, zero-scale state, ready for the next
 * fill.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>One clan row: place (with a medal for the first three), nickname, bags, prize and profile picture. Main thread.</summary>
public sealed class MedLeaderboardCard : Component
{
    public SceneObject? container;
    public Label? placeText, userNameText, bagsText, prizeText;
    public Image? placeImage, prizeImage, userProfileImage;
    public Sprite? firstPlace, secondPlace, thirdPlace, diceSprite, rollSprite;
    public SceneObject? userProfileContainer;
    public AspectRatioFitter? userProfileAspectRatio;

    /// <summary>Fills the row; <paramref name="userName"/> is shown as it stands (the caller escapes it).</summary>
    public void InitLeaderboardCard(string userName, double kibbles, int place, string? prize, int profileImageId)
    {
        // Hidden first, so a row refilled without a prize does not keep showing the earlier one.
        prizeText?.Owner.SetActive(false);
        if (userNameText != null) userNameText.Text = userName;
        // Halves go to the even number: 2.5 bags shows 2 and 3.5 shows 4.
        if (bagsText != null) bagsText.Text = ((int)Math.Round(kibbles, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
        if (placeText != null) placeText.Text = place.ToString(CultureInfo.InvariantCulture);
        if (prizeText != null)
        {
            prizeText.Text = prize ?? "";
            if (!string.IsNullOrWhiteSpace(prize))
            {
                prizeText.Owner.SetActive(true);
                prizeText.Text = PrizeDigits(prize);
            }
        }
        if (prizeImage != null) prizeImage.Sprite = RemoteConfig.UseBallDice ? rollSprite : diceSprite;
        if (placeImage != null && PlaceSprite(place) is { } medal) placeImage.Sprite = medal;

        // Set before the row is activated, so it does not appear at full size ahead of the
        // animation.
        if (container != null) container.Transform.LocalScale = Vector3.Zero;
        Owner.SetActive(true);
        container?.Transform.ScaleTo(1, 0.3f).SetEase(Ease.OutBack).For(this);
        Utility.SafeFireAndForget(LoadPictureAsync(profileImageId));
    }

    /// <summary>The prize's amount: its decimal digits only ("3x Rolls" gives "3").</summary>
    public static string PrizeDigits(string prize) => new(prize.Where(char.IsAsciiDigit).ToArray());

    /// <summary>
    /// Null from fourth place on; the row then leaves its place image untouched.
    /// </summary>
    public Sprite? PlaceSprite(int place) => place switch { 1 => firstPlace, 2 => secondPlace, 3 => thirdPlace, _ => null };

    private async Task LoadPictureAsync(int id)
    {
        // Not cancelled when the row is hidden, so the container may be gone by the time this
        // returns, hence the check below.
        await MediaLoader.LoadUserImageAsync(userProfileImage, userProfileAspectRatio, id, CancellationToken.None);
        if (userProfileContainer != null && !userProfileContainer.IsDestroyed) userProfileContainer.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (container != null) container.Transform.LocalScale = Vector3.Zero;
        // Clears the row's own flag even when only a parent was hidden, so the row stays hidden
        // when that parent returns.
        if (Owner.ActiveSelf) Owner.SetActive(false);
    }
}
