/*
 * Runs cloud save against the local server of OnlineFixture, so requests, tokens and uploads pass
 * through the real adapter code. A typical test signs a device in to games, registers a
 * StoreParticipant through Config, calls Init and then ManualSave on the shared Save.Instance.
 * Nothing completes by itself: RunUntil has to drive the device until a callback sets a local
 * flag. Server faults are set only after the games sign-in, so that step still gets normal
 * answers.
 */
using TestSupport;
using ZamoCloudSave;
using ZamoLibOnline.Tests.Account;
using Save = ZamoCloudSave.CloudSave;

namespace ZamoLibOnline.Tests.Saving;

/// <summary>The guide's store through "main_game_progress" in the server's bucket, from one device to another.</summary>
public sealed class CloudSaveServerTests
{
    /// <summary>
    /// The participant is the only savable in the list, so its store alone decides what is uploaded
    /// or restored. One hour between automatic saves keeps the timer out of tests that last seconds
    /// or a few minutes at most; the uploads seen come from Init or ManualSave.
    /// </summary>
    private static CloudSaveConfig Config(OnlineFixture device, StoreParticipant guide)
    {
        var config = new CloudSaveConfig
        {
            Enabled = true,
            FirebaseAppUrl = device.Server.BucketUrl("main"),
            DesktopPlatform = CloudSavePlatform.FirebaseWithGooglePlay,
            AutoSaveInterval = TimeSpan.FromHours(1),
        };
        config.CloudSavableList.Add(guide);
        return config;
    }

    [Fact]
    public void A_token_service_answer_larger_than_any_token_fails_the_sign_in()
    {
        using var log = new LogCapture();
        using var device = new OnlineFixture();
        device.SignInToGames();
        // The value is 1 << 20 = 1,048,576 letters, and the JSON around it adds 12 bytes. The
        // answer is well-formed JSON with status 200, so only its size can make the sign-in fail.
        device.Server.Faults.Respond("/token", 200, "{\"token\":\"" + new string('t', 1 << 20) + "\"}");
        CloudSaveErrorCode? error = null;
        var signedIn = false;

        new FirebaseServiceAdapter(ZamoAuth.Third.AuthType.GooglePlayGames, device.Server.BucketUrl("main"), 0)
            .Login(() => signedIn = true, e => error = e);
        // Waiting for either callback lets a wrong success end the loop too and fail on the
        // assertion below.
        device.RunUntil(() => signedIn || error is not null);

        Assert.False(signedIn);
        Assert.Contains(log.Errors, e => e.Contains("larger than " + FirebaseServiceAdapter.TokenReplyMaxBytes,
            StringComparison.Ordinal));
        // The missing exchange request shows that the oversized token was dropped before anything
        // was done with it.
        Assert.DoesNotContain(device.Server.Requests, r => r.EndsWith(" /auth/custom-token", StringComparison.Ordinal));
    }

    [Fact]
    public void The_guide_store_round_trips_to_a_second_device_through_a_conflict()
    {
        using var log = new LogCapture();
        using var first = new OnlineFixture();
        first.SignInToGames();
        var guide = new StoreParticipant("GuideManager");
        guide.Store.SetInt("guide_step", 12);
        var finished = false;
        Save.Instance.Init(Config(first, guide), (_, _) => Assert.Fail("an empty cloud has no conflict"), () => finished = true);
        first.RunUntil(() => finished);

        var saved = false;
        Save.Instance.ManualSave(() => saved = true, e => Assert.Fail("upload failed: " + e));
        first.RunUntil(() => saved);
        Assert.NotEqual(0, CloudSavePreferences.LastSyncTimeTick);
        // Only the host ends here. The server and the home folder of the first device are still
        // needed below, for the stored copy and for the files to carry over.
        first.Host.Dispose();

        // the same games account on another machine: its profile and the user's key come along, nothing else
        var secondHome = new TempHome();
        foreach (var folder in new[] { Platform.Games.DesktopGamesProfile.FolderName, Platform.Security.UserSecretProtector.KeyFolderName })
        {
            var target = Path.Combine(secondHome.Folder, folder);
            Directory.CreateDirectory(target);
            // GetFiles does not descend into subfolders, so just the files directly inside the two
            // folders are copied.
            foreach (var file in Directory.GetFiles(Path.Combine(first.Home.Folder, folder)))
            {
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
            }
        }

        // Passing the first device's server keeps the uploaded copy in reach, while the new home
        // has no record of an earlier sync.
        using var second = new OnlineFixture(first.Server, secondHome);
        second.SignInToGames();
        var secondGuide = new StoreParticipant("GuideManager");
        // The local 1 differs from the uploaded 12, so the final value tells which copy won.
        secondGuide.Store.SetInt("guide_step", 1);
        DateTime? asked = null;
        finished = false;
        Save.Instance.Init(Config(second, secondGuide), (cloudTime, answer) =>
        {
            asked = cloudTime;
            answer(true);
        }, () => finished = true);
        second.RunUntil(() => finished);

        Assert.NotNull(asked);
        Assert.Equal(DateTimeKind.Utc, asked.Value.Kind);
        Assert.Equal(12, secondGuide.Store.GetInt("guide_step", 0));
        // The sync time becomes that of the cloud copy, not the moment of the restore.
        Assert.Equal(asked.Value.Ticks, CloudSavePreferences.LastSyncTimeTick);
    }

