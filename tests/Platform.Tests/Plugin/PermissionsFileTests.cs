/*
 * Checks how a permission number is answered from a JSON settings file in a temporary home, and
 * how a request delivers that answer to a callback. Each test creates its home first, since the
 * file is written there and must be in place before the lookup or request.
 */
using Platform.Plugin;
using TestSupport;

namespace Platform.Tests.Plugin;

public sealed class PermissionsFileTests
{
    /// <summary>
    /// Number 1 is answered by "Notification" and 2 by "AdvertisingId". A null answer is a third
    /// outcome, given for "silent"; the number 0 is not read as false but counts as unclear, so it
    /// is granted.
    /// </summary>
    public static TheoryData<string?, int, bool?> Cases => new()
    {
        { null, 1, true }, // no file
        { """{"Notification": false, "AdvertisingId": true}""", 1, false },
        { """{"Notification": false, "AdvertisingId": true}""", 2, true },
        { """{"Notification": false}""", 2, true }, // not named
        { """{"AdvertisingId": "silent"}""", 2, null },
        { """{"AdvertisingId": 0}""", 2, true },
        { """[true]""", 1, true },
        { "{ broken", 1, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_settings_file_decides_and_anything_unclear_is_granted(string? file, int permission, bool? answer)
    {
        using var home = new TempHome();
        if (file is not null)
        {
            File.WriteAllText(Path.Combine(home.Folder, Permissions.FileName), file);
        }

        Assert.Equal(answer, Permissions.Lookup(permission));
    }

    [Fact]
    public void A_request_is_answered_from_another_thread()
    {
        using var home = new TempHome();
        File.WriteAllText(Path.Combine(home.Folder, Permissions.FileName),
            """{"Notification": false}""");
        var callback = new Callback();

        Permissions.requestPermission(1, callback);
        // The answer arrives on another thread, so the test waits before reading it; the limit
        // turns a missing callback into a failure instead of a hang.
        Assert.True(callback.Answered.Wait(TimeSpan.FromSeconds(30)));

        Assert.Equal([false], callback.Answers);
        Assert.NotEqual(Environment.CurrentManagedThreadId, callback.Thread);
    }

    private sealed class Callback : Permissions.IPermissionCallback
    {
        public ManualResetEventSlim Answered { get; } = new();

        public List<bool> Answers { get; } = [];

        public int Thread { get; private set; }

        public void onResult(bool has)
        {
            Thread = Environment.CurrentManagedThreadId;
            lock (Answers)
            {
                Answers.Add(has);
            }

            // Set last, so the waiting test finds both the thread and the answer recorded.
            Answered.Set();
        }
    }
}
