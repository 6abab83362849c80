/*
 * Types into an input field through UIScript and checks its text, focus and events. Field builds
 * the script and the input field together; each test then disposes of the script with a using
 * block. Keys and typed text reach the field only while it has focus, so the typing tests click it
 * first. Tests that set the text from code need no focus.
 */
using KartRace.Engine.InputSystem;
using KartRace.Engine.Tests.UI.Support;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Engine.Tests.UI.Widgets;

/// <summary>Typing into a field: focus, filters, limit, editing keys, submit and cancel, literal display.</summary>
public class InputFieldTests
{
    /// <summary>
    /// The script is made before the canvas because its host resets the engine, and it goes out
    /// through ui for the caller to dispose of. A limit of 0 means no limit.
    /// </summary>
    private static InputField Field(out UIScript ui, CharacterValidation validation = CharacterValidation.None, int limit = 0)
    {
        ui = new UIScript();
        var field = UIFactory.CreateInputField(UIFactory.CreateCanvas("Canvas").transform, "Name", "Your name");
        field.characterValidation = validation;
        field.characterLimit = limit;
        return field;
    }

    /// <summary>
    /// Characters are judged by what is already there: in "-12-3a4" only the leading minus is kept,
    /// and in "3.1.4x" only the first point. Name drops a leading space and reduces a double space
    /// to one. Even with no validation, the tab and the zero-width space are dropped.
    /// </summary>
    [Theory]
    [InlineData(CharacterValidation.None, 0, "Ab <1>", "Ab <1>")]
    [InlineData(CharacterValidation.None, 4, "abcdef", "abcd")]
    [InlineData(CharacterValidation.Integer, 0, "-12-3a4", "-1234")]
    [InlineData(CharacterValidation.Decimal, 0, "3.1.4x", "3.14")]
    [InlineData(CharacterValidation.Alphanumeric, 0, "a_b c9!", "abc9")]
    [InlineData(CharacterValidation.Name, 0, " Kim  Lee_2", "Kim Lee_2")]
    [InlineData(CharacterValidation.None, 0, "tab\there\u200B", "tabhere")]
    public void Typing_PassesTheFilterAndLimit(CharacterValidation validation, int limit, string typed, string expected)
    {
        var field = Field(out var ui, validation, limit);
        using (ui)
        {
            ui.Click(field.rectTransform).Type(typed);
            Assert.Equal(expected, field.text);
        }
    }

    [Fact]
    public void Script_EditSubmitAndCancel()
    {
        var field = Field(out var ui);
        using (ui)
        {
            var submitted = new List<string>();
            var ended = new List<string>();
            field.onSubmit.AddListener(submitted.Add);
            field.onEndEdit.AddListener(ended.Add);
            var shown = field.textComponent!;

            // Delete and Backspace take one character off each end, leaving the 8 characters
            // "b>Max</b" with the caret at 8. Two Lefts put it at 6, and "!" goes in there and
            // moves it to 7. Enter submits, and a second Enter starts a new edit, which Escape
            // undoes. onEndEdit therefore fires twice, once for the submit and once for the
            // cancel.
            ui.Check("placeholder while empty", () => field.placeholder!.enabled)
              .Click(field.rectTransform).Check("focused by a click", () => field.isFocused)
              .Type("<b>Max</b>")
              .Check("shown literally, not bold", () => shown.runs.Count == 1 && shown.runs[0].text == "<b>Max</b>" && !shown.runs[0].bold)
              .Check("placeholder hidden", () => !field.placeholder!.enabled)
              .Key(Key.Home).Key(Key.Delete).Key(Key.End).Key(Key.Backspace)
              .Check("edited at both ends", () => field.text == "b>Max</b")
              .Key(Key.Left).Key(Key.Left).Type("!")
              .Check("inserted at the caret", () => field.text == "b>Max<!/b" && field.caretPosition == 7)
              .Key(Key.Enter)
              .Check("submitted and no longer focused", () => submitted.SequenceEqual(["b>Max<!/b"]) && !field.isFocused)
              .Key(Key.Enter).Check("Enter again focuses it", () => field.isFocused)
              .Type("zzz").Key(Key.Escape)
              .Check("Escape restores the text it had", () => field.text == "b>Max<!/b" && !field.isFocused)
              .Check("both endings reported", () => ended.Count == 2);
        }
    }

    [Fact]
    public void SetTextWithoutNotify_ShowsAValueSilently()
    {
        var field = Field(out var ui, limit: 5);
        using (ui)
        {
            int changes = 0;
            field.onValueChanged.AddListener(_ => changes++);
            // The limit of 5 applies to values set from code too, so "Stored name" is cut to
            // "Store".
            field.SetTextWithoutNotify("Stored name");
            Assert.Equal("Store", field.text);
            Assert.Equal("Store", field.textComponent!.text);
            Assert.Equal(0, changes);
            // The plain setter does notify, which also proves that the listener counted above was
            // connected.
            field.text = "X";
            Assert.Equal(1, changes);
        }
    }

    [Fact]
    public void ClickingElsewhere_EndsEditing()
    {
        var field = Field(out var ui);
        using (ui)
        {
            int ended = 0;
            field.onEndEdit.AddListener(_ => ended++);
            // The click at (5, 5) misses the field and takes the focus away, so the "b" typed
            // afterwards has no receiver.
            ui.Click(field.rectTransform).Type("a")
              .Click(new System.Numerics.Vector2(5, 5))
              .Check("unfocused, edit ended", () => !field.isFocused && ended == 1)
              .Type("b").Check("typing goes nowhere", () => field.text == "a");
        }
    }
}
