using Skyburst.Engine.Audio;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.UI;

/// <summary>The global sound switch: the preference "music" (1 on, 0 off) sets the global volume and which widget shows, every frame.</summary>
internal sealed class MusicManager : Component
{
    public const string MusicKey = "music";

    public SceneObject? music_on;
    public SceneObject? music_off;

    protected override void OnCreate()
    {
        if (!World.Preferences.HasKey(MusicKey)) World.Preferences.SetInt(MusicKey, 1);
    }

    protected override void OnUpdate()
    {
        var music = World.Preferences.GetInt(MusicKey);
        if (music != 0 && music != 1) return;
        bool on = music == 1;
        var audio = World.GetSystem<AudioSystem>();
        if (audio is not null) audio.GameVolume = on ? 1f : 0f;
        if (music_on != null) music_on.SetActive(on);
        if (music_off != null) music_off.SetActive(!on);
    }

    /// <summary>Bound in the scene to the sound buttons; the next frame applies it.</summary>
    public void setMusic(int num) => World.Preferences.SetInt(MusicKey, num);
}
