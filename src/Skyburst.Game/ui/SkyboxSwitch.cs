using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.UI;

/// <summary>The sky half of the day and night buttons: the scene wires it next to the controller's own operations.</summary>
internal sealed class SkyboxSwitch : Component
{
    public void ToDay() => SetNight(false);

    public void ToNight() => SetNight(true);

    private void SetNight(bool night)
    {
        var sky = SkySettings.Of(World);
        if (sky != null) sky.Night = night;
    }
}
