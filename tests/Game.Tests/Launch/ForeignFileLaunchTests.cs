using TestSupport;

namespace Game.Tests.Launch;

/// <summary>
/// A FIFO or a link standing where the game keeps one of the files it reads at start-up: the start never waits on
/// it nor follows it, says so in one line naming it, keeps it aside and reaches the battle with the rest intact.
/// </summary>
public sealed class ForeignFileLaunchTests
{
    private const string Permissions = "permissions.json";

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { Permissions, "RemoteConfig/active.json", "Consent/consent.json", "Analytics/backend_analytics.jsonl" })
        {
            foreach (var kind in NotPlainFiles.Kinds)
            {
                cases.Add(file, kind);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fifo_or_link_at_a_start_up_file_is_kept_aside_with_one_line_and_the_battle_comes(string file, string kind)
    {
        using var home = new TempHome();
        var path = home.File(file);
        // the player's other settings, which must still count: no advertising id
        if (file != Permissions)
        {
            File.WriteAllText(home.File(Permissions), "{\"AdvertisingId\": false}");
        }

        var linkedText = file == Permissions ? "{\"AdvertisingId\": false}" : "{\"fetch_time\": 1, \"values\": {}}";
        var target = NotPlainFiles.Make(kind, path, linkedText);
        // a reader stuck on the FIFO is let go after a minute: the test then fails instead of hanging
        using var release = NotPlainFiles.ReleaseAfter(TimeSpan.FromSeconds(60), path);

        using (var launch = new GameLaunch(homeFolder: home.Folder))
        {
            launch.Game.RunToBattle();

            Assert.False(release.Released, "the start waited on the FIFO at " + file);
            var lines = launch.Log.Lines.Where(l => l.Text.Contains(path, StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1, string.Join('\n', lines.Select(l => l.Text)));
            Assert.Contains(kind == "fifo" ? "is a FIFO" : "is a link to " + target, lines[0].Text, StringComparison.Ordinal);
            // the player's settings as the plug-in answers them now: granted without the file, refused by it
            var answer = new Answer();
            Platform.Plugin.Permissions.hasPermission(2, answer);
            Assert.True(launch.Game.StepUntil(() => answer.Has is not null, TimeSpan.FromSeconds(30)));
            Assert.Equal(file == Permissions, answer.Has);
        }

        // kept aside as it was: a FIFO still, or a link to a target nothing wrote through
        var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".aside-*"));
        if (target is null)
        {
            Assert.True(NotPlainFiles.IsFifo(aside));
        }
        else
        {
            Assert.Equal(target, new FileInfo(aside).LinkTarget);
            Assert.Equal(linkedText, File.ReadAllText(target));
            File.Delete(target);
        }

        if (file != Permissions)
        {
            Assert.Equal("{\"AdvertisingId\": false}", File.ReadAllText(home.File(Permissions)));
        }

        // the next start finds its own file there, or none, and says nothing about it
        using var again = new GameLaunch(homeFolder: home.Folder);
        again.Game.RunToBattle();
        Assert.DoesNotContain(again.Log.Lines, l => l.Text.Contains(path, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    public void A_fifo_or_link_in_place_of_the_day_s_log_is_kept_aside_and_said_in_the_fresh_log(string kind)
    {
        using var home = new TempHome();
        var path = home.File("Logs/game_" + DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + ".log");
        var target = NotPlainFiles.Make(kind, path, "linked");
        using var release = NotPlainFiles.ReleaseAfter(TimeSpan.FromSeconds(60), path);

        using (var launch = new GameLaunch(homeFolder: home.Folder))
        {
            launch.Game.RunToBattle();
            Assert.False(release.Released, "the start waited on the FIFO in place of the log");
        }

        Assert.True(new FileInfo(path).LinkTarget is null && !NotPlainFiles.IsFifo(path));
        var said = File.ReadAllLines(path).Where(l => l.Contains(path + " is ", StringComparison.Ordinal)).ToList();
        Assert.True(said.Count == 1, string.Join('\n', said));
        var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".aside-*"));
        if (target is null)
        {
            Assert.True(NotPlainFiles.IsFifo(aside));
        }
        else
        {
            Assert.Equal("linked", File.ReadAllText(target));
            File.Delete(target);
        }
    }

    [Theory]
    [InlineData("{\"name\": \"isle \xC3\x28\"}", 15)]
    [InlineData("{\"\xFF\": 1}", 2)]
    public void Remote_config_that_is_not_utf8_is_named_with_the_reason_and_the_battle_comes(string text, int badByte)
    {
        using var home = new TempHome();
        var path = home.File("remote_config.json");
        File.WriteAllBytes(path, text.Select(c => (byte)c).ToArray());

        using var launch = new GameLaunch(homeFolder: home.Folder);
        launch.Game.ExpectErrors(e => e.Contains(path, StringComparison.Ordinal));
        launch.Game.RunToBattle();

        var line = Assert.Single(launch.Errors, e => e.Contains(path, StringComparison.Ordinal));
        Assert.True(line.Contains(path + " is not UTF-8 text: byte " + badByte, StringComparison.Ordinal), line);
    }

    private sealed class Answer : Platform.Plugin.Permissions.IPermissionCallback
    {
        public bool? Has { get; private set; }

        public void onResult(bool has) => Has = has;
    }
}
