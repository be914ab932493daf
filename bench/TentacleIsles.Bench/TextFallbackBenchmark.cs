using BenchmarkDotNet.Attributes;
using Engine.Text;

namespace TentacleIsles.Bench;

/// <summary>
/// Font choice for every character of a mixed Latin, Cyrillic and CJK line through a primary font and the global
/// fallback list, as a text layout does it; allocates nothing. Needs the DejaVu and WenQuanYi fonts installed.
/// </summary>
[MemoryDiagnoser]
public class TextFallbackBenchmark
{
    private readonly int[] _codepoints = [.. "Tentacle Isles · Остров щупалец · 触手群岛".EnumerateRunes().Select(r => r.Value)];
    private FontAsset _primary = null!;

    [GlobalSetup]
    public void Setup()
    {
        _primary = FontAsset.CreateFontAsset("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")
                   ?? throw new InvalidOperationException("DejaVu Sans is not installed");
        var cjk = FontAsset.CreateFontAsset("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")
                  ?? throw new InvalidOperationException("WenQuanYi Micro Hei is not installed");
        TextSettings.FallbackFontAssets.Clear();
        TextSettings.FallbackFontAssets.Add(cjk);
    }

    [GlobalCleanup]
    public void Cleanup() => TextSettings.FallbackFontAssets.Clear();

    [Benchmark]
    public int ResolveLine()
    {
        var found = 0;
        foreach (var cp in _codepoints)
        {
            if (TextSettings.FindFontForCharacter(_primary, cp) is not null)
            {
                found++;
            }
        }

        return found;
    }
}
