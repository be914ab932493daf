/*
 * Turns one reward of a VIP level into a visible row, and animates the glow behind the daily
 * chest. Bind drives the row: it hides it for a null reward, and otherwise sets the badge or
 * bullet through RefreshTag and the text through GetDescription. GetDescription is static and
 * touches no row. VipChestGlow works apart from the rows: Restart and Pause set its clock and
 * flag, and Update turns that clock into a pose.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Generated;
using Shop.UI;
using Zamo;
using ZamoUI;
using ZamoUtils;

namespace Vip.UI;

/// <summary>One perk row of a VIP level: a NEW or UP badge (or a bullet) and the perk's text.</summary>
public sealed class VipBuffNode : ScriptBehaviour
{
    [SerializeField] private Image? buffTypeIcon;
    [SerializeField] private BetterTextMeshPro? buffTypeTitle;
    [SerializeField] private GameObject? buffTypePoint;
    [SerializeField] private BetterTextMeshPro? buffDesc;

    public Image? BuffTypeIcon { get => buffTypeIcon; set => buffTypeIcon = value; }

    public BetterTextMeshPro? BuffTypeTitle { get => buffTypeTitle; set => buffTypeTitle = value; }

    public GameObject? BuffTypePoint { get => buffTypePoint; set => buffTypePoint = value; }

    public BetterTextMeshPro? BuffDesc { get => buffDesc; set => buffDesc = value; }

    public void Bind(VipRewardModel.IReadOnly? reward)
    {
        if (reward is null)
        {
            GameObject.SetActive(false);
            return;
        }

        GameObject.SetActive(true);
        RefreshTag(reward.Tag);
        if (buffDesc.Exists())
        {
            buffDesc.Text = GetDescription(reward);
        }
    }

    public void RefreshTag(VipRewardTag tag)
    {
        // Badge and bullet exclude each other. A tag that is neither Regular nor New gets the blue
        // sprite and the UP text.
        var regular = tag == VipRewardTag.Regular;
        if (buffTypeIcon.Exists())
        {
            buffTypeIcon.Enabled = !regular;
            if (!regular)
            {
                ShopGoodsNode.SetSprite(buffTypeIcon, tag == VipRewardTag.New
                    ? RImagesExtension.Path_re_Vip_vip_tab_yellow
                    : RImagesExtension.Path_re_Vip_vip_tab_blue);
            }
        }

        if (buffTypeTitle.Exists())
        {
            buffTypeTitle.GameObject.SetActive(!regular);
            if (!regular)
            {
                buffTypeTitle.Text = tag == VipRewardTag.New ? R.Strings.vip_type_new : R.Strings.vip_type_up;
            }
        }

        if (buffTypePoint.Exists())
        {
            buffTypePoint.SetActive(regular);
        }
    }

    public static string GetDescription(VipRewardModel.IReadOnly? reward)
    {
        if (reward is null)
        {
            return string.Empty;
        }

        // The value is already in percent, so 12.50 gives "12.5%" and 10 gives "10%"; the
        // invariant culture keeps the dot as decimal separator.
        var percent = reward.Value.ToString("0.##", CultureInfo.InvariantCulture) + "%";
        // Types without a percent in their sentence ignore the value. An unlisted type gives an
        // empty text, and Bind still leaves its row visible.
        return reward.Type switch
        {
            VipRewardType.DoubleMonsterAttributeDrop => R.Strings.vip_buff1(percent),
            VipRewardType.TripleMonsterAttributeDrop => R.Strings.vip_buff2(percent),
            VipRewardType.QuadrupleMonsterAttributeDrop => R.Strings.vip_buff3(percent),
            VipRewardType.DailyChest => R.Strings.vip_buff4,
            VipRewardType.DailyChestBonus => R.Strings.vip_buff5(percent),
            VipRewardType.Island3VipArea => R.Strings.vip_buff6,
            VipRewardType.Island6VipArea => R.Strings.vip_buff7,
            VipRewardType.ExtraWeaponSlot => R.Strings.vip_buff8,
            _ => string.Empty,
        };
    }
}

/// <summary>The glow behind an unlocked daily chest: turns slowly and breathes while it plays.</summary>
public sealed class VipChestGlow : ScriptBehaviour
{
    /// <summary>
    /// Seconds played since the last Restart. Rotation and scale both derive from it, so a pause
    /// freezes the pose.
    /// </summary>
    private float _time;
    /// <summary>
    /// Starts true, so the glow runs without a first call to Restart.
    /// </summary>
    private bool _playing = true;

    public void Restart()
    {
        _time = 0f;
        _playing = true;
    }

    public void Pause() => _playing = false;

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        // Unscaled time keeps the glow moving when the game's time scale is zero.
        _time += Time.UnscaledDeltaTime;
        // 0.6 radians a second, which makes a full turn in about 10.5 seconds.
        Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, _time * 0.6f);
        // The scale swings between 0.94 and 1.06, once in about 2.1 seconds.
        var s = 1f + 0.06f * MathF.Sin(_time * 3f);
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }
}
