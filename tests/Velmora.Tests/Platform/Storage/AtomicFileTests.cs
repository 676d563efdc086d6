/*
 * Plants something at the temporary name that AtomicFile uses, calls Replace, and inspects what is
 * left on disk. Pipes, links and a left-over file must give way to the new content, while a folder
 * there must make the call fail with the old content intact. The temporary name comes from
 * TemporaryPathOf, so the obstacle sits exactly where Replace will work.
 */
using Velmora.Platform.Storage;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Storage;

/// <summary>A file replaced whole is never written through whatever a hostile disk put at its temporary name.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public enum AtTemporaryName
    {
        Pipe,
        LinkToPipe,
        LinkToAFileOfThePlayer,
        LeftOverFile,
    }

    [Theory]
    [InlineData(AtTemporaryName.Pipe)]
    [InlineData(AtTemporaryName.LinkToPipe)]
    [InlineData(AtTemporaryName.LinkToAFileOfThePlayer)]
    [InlineData(AtTemporaryName.LeftOverFile)]
    public void The_new_bytes_replace_the_file_and_nothing_at_the_temporary_name_is_written_through(AtTemporaryName what)
    {
        // The pipe and link cases run on Linux alone; the left-over file is tested on every
        // system.
        Assert.SkipUnless(OperatingSystem.IsLinux() || what == AtTemporaryName.LeftOverFile, "pipes are made with mkfifo on Linux");
        string path = _folder.File("settings.toml");
        string temporary = AtomicFile.TemporaryPathOf(path);
        string victim = _folder.File("player.txt");
        // Present in all cases, but a link points at it in one; there, writing through the link
        // would turn "keep" into "new".
        File.WriteAllText(victim, "keep");
        File.WriteAllText(path, "old");
        switch (what)
        {
            case AtTemporaryName.Pipe:
                HostileFiles.Make(Hostile.Pipe, temporary, largestBytes: 0);
                break;
            case AtTemporaryName.LinkToPipe:
                HostileFiles.Make(Hostile.LinkToPipe, temporary, largestBytes: 0);
                break;
            case AtTemporaryName.LinkToAFileOfThePlayer:
                File.CreateSymbolicLink(temporary, victim);
                break;
            case AtTemporaryName.LeftOverFile:
                File.WriteAllText(temporary, "half a file from a run that stopped");
                break;
        }

        // Opening a pipe to write waits for a reader that never comes.
        HostileFiles.WithoutHanging(() =>
        {
            AtomicFile.Replace(path, "new"u8);
            return true;
        }, "replacing the file");

        Assert.Equal("new", File.ReadAllText(path));
        // Reading "new" is not enough, since a link moved into place would read the same through
        // its target.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("keep", File.ReadAllText(victim));
        // LinkTarget is asked as well, so that a link still at the name counts whatever it points
        // to.
        Assert.False(File.Exists(temporary) || new FileInfo(temporary).LinkTarget is not null, "the temporary name is still taken");
    }

    [Fact]
    public void A_folder_at_the_temporary_name_fails_the_write_and_leaves_the_old_file()
    {
        string path = _folder.File("settings.toml");
        File.WriteAllText(path, "old");
        Directory.CreateDirectory(AtomicFile.TemporaryPathOf(path));

        Exception failure = Assert.ThrowsAny<Exception>(() => AtomicFile.Replace(path, "new"u8));

        // Either exception type is accepted for a folder that is in the way of a file.
        Assert.True(failure is IOException or UnauthorizedAccessException, failure.ToString());

        Assert.Equal("old", File.ReadAllText(path));
    }
}
