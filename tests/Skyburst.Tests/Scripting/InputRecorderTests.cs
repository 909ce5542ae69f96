/*
 * Checks that input recorded from one world gives a second world the same input in every frame
 * when the recording is played back. The test steps a world on a scripted source wrapped in a
 * recorder and keeps a text snapshot per frame. The recorder must be finished before its text is
 * parsed. A second world then steps on the parsed script by the same 0.1 s, and its snapshots are
 * compared with the kept ones.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Scripting;

namespace Skyburst.Tests.Scripting;

public class InputRecorderTests
{
    /// <summary>Stands in for the backend: a screen line resizes the screen the script reads.</summary>
    private sealed class Screen : IScriptHooks
    {
        /// <summary>
        /// Starts at the 400x300 that the live source sets in its first frame. The replay source
        /// reads it through a delegate, so a Resize is seen from then on.
        /// </summary>
        public (int, int) Size = (400, 300);
        public void Screenshot(string path) { }
        public void Select(int index) { }
        public void Resize(int width, int height) => Size = (width, height);
    }

    /// <summary>What the game can read of a frame's input, as text, to compare two runs frame by frame.</summary>
    private static string Snapshot(InputState i)
    {
        // A key held since an earlier frame reads like A:h. A key with none of the three states
        // becomes null and is dropped.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None)
            .Select(k => (i.GetKey(k) ? "h" : "") + (i.GetKeyDown(k) ? "d" : "") + (i.GetKeyUp(k) ? "u" : "") is { Length: > 0 } s ? $"{k}:{s}" : null)
            .Where(s => s is not null);
        var buttons = Enum.GetValues<MouseButton>()
            .Select(b => $"{(i.GetMouseButton(b) ? 1 : 0)}{(i.GetMouseButtonDown(b) ? 1 : 0)}{(i.GetMouseButtonUp(b) ? 1 : 0)}");
        return $"screen {i.ScreenWidth}x{i.ScreenHeight} pointer {i.PointerPosition} wheel {i.ScrollDelta} typed [{i.InputString}] " +
               $"keys {string.Join(',', keys)} buttons {string.Join(',', buttons)} touches {string.Join(';', i.Touches)}";
    }

    [Fact]
    public void EveryKindOfInputRecordsAndReplaysFrameForFrame()
    {
        var p = new Vector2(100, 60);
        var live = new ScriptedInputSource()
            .Frame(r => { r.ScreenWidth = 400; r.ScreenHeight = 300; })
            .Press(p).Idle().Release(p + new Vector2(3, 0))
            // A click inside one frame, and a release and press again inside one frame.
            .Frame(r => { r.ButtonsPressed[0] = true; r.PointerPosition = new Vector2(50, 50); })
            .Press(p, MouseButton.Right).Frame(r => r.ButtonsPressed[1] = true).Release(p, MouseButton.Right)
            // A key held, a key tapped within a frame, a held key tapped again within a frame.
            .KeyDown(Key.A).Frame(r => r.KeysPressed.Add(Key.N)).Frame(r => r.KeysPressed.Add(Key.A)).KeyUp(Key.A)
            .Frame(r => r.ScrollDelta = new Vector2(-1, 2.5f))
            .Frame(r => r.TypedText.Append("Show #1 \"烟花\""))
            .Touches(new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began), new Touch(1, new Vector2(30, 20), Vector2.Zero, TouchPhase.Began))
            .Touches(new Touch(0, new Vector2(8, 20), new Vector2(-2, 0), TouchPhase.Moved), new Touch(1, new Vector2(32, 21.5f), new Vector2(2, 1.5f), TouchPhase.Moved))
            .Touches(new Touch(0, new Vector2(8, 20), Vector2.Zero, TouchPhase.Ended), new Touch(1, new Vector2(32, 21.5f), Vector2.Zero, TouchPhase.Canceled))
            .Frame(r => { r.ScreenWidth = 640; r.ScreenHeight = 480; })
            .Idle(2);
        // Taken before the first step, so that both loops run over the same frames.
        int frames = live.RemainingFrames;

        var liveWorld = new World();
        var text = new StringWriter();
        // The recorder is itself the world's input source and takes its times from that same
        // world, so the world has to exist first.
        var recorder = new InputRecorder(live, () => liveWorld.Time.TimeAsDouble, text, "test");
        liveWorld.Input.Source = recorder;
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            liveWorld.Step(0.1);
            seen.Add(Snapshot(liveWorld.Input));
        }
        recorder.Finish();

        var replayWorld = new World();
        var screen = new Screen();
        replayWorld.Input.Source = new ScriptInputSource(ScriptParser.Parse(text.ToString()), replayWorld, screen, () => screen.Size);
        for (int i = 0; i < frames; i++)
        {
            replayWorld.Step(0.1);
            // Compared inside the loop, so a failure stops at the first frame that differs.
            Assert.Equal(seen[i], Snapshot(replayWorld.Input));
        }
        // The typed text holds a #, which can start a comment in a script. The recording carries
        // it as an escape, and the loop above has shown that it reads back as typed.
        Assert.Contains("\\u0023", text.ToString());
    }
}
