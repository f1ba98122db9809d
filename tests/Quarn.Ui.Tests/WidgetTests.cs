/*
 * Drives toggles, sliders, text inputs, scroll views and buttons with the host's simulated pointer
 * and keys, then checks their values, state and events. Widgets are placed at fixed coordinates,
 * so the raw points passed to the host can be matched to them by arithmetic. Wherever the pointer
 * aims at a widget, a frame has run since it was placed. Field and List build a fixture and hand
 * it over undisposed, so each caller takes it into a using variable.
 */
using System.Numerics;
using Quarn.Ui.Hosting;
using Quarn.Ui.Layout;
using Quarn.Ui.Widgets;

namespace Quarn.Ui.Tests;

public class WidgetTests
{
    [Fact]
    public void Toggle_group_keeps_one_on_and_reports_changes()
    {
        using var f = new Fixture();
        var group = new ToggleGroup();
        var toggles = new Toggle[3];
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // T0 starts on and the handler is attached afterwards, so the log holds later changes
            // alone. Toggles are 40 tall at a pitch of 50, so y = 120 falls in T2, which spans 100
            // to 140.
            var t = f.Canvas.Add(new Toggle($"T{i}", $"Option {i}", i == 0) { Group = group });
            t.Place(0, 0, 200, 40, 0, i * 50);
            var name = t.Name;
            t.ValueChanged += on => log.Add($"{name}={on}");
            toggles[i] = t;
        }
        f.Host.RunFrames(1);
        f.Host.Click(20, 120);   // T2
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // One click raises two events; sorting makes the check independent of which comes first.
        Assert.Equal(new[] { "T0=False", "T2=True" }, log.OrderBy(x => x));
        f.Host.Click(20, 120);   // clicking the one that is on does not switch it off
        Assert.True(toggles[2].IsOn);
        Assert.Same(toggles[2], group.ActiveToggle);
        group.AllowSwitchOff = true;
        f.Host.Click(20, 120);
        Assert.False(group.AnyTogglesOn);
        // Setting IsOn from code follows the group rule too: T0 going on turns T1 off.
        toggles[1].IsOn = true;
        toggles[0].IsOn = true;
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));
        toggles[0].Interactable = false;
        // The group still allows switching off, so a click that got through would turn T0 off.
        f.Host.Click(20, 20);
        Assert.True(toggles[0].IsOn);
    }

    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.5f, 50f)]
    [InlineData(1.0f, 100f)]
    [InlineData(-0.5f, 0f)]   // left of the track clamps
    [InlineData(1.5f, 100f)]  // right of it too
    public void Slider_takes_its_value_from_the_pointer(float along, float expected)
    {
        using var f = new Fixture();
        // The starting 30 is none of the expected values, so a pointer that had no effect would
        // fail each case.
        var s = f.Canvas.Add(new Slider("S", 0, 100, 30) { WholeNumbers = true, KnobRadius = 20 });
        s.Place(0, 0, 440, 40, 100, 100);
        f.Host.RunFrames(1);
        // The track runs from x = 120 to 520 (the knob radius in from each end).
        var x = 120 + 400 * along;
        // The outer cases give x = -80 and 720, off the slider's 100 to 540, so a click there
        // would miss. The drag starts on the track at 320 and carries the pointer out.
        if (along is >= 0 and <= 1) f.Host.Click(x, 120);
        else f.Host.Drag(320, 120, x, 120, 4);
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Slider_follows_a_drag_and_ignores_input_when_not_interactable()
    {
        using var f = new Fixture();
        // With no knob radius the track is the full 400 wide, so ending at x = 300 gives 300 / 400
        // = 0.75.
        var s = f.Canvas.Add(new Slider("S") { KnobRadius = 0 });
        s.Place(0, 0, 400, 40, 0, 0);
        var seen = new List<float>();
        s.ValueChanged += seen.Add;
        f.Host.RunFrames(1);
        f.Host.Drag(100, 20, 300, 20, 4);
        Assert.Equal(0.75f, s.Value, 3);
        // The value must be reported while the drag goes on, not just once at its end.
        Assert.True(seen.Count >= 2);
        s.Interactable = false;
        // If this click were accepted, the value would become 10 / 400 = 0.025.
        f.Host.Click(10, 20);
        Assert.Equal(0.75f, s.Value, 3);
    }

    /// <summary>
    /// Returns a focused, empty field spanning x 10 to 410 and y 10 to 60. A maxLength of 0 sets no
    /// limit. The caller must dispose the fixture.
    /// </summary>
    private static (Fixture f, TextInput input) Field(int maxLength = 0)
    {
        var f = new Fixture();
        var input = f.Canvas.Add(new TextInput("Name") { MaxLength = maxLength });
        input.Place(0, 0, 400, 50, 10, 10);
        f.Host.RunFrames(1);
        f.Host.Click(200, 35);
        return (f, input);
    }

    [Fact]
    public void Text_input_edits_at_the_caret()
    {
        var (f, input) = Field();
        using var _ = f;
        Assert.True(input.IsFocused);
        f.Host.Type("helo");
        // The caret goes from 4 to 3, in front of the "o", so the next "l" completes "hello".
        f.Host.Key(HostKey.Left);
        f.Host.Type("l");
        Assert.Equal("hello", input.Text);
        // Home and Delete remove the "h", typing "H" gives "Hello", and End with Backspace drops
        // the "o".
        f.Host.Key(HostKey.Home);
        f.Host.Key(HostKey.Delete);
        f.Host.Type("H");
        f.Host.Key(HostKey.End);
        f.Host.Key(HostKey.Backspace);
        Assert.Equal("Hell", input.Text);
        // The emoji takes two chars, so the caret stands at 6 and one Left must land on 4, not 5.
        f.Host.Type("😀");
        f.Host.Key(HostKey.Left);     // one step over the pair
        Assert.Equal(4, input.CaretIndex);
        f.Host.Key(HostKey.Right);
        f.Host.Key(HostKey.Backspace); // removes both halves
        Assert.Equal("Hell", input.Text);
        var submitted = "";
        input.Submitted += t => submitted = t;
        f.Host.Key(HostKey.Enter);
        Assert.Equal("Hell", submitted);
    }

    /// <summary>
    /// In the last case one char of room is left after "ab" and the emoji needs two. The paste ends
    /// there: "c" is not moved up to fill the place.
    /// </summary>
    [Theory]
    [InlineData("a\nb\tc\u0007d", 0, "abcd")]
    [InlineData("名前\r\nです", 0, "名前です")]
    [InlineData("abcdefgh", 5, "abcde")]
    [InlineData("ab😀cd", 3, "ab")]    // a surrogate pair is never split by the limit
    public void Paste_filters_control_characters_and_keeps_the_limit(string clip, int max, string expected)
    {
        var (f, input) = Field(max);
        using var _ = f;
        f.Root.Clipboard.SetText(clip);
        f.Host.Key(HostKey.Paste);
        Assert.Equal(expected, input.Text);
        // Control characters are dropped from typed text as well as from pasted text.
        f.Host.Type("\u0001");
        Assert.Equal(expected, input.Text);
    }

    [Fact]
    public void Select_all_then_type_replaces_and_backspace_clears()
    {
        var (f, input) = Field();
        using var _ = f;
        f.Host.Type("old name");
        f.Host.Key(HostKey.SelectAll);
        Assert.True(input.AllSelected);
        var changes = new List<string>();
        input.Changed += changes.Add;
        f.Host.Type("n");
        // Replacing the selection counts as one change; no empty text is reported in between.
        Assert.Equal(new[] { "n" }, changes);
        f.Host.Type("ew");
        Assert.Equal("new", input.Text);
        f.Host.Key(HostKey.SelectAll);
        f.Host.Key(HostKey.Backspace);
        Assert.Equal("", input.Text);
        f.Host.Type("abc");
        f.Host.Key(HostKey.SelectAll);
        // With everything selected, Left drops the selection and puts the caret at the start. A
        // plain step from the end would give "abxc".
        f.Host.Key(HostKey.Left);
        f.Host.Type("x");
        Assert.Equal("xabc", input.Text);
    }

    [Fact]
    public void Tab_moves_the_focus_to_the_next_field()
    {
        var (f, first) = Field();
        using var _ = f;
        var second = f.Canvas.Add(new TextInput("Second"));
        second.Place(0, 0, 400, 50, 10, 100);
        f.Host.RunFrames(1);
        f.Host.Key(HostKey.Tab);
        Assert.True(second.IsFocused);
        f.Host.Type("2");
        // The second field is the last one, so Tab wraps round to the first.
        f.Host.Key(HostKey.Tab);
        Assert.True(first.IsFocused);
        Assert.Equal("2", second.Text);
    }

    [Theory]
    [InlineData("enter", "ab")]
    [InlineData("click elsewhere", "ab")]
    [InlineData("tab", "ab")]
    [InlineData("hide", "ab")]
    [InlineData("enter, click elsewhere", "ab")]              // once: nothing typed after Enter
    [InlineData("enter, type c, click elsewhere", "ab|abc")] // typing after Enter opens a new edit
    [InlineData("enter, enter", "ab")]
    public void Editing_ends_once_on_enter_or_focus_lost(string steps, string expected)
    {
        var (f, input) = Field();
        using var _ = f;
        var second = f.Canvas.Add(new TextInput("Second"));
        second.Place(0, 0, 400, 50, 10, 100);
        f.Host.Type("ab");
        var ended = new List<string>();
        input.EndEdit += ended.Add;
        // In "enter, type c, click elsewhere", Enter reports "ab" and keeps the focus, "c" makes
        // the text "abc", and losing the focus reports that. Without the new typing the click adds
        // no report.
        foreach (var step in steps.Split(", "))
        {
            switch (step)
            {
                case "enter": f.Host.Key(HostKey.Enter); break;
                case "click elsewhere": f.Host.Click(900, 700); break;
                case "tab": f.Host.Key(HostKey.Tab); break;
                case "hide": input.Active = false; f.Host.RunFrames(1); break;
                // The range cuts off the leading "type ", so the step "type c" types "c".
                default: f.Host.Type(step["type ".Length..]); break;
            }
        }
        Assert.Equal(expected, string.Join("|", ended));
        // No expected string is empty, so the check above ensures that there is a last item to
        // read.
        Assert.Equal(input.Text, ended[^1]);
    }

    [Fact]
    public void A_character_filter_keeps_a_digits_only_field()
    {
        var (f, input) = Field();
        using var _ = f;
        input.CharacterFilter = char.IsAsciiDigit;
        // The filter judges each character by itself: "a" and "-" are dropped and the digits
        // around them stay.
        f.Host.Type("12a3-4");
        Assert.Equal("1234", input.Text);
    }

    [Fact]
    public void Lone_surrogates_are_dropped()
    {
        var (f, input) = Field();
        using var _ = f;
        // The high half is followed by "y" and the low half comes after it, so neither is part of
        // a pair.
        f.Root.Clipboard.SetText("x" + (char)0xD800 + "y" + (char)0xDC00);
        f.Host.Key(HostKey.Paste);
        Assert.Equal("xy", input.Text);
        // Assigning Text drops a lone half too, not just pasting.
        input.Text = "a" + (char)0xDFFF + "b";
        Assert.Equal("ab", input.Text);
    }

    [Fact]
    public void Text_input_gets_keys_only_while_focused()
    {
        var (f, input) = Field();
        using var _ = f;
        f.Host.Type("ab");
        f.Host.Click(900, 700); // elsewhere: focus leaves
        Assert.False(input.IsFocused);
        f.Host.Type("zz");
        f.Host.Key(HostKey.Backspace);
        Assert.Equal("ab", input.Text);
        f.Host.Key(HostKey.Copy);
        // Copy must not reach a field that has lost the focus, or the clipboard would hold "ab".
        Assert.NotEqual("ab", f.Root.Clipboard.GetText());
    }

    /// <summary>
    /// Returns a list in a viewport spanning x 100 to 400 and y 100 to 500. Rows keep their height
    /// of 100 and the content grows to fit them, so the scroll range is rows * 100 - 400, or 0 when
    /// that is negative. The caller must dispose the fixture.
    /// </summary>
    private static (Fixture f, ScrollView sv) List(int rows)
    {
        var f = new Fixture();
        var sv = f.Canvas.Add(new ScrollView("SV"));
        sv.Place(0, 0, 300, 400, 100, 100);
        var content = sv.SetContent(new VerticalLayout("Rows") { FitContentHeight = true, ChildControlHeight = false, ChildForceExpandWidth = true });
        for (var i = 0; i < rows; i++) content.Add(new Widgets.Image($"R{i}")).SizeDelta = new Vector2(0, 100);
        f.Host.RunFrames(2);
        return (f, sv);
    }

    [Fact]
    public void Set_parent_and_add_land_in_a_composites_content()
    {
        using var f = new Fixture();
        var sv = f.Canvas.Add(new ScrollView("SV"));
        var viaSetParent = new View("A");
        // The scroll view passes a new child on to its Content, so SetParent and Add must end in
        // the same place.
        viaSetParent.SetParent(sv);
        var viaAdd = sv.Add(new View("B"));
        Assert.Same(sv.Content, viaSetParent.Parent);
        Assert.Same(sv.Content, viaAdd.Parent);
        viaSetParent.SetParent(sv); // already there: nothing moves
        Assert.Equal(new[] { "A", "B" }, sv.Content.Children.Select(c => c.Name));
        Assert.DoesNotContain(sv.Children, c => c.Name is "A" or "B");
    }

    [Fact]
    public void Scroll_view_wheel_and_clamping()
    {
        var (f, sv) = List(10); // 1000 tall in a 400 viewport: 600 to scroll
        using var _ = f;
        Assert.Equal(600, sv.MaxOffset.Y, 1);
        // The pointer is put over the viewport first, so that the wheel has this view as its
        // target.
        f.Host.Move(200, 300);
        // One wheel step scrolls 60, and negative means down, so -2 gives 120. The later 5 and
        // -100 would lead to -180 and 6000, and are clamped to 0 and 600.
        f.Host.Wheel(0, -2);
        Assert.Equal(120, sv.Offset.Y, 1);
        f.Host.Wheel(0, 5);
        Assert.Equal(0, sv.Offset.Y, 1);
        f.Host.Wheel(0, -100);
        Assert.Equal(600, sv.Offset.Y, 1);
        Assert.Equal(1, sv.VerticalNormalizedPosition, 3);
        sv.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300, sv.Offset.Y, 1);
        // The Offset setter clamps as well, not just the wheel.
        sv.Offset = new Vector2(0, -50);
        Assert.Equal(0, sv.Offset.Y, 1);
    }

    [Fact]
    public void Scroll_view_follows_a_drag_then_coasts_and_stops_at_the_end()
    {
        var (f, sv) = List(30);
        using var _ = f;
        f.Host.Move(200, 400);
        f.Host.Down(200, 400);
        for (var y = 350; y >= 200; y -= 50) f.Host.Move(200, y);   // 200 up over 4 frames: a fast flick
        Assert.Equal(200, sv.Offset.Y, 1);                            // the content stays under the finger
        f.Host.Up(200, 200);
        var afterDrag = sv.Offset.Y;
        f.Host.RunFrames(10);
        Assert.True(sv.Offset.Y > afterDrag + 50, $"coasted only to {sv.Offset.Y}");
        f.Host.Wait(5);
        Assert.Equal(Vector2.Zero, sv.Velocity);
        var settled = sv.Offset.Y;
        f.Host.RunFrames(5);
        Assert.Equal(settled, sv.Offset.Y);
        sv.Inertia = false;
        // The drag covers 2980 units and the range is 3000 - 400 = 2600, so it reaches the end
        // from any offset, with inertia off and no coasting to help.
        f.Host.Drag(200, 480, 200, -2500, 8);
        Assert.Equal(sv.MaxOffset.Y, sv.Offset.Y, 1);
    }

    [Fact]
    public void A_small_list_does_not_scroll()
    {
        // Two rows are 200 tall in a viewport of 400, so there is nothing to scroll.
        var (f, sv) = List(2);
        using var _ = f;
        f.Host.Move(200, 300);
        f.Host.Wheel(0, -3);
        f.Host.Drag(200, 300, 200, 100, 4);
        Assert.Equal(Vector2.Zero, sv.Offset);
    }

    [Fact]
    public void Button_inside_a_scroll_view_clicks_on_tap_but_not_on_drag()
    {
        using var f = new Fixture();
        var sv = f.Canvas.Add(new ScrollView("SV"));
        sv.Place(0, 0, 300, 300);
        sv.Content.SizeDelta = new Vector2(0, 1000);
        var button = sv.Add(new Button("B", "Go"));
        button.Place(0, 0, 200, 80, 10, 10);
        var clicks = 0;
        button.Click += () => clicks++;
        f.Host.RunFrames(1);
        f.Host.Click(100, 50);
        Assert.Equal(1, clicks);
        // The button moves up with the content and is still under the pointer at y = 20. The click
        // is therefore dropped because the press became a scroll, not because it was released
        // outside.
        f.Host.Drag(100, 50, 100, 20, 3);
        Assert.Equal(1, clicks);
        Assert.True(sv.Offset.Y > 10);
    }

    [Fact]
    public void Button_looks_pressed_only_while_the_pointer_is_over_it()
    {
        using var f = new Fixture();
        var b = f.Canvas.Add(new Button("B", "Go"));
        b.Place(0, 0, 200, 80, 0, 0);
        var clicks = 0;
        b.Click += () => clicks++;
        f.Host.RunFrames(1);
        f.Host.Move(100, 40);
        Assert.Equal(SelectState.Hover, b.State);
        f.Host.Down(100, 40);
        Assert.Equal(SelectState.Pressed, b.State);
        // Leaving does not end the press: the look returns to Normal outside and to Pressed on
        // coming back. A release outside then gives no click.
        f.Host.Move(105, 300);
        Assert.Equal(SelectState.Normal, b.State);
        f.Host.Move(100, 40);
        Assert.Equal(SelectState.Pressed, b.State);
        f.Host.Move(105, 300);
        f.Host.Up(105, 300);
        Assert.Equal(0, clicks);
        b.Interactable = false;
        f.Host.Click(100, 40);
        Assert.Equal(SelectState.Disabled, b.State);
        Assert.Equal(0, clicks);
    }
}
