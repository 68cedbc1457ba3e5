/*
 * Feeds script text to Script.Parse and checks the resulting steps, or the error for a line that
 * can't be read. Each step carries its line number and source text besides its parsed values, and
 * errors carry the same details, so a script's writer can find the place.
 */
using System.Numerics;
using Zentara.Desktop.Scripting;

namespace Zentara.Desktop.Tests;

public sealed class ScriptParserTests
{
    [Fact]
    public void Every_step_kind_is_read_with_its_line_number()
    {
        var script = Script.Parse("""
            # a comment
            tap LoginButton

            tap 540 960.5
            tap "12"
            tap Button Close
            type hello world
            type "  padded "
            back
            wait 0.25
            wait-for CasinoListPanel
            wait-for CasinoListPanel 3.5
            wait-for "Panel 2" 4
            screenshot /tmp/shots/a b.png
            quit
            drag 900 800 200 810.5
            """);
        // Quotes settle what a bare word would leave open. A quoted "12" is an element name where
        // bare numbers are coordinates, and quotes keep the padding of typed text. Unquoted names
        // may contain spaces, and a trailing number after a wait-for name is its time-out; without
        // one the default applies.
        var expected = new ScriptStep[]
        {
            new TapElementStep(2, "tap LoginButton", "LoginButton"),
            new TapPointStep(4, "tap 540 960.5", new Vector2(540, 960.5f)),
            new TapElementStep(5, "tap \"12\"", "12"),
            new TapElementStep(6, "tap Button Close", "Button Close"),
            new TypeStep(7, "type hello world", "hello world"),
            new TypeStep(8, "type \"  padded \"", "  padded "),
            new BackStep(9, "back"),
            new WaitStep(10, "wait 0.25", 0.25),
            new WaitForStep(11, "wait-for CasinoListPanel", "CasinoListPanel", Script.DefaultWaitForTimeout),
            new WaitForStep(12, "wait-for CasinoListPanel 3.5", "CasinoListPanel", 3.5),
            new WaitForStep(13, "wait-for \"Panel 2\" 4", "Panel 2", 4),
            new ScreenshotStep(14, "screenshot /tmp/shots/a b.png", "/tmp/shots/a b.png"),
            new QuitStep(15, "quit"),
            new DragStep(16, "drag 900 800 200 810.5", new Vector2(900, 800), new Vector2(200, 810.5f)),
        };
        Assert.Equal(expected, script.Steps);
    }

    [Theory]
    [InlineData("jump 3", "unknown step")]
    [InlineData("tap", "needs an element name")]
    [InlineData("tap 100", "needs X and Y")]
    [InlineData("tap 100 200 300", "needs X and Y")]
    [InlineData("tap 2000 100", "outside")]
    [InlineData("tap \"open", "closing quote")]
    [InlineData("drag 1 2 3", "four numbers")]
    [InlineData("drag 1 2 3 x", "four numbers")]
    [InlineData("drag 100 100 1500 100", "outside")]
    [InlineData("type", "needs the text")]
    [InlineData("back now", "no argument")]
    [InlineData("quit 1", "no argument")]
    [InlineData("wait", "number of seconds")]
    [InlineData("wait -1", "number of seconds")]
    [InlineData("wait soon", "number of seconds")]
    [InlineData("wait-for", "needs an element name")]
    [InlineData("wait-for X 0", "above 0")]
    [InlineData("wait-for \"X\" soon", "time-out")]
    [InlineData("screenshot", "needs a file name")]
    [InlineData("screenshot shot.jpg", ".png")]
    public void A_bad_line_is_reported_with_its_number_text_and_reason(string bad, string reason)
    {
        var ex = Assert.Throws<ScriptException>(() => Script.Parse("# header\nwait 1\n\n" + bad + "\nquit\n"));
        Assert.Equal(4, ex.Line);
        Assert.StartsWith($"script line 4: {bad}: ", ex.Message);
        // Reason holds the explanation, while Message puts the line number and the text in front
        // of it.
        Assert.Contains(reason, ex.Reason);
    }

    [Fact]
    public void Windows_line_endings_and_indentation_are_accepted()
    {
        // A carriage return left on the line would end up in the step's text or spoil the number,
        // so the comparison below also proves that it is stripped.
        var script = Script.Parse("  wait 1\r\n\tquit\r\n");
        Assert.Equal(new ScriptStep[] { new WaitStep(1, "wait 1", 1), new QuitStep(2, "quit") }, script.Steps);
    }
}
