using System.Diagnostics;

namespace Skyburst.Tests.Shared;

/// <summary>
/// Starts helper processes (X servers, sound servers, the program) so that they cannot outlive the test run: a shell
/// watches the test process and stops the helper when it is gone, and the descriptors a calling script holds open
/// (a landing script's lock) are not passed on. Stop one with <c>Kill(entireProcessTree: true)</c>.
/// </summary>
internal static class ChildProcess
{
    private const string Watch = """
        exec 3>&- 4>&- 5>&- 6>&- 7>&- 8>&- 9>&-
        parent=$PPID
        "$0" "$@" &
        child=$!
        ( while kill -0 "$parent" 2>/dev/null; do sleep 1; done; kill "$child" ) >/dev/null 2>&1 &
        watcher=$!
        wait "$child"
        code=$?
        kill "$watcher" 2>/dev/null
        exit $code
        """;

    /// <summary>Runs <paramref name="file"/> with <paramref name="args"/> under the watching shell; its exit code is the helper's.</summary>
    public static ProcessStartInfo StartInfo(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(Watch);
        psi.ArgumentList.Add(file);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
