using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

// Selecting text on the pages with the pointer and keys, and copying it: the selection's state,
// the pages' lines it is hit-tested on, its bands, the context menu and the copy made off the frame.
public sealed partial class PdfViewer
{
    /// <summary>Page points around a line's glyphs that still count as over its text.</summary>
    private const float TextSlack = 2;
    /// <summary>Canvas units at the page area's top and bottom where a selecting drag scrolls the view.</summary>
    private const float AutoScrollBand = 24;
    /// <summary>Seconds a copy may take before its progress is shown.</summary>
    private const float CopyProgressDelay = 0.3f;

    private enum Granularity { Character, Word, Line }

    private readonly TextSelection _selection = new();
    private readonly SelectionPages _selectionPages = new();
    private readonly SelectionPainter _selectionPainter = new();
    private ContextMenu _contextMenu = null!;
    private bool _selecting;
    private bool _anchored;   // a press on text left an anchor that Shift+click extends from, even with nothing selected
    private Granularity _granularity;
    private (TextPosition Start, TextPosition End) _anchorRange;
    private SelectionCopy? _copy;
    private CancellationTokenSource? _copyCancel;
    private bool _copyWithReference;
    private float _copyStarted;
    private bool _copyShown;

    /// <summary>Makes the reference that follows a quote copied with "copy with reference": the
    /// line after it, e.g. "(art. 11 ust. 1 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane)".
    /// Null, or a null answer, gives the page the selection starts on: "(s. 12)".</summary>
    public Func<TextSelectionInfo, string?>? CitationFor { get; set; }

    /// <summary>Some text is selected.</summary>
    public bool HasSelection => !_selection.IsEmpty;

    /// <summary>Where the selection starts and ends, as the act reads (an index past a page's text is its end).</summary>
    public (TextPosition Start, TextPosition End) Selection => (_selection.Start, _selection.End);

    /// <summary>The selection's text is being made for the clipboard.</summary>
    public bool IsCopying => _copy is not null;

    /// <summary>The menu a right click over the pages opens.</summary>
    internal ContextMenu SelectionMenu => _contextMenu;

    /// <summary>The copy menu is open over the pages; Escape closes it before anything else.</summary>
    public bool IsSelectionMenuOpen => _contextMenu.IsOpen;

    public void CloseSelectionMenu() => _contextMenu.Close();

    /// <summary>Selects from one place to another (either way round); pages not shown yet are selected all the same.</summary>
    public void Select(TextPosition from, TextPosition to)
    {
        if (_document is null) return;
        _granularity = Granularity.Character;
        SetSelection(from, to);
        _anchored = true;
    }

    /// <summary>Selects the whole act's text.</summary>
    public void SelectAll()
    {
        if (_document is not { PageCount: > 0 } document) return;
        Select(new TextPosition(0, 0), new TextPosition(document.PageCount - 1, int.MaxValue));
    }

    public void ClearSelection()
    {
        _selecting = false;
        _anchored = false;
        SetSelection(default, default);
    }

    /// <summary>Puts the selected text on the clipboard once it is made (off the frame loop);
    /// with <paramref name="withReference"/>, in quotation marks with the provision's reference below.</summary>
    public void CopySelection(bool withReference = false)
    {
        if (_document is not { } document || _selection.IsEmpty) return;
        CancelCopy();
        var (start, end) = (_selection.Start, _selection.End);
        _copyCancel = new CancellationTokenSource();
        _copy = SelectionCopy.Begin(document, start, end, _copyCancel.Token);
        _copyWithReference = withReference;
        _copyStarted = Time.Now;
        _copyShown = false;
        Scene.KeepAwake();
    }

    /// <summary>What a reference to the provision is made of, for this text of the selection.</summary>
    private TextSelectionInfo SelectionInfo(string text, TextPosition start, TextPosition end, PdfDocument document) =>
        new(text, start, end, document, page => document.Text.TryGetPageText(page, out var t) ? t : null);

    // ---- the frame step ------------------------------------------------------------------

    private void BuildSelection()
    {
        var menu = ViewerObjects.Child(SceneObject, "SelectionMenu");
        _contextMenu = menu.AddComponent<ContextMenu>();
    }

    private void StyleSelection()
    {
        _contextMenu.Background = _look.Page;
        _contextMenu.Border = _look.Divider;
        _contextMenu.Text = _look.Text;
        _contextMenu.Hover = _look.Highlight with { A = Math.Min(1, _look.Highlight.A * 0.6f) };
    }

    private void StepSelection(PdfDocument document)
    {
        if (_selectionPages.Pump())
        {
            _selectionPainter.Invalidate();
            Scene.KeepAwake();
        }
        if (!_selection.IsEmpty)
        {
            // The pages the bands are drawn on, and the ends.
            var (first, last) = _renders.VisibleRange;
            for (int page = Math.Max(first, _selection.Start.Page); page <= Math.Min(last, _selection.End.Page); page++)
                _selectionPages.Request(document, page, PdfPriority.Prefetch, Scene);
        }
        if (_selecting)
        {
            if (!Input.PointerHeld) _selecting = false;
            else FollowPointer(document);
        }
        HandleSelectionKeys();
        TakeCopy(document);
    }

