using System.Numerics;
using BuildingActs.Engine;

namespace Engine.Tests.Ui;

public class InputFieldTests
{
    private const string Polish = "Zażółć gęślą jaźń";
    private static readonly Color PlaceholderColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>Counts the frames in which a screen's per-frame step would see the back key.</summary>
    private sealed class BackKeyProbe : Component
    {
        public int Seen;
        protected override void OnFrame() { if (Input.BackPressed) Seen++; }
    }

    /// <summary>A 600 x 100 field at (100, 200) with a text area inset by 20 and 10; a button below; nothing else.</summary>
    private sealed class Fixture
    {
        public readonly UiScene Ui = new();
        public InputField Field = null!;
        public SceneObject Area = null!;
        public Button Elsewhere = null!;
        public BackKeyProbe Back = null!;
        public readonly List<string> Values = new();
        public readonly List<(string, EndEditReason)> Ended = new();
        public int Clicks;

        public Fixture(string text = "", int limit = 0)
        {
            Ui.Build(() =>
            {
                var o = Ui.Box("field", Ui.Canvas, 100, 200, 600, 100);
                UiScene.Paint(o, Color.White);
                Area = Ui.Fill("area", o, 20, 10, 20, 10);
                var placeholder = UiScene.Label(Ui.Fill("placeholder", Area), "Szukaj aktu");
                placeholder.Color = PlaceholderColor;
                placeholder.Alignment = TextAnchor.MiddleLeft;
                var label = UiScene.Label(Ui.Fill("text", Area), "");
                label.Alignment = TextAnchor.MiddleLeft;
                Field = o.AddComponent<InputField>()
                    .Wire("_textLabel", label).Wire("_placeholder", placeholder).Wire("_text", text).Wire("_characterLimit", limit);
                var b = Ui.Box("elsewhere", Ui.Canvas, 100, 600, 300, 100);
                UiScene.Paint(b, Color.Black);
                Elsewhere = b.AddComponent<Button>();
                Back = Ui.Scene.CreateObject("screen").AddComponent<BackKeyProbe>();
            });
            Field.ValueChanged.AddListener(Values.Add);
            Field.EditEnded.AddListener((t, r) => Ended.Add((t, r)));
            Elsewhere.Clicked.AddListener(() => Clicks++);
        }

        public Rect AreaRect => Area.Transform.WorldRect;
        public void TapField() => Ui.Tap(Field.SceneObject);

        /// <summary>The caret as drawn this frame, if it is.</summary>
        public Rect? Caret => Ui.RectsOf(Field.CaretColor) is [var r] ? r : null;

