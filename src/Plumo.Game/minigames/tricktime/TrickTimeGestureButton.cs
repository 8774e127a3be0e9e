using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>One of trick time's three answer buttons: a card with a picture. Main thread only.</summary>
public sealed class TrickTimeGestureButton : Component
{
    public Button? button;
    public Image? gestureIcon;

    /// <summary>Shows <paramref name="icon"/>; the button answers with itself to <paramref name="callback"/>, or not at all without one.</summary>
    public void Init(Sprite? icon, Action<TrickTimeGestureButton>? callback)
    {
        if (gestureIcon != null) gestureIcon.Sprite = icon;
        DisableButton();
        if (callback != null) button?.OnClick.AddListener(() => callback(this));
    }

    public void DisableButton() => button?.OnClick.RemoveAllListeners();
}
