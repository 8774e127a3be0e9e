using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>One photo of the picture chooser: grows when tapped and tells the page which dog was chosen; the others shrink back.</summary>
public sealed class UserProfileDogImageItem : Component
{
    public static readonly Vector2 SelectedSize = new(190, 190);
    public static readonly Vector2 NormalSize = new(170, 170);
    public const float ResizeSeconds = 0.2f;

    public Image? dogImage { get; set; }
    public RectTransform? frame { get; set; }
    public Button? button { get; set; }

    /// <summary>The dog whose photo this is; 0 for the default picture.</summary>
    public int dogId { get; private set; }

    public bool IsSelected { get; private set; }

    public void Init(Sprite? sprite, string petID)
    {
        if (dogImage != null) dogImage.Sprite = sprite;
        if (int.TryParse(petID, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            dogId = id;
            return;
        }
        Log.Info("Can't parse this string" + petID);
        dogId = 0;
    }

    protected override void OnEnable()
    {
        button?.OnClick.AddListener(SelectImage);
        UserProfilePage.OnDogImageSelected += OnImageSelected;
    }

    protected override void OnDestroy()
    {
        button?.OnClick.RemoveListener(SelectImage);
        UserProfilePage.OnDogImageSelected -= OnImageSelected;
    }

    public void SelectImage()
    {
        IsSelected = true;
        ResizeFrame(SelectedSize);
        UserProfilePage.RaiseDogImageSelected(this, dogId);
    }

    public void OnImageSelected(UserProfileDogImageItem item, int selectedDogId)
    {
        if (item != this) DeselectImage();
    }

    private void ResizeFrame(Vector2 size)
    {
        if (frame is not { } f) return;
        // Only the frame's own tween is replaced: the entry may still be growing in.
        Tweens.Kill(f);
        Tween.To(() => f.SizeDelta, v => f.SizeDelta = v, size, ResizeSeconds).SetEase(Ease.OutBack).SetTarget(f).BindTo(this);
    }

    public void DeselectImage()
    {
        IsSelected = false;
        ResizeFrame(NormalSize);
    }
}
