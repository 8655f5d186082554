/*
 * Pins the text format of automation scripts, where one line becomes one command made of a line
 * number, a verb, a text and a list of numbers. Single lines go through Script.ParseLine, which is
 * handed the line number, while whole scripts go through Script.Parse, which counts lines itself
 * and drops comments and blanks. Bad input must surface as a ScriptFormatException that carries
 * the line and says what was expected. The last test ties the help listing to what the parser
 * accepts.
 */
using Vellowmere.Game.Automation;

namespace Vellowmere.Tests.Automation;

public class ScriptParsingTests
{
    /// <summary>
    /// Key names come back in lower case, so Enter reads as enter. Typed text is kept as written
    /// unless quoted, when the quotes go, escapes are resolved and outer spaces survive. The
    /// seconds of advance stay in Text, unlike those of wait, which land in Numbers.
    /// </summary>
    [Theory]
    [InlineData("tap 2 0", ScriptVerb.Tap, "", new[] { 2f, 0f })]
    [InlineData("click btn_options", ScriptVerb.Click, "btn_options", new float[0])]
    [InlineData("press 540 960", ScriptVerb.Press, "", new[] { 540f, 960f })]
    [InlineData("move 10.5 -20", ScriptVerb.Move, "", new[] { 10.5f, -20f })]
    [InlineData("release 0 1920", ScriptVerb.Release, "", new[] { 0f, 1920f })]
    [InlineData("drag 100 900 600 900 0.5", ScriptVerb.Drag, "", new[] { 100f, 900f, 600f, 900f, 0.5f })]
    [InlineData("drag-node winstreak_row_0_slider 300 0 0.25", ScriptVerb.DragNode, "winstreak_row_0_slider", new[] { 300f, 0f, 0.25f })]
    [InlineData("key Enter", ScriptVerb.Key, "enter", new float[0])]
    [InlineData("key backspace", ScriptVerb.Key, "backspace", new float[0])]
    [InlineData("type Meadow of the fox", ScriptVerb.Type, "Meadow of the fox", new float[0])]
    [InlineData("type \"  two  \\\"spaces\\\" \"", ScriptVerb.Type, "  two  \"spaces\" ", new float[0])]
    [InlineData("wait 1.5", ScriptVerb.Wait, "", new[] { 1.5f })]
    [InlineData("measure rest 5", ScriptVerb.Measure, "rest", new[] { 5f })]
    [InlineData("advance -86400", ScriptVerb.Advance, "-86400", new float[0])]
    [InlineData("screenshot out/a b.png", ScriptVerb.Screenshot, "out/a b.png", new float[0])]
    [InlineData("dump", ScriptVerb.Dump, "", new float[0])]
    [InlineData("quit", ScriptVerb.Quit, "", new float[0])]
    public void Every_command_reads_its_arguments(string line, ScriptVerb verb, string text, float[] numbers)
    {
        // Seven is an arbitrary number that must come back unchanged.
        var command = Script.ParseLine(7, line);
        Assert.Equal(7, command.Line);
        Assert.Equal(verb, command.Verb);
        Assert.Equal(text, command.Text);
        Assert.Equal(numbers, command.Numbers);
    }

    /// <summary>
    /// NaN and Infinity are valid floats to .NET number parsing, so the parser has to refuse them
    /// itself. The cases 1e30 and 1e300 do the same for numbers that are finite but far out of
    /// range.
    /// </summary>
    [Theory]
    [InlineData("jump 1 2", "unknown command \"jump\"")]
    [InlineData("tap 2", "tap needs a column and a row")]
    [InlineData("tap 5 0", "from 0 to 4")]
    [InlineData("tap a b", "from 0 to 4")]
    [InlineData("click", "click needs a node name")]
    [InlineData("press 1", "press needs a canvas point")]
    [InlineData("move x 2", "\"x\" is not a canvas coordinate")]
    [InlineData("release NaN 2", "\"NaN\" is not a canvas coordinate")]
    [InlineData("drag 1 2 3 4", "drag needs two canvas points and seconds")]
    [InlineData("drag 1 2 3 4 -1", "drag needs seconds")]
    [InlineData("drag-node slider 1 2", "drag-node needs a node name")]
    [InlineData("key f13", "unknown key \"f13\"")]
    [InlineData("type", "type needs the text")]
    [InlineData("type \"open", "one string literal")]
    [InlineData("wait", "wait needs seconds")]
    [InlineData("wait 1e30", "wait needs seconds from 0 to 86400")]
    [InlineData("wait -1", "wait needs seconds")]
    [InlineData("wait Infinity", "wait needs seconds")]
    [InlineData("measure rest", "measure needs a label and seconds")]
    [InlineData("measure rest 0", "measure needs more than 0 seconds")]
    [InlineData("advance soon", "advance needs seconds")]
    [InlineData("advance 1e300", "advance needs seconds")]
    [InlineData("screenshot", "screenshot needs a path")]
    [InlineData("dump now", "dump takes nothing")]
    [InlineData("quit 0", "quit takes nothing")]
    public void A_malformed_line_names_its_number_and_what_was_expected(string line, string expected)
    {
        // A comment, a blank line and a valid command come first, so the bad line is the fourth
        // only if skipped lines are counted too.
        var error = Assert.Throws<ScriptFormatException>(() => Script.Parse(new[] { "# a comment", "", "wait 1", line }));
        Assert.Equal(4, error.Line);
        Assert.StartsWith("Script line 4: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_lines_keep_their_numbers()
    {
        var commands = Script.Parse(new[] { "# start", "  wait 1  ", "", "\tdump", "quit" });
        Assert.Equal(new[] { 2, 4, 5 }, commands.Select(c => c.Line));
        Assert.Equal(new[] { ScriptVerb.Wait, ScriptVerb.Dump, ScriptVerb.Quit }, commands.Select(c => c.Verb));
    }

    [Fact]
    public void Help_lists_every_command_and_every_key()
    {
        // The first word of a usage text is the verb.
        var verbs = Script.Commands.Select(c => c.Usage.Split(' ')[0]).ToHashSet();
        foreach (var verb in new[] { "tap", "click", "press", "move", "release", "drag", "drag-node", "key", "type", "wait", "measure", "advance", "screenshot", "dump", "quit" })
            Assert.Contains(verb, verbs);
        // Parsing throws on an unknown key, so a key that help lists but the parser refuses fails
        // here.
        foreach (var key in Script.KeyNames) Assert.Equal(ScriptVerb.Key, Script.ParseLine(1, "key " + key).Verb);
    }
}
