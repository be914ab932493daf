using Bubble;

namespace MainBattle._3d.Entity.Nest;

public sealed partial class MonsterNestEntityController : IRefreshBubbleNest;
