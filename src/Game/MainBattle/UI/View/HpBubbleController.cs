using System.Numerics;
using Bubble;
using Common.Business;
using Common.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using MainBattle.Model;
using ZamoUI;
using ZamoUI.UIManager;
using ZamoUtils;

namespace MainBattle.UI.View;

/// <summary>
/// Keeps an HP bubble over its unit and its bar and number in step with the unit's HP. Suspended, it costs nothing
/// per frame: disabled, invisible and not following.
/// </summary>
public class HpBubbleController : UIViewController<HpBubble>
{
    public int unitIdInScenario;

    private IHpBubbleUnit? _unit;
    private WorldToUIFollower? _follower;
    private CanvasGroup? _canvasGroup;
    private float _visibleAlpha = 1f;
    private bool _isSuspended;
    private bool _hasShown;
    private HugeNumber _lastCurrentHp;
    private HugeNumber _lastMaxHp;

    public IHpBubbleUnit? Unit => _unit;

    public bool IsSuspended => _isSuspended;

    public WorldToUIFollower? Follower => _follower;

    public CanvasGroup? CanvasGroup => _canvasGroup;

    /// <summary>True while the unit's component (when it is one) has not been destroyed.</summary>
    public static bool IsAlive(IHpBubbleUnit? unit) => unit switch
    {
        null => false,
        EngineObject engineObject => engineObject.Exists(),
        _ => true,
    };

    /// <summary>The bar's share: 0 for a maximum of 0 or less (no division by it), at most 1.</summary>
    public static float HpProgress(HugeNumber current, HugeNumber max)
    {
        if (max <= 0 || current <= 0)
        {
            return 0f;
        }

        var share = (float)(current / max);
        return float.IsNaN(share) ? 0f : Math.Clamp(share, 0f, 1f);
    }

    public void Initialize(IHpBubbleUnit unit, Camera? camera, Vector3 offset)
    {
        _unit = unit;
        _follower = GetComponent<WorldToUIFollower>() ?? GameObject.AddComponent<WorldToUIFollower>();
        _follower.Initialize(unit.Transform, camera, offset);
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvasGroup is null)
        {
            _canvasGroup = GameObject.AddComponent<CanvasGroup>();
        }
        else if (_canvasGroup.Alpha > 0f)
        {
            _visibleAlpha = _canvasGroup.Alpha;
        }
    }

    public void SetSuspended(bool suspended)
    {
        if (suspended == _isSuspended)
        {
            return;
        }

        _isSuspended = suspended;
        if (suspended)
        {
            _follower?.SetTrackingEnabled(false);
            if (_canvasGroup.Exists())
            {
                _canvasGroup.Alpha = 0f;
            }

            Enabled = false;
            return;
        }

        RefreshHp(false);
        // the opacity first: the follower may hide the bubble again at once when its unit is behind the camera
        if (_canvasGroup.Exists())
        {
            _canvasGroup.Alpha = _visibleAlpha;
        }

        _follower?.SetTrackingEnabled(true);
        Enabled = true;
    }

    public void RefreshHp(bool animate)
    {
        if (!IsAlive(_unit) || _unit!.UnitModel is not { } model)
        {
            return;
        }

        var current = model.CurrentHp;
        var max = model.MaxHp;
        if (_hasShown && current == _lastCurrentHp && max == _lastMaxHp)
        {
            return;
        }

        SetHp(current, max, animate);
    }

    protected override void OnStart()
    {
        base.OnStart();
        RefreshHp(false);
        _follower?.RefreshNow();
    }

    protected override void Update()
    {
        if (!IsAlive(_unit))
        {
            if (_unit is not null)
            {
                Destroy(GameObject);
                Enabled = false;
            }

            return;
        }

        RefreshHp(true);
    }

    private void SetHp(HugeNumber current, HugeNumber max, bool animate)
    {
        _hasShown = true;
        _lastCurrentHp = current;
        _lastMaxHp = max;
        if (View.ProgressBar.Exists())
        {
            View.ProgressBar.SetProgress(HpProgress(current, max), animate ? null : ProgressBar.AnimationMode.None);
        }

        if (View.HpText.Exists())
        {
            // an overkill leaves the model below 0 for a moment; the number never reads negative
            View.HpText.Text = HugeNumberDisplayFormatter.ToDisplayString(current, true);
        }
    }
}
