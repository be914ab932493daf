/*
 * Checks how the data folder and the names of environment variables follow from the product the
 * program sets. Application.Product is static, so the constructor swaps in a sample product and
 * Dispose puts the earlier one back.
 */
using Engine;

namespace Engine.Tests.Storage;

public sealed class UserDataFolderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the product from before
    /// the swap.
    /// </summary>
    private readonly ProductInfo _previous = Application.Product;

    public UserDataFolderTests() => Application.Product = new ProductInfo("Harbour Run", "harbour-run", "HARBOUR_RUN");

    public void Dispose() => Application.Product = _previous;

    /// <summary>
    /// Each row is home variable, XDG data home, expected folder. A home value is used as it
    /// stands, while the other two bases get the product's folder name appended. A blank home
    /// counts as unset, and a relative XDG path is ignored.
    /// </summary>
    public static TheoryData<string?, string?, string> Cases => new()
    {
        { "/tmp/ti-home", "/data", "/tmp/ti-home" },
        { null, "/data", "/data/harbour-run" },
        { "  ", "/data", "/data/harbour-run" },
        { null, "relative/data", "/home/kai/.local/share/harbour-run" },
        { null, null, "/home/kai/.local/share/harbour-run" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_home_variable_wins_then_the_xdg_data_home_then_the_user_folder(
        string? home, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["HARBOUR_RUN_HOME"] = home, ["XDG_DATA_HOME"] = xdg };

        // The lookup is passed in as a delegate, so the process's real environment is neither read
        // nor changed.
        Assert.Equal(expected, UserDataFolder.Resolve(name => env.GetValueOrDefault(name), "/home/kai"));
    }

    [Fact]
    public void The_names_come_from_the_product_the_program_set()
    {
        Assert.Equal("HARBOUR_RUN_HOME", UserDataFolder.HomeVariable);
        Assert.Equal("HARBOUR_RUN_LOG_UPLOAD_URL", Application.Product.EnvironmentVariable("LOG_UPLOAD_URL"));
        Assert.Equal("Harbour Run", Application.ProductName);
        Assert.EndsWith("harbour-run-cache", Application.TemporaryCachePath, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../elsewhere", "HR")]
    [InlineData("a/b", "HR")]
    [InlineData("..", "HR")]
    [InlineData("harbour-run", "harbour_run")]
    [InlineData("harbour-run", "HR-1")]
    [InlineData("harbour-run", "1HR")]
    public void A_folder_that_is_a_path_or_a_bad_variable_prefix_is_refused(string folder, string prefix) =>
        Assert.Throws<ArgumentException>(() => new ProductInfo("Harbour Run", folder, prefix));
}
