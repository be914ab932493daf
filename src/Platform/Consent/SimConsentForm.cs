namespace Platform.Consent;

/// <summary>The consent form on screen; the window's buttons and headless code answer it through the same calls.</summary>
public sealed class SimConsentForm
{
    private readonly Action<bool> _answer;

    internal SimConsentForm(bool isUpdate, Action<bool> answer)
    {
        IsUpdate = isUpdate;
        _answer = answer;
    }

    /// <summary>Asked again because the form changed since the stored answer.</summary>
    public bool IsUpdate { get; }

    public bool IsAnswered { get; private set; }

    public void Accept() => Answer(true);

    public void Reject() => Answer(false);

    private void Answer(bool accepted)
    {
        if (IsAnswered)
        {
            return;
        }

        IsAnswered = true;
        _answer(accepted);
    }
}
