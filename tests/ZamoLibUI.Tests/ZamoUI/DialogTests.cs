/*
 * Opens AlertDialogController and BottomSheetController dialogs on a 392 by 825 headless screen
 * and checks their layout, their callbacks and their dismissal. Each test builds a dialog, shows
 * it on the shared canvas and steps the host before reading the view. The short steps let the
 * layout settle, the long ones let the closing animation run out. Some clicks are raised through
 * OnClick.Invoke, so they do not depend on pointer positions.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using ZamoUI;
using ZamoUI.RecyclerView.View;
using ListItem = ZamoUI.AlertDialogController.ListItem;

namespace ZamoLibUI.Tests.ZamoUI;

public sealed class DialogTests : IDisposable
{
    /// <summary>
    /// The dialogs come from the content ZamoUIContent registers, so it has to be in the registry
    /// when the host starts.
    /// </summary>
    private readonly HeadlessHost _host = new(392, 825, ZamoUIContent.Register(new ContentRegistry()));
    private readonly Canvas _canvas;

    public DialogTests()
    {
        _canvas = new GameObject("Canvas").AddComponent<Canvas>();
        _canvas.GameObject.AddComponent<GraphicRaycaster>();
        new GameObject("Events").AddComponent<EventSystem>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Ids and titles count from 0, so the item at index 1 is "choice 1".
    /// </summary>
    private static List<ListItem> Items(int n) => [.. Enumerable.Range(0, n).Select(i => new ListItem(i, "choice " + i))];

    /// <summary>
    /// Three rows with the header need 160. Twenty would need more than the limit of 550, which
    /// equals two thirds of the 825 high screen.
    /// </summary>
    [Theory]
    [InlineData(3, 160f)]
    [InlineData(20, 550f)]
    public void The_list_is_as_high_as_its_rows_up_to_a_limit(int items, float height)
    {
        var dialog = new AlertDialogController.Builder().SetListItems(Items(items)).Show(_canvas)!;
        _host.Step(3);
        var list = dialog.View.RecyclerView!;
        Assert.Equal(height, list.GetComponent<LayoutElement>()!.PreferredHeight);
        Assert.Equal(height, ((RectTransform)list.Transform).Rect.Height, 1);
        // the untitled header takes its padding only, so three rows fit without scrolling
        var header = list.ScrollRect.ItemViewsPool.GetAtAdapterPosition(0)!;
        Assert.Equal(ZamoUIContent.UntitledHeaderHeight, header.Height, 1);
        // The header takes adapter position 0, so item n sits at position n + 1. With 3 items the
        // last one is at position 3; with 20, position 10 is the last that fits whole.
        Assert.Equal(Math.Min(items, 10), list.LastCompletelyVisibleItemAdapterPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tapping_a_choice_reports_its_index_and_dismisses_unless_told_not_to(bool autoDismiss)
    {
        var picked = new List<(int, string?)>();
        var dialog = new AlertDialogController.Builder()
            .SetListItems(Items(3), autoDismiss, (_, index, item) => picked.Add((index, item.Title)))
            .Show(_canvas)!;
        _host.Step(3);
        // Position 2 is the second choice because of the header at 0, so the callback must report
        // index 1, not 2.
        var row = dialog.View.RecyclerView!.ScrollRect.ItemViewsPool.GetAtAdapterPosition(2)!.ItemView;
        ((OperationRecyclerItemView)row).Button!.OnClick.Invoke();
        // Thirty frames are enough for a dismissed dialog to be gone; without auto-dismiss it must
        // still be there after the same wait.
        _host.Step(30);
        Assert.Equal([(1, "choice 1")], picked);
        Assert.Equal(!autoDismiss, dialog.Exists());
    }

    [Fact]
    public void Parts_hide_while_empty_and_a_button_without_auto_dismiss_leaves_the_dialog_open()
    {
        var clicks = 0;
        var dialog = new AlertDialogController.Builder()
            .SetTitle("Password")
            .ShowInputText("password", null, InputField.ContentType.Password)
            .SetPositiveButton("OK", autoDismiss: false, _ => clicks++)
            .Show(_canvas)!;
        _host.Step(3);
        var view = dialog.View;
        Assert.True(view.TitleLine!.ActiveSelf);
        Assert.True(view.ContentLine!.ActiveSelf);
        Assert.True(view.ButtonsLine!.ActiveSelf);
        Assert.False(view.NegativeButton!.GameObject.ActiveSelf);
        Assert.False(view.RecyclerView!.GameObject.ActiveSelf);

        view.InputFieldText = "wrong";
        // The password type shows one asterisk for each character, five for "wrong", while the
        // text itself is kept.
        Assert.Equal("*****", view.InputField!.DisplayText);
        view.PositiveButton!.OnClick.Invoke();
        // A wrong password is played through: the click reaches the handler, the field trembles,
        // and the dialog stays open for another try.
        view.TrembleInputText();
        _host.Step(30);
        Assert.Equal(1, clicks);
        Assert.True(dialog.Exists());

        // With just a title, the lines for content and buttons take no part in the layout.
        var bare = new AlertDialogController.Builder().SetTitle("t").Show(_canvas)!;
        _host.Step();
        Assert.False(bare.View.ContentLine!.ActiveSelf);
        Assert.False(bare.View.ButtonsLine!.ActiveSelf);
    }

    /// <summary>
    /// The sheet is 825 * 2 / 3 = 550 high. Content of 200 fits and is clamped; content of 900 does
    /// not and can be scrolled elastically.
    /// </summary>
    [Theory]
    [InlineData(200f, ScrollRect.MovementType.Clamped)]
    [InlineData(900f, ScrollRect.MovementType.Elastic)]
    public void The_sheet_is_two_thirds_high_slides_up_and_scrolls_only_a_taller_content(float contentHeight, ScrollRect.MovementType movement)
    {
        var content = new GameObject("SheetContent").AddComponent<RectTransform>();
        content.GameObject.AddComponent<LayoutElement>().PreferredHeight = contentHeight;
        var sheet = new BottomSheetController.Builder().SetContentView(content).Show(_canvas)!;
        var main = sheet.View.MainLayout!;
        Assert.Equal(825f * 2f / 3f, main.Rect.Height, 1);
        _host.Step(4);
        // Zero is the resting place and minus the sheet's own height lies wholly below the screen.
        // After 4 frames the sheet must be strictly between the two, which proves that it slides
        // rather than jumps.
        Assert.InRange(main.AnchoredPosition.Y, -main.Rect.Height + 1f, -1f);
        _host.Step(20);
        Assert.Equal(0f, main.AnchoredPosition.Y, 2);
        Assert.Equal(movement, sheet.View.ScrollRect!.Movement);

        // The mask behind the sheet acts as a button whose click dismisses it.
        sheet.View.MaskView!.GetComponent<Button>()!.OnClick.Invoke();
        _host.Step(30);
        Assert.False(sheet.Exists());
    }
}
