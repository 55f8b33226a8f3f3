using System.Collections;
using BuildingActs.Catalogue;
using BuildingActs.Engine;
using BuildingActs.FullText.Workers;

namespace BuildingActs.FullText;

/// <summary>
/// The scene's one full-text index of the library, in the data folder. Once the main screen shows it
/// brings the index up to date in the background (when the scene build asks for it: tests leave it
/// off), and it hands the build's progress to the frame loop, waking the window only when it changes.
/// </summary>
public sealed class FullTextIndexer : Component
{
    public const string DatabaseFile = "fulltext.db";

    /// <summary>Set by the scene build: start a build once the main screen shows.</summary>
    public bool BuildOnStart;

    /// <summary>The index file; the data folder's when blank. Read when the index first opens.</summary>
    public string DatabasePath = "";

    private FullTextLibrary? _library;
    private bool _closed;
    // Guards the opening and closing of the library, which may be opened on the thread pool.
    private readonly object _libraryGate = new();
    private readonly object _gate = new();
    private FullTextProgress _workerProgress;
    private bool _progressPending;

    /// <summary>The index; opened on first use. Once the scene has closed there is none (ObjectDisposedException).</summary>
    public FullTextLibrary Library =>
        Volatile.Read(ref _library) ?? LibraryOpener()() ?? throw new ObjectDisposedException(nameof(FullTextIndexer));

    /// <summary>The build's progress as the frame loop last saw it.</summary>
    public FullTextProgress Progress { get; private set; }

    /// <summary>Done once the scene's close has closed the index (or, past <see cref="FullTextLibrary.StopWait"/>,
    /// left it to close when its build ends). The close runs off the frame loop, so a closing window
    /// never hangs on a build stopping; the program waits for this once its window has gone.</summary>
    public Task Closed { get; private set; } = Task.CompletedTask;

    /// <summary>Raised on the frame loop when <see cref="Progress"/> changes.</summary>
    public event Action<FullTextProgress>? ProgressChanged;

    protected override void OnSetUp()
    {
        if (BuildOnStart) StartTask(BuildOnceMainScreenShows());
    }

    /// <summary>Opens the index and reads the catalogue off the frame loop, then starts a build of the acts it lists.</summary>
    public void StartBuilding()
    {
        var open = LibraryOpener();
        var resources = Scene.Resources;
        _ = Task.Run(() =>
        {
            // Null once the scene has closed: no index is opened behind its back.
            if (open() is { } library) library.StartBuilding(CatalogueActs(resources));
        });
    }

    /// <summary>The acts of the catalogue, once each by path; read in one pass, without the catalogue's tree.</summary>
    public static IReadOnlyList<FullTextAct> CatalogueActs(Resources resources) =>
        CatalogueIndex.LoadDocumentsForSearch(resources).Documents
            .Where(node => node.Path.Length > 0)
            .Select(node => new FullTextAct(node.Path, node.Title))
            .ToList();

    /// <summary>An act's bytes by catalogue path, from the library folder.</summary>
    public static Func<string, byte[]?> ActReader(Resources resources) =>
        path => resources.LoadBytes(DocumentNumbering.AssetPath(path));

    /// <summary>An act's file stamp by catalogue path; null when it cannot be had (then the file is read and hashed).</summary>
    public static Func<string, FileStamp?> ActStamp(Resources resources) => path =>
    {
        if (resources.BytesFilePath(DocumentNumbering.AssetPath(path)) is not { } file) return null;
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc.Ticks) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    };

    private IEnumerator BuildOnceMainScreenShows()
    {
        yield return Wait.Until(() => AppViewHelper.Instance?.MainView?.IsShowingInFront == true);
        // Not in the frame the main screen first shows: that one draws it for the first time (new
        // code, new glyphs) and is long enough without the build's start beside it.
        yield return null;
        StartBuilding();
    }

    /// <summary>What opens the index, or hands the one open, on any thread; null once the scene has closed.
    /// Made on the frame loop, which alone knows the scene's folders and log.</summary>
    private Func<FullTextLibrary?> LibraryOpener()
    {
        string path = DatabasePath.Length > 0 ? DatabasePath : Path.Combine(AppEnvironment.DataFolderPath, DatabaseFile);
        var reader = ActReader(Scene.Resources);
        var stamp = ActStamp(Scene.Resources);
        var log = Scene.Log;
        return () =>
        {
            lock (_libraryGate)
            {
                if (_library is not null || _closed) return _library;
                _library = new FullTextLibrary(path, reader, log, stamp, new TextWorkers(log));
                _library.ProgressChanged += OnWorkerProgress;
                return _library;
            }
        };
    }

    // A worker thread: the news waits for the next frame, which it asks for.
    private void OnWorkerProgress(FullTextProgress progress)
    {
        lock (_gate)
        {
            _workerProgress = progress;
            _progressPending = true;
        }
        Scene.RequestFrame();
    }

    protected override void OnFrame()
    {
        FullTextProgress progress;
        lock (_gate)
        {
            if (!_progressPending) return;
            _progressPending = false;
            progress = _workerProgress;
        }
        if (progress == Progress) return;
        Progress = progress;
        ProgressChanged?.Invoke(progress);
    }

    protected override void OnDestroyed()
    {
        FullTextLibrary? library;
        lock (_libraryGate)
        {
            _closed = true;
            library = _library;
            _library = null;
        }
        if (library is null) return;
        library.ProgressChanged -= OnWorkerProgress;
        var log = Scene.Log;
        // Nothing waiting for this at the program's end may fail: a close that throws is logged.
        Closed = Task.Run(() =>
        {
            try { library.Dispose(); }
            catch (Exception e) { log.Write($"Full-text index: closing it failed ({e.GetType().Name}: {e.Message})."); }
        });
    }
}
