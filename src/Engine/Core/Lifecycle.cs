namespace BuildingActs.Engine;

/// <summary>
/// Runs the steps of components as objects are added, activated, deactivated and destroyed.
/// Steps of components created while the scene loads (or while a template is copied) wait until
/// the batch is complete, so that the creation step sees every field the scene set.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Scene _scene;
    private readonly List<Component> _batch = new();
    private int _batchDepth;

    public Lifecycle(Scene scene) => _scene = scene;

    public void BeginBatch() => _batchDepth++;

    /// <summary>Runs the creation steps of the batch, then the enable steps of what is active.</summary>
    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        var batch = _batch.ToArray();
        _batch.Clear();
        foreach (var c in batch) Created(c);
        foreach (var c in batch)
            if (!c.Destroyed && c.Enabled && c.SceneObject.ActiveInHierarchy) Enable(c);
    }

    public void Added(Component component)
    {
        _scene.Register(component);
        if (_batchDepth > 0) { _batch.Add(component); return; }
        Created(component);
        if (component.Enabled && component.SceneObject.ActiveInHierarchy) Enable(component);
    }

    private void Created(Component c)
    {
        if (c.CreatedStepRan || c.Destroyed) return;
        c.CreatedStepRan = true;
        _scene.GuardStep(c, static c => c.RunCreated(), "creation");
    }

    public void Enable(Component c)
    {
        if (c.EnabledStepRan || c.Destroyed || !c.CreatedStepRan) return;
        c.EnabledStepRan = true;
        _scene.GuardStep(c, static c => c.RunEnabled(), "enable");
        if (!c.SetUpRan) _scene.QueueSetUp(c);
    }

    public void Disable(Component c)
    {
        if (!c.EnabledStepRan) return;
        c.EnabledStepRan = false;
        _scene.GuardStep(c, static c => c.RunDisabled(), "disable");
    }

    public void ObjectActivated(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Enabled && o.ActiveInHierarchy) Enable(c);
        }
    }

    public void ObjectDeactivated(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            Disable(list[i]);
            // A task belongs to the object's life in the scene: deactivating the object ends it.
            _scene.Tasks.StopAll(list[i]);
        }
    }

    public void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.SceneObject.ActiveInHierarchy) Disable(c);
        _scene.Tasks.StopAll(c);
        if (c.CreatedStepRan) _scene.GuardStep(c, static c => c.RunDestroyed(), "destroy");
        c.Destroyed = true;
    }
}
