using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>
/// Moves what the app puts in the viewer's left panel into it. The viewer makes its panels when it
/// is created, after the scene that holds it is built, so the app's part is built beside it and
/// moved in then; it comes after the bookmarks, so it draws over them.
/// </summary>
public sealed class LeftPanelMount : Component
{
    [SceneField] public PdfViewer? viewer;

    protected override void OnCreated()
    {
        SceneObject.SetParent(viewer!.LeftPanelContent.SceneObject);
        Transform.Stretch();
    }
}
