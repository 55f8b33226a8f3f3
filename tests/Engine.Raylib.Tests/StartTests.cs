using System.Globalization;

namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>
/// How a start fails: each failure is one line and an exit code, never a crash, and never a scene left
/// running (one made while the window opens is unloaded).
/// </summary>
public sealed class StartTests
{
    private const string Mesa = "Install the Mesa OpenGL drivers (libgl1 libglx-mesa0 libgl1-mesa-dri).";
    private const string NoGl33 = "Probe cannot open its window: the display :7 offers no OpenGL 3.3. " + Mesa;

    public static TheoryData<string, bool, string> DisplayProblems => new()
    {
        { "the display :7 does not answer", false, "Probe cannot open its window: the display :7 does not answer. Without one, run it under a virtual display: xvfb-run -a probe" },
        { "the display :7 offers no OpenGL (GLX)", true, "Probe cannot open its window: the display :7 offers no OpenGL (GLX). " + Mesa },
        { "the display :7 offers no OpenGL 3.3", true, NoGl33 },
    };

    [SkippableTheory]
    [MemberData(nameof(DisplayProblems))]
    public void ADisplayThatCannotTakeTheWindowIsReportedAndNoWindowIsCreated(string what, bool graphics, string message)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display is checked on Linux only.");
        var platform = new FakePlatform(new DisplayProblem(what, graphics));

        var (code, errors, sceneMade) = Start(platform);

        Assert.Equal((1, message + Environment.NewLine, false), (code, errors, sceneMade));
        Assert.Equal(["connect :7"], platform.Steps);
    }

    [SkippableFact]
    public void AWindowThatCannotBeCreatedIsReportedAfterTheDisplayWasHeldThroughTheAttempt()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display is checked on Linux only.");
        var platform = new FakePlatform();

        var (code, errors, sceneMade) = Start(platform);

        Assert.Equal((1, NoGl33 + Environment.NewLine, false), (code, errors, sceneMade));
        // Let go before the window connected, a virtual display would reset under it.
        Assert.Equal(["connect :7", "create window", "release"], platform.Steps);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASceneMadeWhileTheWindowOpensIsUnloadedWhenTheWindowCannotOpen(bool noDisplay)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display is checked on Linux only.");
        var platform = noDisplay ? new FakePlatform(new DisplayProblem("the display :7 does not answer", false)) : new FakePlatform();
        Scene? made = null;
        var errors = new StringWriter();
        var environment = new HostEnvironment(name => name == "DISPLAY" ? ":7" : null, errors) { Platform = platform };

        int code = RaylibWindow.Run(WindowRun.Options with { MakeSceneWhileOpening = true }, (_, _) =>
        {
            made = new Scene();
            made.CreateObject("Screen");
            return made;
        }, environment);

        Assert.Equal(1, code);
        Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        Assert.NotNull(made);
        Assert.Empty(made.Roots);
    }

    [SkippableFact]
    public void AMissingNativeLibraryIsReportedAndTheDisplayLetGo()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display is checked on Linux only.");
        var platform = new FakePlatform(createWindow: () => throw new DllNotFoundException("libraylib.so: cannot open shared object file\nmore"));

        var (code, errors, _) = Start(platform);

        Assert.Equal(1, code);
        Assert.Equal("Probe could not open its window: a native library is missing (libraylib.so: cannot open shared object file)."
                     + Environment.NewLine, errors);
        Assert.Equal(["connect :7", "create window", "release"], platform.Steps);
    }

    [SkippableFact]
    public void AFrameTimesFileThatCannotBeMadeEndsTheRunBeforeAnyWindow()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display is checked on Linux only.");
        var platform = new FakePlatform();
        // A path through a regular file can never be created.
        var file = Path.GetTempFileName();
        try
        {
            var path = Path.Combine(file, "frames.txt");

            var (code, errors, sceneMade) = Start(platform, new() { [WindowRun.Options.FrameTimesVariable!] = path });

            Assert.Equal((2, false), (code, sceneMade));
            Assert.StartsWith($"The frame times file {path} cannot be written: ", errors);
            Assert.Single(errors.TrimEnd().Split('\n'));
            Assert.Equal(["connect :7", "release"], platform.Steps);
        }
        finally { File.Delete(file); }
    }

    private static (int Code, string Errors, bool SceneMade) Start(FakePlatform platform, Dictionary<string, string>? variables = null)
    {
        var errors = new StringWriter();
        bool sceneMade = false;
        var environment = new HostEnvironment(name => name == "DISPLAY" ? ":7" : variables?.GetValueOrDefault(name), errors) { Platform = platform };
        int code = RaylibWindow.Run(WindowRun.Options, (_, _) => { sceneMade = true; return new Scene(); }, environment);
        return (code, errors.ToString(), sceneMade);
    }
}

