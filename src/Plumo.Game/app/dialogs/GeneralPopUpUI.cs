using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The yes/no popup with callbacks: each showing adds its handlers, a press runs them and closes the popup.
/// Disabling the popup drops every handler. Main thread only.
/// </summary>
public sealed partial class GeneralPopUpUI : Component
{
    public Action? clickYes;
    public Action? clickNo;

    public SceneObject? goParent { get; set; }
    public Label? txtMessage { get; set; }
    public Label? txtTitle { get; set; }
    public Button? btnYes { get; set; }
    public Label? txtBtnYes { get; set; }
    public Button? btnNo { get; set; }
    public Label? txtBtnNo { get; set; }

    /// <summary>
    /// Shows the popup with the texts; a caption that is null, empty or blank leaves that button's label as it is.
    /// </summary>
    public void ShowYesNoPopUp(string message, string title, Action? onClickNo, Action? onClickYes,
        string? btnYesCaption = null, string? btnNoCaption = null)
    {
        goParent?.SetActive(true);
        if (txtTitle != null) txtTitle.Text = title;
        if (txtMessage != null) txtMessage.Text = message;
        if (!string.IsNullOrWhiteSpace(btnYesCaption) && txtBtnYes != null) txtBtnYes.Text = btnYesCaption;
        if (!string.IsNullOrWhiteSpace(btnNoCaption) && txtBtnNo != null) txtBtnNo.Text = btnNoCaption;
        if (onClickYes != null) clickYes += onClickYes;
        if (onClickNo != null) clickNo += onClickNo;
    }

    public void ClosePopUp() => goParent?.SetActive(false);

    public void ClickYes()
    {
        clickYes?.Invoke();
        ClosePopUp();
    }

    public void ClickNo()
    {
        clickNo?.Invoke();
        ClosePopUp();
    }

    protected override void OnEnable()
    {
        btnYes?.OnClick.AddListener(ClickYes);
        btnNo?.OnClick.AddListener(ClickNo);
    }

    protected override void OnDisable()
    {
        btnYes?.OnClick.RemoveListener(ClickYes);
        btnNo?.OnClick.RemoveListener(ClickNo);
        clickYes = null;
        clickNo = null;
    }
}
