using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>
/// The reader's go-to box: an article ("Art. 29", "art 29 ust 2"), a paragraph ("§ 12") or a page
/// number typed in, and the viewer taken there with the heading highlighted. The act's text is
/// searched off the frame loop; what the act lacks, or an entry that names no place, is said under
/// the field, which keeps the keyboard for the next try.
/// </summary>
public sealed class ArticleGoToPanel : Component
{
    public const string Searching = "Szukanie…";

    [SceneField] public PdfViewer? documentViewer;
    [SceneField] public InputField? input;
    [SceneField] public TextLabel? messageText;
    [SceneField] public Button? goButton;
    [SceneField] public Button? closeButton;

    private CancellationTokenSource? _cancel;
    private Task<PdfSearchHit?>? _finding;
    private ArticleTarget? _target;
    private PdfDocument? _searched;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The message under the field, empty when there is none.</summary>
    public string Message => messageText!.Text;

    /// <summary>A search of the act's text is under way.</summary>
    public bool IsFinding => _finding != null;

    public void Open()
    {
        SceneObject.SetActive(true);
        var field = input!;
        field.ActivateInputField();
        // What was typed last stays, selected, so typing replaces it.
        field.CaretPosition = field.Text.Length;
        field.SelectionAnchor = 0;
    }

    public void Close()
    {
        Cancel();
        messageText!.Text = "";
        input!.DeactivateInputField();
        SceneObject.SetActive(false);
    }

    /// <summary>Goes to the place <paramref name="text"/> names: a page at once, an article or paragraph once the act's text has been searched.</summary>
    public void GoTo(string text)
    {
        Cancel();
        var viewer = documentViewer!;
        if (ArticleQuery.Parse(text) is not { } target)
        {
            Say(ArticleTarget.NotUnderstood);
            return;
        }
        if (viewer.Document is not { } document || viewer.IsLoading) return;
        if (target.Unit == ArticleUnit.Page)
        {
            if (target.PageNumber < 1 || target.PageNumber > document.PageCount)
            {
                Say(target.NotFoundMessage);
                return;
            }
            viewer.GoToPage(target.PageNumber - 1);
            Close();
            return;
        }
        Say(Searching);
        _target = target;
        _searched = document;
        _cancel = new CancellationTokenSource();
        _finding = ArticleFinder.FindAsync(target, document.Text, _cancel.Token);
    }

    protected override void OnSetUp()
    {
        input!.EditEnded.AddListener(OnEditEnded);
        goButton!.Clicked.AddListener(Submit);
        closeButton!.Clicked.AddListener(Close);
    }

    protected override void OnDestroyed() => Cancel();

    protected override void OnFrame()
    {
        if (_finding is not { } finding) return;
        if (!finding.IsCompleted)
        {
            // The answer comes from another thread: a window at rest would not look for it.
            Scene.KeepAwake();
            return;
        }
        var target = _target!;
        bool same = ReferenceEquals(_searched, documentViewer!.Document);
        _finding = null;
        _cancel?.Dispose();
        _cancel = null;
        // The act was replaced or closed while its text was searched: the answer is of no use.
        if (!same) return;
        if (!finding.IsCompletedSuccessfully)
        {
            if (finding.Exception is { } e) Scene.Log.Write($"Go to {target.Name}: the act's text could not be searched ({e.InnerException?.Message}).");
            Say(target.NotFoundMessage);
            return;
        }
        if (finding.Result is not { } hit)
        {
            Say(target.NotFoundMessage);
            return;
        }
        ShowHeading(documentViewer!, hit);
        Close();
    }

    /// <summary>The heading is painted as a search hit is, and the view goes to its line.</summary>
    public static void ShowHeading(PdfViewer viewer, PdfSearchHit hit)
    {
        var pages = new IReadOnlyList<PdfSearchHit>[viewer.PageCount];
        Array.Fill(pages, []);
        pages[hit.Page] = [hit];
        viewer.SetSearchResults(pages);
        viewer.ShowHit(hit);
    }

    private void Submit() => GoTo(input!.Text);

    private void OnEditEnded(string text, EndEditReason reason)
    {
        if (reason == EndEditReason.Cancel)
        {
            Close();
            return;
        }
        if (reason != EndEditReason.Submit) return;
        GoTo(text);
        // Kept for the next try while the box stays open.
        if (IsOpen) input!.ActivateInputField();
    }

    private void Say(string message) => messageText!.Text = message;

    private void Cancel()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _finding = null;
    }
}
