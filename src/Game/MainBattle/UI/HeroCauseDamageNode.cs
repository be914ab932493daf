/*
 * Shows a damage number that pops in, stays, and fades out, driven by a small state machine in
 * Update. Show fills in the content and starts Opening; Update then moves through Visible and
 * Closing back to None, where the content is switched off. Close enters Closing early from any
 * point. The phase and its elapsed time are shared by these methods, and enabling or disabling the
 * component resets the phase to None.
 */
using System.Numerics;
using Common;
using Common.Business;
using Engine;
using Engine.Text;
using Engine.UI;
using MainBattle.Model;

namespace MainBattle.UI;

/// <summary>
/// The damage of one weapon's latest hit beside its slot: the number, how the target stands against the attack type,
/// and a tilted critical mark. A new hit replaces the number and restarts the pop-in; nothing is summed.
/// </summary>
public sealed class HeroCauseDamageNode : ScriptBehaviour
{
    public const float OpenDuration = 0.25f;
    public const float VisibleDuration = 1.0f;
    public const float CloseDuration = 0.5f;
    public const float VisibleScale = 1.0f;
    public const float NormalRotationZ = 0f;
    public const float CriticalHitRotationZ = 3f;

    [SerializeField] private TextWidget? damageText;
    [SerializeField] private GameObject? criticalHitIcon;
    [SerializeField] private Image? resistanceIcon;
    [SerializeField] private CanvasGroup? contentRoot;

    private Phase _phase;
    private float _elapsed;
    /// <summary>
    /// Opacity at the moment closing began; the fade scales down from this rather than from 1.
    /// </summary>
    private float _closeFrom;
    /// <summary>
    /// True from Show until closing begins, so it is already false during the fade-out while
    /// IsAnimating is still true.
    /// </summary>
    private bool _isShowing;
    private bool _lastCriticalHit;
    /// <summary>
    /// Path of the icon last loaded, kept so that repeated hits with the same icon skip the load.
    /// </summary>
    private string _iconPath = string.Empty;

    private enum Phase
    {
        None,
        Opening,
        Visible,
        Closing,
    }

    public TextWidget? DamageText
    {
        get => damageText;
        set => damageText = value;
    }

    public GameObject? CriticalHitIcon
    {
        get => criticalHitIcon;
        set => criticalHitIcon = value;
    }

    public Image? ResistanceIcon
    {
        get => resistanceIcon;
        set => resistanceIcon = value;
    }

    public CanvasGroup? ContentRoot
    {
        // Looked up on first use. Inactive objects are included because ApplyClosed switches the
        // content off.
        get => contentRoot ??= GameObject.GetComponentInChildren<CanvasGroup>(includeInactive: true);
        set => contentRoot = value;
    }

    public bool IsShowing => _isShowing;

    public bool IsAnimating => _phase != Phase.None;

    public bool LastCriticalHit => _lastCriticalHit;

    /// <summary>
    /// Reads 0 without a content root, which lets Close treat a node that is not showing as already
    /// closed.
    /// </summary>
    public float Opacity => ContentRoot is { } root ? root.Alpha : 0f;

    /// <summary>The icon kind of the first list holding the attack type: weakness, less weakness, resistance, less resistance.</summary>
    public static MainBattleWeaponResistanceIconKind GetIconKind(in HeroCauseDamageInfo info)
    {
        // The order of the checks settles overlaps: a type listed under both weakness and
        // resistance gives Weakness. A type in none of the lists gives Normal.
        var type = info.AttackType;
        if (Holds(info.EnemyWeaknessTypes, type))
        {
            return MainBattleWeaponResistanceIconKind.Weakness;
        }

        if (Holds(info.EnemyLessWeaknessTypes, type))
        {
            return MainBattleWeaponResistanceIconKind.LessWeakness;
        }

        if (Holds(info.EnemyResistanceTypes, type))
        {
            return MainBattleWeaponResistanceIconKind.Resistance;
        }

        return Holds(info.EnemyLessResistanceTypes, type)
            ? MainBattleWeaponResistanceIconKind.LessResistance
            : MainBattleWeaponResistanceIconKind.Normal;
    }

    public void Show(in HeroCauseDamageInfo info)
    {
        // A hit without damage puts away whatever is still on display instead of showing a number.
        if (!info.HasDamage)
        {
            Close();
            return;
        }

        // Must be set before SwitchContentOn, which reads it to decide whether the critical mark
        // is active.
        _lastCriticalHit = info.IsCriticalHit;
        SetTilt(info.IsCriticalHit ? CriticalHitRotationZ : NormalRotationZ);
        SwitchContentOn();
        if (damageText.Exists())
        {
            damageText.Text = HugeNumberDisplayFormatter.ToDisplayString(info.Damage, false);
        }

        if (resistanceIcon.Exists())
        {
            var path = ResourcesHelper.GetWeaponResistanceIconPath(info.AttackType, GetIconKind(info));
            if (!string.Equals(path, _iconPath, StringComparison.Ordinal))
            {
                _iconPath = path;
                resistanceIcon.Sprite = ResourcesHelper.Load<Sprite>(path);
            }
        }

        _isShowing = true;
        // Repeated because switching content on can enable this component, and OnEnable would then
        // run ApplyClosed and hide the content again. The phase is set after this for the same
        // reason: OnEnable resets it to None.
        SwitchContentOn();
        // Starts from nothing even if the previous number is still visible, which restarts the
        // pop-in.
        SetOpacityAndScale(0f, 0f);
        _phase = Phase.Opening;
        _elapsed = 0f;
    }

