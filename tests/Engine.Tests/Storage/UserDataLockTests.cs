/*
 * Checks the lock that keeps two users out of one data folder. UserDataLock.Take reports its
 * outcome through State instead of throwing: Held, InUse or Unavailable, and disposing the result
 * lets the folder go. Each test works under its own temp path, which the class does not create,
 * because Take can make the missing folders itself.
 */
using Engine;

namespace Engine.Tests.Storage;

public sealed class UserDataLockTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ti-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may never have been made, for example when the Linux-only test is skipped
        // before its first Take.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_held_folder_answers_in_use_until_its_holder_lets_go()
    {
        var save = Path.Combine(_folder, "save");
        // The block sets the holder's lifetime: the lock is released at its closing brace, before
        // the third Take of the same folder.
        using (var first = UserDataLock.Take(save))
        {
            Assert.Equal(UserDataLockState.Held, first.State);
            using var second = UserDataLock.Take(save);
            Assert.Equal(UserDataLockState.InUse, second.State);
            // another folder is another save
            using var other = UserDataLock.Take(Path.Combine(_folder, "other"));
            Assert.Equal(UserDataLockState.Held, other.State);
        }

        using var again = UserDataLock.Take(save);
        Assert.Equal(UserDataLockState.Held, again.State);
    }

    [SkippableTheory]
    [InlineData("deleted")]
    [InlineData("renamed over")]
    public void A_held_folder_stays_in_use_when_its_lock_file_goes_and_the_next_taker_touches_nothing(string change)
    {
        // elsewhere the file alone locks (and Windows refuses to delete an open one)
        Skip.IfNot(OperatingSystem.IsLinux(), "the folder itself locks on Linux");
        using var first = UserDataLock.Take(_folder);
        Assert.Equal(UserDataLockState.Held, first.State);
        if (change == "deleted")
        {
            File.Delete(first.FilePath);
        }
        else
        {
            // Moving another file over the lock file keeps the name but puts a different file
            // behind it, as restoring a backup would.
            File.WriteAllText(Path.Combine(_folder, "restored"), "x");
            File.Move(Path.Combine(_folder, "restored"), first.FilePath, overwrite: true);
        }

        // Taken after the lock file was changed, so any difference later is the work of the second
        // Take. Names show files made or removed, and write times show files rewritten.
        var before = Directory.GetFileSystemEntries(_folder).Select(p => (p, File.GetLastWriteTimeUtc(p))).ToList();

        // The first holder's lock file is gone or replaced, so only a lock on the folder itself
        // can still give InUse here.
        using var second = UserDataLock.Take(_folder);

        Assert.Equal(UserDataLockState.InUse, second.State);
        Assert.Equal(before, Directory.GetFileSystemEntries(_folder).Select(p => (p, File.GetLastWriteTimeUtc(p))).ToList());
    }

    [Fact]
    public void A_folder_no_lock_can_be_had_in_is_unavailable_not_in_use()
    {
        // a plain file where the folder would go: nothing can be made under it
        Directory.CreateDirectory(_folder);
        var blocked = Path.Combine(_folder, "file");
        File.WriteAllText(blocked, "x");

        // A path below a plain file cannot be created, and nobody holds it either, so the answer
        // must differ from InUse and carry a reason.
        using var taken = UserDataLock.Take(Path.Combine(blocked, "save"));

        Assert.Equal(UserDataLockState.Unavailable, taken.State);
        Assert.False(string.IsNullOrEmpty(taken.Reason));
    }

    [Fact]
    public void A_folder_in_the_lock_files_place_is_moved_aside_and_the_lock_taken()
    {
        // Puts a directory under the lock file's own name, where opening a file would fail.
        Directory.CreateDirectory(Path.Combine(_folder, UserDataLock.FileName));

        using var taken = UserDataLock.Take(_folder);

        Assert.Equal(UserDataLockState.Held, taken.State);
        Assert.True(File.Exists(taken.FilePath));
        Assert.Single(Directory.GetDirectories(_folder, UserDataLock.FileName + ".aside-*"));
    }
}
