/*
 * Steps a world through five scripted frames and compares the down, held and up state of one key
 * in each.
 */
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Input;

public class KeyInputTests
{
    [Fact]
    public void DeleteGoesDownOncePerPressEvenWhenTappedInsideOneFrame()
    {
        var world = new World(new WorldOptions { RethrowExceptions = true });
        var script = new ScriptedInputSource();
        world.Input.Source = script;
        // The fourth frame adds only a press, without a hold: a tap inside one frame, which must
        // read as down and up together but not held.
        script.KeyDown(Key.Delete).Idle().KeyUp(Key.Delete).Frame(r => r.KeysPressed.Add(Key.Delete)).Idle();

        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (int i = 0; i < 5; i++)
        {
            world.Step(1 / 60.0);
            seen.Add((world.Input.GetKeyDown(Key.Delete), world.Input.GetKey(Key.Delete), world.Input.GetKeyUp(Key.Delete)));
        }

        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (true, false, true), (false, false, false) }, seen);
    }
}
