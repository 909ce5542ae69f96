using System.Runtime.InteropServices;

namespace Skyburst.Backend.Tests.Audio;

/// <summary>Sets variables in the C environment, which native libraries read (.NET keeps its own copy).</summary>
internal static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public static void Set(string name, string value)
    {
        if (SetEnv(name, value, 1) != 0) throw new InvalidOperationException("setenv failed for " + name);
        Environment.SetEnvironmentVariable(name, value);
    }
}
