/*
 * Supplies the concrete views for the sectioned adapter by copying prefabs from the resources, and
 * a fluent builder for its model. The builder appends rows to the newest section and can hand back
 * each row's index, which later serves to notify about that row. Build passes the collected list
 * on to the adapter, which reads it while the list is shown. Each factory method goes through
 * Make, which fails loudly when a prefab or its view component is missing.
 */
using Engine;
using ZamoUI.RecyclerView.Model;
using ZamoUI.RecyclerView.View;

namespace ZamoUI.RecyclerView.Adapter;

/// <summary>Rows made from the framework's packaged list templates.</summary>
public sealed class MaterialRecyclerViewAdapter : CommonRecyclerViewAdapter
{
    /// <summary>
    /// Resource paths without an extension. The prefab at each path must carry the view component
    /// that its factory method below asks for.
    /// </summary>
    public const string SectionHeaderTemplate = "Prefabs/MaterialListSectionHeader";
    public const string OperationTemplate = "Prefabs/MaterialListItemOperation";
    public const string ToggleTemplate = "Prefabs/MaterialListItemToggle";
    public const string SelectionTemplate = "Prefabs/MaterialListItemSelection";

    public MaterialRecyclerViewAdapter(List<RecyclerSection> sections)
        : base(sections)
    {
    }

    /// <summary>
    /// One template serves all headers, so the type is not looked at.
    /// </summary>
    public override SectionHeaderRecyclerItemView CreateSectionHeaderView(int type) =>
        Make<SectionHeaderRecyclerItemView>(SectionHeaderTemplate);

    public override OperationRecyclerItemView CreateOperationView() => Make<OperationRecyclerItemView>(OperationTemplate);

    public override ToggleRecyclerItemView CreateToggleView() => Make<ToggleRecyclerItemView>(ToggleTemplate);

    public override SelectionRecyclerItemView CreateSelectionView() => Make<SelectionRecyclerItemView>(SelectionTemplate);

    /// <summary>
    /// Loads the template, copies it and returns the copy's view component, so binding never writes
    /// to the template itself. The two exceptions tell a wrong path from a prefab without the
    /// component.
    /// </summary>
    private static T Make<T>(string path) where T : RecyclerItemView
    {
        var template = Resources.Load<GameObject>(path) ??
                       throw new InvalidOperationException("No list row template at " + path);
        return EngineObject.Instantiate(template).GetComponent<T>() ??
               throw new InvalidOperationException("The template at " + path + " has no " + typeof(T).Name);
    }

    /// <summary>Collects sections and rows; the adapter it builds shares the builder's list.</summary>
    public sealed class Builder
    {
        /// <summary>
        /// Not copied by Build: sections or rows added afterwards also reach adapters already
        /// built, and two adapters from one builder share their rows and states.
        /// </summary>
        private readonly List<RecyclerSection> _sections = [];

        /// <summary>
        /// Rows added from here on go into this section, until the next call.
        /// </summary>
        public Builder AddSection(string? title, bool upperCase)
        {
            _sections.Add(new RecyclerSection(title, upperCase));
            return this;
        }

        public Builder AddOperation(string? title, string? value, Action<int, SectionedItemIndex>? onClick) =>
            AddOperation(out _, title, value, onClick);

        /// <summary>
        /// The index stays right while the builder is used, since sections and rows are only
        /// appended. Pass it to NotifyItemChanged after changing the row.
        /// </summary>
        public Builder AddOperation(out SectionedItemIndex index, string? title, string? value,
            Action<int, SectionedItemIndex>? onClick) =>
            Add(out index, new RecyclerItemOperation(title, value, onClick));

        /// <summary>
        /// The first callback gets the state before the flip and returns a bool; the second gets
        /// the new state once the model holds it.
        /// </summary>
        public Builder AddToggle(string? title, bool turnedOn, Func<int, SectionedItemIndex, bool, bool>? onPreToggle,
            Action<int, SectionedItemIndex, bool>? onPostToggle) =>
            AddToggle(out _, title, turnedOn, onPreToggle, onPostToggle);

        public Builder AddToggle(out SectionedItemIndex index, string? title, bool turnedOn,
            Func<int, SectionedItemIndex, bool, bool>? onPreToggle, Action<int, SectionedItemIndex, bool>? onPostToggle) =>
            Add(out index, new RecyclerItemToggle(title, turnedOn, onPreToggle, onPostToggle));

        public Builder AddSelection(string? title, bool selected, Func<int, SectionedItemIndex, bool, bool>? onPreSelect,
            Action<int, SectionedItemIndex, bool>? onPostSelect) =>
            AddSelection(out _, title, selected, onPreSelect, onPostSelect);

        public Builder AddSelection(out SectionedItemIndex index, string? title, bool selected,
            Func<int, SectionedItemIndex, bool, bool>? onPreSelect, Action<int, SectionedItemIndex, bool>? onPostSelect) =>
            Add(out index, new RecyclerItemSelection(title, selected, onPreSelect, onPostSelect));

        /// <summary>
        /// Works on an empty builder too and then gives a list without rows.
        /// </summary>
        public MaterialRecyclerViewAdapter Build() => new(_sections);

        private Builder Add(out SectionedItemIndex index, RecyclerItem item)
        {
            // A row added before any section gets an untitled one, so the first row has index (0,
            // 0) and list position 1, behind that header.
            if (_sections.Count == 0)
            {
                _sections.Add(new RecyclerSection(null, true));
            }

            var section = _sections[^1];
            section.AddItem(item);
            // Taken after the add, so both counts minus one point at the new row: the third row of
            // the second section gets (1, 2).
            index = SectionedItemIndex.ChildIndex(_sections.Count - 1, section.Items.Count - 1);
            return this;
        }
    }
}
