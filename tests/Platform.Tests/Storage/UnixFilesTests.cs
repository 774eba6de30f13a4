using System.Diagnostics;

namespace OrbLegion.Platform.Tests;

public sealed class UnixFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("a file", "Regular")]
    [InlineData("a link to a file", "Regular")]
    [InlineData("nothing", "Missing")]
    [InlineData("a link to nothing", "Missing")]
    [InlineData("a path through a file", "Missing")]
    [InlineData("a folder", "Other")]
    [InlineData("a pipe", "Other")]
    [InlineData("a link to a device", "Other")]
    public void The_kind_of_a_path_follows_links(string what, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var path = _folder.File("x");
        var file = _folder.File("file");
        File.WriteAllText(file, "{}");
        switch (what)
        {
            case "a file":
                path = file;
                break;
            case "a link to a file":
                File.CreateSymbolicLink(path, file);
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(path, _folder.File("gone"));
                break;
            case "a path through a file":
                path = Path.Combine(file, "x");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "a link to a device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
        Assert.Equal(expected, UnixFiles.KindOf(path).ToString());
    }

    [Fact]
    public void A_folder_is_flushed_when_it_exists_and_a_missing_one_is_an_error()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        UnixFiles.SyncFolder(_folder.Path);
        var error = Assert.Throws<IOException>(() => UnixFiles.SyncFolder(_folder.File("gone")));
        Assert.Contains(_folder.File("gone"), error.Message);
    }
}
