using System.Diagnostics;
using System.Runtime.Versioning;

namespace OrbLegion.Game.Tests.Damage;

/// <summary>
/// Makes a file or folder refuse writes until disposed: without write permission for a user, and
/// immutable for root, whom permissions do not stop (chattr, from e2fsprogs). Fails the test when
/// the machine cannot do it, rather than let a test pass that never met the damage.
/// </summary>
[SupportedOSPlatform("linux")]
internal sealed class Unwritable : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;
    private readonly bool _immutable;

    public Unwritable(string path)
    {
        _path = path;
        _mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        if (Environment.UserName == "root" || CanWrite())
        {
            Chattr("+i");
            _immutable = true;
        }
        Assert.False(CanWrite(), $"'{path}' could not be made unwritable on this machine");
    }

    public void Dispose()
    {
        if (_immutable)
        {
            Chattr("-i");
        }
        File.SetUnixFileMode(_path, _mode);
    }

    private bool CanWrite()
    {
        var probe = Directory.Exists(_path) ? Path.Combine(_path, ".probe") : _path;
        try
        {
            using (new FileStream(probe, FileMode.Append, FileAccess.Write))
            {
            }
            if (probe != _path)
            {
                File.Delete(probe);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Chattr(string flag)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, _path]) { RedirectStandardError = true, UseShellExecute = false })!;
        var error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, $"chattr {flag} '{_path}' failed: {error}");
    }
}
