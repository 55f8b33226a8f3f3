namespace BuildingActs.Engine.Raylib.Tests;

public sealed class HostTests
{
    // The title, variable and command come from the application's options (WindowRun.Options).
    private const string Hint = "Without one, run it under a virtual display: xvfb-run -a probe";
    private const string NoDisplay = "Probe needs a graphical display. " + Hint;

    [SkippableTheory]
    [InlineData(null, null, null, 1, NoDisplay)]
    [InlineData("", "", null, 1, NoDisplay)]
    [InlineData(null, "wayland-0", null, 1, "Probe needs an X11 display (XWayland) and DISPLAY is not set. " + Hint)]
    [InlineData(":4321", null, null, 1, "Probe cannot open its window: the display :4321 does not answer. " + Hint)]
    [InlineData(null, null, "abc", 2, "PROBE_FRAMES must be a positive whole number of frames, not 'abc'.")]
    [InlineData(null, null, "0", 2, "PROBE_FRAMES must be a positive whole number of frames, not '0'.")]
    [InlineData(null, null, "-3", 2, "PROBE_FRAMES must be a positive whole number of frames, not '-3'.")]
    [InlineData(null, null, "7x", 2, "PROBE_FRAMES must be a positive whole number of frames, not '7x'.")]
    [InlineData(null, null, "99999999999", 2, "PROBE_FRAMES must be a positive whole number of frames, not '99999999999'.")]
    [InlineData(null, null, "١٢", 2, "PROBE_FRAMES must be a positive whole number of frames, not '١٢'.")]
    // A good count goes on to the display check.
    [InlineData(null, null, " 7 ", 1, NoDisplay)]
    [InlineData(null, null, "+90", 1, NoDisplay)]
    public void RefusesToStartWithOneLineBeforeTouchingTheWindow(string? display, string? wayland, string? frames,
                                                                 int exitCode, string message)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display is announced through DISPLAY on Linux only.");
        var variables = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, [WindowRun.Options.FramesVariable!] = frames,
        };
        var errors = new StringWriter();
        bool sceneMade = false;

        int code = RaylibWindow.Run(WindowRun.Options, (_, _) => { sceneMade = true; return new Scene(); },
            new HostEnvironment(name => variables.GetValueOrDefault(name), errors));

        Assert.Equal(exitCode, code);
        Assert.Equal(message + Environment.NewLine, errors.ToString());
        Assert.False(sceneMade);
    }
}

[Collection("Window")]
public sealed class WindowServicesTests(VirtualDisplay display)
{
    [SkippableFact]
    public void ADisplayWithoutOpenGlEndsWithOneLineInsteadOfACrash()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "GLX is asked for on Linux only.");
        using var server = XvfbServer.Start(out var problem, "-extension", "GLX");
        Skip.If(server == null, problem);
        var errors = new StringWriter();

        int code = RaylibWindow.Run(WindowRun.Options, (_, _) => new Scene(),
            new HostEnvironment(name => name == "DISPLAY" ? server.Name : null, errors));

        Assert.Equal(1, code);
        Assert.Equal($"Probe cannot open its window: the display {server.Name} offers no OpenGL (GLX). "
                     + "Install the Mesa OpenGL drivers (libgl1 libglx-mesa0 libgl1-mesa-dri)." + Environment.NewLine, errors.ToString());
    }

    [SkippableFact]
    public void ServicesReachTheDesktopWhileTheWindowRuns()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        const string text = "Zażółć gęślą jaźń – „§ 12 ust. 1”";
        string? pasted = null;
        var running = new List<bool>();

        int code = new WindowRun().Run(3, (scene, _, frame) =>
        {
            running.Add(scene.Services.IsRunning);
            if (frame != 1) return;
            scene.Services.ClipboardText = text;
            pasted = scene.Services.ClipboardText;
        });

        Assert.Equal(0, code);
        Assert.Equal(text, pasted);
        Assert.Equal([true, true, false], running); // the last frame knows the application is closing
    }

    [SkippableFact]
    public void TheDisplayShowsNoKeyboardOverTheWindowAndTakesItsDensityFromTheMonitor()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        KeyboardFrame frame = default;
        bool answered = false;
        float dpi = 0, expected = -1;
        int renderHeight = 0;

        int code = new WindowRun().Run(2, (scene, _, n) =>
        {
            if (n != 1) return;
            var device = scene.Services.DeviceMetrics;
            answered = device.TryGetKeyboardFrame(out frame);
            renderHeight = Raylib_cs.Raylib.GetRenderHeight();
            dpi = device.VerticalDpi;
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            expected = DeviceMetrics.DpiOf(Raylib_cs.Raylib.GetMonitorHeight(monitor), Raylib_cs.Raylib.GetMonitorPhysicalHeight(monitor));
        });

        Assert.Equal(0, code);
        Assert.True(answered);
        Assert.Equal(KeyboardFrame.NoKeyboard(renderHeight), frame);
        Assert.True(renderHeight > 0);
        // A virtual display may give no physical size: then the reported density stands in.
        Assert.Equal(expected, dpi);
        Assert.True(float.IsFinite(dpi) && dpi > 0, $"density {dpi}");
    }
}
