namespace Skyburst.Tests.Support;

/// <summary>A copy of the shipped content folder that a test may change.</summary>
internal static class ContentCopy
{
    /// <summary>Copies the content beside the tests into <paramref name="to"/> and returns that folder.</summary>
    public static string Into(string to)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        return to;
    }
}
