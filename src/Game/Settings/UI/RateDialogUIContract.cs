using ZamoUI.MVP;

namespace Settings.UI;

/// <summary>The rate dialog's view and presenter contracts.</summary>
public static class RateDialogUIContract
{
    public interface IV : IUIViewWithPresenter
    {
        /// <summary>Shows the chosen number of stars, 0 to 5.</summary>
        void UpdateView(int star);
    }

    public interface IP : IUIPresenter
    {
        void RateStar(int star);

        void SubmitRating();
    }
}
