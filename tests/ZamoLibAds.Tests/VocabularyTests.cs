/*
 * Pins down the names that ad types, refusal reasons and ad networks are reported under. Each test
 * compares the conversion with fixed text or with the enum member itself, so renaming a member or
 * changing a mapping shows up here.
 */
using ZamoAds;
using ZamoAds.Max;

namespace ZamoLibAds.Tests;

public sealed class VocabularyTests
{
    [Theory]
    [InlineData(AdType.Interstitial, "Interstitial", "I")]
    [InlineData(AdType.Rewarded, "Rewarded", "R")]
    [InlineData(AdType.Banner, "Banner", "B")]
    [InlineData(AdType.AppOpen, "AppOpen", "AO")]
    [InlineData((AdType)7, "Unknown", "Unknown")]
    public void Ad_type_names(AdType type, string name, string shortName)
    {
        Assert.Equal(name, type.GetName());
        Assert.Equal(shortName, type.GetShortName());
    }

    /// <summary>
    /// The loop walks the enum itself, so a member added later is checked without touching the
    /// test. 42 stands outside it.
    /// </summary>
    [Fact]
    public void Reason_names_are_the_member_names_and_unknown_outside()
    {
        foreach (var reason in Enum.GetValues<AdNotShowReason>())
        {
            Assert.Equal(reason.ToString(), reason.GetName());
        }

        Assert.Equal("Unknown", ((AdNotShowReason)42).GetName());
    }

    /// <summary>
    /// Case and extra words do not matter for known networks, and even a dotless i is matched. The
    /// "mint" name is shortened only when it also ends in "_network"; without that ending it passes
    /// unchanged, as does null.
    /// </summary>
    [Theory]
    [InlineData("AdMob", "admob_native")]
    [InlineData("Google AdMob Bidding", "admob_native")]
    [InlineData("APPLOVIN_NETWORK", "applovin_sdk")]
    [InlineData("Facebook_Network", "facebook")]
    [InlineData("mint_network_x_network", "mint_x")]
    [InlineData("mint_network_x", "mint_network_x")]
    [InlineData("Unity Ads", "unity")]
    [InlineData("Bıgo", "bigo")]
    [InlineData(null, null)]
    public void Unified_network_names(string? reported, string? unified) =>
        Assert.Equal(unified, MaxHelper.GetUnifiedNetworkName(reported));
}
