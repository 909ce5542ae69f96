using Skyburst.Backend.Window;
using Skyburst.Cli;
using Skyburst.Engine.Scene;
using Skyburst.Settings;

namespace Skyburst;

/// <summary>What the program hands to the game's wiring: the world, the backend, the settings and the script hooks.</summary>
public sealed record ProgramContext(World World, IPlatformBackend Backend, AppSettings Settings, ProgramOptions Options, ScriptHooks Hooks);
