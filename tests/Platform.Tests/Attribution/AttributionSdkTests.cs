/*
 * Checks AttributionSdk by tracking ad revenue and an event into a temporary file, then parsing
 * each line back as its own JSON document.
 */
using System.Text.Json;
using Platform.Attribution;

namespace Platform.Tests.Attribution;

public sealed class AttributionSdkTests
{
    [Fact]
    public void Each_record_is_one_json_line_and_a_non_finite_amount_is_written_as_zero()
    {
        // The folder doesn't exist yet and the test doesn't create it, so the first tracked record
        // can only land if the sdk makes it.
        var path = Path.Combine(Path.GetTempPath(), "ti-attr-" + Guid.NewGuid().ToString("N"), "a.jsonl");
        try
        {
            var sdk = new AttributionSdk(path);
            sdk.TrackAdRevenue("applovin_max_sdk", 0.0125, "USD", "sim", "rw-unit", "sim-rewarded-1");
            // JSON has no number for NaN, so the amount must come back as 0 in a line that still
            // parses.
            sdk.TrackAdRevenue("applovin_max_sdk", double.NaN, "USD", null, null, null);
            sdk.TrackEvent("abc123", 1.5, "USD");

            var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            Assert.Equal(["ad_revenue", "ad_revenue", "event"], lines.Select(l => l.GetProperty("kind").GetString()));
            Assert.Equal(0.0125, lines[0].GetProperty("amount").GetDouble());
            Assert.Equal("rw-unit", lines[0].GetProperty("ad_unit").GetString());
            Assert.Equal(0, lines[1].GetProperty("amount").GetDouble());
            Assert.Equal(1.5, lines[2].GetProperty("revenue").GetDouble());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
