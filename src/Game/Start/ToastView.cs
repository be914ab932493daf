using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Engine.Text;

namespace Game.Start;

/// <summary>
/// Shows the device toasts near the bottom of the window, one at a time, for 2 s (short) or 3.5 s (long),
/// as a phone would. It outlives the start scene: most toasts come in the battle.
/// </summary>
public sealed class ToastView : ScriptBehaviour
{
    private const float ShortSeconds = 2f;
    private const float LongSeconds = 3.5f;
    private const float FontSize = 22f;
    private const float MinFontSize = 11f;
    private const float SideMargin = 12f;

    // toasts may be asked for from any thread
    private readonly ConcurrentQueue<(string Message, bool Long)> _pending = new();
    private Engine.UI.Text? _text;
    private float _hideAt;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        _text = GameObject.GetOrAddComponent<Engine.UI.Text>();
        _text.FontSize = FontSize;
        _text.Color = new Color32(255, 255, 255, 255);
        _text.Font = FontEngine.CreateFontAsset("DejaVu Sans", "", 22);
        _text.HorizontalAlignment = HorizontalAlignmentOptions.Center;
        _text.VerticalAlignment = VerticalAlignmentOptions.Middle;
        _text.Enabled = false;
    }

    protected override void OnEnable() => Platform.Plugin.DeviceBridge.ToastRequested += OnToast;

    protected override void OnDisable() => Platform.Plugin.DeviceBridge.ToastRequested -= OnToast;

    protected override void Update()
    {
        if (_text is null)
        {
            return;
        }

        if (_text.Enabled && Time.UnscaledTime >= _hideAt)
        {
            _text.Enabled = false;
        }

        if (!_text.Enabled && _pending.TryDequeue(out var toast))
        {
            _text.Text = toast.Message;
            // a toast is one line across the window: a long one gets smaller rather than running off its sides
            _text.FontSize = FontSize;
            var room = Screen.Width - 2f * SideMargin;
            var width = _text.PreferredWidth;
            if (width > room && room > 0f)
            {
                _text.FontSize = MathF.Max(MinFontSize, FontSize * room / width * 0.99f);
            }

            _text.Enabled = true;
            _hideAt = Time.UnscaledTime + (toast.Long ? LongSeconds : ShortSeconds);
        }

        Transform.Position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.1f, 0f);
    }

    private void OnToast(string message, bool longDuration) => _pending.Enqueue((message, longDuration));
}
