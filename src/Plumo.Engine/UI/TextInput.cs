/*
 * Edits a string held in m_text and mirrors it to a label. While the field is focused, Update
 * reads the keys, filters typed and pasted characters and passes edits to Replace, which applies
 * the limit and calls SetText; assignments from code go to SetText directly. SetText stores the
 * string, refreshes the label and placeholder, then raises the change event. The caret and anchor
 * are indices into m_text that the nested CaretGraphic reads to draw the selection and caret.
 * Focus is held by EventSystem, and m_focused follows it through OnSelect, OnDeselect and a check
 * in Update.
 */
using System.Numerics;
using System.Text;

namespace Plumo.Engine.UI;

public enum InputContentType { Standard, Password, IntegerNumber, DecimalNumber, EmailAddress }

public enum InputLineType { SingleLine, MultiLine }

/// <summary>
/// A field the player types into: focus by pressing it (or Tab from another field), a caret and a selection,
/// copy, cut and paste, a password mode, a character limit in UTF-16 units, a placeholder while empty, and change,
/// submit and end-edit events. The typed text is shown verbatim, never as rich text. Main thread only.
/// </summary>
public sealed class TextInput : Selectable, ISelectHandler, IDeselectHandler, IDragHandler, IBeginDragHandler
{
    private const char PasswordChar = '•';

