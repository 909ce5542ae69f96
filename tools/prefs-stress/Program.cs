using System.Diagnostics;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Preferences;

namespace Skyburst.PrefsStress;

/// <summary>
/// Kills preference writers at random moments and checks that nothing stored is lost. Each round starts two writer
/// processes on one store (two copies of the game), lets them write for a random moment, kills one or both with
/// SIGKILL, and opens the store: every value a writer had confirmed must be there, and the file must open cleanly.
///   dotnet run --project tools/prefs-stress -c Release -- [ROUNDS]      (default 100)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["writer", var path, var prefix]) return Writer(path, prefix);
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 100;
        return Rounds(rounds);
    }

    /// <summary>Sets prefix0, prefix1, … one after another, printing each number once its write has returned.</summary>
    private static int Writer(string path, string prefix)
    {
        var store = new PreferenceStore(path, new Log());
        for (int i = 0; ; i++)
        {
            store.SetInt(prefix + i, i);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }

    private static int Rounds(int rounds)
    {
        var dir = Directory.CreateTempSubdirectory("skyburst-prefs-stress-").FullName;
        var path = Path.Combine(dir, "preferences.json");
        var random = new Random(1);
        int lost = 0, damaged = 0, restored = 0, writes = 0;
        try
        {
            for (int round = 1; round <= rounds; round++)
            {
                var prefix = new[] { $"a{round}-", $"b{round}-" };
                var writers = prefix.Select(p => Start(path, p)).ToArray();
                var confirmed = new int[2];
                var readers = writers.Select((w, k) => Task.Run(() =>
                {
                    for (string? line; (line = w.StandardOutput.ReadLine()) is not null;)
                        if (int.TryParse(line, out var n)) Volatile.Write(ref confirmed[k], n + 1);
                })).ToArray();
                Thread.Sleep(random.Next(60, 400));
                // One copy killed, or both at once.
                int which = random.Next(3);
                for (int k = 0; k < 2; k++) if (which == 2 || which == k) writers[k].Kill();
                foreach (var w in writers) { if (!w.HasExited) w.Kill(); w.WaitForExit(); }
                Task.WaitAll(readers);

                var lines = new CaptureLogSink();
                var log = new Log();
                log.AddSink(lines);
                var store = new PreferenceStore(path, log);
                if (lines.Entries.Any(e => e.Level == LogLevel.Error)) damaged++;
                else if (lines.Entries.Any(e => e.Level == LogLevel.Warning)) restored++;
                for (int k = 0; k < 2; k++)
                {
                    writes += confirmed[k];
                    for (int i = 0; i < confirmed[k]; i++)
                        if (store.GetInt(prefix[k] + i, -1) != i) { lost++; break; }
                }
                foreach (var w in writers) w.Dispose();
                if (round % 10 == 0) Console.WriteLine($"round {round}: {writes} confirmed writes so far, {lost} lost, {damaged} damaged starts, {restored} restored from the backup");
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
        Console.WriteLine($"{rounds} rounds, {writes} confirmed writes: {lost} writers lost a confirmed value, {damaged} starts found a damaged file, {restored} fell back to the backup");
        return lost == 0 && damaged == 0 ? 0 : 1;
    }

    private static Process Start(string path, string prefix)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet tool.dll writer …" or as the apphost "tool writer …".
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        psi.ArgumentList.Add("writer");
        psi.ArgumentList.Add(path);
        psi.ArgumentList.Add(prefix);
        return Process.Start(psi)!;
    }
}
