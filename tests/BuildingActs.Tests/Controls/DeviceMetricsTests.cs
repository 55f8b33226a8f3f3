using BuildingActs.Engine;

namespace BuildingActs.Tests.Controls;

public sealed class DeviceMetricsTests
{
    [Theory]
    [InlineData(2000, 0, 2000, 0f)]        // no keyboard, no second window
    [InlineData(2000, 100, 2000, 0.05f)]   // no keyboard: the second window's share, D ÷ H
    [InlineData(2000, 100, 1200, 0.45f)]   // a keyboard over 40 % and a 100-pixel window
    [InlineData(1920, 0, 1152, 0.4f)]
    public void The_keyboard_share_is_the_hidden_height_plus_the_second_window_over_the_screen(int screen, int second, int visible, float share)
    {
        var host = new HeadlessHost();
        host.Services.DeviceMetrics.KeyboardFrame = new KeyboardFrame(screen, second, visible);
        Assert.Equal(share, Utility.GetKeyboardSize(host.Scene.Services.DeviceMetrics), 5);
    }

    [Fact]
    public void A_desktop_has_no_keyboard_a_failing_query_gives_zero_and_the_density_is_the_reported_one()
    {
        var host = new HeadlessHost(screenSize: new(540, 960));
        var device = host.Scene.Services.DeviceMetrics;
        Assert.True(device.TryGetKeyboardFrame(out var frame));
        Assert.Equal(KeyboardFrame.NoKeyboard(960), frame);
        Assert.Equal(0, Utility.GetKeyboardSize(device));

        host.Services.DeviceMetrics.KeyboardFrame = null;
        Assert.Equal(0, Utility.GetKeyboardSize(device));
        host.Services.DeviceMetrics.KeyboardFrame = new KeyboardFrame(0, 0, 0);
        Assert.Equal(0, Utility.GetKeyboardSize(device));

        Assert.Equal(DeviceMetrics.ReportedDpi, Utility.GetYDPI(device));
    }

    [Theory]
    [InlineData(1080, 336, 81.6429f)]   // a 24-inch 1080p monitor
    [InlineData(2160, 336, 163.2857f)]
    [InlineData(1080, 0, DeviceMetrics.ReportedDpi)]   // a monitor that does not give its size
    [InlineData(0, 336, DeviceMetrics.ReportedDpi)]
    public void A_monitors_density_is_its_pixel_height_over_its_height_in_inches(int pixels, int millimetres, float dpi) =>
        Assert.Equal(dpi, DeviceMetrics.DpiOf(pixels, millimetres), 3);
}
