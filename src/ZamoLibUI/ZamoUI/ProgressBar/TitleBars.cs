/*
 * Holds two small title widgets that cope with missing parts. The progress one forwards a text and
 * a value to the references it was given. The bar looks its children up by name in Awake, then in
 * OnEnable colours the title and routes both buttons to the replaceable click actions, and in
 * OnDisable unhooks them. Awake therefore has to run before the setters or OnEnable have anything
 * to act on.
 */
using Engine;
using Engine.UI;
using ZamoLog;
using ZamoUI.UIManager;

namespace ZamoUI;

/// <summary>A title text over a <see cref="ProgressBar"/>.</summary>
public class TitleProgressBar : UIView
{
    [SerializeField] private BetterTextMeshPro? title;
    [SerializeField] private ProgressBar? progressBar;
    [SerializeField] private ProgressBar.AnimationMode progressBarAnimationMode = ProgressBar.AnimationMode.Normal;

    public ProgressBar? ProgressBar
    {
        get => progressBar;
        set => progressBar = value;
    }

    public BetterTextMeshPro? Title
    {
        get => title;
        set => title = value;
    }

    /// <summary>
    /// Reads 0 when no bar is assigned, the same as a bar that stands at 0.
    /// </summary>
    public float Progress => progressBar?.Progress ?? 0f;

    public void SetTitle(string text)
    {
        if (title is not null)
        {
            title.Text = text;
        }
    }

    public virtual void SetProgress(float progress, bool animated)
    {
        if (progressBar is null)
        {
            return;
        }

        // An inactive bar is only logged; the value is still passed on below.
        if (!progressBar.IsActiveAndEnabled)
        {
            Log.W("SetProgress but progressBar is NOT active");
        }

        // The configured mode applies only to animated calls; otherwise None is used.
        progressBar.SetProgress(progress, animated ? progressBarAnimationMode : ProgressBar.AnimationMode.None);
    }
}

/// <summary>A top bar: a title and a left and a right button (the right one hidden until asked for).</summary>
public class TitleBar : UIView
{
    private Button? _leftButton;
    private Button? _rightButton;
    private BetterTextMeshPro? _titleText;

    /// <summary>
    /// Read at each click through OnLeft, so it may be set or replaced at any time, and null
    /// ignores the click.
    /// </summary>
    public Action? LeftButtonClick { get; set; }

    public Action? RightButtonClick { get; set; }

    public string TitleText
    {
        // The text is not stored: a value set before Awake has found the label is dropped.
        set
        {
            if (_titleText is not null)
            {
                _titleText.Text = value;
            }
        }
    }

    public void SetLeftButtonVisible(bool visible) => _leftButton?.GameObject.SetActive(visible);

    public void SetRightButtonVisible(bool visible) => _rightButton?.GameObject.SetActive(visible);

    protected override void Awake()
    {
        base.Awake();
        // The names and the nesting must match the prefab; a child that isn't found leaves its
        // field null, and later uses skip it.
        _leftButton = Transform.Find("LeftButton")?.GameObject.GetComponent<Button>();
        _rightButton = Transform.Find("RightButton")?.GameObject.GetComponent<Button>();
        _titleText = Transform.Find("TitleArea/TitleText")?.GameObject.GetComponent<BetterTextMeshPro>();
        // Needs the lookup above. A request to show the right button made before this point has no
        // effect.
        SetRightButtonVisible(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_titleText is not null)
        {
            _titleText.Color = UIConfig.Config.TitleTextColor;
        }

        _leftButton?.OnClick.AddListener(OnLeft);
        _rightButton?.OnClick.AddListener(OnRight);
    }

    /// <summary>
    /// Listeners that other code added to these buttons go too, so use the click properties to
    /// react to a tap.
    /// </summary>
    protected override void OnDisable()
    {
        // the bar owns its buttons: every listener goes, so an enable never finds one doubled
        _leftButton?.OnClick.RemoveAllListeners();
        _rightButton?.OnClick.RemoveAllListeners();
        base.OnDisable();
    }

    private void OnLeft() => LeftButtonClick?.Invoke();

    private void OnRight() => RightButtonClick?.Invoke();
}