    private string m_text = "";
    /// <summary>
    /// A position between UTF-16 units, from 0 to the text's length. Typing and erasing happen
    /// here.
    /// </summary>
    private int m_caret;
    /// <summary>
    /// The end of the selection that stays put while the caret moves. Equal to m_caret when nothing
    /// is selected.
    /// </summary>
    private int m_anchor;
    private bool m_focused;
    /// <summary>
    /// Reset when the caret moves, so it shows at once instead of vanishing in mid-blink.
    /// </summary>
    private double m_blinkStart;
    private long m_focusFrame = -1;
    private CaretGraphic? m_caretGraphic;

    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }
    public InputLineType LineType { get; set; }

    /// <summary>The most UTF-16 units the text may have; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }
    public Vector4 CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public Vector4 SelectionColor { get; set; } = new(0.65f, 0.8f, 1f, 0.6f);

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    public UiEvent<string> OnEndEdit { get; private set; } = new();
    public UiEvent<string> OnSubmit { get; private set; } = new();

    public bool IsFocused => m_focused;
    /// <summary>
    /// Setting the position also drops the selection.
    /// </summary>
    public int CaretPosition { get => m_caret; set { m_caret = m_anchor = Math.Clamp(value, 0, m_text.Length); } }
    public int SelectionStart => Math.Min(m_caret, m_anchor);
    public int SelectionEnd => Math.Max(m_caret, m_anchor);
    public string SelectedText => m_text[SelectionStart..SelectionEnd];

    public string Text
    {
        get => m_text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    protected override void OnCloned(Component original)
    {
        OnValueChanged = new UiEvent<string>();
        OnEndEdit = new UiEvent<string>();
        OnSubmit = new UiEvent<string>();
        // Cleared so the clone's next Refresh makes a caret graphic tied to the clone.
        m_caretGraphic = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (TextComponent != null) TextComponent.RichText = false;
        Refresh();
    }

    protected override void OnDisable()
    {
        // A disabled field must not stay the selected object.
        if (m_focused) EventSystem.SetSelected(null);
        base.OnDisable();
    }

    /// <summary>Focuses the field with the caret at the end.</summary>
    public void ActivateInputField() => EventSystem.SetSelected(Owner);

    /// <summary>Ends editing (raising end-edit) and gives up the focus.</summary>
    public void DeactivateInputField()
    {
        if (EventSystem.Selected == Owner) EventSystem.SetSelected(null);
    }

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        m_focused = true;
        m_focusFrame = Time.FrameCount;
        // Focusing places the caret at the end with nothing selected.
        m_caret = m_anchor = m_text.Length;
        m_blinkStart = Time.RealtimeSinceStartup;
        Refresh();
    }

    public void OnDeselect()
    {
        // Both an outside deselect and Update can lead here. The flag lets the first call through,
        // so OnEndEdit is raised once per edit.
        if (!m_focused) return;
        m_focused = false;
        m_anchor = m_caret;
        Refresh();
        OnEndEdit.Invoke(m_text);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // Placing the caret needs a field that is already focused by this point; the press itself
        // does not give focus here.
        if (!m_focused || TextComponent == null) return;
        var index = IndexAt(e);
        // Holding Shift keeps the anchor, so the press extends the selection to the pointer.
        m_anchor = Input.Shift ? m_anchor : index;
        m_caret = index;
        m_blinkStart = Time.RealtimeSinceStartup;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!m_focused || TextComponent == null) return;
        // Moves the caret alone; the anchor stays where the press put it, and the text between is
        // selected.
        m_caret = IndexAt(e);
    }

    private int IndexAt(PointerEventData e) =>
        TextComponent!.RectTransform.CanvasToLocal(e.CanvasPosition, out var local)
            ? Math.Clamp(TextComponent.CharacterIndexAt(local), 0, m_text.Length)
            : m_text.Length;

    protected override void Update()
    {
        if (!m_focused) return;
        // Catches a focus that moved without OnDeselect being called, so the edit still ends with
        // its event.
        if (EventSystem.Selected != Owner)
        {
            OnDeselect();
            return;
        }
        // The key that moved the focus here (Tab) belongs to the field it came from.
        if (m_focusFrame == Time.FrameCount) return;
        var ctrl = Input.Control;
        var shift = Input.Shift;
        if (Input.GetKeyDown(Key.Tab))
        {
            FocusNext(shift ? -1 : 1);
            return;
        }
        // One command runs per frame, with the Ctrl combinations first. Cut in a password field
        // deletes without copying. Left and Right without Shift collapse a selection to its start
        // or end; with no selection, or with Shift, they step one character from the caret.
        if (ctrl && Input.GetKeyDown(Key.A)) { m_anchor = 0; m_caret = m_text.Length; }
        else if (ctrl && Input.GetKeyDown(Key.C)) Copy();
        else if (ctrl && Input.GetKeyDown(Key.X)) { Copy(); if (!ReadOnly) Replace(""); }
        else if (ctrl && Input.GetKeyDown(Key.V)) { if (!ReadOnly) Replace(Filter(Clipboard.GetText())); }
        else if (Input.GetKeyDown(Key.Backspace)) Erase(-1);
        else if (Input.GetKeyDown(Key.Delete)) Erase(1);
        else if (Input.GetKeyDown(Key.Left)) Move(m_caret > 0 && SelectionStart == SelectionEnd || shift ? Step(m_caret, -1) : SelectionStart, shift);
        else if (Input.GetKeyDown(Key.Right)) Move(SelectionStart == SelectionEnd || shift ? Step(m_caret, 1) : SelectionEnd, shift);
        else if (Input.GetKeyDown(Key.Home)) Move(0, shift);
        else if (Input.GetKeyDown(Key.End)) Move(m_text.Length, shift);
        else if (Input.GetKeyDown(Key.Enter))
        {
            // A read-only multi-line field submits on Enter like a single-line one.
            if (LineType == InputLineType.MultiLine && !ReadOnly) Replace("\n");
            else
            {
                // Raised while the field still has the focus, so submit comes before end-edit.
                OnSubmit.Invoke(m_text);
                DeactivateInputField();
                return;
            }
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            // Escape keeps what was typed; it ends the edit without restoring earlier text.
            DeactivateInputField();
            return;
        }
        // With Ctrl held the characters are skipped, so a shortcut does not also type its letter.
        if (!ctrl && !ReadOnly)
        {
            var typed = Filter(Input.InputString);
            if (typed.Length > 0) Replace(typed);
        }
        Refresh();
    }

    private void FocusNext(int direction)
    {
        // This field stays in the list even if it has just become inactive, since its index is the
        // starting point.
        var fields = Scene.FindAll<TextInput>().Where(f => f == this || (f.IsActiveAndEnabled && f.IsInteractable())).ToList();
        var i = fields.IndexOf(this);
        if (fields.Count < 2 || i < 0) return;
        // Adding the count keeps the remainder from going negative: from index 0 of 3, a step of
        // -1 gives 2.
        var next = fields[(i + direction + fields.Count) % fields.Count];
        next.ActivateInputField();
    }

    private void Copy()
    {
        // Password text is kept off the clipboard.
        if (ContentType == InputContentType.Password || SelectionStart == SelectionEnd) return;
        Clipboard.SetText(SelectedText);
    }

    private int Step(int index, int direction)
    {
        // If the step lands between the halves of a surrogate pair, it goes one further. With a
        // letter followed by a pair, stepping back from 3 reaches 2 and then 1, and stepping
        // forward from 1 reaches 3. At either end the index comes back unchanged, which Erase
        // relies on.
        var i = Math.Clamp(index + direction, 0, m_text.Length);
        // Keep surrogate pairs whole.
        if (i > 0 && i < m_text.Length && char.IsLowSurrogate(m_text[i]) && char.IsHighSurrogate(m_text[i - 1])) i += direction;
        return Math.Clamp(i, 0, m_text.Length);
    }

    private void Move(int to, bool extend)
    {
        m_caret = Math.Clamp(to, 0, m_text.Length);
        if (!extend) m_anchor = m_caret;
        m_blinkStart = Time.RealtimeSinceStartup;
    }

    private void Erase(int direction)
    {
        if (ReadOnly) return;
        if (SelectionStart == SelectionEnd)
        {
            // With nothing selected, the neighbouring character is selected first, so Replace can
            // remove it like any selection.
            var other = Step(m_caret, direction);
            if (other == m_caret) return;
            m_anchor = other;
        }
        Replace("");
    }

    /// <summary>Puts <paramref name="insert"/> in place of the selection, within the character limit.</summary>
    private void Replace(string insert)
    {
        var start = SelectionStart;
        var end = SelectionEnd;
        var kept = m_text.Length - (end - start);
        if (CharacterLimit > 0 && kept + insert.Length > CharacterLimit)
        {
            // The units that stay count against the limit. With a limit of 10 and 9 units of which
            // 2 are selected, 7 are kept and 3 may go in.
            var room = Math.Max(0, CharacterLimit - kept);
            // Drops a high surrogate that would lose its partner at the cut.
            if (room < insert.Length && room > 0 && char.IsHighSurrogate(insert[room - 1])) room--;
            insert = insert[..room];
        }
        if (insert.Length == 0 && start == end) return;
        var next = m_text[..start] + insert + m_text[end..];
        // Placed after the inserted text before SetText runs, so change listeners already see the
        // new caret.
        m_caret = m_anchor = start + insert.Length;
        m_blinkStart = Time.RealtimeSinceStartup;
        SetText(next, notify: true, keepCaret: true);
    }

    /// <summary>
    /// Cleans typed and pasted text one character at a time. Text assigned by code does not pass
    /// through here.
    /// </summary>
    private string Filter(string input)
    {
        if (input.Length == 0) return input;
        var sb = new StringBuilder(input.Length);
        foreach (var ch in input)
        {
            // Dropping the carriage return turns a Windows line ending into a single newline.
            if (ch == '\r') continue;
            if (ch == '\n' || ch == '\t')
            {
                if (LineType == InputLineType.MultiLine && ch == '\n') sb.Append(ch);
                continue;
            }
            if (char.IsControl(ch)) continue;
            // For numbers, a minus is accepted only as the first character of an insert that
            // begins at the start of the text.
            var ok = ContentType switch
            {
                InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0 && SelectionStart == 0),
                InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || ch == '.' || ch == ',' || (ch == '-' && sb.Length == 0 && SelectionStart == 0),
                InputContentType.EmailAddress => !char.IsWhiteSpace(ch),
                _ => true,
            };
            if (ok) sb.Append(ch);
        }
        return sb.ToString();
    }

    private void SetText(string? value, bool notify, bool keepCaret = false)
    {
        value ??= "";
        if (LineType == InputLineType.SingleLine) value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        var changed = value != m_text;
        m_text = value;
        if (!keepCaret)
        {
            // The new text may be shorter, so both ends are pulled back inside it. Replace has
            // already placed them and skips this.
            m_caret = Math.Min(m_caret, m_text.Length);
            m_anchor = Math.Min(m_anchor, m_text.Length);
        }
        // The label is updated before the event, so a listener sees the new text on screen state
        // as well.
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(m_text);
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            // One mark per UTF-16 unit keeps the label as long as m_text, so caret indices fit
            // both.
            TextComponent.Text = ContentType == InputContentType.Password ? new string(PasswordChar, m_text.Length) : m_text;
            EnsureCaretGraphic();
        }
        if (Placeholder != null) Placeholder.Enabled = m_text.Length == 0 && !m_focused;
    }

    private void EnsureCaretGraphic()
    {
        // Made on first need, and again if it was destroyed. As a stretched child of the label, it
        // can draw at the positions the label reports.
        if (m_caretGraphic != null && Component.IsAlive(m_caretGraphic) || TextComponent == null) return;
        var o = SceneObject.Create<RectTransform>("Caret", TextComponent.Owner);
        ((RectTransform)o.Transform).Stretch();
        m_caretGraphic = o.AddComponent<CaretGraphic>();
        // Otherwise the caret layer could take presses meant for the field.
        m_caretGraphic.RaycastTarget = false;
        m_caretGraphic.Field = this;
    }

    /// <summary>
    /// Shown for the first 0.55 s of each second counted from m_blinkStart.
    /// </summary>
    internal bool CaretVisible => m_focused && ((Time.RealtimeSinceStartup - m_blinkStart) % 1.0) < 0.55;

    /// <summary>Draws the selection and the blinking caret over the field's label.</summary>
    internal sealed class CaretGraphic : Graphic
    {
        public TextInput? Field;

        internal override void Populate(UiDrawList list, in UiDrawContext context)
        {
            var f = Field;
            if (f == null || !f.m_focused || f.TextComponent == null) return;
            var label = f.TextComponent;
            var alpha = context.Alpha;
            var text = label.Text;
            if (f.SelectionStart != f.SelectionEnd)
            {
                var (a, h) = label.CaretPosition(f.SelectionStart);
                var (b, _) = label.CaretPosition(Math.Min(f.SelectionEnd, text.Length));
                var c = f.SelectionColor with { W = f.SelectionColor.W * alpha };
                // Ends on the same line give one box between them. Otherwise a single box runs
                // from the start's X to the label's right edge and covers the lines in between:
                // with line centres at 40 and 20 and a height of 20, it spans 10 to 50.
                if (MathF.Abs(a.Y - b.Y) < 0.5f) list.AddRect(new UiRect(a.X, a.Y - h / 2f, b.X - a.X, h), Vector2.Zero, Vector2.One, c);
                else list.AddRect(new UiRect(a.X, b.Y - h / 2f, label.RectTransform.Rect.XMax - a.X, a.Y - b.Y + h), Vector2.Zero, Vector2.One, c);
            }
            if (!f.CaretVisible) return;
            var (p, lineHeight) = label.CaretPosition(f.m_caret);
            // Grows with the font but stays at least 2 units wide: a size of 40 gives 2.8, and 20
            // gives 2.
            var width = MathF.Max(2f, label.FontSize * 0.07f);
            list.SetTexture(null);
            // Centred on the caret position and a little shorter than the line, with 0.42 of its
            // height on each side.
            list.AddRect(new UiRect(p.X - width / 2f, p.Y - lineHeight * 0.42f, width, lineHeight * 0.84f), Vector2.Zero, Vector2.One,
                f.CaretColor with { W = f.CaretColor.W * alpha });
        }
    }
}
