namespace BuildingActs.Engine;

/// <summary>
/// A component (or any object) that draws immediate-mode controls: its <see cref="OnGui"/> runs once
/// per frame, after layout and before drawing, while it is active. Register it with
/// <see cref="ImmediateGuiSystem.Register"/>, usually from its creation step.
/// </summary>
public interface IImmediateGui
{
    void OnGui(ImmediateGui gui);
}

/// <summary>
/// The scene's immediate-mode pass (frame stage 7b): calls every registered client with the
/// shared <see cref="ImmediateGui"/> context, whose drawing goes over every canvas.
/// </summary>
public sealed class ImmediateGuiSystem : IFrameSystem
{
    private readonly Scene _scene;
    private readonly List<IImmediateGui> _clients = new();

    private ImmediateGuiSystem(Scene scene)
    {
        _scene = scene;
        Gui = new ImmediateGui(scene, CanvasSystem.For(scene).Overlay);
        scene.AddSystem(FrameStage.ImmediateGui, this);
    }

    /// <summary>The scene's immediate-mode pass, made on first use.</summary>
    public static ImmediateGuiSystem For(Scene scene) => Find(scene) ?? new ImmediateGuiSystem(scene);

    /// <summary>The scene's pass if anything made one.</summary>
    public static ImmediateGuiSystem? Find(Scene scene) => scene.FindSystem<ImmediateGuiSystem>();

    public ImmediateGui Gui { get; }

    public void Register(IImmediateGui client)
    {
        if (!_clients.Contains(client)) _clients.Add(client);
    }

    public void Unregister(IImmediateGui client) => _clients.Remove(client);

    void IFrameSystem.RunFrame(Scene scene)
    {
        Gui.Begin();
        for (int i = 0; i < _clients.Count; i++)
        {
            var client = _clients[i];
            if (client is Component c)
            {
                if (c.IsDestroyed) { _clients.RemoveAt(i--); continue; }
                if (!c.IsActiveAndEnabled) continue;
            }
            // Not through Scene.Guard: a closure per client per frame would allocate.
            try { client.OnGui(Gui); }
            catch (Exception e) { _scene.Log.Exception(e, $"{client} immediate GUI"); }
        }
        Gui.End();
    }
}