[Collection("Window")]
public sealed class WindowStartTests(VirtualDisplay display)
{
    [SkippableFact]
    public void AFrameTimesFileGetsALineForEveryFrameTheWindowRan()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var path = Path.Combine(Path.GetTempPath(), $"frame-times-{Guid.NewGuid():N}.txt");
        try
        {
            long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            int code = new WindowRun().Run(6, (scene, _, frame) => { if (frame == 3) scene.MarkFrame("third"); }, frameTimes: path);
            long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

            Assert.Equal(0, code);
            var lines = File.ReadAllLines(path).Select(l => l.Split(' ')).ToList();
            Assert.Equal(6, lines.Count);
            // The frame the scene named, and that one only, has its name after the time and the work.
            Assert.Equal([2, 2, 3, 2, 2, 2], lines.Select(l => l.Length));
            Assert.Equal("third", lines[2][2]);
            var when = lines.Select(l => long.Parse(l[0], CultureInfo.InvariantCulture)).ToList();
            Assert.All(when, w => Assert.InRange(w, before, after));
            Assert.Equal(when.Order(), when);
            Assert.All(lines, l => Assert.True(double.Parse(l[1], CultureInfo.InvariantCulture) >= 0));
        }
        finally { File.Delete(path); }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASceneMadeAfterOrWhileTheWindowOpensRunsWithTheWindowsInput(bool whileOpening)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var run = new WindowRun { MakeSceneWhileOpening = whileOpening };
        int frames = 0;

        int code = run.Run(3, (_, _, _) => frames++);

        Assert.Equal(0, code);
        Assert.Equal(3, frames);
        // The input was made before the window when the scene was: it takes the window's events all the same.
        Assert.True(((RaylibInput)run.Input!).Hooked);
        if (whileOpening) Assert.NotEqual(Environment.CurrentManagedThreadId, run.MadeOnThread);
        else Assert.Equal(Environment.CurrentManagedThreadId, run.MadeOnThread);
    }

    [SkippableFact]
    public void TheOpenGlProbeRunsAsAChildAndTellsAWorkingDisplayFromOneWithoutOpenGl33()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var name = Environment.GetEnvironmentVariable("DISPLAY")!;
        var log = DiagnosticLog.InMemory();

        Assert.True(OpenGlProbe.CoreContextAvailable(name, log));
        Assert.Empty(log.Lines); // it ran and answered; an unanswered probe is logged

        // Mesa then offers at most OpenGL 3.0: the child refuses the 3.3 core context. Only the
        // child sees the variable (Process.Start copies this environment; the native one is unchanged).
        Environment.SetEnvironmentVariable("MESA_GL_VERSION_OVERRIDE", "3.0");
        try { Assert.False(OpenGlProbe.CoreContextAvailable(name, log)); }
        finally { Environment.SetEnvironmentVariable("MESA_GL_VERSION_OVERRIDE", null); }
    }

    [SkippableFact]
    public void AScreenshotThatCannotBeWrittenEndsTheRunWithAnErrorCode()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        // A folder path through a regular file can never be created.
        var file = Path.GetTempFileName();
        try
        {
            var run = new WindowRun();
            var path = Path.Combine(file, "last.png");

            int code = run.Run(2, (_, _, _) => { }, screenshot: path);

            Assert.Equal(1, code);
            Assert.StartsWith($"Probe could not save the screenshot: {path}: ", run.Errors);
            Assert.Single(run.Errors.TrimEnd().Split('\n'));
        }
        finally { File.Delete(file); }
    }
}
