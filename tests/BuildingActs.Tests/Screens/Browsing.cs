using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

/// <summary>The specialities menu and the acts list as a user walks them: taps on their rows, and what the lists show.</summary>
internal static class Browsing
{
    public static SpecialitiesMenuView Menu => AppViewHelper.Instance!.SpecialitiesMenuView!;
    public static ActsView Acts => AppViewHelper.Instance!.ActsView!;

    /// <summary>Taps the main screen's "Specjalności" and waits until the menu has slid in and may be closed.</summary>
    public static void OpenMenu(this AppHost app)
    {
        app.Host.Tap(app.CenterOf("SpecialitiesButton"));
        app.Host.RunFor(0.9);
    }

    /// <summary>The menu's active rows in screen order: a category by its name, a subcategory row indented by two spaces.</summary>
    public static List<string> MenuRows(this AppHost app) =>
        ActiveRows(Menu).Select(c => c.GetComponent<SpecialityButton>() is { } category
            ? category.nameText!.Text
            : "  " + c.GetComponent<SubcategoryButton>()!.subcategoryName!.Text).ToList();

    public static SpecialityButton Category(this AppHost app, string name) =>
        ActiveRows(Menu).Select(c => c.GetComponent<SpecialityButton>()).Single(r => r?.nameText!.Text == name)!;

    public static void TapCategory(this AppHost app, string name) =>
        app.Host.Tap(app.Category(name).Transform.WorldRect.Center);

    /// <summary>Taps a subcategory row of an expanded category and waits until the acts list is in front.</summary>
    public static void OpenSubcategory(this AppHost app, string category, string subcategory)
    {
        var row = ActiveRows(Menu).Select(c => c.GetComponent<SubcategoryButton>())
            .Single(r => r != null && r.categoryId == category && r.id == subcategory)!;
        app.Host.Tap(row.button!.Transform.WorldRect.Center);
        app.Host.RunFor(0.9);
    }

    /// <summary>Expands the category from the main screen's menu and opens the acts list of one of its rows.</summary>
    public static void OpenActs(this AppHost app, string category, string subcategory)
    {
        app.OpenMenu();
        app.TapCategory(category);
        app.OpenSubcategory(category, subcategory);
    }

    /// <summary>Back, then the time the screen below needs before it may be closed in turn.</summary>
    public static void Back(this AppHost app)
    {
        app.Host.PressBack();
        app.Host.RunFor(0.9);
    }

    /// <summary>The acts list's active rows in screen order.</summary>
    public static List<ActButton> ActRows(this AppHost app) =>
        ActiveRows(Acts).Select(c => c.GetComponent<ActButton>()!).ToList();

    private static IEnumerable<SceneObject> ActiveRows(View screen) =>
        screen.SceneObject.Find("Content")!.Children.Where(c => c.ActiveSelf);
}