    [Fact]
    public void A_storage_server_that_never_answers_ends_the_save_as_a_timeout_after_ten_seconds()
    {
        using var log = new LogCapture();
        using var device = new OnlineFixture();
        device.SignInToGames();
        var guide = new StoreParticipant("GuideManager");
        var finished = false;
        Save.Instance.Init(Config(device, guide), (_, _) => Assert.Fail("an empty cloud has no conflict"), () => finished = true);
        device.RunUntil(() => finished);
        // a first save shows where the uploads go
        var saved = false;
        // Counting first lets the Skip below leave out the requests of the sign-in and of Init.
        var before = device.Server.Requests.Count;
        Save.Instance.ManualSave(() => saved = true, e => Assert.Fail("upload failed: " + e));
        device.RunUntil(() => saved);
        var upload = device.Server.Requests.Skip(before).Last(r => r.Contains(" /storage/", StringComparison.Ordinal));

        // A request is recorded as method, space, path, and the fault wants the path alone. For
        // "POST /storage/a" the space is at index 4, so the slice starts at 5 and gives
        // "/storage/a".
        device.Server.Faults.Hang(upload[(upload.IndexOf(' ', StringComparison.Ordinal) + 1)..]);
        CloudSaveErrorCode? error = null;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        Save.Instance.ManualSave(() => Assert.Fail("saved to a server that never answered"), e => error = e);
        // The wait must be well above the ten seconds under test, or the loop would give up before
        // the adapter does.
        device.RunUntil(() => error is not null, seconds: 120);

        Assert.Equal(CloudSaveErrorCode.Timeout, error);
        // the adapter's own limit ended it, not a shorter one of the transfer below it
        Assert.True(waited.Elapsed >= TimeSpan.FromSeconds(9.5), "ended after " + waited.Elapsed);
        Assert.Contains(log.Errors, e => e.Contains("() Timeout: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Statuses 503 and 408 count as network trouble, 401 does not, and a 200 without a usable
    /// token is a parse error whether the body is valid JSON or not.
    /// </summary>
    [Theory]
    [InlineData(503, "{\"error\":\"busy\"}", CloudSaveErrorCode.NetworkError)]
    [InlineData(408, "", CloudSaveErrorCode.NetworkError)]
    [InlineData(401, "{\"error\":\"bad proof\"}", CloudSaveErrorCode.Unknown)]
    [InlineData(200, "{\"no_token\":true}", CloudSaveErrorCode.GetTokenJsonParseException)]
    [InlineData(200, "not json", CloudSaveErrorCode.GetTokenJsonParseException)]
    public void A_failed_token_request_is_told_apart_as_the_network_or_not(int status, string body, CloudSaveErrorCode expected)
    {
        using var log = new LogCapture();
        using var device = new OnlineFixture();
        device.SignInToGames();
        device.Server.Faults.Respond("/token", status, body);
        var adapter = new FirebaseServiceAdapter(ZamoAuth.Third.AuthType.GooglePlayGames, device.Server.BucketUrl("main"), 0);
        CloudSaveErrorCode? error = null;

        adapter.Login(() => Assert.Fail("signed in without a token"), e => error = e);
        device.RunUntil(() => error is not null);

        Assert.Equal(expected, error);
        // The recorded request proves that the error came from the server's answer and not from a
        // step before it.
        Assert.Contains("POST /token", device.Server.Requests);
        Assert.False(adapter.IsLogin());
    }
}
