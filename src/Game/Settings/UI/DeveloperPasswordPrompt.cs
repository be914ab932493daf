using System.Numerics;
using Common.UI.View;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUI;
using ZamoUI.MVP;
using ZamoUI.UIManager;

namespace Settings.UI;

/// <summary>The password prompt in front of the developer console: a title, a masked input, OK and Cancel.</summary>
public sealed class DeveloperPasswordPrompt : AppDialog
{
    [SerializeField] private InputField? inputField;
    [SerializeField] private BetterButton? okButton;
    [SerializeField] private BetterButton? cancelButton;

    public InputField? InputField { get => inputField; set => inputField = value; }

    public BetterButton? OkButton { get => okButton; set => okButton = value; }

    public BetterButton? CancelButton { get => cancelButton; set => cancelButton = value; }
}

/// <summary>
/// Asks for the developer password. OK runs the check and closes the prompt only when it passes; an empty or wrong
/// input makes the field tremble and the prompt stays. Cancel closes it. Attempts are not limited.
/// </summary>
public sealed class DeveloperPasswordPromptController : AppDialogController<DeveloperPasswordPrompt, IUIPresenter>
{
    public const string TemplatePath = "UI/Settings/DeveloperPasswordPrompt";
    public new const string Tag = "MainBattleScene://DeveloperPasswordPrompt";

    private Func<string, bool>? _check;

    /// <summary>How many times the input trembled.</summary>
    internal int Trembles { get; private set; }

    public static DeveloperPasswordPromptController? Show(Transform parent, Func<string, bool> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        var prompt = UIHelper.Show<DeveloperPasswordPromptController>(parent, TemplatePath, Tag);
        if (prompt is not null)
        {
            prompt._check = check;
        }

        return prompt;
    }

    /// <summary>The OK button's action, with the field's current text.</summary>
    internal void Submit()
    {
        var input = View.InputField?.Text ?? string.Empty;
        if (input.Length > 0 && _check is { } check && check(input))
        {
            DismissView(null);
            return;
        }

        TrembleInputText();
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        View.OkButton?.SetOnClickListener(Submit);
        View.CancelButton?.SetOnClickListener(() => DismissView(null));
    }

    protected override void OnDestroy()
    {
        View.OkButton?.SetOnClickListener(null);
        View.CancelButton?.SetOnClickListener(null);
        base.OnDestroy();
    }

    private void TrembleInputText()
    {
        Trembles++;
        if (View.InputField is not { } field)
        {
            return;
        }

        var t = field.Transform;
        Tweens.Kill(t, complete: true);
        t.DOShakePosition(0.4f, new Vector3(12f, 0f, 0f), 20, 0f).SetUnscaledTime();
    }
}
