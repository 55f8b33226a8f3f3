namespace BuildingActs.Engine;

/// <summary>A control that raises its click event when pressed and released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent Clicked { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) Clicked.Invoke(Scene);
    }
}
