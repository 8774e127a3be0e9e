/*
 * Provides listener lists and the pressable widgets built on them. Pointer events set the pressed
 * and hovered flags in Selectable, and its LateUpdate turns those flags and the interactable state
 * into a tint or sprite and a press scale. Button and Toggle act on a click, while Slider maps the
 * pointer position to a value and shows it through anchors. The public value setters raise an
 * event on a change, and the WithoutNotify methods update the display silently. Subclasses that
 * override OnEnable or OnPointerDown call the base first, because it keeps the shared look and
 * flags.
 */
using System.Numerics;

namespace Plumo.Engine.UI;

/// <summary>A list of listeners a widget calls; one failing listener does not stop the others. Main thread only.</summary>
public sealed class UiEvent
{
    /// <summary>
    /// Called in the order added. The same listener added twice is called twice, and RemoveListener
    /// takes out one entry at a time.
    /// </summary>
    private readonly List<Action> m_listeners = new();

    public int ListenerCount => m_listeners.Count;

    public void AddListener(Action listener) => m_listeners.Add(listener);
    public void RemoveListener(Action listener) => m_listeners.Remove(listener);
    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke()
    {
        // Iterates over a copy, so a listener may add or remove listeners during the call. One
        // removed midway is still called in this round, and one added waits for the next.
        foreach (var l in m_listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }
}

/// <summary>A list of listeners that receive a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> m_listeners = new();

    public int ListenerCount => m_listeners.Count;

    public void AddListener(Action<T> listener) => m_listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => m_listeners.Remove(listener);
    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke(T value)
    {
        // A copy again, so listeners can change the list while it is being called.
        foreach (var l in m_listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }
}

public enum SelectableTransition { None, ColorTint, SpriteSwap }

/// <summary>
/// The base of widgets a player presses: an interactable switch (also off under a non-interactable canvas group),
/// a pressed, highlighted and disabled look on a target graphic, and a small press scale eased each frame.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// The press scale already multiplied into the transform's LocalScale. SetPressFactor divides
    /// by it, so it has to match what was last applied.
    /// </summary>
    private float m_pressFactor = 1f;
    /// <summary>
    /// The tint as currently shown, on its way to the colour of the present state.
    /// </summary>
    private Vector4 m_tint = Vector4.One;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public Vector4 NormalColor { get; set; } = Vector4.One;
    public Vector4 HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Vector4 PressedColor { get; set; } = new(0.86f, 0.86f, 0.86f, 1f);
    public Vector4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.6f);

    /// <summary>Seconds the tint takes to reach a new state's colour.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    /// <summary>Scale of the widget while pressed (1 for none).</summary>
    public float PressScale { get; set; } = 1f;

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Interactable, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.Combined(Owner).Interactable;

    /// <summary>Gives this widget the keyboard focus.</summary>
    public void Select() => EventSystem.SetSelected(Owner);

    protected override void OnCreate()
    {
        // Falls back to a graphic on the same object when none was assigned.
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState(instant: true);

    /// <summary>
    /// Clears both flags and removes the press scale at once, so a widget switched off in mid-press
    /// does not come back pressed or shrunk.
    /// </summary>
    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        SetPressFactor(1f);
        ApplyState(instant: true);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
    }

    /// <summary>
    /// Not tied to interactability, so a widget disabled while held still drops its pressed state
    /// on release.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    /// <summary>
    /// The look is worked out anew each frame, so changes to Interactable, a canvas group or a
    /// colour show without any notification.
    /// </summary>
    protected override void LateUpdate() => ApplyState(instant: false);

    private void ApplyState(bool instant)
    {
        var interactable = IsInteractable();
        var pressed = IsPressed && interactable;
        var dt = Time.UnscaledDeltaTime;
        // Disabled wins over pressed, pressed over hovered, and hovered over normal.
        var target = !interactable ? DisabledColor : pressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
        // A share of the remaining gap: 0.016 s against a FadeDuration of 0.08 moves the tint a
        // fifth of the way, so it slows as it nears the colour. A frame at least as long as the
        // duration arrives at once.
        var k = instant || FadeDuration <= 0 ? 1f : Math.Clamp(dt / FadeDuration, 0f, 1f);
        m_tint = Vector4.Lerp(m_tint, target, k);
        if (TargetGraphic != null && Component.IsAlive(TargetGraphic))
        {
            // The other transitions reset the tint to white, so a colour left from ColorTint does
            // not linger.
            TargetGraphic.StateTint = Transition == SelectableTransition.ColorTint ? m_tint : Vector4.One;
            if (TargetGraphic is Image image && Transition == SelectableTransition.SpriteSwap)
            {
                // Hovering has no sprite of its own; null clears the override.
                image.OverrideSprite = !interactable ? DisabledSprite : pressed ? PressedSprite : null;
            }
        }
        var scaleTarget = pressed ? PressScale : 1f;
        // Critically damped feel without a tween: close most of the gap within about 0.08 s.
        var factor = instant ? scaleTarget : m_pressFactor + (scaleTarget - m_pressFactor) * (1f - MathF.Exp(-dt * 30f));
        // The easing alone would only creep closer. Landing exactly on the target lets
        // SetPressFactor return early from then on.
        if (MathF.Abs(factor - scaleTarget) < 0.0005f) factor = scaleTarget;
        SetPressFactor(factor);
    }

    private void SetPressFactor(float factor)
    {
        if (factor == m_pressFactor) return;
        var s = Transform.LocalScale;
        // Takes the old factor out before applying the new one, so a scale set by other code
        // survives. A scale of 2 pressed to 0.95 becomes 1.9, and 1.9 / 0.95 gives 2 on release.
        // The old factor is a divisor, so PressScale has to be non-zero.
        Transform.LocalScale = new Vector3(s.X / m_pressFactor * factor, s.Y / m_pressFactor * factor, s.Z);
        m_pressFactor = factor;
    }
}

