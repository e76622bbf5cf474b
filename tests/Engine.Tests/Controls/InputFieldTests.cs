/*
 * Checks a text field's editing, selection, clipboard, filtering, submit and cancel rules, and the
 * mesh of its caret. The nested Field fixture builds a scene with one input field and logs its
 * change, end and submit events as strings in a single list, so the tests can check their order as
 * well as their content. Typing reaches the field only while it has focus, so a test calls Focus
 * first, and that click also selects the whole text. The driver's calls run frames themselves,
 * while input given straight to EventScene.Feed waits for the next Frame.
 */
using System.Numerics;
using Engine.Events;
using Engine.Objects;
using Engine.Tests.Events;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UserInput;

namespace Engine.Tests.Controls;

[Collection("Engine")]
public sealed class InputFieldTests
{
    private sealed class Field : IDisposable
    {
        public readonly EventScene Scene = new();
        public readonly InputField Input;
        public readonly List<string> Events = new();

        /// <summary>
        /// The lineType argument counts only for standard content; for other content types it is
        /// ignored and the field keeps the line type it has. Listeners are attached after this
        /// setup, so the log starts empty.
        /// </summary>
        public Field(ContentType contentType = ContentType.Standard, LineType lineType = LineType.SingleLine)
        {
            Image box = Scene.Box("field", 300, 40);
            Text label = Stretch(box, "Text");
            Text placeholder = Stretch(box, "Placeholder");
            placeholder.Value = "Enter id...";
            Input = box.AddComponent<InputField>();
            Input.TextComponent = label;
            Input.Placeholder = placeholder;
            Input.ContentType = contentType;
            if (contentType == ContentType.Standard)
            {
                Input.LineType = lineType;
            }
            Input.OnValueChanged.AddListener(t => Events.Add($"changed:{t}"));
            Input.OnEndEdit.AddListener(t => Events.Add($"end:{t}"));
            Input.OnSubmit.AddListener(t => Events.Add($"submit:{t}"));
            Scene.Frame();
        }

        /// <summary>
        /// Builds a label that fills the field and ignores raycasts, so clicks go to the field's
        /// box.
        /// </summary>
        private static Text Stretch(Component parent, string name)
        {
            var so = new SceneObject(name, true);
            so.Transform.SetParent(parent.Transform, false);
            so.RectTransform.StretchToParent();
            Text text = so.AddComponent<Text>();
            text.RaycastTarget = false;
            text.FontSize = 20;
            return text;
        }

        public void Focus() => Scene.Driver.Click(EventScene.Centre);

