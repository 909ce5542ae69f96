/*
 * Tells which voice instruction an AudioDeviceCall holds; a default one reads as Start.
 */
namespace Skyburst.Engine.Audio;

public enum AudioDeviceCallKind
{
    Start,
    Update,
    Stop,
}
