using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// Gives a counter label a fixed width once its text reaches a length, so long amounts stop pushing the row about;
/// shorter texts keep their natural width. Main thread only.
/// </summary>
public sealed class DeliveryInfoSizeFitter : Component
{
    public Label? deliveryInfoCounter { get; set; }

    /// <summary>Texts of at least this many characters (UTF-16 code units) get <see cref="fixedWidth"/>.</summary>
    public int charLimit { get; set; } = 5;

    public float fixedWidth { get; set; } = 220;

    public RectTransform? rectTransform { get; private set; }
    public LayoutElement? layoutElement { get; private set; }

    protected override void OnCreate()
    {
        rectTransform = Transform as RectTransform;
        layoutElement = GetComponent<LayoutElement>();
    }

    protected override void OnEnable()
    {
        Label.TextChanged += OnTextChanged;
        Apply();
    }

    protected override void OnDisable() => Label.TextChanged -= OnTextChanged;

    private void OnTextChanged(Label label)
    {
        if (label == deliveryInfoCounter) Apply();
    }

    private void Apply()
    {
        if (deliveryInfoCounter == null || rectTransform == null || layoutElement == null) return;
        if (deliveryInfoCounter.Text.Length < charLimit)
        {
            // The layout pass runs every frame, so the label takes its natural width on the next one.
            layoutElement.Enabled = false;
            return;
        }
        layoutElement.Enabled = true;
        layoutElement.PreferredWidth = fixedWidth;
    }
}
