/*
 * Tests the lock that keeps two games from sharing one data folder. TryAcquire reports success as
 * a bool, hands out a lock to dispose, and on refusal gives a message in place of an exception.
 * The tests check that each cause of refusal gets its own wording.
 */
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_until_the_first_lets_go()
    {
        Assert.True(DataFolderLock.TryAcquire(_dir.Path, out var first, out var msg), msg);
        Assert.NotNull(first);

        // Both attempts come from this one process, so the lock must refuse a second holder even
        // there.
        Assert.False(DataFolderLock.TryAcquire(_dir.Path, out var second, out var refusal));
        Assert.Null(second);
        Assert.Contains("Another PuzzleTrio is already running", refusal);
        Assert.Contains(Path.GetFullPath(_dir.Path), refusal);

        // Disposing the lock is what frees the folder, and the third attempt proves it.
        first!.Dispose();
        Assert.True(DataFolderLock.TryAcquire(_dir.Path, out var third, out msg), msg);
        third!.Dispose();
    }

    [Fact]
    public void Different_folders_do_not_block_each_other_and_a_missing_folder_is_created()
    {
        // Neither level of this path exists yet, so both have to be created.
        var other = _dir.File("other/nested");
        Assert.True(DataFolderLock.TryAcquire(_dir.Path, out var a, out _));
        Assert.True(DataFolderLock.TryAcquire(other, out var b, out var msg), msg);
        Assert.True(File.Exists(Path.Combine(other, DataFolderLock.FileName)));
        a!.Dispose();
        b!.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_message_not_an_exception()
    {
        var blocker = _dir.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        // The parent is a plain file, so creating a folder below it must fail.
        Assert.False(DataFolderLock.TryAcquire(Path.Combine(blocker, "PuzzleTrio"), out var lck, out var msg));
        Assert.Null(lck);
        Assert.Contains("Cannot use the data folder", msg);
    }

    [ReadOnlyFolderFact]
    public void A_folder_that_cannot_be_written_is_told_apart_from_a_second_game()
    {
        using var ro = ReadOnlyFolder.TryMake()!;
        Assert.False(DataFolderLock.TryAcquire(ro.Path, out var lck, out var msg));
        Assert.Null(lck);
        Assert.Contains("cannot be written", msg);
        // A player told that another game is running would look for the wrong cause.
        Assert.DoesNotContain("already running", msg);
    }
}
