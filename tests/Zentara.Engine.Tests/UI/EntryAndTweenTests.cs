/*
 * Covers text entry, dropdowns, tweens and animation triggers on a headless host. The input tests
 * queue taps, typed text and keys in one chain and run enough frames to play them, then read the
 * field's content, its focus and the Text that displays it. The tween tests advance the clock in
 * steps of 0.05 seconds and compare values partway and after the end. The trigger test logs the
 * steps of two coroutines to show which of them ran and for how long.
 */
using System.Collections;
using System.Numerics;
using Zentara.Engine.Backend;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Builds a field with a Text child, applies the setup before the first frame and then runs
    /// that frame. Nothing hands the Text to the field; it finds the child itself. The margins of
    /// 10 put the text's left edge at x 110 and leave it 580 wide, and at font size 40 a character
    /// takes 20 units.
    /// </summary>
    private static (EngineHost host, InputField field, Text text) Field(Action<InputField>? setup = null)
    {
        var host = HeadlessHost.Create();
        var go = host.Scene.CreateObject("Field");
        go.Rect.SetTopLeft(100, 100, 600, 100);
        go.AddComponent<Image>();
        var label = host.Scene.CreateObject("Text", go);
        label.Rect.Stretch(10, 10, 10, 10);
        var text = label.AddComponent<Text>();
        text.FontSize = 40;
        var field = go.AddComponent<InputField>();
        setup?.Invoke(field);
        host.RunFrame();
        return (host, field, text);
    }

    /// <summary>
    /// Backspace follows the typing, so the expected content is one character shorter than what was
    /// let in. A limit of 0 means no limit; with 3, "abcdef" stops at "abc" and ends as "ab".
    /// IntegerNumber takes a minus only in front: "-1a2-3" becomes "-123", then "-12". Email drops
    /// the space and the second @.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, false, 0, "ab c!x", "ab c!", "ab c!")]
    [InlineData(ContentType.Standard, true, 0, "secret", "secre", "\u2022\u2022\u2022\u2022\u2022")]
    [InlineData(ContentType.Standard, false, 3, "abcdef", "ab", "ab")]
    [InlineData(ContentType.IntegerNumber, false, 0, "-1a2-3", "-12", "-12")]
    [InlineData(ContentType.Email, false, 0, "me @x@y.z", "me@xy.", "me@xy.")]
    public void Typing_filters_limits_and_masks(ContentType type, bool password, int limit, string typed, string content, string shown)
    {
        var (host, field, text) = Field(f =>
        {
            f.ContentType = type;
            f.IsPassword = password;
            f.CharacterLimit = limit;
        });
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        host.Injector.Tap(field.Rect.WorldRect.Center).Type(typed).Key(Keys.Backspace);
        host.RunFrames(5);
        Assert.True(field.IsFocused);
        Assert.Equal(content, field.Content);
        Assert.Equal(shown, text.Content);
        // Listeners get the real content even for a password; the bullets exist only in the
        // displayed Text.
        Assert.Equal(content, changes[^1]);
    }

    [Fact]
    public void Placeholder_caret_and_end_of_edit()
    {
        var (host, field, text) = Field(f => f.Placeholder = "Email");
        // The placeholder is shown by the same Text as the entry, so while the field is empty that
        // Text's Content and Color are not those of an entry.
        Assert.Equal("Email", text.Content);
        Assert.Equal(field.PlaceholderColor, text.Color);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        host.Injector.Tap(field.Rect.WorldRect.Center).Type("hi");
        host.RunFrames(4);
        Assert.Equal("hi", text.Content);
        var caret = text.GameObject.FindChild("Caret")!;
        Assert.True(caret.GetComponent<Image>()!.Enabled);
        // after "hi" at size 40: 2 x 20 units from the text's left edge
        Assert.Equal(110 + 40, caret.Rect.WorldRect.X, 2);

        host.Injector.Key(Keys.Enter);
        host.RunFrames(2);
        Assert.False(field.IsFocused);
        Assert.Equal(["hi"], ended);

        // a press elsewhere also ends the edit; typing then goes nowhere
        host.Injector.Tap(field.Rect.WorldRect.Center).Type("!").Tap(new Vector2(900, 1500)).Type("zz");
        host.RunFrames(8);
        Assert.Equal("hi!", field.Content);
        Assert.Equal(["hi", "hi!"], ended);

        // Emptying the field from code brings the placeholder back at once, without a frame.
        field.SetTextWithoutNotify("");
        Assert.Equal("Email", text.Content);
    }

    [Fact]
    public void Long_entry_slides_to_keep_the_caret_in_the_box()
    {
        var (host, field, text) = Field();
        host.Injector.Tap(field.Rect.WorldRect.Center).Type(new string('w', 40)); // 800 units in a 580 box
        host.RunFrames(4);
        var caret = text.GameObject.FindChild("Caret")!.Rect.WorldRect;
        var box = text.Rect.WorldRect;
        Assert.InRange(caret.Right, box.Right - 1, box.Right + 0.01f);
        // The text slides just far enough to put the caret's right edge on the box's right edge:
        // 800 units of text minus the room to the left of the caret, which is 580 less the caret's
        // own width.
        Assert.Equal(800 - (580 - caret.Width), text.ScrollX, 2);
        var r = new HeadlessRenderer();
        host.Render(r);
        // The shift has to reach the drawing as well as the caret, or the two would drift apart.
        Assert.Equal(box.X - text.ScrollX, r.Calls.Single(c => c.Text == new string('w', 40)).Rect.X, 2);

        // With the caret at the start nothing needs to be hidden, so the slide goes back to 0.
        host.Injector.Key(Keys.Home);
        host.RunFrames(2);
        Assert.Equal(0, text.ScrollX);
        Assert.Equal(box.X, text.GameObject.FindChild("Caret")!.Rect.WorldRect.X, 2);
    }

    [Fact]
    public void A_colour_given_to_the_text_from_outside_stays_the_entered_texts_and_the_placeholder_keeps_its_own()
    {
        var (host, field, text) = Field(f => f.Placeholder = "Email");
        var themed = new Color(20, 30, 40);
        // A colour theme recolours the text while the placeholder shows.
        text.Color = themed;
        host.RunFrame();
        // By the next frame the field has put its placeholder colour back and kept the themed
        // colour for entered text, which shows once "hi" is typed.
        Assert.Equal(field.PlaceholderColor, text.Color);

        host.Injector.Tap(field.Rect.WorldRect.Center).Type("hi");
        host.RunFrames(4);
        Assert.Equal(themed, text.Color);
        // And while text shows: the next edit keeps the new colour.
        var other = new Color(200, 10, 10);
        text.Color = other;
        // This edit refreshes the Text. A field that still held the earlier themed colour would
        // bring it back here.
        host.Injector.Type("!");
        host.RunFrames(2);
        Assert.Equal("hi!", text.Content);
        Assert.Equal(other, text.Color);
    }

    [Fact]
    public void Tab_and_shift_tab_move_between_fields_and_enter_submits()
    {
        var (host, first, _) = Field();
        var go = host.Scene.CreateObject("Second");
        go.Rect.SetTopLeft(100, 300, 600, 100);
        go.AddComponent<Image>();
        host.Scene.CreateObject("Text", go).AddComponent<Text>().FontSize = 40;
        var second = go.AddComponent<InputField>();
        // The two fields are linked by hand in both directions. The second gets no NextField,
        // which the repeated Tab below depends on.
        first.NextField = second;
        second.PreviousField = first;
        var submitted = new List<string>();
        second.OnSubmit.AddListener(submitted.Add);

        host.Injector.Tap(first.Rect.WorldRect.Center).Type("a").Key(Keys.Tab).Type("b");
        host.RunFrames(6);
        Assert.Equal(("a", "b"), (first.Content, second.Content));
        Assert.True(second.IsFocused);
        // Shift+Tab returns to the first field, where "c" goes behind "a". The first plain Tab
        // moves to the second field, the next has nowhere to go, and Enter submits there.
        host.Injector.Key(Keys.Tab | Keys.Shift).Type("c").Key(Keys.Tab).Key(Keys.Tab).Key(Keys.Enter);
        host.RunFrames(8);
        Assert.Equal("ac", first.Content);
        // Tab on the last field (no next one) stays there; Enter ends the edit and submits.
        Assert.False(second.IsFocused);
        // A single entry, although the second field lost focus twice: leaving it with Shift+Tab
        // does not submit.
        Assert.Equal(["b"], submitted);
    }

    [Fact]
    public void Not_interactable_field_takes_no_keys()
    {
        var (host, field, _) = Field(f => f.Interactable = false);
        host.Injector.Tap(field.Rect.WorldRect.Center).Type("x");
        host.RunFrames(4);
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Content);
    }
}

