/*
 * Runs one damage popup through two timed phases. Play fills in the text, colour and icon and
 * resets the state; Update then holds the popup for VisibleDuration, lowers its opacity over
 * FadeOutDuration and calls Finish. Both phases share _elapsed, which restarts at zero when
 * _fading turns true. Update does nothing while IsPlaying is false.
 */
using Common.Business;
using Engine;
using Engine.UI;
using MainBattle.Model;
using ZamoUI;

namespace MainBattle.UI;

/// <summary>One hit the hero took: a red number, or a blue "Dodged" with its icon; held a second, then faded.</summary>
public sealed class TakeDamageNode : HudPopupNode
{
    public const float VisibleDuration = 1.0f;
    public const float FadeOutDuration = 0.5f;
    public const string DodgedText = "Dodged";

    public static readonly Color DamageColor = new(255 / 255f, 66 / 255f, 76 / 255f);
    public static readonly Color DodgeColor = new(39 / 255f, 165 / 255f, 255 / 255f);

    [SerializeField] private BetterTextMeshPro? damageText;
    [SerializeField] private Image? dodgeIcon;

    private float _elapsed;
    private bool _fading;

    public BetterTextMeshPro? DamageText
    {
        get => damageText;
        set => damageText = value;
    }

    public Image? DodgeIcon
    {
        get => dodgeIcon;
        set => dodgeIcon = value;
    }

    public void Play(in HeroTakeDamageInfo info, Action<HudPopupNode>? completed)
    {
        ResolveReferences();
        BeginPlay(completed);
        SetActive(dodgeIcon?.GameObject, info.IsDodged);
        if (damageText.Exists())
        {
            damageText.Text = info.IsDodged ? DodgedText : HugeNumberDisplayFormatter.ToDisplayString(info.Damage, false);
            damageText.Color = info.IsDodged ? DodgeColor : DamageColor;
            SetActive(damageText.GameObject, true);
        }

        // A finished run leaves the opacity at 0, so a replayed node must get its opacity, timer
        // and phase back before it animates again.
        SetOpacity(1f);
        _elapsed = 0f;
        _fading = false;
        StartAnimation();
    }

    protected override void Awake() => ResolveReferences();

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        if (!_fading)
        {
            _elapsed += Time.DeltaTime;
            if (_elapsed >= VisibleDuration)
            {
                _fading = true;
                _elapsed = 0f;
            }

            return;
        }

        // Checked before time is added, so the opacity reaches 0 in one update and Finish follows
        // in the next. Halfway, at 0.25 s of 0.5 s, the opacity is 0.5.
        if (_elapsed >= FadeOutDuration)
        {
            SetOpacity(0f);
            Finish();
            return;
        }

        _elapsed += Time.DeltaTime;
        SetOpacity(1f - Math.Clamp(_elapsed / FadeOutDuration, 0f, 1f));
    }

    /// <summary>
    /// Looks up only references that are still null, so assigned ones are kept and both Awake and
    /// Play can call it.
    /// </summary>
    private void ResolveReferences()
    {
        damageText ??= Child<BetterTextMeshPro>(Transform, "Damage");
        dodgeIcon ??= Child<Image>(Transform, "Icon");
        ResolveContentRoot();
    }
}
