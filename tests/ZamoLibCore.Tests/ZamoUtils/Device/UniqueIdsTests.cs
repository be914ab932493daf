/*
 * Checks the stored install and instance ids of UniqueIds and the version code used on the
 * desktop. The preference store and InstanceIdSource are static, so the constructor installs a
 * store over a fresh back end and Dispose puts back the source that was saved when the test object
 * was created. A new launch is played by building another store over the same back end.
 */
using System.Text.RegularExpressions;
using ZamoLibCore.Tests.ZamoPreferences;
using ZamoUtils;
using ZamoUtils.Desktop;

namespace ZamoLibCore.Tests.ZamoUtils.Device;

public sealed partial class UniqueIdsTests : IDisposable
{
    private readonly RecordingImpl _backEnd = new();
    private readonly Func<Task<string?>> _source = UniqueIds.InstanceIdSource;

    public UniqueIdsTests()
    {
        UniqueIds.UniqueIdsPreferences.SPreferences = new(UniqueIds.UniqueIdsPreferences.StoreName, _backEnd);
    }

    public void Dispose() => UniqueIds.InstanceIdSource = _source;

    [Fact]
    public void The_install_id_is_made_once_kept_across_launches_and_remade_after_the_store_is_cleared()
    {
        var first = UniqueIds.KVID;
        Assert.Matches(GuidForm(), first);
        Assert.Equal(first, UniqueIds.KVID);

        UniqueIds.UniqueIdsPreferences.SPreferences = new(UniqueIds.UniqueIdsPreferences.StoreName, _backEnd);
        Assert.Equal(first, UniqueIds.KVID);

        UniqueIds.UniqueIdsPreferences.SPreferences.RemoveKey(UniqueIds.UniqueIdsPreferences.SavedKVID);
        var second = UniqueIds.KVID;
        Assert.Matches(GuidForm(), second);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public async Task The_instance_id_is_asked_for_once_and_then_read_from_the_store()
    {
        var asked = 0;
        // The number counts the calls, so asking the source again would return "instance-2" and
        // fail the test.
        UniqueIds.InstanceIdSource = () => Task.FromResult<string?>("instance-" + ++asked);

        Assert.Equal("instance-1", await UniqueIds.GetFirebaseUserId());
        Assert.Equal("instance-1", await UniqueIds.GetFirebaseUserId());
        Assert.Equal(1, asked);

        UniqueIds.InstanceIdSource = () => Task.FromException<string?>(new TimeoutException("sdk"));
        // The saved id has to go first, or the failing source would never be asked. Its exception
        // must reach the caller.
        UniqueIds.UniqueIdsPreferences.SPreferences.RemoveKey(UniqueIds.UniqueIdsPreferences.FirebaseUserId);
        await Assert.ThrowsAsync<TimeoutException>(UniqueIds.GetFirebaseUserId);
    }

    /// <summary>
    /// The code is major * 1,000,000 + minor * 1,000 + patch, so 1.10.0 ranks just above 1.9.999. A
    /// part above 999 is capped to keep it out of the next field: 1.5000.7 gives 1,999,007. Missing
    /// parts count as 0 and a suffix after the numbers is ignored.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1_002_003)]
    [InlineData("2.0", 2_000_000)]
    [InlineData("1.10.0", 1_010_000)]
    [InlineData("1.9.999", 1_009_999)]
    [InlineData("1.2.3-beta+abc", 1_002_003)]
    [InlineData("1.5000.7", 1_999_007)]
    [InlineData("", 0)]
    [InlineData("x.y", 0)]
    public void The_desktop_version_code_grows_with_the_version_name(string name, int code) =>
        Assert.Equal(code, DesktopCommonUtilsImpl.VersionCodeOf(name));

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuidForm();
}
