using Platform.Backend;
using TestSupport;
using ZamoLibOnline.Tests.Support;

namespace ZamoLibOnline.Tests.ZamoRemoteConfig;

public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly TempHome _home = new();
    private readonly LoopbackServer _server = new();
    private readonly FakeClock _clock = new();

    public void Dispose()
    {
        _server.Dispose();
        _home.Dispose();
    }

    [Fact]
    public async Task A_fetch_within_the_cache_expiration_is_answered_from_the_cache_also_after_a_restart()
    {
        _server.Reply(200, """{"name": "first"}""");
        using (var first = NewService(_server.Url))
        {
            await first.FetchAsync();
            Assert.True(await first.ActivateAsync());
            Assert.False(await first.ActivateAsync());
        }

        _server.Reply(200, """{"name": "second"}""");
        using var later = NewService(_server.Url);
        Assert.Equal("first", later.GetValue("name").StringValue);

        _clock.Advance(TimeSpan.FromHours(11));
        await later.FetchAsync();
        Assert.Equal(1, _server.Requests);
        Assert.Equal(LastFetchStatus.Success, later.Info.LastFetchStatus);

        await later.FetchAsync(TimeSpan.Zero);
        Assert.Equal(2, _server.Requests);
        Assert.Equal("first", later.GetValue("name").StringValue);
        Assert.True(await later.ActivateAsync());
        Assert.Equal("second", later.GetValue("name").StringValue);

        _clock.Advance(TimeSpan.FromHours(13));
        await later.FetchAsync();
        Assert.Equal(3, _server.Requests);
    }

    [Fact]
    public async Task Without_an_address_the_local_values_file_serves_and_defaults_fill_the_rest()
    {
        File.WriteAllText(Path.Combine(_home.Folder, RemoteConfigService.LocalFileName),
            """{"flag": true, "count": 12, "ratio": "0.25", "list": ["a", "b"], "nothing": null}""");
        using var service = NewService(string.Empty);
        service.SetDefaults(new Dictionary<string, object?> { ["count"] = 1, ["fallback"] = 2.5, ["off"] = false });

        await service.FetchAsync();
        await service.ActivateAsync();

        Assert.True(service.GetValue("flag").TryGetBoolean(out var flag) && flag);
        Assert.True(service.GetValue("count").TryGetLong(out var count) && count == 12);
        Assert.True(service.GetValue("ratio").TryGetDouble(out var ratio) && ratio == 0.25);
        Assert.Equal("""["a", "b"]""", service.GetValue("list").StringValue);
        Assert.Equal(ValueSource.DefaultValue, service.GetValue("fallback").Source);
        Assert.Equal(ValueSource.StaticValue, service.GetValue("nothing").Source);
        Assert.False(service.GetValue("list").TryGetLong(out _));
    }

    [Fact]
    public async Task A_folder_in_place_of_the_local_values_file_is_a_failed_fetch_not_an_empty_project()
    {
        Directory.CreateDirectory(Path.Combine(_home.Folder, RemoteConfigService.LocalFileName));
        using var service = NewService(string.Empty);

        var error = await Assert.ThrowsAsync<BackendException>(() => service.FetchAsync());
        Assert.Contains("is a folder", error.Message, StringComparison.Ordinal);
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
    }

    [Theory]
    [InlineData("http://example.com/config")]
    [InlineData("ftp://127.0.0.1/config")]
    [InlineData("https://user:secret@example.com/config")]
    [InlineData("not an address")]
    public async Task An_address_that_is_neither_https_nor_this_machine_is_refused(string url)
    {
        using var service = NewService(url);

        var error = await Assert.ThrowsAsync<BackendException>(() => service.FetchAsync());
        Assert.Equal(BackendException.ErrorInvalidAddress, error.ErrorCode);
        Assert.DoesNotContain("secret", error.Message, StringComparison.Ordinal);
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
    }

    [Fact]
    public async Task A_damaged_cache_file_is_ignored()
    {
        var folder = Path.Combine(_home.Folder, RemoteConfigService.CacheFolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "active.json"), """{"fetch_time": -5, "values": {"name": "x"}}""");
        File.WriteAllText(Path.Combine(folder, "fetched.json"), "{{{{");

        using var service = NewService(_server.Url);
        Assert.Equal(ValueSource.StaticValue, service.GetValue("name").Source);
        _server.Reply(200, """{"name": "fresh"}""");
        await service.FetchAsync();
        Assert.True(await service.ActivateAsync());
        Assert.Equal("fresh", service.GetValue("name").StringValue);
    }

    private RemoteConfigService NewService(string url) =>
        new(new BackendSettings { RemoteConfigUrl = url }, _home.Folder, _clock);
}
