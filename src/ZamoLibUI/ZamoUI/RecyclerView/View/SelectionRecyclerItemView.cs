/*
 * Keeps a selected flag for a row and shows it as a check mark. A tap asks the listener, flips the
 * flag and then reports the new state; without a listener or an index it just flips. Enabling
 * resets the row to unselected, so binding must set IsSelected afterwards. Setting IsSelected from
 * code does not call the listener.
 */
using Engine;
using Engine.UI;
using ZamoUI.RecyclerView.Model;

namespace ZamoUI.RecyclerView.View;

/// <summary>A row with a check mark; its listener may veto a change.</summary>
public class SelectionRecyclerItemView : SectionChildRecyclerItemView
{
    [SerializeField] private Button? button;
    [SerializeField] private Image? checkmark;
    private readonly Action _onClick;
    private bool _isSelected;

    public SelectionRecyclerItemView()
    {
        _onClick = Click;
    }

    public interface IOnSelectListener
    {
        /// <summary>
        /// Returning false cancels the tap. The default accepts, so a listener need only implement
        /// OnPostSelect.
        /// </summary>
        bool OnPreSelect(int position, SectionedItemIndex index, bool isSelectedPrevious) => true;

        void OnPostSelect(int position, SectionedItemIndex index, bool isSelectedNow);
    }

    public Button? Button
    {
        get => button;
        set => button = value;
    }

    public Image? Checkmark
    {
        get => checkmark;
        set => checkmark = value;
    }

    public IOnSelectListener? SelectListener { get; set; }

    public bool IsSelected
    {
        get => _isSelected;
        set
        {
            // Skipping equal values relies on flag and mark agreeing, which OnEnable establishes
            // by hiding the mark and clearing the flag together.
            if (value == _isSelected)
            {
                return;
            }

            _isSelected = value;
            if (checkmark.Exists())
            {
                checkmark.GameObject.SetActive(value);
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (checkmark.Exists())
        {
            checkmark.GameObject.SetActive(false);
            checkmark.Color = UIConfig.Config.TitleTextColor;
        }

        _isSelected = false;
        Listen(button, _onClick);
    }

    protected override void OnDisable()
    {
        StopListening(button);
        base.OnDisable();
    }

    private void Click()
    {
        // The listener is held in a local, so both calls reach the same one even if OnPreSelect
        // replaces SelectListener.
        if (SelectListener is not { } listener || ItemIndex is null)
        {
            IsSelected = !IsSelected;
            return;
        }

        if (!listener.OnPreSelect(AdapterPosition, ItemIndex, IsSelected))
        {
            return;
        }

        IsSelected = !IsSelected;
        listener.OnPostSelect(AdapterPosition, ItemIndex, IsSelected);
    }
}
