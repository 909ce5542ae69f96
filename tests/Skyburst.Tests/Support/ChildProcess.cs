using System.Diagnostics;

namespace Skyburst.Tests.Support;

/// <summary>
/// Starts helper processes (X servers, sound servers, the program) without the descriptors a calling script holds
/// open: a landing script's lock held by an X server that outlived its test would block every later landing.
/// </summary>
internal static class ChildProcess
{
    /// <summary>Runs <paramref name="file"/> with <paramref name="args"/> through a shell that first closes descriptors 3 to 9.</summary>
    public static ProcessStartInfo StartInfo(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec 3>&- 4>&- 5>&- 6>&- 7>&- 8>&- 9>&-; exec \"$0\" \"$@\"");
        psi.ArgumentList.Add(file);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
