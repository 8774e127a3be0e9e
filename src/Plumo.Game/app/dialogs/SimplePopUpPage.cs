using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The one-button message popup. Its buttons hide it; a showing may add an action to run after hiding, or open a
/// dog's profile (with a sparkle behind the popup). Main thread only.
/// </summary>
public sealed partial class SimplePopUpPage : Component
{
    public Label? header { get; set; }
    public Label? mainText { get; set; }
    public Label? buttonText { get; set; }
    public Button? back { get; set; }
    public Button? confirm { get; set; }
    public SceneObject? VFX { get; set; }

    /// <summary>Shows the popup with the three texts.</summary>
    public void Init(string newHeaderText, string newMainText, string newButtonText)
    {
        Owner.SetActive(true);
        if (header != null) header.Text = newHeaderText;
        if (mainText != null) mainText.Text = newMainText;
        if (buttonText != null)
        {
            buttonText.Text = newButtonText;
            // Hidden and shown once so that the button's layout takes the new caption.
            buttonText.Owner.SetActive(false);
            buttonText.Owner.SetActive(true);
        }
    }

    /// <summary>The confirm button hides the popup, then runs <paramref name="action"/>.</summary>
    public void OnConfirm(Action? action) => Rewire(confirm, action);

    /// <summary>Shows the sparkle; the confirm button hides the popup, then opens the pet's profile.</summary>
    public void SetOpenDogProfile(Action<int>? openAction, MyPets pet)
    {
        VFX?.SetActive(true);
        Rewire(confirm, openAction == null ? null : () => openAction(pet.petID));
    }

    /// <summary>Both buttons hide the popup, then run <paramref name="action"/>.</summary>
    public void OnConfirmOrExitDo(Action? action)
    {
        Rewire(confirm, action);
        Rewire(back, action);
    }

    public void Hide() => Owner.SetActive(false);

    protected override void OnEnable()
    {
        back?.OnClick.AddListener(Hide);
        confirm?.OnClick.AddListener(Hide);
    }

    protected override void OnDisable()
    {
        back?.OnClick.RemoveAllListeners();
        confirm?.OnClick.RemoveAllListeners();
        VFX?.SetActive(false);
    }

    private void Rewire(Button? button, Action? action)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Hide);
        if (action != null) button.OnClick.AddListener(action);
    }
}
