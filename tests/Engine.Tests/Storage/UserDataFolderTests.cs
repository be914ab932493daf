using Engine;

namespace Engine.Tests.Storage;

public sealed class UserDataFolderTests
{
    public static TheoryData<string?, string?, string> Cases => new()
    {
        { "/tmp/ti-home", "/data", "/tmp/ti-home" },
        { null, "/data", "/data/tentacle-isles" },
        { "  ", "/data", "/data/tentacle-isles" },
        { null, "relative/data", "/home/kai/.local/share/tentacle-isles" },
        { null, null, "/home/kai/.local/share/tentacle-isles" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_home_variable_wins_then_the_xdg_data_home_then_the_user_folder(
        string? home, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { [UserDataFolder.HomeVariable] = home, ["XDG_DATA_HOME"] = xdg };

        Assert.Equal(expected, UserDataFolder.Resolve(name => env.GetValueOrDefault(name), "/home/kai"));
    }
}
