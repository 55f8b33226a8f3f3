using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>Relays the end of editing of the outlined field on its object as an action that carries this component.</summary>
public sealed class InputFieldEvent : Component
{
    public Action<InputFieldEvent>? OnEndEdit;
    // The field, not the frame's input state the name hides.
    public new InputFieldOutline? Input;

    protected override void OnSetUp()
    {
        Input = GetComponent<InputFieldOutline>();
        Input?.EditEnded.AddListener(OnEditEnded);
    }

    protected override void OnDestroyed() => Input?.EditEnded.RemoveAllListeners();

    private void OnEditEnded(string text, EndEditReason reason) => EndEdit(text);

    public void EndEdit(string value) => OnEndEdit?.Invoke(this);
}