/// <summary>A pressable widget that raises <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public Button() => PressScale = 0.95f;

    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        // The state is checked again at the click, since the widget may have been disabled after
        // the press.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    // Listeners belong to the code that added them, not to a template: a clone starts without any.
    protected override void OnCloned(Component original) => OnClick = new UiEvent();
}

/// <summary>An on/off widget; the <see cref="Checkmark"/> shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool m_isOn;

    public Graphic? Checkmark { get; set; }

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    protected override void OnCloned(Component original) => OnValueChanged = new UiEvent<bool>();

    public bool IsOn
    {
        get => m_isOn;
        set
        {
            // Setting the same value raises nothing, so listeners that write the value back do not
            // loop.
            if (m_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        m_isOn = value;
        if (Checkmark != null && Component.IsAlive(Checkmark)) Checkmark.Enabled = value;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the checkmark in line with the stored state, for instance when it was assigned
        // after the value. No event is raised.
        SetIsOnWithoutNotify(m_isOn);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Goes through the property, so a click notifies listeners just as an assignment does.
        IsOn = !IsOn;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, shown by a fill and a handle and set by pressing or dragging.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float m_value;
    private float m_min;
    private float m_max = 1f;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public bool WholeNumbers { get; set; }

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    protected override void OnCloned(Component original) => OnValueChanged = new UiEvent<float>();

    /// <summary>
    /// Changing a limit clamps the stored value again without an event: a value of 5 becomes 3 when
    /// MaxValue drops to 3, and listeners are not told.
    /// </summary>
    public float MinValue { get => m_min; set { m_min = value; Set(m_value, notify: false); } }
    public float MaxValue { get => m_max; set { m_max = value; Set(m_value, notify: false); } }

    public float Value { get => m_value; set => Set(value, notify: true); }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. A minimum above the maximum also
        // works: from 10 down to 0, a value of 7.5 gives 0.25.
        get => MathF.Abs(m_max - m_min) < 1e-6f ? 0f : Math.Clamp((m_value - m_min) / (m_max - m_min), 0f, 1f);
        set => Value = m_min + (m_max - m_min) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound is above the upper one, so the limits are put in
        // order first.
        var lo = MathF.Min(m_min, m_max);
        var hi = MathF.Max(m_min, m_max);
        var v = Math.Clamp(value, lo, hi);
        // Halves round to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != m_value;
        m_value = v;
        // Redrawn even when the value is unchanged, because a new limit moves the fill and handle
        // too. It precedes the event, so listeners see the updated display.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            // The fill is sized by anchors, as a fraction of its parent. At 0.25 it spans 0..0.25,
            // or 0.75..1 when reversed.
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) { if (axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var t = Reversed ? 1 - n : n;
            Vector2 min = HandleRect.AnchorMin, max = HandleRect.AnchorMax;
            // Both anchors share the same point along the axis and span the parent across it, so
            // the handle follows the value and keeps its own length.
            if (axis == 0) { min = new Vector2(t, 0); max = new Vector2(t, 1); }
            else { min = new Vector2(0, t); max = new Vector2(1, t); }
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // A press moves the value to the pointer at once, before any drag.
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    private void SetFromPointer(PointerEventData e)
    {
        // The fill's anchors are fractions of its parent, so the pointer is measured in that
        // rectangle; otherwise the fill would not meet the pointer. Without a fill the widget's
        // own rectangle serves.
        var area = FillRect?.ParentRect ?? RectTransform;
        if (!area.CanvasToLocal(e.CanvasPosition, out var local)) return;
        var r = area.Rect;
        // With r.X at -100, a width of 200 and the pointer at -50, t is 0.25, or 0.75 once
        // reversed. A rectangle without size gives 0, and a pointer outside is clamped to the
        // nearer end.
        var t = Vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