        /// <summary>
        /// The modifier must be down before the key and released after it, or the field would see a
        /// plain key press.
        /// </summary>
        public void Chord(KeyCode modifier, KeyCode key)
        {
            Scene.Driver.HoldKey(modifier);
            Scene.Driver.Key(key);
            Scene.Driver.ReleaseKey(modifier);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void TypingAndBackspaceEditTheTextAndReportOncePerFrame()
    {
        using var f = new Field();
        Assert.True(f.Input.Placeholder.Enabled);
        f.Focus();
        Assert.True(f.Input.IsFocused);

        // Five characters arriving together give one report, changed:hello, not five.
        f.Scene.Driver.Type("hello");
        Assert.Equal("hello", f.Input.Text);
        Assert.Equal("hello", f.Input.TextComponent.Value);
        Assert.False(f.Input.Placeholder.Enabled);
        Assert.Equal(5, f.Input.CaretPosition);

        // Backspace comes first as typed text only (hell), then as a key only (hel), then as both
        // in one frame (he).
        f.Scene.Driver.Type("\b");
        f.Scene.Driver.Key(KeyCode.Backspace);
        // A host reports backspace both as a key and as typed text: it counts once.
        EventScene.Feed.KeyDown(KeyCode.Backspace);
        EventScene.Feed.Text("\b");
        f.Scene.Frame();
        EventScene.Feed.KeyUp(KeyCode.Backspace);
        f.Scene.Frame();

        Assert.Equal("he", f.Input.Text);
        Assert.Equal(new[] { "changed:hello", "changed:hell", "changed:hel", "changed:he" }, f.Events);
    }

    [Fact]
    public void ShiftSelectsAndTheClipboardCopiesCutsAndPastes()
    {
        using var f = new Field();
        // Copy and paste go through the static Clipboard, so the test installs a fresh
        // MemoryClipboard before using them.
        Clipboard.Use(new MemoryClipboard());
        f.Input.Text = "hello world";
        f.Focus();
        Assert.Equal("hello world", f.Input.SelectedText); // focusing selects all

        // End drops the selection and puts the caret at 11. Five steps left with Shift held move
        // the caret to 6 while the anchor stays at 11, which covers "world".
        f.Scene.Driver.Key(KeyCode.End);
        EventScene.Feed.KeyDown(KeyCode.LeftShift);
        for (int i = 0; i < 5; i++)
        {
            f.Scene.Driver.Key(KeyCode.LeftArrow);
        }
        EventScene.Feed.KeyUp(KeyCode.LeftShift);
        f.Scene.Frame();
        Assert.Equal("world", f.Input.SelectedText);
        Assert.Equal(6, f.Input.CaretPosition);
        Assert.Equal(11, f.Input.SelectionAnchorPosition);

        f.Chord(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("world", Clipboard.Text);
        // Home puts the caret at 0, so the paste lands in front of the text and leaves the caret
        // behind the five pasted characters.
        f.Scene.Driver.Key(KeyCode.Home);
        f.Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("worldhello world", f.Input.Text);
        Assert.Equal(5, f.Input.CaretPosition);

        f.Chord(KeyCode.LeftControl, KeyCode.A);
        f.Chord(KeyCode.RightControl, KeyCode.X);
        Assert.Equal("", f.Input.Text);
        Assert.Equal("worldhello world", Clipboard.Text);

        // Typing replaces a selection; Left without Shift collapses it to its start.
        f.Input.Text = "abcdef";
        // Anchor 1 and focus 4 cover "bcd", which the typed X replaces, leaving the caret at 2.
        f.Input.SelectionAnchorPosition = 1;
        f.Input.SelectionFocusPosition = 4;
        f.Scene.Driver.Type("X");
        Assert.Equal("aXef", f.Input.Text);
        // Moving the anchor to 0 selects "aX". Left then goes to 0; a plain step from 2 would have
        // stopped at 1. Delete removes the "a" after the caret.
        f.Input.SelectionAnchorPosition = 0;
        f.Scene.Driver.Key(KeyCode.LeftArrow);
        Assert.Equal(0, f.Input.CaretPosition);
        Assert.Equal("", f.Input.SelectedText);
        f.Scene.Driver.Key(KeyCode.Delete);
        Assert.Equal("Xef", f.Input.Text);
    }

    /// <summary>
    /// The minus sign is kept only at the start of a number, so "-4-5" becomes "-45". Names get a
    /// capital at the start of a word and one space between words, though the letter after an
    /// apostrophe stays small. An email address drops a second @ and a repeated dot.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "12a-3", "123")]
    [InlineData(ContentType.IntegerNumber, "-4-5", "-45")]
    [InlineData(ContentType.DecimalNumber, "1.2,3x", "1.23")]
    [InlineData(ContentType.Alphanumeric, "ab_c 9!", "abc9")]
    [InlineData(ContentType.Name, "john  o'neil", "John O'neil")]
    [InlineData(ContentType.EmailAddress, "a@b@c..d", "a@bc.d")]
    public void ContentTypesRejectWhatTheyDoNotAccept(ContentType type, string typed, string expected)
    {
        using var f = new Field(type);
        f.Focus();
        f.Scene.Driver.Type(typed);
        Assert.Equal(expected, f.Input.Text);

        // Text set by code passes the same rules.
        f.Input.Text = typed;
        Assert.Equal(expected, f.Input.Text);
    }

    [Fact]
    public void ReturnSubmitsThenEndsTheEditAndReturnAgainResumesIt()
    {
        using var f = new Field(ContentType.IntegerNumber);
        f.Focus();
        f.Scene.Driver.Type("42");
        // Drops the changed:42 entry so that only the events of Return are compared.
        f.Events.Clear();

        f.Scene.Driver.Key(KeyCode.Return);
        Assert.Equal(new[] { "submit:42", "end:42" }, f.Events);
        Assert.False(f.Input.IsFocused);
        // The edit has ended but the field is still selected, which is how the next Return can
        // reach it and resume the edit.
        Assert.Same(f.Input.SceneObject, f.Scene.Events.CurrentSelectedSceneObject);

        // The host's "\n" together with the Return key is one Return.
        EventScene.Feed.KeyDown(KeyCode.Return);
        EventScene.Feed.Text("\n");
        f.Scene.Frame();
        EventScene.Feed.KeyUp(KeyCode.Return);
        f.Scene.Frame();
        Assert.True(f.Input.IsFocused);
        // Still the two earlier events: resuming reports nothing, and the extra line feed does not
        // submit again.
        Assert.Equal(2, f.Events.Count);
    }

    [Fact]
    public void EscapeRestoresTheTextAndLosingFocusEndsTheEdit()
    {
        using var f = new Field();
        f.Input.Text = "start";
        f.Focus();
        // Focusing selected "start", so the typing replaces it. Escape brings back the text from
        // before the edit and reports that as a change before the end.
        f.Scene.Driver.Type("typed");
        f.Events.Clear();
        f.Scene.Driver.Key(KeyCode.Escape);
        Assert.Equal("start", f.Input.Text);
        Assert.Equal(new[] { "changed:start", "end:start" }, f.Events);

        f.Events.Clear();
        f.Scene.Frame(20);
        f.Focus();
        // The text is "start" again and fully selected, so it becomes just "x". Unlike Escape,
        // losing focus keeps the new text.
        f.Scene.Driver.Type("x");
        f.Scene.Driver.Click(new Vector2(270, 900)); // nothing there: the field is deselected
        Assert.False(f.Input.IsFocused);
        Assert.Equal(new[] { "changed:x", "end:x" }, f.Events);
    }

    [Fact]
    public void CharacterLimitAndMultiLineReturn()
    {
        using var f = new Field(lineType: LineType.MultiLineNewline);
        f.Input.CharacterLimit = 5;
        f.Focus();
        f.Scene.Driver.Type("ab");
        f.Scene.Driver.Key(KeyCode.Return);
        // The line break counts towards the limit: "ab", the break and "cd" make 5, and "efg" is
        // dropped.
        f.Scene.Driver.Type("cdefg");
        Assert.Equal("ab\ncd", f.Input.Text);
        Assert.True(f.Input.IsFocused);

        f.Input.LineType = LineType.SingleLine;
        // Zero means no limit: "onetwo" has 6 characters, one more than the former limit of 5. The
        // single-line field drops the break.
        f.Input.CharacterLimit = 0;
        f.Input.Text = "one\ntwo";
        Assert.Equal("onetwo", f.Input.Text);
    }

    [Fact]
    public void PasswordsShowAsterisksAndAreNotCopied()
    {
        using var f = new Field(ContentType.Password);
        Clipboard.Use(new MemoryClipboard());
        // A known text makes it visible that the copy left the clipboard alone. Selecting all
        // beforehand rules out an empty selection as the reason.
        Clipboard.Text = "before";
        f.Focus();
        f.Scene.Driver.Type("secret");
        Assert.Equal("******", f.Input.TextComponent.Value);
        f.Chord(KeyCode.LeftControl, KeyCode.A);
        f.Chord(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("before", Clipboard.Text);
    }

    [Fact]
    public void TheCaretBlinksAndTheSelectionIsDrawnBelowTheText()
    {
        using var f = new Field();
        f.Input.Text = "abc";
        f.Focus();
        var caret = f.Input.SceneObject.GetComponentInChildren<InputFieldCaret>();
        Assert.NotNull(caret);
        // A lower sibling index is drawn earlier, which puts the caret and the selection below the
        // text.
        Assert.True(caret.Transform.GetSiblingIndex() < f.Input.TextComponent.Transform.GetSiblingIndex());
        Assert.False(caret.RaycastTarget);

        // All selected: one selection quad over the text.
        f.Scene.Frame();
        Assert.Equal(4, Vertices(caret).Count);
        float left = Vertices(caret).Min(v => v.Position.X);
        float right = Vertices(caret).Max(v => v.Position.X);
        Assert.True(right - left > 5f);

        f.Scene.Driver.Key(KeyCode.End);
        Assert.True(f.Input.IsCaretVisible);
        // The same graphic now holds one quad of width 1, the caret, in place of the selection. It
        // stands at or beyond the right edge the selection had, with 0.01 allowed for rounding.
        Assert.Equal(4, Vertices(caret).Count);
        Assert.Equal(1f, Vertices(caret).Max(v => v.Position.X) - Vertices(caret).Min(v => v.Position.X), 3);
        Assert.True(Vertices(caret).Min(v => v.Position.X) >= right - 0.01f);

        // Half a blink period (0.85 blinks a second) later the caret is hidden.
        f.Scene.Frame(36);
        // Half a period is 0.5 / 0.85, about 0.59 s; 36 frames of 1/60 s make 0.6 s, just past it.
        Assert.False(f.Input.IsCaretVisible);
        Assert.Empty(Vertices(caret));
    }

    /// <summary>
    /// Reads the mesh as it is now into a new list and discards the indices. Call it again after
    /// each step, because an earlier result does not follow the graphic.
    /// </summary>
    private static List<Engine.Rendering.UIVertex> Vertices(Graphic graphic)
    {
        var vertices = new List<Engine.Rendering.UIVertex>();
        graphic.GetBuiltMesh(vertices, new List<int>());
        return vertices;
    }

    [Fact]
    public void ClickingAFocusedFieldPlacesTheCaret()
    {
        using var f = new Field();
        // Left alignment starts the text at the field's left edge, so x 121 lies before the middle
        // of the first character.
        f.Input.TextComponent.Alignment = Engine.Typography.TextAnchor.MiddleLeft;
        f.Input.Text = "abcdefgh";
        f.Focus();
        f.Scene.Frame(20);
        f.Scene.Driver.Click(new Vector2(121, 480)); // just right of the left edge (120)
        Assert.Equal(0, f.Input.CaretPosition);
        Assert.Equal("", f.Input.SelectedText);
        f.Scene.Frame(20);
        // The field spans x 120 to 420, so 415 is beyond the short text and the caret goes behind
        // its 8 characters.
        f.Scene.Driver.Click(new Vector2(415, 480));
        Assert.Equal(8, f.Input.CaretPosition);
    }
}
