using Bubble;

namespace MainBattle._3d.Entity.Unit;

public partial class MainBattleUnitEntityController : IHpBubbleUnit;
