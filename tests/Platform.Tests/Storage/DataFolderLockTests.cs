using System.Diagnostics;

namespace OrbLegion.Platform.Tests;

/// <summary>One game per data folder: the first takes the folder, a second is told who holds it, and the lock goes with its holder.</summary>
public sealed class DataFolderLockTests
{
    [Fact]
    public void The_first_takes_the_folder_a_second_is_refused_and_told_the_holder_until_the_first_lets_go()
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "made on the way");
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(data, out var first, out _, out _));
        Assert.Equal(Path.Combine(data, DataFolderLock.FileName), first!.Path);

        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(data, out var second, out var holder, out _));
        Assert.Null(second);
        Assert.Equal(Environment.ProcessId, holder);

        first.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(data, out var again, out _, out _));
        again!.Dispose();
    }

    [Fact]
    public void A_holder_that_is_killed_leaves_no_lock_behind()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var folder = new TempFolder();
        // flock(1) takes the same kind of lock, in a process the test can kill (-o: its child does not hold it too).
        using var holder = Process.Start(new ProcessStartInfo("flock", ["-o", Path.Combine(folder.Path, DataFolderLock.FileName), "sh", "-c", "echo held; sleep 30"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        Assert.Equal("held", holder.StandardOutput.ReadLine());
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(folder.Path, out _, out _, out _));
        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(folder.Path, out var taken, out _, out _));
        taken!.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_no_lock_and_says_why()
    {
        using var folder = new TempFolder();
        var file = folder.File("a file");
        File.WriteAllText(file, "");
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryTake(Path.Combine(file, "data"), out var taken, out _, out var why));
        Assert.Null(taken);
        Assert.False(string.IsNullOrEmpty(why));
    }
}