    public void Close()
    {
        _phase = Phase.None;
        // Something still visible fades out through BeginClose; otherwise the closed state is
        // applied directly. Calling this during a fade restarts it from the current opacity with
        // the full CloseDuration.
        if (!_isShowing && Opacity <= 0f)
        {
            ApplyClosed();
            return;
        }

        BeginClose();
    }

    protected override void OnEnable()
    {
        _phase = Phase.None;
        ApplyClosed();
    }

    /// <summary>
    /// Only stops the animation; the visuals are reset by OnEnable the next time.
    /// </summary>
    protected override void OnDisable() => _phase = Phase.None;

    protected override void Update()
    {
        if (_phase == Phase.None)
        {
            return;
        }

        var dt = Time.DeltaTime;
        switch (_phase)
        {
            case Phase.Opening:
                // Advance returns true one update after t reaches 1. With steps of 0.1 and a
                // length of 0.25, t is 0.4, 0.8, then 1, and the fourth update moves on to
                // Visible.
                if (Advance(OpenDuration, dt, out var t))
                {
                    SetOpacityAndScale(1f, VisibleScale);
                    _phase = Phase.Visible;
                    _elapsed = 0f;
                }
                else
                {
                    SetOpacityAndScale(t, t * VisibleScale);
                }

                break;
            case Phase.Visible:
                if (Advance(VisibleDuration, dt, out _))
                {
                    BeginClose();
                }

                break;
            case Phase.Closing:
                if (Advance(CloseDuration, dt, out var c))
                {
                    _phase = Phase.None;
                    ApplyClosed();
                }
                else
                {
                    // Closing from opacity 0.6, halfway through the fade gives 0.6 * 0.5 = 0.3.
                    SetOpacity(_closeFrom * (1f - c));
                }

                break;
        }
    }

    // adds the frame time unless the phase already ran its length; true (and the end values are due) once it has
    private bool Advance(float duration, float dt, out float t)
    {
        // The length is tested before time is added, so the finishing call leaves its dt unused. A
        // length of 0 or less finishes at once and avoids dividing by zero.
        if (duration <= 0f || _elapsed >= duration)
        {
            t = 1f;
            return true;
        }

        _elapsed += dt;
        t = Math.Clamp(_elapsed / duration, 0f, 1f);
        return false;
    }

    private void BeginClose()
    {
        _isShowing = false;
        SwitchContentOn();
        // Read before the phase changes, so a close during the pop-in fades from the opacity
        // reached so far. The scale, in contrast, jumps to full size.
        _closeFrom = Opacity;
        SetScale(1f);
        _phase = Phase.Closing;
        _elapsed = 0f;
    }

    private void ApplyClosed()
    {
        // The resting state: everything hidden and inactive, tilt and scale back to normal. It
        // leaves _phase alone, so callers set that to None themselves.
        _isShowing = false;
        SetTilt(NormalRotationZ);
        SetOpacity(0f);
        SetScale(1f);
        SetActive(ContentRoot?.GameObject, false);
        SetActive(resistanceIcon?.GameObject, false);
        SetActive(damageText?.GameObject, false);
        SetActive(criticalHitIcon, false);
    }

    private void SwitchContentOn()
    {
        if (ContentRoot is { } root)
        {
            SetActive(root.GameObject, true);
            // The number is display only, so it must not take clicks meant for what lies under it.
            root.Interactable = false;
            root.BlocksRaycasts = false;
        }

        SetActive(resistanceIcon?.GameObject, true);
        SetActive(damageText?.GameObject, true);
        SetActive(criticalHitIcon, _lastCriticalHit);
    }

    private void SetTilt(float z)
    {
        var euler = Transform.LocalEulerAngles;
        // Writes the transform only when the angle differs, and keeps X and Y.
        if (euler.Z != z)
        {
            Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, z);
        }
    }

    private void SetOpacityAndScale(float opacity, float scale)
    {
        SetOpacity(opacity);
        SetScale(scale);
    }

    private void SetOpacity(float opacity)
    {
        if (ContentRoot is { } root)
        {
            root.Alpha = Math.Clamp(opacity, 0f, 1f);
        }
    }

    private void SetScale(float scale)
    {
        if (ContentRoot is { } root)
        {
            // Negative scales become 0, since they would mirror the content.
            var s = MathF.Max(0f, scale);
            root.Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.Exists() && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }

    private static bool Holds(IReadOnlyList<MainBattleAttackType>? types, MainBattleAttackType type)
    {
        // A missing list counts as empty, so an info without lists ends up as Normal.
        if (types is null)
        {
            return false;
        }

        for (var i = 0; i < types.Count; i++)
        {
            if (types[i] == type)
            {
                return true;
            }
        }

        return false;
    }
}
