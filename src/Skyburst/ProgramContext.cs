using Skyburst.Backend.Window;
using Skyburst.Cli;
using Skyburst.Engine.Scene;
using Skyburst.Settings;

namespace Skyburst;

/// <summary>
/// What the program hands to the game's wiring: the world, the backend, the settings and the script hooks; a sound
/// device to use instead of the one that goes with the backend (a window test that must not open the sound card).
/// </summary>
internal sealed record ProgramContext(World World, IPlatformBackend Backend, AppSettings Settings, ProgramOptions Options, ScriptHooks Hooks,
    Skyburst.Engine.Audio.IAudioDevice? AudioDevice = null);
