/*
 * Runs ShowLibrary against real files in a temporary folder: saving, listing, renaming and
 * deleting shows, and choosing the default folder. Save and Rename return the path of the file
 * they wrote, and the tests pass that path on to ShowFile.Read, Rename and Delete. List also
 * reports files it can't read, with the reason in Problem, so a test can tell good entries by a
 * null Problem.
 */
using System.Numerics;
using Skyburst.Game.Show;

namespace Skyburst.Game.Tests.Show;

public sealed class ShowLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for a test, so tests don't see one another's
    /// shows, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("shows-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The id marks which version of a show is on disk when two are saved under one name.
    /// </summary>
    private static ShowPlan Plan(string name, int id = 1) =>
        new(name, 2f, [new ShowArticle(id, new Vector3(1, 0, 2), 0f, 1f)], []);

    [Fact]
    public void ShowsAreSavedListedRenamedAndDeletedUnderTheirNames()
    {
        // The folder doesn't exist yet, so List has to cope with that and Save has to create it.
        var lib = new ShowLibrary(Path.Combine(_dir, "Skyburst", "shows"));
        Assert.Empty(lib.List());
        Assert.Equal("Show 1", lib.NextFreeName("Show"));

        var first = lib.Save(Plan("Show 1"));
        var second = lib.Save(Plan("Finale"));
        // Saving a show under its own name again replaces it.
        Assert.Equal(first, lib.Save(Plan("Show 1", id: 4)));
        Assert.Equal(["Finale", "Show 1"], lib.List().Select(e => e.Name).Order());
        // Id 4 comes from the second save, which proves that the contents were replaced and not
        // just the path reused.
        Assert.Equal(4, ShowFile.Read(first).Articles[0].Id);
        Assert.Equal("Show 2", lib.NextFreeName("Show"));
        Assert.Empty(Directory.GetFiles(lib.Folder, "*.tmp"));

        var renamed = lib.Rename(second, "Grand finale");
        // A rename has two effects: the old file goes, and the name stored inside the new one
        // changes too.
        Assert.False(File.Exists(second));
        Assert.Equal("Grand finale", ShowFile.Read(renamed).Name);
        Assert.Contains("already a show named", Assert.Throws<ShowFileException>(() => lib.Rename(renamed, "Show 1")).Message);
        Assert.Contains("needs a name", Assert.Throws<ShowFileException>(() => lib.Rename(renamed, "  ")).Message);

        lib.Delete(renamed);
        Assert.Equal(["Show 1"], lib.List().Select(e => e.Name));
    }

    [Fact]
    public void AHostileNameStaysInTheFolderAndNamesThatShareAFileNameKeepApart()
    {
        var lib = new ShowLibrary(Path.Combine(_dir, "shows"));
        var a = lib.Save(Plan("../../escape"));
        var b = lib.Save(Plan("__/escape"));
        // The parent of the returned path is the library folder itself, so the slashes and dots in
        // the name opened no other directory.
        Assert.Equal(lib.Folder, Path.GetDirectoryName(a));
        Assert.Equal(lib.Folder, Path.GetDirectoryName(b));
        Assert.NotEqual(a, b);
        // List gives the names as they were saved, not the altered file stems. Ordinal order puts
        // '.' before '_' whatever the culture.
        Assert.Equal(["../../escape", "__/escape"], lib.List().Select(e => e.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ADamagedFileIsListedWithItsProblemSoItCanBeDeleted()
    {
        var lib = new ShowLibrary(_dir);
        lib.Save(Plan("Good"));
        File.WriteAllText(Path.Combine(_dir, "broken.json"), "{\"format\": \"skyburst-show\", ");
        var broken = Assert.Single(lib.List(), e => e.Problem is not null);
        // No show name can be read from the cut-off text, so the entry takes the file's name
        // without its extension.
        Assert.Equal("broken", broken.Name);
        Assert.Contains("damaged", broken.Problem);
        lib.Delete(broken.Path);
        Assert.Equal(["Good"], lib.List().Select(e => e.Name));
    }

    [Fact]
    public async Task APipeNamedLikeAShowIsListedAsUnreadableInsteadOfHangingTheList()
    {
        var lib = new ShowLibrary(_dir);
        lib.Save(Plan("Good"));
        // Needs the mkfifo command, and waits for it to finish so that the pipe exists before the
        // folder is listed.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_dir, "pipe.json"))) mkfifo.WaitForExit();
        // Opening a pipe waits for a writer that never comes: run the listing with a deadline so a fault fails fast.
        var entries = await Task.Run(lib.List).WaitAsync(TimeSpan.FromSeconds(30));
        var pipe = Assert.Single(entries, e => e.Problem is not null);
        Assert.Contains("not a regular file", pipe.Problem);
        Assert.Equal(["Good"], entries.Where(e => e.Problem is null).Select(e => e.Name));
    }

    [Fact]
    public void TheDefaultFolderIsInTheDataHomeAndIgnoresARelativeOne()
    {
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block; a null there removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/home");
            Assert.Equal("/data/home/Skyburst/shows", ShowLibrary.DefaultFolder());
            // A relative value is passed over in favour of .local/share under the user's home.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "Skyburst", "shows"), ShowLibrary.DefaultFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
