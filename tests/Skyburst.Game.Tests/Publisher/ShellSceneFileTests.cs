/*
 * Builds publisher components from a JSON scene file and checks that their values, references and
 * click handlers arrive as written. The scene text goes into the content folder that ShellScene
 * makes for the test and deletes on Dispose, and a ContentLoader then builds it into the same
 * world. Plain values are read straight after the build; the click handler is proved by stepping
 * the world, showing a panel and pressing its close button.
 */
using System.Text;
using Skyburst.Engine.Content;
using Skyburst.Engine.UI;
using Skyburst.Game.Publisher;

namespace Skyburst.Game.Tests.Publisher;

public sealed class ShellSceneFileTests : IDisposable
{
    private readonly ShellScene _s = new(withContent: true);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// References are paths from a root object, and rewardPanels names Gift before Gift itself is
    /// declared, so the loader has to resolve references to objects further down.
    /// </summary>
    private const string Scene = """
    [
      { "name": "Exit", "components": [ { "type": "ButtonMgr", "name": "EXIT" } ] },
      { "name": "Group", "components": [ { "type": "ChangeStateGroup_V3", "Canvas": { "ref": "Exit" },
          "changeState": [ { "name": "Shop", "changeValue": 7, "selectState": "openFind", "EnterChange": true } ] } ] },
      { "name": "RewardController", "components": [ { "type": "RewardController" } ], "children": [
        { "name": "RewardCanvas_Portrait",
          "components": [ { "type": "RewardCanvas", "rewardPanels": [ { "ref": "RewardController/RewardCanvas_Portrait/Gift" } ] } ],
          "children": [
            { "name": "RewardPanel" },
            { "name": "Gift", "components": [ { "type": "RewardPanel", "panelState": 2 } ], "children": [
              { "name": "CloseBtn", "components": [ { "type": "Button", "OnClick": [ { "target": "RewardController/RewardCanvas_Portrait",
                  "component": "RewardCanvas", "method": "OnCloseBtnClick", "arg": { "ref": "RewardController/RewardCanvas_Portrait/Gift" } } ] } ] } ] } ] },
        { "name": "RewardCanvas_Landscape", "components": [ { "type": "RewardCanvas" } ] } ] }
    ]
    """;

    [Fact]
    public void ShellComponentsAreSetAndWiredFromASceneFile()
    {
        _s.WriteContent("scenes/Shell.json", Encoding.UTF8.GetBytes(Scene));
        var loader = new ContentLoader(_s.World, new ComponentTypeRegistry(typeof(ButtonMgr).Assembly));
        loader.BuildScene("scenes/Shell");
        // Checked before any lookup, so a loading problem is reported here and not as a null
        // further on.
        Assert.Empty(loader.Problems);

        var group = _s.World.Find("Group")!.GetComponent<ChangeStateGroup_V3>()!;
        var entry = Assert.Single(group.changeState);
        Assert.Equal(("Shop", 7, SelectState.openFind, true), (entry.name, entry.changeValue, entry.selectState, entry.EnterChange));
        Assert.Equal(ButtonMgr.BTN.EXIT, _s.World.Find("Exit")!.GetComponent<ButtonMgr>()!.name);

        _s.Step();
        var canvas = _s.World.Find("RewardController/RewardCanvas_Portrait")!.GetComponent<RewardCanvas>()!;
        canvas.ShowThisRewardPanel("Gift");
        var close = canvas.rewardPanels![0]!.Transform.Find("CloseBtn")!.Owner.GetComponent<Button>()!; // hidden until its delay is over
        close.OnClick.Invoke(_s.World.Log);
        Assert.False(canvas.rewardPanels![0]!.ActiveSelf);
        // The one code sent is 2, the panelState given to Gift; the group's 7 stays out because
        // the scene has no object named Shop.
        Assert.Equal(new[] { 2 }, _s.Codes);
    }
}
