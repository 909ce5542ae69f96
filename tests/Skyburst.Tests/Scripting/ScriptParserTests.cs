/*
 * Checks how script text becomes a list of timed actions, by calling ScriptParser.Parse directly
 * without a world or an input source. One test reads a script of mixed actions and checks their
 * arguments, one checks the order of the result, and one checks that a bad line throws a
 * ScriptException naming it. Line numbers start at 1 and count comment and blank lines too.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Scripting;

namespace Skyburst.Tests.Scripting;

public class ScriptParserTests
{
    [Fact]
    public void ReadsEveryActionWithItsArguments()
    {
        var actions = ScriptParser.Parse("""
            # a comment line
            1.0 tap 50% 40%     # trailing comment
            1.5 drag 10% 50% 600 360 0.5
            2.0 wheel -3
            2.0 pinch 50% 50% 120 0.4
            3.0 key Delete
            3.1 key 7
            4.0 tapworld 0 10 -2.5
            4.5 taptag Pyro
            5.0 screenshot /tmp/a b.png
            6.0 select 3
            7.0 down 10 20 right
            7.1 move 11 21
            7.2 up 12 22
            7.3 keydown n
            7.4 touch 1 100 200.5 -3 4 moved
            7.5 wheel 1 -2
            7.6 type "a # b\"c"   # typed, then a comment
            9.0 quit
            """);
        Assert.Equal(18, actions.Count);
        var tap = Assert.IsType<TapAction>(actions[0]);
        Assert.Equal((1.0, 2), (tap.Time, tap.Line));
        // True marks a percentage and false a plain number. The value stays as written, since a
        // screen line may still change the size before the action is played.
        Assert.Equal(new ScreenPoint(new ScreenCoord(50, true), new ScreenCoord(40, true)), tap.At);
        var drag = Assert.IsType<DragAction>(actions[1]);
        Assert.Equal(new ScreenCoord(600, false), drag.To.X);
        Assert.Equal(0.5, drag.Duration);
        Assert.Equal(-3f, Assert.IsType<WheelAction>(actions[2]).Amount);
        var pinch = Assert.IsType<PinchAction>(actions[3]);
        Assert.Equal((120f, 0.4), (pinch.Spread, pinch.Duration));
        Assert.Equal(Key.Delete, Assert.IsType<KeyAction>(actions[4]).Key);
        // A bare digit is read as the digit key. Two digits are an error, as the "key 12" case
        // below shows.
        Assert.Equal(Key.Digit7, Assert.IsType<KeyAction>(actions[5]).Key);
        Assert.Equal(new Vector3(0, 10, -2.5f), Assert.IsType<TapWorldAction>(actions[6]).Point);
        Assert.Equal("Pyro", Assert.IsType<TapTagAction>(actions[7]).Tag);
        // The path may hold a space without being quoted.
        Assert.Equal("/tmp/a b.png", Assert.IsType<ScreenshotAction>(actions[8]).Path);
        Assert.Equal(3, Assert.IsType<SelectAction>(actions[9]).Index);
        var down = Assert.IsType<PointerAction>(actions[10]);
        Assert.Equal((PointerChange.Down, MouseButton.Right), (down.Change, down.Button));
        Assert.Equal(PointerChange.Move, Assert.IsType<PointerAction>(actions[11]).Change);
        // The up line names no button, so the left one is taken.
        Assert.Equal(MouseButton.Left, Assert.IsType<PointerAction>(actions[12]).Button);
        Assert.Equal(new KeyChangeAction(7.3, 15, Key.N, true), actions[13]);
        var touch = Assert.IsType<TouchAction>(actions[14]);
        Assert.Equal((1, new ScreenCoord(200.5f, false), -3f, 4f, TouchPhase.Moved), (touch.Finger, touch.At.Y, touch.Dx, touch.Dy, touch.Phase));
        Assert.Equal((1f, -2f), (Assert.IsType<WheelAction>(actions[15]).Amount, ((WheelAction)actions[15]).Sideways));
        // Inside the quotes a # is text and \" is a quote mark. The # after the closing quote
        // starts a comment.
        Assert.Equal("a # b\"c", Assert.IsType<TypeAction>(actions[16]).Text);
        Assert.IsType<QuitAction>(actions[17]);
    }

    [Fact]
    public void OrdersByTimeAndKeepsFileOrderForEqualTimes()
    {
        var actions = ScriptParser.Parse("2 select 1\n1 select 2\n2 select 3\n0.5 select 4\n");
        // The times 2, 1, 2 and 0.5 sort to 0.5, 1, 2 and 2. The two lines at time 2 stay in file
        // order, 1 before 3, so the sort must be stable.
        Assert.Equal([4, 2, 1, 3], actions.Select(a => ((SelectAction)a).Index));
    }

    [Theory]
    [InlineData("1.0 tapp 1 2", 1, "unknown action")]
    [InlineData("\n\n1.0 tap 1", 3, "tap needs X Y")]
    [InlineData("x tap 1 2", 1, "not a time")]
    [InlineData("-1 tap 1 2", 1, "not a time")]
    [InlineData("1 tap 1 2x", 1, "not a screen coordinate")]
    [InlineData("1 drag 1 2 3 4 -0.5", 1, "not a duration")]
    [InlineData("1 key Banana", 1, "unknown key")]
    [InlineData("1 key 12", 1, "unknown key")]
    [InlineData("1 select two", 1, "not a whole number")]
    [InlineData("1 quit now", 1, "takes no arguments")]
    [InlineData("1 down 1 2 thumb", 1, "unknown mouse button")]
    [InlineData("# ok\n1 wheel NaN", 2, "not a number")]
    [InlineData("1", 1, "expected")]
    [InlineData("1 screen 0 600", 1, "not a screen size")]
    [InlineData("1 touch 0 1 2 0 0 lifted", 1, "unknown touch phase")]
    [InlineData("1 touch -1 1 2 0 0 began", 1, "not a finger number")]
    [InlineData("1 type hello", 1, "in double quotes")]
    public void ErrorsNameTheLine(string text, int line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, "s.txt"));
        // The message opens with the name handed to Parse and the line, such as "s.txt:3: ".
        Assert.StartsWith($"s.txt:{line}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