    private void ResetSelection()
    {
        _selecting = _anchored = false;
        _selection.Clear();
        _selectionPainter.Invalidate();
        _selectionPages.Clear();
        CancelCopy();
        _contextMenu?.Close();
    }

    // Pages' lines on the way ask for a frame when they arrive; they keep nothing awake meanwhile.
    private bool SelectionBusy => _copy is not null || _selecting;

    private void SetSelection(TextPosition anchor, TextPosition focus)
    {
        if (!_selection.Set(anchor, focus)) return;
        _selectionPainter.Invalidate();
        Scene.KeepAwake();
    }

    private void HandleSelectionKeys()
    {
        var input = Input;
        var events = EventSystem.Of(Scene);
        bool hovered = false;
        for (var o = events?.Hovered; o != null && !hovered; o = o.Parent) hovered = o == SceneObject;
        bool editing = events?.Selected is { } selected && selected.GetComponent<InputField>() is { IsEditing: true };
        // A text field being typed in keeps its own Ctrl+A and Ctrl+C.
        if (editing || IsEnteringPage) return;
        if (input.Control && input.KeyDown(Key.A)) SelectAll();
        if (input.Control && input.KeyDown(Key.C)) CopySelection(withReference: input.Shift);
        if (input.BackPressed && !_selection.IsEmpty && !_contextMenu.IsOpen && (hovered || events?.Selected is null))
        {
            input.TakeBack();
            ClearSelection();
        }
    }

