using Morvane.Engine;

namespace Morvane.Framework;

/// <summary>A component with a model and a controller, both made when it wakes.</summary>
public abstract class View<T> : Component, IView where T : Model, new()
{
    private bool _isReady;

    public T Model { get; private set; } = null!;

    public Controller<T>? Controller { get; private set; }

    public virtual bool IsReady => _isReady;

    protected override void Awake()
    {
        SetModel();
        SetController();
        SetReady();
    }

    /// <summary>The window's controller, or null for a window without one.</summary>
    protected abstract Controller<T>? CreateController();

    protected void SetModel() => Model = new T();

    protected void SetController()
    {
        Controller = CreateController();
        Controller?.SetModel(Model);
    }

    protected void SetReady() => _isReady = true;
}
