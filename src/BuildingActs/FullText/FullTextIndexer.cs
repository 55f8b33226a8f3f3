using System.Collections;
using BuildingActs.Catalogue;
using BuildingActs.Engine;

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
    private readonly object _gate = new();
    private FullTextProgress _workerProgress;
    private bool _progressPending;

    /// <summary>The index; opened on first use.</summary>
    public FullTextLibrary Library => _library ??= OpenLibrary();

    /// <summary>The build's progress as the frame loop last saw it.</summary>
    public FullTextProgress Progress { get; private set; }

    /// <summary>Raised on the frame loop when <see cref="Progress"/> changes.</summary>
    public event Action<FullTextProgress>? ProgressChanged;

    protected override void OnSetUp()
    {
        if (BuildOnStart) StartTask(BuildOnceMainScreenShows());
    }

    /// <summary>Reads the catalogue off the frame loop and starts a build of the acts it lists.</summary>
    public void StartBuilding()
    {
        var library = Library;
        var resources = Scene.Resources;
        _ = Task.Run(() => library.StartBuilding(CatalogueActs(resources)));
    }

    /// <summary>The acts of the catalogue, once each by path.</summary>
    public static IReadOnlyList<FullTextAct> CatalogueActs(Resources resources) =>
        CatalogueIndex.Load(resources).AllDocumentsForSearch()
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
        StartBuilding();
    }

    private FullTextLibrary OpenLibrary()
    {
        string path = DatabasePath.Length > 0 ? DatabasePath : Path.Combine(AppEnvironment.DataFolderPath, DatabaseFile);
        var library = new FullTextLibrary(path, ActReader(Scene.Resources), Scene.Log, ActStamp(Scene.Resources));
        library.ProgressChanged += OnWorkerProgress;
        return library;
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
        if (_library is null) return;
        _library.ProgressChanged -= OnWorkerProgress;
        _library.Dispose();
        _library = null;
    }
}
