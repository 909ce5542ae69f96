/*
 * Plays the script action tapui against a small hand-built canvas. The parsed script becomes the
 * world's input source, and stepping the world makes its lines come due, so the press and pointer
 * position are read back from the input and the warnings from a log sink. A second test stops at
 * the parser.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Scripting;

namespace Skyburst.Tests.EndToEnd;

public class TapUiTests
{
    private sealed class NoHooks : IScriptHooks
    {
        public void Screenshot(string path) { }
        public void Select(int index) { }
        public void Resize(int width, int height) { }
    }

    [Fact]
    public void TapUiTapsTheCentreOfTheNamedActiveElementAndWarnsWhenThereIsNone()
    {
        var world = new World();
        var log = new Engine.Logging.CaptureLogSink();
        world.Log.AddSink(log);
        var canvas = world.CreateObject("UI").AddComponent<Canvas>();
        canvas.ReferenceResolution = canvas.ScreenSize = new Vector2(200, 100);
        // A 40 × 20 button whose top-right corner sits 10 px in from the screen's top-right corner.
        var button = world.CreateObject("Start");
        button.Transform.SetParent(canvas.Transform);
        var rect = button.AddComponent<RectTransform>();
        // Anchors and pivot at (1, 1) tie the button's top-right corner to (200, 100). The offset
        // moves it to (190, 90), so a 40 by 20 button spans x 150 to 190 and y 70 to 90.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.One;
        rect.AnchoredPosition = new Vector2(-10, -10);
        rect.SizeDelta = new Vector2(40, 20);
        var hidden = world.CreateObject("Hidden");
        hidden.Transform.SetParent(canvas.Transform);
        hidden.AddComponent<RectTransform>();
        hidden.SetActive(false);

        world.Input.Source = new ScriptInputSource(ScriptParser.Parse("0 tapui UI/Start\n0.5 tapui UI/Hidden\n0.5 tapui UI/Nowhere"), world, new NoHooks(), () => (200, 100));
        // Only the line at time 0 is checked after this step; the two at 0.5 s come due in the
        // loop below.
        world.Step(0.1);
        Assert.True(world.Input.GetMouseButtonDown(MouseButton.Left));
        // Engine screen points count up from the bottom: the button's centre is at (170, 80).
        Assert.Equal(new Vector2(170, 80), world.Input.PointerPosition);

        int laterPresses = 0;
        // Ten more steps reach 1.1 s, past both failing taps.
        for (int i = 0; i < 10; i++)
        {
            world.Step(0.1);
            if (world.Input.GetMouseButtonDown(MouseButton.Left)) laterPresses++;
        }
        Assert.Equal(0, laterPresses);
        Assert.Contains(log.Entries, e => e.Message == "Script line 2: no active UI object \"UI/Hidden\" to tap.");
        Assert.Contains(log.Entries, e => e.Message == "Script line 3: no active UI object \"UI/Nowhere\" to tap.");
    }

    [Fact]
    public void TapUiWithoutAPathIsAScriptError()
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("1 tapui", "s.txt"));
        Assert.Equal("s.txt:1: tapui needs a PATH", e.Message);
    }
}
