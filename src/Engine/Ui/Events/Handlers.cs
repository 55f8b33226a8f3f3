using System.Numerics;

namespace BuildingActs.Engine;

// Components implement these to receive UI events. An event goes to the front-most object under
// the pointer, or to its nearest ancestor that handles it.

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>Gets a press of the secondary (right) button: where a context menu opens.</summary>
public interface IContextClickHandler { void OnContextClick(PointerEvent e); }

/// <summary>Says which pointer shape to show over the object (or, while it holds a drag, anywhere).</summary>
public interface ICursorHandler { PointerCursor CursorAt(Vector2 position); }

/// <summary>Told when the event system selects or deselects the object.</summary>
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Gets the frame's keys and typed text while its object is selected.</summary>
public interface IKeyboardHandler { void OnKeyboard(InputState input); }
