/*
 * Presents one contestant's card in steps: data goes in first, the visuals follow on separate
 * calls. Init stores the photo, bonus and side and writes the names at once; RevealPlayer then
 * shows the stored photo and AddHealth the stored bonus, so Init has to come before both.
 * ResetFrame covers the card again but keeps the stored data. A null widget reference just skips
 * its step.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The player frame above a place: hidden behind a red blocker until its dog is revealed, then the dog's photo, name
/// and owner, and the health bonus the pick gave. Main thread only.
/// </summary>
public sealed class PetYourDogUserFrame : Component
{
    public static readonly Vector2 HealthStart = new(0, -155);
    public static readonly Vector2 HealthEnd = new(0, -120);

    public Sprite? dogPhotoSprite;
    public bool isPlayerFrame, isRevealed;
    public int additionalHealthValue;
    public Vector4 playerColor = Theme.Colors.Gold, opponentColor = Theme.Colors.Surface;
    public Sprite? hiddenDogPhotoSprite;
    public float healthAnimationLength = 1.2f;

    public Image? background, dogPhoto, redBlocker;
    public CanvasGroup? blocker;
    public Label? dogName, userNickName, healthLabel;
    public SceneObject? ownerPanel;
    public ParticleSystem? particles;

    /// <summary>
    /// The photo is only stored, not shown: putting it on dogPhoto here would give the dog away
    /// before RevealPlayer.
    /// </summary>
    public void Init(string? dogNameText, Sprite? dogPhotoSprite, string? userNickNameText, bool isPlayerFrame, int additionalHealthValue)
    {
        this.dogPhotoSprite = dogPhotoSprite;
        if (dogName != null) dogName.Text = dogNameText ?? "";
        if (userNickName != null) userNickName.Text = userNickNameText ?? "";
        this.isPlayerFrame = isPlayerFrame;
        this.additionalHealthValue = additionalHealthValue;
    }

    public void ResetFrame()
    {
        if (background != null) background.Color = opponentColor;
        Transform.LocalScale = Vector3.One;
        if (blocker != null) blocker.Alpha = 1;
        if (dogPhoto != null) dogPhoto.Sprite = hiddenDogPhotoSprite;
        if (healthLabel != null)
        {
            // Only the alpha (W) is cleared, so the label keeps its colour for the next fade-in.
            healthLabel.Color = healthLabel.Color with { W = 0 };
            healthLabel.Owner.Rect().AnchoredPosition = HealthStart;
        }
        ownerPanel?.SetActive(false);
        dogName?.Owner.SetActive(false);
        isRevealed = false;
    }

    public void RevealPlayer()
    {
        if (dogPhoto != null) dogPhoto.Sprite = dogPhotoSprite;
        ownerPanel?.SetActive(true);
        dogName?.Owner.SetActive(true);
        if (background != null) background.Color = isPlayerFrame ? playerColor : opponentColor;
        if (blocker is { } group) Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.2f).BindTo(Owner);
        SoundManager.instance?.PlayOnce("plop2");
        // A scale tween still running would fight the new pop, which goes up to 2 in 0.2 s, then
        // down to 1.2 for the player's own frame or 1 for another, 0.4 s in all.
        Transform.KillTweens();
        Tween.Sequence().Append(Transform.ScaleTo(2, 0.2f).SetEase(Ease.OutBack))
            .Append(Transform.ScaleTo(isPlayerFrame ? 1.2f : 1f, 0.2f).SetEase(Ease.OutBack)).BindTo(Owner);
        particles?.Play();
        isRevealed = true;
    }

    /// <summary>
    /// The fade and the 35-unit rise run side by side. After a wrong answer the label fades out
    /// again, 0.25 + 1.2 + 0.25 = 1.7 s in all; after a right one it stays until ResetFrame.
    /// </summary>
    public void AddHealth(bool isCorrectAnswer)
    {
        if (healthLabel is not { } label) return;
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, PetYourDogTexts.HealthFormat, additionalHealthValue);
        var fade = Tween.Sequence().Append(Tween.To(() => label.Color.W, a => label.Color = label.Color with { W = a }, 1f, 0.25f));
        if (!isCorrectAnswer) fade.AppendInterval(healthAnimationLength).Append(Tween.To(() => label.Color.W, a => label.Color = label.Color with { W = a }, 0f, 0.25f));
        fade.BindTo(Owner);
        var rect = label.Owner.Rect();
        Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, HealthEnd, 0.45f).BindTo(Owner);
    }
}
