using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// Ctrl+C (with or without Shift) on a row that has the keyboard copies its text with the act's
/// citation, and so does "Kopiuj z oznaczeniem przepisu" in the menu a right click on the row opens.
/// Sits on the row's button: a press on the row gives it the keyboard, as Tab would.
/// </summary>
public sealed class CitedCopyKeys : Component, IKeyboardHandler, ISelectHandler, IContextClickHandler
{
    public const string CopyWithCitationLabel = "Kopiuj z oznaczeniem przepisu";

    /// <summary>The row copied: a component that is an <see cref="ICitedCopySource"/>.</summary>
    [SceneField] public Component? source;
    /// <summary>The menu a right click opens; none, no menu.</summary>
    [SceneField] public ContextMenu? menu;

    public void OnKeyboard(InputState input)
    {
        if (!input.Control || !input.KeyDown(Key.C) || source is not ICitedCopySource row) return;
        // Taken, so no other Ctrl+C of the screen copies something else as well.
        if (row.CopyWithCitation()) input.SetKeyDown(Key.C, false);
    }

    public void OnContextClick(PointerEvent e)
    {
        if (menu is null || source is not ICitedCopySource row) return;
        menu.Open(e.Position, [(CopyWithCitationLabel, () => row.CopyWithCitation())]);
    }

    public void OnSelect() { }
}
