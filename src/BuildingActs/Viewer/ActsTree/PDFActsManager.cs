using System.Xml;
using BuildingActs.Catalogue;
using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>
/// Sits on the reader's viewer and holds the catalogue index the acts tree shows. A document row
/// tapped in the tree comes here; the reader listens to <see cref="ActChosen"/> and opens it.
/// </summary>
public sealed class PDFActsManager : Component
{
    public static PDFActsManager? Instance { get; private set; }

    public PdfViewer? documentViewer;
    private XmlDocument? doc;

    /// <summary>A document was chosen in the tree: its path and its full title, as every screen passes a document.</summary>
    public UiEvent<string, string> ActChosen { get; } = new();

    protected override void OnCreated()
    {
        if (!Instance.IsAlive()) Instance = this;
        documentViewer = GetComponent<PdfViewer>();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Parses the catalogue index "dokumenty", once: the first time the tree asks for it,
    /// so a reader whose tree is never opened never reads it.</summary>
    public void ReadXML()
    {
        doc ??= CatalogueIndex.Load(Scene.Resources).Document;
    }

    /// <summary>The index's top element "root", or null when there is none.</summary>
    public PDFAct? GetRootAct()
    {
        ReadXML();
        return doc!.DocumentElement is { } root && CatalogueIndex.IsElement(root, "root") ? new PDFAct(root) : null;
    }

    public void ExecuteActAction(string path, string name) => ActChosen.Invoke(path, name, Scene);
}
