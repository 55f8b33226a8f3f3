using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// A short burst where the user taps a button. It hit-tests the tap against the canvas of the
/// screen in front, which screens name through <see cref="Raycaster"/> (the most recent writer wins).
/// </summary>
public sealed class ClickEffect : Component
{
    public static PointerHitTester? Raycaster;

    private ParticleBurst? _clickParticle;
    private System.Numerics.Vector3 _startPos;
    public float _moveThreshold = 1.0f;
    private readonly List<HitResult> _results = new();

    protected override void OnSetUp() => _clickParticle = GetComponentInChildren<ParticleBurst>();

    protected override void OnFrame()
    {
        var pointer = new System.Numerics.Vector3(Input.PointerPosition, 0);
        if (Input.PointerDown)
        {
            _startPos = pointer;
            return;
        }
        if (!Input.PointerUp) return;
        if (System.Numerics.Vector3.Distance(pointer, _startPos) > _moveThreshold || !Raycaster.IsAlive()) return;
        _results.Clear();
        Raycaster!.HitTest(new PointerEvent { Position = Input.PointerPosition }, _results);
        foreach (var hit in _results)
        {
            if (hit.Object.GetComponentInParent<Button>() == null) continue;
            if (_clickParticle != null)
            {
                _clickParticle.Transform.Position = new System.Numerics.Vector3(pointer.X, pointer.Y, 0);
                _clickParticle.Stop();
                _clickParticle.Play();
            }
            break;
        }
    }
}