        /// <summary>Runs a script of keys: "Left", "Shift+Home", "Ctrl+V", "type:text".</summary>
        public void Run(string script)
        {
            foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (token.StartsWith("type:")) { Ui.Host.Type(token[5..]); continue; }
                bool control = token.StartsWith("Ctrl+"), shift = token.StartsWith("Shift+");
                var name = control || shift ? token[(token.IndexOf('+') + 1)..] : token;
                Ui.Key(Enum.Parse<Key>(name), control, shift);
            }
        }
    }

    [Fact]
    public void A_tap_starts_editing_at_the_end_and_typed_Polish_text_shows_with_a_blinking_caret_after_it()
    {
        var f = new Fixture();
        f.TapField();
        Assert.True(f.Field.IsEditing);
        Assert.Same(f.Field.SceneObject, f.Ui.Events.Selected);
        Assert.Equal(f.AreaRect.X, f.Caret!.Value.X, 0);

        f.Ui.Host.Type(Polish);
        Assert.Equal(Polish, f.Field.Text);
        Assert.Equal(new[] { Polish }, f.Values);
        Assert.Equal(Polish.Length, f.Field.CaretPosition);
        Assert.Equal(Polish.Replace(" ", ""), f.Ui.DrawnText());

        // The caret stands just after the last glyph, as tall as a line, and blinks.
        var last = f.Ui.DrawList.Glyphs[^1];
        var caret = f.Caret!.Value;
        Assert.InRange(caret.X - (last.Baseline.X + Fonts.Regular.Advance('ń') * 40), -1, 1);
        Assert.InRange(caret.Width, 1, 4);
        Assert.Equal(Fonts.Regular.LineHeight * 40, caret.Height, 3);
        Assert.Equal(f.AreaRect.Center.Y, caret.Center.Y, 1);   // the label centres its line
        f.Ui.Host.RunFor(0.6);
        Assert.Null(f.Caret);
        f.Ui.Host.RunFor(0.5);
        Assert.NotNull(f.Caret);
        f.Ui.Host.RunFor(0.6);
        f.Ui.Key(Key.Left);
        Assert.NotNull(f.Caret);   // any edit or move shows it at once
    }

    public static TheoryData<string, string, string, int, int, string> Edits => new()
    {
        // start text, keys, text after, caret, selection anchor, clipboard
        { "abc", "Backspace", "ab", 2, 2, "" },
        { "abc", "Left Left Backspace", "bc", 0, 0, "" },
        { "abc", "Home Delete", "bc", 0, 0, "" },
        { "abc", "Home Right type:X", "aXbc", 2, 2, "" },
        { "abc", "Home End type:X", "abcX", 4, 4, "" },
        { "abc", "Shift+Left Left", "abc", 2, 2, "" },
        { "abc", "Shift+Home", "abc", 0, 3, "" },
        { "abc def", "Shift+Left Shift+Left type:ż", "abc dż", 6, 6, "" },
        { "abc def", "Home Shift+End Delete", "", 0, 0, "" },
        { "abc def", "Ctrl+Left Backspace", "abcdef", 3, 3, "" },
        { "abc def", "Ctrl+A type:ą", "ą", 1, 1, "" },
        { "Ustawa", "Ctrl+V", "UstawaPrawo budowlane", 21, 21, "Prawo budowlane\nz dnia 7 lipca 1994 r." },
        { "abc", "Ctrl+A Ctrl+V", "xyz", 3, 3, "xyz" },
        { "a😀", "Backspace", "a", 1, 1, "" },
        { "a😀", "Left", "a😀", 1, 1, "" },
        { "ab", "type:\t\n\u0001", "ab", 2, 2, "" },
        { "", "type:<b>x</b>", "<b>x</b>", 8, 8, "" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Keys_edit_and_move_like_a_desktop_text_field(string start, string keys, string text, int caret, int anchor, string clipboard)
    {
        var f = new Fixture(start);
        f.Ui.Host.Services.ClipboardText = clipboard;
        f.TapField();
        f.Run(keys);
        Assert.Equal(text, f.Field.Text);
        Assert.Equal((caret, anchor), (f.Field.CaretPosition, f.Field.SelectionAnchor));
        Assert.Equal(text.Length > 0 ? text.Replace(" ", "") : "Szukajaktu", f.Ui.DrawnText());
        Assert.Equal(text != start ? text : null, f.Values.LastOrDefault());
    }

    [Fact]
    public void The_character_limit_cuts_typing_and_pasting()
    {
        var f = new Fixture("abc", limit: 5);
        f.TapField();
        f.Ui.Host.Type("defgh");
        Assert.Equal("abcde", f.Field.Text);
        f.Run("Home");
        f.Ui.Host.Type("x");
        Assert.Equal("abcde", f.Field.Text);
        Assert.Single(f.Values);   // the refused key changed nothing
    }

    [Fact]
    public void Copy_and_cut_put_the_selection_on_the_clipboard()
    {
        var f = new Fixture(Polish);
        f.TapField();
        f.Run("Shift+Left Shift+Left Shift+Left Shift+Left Ctrl+C");
        Assert.Equal("jaźń", f.Ui.Host.Services.ClipboardText);
        Assert.Equal(Polish, f.Field.Text);
        f.Run("Ctrl+A Ctrl+X");
        Assert.Equal(Polish, f.Ui.Host.Services.ClipboardText);
        Assert.Equal("", f.Field.Text);
    }

    public static TheoryData<string, EndEditReason> Endings => new()
    {
        { "Enter", EndEditReason.Submit },
        { "Escape", EndEditReason.Cancel },
        { "a tap on a button", EndEditReason.FocusLost },
        { "a tap on nothing", EndEditReason.FocusLost },
        { "deactivating it from code", EndEditReason.FocusLost },
        { "hiding it", EndEditReason.FocusLost },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void An_edit_ends_once_with_its_reason_and_the_text_as_typed(string how, EndEditReason reason)
    {
        var f = new Fixture();
        f.TapField();
        f.Ui.Host.Type("Prawo");
        switch (how)
        {
            case "Enter": f.Run("Enter"); break;
            case "Escape": f.Ui.Host.PressBack(); break;
            case "a tap on a button": f.Ui.Tap(f.Elsewhere.SceneObject); break;
            case "a tap on nothing": f.Ui.Host.Tap(1000, 100); break;
            case "deactivating it from code": f.Field.DeactivateInputField(); break;
            case "hiding it": f.Field.SceneObject.SetActive(false); break;
        }
        f.Ui.Host.Frame(3);

        Assert.Equal(new[] { ("Prawo", reason) }, f.Ended);
        Assert.False(f.Field.IsEditing);
        Assert.Null(f.Ui.Events.Selected);
        Assert.Null(f.Caret);
        Assert.Equal(0, f.Back.Seen);   // Escape went to the field, not to the screen
        Assert.Equal(how == "a tap on a button" ? 1 : 0, f.Clicks);
        f.Ui.Host.Type("x");
        Assert.Equal("Prawo", f.Field.Text);

        // The next tap starts a new edit.
        f.Field.SceneObject.SetActive(true);
        f.TapField();
        Assert.True(f.Field.IsEditing);
        Assert.Equal(5, f.Field.CaretPosition);
        f.Ui.Host.PressBack();
        Assert.Equal(0, f.Back.Seen);
        f.Ui.Host.PressBack();
        Assert.Equal(1, f.Back.Seen);   // with no edit going on, Escape is the back key again
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_text_is_empty_and_code_changes_raise_nothing()
    {
        var f = new Fixture();
        bool PlaceholderDrawn() => f.Ui.DrawList.Commands.ToArray().Any(c => c.Kind == DrawKind.Glyphs && c.Color == PlaceholderColor);

        Assert.True(PlaceholderDrawn());
        f.TapField();
        Assert.True(PlaceholderDrawn());
        f.Ui.Host.Type("ab");
        Assert.False(PlaceholderDrawn());
        f.Run("Backspace Backspace");
        Assert.True(PlaceholderDrawn());

        f.Values.Clear();
        f.Field.Text = "Prawo budowlane";
        f.Ui.Host.Frame();
        Assert.False(PlaceholderDrawn());
        f.Field.SetTextWithoutNotify("");
        f.Ui.Host.Frame();
        Assert.True(PlaceholderDrawn());
        Assert.Empty(f.Values);
        Assert.Empty(f.Ended);
    }

    [Fact]
    public void A_long_text_scrolls_inside_the_clipped_area_to_keep_the_caret_in_view()
    {
        var f = new Fixture();
        var area = f.AreaRect;
        f.TapField();
        f.Ui.Host.Type("Rozporządzenie w sprawie warunków technicznych");

        var caret = f.Caret!.Value;
        Assert.InRange(caret.XMax, area.XMax - 10, area.XMax + 0.5f);
        Assert.True(f.Ui.DrawList.Glyphs[0].Baseline.X < area.X, "the start is scrolled out to the left");
        var clip = f.Ui.DrawList.Commands.ToArray().Last(c => c.Kind == DrawKind.PushClip);
        Assert.Equal(area, clip.Rect);

        f.Run("Home");
        Assert.Equal(area.X, f.Caret!.Value.X, 0);
        Assert.Equal(area.X, f.Ui.DrawList.Glyphs[0].Baseline.X, 0);
        f.Run("End Backspace");
        Assert.InRange(f.Caret!.Value.XMax, area.XMax - 10, area.XMax + 0.5f);
    }

    [Fact]
    public void A_tap_in_the_text_while_editing_puts_the_caret_there()
    {
        var f = new Fixture("abc def");
        f.TapField();
        Assert.Equal(7, f.Field.CaretPosition);
        var area = f.AreaRect;
        float between = area.X + (Fonts.Regular.Measure("abc") + Fonts.Regular.Advance(' ') * 0.4f) * 40;
        f.Ui.Host.Tap(between, area.Center.Y);
        Assert.Equal(3, f.Field.CaretPosition);
        f.Ui.Host.Tap(area.X + 1, area.Center.Y);
        Assert.Equal(0, f.Field.CaretPosition);
        Assert.Empty(f.Ended);
    }

    [Fact]
    public void Code_can_start_an_edit_unless_the_field_is_not_interactable()
    {
        var f = new Fixture("Prawo");
        Assert.Equal(SoftKeyboardStatus.Cancelled, f.Field.SoftKeyboardStatus);
        f.Field.ActivateInputField();
        f.Ui.Host.Type(" budowlane");
        Assert.Equal("Prawo budowlane", f.Field.Text);
        f.Run("Enter");
        Assert.Equal(new[] { ("Prawo budowlane", EndEditReason.Submit) }, f.Ended);

        f.Field.Interactable = false;
        f.Field.ActivateInputField();
        f.TapField();
        f.Ui.Host.Type("x");
        Assert.False(f.Field.IsEditing);
        Assert.Equal("Prawo budowlane", f.Field.Text);
    }

    [Fact]
    public void A_copy_of_a_field_edits_on_its_own_with_one_caret()
    {
        var f = new Fixture("abc");
        var copy = f.Ui.Scene.Instantiate(f.Field.SceneObject, f.Ui.Canvas);
        copy.Transform.AnchoredPosition += new Vector2(0, -300);
        f.Ui.Host.Frame();
        var field = copy.GetComponent<InputField>()!;

        f.Ui.Tap(copy);
        f.Ui.Host.Type("d");

        Assert.Equal("abcd", field.Text);
        Assert.Equal("abc", f.Field.Text);
        Assert.Single(copy.Find("area")!.Children, c => c.Name == "Caret");
        var caret = Assert.Single(f.Ui.RectsOf(field.CaretColor));
        Assert.True(copy.Transform.WorldRect.Contains(caret.Center));
    }
}
