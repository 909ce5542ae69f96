using Skyburst.Engine.Logging;
using Skyburst.Engine.Resources;

namespace Skyburst.Engine.Audio;

/// <summary>
/// Clips loaded from the content folder by path ("sounds/fuse_hiss"), each loaded once and shared, so every article
/// copy and the sound device see the same clip. A missing or undecodable file gives null, reported once.
/// </summary>
internal sealed class AudioClipLibrary
{
    private readonly ResourceStore _resources;
    private readonly Log _log;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);

    public AudioClipLibrary(ResourceStore resources, Log log)
    {
        _resources = resources;
        _log = log;
    }

    public AudioClip? Get(string path)
    {
        if (_clips.TryGetValue(path, out var known)) return known;
        AudioClip? clip = null;
        var file = path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? path : path + ".wav";
        var bytes = _resources.LoadBytes(file, Limits.SoundFileBytes);
        if (bytes is not null)
        {
            try
            {
                clip = AudioClip.FromWav(Path.GetFileNameWithoutExtension(file), bytes);
            }
            catch (InvalidDataException e)
            {
                _log.Error($"Sound clip \"{path}\" could not be read: {e.Message}");
            }
        }
        _clips[path] = clip;
        return clip;
    }
}
