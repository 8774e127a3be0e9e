using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The main game's block panel holds the board still during a turn, but a control that must answer at once (auto-roll's
/// STOP) still takes its tap through it: a tap on the panel inside that control's rectangle presses it. Main thread.
/// </summary>
public sealed class BlockPanelTaps : Component, IPointerClickHandler
{
    /// <summary>The control taken through the panel now, or none.</summary>
    public Func<Button?> PassThrough { get; set; } = () => null;

    public void OnPointerClick(PointerEventData e)
    {
        if (PassThrough() is not { } button || !button.IsActiveAndEnabled || !button.IsInteractable()) return;
        if (button.Owner.Transform is RectTransform rect && rect.ContainsCanvasPoint(e.CanvasPosition)) button.OnClick.Invoke();
    }
}
