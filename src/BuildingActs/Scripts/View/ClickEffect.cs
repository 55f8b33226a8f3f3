using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// A short burst where the user taps a button. It hit-tests the tap against the canvas of the
/// screen in front, which screens name through <see cref="Raycaster"/> (the most recent writer wins).
/// A release farther than <see cref="_moveThreshold"/> from its press is a drag and shows nothing.
/// </summary>
public sealed class ClickEffect : Component
{
    public static PointerHitTester? Raycaster;

    private ParticleBurst? _clickParticle;
    private Vector3 _startPos;
    public float _moveThreshold = 1.0f;
    private readonly List<HitResult> _results = new();
    private readonly PointerEvent _event = new();

    protected override void OnSetUp() => _clickParticle = GetComponentInChildren<ParticleBurst>();

    protected override void OnFrame()
    {
        // Presses and releases in the order they came: a quick click brings both in one frame.
        foreach (var e in Input.Events)
        {
            if (e.Kind == InputEventKind.PointerDown) _startPos = new Vector3(e.Position, 0);
            else if (e.Kind == InputEventKind.PointerUp) Released(new Vector3(e.Position, 0));
        }
    }

    private void Released(Vector3 at)
    {
        if (Vector3.Distance(at, _startPos) > _moveThreshold || !Raycaster.IsAlive()) return;
        _results.Clear();
        _event.Position = new Vector2(at.X, at.Y);
        Raycaster!.HitTest(_event, _results);
        foreach (var hit in _results)
        {
            // A label or an icon inside a button counts as the button.
            if (hit.Object.GetComponentInParent<Button>() == null) continue;
            if (_clickParticle != null)
            {
                _clickParticle.Transform.Position = new Vector3(at.X, at.Y, 0);
                _clickParticle.Stop();
                _clickParticle.Play();
            }
            return;
        }
    }
}