    private void TakeCopy(PdfDocument document)
    {
        if (_copy is not { } copy) return;
        if (!copy.Text.IsCompleted)
        {
            if (Time.Now - _copyStarted >= CopyProgressDelay && _texts.Copying.Length > 0)
            {
                int share = copy.PageCount > 0 ? copy.PagesDone * 100 / copy.PageCount : 0;
                _message.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, _texts.Copying, share), _look.MutedText);
                _copyShown = true;
            }
            return;
        }
        _copy = null;
        _copyCancel = null;
        if (_copyShown) _message.Hide();
        Scene.KeepAwake();
        if (!copy.Text.IsCompletedSuccessfully)
        {
            if (copy.Text.Exception is { } e) Scene.Log.Write($"The selection could not be copied: {e.GetBaseException().Message}");
            return;
        }
        string text = copy.Text.Result;
        if (_copyWithReference) text = "„" + text + "”\n" + Reference(text, copy.Start, copy.End, document);
        Scene.Services.ClipboardText = text;
    }

    private string Reference(string text, TextPosition start, TextPosition end, PdfDocument document)
    {
        string? citation = null;
        if (CitationFor is { } cite)
        {
            try { citation = cite(SelectionInfo(text, start, end, document)); }
            catch (Exception e) { Scene.Log.Exception(e, "the citation of a selection"); }
        }
        return string.IsNullOrWhiteSpace(citation) ? $"(s. {start.Page + 1})" : citation;
    }

    private void CancelCopy()
    {
        _copyCancel?.Cancel();
        _copyCancel = null;
        if (_copy is not null && _copyShown) _message.Hide();
        _copy = null;
    }

    // ---- the pointer -----------------------------------------------------------------------

    /// <summary>Where a screen point falls: the page and the point on it in PDF space (points from
    /// its bottom-left), and whether it lies on the page at all.</summary>
    private (int Page, float X, float Y, bool OnPage) PdfPointAt(Vector2 screen)
    {
        var (page, x, y) = PagePointAt(screen);
        var size = _camera.Layout!.Size(page);
        bool on = x >= 0 && x <= size.Width && y >= 0 && y <= size.Height;
        return (page, (float)x, (float)(size.Height - y), on);
    }

    /// <summary>A press on the pages: on text it begins a selection (a word on a double click, the
    /// line on a triple, Shift extends the one there is); elsewhere it clears the selection and
    /// answers false, so the press pans as before.</summary>
    internal bool SelectionPress(PointerEvent e)
    {
        _selecting = false;
        if (_document is not { } document || _camera.Layout is null) return false;
        var (page, x, y, onPage) = PdfPointAt(e.Position);
        bool known = _selectionPages.TryGet(page, out var lines);
        if (!known) _selectionPages.Request(document, page, PdfPriority.Visible, Scene);
        if (e.Shift && _anchored && known)
        {
            _granularity = Granularity.Character;
            _anchorRange = (_selection.Anchor, _selection.Anchor);
            SetSelection(_selection.Anchor, new TextPosition(page, lines.CaretAt(x, y)));
            _selecting = true;
            return true;
        }
        if (!onPage || !known || !lines.IsOverText(x, y, TextSlack))
        {
            ClearSelection();
            return false;
        }
        int caret = lines.CaretAt(x, y);
        (int start, int end) range = e.ClickCount switch
        {
            2 => lines.WordAt(CharUnder(lines, caret, x, y)),
            3 => lines.LineAt(CharUnder(lines, caret, x, y)),
            _ => (caret, caret),
        };
        _granularity = e.ClickCount switch { 2 => Granularity.Word, 3 => Granularity.Line, _ => Granularity.Character };
        _anchorRange = (new TextPosition(page, range.start), new TextPosition(page, range.end));
        SetSelection(_anchorRange.Start, _anchorRange.End);
        _selecting = _anchored = true;
        return true;
    }

    /// <summary>The character a caret next to it stands for: the one the point is over.</summary>
    private static int CharUnder(PageLines lines, int caret, float x, float y)
    {
        if (caret > 0 && caret - 1 < lines.Boxes.Length)
        {
            var b = lines.Boxes[caret - 1];
            if (x >= b.Left && x <= b.Right) return caret - 1;
        }
        return Math.Min(caret, Math.Max(0, lines.Text.Length - 1));
    }

    /// <summary>A selecting drag: the focus follows the pointer (by words or lines after a double
    /// or triple click), and near the page area's top or bottom the view scrolls.</summary>
    private void FollowPointer(PdfDocument document)
    {
        var pointer = Input.PointerPosition;
        AutoScroll(pointer);
        var (page, x, y, _) = PdfPointAt(pointer);
        if (!_selectionPages.TryGet(page, out var lines))
        {
            _selectionPages.Request(document, page, PdfPriority.Visible, Scene);
            return;
        }
        int caret = lines.CaretAt(x, y);
        var at = new TextPosition(page, caret);
        if (_granularity != Granularity.Character && lines.Text.Length > 0)
        {
            var (start, end) = _granularity == Granularity.Word ? lines.WordAt(CharUnder(lines, caret, x, y)) : lines.LineAt(CharUnder(lines, caret, x, y));
            at = at < _anchorRange.Start ? new TextPosition(page, start) : new TextPosition(page, Math.Max(end, caret));
        }
        if (at < _anchorRange.Start) SetSelection(_anchorRange.End, at);
        else SetSelection(_anchorRange.Start, TextPosition.Max(at, _anchorRange.End));
    }

    private void AutoScroll(Vector2 pointer)
    {
        var area = _pageArea.Transform.WorldRect;
        float ppu = PixelsPerUnit;
        float above = (pointer.Y - (area.YMax - AutoScrollBand * ppu)) / ppu;
        float below = (area.Y + AutoScrollBand * ppu - pointer.Y) / ppu;
        float step = 0;
        if (above > 0) step = -Speed(above);
        else if (below > 0) step = Speed(below);
        if (step == 0) return;
        _camera.ScrollBy(0, step * Time.FrameDuration, jump: false);
        _renders.UpdateVisible();
        Scene.KeepAwake();

        // Faster the further past the edge: canvas units a second.
        static float Speed(float past) => 300 + 25 * Math.Min(past, 400);
    }

    internal void SelectionReleased() => _selecting = false;

    /// <summary>A selecting drag keeps the pointer from panning the view.</summary>
    internal bool IsSelectingByDrag => _selecting;

    /// <summary>The I-beam over text (and while selecting), the arrow elsewhere; the page under
    /// the pointer has its lines fetched for the next frame.</summary>
    internal PointerCursor CursorAt(Vector2 screen)
    {
        if (_selecting) return PointerCursor.IBeam;
        if (_document is not { } document || _camera.Layout is null) return PointerCursor.Arrow;
        var (page, x, y, onPage) = PdfPointAt(screen);
        if (!onPage) return PointerCursor.Arrow;
        if (!_selectionPages.TryGet(page, out var lines))
        {
            _selectionPages.Request(document, page, PdfPriority.Prefetch, Scene);
            return PointerCursor.Arrow;
        }
        return lines.IsOverText(x, y, TextSlack) ? PointerCursor.IBeam : PointerCursor.Arrow;
    }

    /// <summary>A right click over the pages: the copy menu, while there is a selection to copy.</summary>
    internal void ContextClick(PointerEvent e)
    {
        if (_selection.IsEmpty || _texts.Copy.Length == 0) return;
        _contextMenu.Open(e.Position,
        [
            (_texts.Copy, () => CopySelection(false)),
            (_texts.CopyWithReference, () => CopySelection(true)),
        ]);
    }

    /// <summary>Paints the selection's bands on a page drawn at <paramref name="pageRect"/>.</summary>
    internal void DrawSelection(DrawList list, int page, Rect pageRect, PdfSize size, float alpha)
    {
        if (_selection.IsEmpty) return;
        var color = _look.Selection with { A = _look.Selection.A * alpha };
        // Multiply keeps black glyphs black on white paper; on dark paper the same is screen's, for light glyphs.
        _selectionPainter.Draw(list, _selection, _selectionPages, page, pageRect, size, color, _look.DarkPages ? Blend.Screen : Blend.Multiply);
    }
}
