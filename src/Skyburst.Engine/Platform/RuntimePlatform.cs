/*
 * Platform choices for ApplicationInfo, which starts at Desktop, also the enum's default value.
 */
namespace Skyburst.Engine.Platform;

public enum RuntimePlatform
{
    Desktop,
    Android,
}
