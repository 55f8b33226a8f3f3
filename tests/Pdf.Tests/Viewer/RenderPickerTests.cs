namespace BuildingActs.Pdf.Tests.Viewer;

public class RenderPickerTests
{
    [Theory]
    // visible range, direction, pages, ahead, behind, unfinished pages, picked
    [InlineData(3, 5, 1, 10, 2, 1, "4,6", 4)]      // a page in view first
    [InlineData(3, 5, -1, 10, 2, 1, "5,3", 3)]     // in view: top to bottom whatever the direction
    [InlineData(3, 5, 1, 10, 2, 1, "2,7", 7)]      // then ahead, downwards
    [InlineData(3, 5, -1, 10, 2, 1, "2,7", 2)]     // ahead is upwards when scrolling up
    [InlineData(3, 5, 0, 10, 2, 1, "1,7", 7)]      // at rest counts as downwards
    [InlineData(3, 5, 1, 10, 2, 1, "2", 2)]        // behind once ahead is done
    [InlineData(3, 5, 1, 10, 2, 1, "1,8", -1)]     // nothing beyond ahead and behind
    [InlineData(8, 9, 1, 10, 2, 1, "7", 7)]        // the document's end cuts ahead short
    [InlineData(0, 0, -1, 10, 2, 1, "1", 1)]       // and its start
    [InlineData(0, 3, 1, 10, 2, 1, "", -1)]
    [InlineData(0, -1, 1, 10, 2, 1, "0", -1)]      // nothing in view
    public void Picks_the_next_page_to_render(int first, int last, int direction, int pages, int ahead, int behind, string unfinished, int expected)
    {
        var set = unfinished.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        Assert.Equal(expected, RenderPicker.PickNext(first, last, direction, pages, ahead, behind, set.Contains));
    }
}
