using System.Numerics;
using Skyburst.Game.Core;

namespace Skyburst.Tests.EndToEnd;

/// <summary>The game panel's place button, pressed as a player does, through the shipped content.</summary>
public class LayoutRoadTests
{
    private static int Articles(ShippedGame g) => g.World.FindComponents<Pyrotechnics>().Count(p => p.CompareTag("Pyro") && p.Owner.ActiveInHierarchy);

    [Fact]
    public void ATapOnThePlaceButtonPlacesNothingAndADragFromItOntoTheFieldPlacesACopy()
    {
        var g = new ShippedGame();
        g.Wait(1.4);
        g.Tap("UI/MainMenu/StartButton");
        g.Tap("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry1");
        g.Wait(3);
        int before = Articles(g);

        g.Tap("UI/GamePanel/LayoutButton");
        g.Step(2);
        Assert.Null(PyroSpawner.Instance!.LayoutActive);
        Assert.Equal(before, Articles(g));

        // Pressed on the button and dragged out to the field left of the placed rocket.
        var raw = g.World.Input.Raw;
        var from = ShippedGame.Centre(g.Object("UI/GamePanel/LayoutButton"));
        var to = new Vector2(1280 * 0.35f, 720 * 0.45f);
        raw.PointerPosition = from;
        raw.ButtonsHeld[0] = true;
        g.Step(2);
        for (int i = 1; i <= 20; i++)
        {
            raw.PointerPosition = Vector2.Lerp(from, to, i / 20f);
            g.Step();
        }
        raw.ButtonsHeld[0] = false;
        g.Step(2);
        Assert.Null(PyroSpawner.Instance!.LayoutActive);
        Assert.Equal(before + 1, Articles(g));
    }
}
