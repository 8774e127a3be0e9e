using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>A label whose text is copied to other labels (a counter shown in two places).</summary>
public sealed class TextDuplicator : Component
{
    public Label? rootText { get; set; }
    public Label[] duplicateTargets { get; set; } = [];

    /// <summary>The main label's text; setting a new value copies it to every duplicate, in order.</summary>
    public string text
    {
        get => rootText?.Text ?? "";
        set
        {
            if (rootText == null || rootText.Text == value) return;
            rootText.Text = value;
            foreach (var target in duplicateTargets) target.Text = value;
        }
    }
}
