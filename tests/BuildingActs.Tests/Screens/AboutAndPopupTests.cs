using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs.Tests.Screens;

/// <summary>The about screen's links and the information popup over the main screen, on the real scene.</summary>
[Collection(ScreensCollection.Name)]
public sealed class AboutAndPopupTests
{
    private static InfoPopupView Popup => AppViewHelper.Instance!.InfoPopupView!;

    private static AppHost WithAboutOpen(AppSettings? settings = null)
    {
        var app = settings == null ? new AppHost() : new AppHost(settings: settings);
        app.Started();
        AppViewHelper.Instance!.AboutView!.Open(AppViewHelper.Instance.MenuWindow, null, []);
        app.Host.RunFor(1);
        return app;
    }

    [Fact]
    public void The_links_hand_the_shipped_page_and_a_mail_link_to_the_desktop()
    {
        using var app = WithAboutOpen();
        app.Host.Tap(app.CenterOf("PageLink"));
        app.Host.Tap(app.CenterOf("MailLink"));
        Assert.Equal(["https://example.org", "mailto:kontakt@example.org"], app.Host.Services.OpenedUrls);
        Assert.Equal("Wydawnictwo Przykładowe", app.Object("Publisher").GetComponent<TextLabel>()!.Text);
        Assert.StartsWith("Wersja ", app.Object("Version").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_link_whose_address_is_not_set_opens_nothing_and_says_so_in_the_log()
    {
        using var app = WithAboutOpen(new AppSettings { PublisherPage = " ", PublisherMail = "" });
        app.Host.Tap(app.CenterOf("PageLink"));
        app.Host.Tap(app.CenterOf("MailLink"));
        Assert.Empty(app.Host.Services.OpenedUrls);
        Assert.Contains("The publisher's web page is not set; nothing to open.", app.Host.Log.Lines);
        Assert.Contains("The publisher's mail address is not set; nothing to open.", app.Host.Log.Lines);
    }

    [Fact]
    public void A_message_without_a_title_keeps_the_title_shown_before()
    {
        using var app = new AppHost().Started();
        Assert.Equal(InfoPopup.DefaultTitle, Popup.titleText!.Text);

        Popup.Open(null, null, ["Sprawdź połączenie z internetem.", "Błąd"]);
        Assert.Equal(("Sprawdź połączenie z internetem.", "Błąd"), (Popup.errorText!.Text, Popup.titleText.Text));
        app.Host.RunFor(1);
        app.Host.PressBack();
        app.Host.RunFor(1);

        Popup.Open(null, null, ["Drugi komunikat."]);
        Assert.Equal(("Drugi komunikat.", "Błąd"), (Popup.errorText.Text, Popup.titleText.Text));
        // No text at all keeps both; entries past the second are not used.
        app.Host.RunFor(1);
        app.Host.PressBack();
        app.Host.RunFor(1);
        Popup.Open(null, null, []);
        Assert.Equal(("Drugi komunikat.", "Błąd"), (Popup.errorText.Text, Popup.titleText.Text));
        app.Host.RunFor(1);
        app.Host.PressBack();
        app.Host.RunFor(1);
        Popup.Open(null, null, ["Trzeci.", "Uwaga", "nieużywane"]);
        Assert.Equal(("Trzeci.", "Uwaga"), (Popup.errorText.Text, Popup.titleText.Text));
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("close button")]
    public void The_popup_leaves_the_screen_beneath_showing_and_closing_it_leaves_that_screen_as_it_was(string how)
    {
        using var app = new AppHost().Started();
        app.Search("Ustawa");
        var rows = app.Rows();
        int closes = 0;

        Popup.Open(null, () => closes++, ["Sprawdź połączenie z internetem.", "Błąd"]);
        app.Host.RunFor(1);
        Assert.True(Popup.SceneObject.ActiveSelf);
        Assert.True(app.Main.SceneObject.ActiveSelf);
        Assert.False(app.Main.IsShowingInFront);
        // The dimmed backdrop keeps taps from the screen beneath.
        app.Host.Tap(app.CenterOf("NumberToggle"));
        Assert.True(app.Main.titleToggle!.IsOn);

        if (how == "back key") app.Host.PressBack();
        else app.Host.Tap(app.Object("InfoPopupView").Find("CloseButton")!.Transform.WorldRect.Center);
        app.Host.RunFor(1);

        Assert.False(Popup.SceneObject.ActiveSelf);
        Assert.Equal(1, closes);
        Assert.True(app.Main.IsShowingInFront);
        Assert.Equal("Ustawa", app.Main.searchInput!.Text);
        Assert.Equal(rows, app.Rows());
        // The back key that closed the popup was the popup's alone.
        Assert.Equal(0, app.Host.Services.SentToBackground);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_second_message_while_the_popup_shows_replaces_the_first_and_the_back_key_still_closes_only_the_popup()
    {
        using var app = new AppHost().Started();
        Popup.Open(null, null, ["Pierwszy.", "Błąd"]);
        app.Host.RunFor(1);
        Popup.Open(null, null, ["Drugi."]);
        app.Host.RunFor(1);
        Assert.Equal("Drugi.", Popup.errorText!.Text);
        Assert.False(app.Main.IsShowingInFront);

        app.Host.PressBack();
        Assert.Equal(0, app.Host.Services.SentToBackground);
        app.Host.RunFor(1);
        Assert.False(Popup.SceneObject.ActiveSelf);
        Assert.True(app.Main.IsShowingInFront);
    }

    [Fact]
    public void The_popup_shows_over_the_open_side_menu()
    {
        using var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("MenuButton"));
        app.Host.RunFor(1);
        Popup.Open(null, null, ["Sprawdź połączenie z internetem.", "Błąd"]);
        app.Host.RunFor(1);

        var card = app.Object("InfoPopupView").Find("Card")!.Transform.WorldRect;
        var top = EventSystem.Of(app.Scene)!.HitTop(card.Center);
        Assert.True(top.IsValid && top.Object.GetComponentInParent<InfoPopupView>() == Popup, "the card is not in front");
    }

    [Theory]
    // sentences in the message, whether the card must grow, whether it must scroll
    [InlineData(1, false, false)]
    [InlineData(6, true, false)]
    [InlineData(80, true, true)]
    public void The_message_shows_whole_the_card_growing_with_it_within_the_screen_and_a_longer_one_scrolling(int sentences, bool grows, bool scrolls)
    {
        using var app = new AppHost().Started();
        string message = string.Join(" ", Enumerable.Repeat("Rozporządzenie Ministra Infrastruktury w sprawie warunków technicznych.", sentences));
        Popup.Open(null, null, [message, "Tytuł aktu"]);
        app.Host.RunFor(1);

        var card = app.Object("InfoPopupView").Find("Card")!.Transform.WorldRect;
        var area = app.Object("InfoPopupView").Find("Message")!.Transform.WorldRect;
        var text = Popup.errorText!;
        Assert.Equal(grows, card.Height > InfoPopupView.CardMinHeight + 1);
        Assert.InRange(card.YMin, 0, card.YMax);
        Assert.True(card.YMax <= app.Scene.ScreenSize.Y, "the card is taller than the screen");
        // Every line laid out and none cut to an ellipsis: the label is as tall as its text.
        Assert.Equal(text.PreferredHeight, text.Transform.Height, 0.5f);
        Assert.DoesNotContain(app.Scene.DrawList.Glyphs.ToArray(), g => g.Codepoint == '…');
        Assert.Equal(scrolls, text.Transform.WorldRect.Height > area.Height + 1);
        // The message starts at its first line.
        Assert.Equal(area.YMax, text.Transform.WorldRect.YMax, 1f);
    }
}
