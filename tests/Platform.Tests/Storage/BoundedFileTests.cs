
namespace OrbLegion.Platform.Tests;

public sealed class BoundedFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0, true)]
    [InlineData(99, true)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    public void A_file_is_read_whole_up_to_the_limit_and_refused_past_it(int size, bool read)
    {
        var path = _folder.File("f");
        var bytes = Enumerable.Range(0, size).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);
        Assert.Equal(read, BoundedFile.TryRead(path, 100, out var got, out var problem));
        Assert.Equal(read ? bytes : [], got);
        Assert.Equal(read ? "" : "is too large: 101 bytes, at most 100 are read", problem);
    }

    [Fact]
    public void What_is_not_a_file_is_a_problem_in_words_not_an_exception()
    {
        Directory.CreateDirectory(_folder.File("d"));
        Assert.False(BoundedFile.TryRead(_folder.File("d"), 100, out _, out var folder));
        Assert.False(BoundedFile.TryRead(_folder.File("gone"), 100, out _, out var missing));
        Assert.False(BoundedFile.TryRead("", 100, out _, out var empty));
        Assert.Equal(["is a folder, not a file", "does not exist", "is not a file name"], [folder, missing, empty]);
    }
}
