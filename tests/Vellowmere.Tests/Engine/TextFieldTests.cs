/*
 * Checks text fields through the input path a player uses: the PointerRouter turns presses into
 * focus, and the scene's Keyboard sends typing and edit keys to the focused field. Two fields
 * share one scene, a name limited to 12 characters and a masked password, so that focus can move
 * between them. xUnit builds a new instance for each test, so text, caret and focus start afresh.
 */
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Tests.Engine;

public class TextFieldTests
{
    private readonly Scene scene = new();
    private readonly PointerRouter pointer;
    private readonly TextFieldNode name;
    private readonly TextFieldNode password;

    public TextFieldTests()
    {
        pointer = new PointerRouter(scene);
        name = scene.Canvas.Add(new TextFieldNode("field_name") { Placeholder = "Name", MaxLength = 12 });
        // The fields sit 200 units above and below the canvas centre, so they do not overlap, and
        // a press at (20, 20) misses both.
        name.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(600f, 100f));
        password = scene.Canvas.Add(new TextFieldNode("field_password") { IsMasked = true });
        password.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(600f, 100f));
    }

    private static Vector2 Centre(RectNode node) => node.CanvasPosition;

    [Fact]
    public void A_press_focuses_typing_inserts_and_a_press_elsewhere_ends_the_edit()
    {
        var ended = new List<string>();
        name.EditEnded += ended.Add;
        pointer.Tap(Centre(name));
        Assert.True(name.IsFocused);
        Assert.Same(name, scene.Keyboard.Focused);

        scene.Keyboard.Type("Fox");
        scene.Keyboard.Press(EditKey.Backspace);
        // Backspace leaves "Fo". The line break and the tab are dropped from what is typed,
        // leaving "Foxden!" with the caret after its 7 characters.
        scene.Keyboard.Type("x\nden\t!");
        Assert.Equal("Foxden!", name.Text);
        Assert.Equal(7, name.Caret);

        pointer.Tap(new Vector2(20f, 20f));
        Assert.False(name.IsFocused);
        Assert.Null(scene.Keyboard.Focused);
        // One entry shows that the press elsewhere ended the edit once and passed on the finished
        // text.
        Assert.Equal(new[] { "Foxden!" }, ended);
        // Without the focus, typing goes nowhere.
        Assert.False(scene.Keyboard.Type("more"));
        Assert.Equal("Foxden!", name.Text);
    }

    [Fact]
    public void The_caret_moves_with_the_keys_and_edits_happen_at_it()
    {
        scene.Keyboard.Focus(name);
        scene.Keyboard.Type("Meadow");
        scene.Keyboard.Press(EditKey.Home);
        scene.Keyboard.Type("Big ");
        // From "Big Meadow" with the caret at 10, Left and Delete remove the "w". Another Left
        // puts the caret at 8, and Backspace removes the "d" before it, leaving the caret at 7.
        scene.Keyboard.Press(EditKey.End);
        scene.Keyboard.Press(EditKey.Left);
        scene.Keyboard.Press(EditKey.Delete);
        scene.Keyboard.Press(EditKey.Left);
        scene.Keyboard.Press(EditKey.Backspace);
        Assert.Equal("Big Meao", name.Text);
        Assert.Equal(7, name.Caret);
    }

    [Fact]
    public void A_press_puts_the_caret_at_the_nearest_character()
    {
        name.Text = "abcdef";
        var (min, _) = name.LocalRect;
        var third = TextMetrics.Width("abc", name.FontSize);
        // Text begins one padding in from the box's left edge. The point lies one unit past the
        // end of "abc", so the boundary after the third character is the nearest. It is computed
        // in the field's own space and then moved to the canvas, where the pointer works.
        var at = Vector2.Transform(new Vector2(min.X + name.Padding + third + 1f, 0f), name.LocalToCanvas);
        pointer.Tap(at);
        Assert.Equal(3, name.Caret);
    }

    [Fact]
    public void The_text_stops_at_its_maximum_length_and_a_paste_fills_what_is_left()
    {
        scene.Keyboard.Focus(name);
        scene.Keyboard.Type("Sunny");
        Clipboard.SetText("meadow of plenty");
        // "Sunny" leaves room for 7 of the 12 characters, so the paste is cut to "meadow " with
        // its trailing space rather than refused.
        scene.Keyboard.Press(EditKey.Paste);
        Assert.Equal("Sunnymeadow ", name.Text);
        Assert.Equal(12, name.Text.Length);
        scene.Keyboard.Type("x");
        Assert.Equal("Sunnymeadow ", name.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_and_tab_moves_to_the_next_field()
    {
        var submitted = new List<string>();
        name.Submitted += submitted.Add;
        scene.Keyboard.Focus(name);
        scene.Keyboard.Type("me@example.org");
        scene.Keyboard.Press(EditKey.Tab);
        Assert.Same(password, scene.Keyboard.Focused);
        scene.Keyboard.Type("s3cret");
        Assert.Equal("s3cret", password.Text);
        // Only the displayed text is masked, one mask character for each typed one, while Text
        // keeps what was typed.
        Assert.Equal(new string(TextFieldNode.MaskCharacter, 6), password.DisplayText);

        // Tab on the last field wraps round to the first.
        scene.Keyboard.Press(EditKey.Tab);
        Assert.Same(name, scene.Keyboard.Focused);
        Assert.True(scene.Keyboard.Press(EditKey.Enter));
        Assert.Equal(new[] { "me@example.o" }, submitted);
        Assert.Null(scene.Keyboard.Focused);
        // Escape only ends an edit when there is one; the game's back key gets it otherwise.
        Assert.False(scene.Keyboard.Press(EditKey.Escape));
    }

    [Fact]
    public void A_hidden_or_disabled_field_takes_no_focus_and_loses_it()
    {
        name.Interactable = false;
        pointer.Tap(Centre(name));
        Assert.Null(scene.Keyboard.Focused);

        name.Interactable = true;
        scene.Keyboard.Focus(name);
        // The field is hidden while it has the focus, so typing must be refused, and the focus
        // must be gone afterwards.
        name.SetActive(false);
        Assert.False(scene.Keyboard.Type("abc"));
        Assert.Null(scene.Keyboard.Focused);
        Assert.Equal(string.Empty, name.Text);
    }

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_inside_the_box()
    {
        // The raised limit lets all 40 letters in, which makes the text wider than the 300-unit
        // box.
        var wide = scene.Canvas.Add(new TextFieldNode("wide") { MaxLength = 100 });
        wide.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 80f));
        scene.Keyboard.Focus(wide);
        scene.Keyboard.Type(new string('w', 40));
        var inner = wide.Size.X - 2f * wide.Padding;
        // CaretOffset is measured along the whole text, so taking off the scroll gives the caret's
        // place in the visible part, between the two paddings.
        Assert.InRange(wide.CaretOffset - wide.ScrollX, 0f, inner);
        scene.Keyboard.Press(EditKey.Home);
        Assert.Equal(0f, wide.ScrollX);
    }
}