public class DropdownTests
{
    [Fact]
    public void Opens_over_the_content_and_picks_an_option()
    {
        var host = HeadlessHost.Create();
        var root = host.Scene.CreateObject("Canvas");
        root.Rect.Stretch();
        var go = host.Scene.CreateObject("Distance", root);
        go.Rect.SetTopLeft(100, 100, 400, 100);
        go.AddComponent<Image>();
        host.Scene.CreateObject("Label", go).AddComponent<Text>();
        var later = host.Scene.CreateObject("Later", root); // drawn after the dropdown
        // Covers y 200 to 1200, the area just below the dropdown where its list opens. As a later
        // sibling it would hide the list and take its taps if the list were not placed above it.
        later.Rect.SetTopLeft(0, 200, 1080, 1000);
        later.AddComponent<Image>();
        var dd = go.AddComponent<Dropdown>();
        dd.AddOptions(["5 miles", "10 miles", "25 miles"]);
        var picked = new List<int>();
        dd.OnValueChanged.AddListener(picked.Add);
        host.RunFrame();
        Assert.Equal("5 miles", go.GetComponentInChildren<Text>()!.Content);

        host.Injector.Tap(go.Rect.WorldRect.Center);
        host.RunFrames(3);
        Assert.True(dd.IsExpanded);
        // Item names count from zero, so "Item 2" is the third option, "25 miles".
        var item = dd.ListObject!.FindChild("Item 2")!;
        Assert.True(item.Rect.WorldRect.Y >= 200); // lies over "Later"
        host.Injector.Tap(item.Rect.WorldRect.Center);
        host.RunFrames(3);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal([2], picked);
        Assert.Equal("25 miles", go.GetComponentInChildren<Text>()!.Content);

        // Changes the value and the label without telling listeners, and leaves 0 as the value
        // that the outside press below must not alter.
        dd.SetValueWithoutNotify(0);
        Assert.Equal([2], picked);
        Assert.Equal("5 miles", go.GetComponentInChildren<Text>()!.Content);

        // a press outside the open list closes it without a choice
        host.Injector.Tap(go.Rect.WorldRect.Center).Tap(new Vector2(1000, 1800));
        // The first tap opens the list; the second, at (1000, 1800), is below both the list and
        // "Later".
        host.RunFrames(6);
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, dd.Value);
    }
}

