using ZamoUtils;

namespace MainBattle.Model;

/// <summary>One hit reaching the hero, dodged or not.</summary>
public readonly record struct HeroTakeDamageInfo(HugeNumber Damage, bool IsDodged);
