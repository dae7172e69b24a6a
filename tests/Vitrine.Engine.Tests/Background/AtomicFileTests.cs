/*
 * Checks on a real temporary folder that AtomicFile leaves either a whole file or nothing, and
 * that its cleanup spares finished files.
 */
namespace Vitrine.Engine.Tests.Background;

public sealed class AtomicFileTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("vitrine-atomic-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        // The folder "sub" does not exist yet, so the first write has to create it.
        var file = Path.Combine(_dir.FullName, "sub", "01.jpg");
        AtomicFile.Write(file, [1, 2, 3]);
        // The second content is shorter, so writing over the old bytes in place would leave a
        // trailing 3.
        AtomicFile.Write(file, [4, 5]);
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(file));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    [Fact]
    public void Leftovers_of_an_interrupted_write_are_removed_and_finished_files_kept()
    {
        File.WriteAllBytes(Path.Combine(_dir.FullName, ".01.jpg.1a2b3c4d" + AtomicFile.TemporarySuffix), [9]);
        File.WriteAllBytes(Path.Combine(_dir.FullName, "02.jpg"), [1]);
        // The result is the number of files removed: one of the two matches the temporary naming.
        Assert.Equal(1, AtomicFile.RemoveLeftovers(_dir.FullName));
        Assert.Equal(["02.jpg"], Directory.GetFiles(_dir.FullName).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_cannot_land_leaves_nothing_behind()
    {
        var blocker = Path.Combine(_dir.FullName, "01.jpg");
        Directory.CreateDirectory(blocker); // a folder where the file should go: the rename fails
        Assert.ThrowsAny<Exception>(() => AtomicFile.Write(blocker, [1, 2, 3]));
        // GetFiles does not list folders, so the blocking folder is ignored and only a forgotten
        // temporary file would show.
        Assert.Empty(Directory.GetFiles(_dir.FullName));
    }
}