public class TweenTests
{
    /// <summary>
    /// With t as the elapsed share, InQuad is t squared, so 0.25 at half time. OutQuad is 1 - (1 -
    /// t) squared: 0.75 at half time and 1 - 0.5625 = 0.4375 at a quarter.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 50f)]
    [InlineData(Ease.OutQuad, 0.5f, 75f)]
    [InlineData(Ease.InQuad, 0.5f, 25f)]
    [InlineData(Ease.OutQuad, 0.25f, 43.75f)]
    public void Value_follows_the_curve_and_ends_exactly(Ease ease, float at, float expected)
    {
        var host = HeadlessHost.Create();
        var owner = host.Scene.CreateObject("Owner");
        // Starts outside the range 0 to 100, so a tween that never reports a value cannot pass.
        var value = -1f;
        var done = 0;
        Tween.Value(owner, 0, 100, 1f, v => value = v, ease, () => done++);
        host.AdvanceSeconds(at, 0.05);
        Assert.Equal(expected, value, 1);
        Assert.Equal(0, done);
        // Goes well past the one second of the tween: the value must stop at exactly 100, and done
        // must be called once, not again on later frames.
        host.AdvanceSeconds(1, 0.05);
        Assert.Equal(100f, value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Move_and_fade_stop_with_their_owner()
    {
        var host = HeadlessHost.Create();
        var panel = host.Scene.CreateObject("Panel");
        panel.Rect.SetTopLeft(0, 0, 100, 100);
        var group = panel.AddComponent<CanvasGroup>();
        Tween.Move(panel.Rect, new Vector2(200, 0), 1f, Ease.Linear);
        Tween.Fade(group, 0f, 1f);
        host.AdvanceSeconds(0.5, 0.05);
        Assert.Equal(100, panel.Rect.AnchoredPosition.X, 1);
        // Alpha went from 1 halfway to 0, so Fade runs linearly when no ease is named; OutQuad
        // would give 0.25.
        Assert.Equal(0.5f, group.Alpha, 2);
        panel.SetActive(false);
        // Deactivating the owner ends its tweens instead of pausing them. After a second inactive
        // and another one active, the panel is still at 100.
        host.AdvanceSeconds(1, 0.05);
        panel.SetActive(true);
        host.AdvanceSeconds(1, 0.05);
        Assert.Equal(100, panel.Rect.AnchoredPosition.X, 1);

        // A duration of zero sets the end value within the call, so no frame is needed before the
        // check.
        Tween.Scale(panel.Rect, new Vector2(1, 0), 0f);
        Assert.Equal(new Vector2(1, 0), panel.Rect.Scale);
        // Starts from the current scale (1, 0) and uses OutQuad by default: after half the time X
        // is 1 + 0.75 * 3 = 3.25 and Y is 0.75 * 4 = 3.
        Tween.Scale(panel.Rect, new Vector2(4, 4), 1f);
        host.AdvanceSeconds(0.5, 0.05);
        // OutQuad: 0.75 of the way
        Assert.Equal(3.25f, panel.Rect.Scale.X, 3);
        Assert.Equal(3f, panel.Rect.Scale.Y, 3);

        panel.SetActive(false);
        var done = false;
        // An inactive owner runs no job, so Fade jumps from 0.5 to its end value, calls done and
        // returns a job that is already over. Code that continues in done is therefore not left
        // waiting.
        var job = Tween.Fade(group, 1f, 1f, done: () => done = true);
        Assert.Equal((1f, true, false), (group.Alpha, done, job.IsRunning));
    }

    [Fact]
    public void Triggers_run_the_registered_routine_and_replace_a_running_one()
    {
        var host = HeadlessHost.Create();
        var anim = host.Scene.CreateObject("Popup").AddComponent<AnimatorTriggers>();
        var log = new List<string>();
        IEnumerator Run(string name)
        {
            for (var i = 0; i < 3; i++)
            {
                log.Add(name + i);
                yield return null;
            }
        }
        // Takes a function instead of an enumerator, because an iterator that has run out cannot
        // be started over.
        anim.Register("open", () => Run("open"));
        anim.Register("close", () => Run("close"));
        Assert.True(anim.SetTrigger("open"));
        host.RunFrames(1);
        // By now "open" has logged two steps in one frame: its first step needs no frame of its
        // own.
        Assert.Equal("open", anim.Playing);
        Assert.True(anim.SetTrigger("close"));
        // An unknown trigger is refused and leaves the running routine alone, so "close" still
        // reaches its third step.
        Assert.False(anim.SetTrigger("missing"));
        host.RunFrames(5);
        Assert.Null(anim.Playing);
        // "open2" is missing because "close" replaced the routine before its third step.
        Assert.Equal(["open0", "open1", "close0", "close1", "close2"], log);
    }
}
