#if DEVELOPMENT_BUILD
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Platform.DebugPanel;

/// <summary>
/// Our host of the debug panel: F12 shows and hides a card over every page that lists the registered option
/// objects (<see cref="DebugOptions"/>) by category, a button for each operation and a row for each value, and the
/// result line of the last option pressed. Built into development builds only, and placed in the scene only in the
/// Development environment. Main thread only.
/// </summary>
public sealed partial class DebugPanel : Component
{
    public const Key ToggleKey = Key.F12;

    /// <summary>Above the shell's overlay, so that no popup covers it.</summary>
    public const int SortingOrder = AppShell.OverlaySortingOrder + 50;

    private readonly List<(DebugOption Option, Label Label)> m_values = [];
    private readonly List<Watch> m_watched = [];
    private SceneObject? m_card;
    private Label? m_result;

    /// <summary>True while the card is shown.</summary>
    public bool IsShown => m_card is { ActiveSelf: true };

    /// <summary>The result line as it reads now.</summary>
    public string Result => m_result?.Text ?? "";

    /// <summary>Places the panel, hidden, in the scene under <paramref name="parent"/>.</summary>
    public static DebugPanel AddTo(SceneObject parent)
    {
        var root = SceneObject.Create<RectTransform>("DebugPanel", parent);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        return root.AddComponent<DebugPanel>();
    }

    public void Show()
    {
        m_card ??= BuildCard();
        m_card.SetActive(true);
        foreach (var (option, label) in m_values) label.Text = ValueLine(option);
    }

    public void Hide() => m_card?.SetActive(false);

    protected override void OnEnable() => DebugOptions.ResultReported += OnResult;

    protected override void OnDisable() => DebugOptions.ResultReported -= OnResult;

    protected override void OnDestroy()
    {
        foreach (var source in m_watched) source.Unsubscribe();
        m_watched.Clear();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(ToggleKey)) return;
        if (IsShown) Hide();
        else Show();
    }

    private void OnResult(string text)
    {
        if (m_result != null) m_result.Text = text;
    }

    private void OnValueChanged(string name)
    {
        foreach (var (option, label) in m_values)
        {
            if (option.Name == name) label.Text = ValueLine(option);
        }
    }

    private static string ValueLine(DebugOption option) => option.Label + ": " + option.ReadValue();

    // Follows an option object's standard change notification until the panel goes.
    private sealed class Watch(System.ComponentModel.INotifyPropertyChanged source, Action<string> changed)
    {
        private readonly System.ComponentModel.PropertyChangedEventHandler m_handler = (_, e) => changed(e.PropertyName ?? "");

        public void Subscribe() => source.PropertyChanged += m_handler;

        public void Unsubscribe() => source.PropertyChanged -= m_handler;
    }
}
#endif
