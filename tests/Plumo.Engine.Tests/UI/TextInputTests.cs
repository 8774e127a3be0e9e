/*
 * Types into text fields through the headless host and checks the kept text, the shown text, focus
 * and the order of events. Field builds an input from a picture, a text label and a placeholder,
 * and records its change, end and submit events in m_events under the field's name. The tests then
 * send keys, clicks and clipboard shortcuts. What a field stores and what the screen shows are
 * checked separately, since a password or typed markup could make them differ.
 */
using System.Numerics;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

public sealed class TextInputTests : UiTestScene
{
    private readonly List<string> m_events = new();

    /// <summary>
    /// A limit of 0 leaves the length open. The name prefixes each recorded event, so events from
    /// two fields can be told apart in one list.
    /// </summary>
    private TextInput Field(string name, Vector2 at, InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var o = Box(name, Root, new(600, 90), at);
        Picture(o);
        var text = Box("Text", o, Vector2.Zero, null, Vector2.Zero, Vector2.One);
        var label = text.AddComponent<Label>();
        label.Alignment = TextAlignment.Left;
        var hint = Box("Placeholder", o, Vector2.Zero, null, Vector2.Zero, Vector2.One);
        var placeholder = hint.AddComponent<Label>();
        placeholder.Text = "Nickname";
        var field = o.AddComponent<TextInput>();
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.OnValueChanged.AddListener(v => m_events.Add($"{name} changed {v}"));
        field.OnEndEdit.AddListener(v => m_events.Add($"{name} end {v}"));
        field.OnSubmit.AddListener(v => m_events.Add($"{name} submit {v}"));
        return field;
    }

    [Fact]
    public void TypingEditsAtTheCaretAndEnterSubmits()
    {
        var field = Field("name", Vector2.Zero);
        Host.Step();
        Assert.Contains("Nickname", Host.VisibleTexts());
        Host.TypeInto(field, "Bella");
        Assert.True(field.IsFocused);
        Assert.DoesNotContain("Nickname", Host.VisibleTexts());
        // The caret goes from the end of "Bella" to "Bel|la". Backspace then removes the first l,
        // and "!" goes in at the caret, giving "Be!la".
        Host.PressKey(Key.Left);
        Host.PressKey(Key.Left);
        Host.PressKey(Key.Backspace);
        Host.Type("!");
        Host.PressKey(Key.End);
        Host.PressKey(Key.Delete); // nothing after the caret
        Assert.Equal("Be!la", field.Text);
        Host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["Be!la"], Host.VisibleTexts().Where(t => t.StartsWith("Be")));
        // Enter submits first and ends the edit second; a listener for the end can rely on the
        // submit having run.
        Assert.Equal(["name submit Be!la", "name end Be!la"], m_events.Skip(m_events.Count - 2));
        Assert.Equal("name changed Bella", m_events[0]); // one frame's typing is one change
    }

    [Fact]
    public void SelectionCopyCutAndPaste()
    {
        var field = Field("f", Vector2.Zero);
        Host.TypeInto(field, "good dog");
        Host.PressWithControl(Key.A);
        Assert.Equal("good dog", field.SelectedText);
        Host.PressWithControl(Key.C);
        Assert.Equal("good dog", Clipboard.GetText());
        Host.PressKey(Key.End);
        // Shift stays down over the three Left presses so that they extend the selection from the
        // end back over "dog".
        Host.Pointer.PressKey(Key.LeftShift, hold: true);
        for (var i = 0; i < 3; i++) Host.PressKey(Key.Left);
        // Shift is released, and a frame run, before the shortcut below, so that Control+X is not
        // pressed with Shift held.
        Host.Pointer.ReleaseKey(Key.LeftShift);
        Host.Step();
        Assert.Equal("dog", field.SelectedText);
        Host.PressWithControl(Key.X);
        Assert.Equal("good ", field.Text);
        Assert.Equal("dog", Clipboard.GetText());
        // The cut leaves the caret after "good ", so the typed word and then the paste are
        // appended there.
        Host.Type("big ");
        Host.PressWithControl(Key.V);
        Assert.Equal("good big dog", field.Text);
    }

    [Fact]
    public void LimitPasswordAndNumbersConstrainWhatIsKept()
    {
        var pin = Field("pin", new(0, 300), InputContentType.IntegerNumber, limit: 4);
        Host.TypeInto(pin, "12a3456");
        // The letter is dropped before the limit counts, so four digits are kept and not just
        // "123".
        Assert.Equal("1234", pin.Text);
        Clipboard.SetText("98765");
        Host.PressWithControl(Key.A);
        Host.PressWithControl(Key.V);
        // The paste replaces the selected four digits, which frees the whole limit, and is itself
        // cut to four.
        Assert.Equal("9876", pin.Text);

        var secret = Field("secret", new(0, -300), InputContentType.Password);
        Host.TypeInto(secret, "hunter2");
        Assert.Equal("hunter2", secret.Text);
        // One bullet for each of the seven characters; only the display is masked, and Text still
        // returns the real value.
        Assert.Contains("•••••••", Host.VisibleTexts());
        Assert.DoesNotContain("hunter2", Host.VisibleTexts());
        Clipboard.SetText("");
        Host.PressWithControl(Key.A);
        Host.PressWithControl(Key.C);
        Assert.Equal("", Clipboard.GetText()); // a password is never copied out
    }

    [Fact]
    public void TypedTagsStayText()
    {
        var field = Field("f", Vector2.Zero);
        Host.TypeInto(field, "<color=red>x</color>");
        // If the label read the typed markup, only "x" would be visible.
        Assert.Contains("<color=red>x</color>", Host.VisibleTexts());
    }

    [Fact]
    public void TabMovesFocusAndPressingElsewhereEndsTheEdit()
    {
        var first = Field("first", new(0, 200));
        var second = Field("second", new(0, -200));
        Host.TypeInto(first, "a");
        Host.PressKey(Key.Tab);
        Assert.True(second.IsFocused);
        Assert.False(first.IsFocused);
        Host.Type("b");
        Host.ClickAt(new Vector2(5, 5)); // empty space
        Assert.False(second.IsFocused);
        // Leaving by Tab or by a click ends the edit without a submit, and the first field ends
        // before the second one reports a change.
        Assert.Equal(["first changed a", "first end a", "second changed b", "second end b"], m_events);
    }
}
